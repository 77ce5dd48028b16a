// Surface description: a shader kind plus named colour, float, vector and texture properties.
// "_Color" is the main colour and "_MainTex" the main texture. Every edit bumps the version.
namespace Jingluo.Engine;

public class Material : Object
{
    public const string ColorProperty = "_Color";
    public const string MainTexProperty = "_MainTex";

    readonly Dictionary<string, Color> colors = new();
    readonly Dictionary<string, float> floats = new();
    readonly Dictionary<string, Vector4> vectors = new();
    readonly Dictionary<string, Texture?> textures = new();
    readonly Dictionary<string, Vector2> offsets = new();
    readonly Dictionary<string, Vector2> scales = new();
    Shader shaderField;
    int renderQueueField = -1;

    public Material(Shader? shader)
    {
        shaderField = shader ?? Shader.Of(ShaderKind.Lit);
        name = shaderField.name;
        colors[ColorProperty] = Color.white;
    }

    public Material(ShaderKind kind) : this(Shader.Of(kind)) { }

    /// <summary>A copy of source: shader, properties, render queue and name.</summary>
    public Material(Material source) : this(source.shaderField)
    {
        name = source.name;
        CopyPropertiesFromMaterial(source);
        renderQueueField = source.renderQueueField;
    }

    /// <summary>Changes on every edit, so a backend can cache what it derived from the material.</summary>
    public int version { get; private set; }

    void Touch() => version++;

    public Shader shader
    {
        get => shaderField;
        set { shaderField = value ?? Shader.Of(ShaderKind.Lit); Touch(); }
    }

    public ShaderKind kind
    {
        get => shaderField.kind;
        set { shaderField = Shader.Of(value); Touch(); }
    }

    /// <summary>Draw order; −1 (the default) takes the shader's: opaque 2000, see-through 3000.</summary>
    public int renderQueue
    {
        get => renderQueueField >= 0 ? renderQueueField : shaderField.DefaultRenderQueue;
        set { renderQueueField = value; Touch(); }
    }

    public Color color { get => GetColor(ColorProperty); set => SetColor(ColorProperty, value); }

    public Texture? mainTexture { get => GetTexture(MainTexProperty); set => SetTexture(MainTexProperty, value); }
    public Vector2 mainTextureOffset { get => GetTextureOffset(MainTexProperty); set => SetTextureOffset(MainTexProperty, value); }
    public Vector2 mainTextureScale { get => GetTextureScale(MainTexProperty); set => SetTextureScale(MainTexProperty, value); }

    public bool HasProperty(string name)
        => colors.ContainsKey(name) || floats.ContainsKey(name) || vectors.ContainsKey(name) || textures.ContainsKey(name);

    public void SetColor(string name, Color value) { colors[name] = value; Touch(); }
    /// <summary>The colour, or black when the material has no such property.</summary>
    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : vectors.TryGetValue(name, out var v) ? v : Color.black;

    public void SetFloat(string name, float value) { floats[name] = value; Touch(); }
    public float GetFloat(string name) => floats.TryGetValue(name, out var f) ? f : 0f;
    public void SetInt(string name, int value) => SetFloat(name, value);
    public int GetInt(string name) => (int)GetFloat(name);

    public void SetVector(string name, Vector4 value) { vectors[name] = value; Touch(); }
    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : colors.TryGetValue(name, out var c) ? c : Vector4.zero;

    public void SetTexture(string name, Texture? value) { textures[name] = value; Touch(); }
    public Texture? GetTexture(string name) => textures.TryGetValue(name, out var t) ? t : null;

    public void SetTextureOffset(string name, Vector2 value) { offsets[name] = value; Touch(); }
    public Vector2 GetTextureOffset(string name) => offsets.TryGetValue(name, out var o) ? o : Vector2.zero;
    public void SetTextureScale(string name, Vector2 value) { scales[name] = value; Touch(); }
    public Vector2 GetTextureScale(string name) => scales.TryGetValue(name, out var s) ? s : Vector2.one;

    /// <summary>Names of the properties of each type (for the backend and for copying).</summary>
    public IReadOnlyDictionary<string, Color> Colors => colors;
    public IReadOnlyDictionary<string, float> Floats => floats;
    public IReadOnlyDictionary<string, Vector4> Vectors => vectors;
    public IReadOnlyDictionary<string, Texture?> Textures => textures;

    /// <summary>Takes every property value of source; the shader and name stay.</summary>
    public void CopyPropertiesFromMaterial(Material source)
    {
        if (source == this) return;
        Replace(colors, source.colors);
        Replace(floats, source.floats);
        Replace(vectors, source.vectors);
        Replace(textures, source.textures);
        Replace(offsets, source.offsets);
        Replace(scales, source.scales);
        Touch();
    }

    static void Replace<T>(Dictionary<string, T> into, Dictionary<string, T> from)
    {
        into.Clear();
        foreach (var kv in from) into[kv.Key] = kv.Value;
    }

    /// <summary>Blends colours, floats and vectors of start and end into this material; textures come from the nearer end.</summary>
    public void Lerp(Material start, Material end, float t)
    {
        t = Mathf.Clamp01(t);
        foreach (var key in start.colors.Keys.Union(end.colors.Keys))
            colors[key] = Color.Lerp(start.GetColor(key), end.GetColor(key), t);
        foreach (var key in start.floats.Keys.Union(end.floats.Keys))
            floats[key] = Mathf.Lerp(start.GetFloat(key), end.GetFloat(key), t);
        foreach (var key in start.vectors.Keys.Union(end.vectors.Keys))
            vectors[key] = Vector4.Lerp(start.GetVector(key), end.GetVector(key), t);
        Material nearer = t < 0.5f ? start : end;
        foreach (var kv in nearer.textures) textures[kv.Key] = kv.Value;
        Touch();
    }

    protected override Object CloneObject() => new Material(this);
}

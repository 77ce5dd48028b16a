// The few ways the backend knows how to draw a surface. A shader here is only a name for one of them.
namespace Jingluo.Engine;

public enum ShaderKind
{
    /// <summary>Lit by the scene's lights and ambient colour.</summary>
    Lit,
    /// <summary>Flat colour/texture, no lighting.</summary>
    Unlit,
    /// <summary>See-through, drawn after opaque surfaces without writing depth.</summary>
    TransparentXRay,
    /// <summary>Lit like <see cref="Lit"/>, with a rim in "_SpecColor" where the surface turns away from the
    /// viewer: an outline that stands out on light and dark surroundings alike (the selection's look).</summary>
    Highlight,
}

public sealed class Shader
{
    public string name { get; }
    public ShaderKind kind { get; }

    Shader(string name, ShaderKind kind) { this.name = name; this.kind = kind; }

    /// <summary>"Standard"/"Lit", "Unlit" and "XRay" (also "Transparent"); null for names the backend cannot draw.</summary>
    public static Shader? Find(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        string key = name.Trim();
        int slash = key.LastIndexOf('/');
        string leaf = slash >= 0 ? key[(slash + 1)..] : key;
        ShaderKind? kind = leaf.ToLowerInvariant() switch
        {
            "standard" or "lit" or "diffuse" => ShaderKind.Lit,
            "unlit" or "color" or "texture" => ShaderKind.Unlit,
            "xray" or "x-ray" or "transparent" => ShaderKind.TransparentXRay,
            _ => null,
        };
        return kind == null ? null : new Shader(key, kind.Value);
    }

    public static Shader Of(ShaderKind kind) => kind switch
    {
        ShaderKind.Unlit => new Shader("Unlit", kind),
        ShaderKind.TransparentXRay => new Shader("XRay", kind),
        _ => new Shader("Standard", kind),
    };

    /// <summary>Default draw order: opaque geometry, then see-through.</summary>
    internal int DefaultRenderQueue => kind == ShaderKind.TransparentXRay ? RenderQueueOrder.Transparent : RenderQueueOrder.Geometry;

    public override string ToString() => name;
}

/// <summary>Render queue values: below AlphaTest are drawn front to back, from Transparent on back to front.</summary>
public static class RenderQueueOrder
{
    public const int Background = 1000;
    public const int Geometry = 2000;
    public const int AlphaTest = 2450;
    public const int Transparent = 3000;
    public const int Overlay = 4000;
}

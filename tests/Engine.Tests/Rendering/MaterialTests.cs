namespace Jingluo.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void Properties_defaults_and_copies()
    {
        using var host = new HeadlessHost();
        var m = new Material(Shader.Find("Standard"));
        Assert.Equal(ShaderKind.Lit, m.kind);
        Assert.Equal(Color.white, m.color);
        Assert.True(m.HasProperty("_Color"));
        Assert.False(m.HasProperty("_EmissionColor"));
        Assert.Equal(Color.black, m.GetColor("_EmissionColor"));
        m.SetColor("_EmissionColor", Color.red);
        m.SetFloat("_Shininess", 0.7f);
        m.mainTextureOffset = new Vector2(0.5f, 0);

        var copy = new Material(m);
        copy.SetColor("_EmissionColor", Color.blue);
        Assert.Equal(Color.red, m.GetColor("_EmissionColor"));
        Assert.Equal(0.7f, copy.GetFloat("_Shininess"));
        Assert.Equal(new Vector2(0.5f, 0), copy.mainTextureOffset);

        var other = new Material(ShaderKind.Unlit);
        other.CopyPropertiesFromMaterial(m);
        Assert.Equal(ShaderKind.Unlit, other.kind);
        Assert.Equal(Color.red, other.GetColor("_EmissionColor"));
    }

    [Fact]
    public void Lerp_blends_colours_and_floats()
    {
        using var host = new HeadlessHost();
        var a = new Material(ShaderKind.Lit) { color = Color.black };
        var b = new Material(ShaderKind.Lit) { color = Color.white };
        a.SetFloat("_Shininess", 0f);
        b.SetFloat("_Shininess", 1f);
        var m = new Material(ShaderKind.Lit);
        m.Lerp(a, b, 0.25f);
        Assert.True(m.color == new Color(0.25f, 0.25f, 0.25f, 1f));
        Assert.Equal(0.25f, m.GetFloat("_Shininess"), 4);
    }

    [Theory]
    [InlineData("Standard", ShaderKind.Lit, 2000)]
    [InlineData("Lit", ShaderKind.Lit, 2000)]
    [InlineData("Unlit", ShaderKind.Unlit, 2000)]
    [InlineData("Custom/XRay", ShaderKind.TransparentXRay, 3000)]
    public void Shader_names_map_to_kinds_and_default_queues(string name, ShaderKind kind, int queue)
    {
        Shader? s = Shader.Find(name);
        Assert.NotNull(s);
        Assert.Equal(kind, s!.kind);
        Assert.Equal(queue, new Material(s).renderQueue);
    }

    [Fact]
    public void Unknown_shader_name_is_null() => Assert.Null(Shader.Find("Legacy/Bumped Specular Glow"));

    [Fact]
    public void Renderer_material_is_a_private_copy_made_once()
    {
        using var host = new HeadlessHost();
        var shared = new Material(ShaderKind.Lit) { name = "skin" };
        var r1 = new GameObject("a").AddComponent<MeshRenderer>();
        var r2 = new GameObject("b").AddComponent<MeshRenderer>();
        r1.sharedMaterial = shared;
        r2.sharedMaterial = shared;

        Material own = r1.material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, r1.material);
        Assert.Same(own, r1.sharedMaterial);
        own.color = Color.red;
        Assert.Equal(Color.white, shared.color);
        Assert.Same(shared, r2.sharedMaterial);

        r1.sharedMaterial = shared; // assigning a shared material again: the next access copies afresh
        Assert.NotSame(shared, r1.material);
        Assert.NotSame(own, r1.material);

        r2.sharedMaterials = new[] { shared, new Material(ShaderKind.Unlit) };
        Material[] mats = r2.materials;
        Assert.Equal(2, mats.Length);
        Assert.DoesNotContain(shared, mats);
    }
}

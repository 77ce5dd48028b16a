// Builds the model part of the working scene from the committed model data: the body, and under
// "Meridians" one group per meridian holding its tube parts (left and right) and its points, so that a
// selected point reads as "Meridians » Lung meridian » LU 1 Zhongfu" in the selection label.
using Jingluo.App.Content;
using Jingluo.Atlas.Foundation;
using NVector3 = System.Numerics.Vector3;

namespace Jingluo.App.Scene;

public sealed class ModelParts
{
    public GameObject Root = null!;
    public GameObject Body = null!;
    public GameObject MeridiansRoot = null!;
    public readonly List<(GameObject part, PointPart data)> Points = new();
    public readonly List<(GameObject part, MeridianCourse data)> Meridians = new();
    public readonly Dictionary<string, GameObject> MeridianGroups = new();
}

/// <summary>The model's meshes: the body, the point marker and each meridian side's drawn and hit tubes. They
/// are plain data, not scene objects, so a start makes them on a worker while the window opens.</summary>
public sealed class ModelMeshes
{
    public Mesh Body = null!;
    /// <summary>The body's shadow caster, when the content has one.</summary>
    public Mesh? BodyShadow;
    public Mesh PointMarker = null!;
    /// <summary>Coarser markers for points small on screen, shared by every point's renderer.</summary>
    public MeshLevel[] PointMarkerLevels = [];
    /// <summary>By meridian side (the content's record itself): the tube drawn and the fatter one that takes taps.</summary>
    public readonly Dictionary<MeridianCourse, (Mesh drawn, Mesh hit)> Tubes = new(ReferenceEqualityComparer.Instance);

    /// <summary>The meshes that are drawn (the tubes that take taps are not).</summary>
    public IEnumerable<Mesh> Drawn()
    {
        yield return Body;
        if (BodyShadow != null) yield return BodyShadow;
        yield return PointMarker;
        foreach (var level in PointMarkerLevels) yield return level.mesh;
        foreach (var (drawn, _) in Tubes.Values) yield return drawn;
    }

    /// <summary>Lets go of the content's mesh data these meshes were made from (the body's alone is a copy of
    /// several megabytes that nothing reads once its mesh exists); the content's tables stay.</summary>
    public ModelMeshes ReleasingSource(ModelContent content)
    {
        content.Body = new MeshData();
        content.BodyShadow = null;
        return this;
    }

    /// <summary>Makes them from the content, the body on a worker of its own beside the tubes (two threads, so
    /// that a start's window and scene threads keep theirs).</summary>
    public static ModelMeshes Make(ModelContent content)
    {
        var body = Task.Run(() => ModelBuilder.ToMesh(content.Body, "body"));
        var meshes = new ModelMeshes
        {
            PointMarker = MeshPrimitives.Sphere(ModelBuilder.PointRadius, 14, 10),
            PointMarkerLevels = ModelBuilder.PointMarkerLevels(),
        };
        foreach (var m in content.Meridians)
        {
            var hit = ModelBuilder.HitTubeMesh(m);
            // The colliders' ray trees, here rather than when the scene wakes (a mesh keeps its tree).
            MeshCollider.PrepareTree(hit);
            meshes.Tubes[m] = (ModelBuilder.TubeMesh(m, ModelBuilder.MeridianRadius), hit);
        }
        if (content.BodyShadow != null) meshes.BodyShadow = ModelBuilder.ToMesh(content.BodyShadow, "body shadow");
        meshes.Body = body.GetAwaiter().GetResult();
        // The body tool makes the skin one closed, outward surface (the model data's tests hold it to that).
        meshes.Body.closed = true;
        MeshCollider.PrepareTree(meshes.Body);
        return meshes;
    }
}

public static class ModelBuilder
{
    /// <summary>Radius of a point's marker and of its (larger, easier to tap) collider, in cm.</summary>
    public const float PointRadius = 0.42f, PointHitRadius = 0.9f, MeridianRadius = 0.16f, MeridianHitRadius = 0.6f;

    /// <summary>The point marker's coarser spheres and the sizes on screen (pixels across) up to which each is
    /// drawn. A sphere of n segments strays from its round outline by r·(1 − cos(π/n)); each level keeps that
    /// under about a quarter of a pixel, as the full 14-segment marker does up to 20 pixels.</summary>
    internal static MeshLevel[] PointMarkerLevels() =>
    [
        new(MeshPrimitives.Sphere(PointRadius, 6, 4), 3.5f),
        new(MeshPrimitives.Sphere(PointRadius, 8, 6), 6.5f),
        new(MeshPrimitives.Sphere(PointRadius, 10, 7), 10f),
        new(MeshPrimitives.Sphere(PointRadius, 12, 8), 14.5f),
    ];

    public static readonly string[] MeridianOrder = { "LU", "LI", "ST", "SP", "HE", "SI", "BL", "KID", "P", "SJ", "GB", "LIV", "DU", "REN" };

    /// <summary>The English names of the meridians: the stable names of their visibility items (the app table
    /// translates what is shown).</summary>
    public static readonly IReadOnlyDictionary<string, string> MeridianNames = new Dictionary<string, string>
    {
        ["LU"] = "Lung meridian", ["LI"] = "Large intestine meridian", ["ST"] = "Stomach meridian", ["SP"] = "Spleen meridian",
        ["HE"] = "Heart meridian", ["SI"] = "Small intestine meridian", ["BL"] = "Bladder meridian", ["KID"] = "Kidney meridian",
        ["P"] = "Pericardium meridian", ["SJ"] = "Sanjiao meridian", ["GB"] = "Gallbladder meridian", ["LIV"] = "Liver meridian",
        ["DU"] = "Du Mai (Governing vessel)", ["REN"] = "Ren Mai (Conception vessel)",
    };

    /// <summary>Each meridian's own colour, readable on skin and on the background. The two meridians of one
    /// phase share a hue family and differ clearly in lightness (the yin one dark, the yang one light); the two
    /// vessels are a teal pair.</summary>
    public static readonly IReadOnlyDictionary<string, Color> MeridianColours = new Dictionary<string, Color>
    {
        ["LU"] = Hex(0x4527A0), ["LI"] = Hex(0x9C7BE0),     // metal: violet
        ["SP"] = Hex(0x8A5A00), ["ST"] = Hex(0xE0B000),     // earth: ochre and yellow
        ["HE"] = Hex(0xB71C1C), ["SI"] = Hex(0xFF6F61),     // fire: red and coral
        ["KID"] = Hex(0x0B2E83), ["BL"] = Hex(0x3D8FF0),    // water: navy and sky blue
        ["P"] = Hex(0xC2410C), ["SJ"] = Hex(0xFF9A1F),      // minister fire: burnt and light orange
        ["LIV"] = Hex(0x1B5E20), ["GB"] = Hex(0x66BB6A),    // wood: dark and light green
        ["DU"] = Hex(0x006064), ["REN"] = Hex(0x26C6DA),    // the vessels: dark teal and cyan
    };

    /// <summary>The colours of the five phases as classic charts print them, for the visibility menu's
    /// "Colour": each meridian in its phase's colour instead of its own.</summary>
    public static readonly IReadOnlyDictionary<string, Color> PhaseColours = new Dictionary<string, Color>
    {
        ["LU"] = Hex(0xB0B7C3), ["LI"] = Hex(0xB0B7C3),     // metal: white (a silver that reads on skin)
        ["SP"] = Hex(0xD9A400), ["ST"] = Hex(0xD9A400),     // earth: yellow
        ["HE"] = Hex(0xD32F2F), ["SI"] = Hex(0xD32F2F), ["P"] = Hex(0xD32F2F), ["SJ"] = Hex(0xD32F2F),   // fire: red
        ["KID"] = Hex(0x202124), ["BL"] = Hex(0x202124),    // water: black
        ["LIV"] = Hex(0x2E7D32), ["GB"] = Hex(0x2E7D32),    // wood: green
        ["DU"] = Hex(0x6D4C41), ["REN"] = Hex(0x6D4C41),    // the vessels: brown
    };

    static Color Hex(int rgb) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, 1f);

    /// <summary>The meridian code of a part or of its group ("ST" for ST 36 and for the stomach meridian's
    /// sides), from where it stands under the meridian groups; null for the body.</summary>
    public static string? MeridianOf(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
            if (t.parent != null && t.parent.name == "Meridians" && t.GetComponent<TranslateSceneObject>() is { } key && MeridianColours.ContainsKey(key.key))
                return key.key;
        return go.GetComponent<TranslateSceneObject>() is { } own && MeridianColours.ContainsKey(own.key) ? own.key : null;
    }

    /// <summary>The model's objects; <paramref name="meshes"/> made beforehand from the same content (null = made here).</summary>
    public static ModelParts Build(ModelContent content, ModelMeshes? meshes = null)
    {
        meshes ??= ModelMeshes.Make(content);
        var parts = new ModelParts();
        parts.Root = new GameObject("Model");
        Translate(parts.Root, "MODEL");

        parts.Body = new GameObject("body");
        parts.Body.transform.SetParent(parts.Root.transform, false);
        Translate(parts.Body, "BODY");
        parts.Body.AddComponent<MeshFilter>().sharedMesh = meshes.Body;
        var bodyRenderer = parts.Body.AddComponent<MeshRenderer>();
        bodyRenderer.sharedMaterial = SkinMaterial();
        bodyRenderer.shadowCasterMesh = meshes.BodyShadow;
        parts.Body.AddComponent<MeshCollider>().sharedMesh = parts.Body.GetComponent<MeshFilter>()!.sharedMesh;

        parts.MeridiansRoot = new GameObject("Meridians");
        parts.MeridiansRoot.transform.SetParent(parts.Root.transform, false);
        Translate(parts.MeridiansRoot, "MERIDIANS");

        var colours = new Dictionary<string, Color>(MeridianColours);
        foreach (var m in content.Meridians)
            if (!colours.ContainsKey(m.Meridian) && ColorUtility.TryParseHtmlString(m.Color, out var c)) colours[m.Meridian] = c;

        foreach (string code in MeridianOrder)
        {
            var group = new GameObject(code);
            group.transform.SetParent(parts.MeridiansRoot.transform, false);
            Translate(group, code);
            parts.MeridianGroups[code] = group;
        }

        var pointMesh = meshes.PointMarker;
        var pointLevels = meshes.PointMarkerLevels;
        // One material per meridian and kind, in the meridian's colour. Each restorable material has a name of
        // its own (saved views find materials by name).
        Material Shared(Dictionary<string, Material> made, string meridian, string kind, Func<Color, Material> make)
        {
            if (made.TryGetValue(meridian, out var material)) return material;
            material = make(colours.TryGetValue(meridian, out var c) ? c : Color.white);
            material.name = kind + meridian;
            return made[meridian] = material;
        }

        var pointMaterials = new Dictionary<string, Material>();
        foreach (var p in content.Points)
        {
            if (!parts.MeridianGroups.TryGetValue(p.Meridian, out var group)) continue;
            var go = new GameObject(p.Code);
            go.transform.SetParent(group.transform, false);
            go.transform.localPosition = V(p.Position);
            go.AddComponent<MeshFilter>().sharedMesh = pointMesh;
            var r = go.AddComponent<MeshRenderer>();
            r.sharedMaterial = Shared(pointMaterials, p.Meridian, "point ", PointMaterial);
            r.shadowCastingMode = ShadowCastingMode.Off;
            r.coarserMeshes = pointLevels;
            go.AddComponent<SphereCollider>().radius = PointHitRadius;
            Translate(go, p.Code);
            parts.Points.Add((go, p));
        }

        // Both sides of a meridian share one material.
        var meridianMaterials = new Dictionary<string, Material>();
        foreach (var m in content.Meridians)
        {
            if (!parts.MeridianGroups.TryGetValue(m.Meridian, out var group)) continue;
            var go = new GameObject(m.Id);
            go.transform.SetParent(group.transform, false);
            go.transform.SetAsFirstSibling();
            if (!meshes.Tubes.TryGetValue(m, out var tubes)) tubes = (TubeMesh(m, MeridianRadius), HitTubeMesh(m));
            go.AddComponent<MeshFilter>().sharedMesh = tubes.drawn;
            var r = go.AddComponent<MeshRenderer>();
            r.sharedMaterial = Shared(meridianMaterials, m.Meridian, "meridian ", MeridianMaterial);
            r.shadowCastingMode = ShadowCastingMode.Off;
            // A fatter tube than the one drawn, so that a meridian is easy to tap.
            go.AddComponent<MeshCollider>().sharedMesh = tubes.hit;
            Translate(go, m.Side == "midline" || m.Id == m.Meridian ? m.Meridian : m.Id);
            parts.Meridians.Add((go, m));
        }
        return parts;
    }

    static void Translate(GameObject go, string key) => go.AddComponent<TranslateSceneObject>().key = key;

    static Vector3 V(NVector3 v) => new(v.X, v.Y, v.Z);

    public static Mesh ToMesh(MeshData data, string name)
    {
        var mesh = new Mesh(name);
        int n = data.VertexCount;
        var v = new Vector3[n];
        var nn = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            v[i] = V(data.Position(i));
            nn[i] = data.Normals.Length >= 3 * n ? V(data.Normal(i)) : Vector3.up;
        }
        mesh.SetData(v, nn, [], Array.ConvertAll(data.Indices, x => (int)x));
        return mesh;
    }

    /// <summary>One tube mesh for all strokes of a meridian side (the internal course is not drawn).</summary>
    internal static Mesh TubeMesh(MeridianCourse m, float radius)
        => MeshPrimitives.Tubes(m.Id, m.Strokes.Where(s => s.Length >= 2).Select(s => (IReadOnlyList<Vector3>)Array.ConvertAll(s, V)), radius, 6, capped: true);

    /// <summary>The fatter tube that takes taps: never drawn, so it keeps no normals (a hit's normal is its face's).</summary>
    internal static Mesh HitTubeMesh(MeridianCourse m)
    {
        var mesh = TubeMesh(m, MeridianHitRadius);
        mesh.normals = null!;
        return mesh;
    }

    static Material SkinMaterial()
    {
        var m = new Material(ShaderKind.Lit) { name = "skin", color = new Color(0.91f, 0.78f, 0.68f, 1f) };
        m.SetColor("_SpecColor", new Color(0.12f, 0.11f, 0.10f, 1f));
        m.SetFloat("_Shininess", 0.12f);
        return m;
    }

    public static Material MeridianMaterial(Color c)
    {
        var m = new Material(ShaderKind.Lit) { name = "meridian", color = c };
        m.SetColor("_EmissionColor", c * 0.25f);
        m.SetColor("_SpecColor", new Color(0.3f, 0.3f, 0.3f, 1f));
        m.SetFloat("_Shininess", 0.4f);
        return m;
    }

    /// <summary>A point is its meridian's colour a little darker, so it stands out on its own line.</summary>
    public static Material PointMaterial(Color c)
    {
        var m = new Material(ShaderKind.Lit) { name = "point", color = c * 0.8f + new Color(0.05f, 0.05f, 0.05f, 0.2f) };
        m.SetColor("_EmissionColor", c * 0.3f);
        m.SetColor("_SpecColor", new Color(0.5f, 0.5f, 0.5f, 1f));
        m.SetFloat("_Shininess", 0.6f);
        return m;
    }
}

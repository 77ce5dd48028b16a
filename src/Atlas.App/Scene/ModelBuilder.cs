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

public static class ModelBuilder
{
    /// <summary>Radius of a point's marker and of its (larger, easier to tap) collider, in cm.</summary>
    public const float PointRadius = 0.42f, PointHitRadius = 0.9f, MeridianRadius = 0.16f, MeridianHitRadius = 0.6f;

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

    public static ModelParts Build(ModelContent content)
    {
        var parts = new ModelParts();
        parts.Root = new GameObject("Model");
        Translate(parts.Root, "MODEL");

        parts.Body = new GameObject("body");
        parts.Body.transform.SetParent(parts.Root.transform, false);
        Translate(parts.Body, "BODY");
        parts.Body.AddComponent<MeshFilter>().sharedMesh = ToMesh(content.Body, "body");
        var bodyRenderer = parts.Body.AddComponent<MeshRenderer>();
        bodyRenderer.sharedMaterial = SkinMaterial();
        parts.Body.AddComponent<MeshCollider>().sharedMesh = parts.Body.GetComponent<MeshFilter>()!.sharedMesh;

        parts.MeridiansRoot = new GameObject("Meridians");
        parts.MeridiansRoot.transform.SetParent(parts.Root.transform, false);
        Translate(parts.MeridiansRoot, "MERIDIANS");

        var colours = new Dictionary<string, Color>();
        foreach (var m in content.Meridians)
            if (!colours.ContainsKey(m.Meridian) && ColorUtility.TryParseHtmlString(m.Color, out var c)) colours[m.Meridian] = c;

        foreach (string code in MeridianOrder)
        {
            var group = new GameObject(code);
            group.transform.SetParent(parts.MeridiansRoot.transform, false);
            Translate(group, code);
            parts.MeridianGroups[code] = group;
        }

        var pointMesh = MeshPrimitives.Sphere(PointRadius, 14, 10);
        var pointMaterials = new Dictionary<string, Material>();
        foreach (var p in content.Points)
        {
            if (!parts.MeridianGroups.TryGetValue(p.Meridian, out var group)) continue;
            var go = new GameObject(p.Code);
            go.transform.SetParent(group.transform, false);
            go.transform.localPosition = V(p.Position);
            go.AddComponent<MeshFilter>().sharedMesh = pointMesh;
            var r = go.AddComponent<MeshRenderer>();
            if (!pointMaterials.TryGetValue(p.Meridian, out var mat))
                pointMaterials[p.Meridian] = mat = PointMaterial(colours.TryGetValue(p.Meridian, out var mc) ? mc : Color.white);
            r.sharedMaterial = mat;
            r.shadowCastingMode = ShadowCastingMode.Off;
            go.AddComponent<SphereCollider>().radius = PointHitRadius;
            Translate(go, p.Code);
            parts.Points.Add((go, p));
        }

        foreach (var m in content.Meridians)
        {
            if (!parts.MeridianGroups.TryGetValue(m.Meridian, out var group)) continue;
            var go = new GameObject(m.Id);
            go.transform.SetParent(group.transform, false);
            go.transform.SetAsFirstSibling();
            var mesh = TubeMesh(m, MeridianRadius);
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            var r = go.AddComponent<MeshRenderer>();
            r.sharedMaterial = MeridianMaterial(colours.TryGetValue(m.Meridian, out var mc) ? mc : Color.white);
            r.shadowCastingMode = ShadowCastingMode.Off;
            // A fatter tube than the one drawn, so that a meridian is easy to tap.
            go.AddComponent<MeshCollider>().sharedMesh = TubeMesh(m, MeridianHitRadius);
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
        mesh.vertices = v;
        mesh.normals = nn;
        mesh.triangles = Array.ConvertAll(data.Indices, x => (int)x);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>One tube mesh for all strokes of a meridian side (the internal course is not drawn).</summary>
    static Mesh TubeMesh(MeridianCourse m, float radius)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        foreach (var stroke in m.Strokes)
        {
            if (stroke.Length < 2) continue;
            var pts = stroke.Select(V).ToList();
            var tube = MeshPrimitives.Tube(pts, radius, 6, capped: true);
            int offset = vertices.Count;
            vertices.AddRange(tube.vertices);
            normals.AddRange(tube.normals);
            triangles.AddRange(tube.triangles.Select(t => t + offset));
        }
        var mesh = new Mesh(m.Id) { vertices = vertices.ToArray(), normals = normals.ToArray(), triangles = triangles.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }

    static Material SkinMaterial()
    {
        var m = new Material(ShaderKind.Lit) { name = "skin", color = new Color(0.91f, 0.78f, 0.68f, 1f) };
        m.SetColor("_SpecColor", new Color(0.12f, 0.11f, 0.10f, 1f));
        m.SetFloat("_Shininess", 0.12f);
        return m;
    }

    /// <summary>Meridian colours are darkened a little so that the pale ones (metal, white) still read on skin.</summary>
    static Material MeridianMaterial(Color c)
    {
        var m = new Material(ShaderKind.Lit) { name = "meridian", color = Readable(c) };
        m.SetColor("_EmissionColor", Readable(c) * 0.25f);
        m.SetColor("_SpecColor", new Color(0.3f, 0.3f, 0.3f, 1f));
        m.SetFloat("_Shininess", 0.4f);
        return m;
    }

    static Material PointMaterial(Color c)
    {
        var m = new Material(ShaderKind.Lit) { name = "point", color = Readable(c) * 0.8f + new Color(0.05f, 0.05f, 0.05f, 0.2f) };
        m.SetColor("_EmissionColor", Readable(c) * 0.35f);
        m.SetColor("_SpecColor", new Color(0.5f, 0.5f, 0.5f, 1f));
        m.SetFloat("_Shininess", 0.6f);
        return m;
    }

    static Color Readable(Color c)
    {
        Color.RGBToHSV(c, out float h, out float s, out float v);
        if (s < 0.15f) return new Color(0.35f, 0.38f, 0.45f, 1f);   // white/grey meridians drawn as slate
        return Color.HSVToRGB(h, Mathf.Max(s, 0.55f), Mathf.Min(v, 0.85f));
    }
}

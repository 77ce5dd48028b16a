// Triangle mesh on the CPU. Front faces wind clockwise seen from outside, so the face normal is
// cross(b − a, c − a) in the left-handed world. Every edit bumps the version so the backend re-uploads
// and mesh colliders rebuild their trees.
namespace Jingluo.Engine;

public class Mesh : Object
{
    Vector3[] vertexData = Array.Empty<Vector3>();
    Vector3[] normalData = Array.Empty<Vector3>();
    Vector2[] uvs = Array.Empty<Vector2>();
    Color[] colorsField = Array.Empty<Color>();
    int[] triangleData = Array.Empty<int>();
    Bounds boundsField;

    public Mesh() { }
    public Mesh(string name) { this.name = name; }

    /// <summary>Changes on every edit.</summary>
    public int version { get; private set; }

    void Touch() => version++;

    public int vertexCount => vertexData.Length;

    bool closedField;

    /// <summary>The surface is closed and wound outward (no holes, every front turned out): seen from outside,
    /// its back faces are always behind its fronts, and a renderer may leave them out. Set by whoever makes
    /// the mesh and knows it; false by default, and again whenever the triangles are replaced.</summary>
    public bool closed
    {
        get => closedField;
        set { if (closedField != value) { closedField = value; Touch(); } }
    }

    /// <summary>
    /// A copy of the positions; assigning replaces them and recomputes the bounds. Fewer vertices than the
    /// triangles use is refused with an error (clear the mesh or assign triangles first).
    /// </summary>
    public Vector3[] vertices
    {
        get => (Vector3[])vertexData.Clone();
        set
        {
            var v = value ?? Array.Empty<Vector3>();
            int used = 0;
            foreach (int i in triangleData) if (i >= used) used = i + 1;
            if (v.Length < used)
            {
                Debug.LogError($"Mesh '{name}': {v.Length} vertices given but the triangles use {used}.");
                return;
            }
            vertexData = (Vector3[])v.Clone();
            RecalculateBounds();
            Touch();
        }
    }

    public Vector3[] normals
    {
        get => (Vector3[])normalData.Clone();
        set { normalData = value == null ? Array.Empty<Vector3>() : (Vector3[])value.Clone(); Touch(); }
    }

    public Vector2[] uv
    {
        get => (Vector2[])uvs.Clone();
        set { uvs = value == null ? Array.Empty<Vector2>() : (Vector2[])value.Clone(); Touch(); }
    }

    public Color[] colors
    {
        get => (Color[])colorsField.Clone();
        set { colorsField = value == null ? Array.Empty<Color>() : (Color[])value.Clone(); Touch(); }
    }

    public Color32[] colors32
    {
        get => Array.ConvertAll(colorsField, c => (Color32)c);
        set { colorsField = value == null ? Array.Empty<Color>() : Array.ConvertAll(value, c => (Color)c); Touch(); }
    }

    /// <summary>
    /// Index triples. A list whose length is not a multiple of three, or that points past the vertices, is
    /// refused with an error and the mesh keeps its triangles (assign vertices first).
    /// </summary>
    public int[] triangles
    {
        get => (int[])triangleData.Clone();
        set
        {
            var t = value ?? Array.Empty<int>();
            string? problem = Validate(t, vertexData.Length);
            if (problem != null)
            {
                Debug.LogError($"Mesh '{name}': {problem}");
                return;
            }
            triangleData = (int[])t.Clone();
            closedField = false;
            RecalculateBounds();
            Touch();
        }
    }

    static string? Validate(int[] t, int vertexCount)
    {
        if (t.Length % 3 != 0) return $"the triangle list has {t.Length} indices, not a multiple of 3.";
        foreach (int i in t)
            if ((uint)i >= (uint)vertexCount) return $"a triangle index ({i}) is out of bounds for {vertexCount} vertexData.";
        return null;
    }

    public int subMeshCount => 1;

    public int[] GetTriangles(int submesh = 0) => triangles;
    public void SetTriangles(int[] indices, int submesh) => triangles = indices;
    public void SetVertices(List<Vector3> inVertices) => vertices = inVertices.ToArray();
    public void SetNormals(List<Vector3> inNormals) => normals = inNormals.ToArray();
    public void SetUVs(int channel, List<Vector2> inUvs) { if (channel == 0) uv = inUvs.ToArray(); }
    public void SetColors(List<Color> inColors) => colors = inColors.ToArray();

    public Bounds bounds { get => boundsField; set { boundsField = value; Touch(); } }

    // ---- direct access for the backend and physics (no copies; never mutate: edits replace these arrays,
    // so a reader may keep one, as the ray trees do) ----------------------
    internal ReadOnlySpan<Vector3> VertexSpan => vertexData;
    internal ReadOnlySpan<Vector3> NormalSpan => normalData;
    internal ReadOnlySpan<Vector2> UvSpan => uvs;
    internal ReadOnlySpan<Color> ColorSpan => colorsField;
    internal ReadOnlySpan<int> TriangleSpan => triangleData;
    internal Vector3[] VertexArray => vertexData;
    internal int[] TriangleArray => triangleData;

    /// <summary>Sets everything at once and takes the arrays over without copying (the caller hands them on and
    /// changes them no more): for builders of large meshes, where each copy is garbage of the mesh's size.
    /// Indices that do not fit the positions are refused with an exception.</summary>
    public void SetData(Vector3[] positions, Vector3[] smoothNormals, Vector2[] texcoords, int[] indices)
    {
        vertexData = positions;
        normalData = smoothNormals;
        uvs = texcoords;
        colorsField = Array.Empty<Color>();
        string? problem = Validate(indices, positions.Length);
        if (problem != null) throw new ArgumentException(problem);
        triangleData = indices;
        closedField = false;
        RecalculateBounds();
        Touch();
    }

    public void Clear(bool keepVertexLayout = true)
    {
        vertexData = Array.Empty<Vector3>();
        normalData = Array.Empty<Vector3>();
        uvs = Array.Empty<Vector2>();
        colorsField = Array.Empty<Color>();
        triangleData = Array.Empty<int>();
        closedField = false;
        boundsField = default;
        Touch();
    }

    public void RecalculateBounds()
    {
        if (vertexData.Length == 0) { boundsField = default; return; }
        Vector3 lo = vertexData[0], hi = vertexData[0];
        for (int i = 1; i < vertexData.Length; i++)
        {
            lo = Vector3.Min(lo, vertexData[i]);
            hi = Vector3.Max(hi, vertexData[i]);
        }
        boundsField = default;
        boundsField.SetMinMax(lo, hi);
        Touch();
    }

    /// <summary>Smooth normalData: each vertex gets the area-weighted sum of its faces' normalData.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertexData.Length];
        for (int t = 0; t + 2 < triangleData.Length; t += 3)
        {
            int a = triangleData[t], b = triangleData[t + 1], c = triangleData[t + 2];
            Vector3 face = Vector3.Cross(vertexData[b] - vertexData[a], vertexData[c] - vertexData[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].normalized;
        normalData = n;
        Touch();
    }

    public void MarkModified() => Touch();

    protected override Object CloneObject()
    {
        var copy = (Mesh)base.CloneObject();
        copy.vertexData = (Vector3[])vertexData.Clone();
        copy.normalData = (Vector3[])normalData.Clone();
        copy.uvs = (Vector2[])uvs.Clone();
        copy.colorsField = (Color[])colorsField.Clone();
        copy.triangleData = (int[])triangleData.Clone();
        return copy;
    }
}

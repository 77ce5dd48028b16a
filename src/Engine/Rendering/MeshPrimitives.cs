// Builders for the shapes the atlas draws: spheres (point markers), capsules and cylinders (body parts),
// boxes, planes and quads, and tubes along a polyline (meridians). All have smooth normals and texture
// coordinates; each triangle is wound to face along its vertices' normals. The solids (sphere, capsule,
// cylinder, box) are marked closed.
namespace Jingluo.Engine;

public static class MeshPrimitives
{
    /// <summary>UV sphere about the origin.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        segments = System.Math.Max(3, segments);
        rings = System.Math.Max(2, rings);
        var profile = new List<ProfilePoint>(rings + 1);
        for (int i = 0; i <= rings; i++)
        {
            float theta = MathF.PI * i / rings;
            float s = Snap(MathF.Sin(theta)), c = Snap(MathF.Cos(theta));
            profile.Add(new ProfilePoint(radius * s, radius * c, s, c, 1f - (float)i / rings));
        }
        return Closed(Revolve("Sphere", profile, segments));
    }

    /// <summary>Capsule along Y: total height (caps included) and radius; height below 2·radius becomes a sphere.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int capRings = 8)
    {
        segments = System.Math.Max(3, segments);
        capRings = System.Math.Max(1, capRings);
        float half = MathF.Max(0f, height * 0.5f - radius);
        float total = 2f * half + MathF.PI * radius;
        var profile = new List<ProfilePoint>();
        float travelled = 0f;
        void Add(float r, float y, float nr, float ny) => profile.Add(new ProfilePoint(r, y, nr, ny, 1f - travelled / MathF.Max(total, 1e-6f)));
        for (int i = 0; i <= capRings; i++)
        {
            float theta = MathF.PI * 0.5f * i / capRings;
            travelled = radius * theta;
            float s = Snap(MathF.Sin(theta)), c = Snap(MathF.Cos(theta));
            Add(radius * s, half + radius * c, s, c);
        }
        for (int i = 0; i <= capRings; i++)
        {
            float theta = MathF.PI * 0.5f + MathF.PI * 0.5f * i / capRings;
            travelled = 2f * half + radius * theta;
            float s = Snap(MathF.Sin(theta)), c = Snap(MathF.Cos(theta));
            Add(radius * s, -half + radius * c, s, c);
        }
        return Closed(Revolve("Capsule", profile, segments));
    }

    /// <summary>Closed cylinder along Y, centred on the origin, with flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24)
    {
        segments = System.Math.Max(3, segments);
        float h = height * 0.5f;
        var profile = new List<ProfilePoint>
        {
            new(0f, h, 0f, 1f, 1f), new(radius, h, 0f, 1f, 1f),
            new(radius, h, 1f, 0f, 1f), new(radius, -h, 1f, 0f, 0f),
            new(radius, -h, 0f, -1f, 0f), new(0f, -h, 0f, -1f, 0f),
        };
        return Closed(Revolve("Cylinder", profile, segments));
    }

    // The solids are closed and wound outward by construction.
    static Mesh Closed(Mesh m)
    {
        m.closed = true;
        return m;
    }

    /// <summary>Axis-aligned box centred on the origin with flat faces.</summary>
    public static Mesh Box(Vector3 size)
    {
        Vector3 e = size * 0.5f;
        var b = new Builder();
        Vector3[] axes = { Vector3.right, Vector3.left, Vector3.up, Vector3.down, Vector3.forward, Vector3.back };
        foreach (Vector3 n in axes)
        {
            // Two axes spanning the face, chosen so u×v is along n... the winding is fixed by the builder anyway.
            Vector3 u = MathF.Abs(n.y) > 0.5f ? Vector3.right : Vector3.Cross(Vector3.up, n);
            Vector3 v = Vector3.Cross(n, u);
            Vector3 centre = Vector3.Scale(n, e);
            Vector3 du = Vector3.Scale(u, e), dv = Vector3.Scale(v, e);
            int i0 = b.Vertex(centre - du - dv, n, new Vector2(0, 0));
            int i1 = b.Vertex(centre + du - dv, n, new Vector2(1, 0));
            int i2 = b.Vertex(centre - du + dv, n, new Vector2(0, 1));
            int i3 = b.Vertex(centre + du + dv, n, new Vector2(1, 1));
            b.Quad(i0, i1, i2, i3);
        }
        return Closed(b.Build("Box"));
    }

    public static Mesh Box(float size = 1f) => Box(Vector3.one * size);

    /// <summary>Flat grid in the XZ plane facing +Y, centred on the origin.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 10)
    {
        subdivisions = System.Math.Max(1, subdivisions);
        var b = new Builder();
        int row = subdivisions + 1;
        for (int i = 0; i <= subdivisions; i++)
        for (int j = 0; j <= subdivisions; j++)
        {
            float u = (float)j / subdivisions, v = (float)i / subdivisions;
            b.Vertex(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.up, new Vector2(u, v));
        }
        for (int i = 0; i < subdivisions; i++)
        for (int j = 0; j < subdivisions; j++)
            b.Quad(i * row + j, i * row + j + 1, (i + 1) * row + j, (i + 1) * row + j + 1);
        return b.Build("Plane");
    }

    /// <summary>Rectangle in the XY plane facing −Z (toward a camera looking along +Z).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new Builder();
        float w = width * 0.5f, h = height * 0.5f;
        int i0 = b.Vertex(new Vector3(-w, -h, 0), Vector3.back, new Vector2(0, 0));
        int i1 = b.Vertex(new Vector3(w, -h, 0), Vector3.back, new Vector2(1, 0));
        int i2 = b.Vertex(new Vector3(-w, h, 0), Vector3.back, new Vector2(0, 1));
        int i3 = b.Vertex(new Vector3(w, h, 0), Vector3.back, new Vector2(1, 1));
        b.Quad(i0, i1, i2, i3);
        return b.Build("Quad");
    }

    /// <summary>
    /// Round tube of the given radius through the points, with frames carried along the path so it does not
    /// twist. Repeated points are skipped; fewer than two distinct points give an empty mesh.
    /// </summary>
    public static Mesh Tube(IReadOnlyList<Vector3> points, float radius, int segments = 8, bool capped = true)
    {
        var b = new Builder();
        AddTube(b, points, radius, segments, capped);
        return b.Build("Tube");
    }

    /// <summary>One mesh of tubes through each of the point lists, as <see cref="Tube"/> makes them, built in one
    /// go (no mesh per tube to copy from); without texture coordinates unless asked.</summary>
    public static Mesh Tubes(string name, IEnumerable<IReadOnlyList<Vector3>> strokes, float radius, int segments = 8, bool capped = true, bool uvs = false)
    {
        var all = strokes as IReadOnlyList<IReadOnlyList<Vector3>> ?? strokes.ToList();
        // Room for everything at once: a ring per point and two capped ends per stroke, two triangles per quad.
        int ring = System.Math.Max(3, segments) + 1, vertices = 0, indices = 0;
        foreach (var points in all)
        {
            vertices += points.Count * ring + (capped ? 2 * (ring + 1) : 0);
            indices += 6 * (ring - 1) * System.Math.Max(0, points.Count - 1) + (capped ? 6 * (ring - 1) : 0);
        }
        var b = new Builder(vertices, indices, uvs);
        foreach (var points in all) AddTube(b, points, radius, segments, capped);
        var mesh = b.Build(name);
        // Capped tubes are closed surfaces, each ring's seam welded by position.
        if (capped && mesh.vertexCount > 0) mesh.closed = true;
        return mesh;
    }

    static void AddTube(Builder b, IReadOnlyList<Vector3> points, float radius, int segments, bool capped)
    {
        segments = System.Math.Max(3, segments);
        var path = new List<Vector3>(points.Count);
        foreach (var p in points)
            if (path.Count == 0 || (p - path[^1]).sqrMagnitude > 1e-10f) path.Add(p);
        if (path.Count < 2) return;

        int first = b.Count;
        int n = path.Count;
        var tangents = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            Vector3 t = path[System.Math.Min(n - 1, i + 1)] - path[System.Math.Max(0, i - 1)];
            tangents[i] = t.sqrMagnitude > 1e-12f ? t.normalized : (path[i] - path[i - 1]).normalized;
        }
        Vector3 normal = Vector3.Cross(tangents[0], MathF.Abs(tangents[0].y) < 0.9f ? Vector3.up : Vector3.right).normalized;
        float length = 0f;
        int ring = segments + 1;
        for (int i = 0; i < n; i++)
        {
            if (i > 0)
            {
                length += (path[i] - path[i - 1]).magnitude;
                Vector3 projected = normal - Vector3.Dot(normal, tangents[i]) * tangents[i];
                if (projected.sqrMagnitude > 1e-8f) normal = projected.normalized;
                else normal = Vector3.Cross(tangents[i], MathF.Abs(tangents[i].y) < 0.9f ? Vector3.up : Vector3.right).normalized;
            }
            Vector3 binormal = Vector3.Cross(tangents[i], normal);
            for (int j = 0; j <= segments; j++)
            {
                float a = 2f * MathF.PI * j / segments;
                Vector3 dir = normal * MathF.Cos(a) + binormal * MathF.Sin(a);
                b.Vertex(path[i] + dir * radius, dir, new Vector2((float)j / segments, length));
            }
        }
        for (int i = 0; i + 1 < n; i++)
        for (int j = 0; j < segments; j++)
            b.Quad(first + i * ring + j, first + i * ring + j + 1, first + (i + 1) * ring + j, first + (i + 1) * ring + j + 1);

        if (capped)
        {
            Cap(b, path[0], -tangents[0], first, ring, segments);
            Cap(b, path[n - 1], tangents[n - 1], first + (n - 1) * ring, ring, segments);
        }
    }

    static void Cap(Builder b, Vector3 centre, Vector3 facing, int firstOfRing, int ring, int segments)
    {
        int c = b.Vertex(centre, facing, new Vector2(0.5f, 0.5f));
        int start = b.Count;
        for (int j = 0; j <= segments; j++) b.Vertex(b.Position(firstOfRing + j), facing, new Vector2(0.5f, 0.5f));
        for (int j = 0; j < segments; j++) b.Triangle(c, start + j, start + j + 1);
    }

    // ---- shared construction ------------------------------------------------------------------

    /// <summary>sin π is not exactly 0 in floats; snapping makes pole vertices coincide so their slivers drop out.</summary>
    static float Snap(float f) => MathF.Abs(f) < 1e-6f ? 0f : MathF.Abs(1f - MathF.Abs(f)) < 1e-7f ? MathF.Sign(f) : f;

    readonly record struct ProfilePoint(float r, float y, float nr, float ny, float v);

    /// <summary>Turns a profile (radius, height, outward normal in the r–y plane) around the Y axis.</summary>
    static Mesh Revolve(string name, List<ProfilePoint> profile, int segments)
    {
        var b = new Builder();
        int ring = segments + 1;
        foreach (var p in profile)
        {
            for (int j = 0; j <= segments; j++)
            {
                float phi = 2f * MathF.PI * j / segments;
                float c = MathF.Cos(phi), s = MathF.Sin(phi);
                b.Vertex(new Vector3(p.r * c, p.y, p.r * s), new Vector3(p.nr * c, p.ny, p.nr * s).normalized, new Vector2((float)j / segments, p.v));
            }
        }
        for (int i = 0; i + 1 < profile.Count; i++)
        for (int j = 0; j < segments; j++)
            b.Quad(i * ring + j, i * ring + j + 1, (i + 1) * ring + j, (i + 1) * ring + j + 1);
        return b.Build(name);
    }

    sealed class Builder(int vertices = 0, int triangleIndices = 0, bool withUvs = true)
    {
        readonly List<Vector3> positions = new(vertices);
        readonly List<Vector3> normals = new(vertices);
        readonly List<Vector2> uvs = new(withUvs ? vertices : 0);
        readonly List<int> indices = new(triangleIndices);

        public int Count => positions.Count;
        public Vector3 Position(int i) => positions[i];

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            positions.Add(p);
            normals.Add(n);
            if (withUvs) uvs.Add(uv);
            return positions.Count - 1;
        }

        /// <summary>Quad a–b–c–d with a, b on one edge and c, d on the opposite one.</summary>
        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(c, b, d);
        }

        /// <summary>Adds the triangle wound to face along its normals; degenerate triangles are dropped.</summary>
        public void Triangle(int a, int b, int c)
        {
            Vector3 face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            float e1 = (positions[b] - positions[a]).sqrMagnitude, e2 = (positions[c] - positions[a]).sqrMagnitude;
            if (face.sqrMagnitude <= 1e-12f * e1 * e2) return;
            if (Vector3.Dot(face, normals[a] + normals[b] + normals[c]) < 0f) (b, c) = (c, b);
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name);
            mesh.SetData(positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray());
            return mesh;
        }
    }
}

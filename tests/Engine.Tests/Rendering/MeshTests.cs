using Jingluo.Engine.Tests.Maths;

namespace Jingluo.Engine.Tests.Rendering;

public class MeshTests
{
    public static TheoryData<string, Func<Mesh>> ClosedShapes => new()
    {
        { "sphere", () => MeshPrimitives.Sphere(2f, 16, 12) },
        { "capsule", () => MeshPrimitives.Capsule(0.5f, 3f, 12, 4) },
        { "short capsule becomes a sphere", () => MeshPrimitives.Capsule(1f, 1f, 12, 4) },
        { "cylinder", () => MeshPrimitives.Cylinder(1f, 2f, 10) },
        { "box", () => MeshPrimitives.Box(new Vector3(1, 2, 3)) },
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_primitives_face_outward_with_unit_normals_and_no_slivers(string _, Func<Mesh> make)
    {
        Mesh mesh = make();
        Vector3[] v = mesh.vertices, n = mesh.normals;
        int[] t = mesh.triangles;
        Assert.NotEmpty(t);
        Assert.Equal(v.Length, n.Length);
        Assert.Equal(v.Length, mesh.uv.Length);
        foreach (var normal in n) MathAssert.Near(1f, normal.magnitude, 1e-3f);
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            Vector3 face = Vector3.Cross(b - a, c - a);
            Assert.True(face.magnitude > 1e-6f, $"degenerate triangle {i / 3}");
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f) > 0f, $"triangle {i / 3} faces inward");
            Assert.True(Vector3.Dot(face, n[t[i]]) > 0f, $"triangle {i / 3} disagrees with its normals");
        }
        // Closed: every edge is shared by exactly two triangles running in opposite directions
        // (positions compared, since seams duplicate vertices).
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (int i = 0; i < t.Length; i += 3)
            for (int k = 0; k < 3; k++)
            {
                var key = (Round(v[t[i + k]]), Round(v[t[i + (k + 1) % 3]]));
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        foreach (var ((from, to), count) in edges)
            Assert.Equal(count, edges.GetValueOrDefault((to, from)));
    }

    static Vector3 Round(Vector3 p) => new(MathF.Round(p.x, 4), MathF.Round(p.y, 4), MathF.Round(p.z, 4));

    [Fact]
    public void Primitive_sizes_and_facing()
    {
        MathAssert.Near(new Vector3(4, 4, 4), MeshPrimitives.Sphere(2f).bounds.size, 1e-3f);
        MathAssert.Near(new Vector3(1, 3, 1), MeshPrimitives.Capsule(0.5f, 3f).bounds.size, 1e-3f);
        MathAssert.Near(new Vector3(10, 0, 4), MeshPrimitives.Plane(10, 4, 3).bounds.size);
        Assert.All(MeshPrimitives.Plane(10, 4, 3).normals, n => Assert.Equal(Vector3.up, n));
        Mesh quad = MeshPrimitives.Quad(2, 1);
        Vector3[] q = quad.vertices;
        int[] qt = quad.triangles;
        // Seen by a camera looking along +Z, the quad shows its front.
        Assert.True(Vector3.Cross(q[qt[1]] - q[qt[0]], q[qt[2]] - q[qt[0]]).z < 0f);
    }

    [Fact]
    public void Tube_follows_the_path_at_its_radius_without_twisting()
    {
        var path = new[] { new Vector3(0, 0, 0), new Vector3(0, 10, 0), new Vector3(0, 10, 0), new Vector3(10, 20, 0), new Vector3(10, 30, 5) };
        Mesh tube = MeshPrimitives.Tube(path, 0.5f, 8, capped: false);
        Vector3[] v = tube.vertices;
        int ring = 9;
        Assert.Equal(4 * ring, v.Length); // the repeated point is dropped
        var distinct = new[] { path[0], path[1], path[3], path[4] };
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < ring; j++)
                MathAssert.Near(0.5f, (v[i * ring + j] - distinct[i]).magnitude, 1e-3f);
        // Each ring lies across the path.
        Vector3 along = (distinct[1] - distinct[0]).normalized;
        for (int j = 0; j < ring; j++) MathAssert.Near(0f, Vector3.Dot(v[j] - distinct[0], along), 1e-3f);

        Vector3[] n = tube.normals;
        int[] t = tube.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(face, n[t[i]]) > 0f);
        }

        Assert.Equal(0, MeshPrimitives.Tube(new[] { Vector3.one, Vector3.one }, 1f).vertexCount);
        Assert.True(MeshPrimitives.Tube(path, 0.5f, 8, capped: true).triangles.Length > t.Length);
    }

    // A meridian side's strokes are one mesh: it must be the strokes' own tubes joined, each with its indices
    // moved past the vertices before it (a stroke too short for a tube adds nothing).
    [Fact]
    public void Tubes_are_the_single_tubes_joined()
    {
        var strokes = new Vector3[][]
        {
            new[] { new Vector3(0, 0, 0), new Vector3(0, 10, 0), new Vector3(5, 15, 0) },
            new[] { new Vector3(3, 3, 3) },
            new[] { new Vector3(20, 0, 0), new Vector3(20, 0, 10), new Vector3(25, 0, 12), new Vector3(30, 5, 12) },
        };
        var joined = MeshPrimitives.Tubes("side", strokes, 0.4f, 6, capped: true);

        var v = new List<Vector3>(); var n = new List<Vector3>(); var t = new List<int>();
        foreach (var s in strokes)
        {
            var one = MeshPrimitives.Tube(s, 0.4f, 6, capped: true);
            t.AddRange(one.triangles.Select(i => i + v.Count));
            v.AddRange(one.vertices);
            n.AddRange(one.normals);
        }
        Assert.Equal("side", joined.name);
        Assert.Equal(v, joined.vertices);
        Assert.Equal(n, joined.normals);
        Assert.Equal(t, joined.triangles);
        Assert.Empty(joined.uv);
        Assert.True(joined.closed);
        Assert.Equal(MeshSurfaceKind.ClosedOutward, MeshSurface.Classify(joined.vertices, joined.triangles));
    }

    [Fact]
    public void Bad_triangle_lists_are_refused_and_the_mesh_keeps_its_data()
    {
        using var host = new HeadlessHost();
        var mesh = new Mesh("m") { vertices = new[] { Vector3.zero, Vector3.up, Vector3.right } };
        mesh.triangles = new[] { 0, 1, 2 };
        int version = mesh.version;

        mesh.triangles = new[] { 0, 1, 3 };
        mesh.triangles = new[] { 0, 1 };
        mesh.vertices = new[] { Vector3.zero };
        Assert.Equal(new[] { 0, 1, 2 }, mesh.triangles);
        Assert.Equal(3, mesh.vertexCount);
        Assert.Equal(version, mesh.version);
        Assert.Equal(3, host.Log.Count(e => e.type == LogType.Error));
    }

    [Fact]
    public void Edits_change_the_version_bounds_and_normals()
    {
        using var host = new HeadlessHost();
        var mesh = new Mesh();
        int v0 = mesh.version;
        mesh.vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 2, 0), new Vector3(2, 0, 0), new Vector3(2, 2, 0) };
        mesh.triangles = new[] { 0, 1, 2, 2, 1, 3 };
        Assert.True(mesh.version > v0);
        MathAssert.Near(new Vector3(1, 1, 0), mesh.bounds.center);
        mesh.RecalculateNormals();
        Assert.All(mesh.normals, n => MathAssert.Near(Vector3.back, n));
        int v1 = mesh.version;
        var copy = mesh.vertices;
        copy[0] = new Vector3(-5, 0, 0); // a copy: the mesh is untouched until assigned
        Assert.Equal(v1, mesh.version);
        Assert.Equal(Vector3.zero, mesh.vertices[0]);
        mesh.vertices = copy;
        Assert.True(mesh.version > v1);
        Assert.Equal(-5f, mesh.bounds.min.x);
    }
}

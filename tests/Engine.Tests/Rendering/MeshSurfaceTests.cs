namespace Jingluo.Engine.Tests.Rendering;

// Only a mesh that is closed and wound one way may be drawn one-sided: a hole, a flipped triangle or an edge
// shared the same way twice must make it open, and seams (vertices repeated at one position) must not.
public class MeshSurfaceTests
{
    static int[] Reversed(int[] t)
    {
        var r = (int[])t.Clone();
        for (int i = 0; i < r.Length; i += 3) (r[i + 1], r[i + 2]) = (r[i + 2], r[i + 1]);
        return r;
    }

    public static TheoryData<string, MeshSurfaceKind> Cases() => new()
    {
        { "box (a vertex per face corner)", MeshSurfaceKind.ClosedOutward },
        { "sphere", MeshSurfaceKind.ClosedOutward },
        { "capsule", MeshSurfaceKind.ClosedOutward },
        { "capped tube", MeshSurfaceKind.ClosedOutward },
        { "open tube", MeshSurfaceKind.Open },
        { "quad", MeshSurfaceKind.Open },
        { "box inside out", MeshSurfaceKind.ClosedInward },
        { "box with a triangle missing", MeshSurfaceKind.Open },
        { "box with one triangle flipped", MeshSurfaceKind.Open },
        { "box with a triangle twice", MeshSurfaceKind.Open },
        { "box with a triangle of no area added", MeshSurfaceKind.ClosedOutward },
        { "two boxes apart", MeshSurfaceKind.ClosedOutward },
        { "an index past the vertices", MeshSurfaceKind.Open },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_mesh_is_closed_only_when_every_edge_is_shared_once_each_way(string mesh, MeshSurfaceKind expected)
    {
        var box = MeshPrimitives.Box(1f);
        Vector3[] v = box.vertices;
        int[] t = box.triangles;
        var path = new List<Vector3> { Vector3.zero, new(0, 1, 0), new(1, 2, 0) };
        switch (mesh)
        {
            case "sphere": { var m = MeshPrimitives.Sphere(); v = m.vertices; t = m.triangles; break; }
            case "capsule": { var m = MeshPrimitives.Capsule(); v = m.vertices; t = m.triangles; break; }
            case "capped tube": { var m = MeshPrimitives.Tube(path, 0.1f); v = m.vertices; t = m.triangles; break; }
            case "open tube": { var m = MeshPrimitives.Tube(path, 0.1f, capped: false); v = m.vertices; t = m.triangles; break; }
            case "quad": { var m = MeshPrimitives.Quad(); v = m.vertices; t = m.triangles; break; }
            case "box inside out": t = Reversed(t); break;
            case "box with a triangle missing": t = t[3..]; break;
            case "box with one triangle flipped": (t[1], t[2]) = (t[2], t[1]); break;
            case "box with a triangle twice": t = [.. t, t[0], t[1], t[2]]; break;
            case "box with a triangle of no area added": t = [.. t, t[0], t[0], t[1]]; break;
            case "two boxes apart": v = [.. v, .. v.Select(p => p + new Vector3(3, 0, 0))]; t = [.. t, .. t.Select(i => i + box.vertexCount)]; break;
            case "an index past the vertices": t = [.. t, 0, 1, v.Length]; break;
        }
        Assert.Equal(expected, MeshSurface.Classify(v, t));
    }

    [Fact]
    public void A_large_mesh_is_looked_at_on_a_worker_and_again_after_an_edit()
    {
        // Enough separate boxes to pass the size looked at on the spot.
        var box = MeshPrimitives.Box(1f);
        int copies = MeshSurface.BackgroundTriangles / (box.triangles.Length / 3) + 1;
        var v = new List<Vector3>();
        var t = new List<int>();
        for (int k = 0; k < copies; k++)
        {
            t.AddRange(box.triangles.Select(i => i + v.Count));
            v.AddRange(box.vertices.Select(p => p + new Vector3(2 * k, 0, 0)));
        }
        var mesh = new Mesh();
        mesh.vertices = v.ToArray();
        mesh.triangles = t.ToArray();

        MeshSurfaceKind Settled()
        {
            var until = DateTime.UtcNow.AddSeconds(20);
            MeshSurfaceKind kind;
            while ((kind = MeshSurface.Of(mesh)) == MeshSurfaceKind.Unknown && DateTime.UtcNow < until) Thread.Sleep(5);
            return kind;
        }
        Assert.Equal(MeshSurfaceKind.ClosedOutward, Settled());
        mesh.triangles = t.Skip(3).ToArray();
        Assert.Equal(MeshSurfaceKind.Open, Settled());
    }
}

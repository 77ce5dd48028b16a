// Whether a mesh is a closed surface wound one way round: with its vertices welded by position, every edge
// is shared by exactly two triangles that run along it in opposite directions. Seen from outside, such a
// mesh shows only the faces turned to the viewer (its front faces when it is wound outwards), so a
// renderer may leave the others out, which on a software driver halves what it shades. A mesh marked
// closed by its maker is taken at its word; any other is worked out once per mesh version (the meridian
// tubes, meshes edited since), all but the smallest on a worker so no frame waits for it, and until that
// is done it counts as not known (drawn both sides).
using System.Runtime.CompilerServices;

namespace Jingluo.Engine;

public enum MeshSurfaceKind { Unknown, Open, ClosedOutward, ClosedInward }

public static class MeshSurface
{
    /// <summary>Meshes up to this many triangles are looked at on the spot (a tenth of a millisecond).</summary>
    public const int BackgroundTriangles = 2_000;

    sealed class Slot
    {
        public int version = -1;
        public Task<MeshSurfaceKind>? result;
    }

    static readonly ConditionalWeakTable<Mesh, Slot> slots = new();

    /// <summary>What the mesh is as it is now; Unknown while a worker is still looking at this version.</summary>
    public static MeshSurfaceKind Of(Mesh mesh)
    {
        if (mesh.closed) return MeshSurfaceKind.ClosedOutward;
        if (!slots.TryGetValue(mesh, out var slot)) slot = slots.GetOrCreateValue(mesh);
        if (slot.result == null || slot.version != mesh.version)
        {
            slot.version = mesh.version;
            var v = mesh.VertexSpan;
            var t = mesh.TriangleSpan;
            slot.result = t.Length / 3 <= BackgroundTriangles
                ? Task.FromResult(Classify(v, t))
                : ClassifyInBackground(v.ToArray(), t.ToArray());
        }
        return slot.result.IsCompletedSuccessfully ? slot.result.Result : MeshSurfaceKind.Unknown;
    }

    // Copies of the data: the main thread may edit the mesh while the worker reads.
    static Task<MeshSurfaceKind> ClassifyInBackground(Vector3[] vertices, int[] triangles)
        => Task.Run(() => Classify(vertices, triangles));

    /// <summary>Open, or closed and wound outwards (the front faces' normals, cross(b − a, c − a), point out) or
    /// inwards. Triangles whose corners meet (no area) are left out; a mesh with nothing else is open.</summary>
    public static MeshSurfaceKind Classify(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles)
    {
        if (triangles.Length < 3 || triangles.Length % 3 != 0) return MeshSurfaceKind.Open;
        foreach (int i in triangles) if ((uint)i >= (uint)vertices.Length) return MeshSurfaceKind.Open;

        // Welded ids: the first vertex at each position stands for all of them. Positions are compared on a grid
        // far finer than a pixel (a hundred-thousandth of the mesh's size), since copies along a seam made by
        // rotating (a sphere's) differ in the last bits; two vertices that happen to fall into neighbouring
        // cells are merely not welded, which can only make the mesh count as open.
        float extent = 0f;
        foreach (var p in vertices) extent = MathF.Max(extent, MathF.Max(MathF.Abs(p.x), MathF.Max(MathF.Abs(p.y), MathF.Abs(p.z))));
        double cell = extent > 0f ? extent * 1e-5 : 1.0;
        var ids = new int[vertices.Length];
        var firstAt = new Dictionary<(long, long, long), int>(vertices.Length);
        for (int i = 0; i < vertices.Length; i++)
        {
            Vector3 p = vertices[i];
            var key = ((long)Math.Round(p.x / cell), (long)Math.Round(p.y / cell), (long)Math.Round(p.z / cell));
            if (!firstAt.TryGetValue(key, out int id)) firstAt[key] = id = i;
            ids[i] = id;
        }

        var edges = new long[triangles.Length];
        int count = 0;
        double volume = 0;
        for (int t = 0; t < triangles.Length; t += 3)
        {
            int a = ids[triangles[t]], b = ids[triangles[t + 1]], c = ids[triangles[t + 2]];
            if (a == b || b == c || c == a) continue;
            edges[count++] = Edge(a, b);
            edges[count++] = Edge(b, c);
            edges[count++] = Edge(c, a);
            Vector3 pa = vertices[a], pb = vertices[b], pc = vertices[c];
            volume += Vector3.Dot(pa, Vector3.Cross(pb - pa, pc - pa));
        }
        if (count == 0) return MeshSurfaceKind.Open;
        var sorted = edges.AsSpan(0, count);
        sorted.Sort();
        for (int i = 0; i < sorted.Length; i++)
        {
            // The same way along an edge twice: two triangles disagree on the winding, or more than two meet.
            if (i > 0 && sorted[i] == sorted[i - 1]) return MeshSurfaceKind.Open;
            long e = sorted[i];
            if (sorted.BinarySearch(Edge((int)(e & 0xFFFFFFFF), (int)(e >> 32))) < 0) return MeshSurfaceKind.Open;
        }
        if (volume == 0) return MeshSurfaceKind.Open;
        return volume > 0 ? MeshSurfaceKind.ClosedOutward : MeshSurfaceKind.ClosedInward;
    }

    static long Edge(int from, int to) => ((long)from << 32) | (uint)to;
}

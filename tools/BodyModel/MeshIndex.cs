// Nearest point on a triangle mesh, through a uniform grid of triangle bounding boxes.
using System.Numerics;
using Jingluo.App.Content;

namespace Jingluo.Tools.BodyModel;

/// <summary>
/// Answers nearest-point queries on a mesh without testing all of it. The constructor lists each
/// triangle's index in every grid cell its bounding box touches; Nearest scans the block of cells
/// round the query, and ClosestOnTriangle gives the candidate on each triangle listed there. The
/// grid holds only indices and the corners are read from the mesh at query time, so the mesh must
/// not change once the index is built.
/// </summary>
public sealed class MeshIndex
{
    readonly MeshData mesh;
    readonly float cell;
    readonly Dictionary<(int, int, int), List<int>> grid = new();

    public MeshIndex(MeshData mesh, float cell = 2f)
    {
        this.mesh = mesh;
        this.cell = cell;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = Triangle(t);
            // Keys round down, not toward zero, so cells keep one width across the origin: with
            // cell 2, a triangle spanning x from -0.5 to 2.5 is listed under x keys -1, 0 and 1.
            var lo = Key(Vector3.Min(a, Vector3.Min(b, c)));
            var hi = Key(Vector3.Max(a, Vector3.Max(b, c)));
            for (int x = lo.Item1; x <= hi.Item1; x++)
                for (int y = lo.Item2; y <= hi.Item2; y++)
                    for (int z = lo.Item3; z <= hi.Item3; z++)
                    {
                        if (!grid.TryGetValue((x, y, z), out var list)) grid[(x, y, z)] = list = new List<int>();
                        list.Add(t);
                    }
        }
    }

    (int, int, int) Key(Vector3 p) => ((int)MathF.Floor(p.X / cell), (int)MathF.Floor(p.Y / cell), (int)MathF.Floor(p.Z / cell));

    (Vector3, Vector3, Vector3) Triangle(int t) => (
        mesh.Position((int)mesh.Indices[3 * t]), mesh.Position((int)mesh.Indices[3 * t + 1]), mesh.Position((int)mesh.Indices[3 * t + 2]));

    /// <summary>The nearest mesh point within <paramref name="radius"/> cells' reach, or null when none is that close.</summary>
    public Vector3? Nearest(Vector3 p, int radius = 2)
    {
        var k = Key(p);
        float best = float.MaxValue; Vector3 bestPoint = default;
        // With radius 2 and cell 2 this scans 5 by 5 by 5 cells, which meets every triangle that
        // has a point within 4 units of p. A triangle listed in several cells is only tested
        // again, with the same result.
        for (int x = k.Item1 - radius; x <= k.Item1 + radius; x++)
            for (int y = k.Item2 - radius; y <= k.Item2 + radius; y++)
                for (int z = k.Item3 - radius; z <= k.Item3 + radius; z++)
                {
                    if (!grid.TryGetValue((x, y, z), out var list)) continue;
                    foreach (var t in list)
                    {
                        var (a, b, c) = Triangle(t);
                        var q = ClosestOnTriangle(p, a, b, c);
                        float d = Vector3.DistanceSquared(p, q);
                        if (d < best) { best = d; bestPoint = q; }
                    }
                }
        return best < float.MaxValue ? bestPoint : null;
    }

    /// <summary>Closest point of triangle abc to p (the region test of Ericson's "Real-Time Collision Detection").</summary>
    public static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a; var ac = c - a; var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        // d1 - d3 is the squared length of ab, so the quotient is the fraction along the edge:
        // with ab 4 long and p level with a point 1 from a, d1 = 4, d3 = -12 and the fraction is
        // 0.25.
        if (vc <= 0 && d1 >= 0 && d3 <= 0) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        // The corner and edge cases have returned, so p projects inside; va, vb and vc are in
        // proportion to the weights of a, b and c, and denom scales them to sum to 1.
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}

// Polygonises a distance function with surface nets: one vertex per grid cell that the surface crosses
// (the mean of its edge crossings, then pulled onto the surface), one quad per crossed grid edge.
// The grid is symmetric about x = 0 and all work is ordered by slab, so the output is deterministic.
using System.Numerics;
using Jingluo.App.Content;

namespace Jingluo.Tools.BodyModel;

public static class SurfaceNets
{
    public static MeshData Build(Func<Vector3, float> sdf, Vector3 min, Vector3 max, float step)
    {
        // Symmetric grid in x: x_i = (i - (nx - 1) / 2) * step.
        int half = (int)MathF.Ceiling(MathF.Max(-min.X, max.X) / step);
        int nx = 2 * half + 1;
        int ny = (int)MathF.Ceiling((max.Y - min.Y) / step) + 1;
        int nz = (int)MathF.Ceiling((max.Z - min.Z) / step) + 1;
        Vector3 Pos(int i, int j, int k) => new((i - half) * step, min.Y + j * step, min.Z + k * step);

        var f = new float[nx * ny * nz];
        int Idx(int i, int j, int k) => (j * nz + k) * nx + i;
        Parallel.For(0, ny, j =>
        {
            for (int k = 0; k < nz; k++)
                for (int i = 0; i < nx; i++)
                    f[Idx(i, j, k)] = sdf(Pos(i, j, k));
        });

        // Cell vertices, gathered per y slab then numbered in slab order.
        var cellVertex = new int[(nx - 1) * (ny - 1) * (nz - 1)];
        int CellIdx(int i, int j, int k) => (j * (nz - 1) + k) * (nx - 1) + i;
        var slabs = new List<(int cell, Vector3 p)>[ny - 1];
        Parallel.For(0, ny - 1, j =>
        {
            var list = new List<(int, Vector3)>();
            Span<float> c = stackalloc float[8];
            for (int k = 0; k < nz - 1; k++)
                for (int i = 0; i < nx - 1; i++)
                {
                    int inside = 0;
                    for (int n = 0; n < 8; n++)
                    {
                        c[n] = f[Idx(i + (n & 1), j + ((n >> 1) & 1), k + ((n >> 2) & 1))];
                        if (c[n] < 0) inside++;
                    }
                    cellVertex[CellIdx(i, j, k)] = -1;
                    if (inside == 0 || inside == 8) continue;
                    var sum = Vector3.Zero; int count = 0;
                    foreach (var (a, b) in CellEdges)
                    {
                        if ((c[a] < 0) == (c[b] < 0)) continue;
                        float t = c[a] / (c[a] - c[b]);
                        sum += Vector3.Lerp(Corner(a), Corner(b), t);
                        count++;
                    }
                    var p = Pos(i, j, k) + sum / count * step;
                    list.Add((CellIdx(i, j, k), Surface.Pull(sdf, p, step)));
                }
            slabs[j] = list;
        });
        var positions = new List<Vector3>();
        foreach (var slab in slabs)
            foreach (var (cell, p) in slab)
            {
                cellVertex[cell] = positions.Count;
                positions.Add(p);
            }

        // Quads around every crossed grid edge.
        var quadSlabs = new List<int>[ny];
        Parallel.For(0, ny, j =>
        {
            var quads = new List<int>();
            for (int k = 0; k < nz; k++)
                for (int i = 0; i < nx; i++)
                {
                    bool a = f[Idx(i, j, k)] < 0;
                    if (i + 1 < nx && j > 0 && k > 0 && j < ny - 1 && k < nz - 1 && a != (f[Idx(i + 1, j, k)] < 0))
                        AddQuad(quads, a, CellIdx(i, j - 1, k - 1), CellIdx(i, j, k - 1), CellIdx(i, j, k), CellIdx(i, j - 1, k));
                    if (j + 1 < ny && i > 0 && k > 0 && i < nx - 1 && k < nz - 1 && a != (f[Idx(i, j + 1, k)] < 0))
                        AddQuad(quads, a, CellIdx(i - 1, j, k - 1), CellIdx(i - 1, j, k), CellIdx(i, j, k), CellIdx(i, j, k - 1));
                    if (k + 1 < nz && i > 0 && j > 0 && i < nx - 1 && j < ny - 1 && a != (f[Idx(i, j, k + 1)] < 0))
                        AddQuad(quads, a, CellIdx(i - 1, j - 1, k), CellIdx(i, j - 1, k), CellIdx(i, j, k), CellIdx(i - 1, j, k));
                }
            quads.TrimExcess();
            quadSlabs[j] = quads;
        });

        var indices = new List<uint>();
        var verts = positions.ToArray();
        foreach (var quads in quadSlabs)
            for (int q = 0; q < quads.Count; q += 4)
            {
                uint v0 = (uint)cellVertex[quads[q]], v1 = (uint)cellVertex[quads[q + 1]];
                uint v2 = (uint)cellVertex[quads[q + 2]], v3 = (uint)cellVertex[quads[q + 3]];
                // Split along the shorter diagonal.
                if (Vector3.DistanceSquared(verts[v0], verts[v2]) <= Vector3.DistanceSquared(verts[v1], verts[v3]))
                    indices.AddRange([v0, v1, v2, v0, v2, v3]);
                else
                    indices.AddRange([v0, v1, v3, v1, v2, v3]);
            }

        var mesh = new MeshData
        {
            Positions = new float[verts.Length * 3],
            Normals = new float[verts.Length * 3],
            Indices = indices.ToArray(),
        };
        Parallel.For(0, verts.Length, v =>
        {
            var n = Surface.Normal(sdf, verts[v]);
            mesh.Positions[3 * v] = verts[v].X; mesh.Positions[3 * v + 1] = verts[v].Y; mesh.Positions[3 * v + 2] = verts[v].Z;
            mesh.Normals[3 * v] = n.X; mesh.Normals[3 * v + 1] = n.Y; mesh.Normals[3 * v + 2] = n.Z;
        });
        return mesh;
    }

    // The quad's winding follows the edge direction: counter-clockwise seen from outside.
    static void AddQuad(List<int> quads, bool startInside, int c0, int c1, int c2, int c3)
    {
        if (startInside) quads.AddRange([c0, c1, c2, c3]);
        else quads.AddRange([c0, c3, c2, c1]);
    }

    static Vector3 Corner(int n) => new(n & 1, (n >> 1) & 1, (n >> 2) & 1);

    static readonly (int, int)[] CellEdges =
    [
        (0, 1), (2, 3), (4, 5), (6, 7),
        (0, 2), (1, 3), (4, 6), (5, 7),
        (0, 4), (1, 5), (2, 6), (3, 7),
    ];
}

/// <summary>Moves points onto the zero set of a distance function.</summary>
public static class Surface
{
    public static Vector3 Gradient(Func<Vector3, float> sdf, Vector3 p, float e = 0.005f) => new Vector3(
        sdf(p + new Vector3(e, 0, 0)) - sdf(p - new Vector3(e, 0, 0)),
        sdf(p + new Vector3(0, e, 0)) - sdf(p - new Vector3(0, e, 0)),
        sdf(p + new Vector3(0, 0, e)) - sdf(p - new Vector3(0, 0, e))) / (2 * e);

    public static Vector3 Normal(Func<Vector3, float> sdf, Vector3 p)
    {
        var g = Gradient(sdf, p);
        float l = g.Length();
        return l > 1e-8f ? g / l : Vector3.UnitY;
    }

    /// <summary>Newton steps along the gradient to the nearest surface, each step at most <paramref name="maxStep"/>.</summary>
    public static Vector3 Pull(Func<Vector3, float> sdf, Vector3 p, float maxStep = 2f, int iterations = 12)
    {
        for (int n = 0; n < iterations; n++)
        {
            float d = sdf(p);
            if (MathF.Abs(d) < 1e-4f) break;
            var g = Gradient(sdf, p);
            float g2 = g.LengthSquared();
            if (g2 < 1e-8f) break;
            var move = g * (d / g2);
            float len = move.Length();
            if (len > maxStep) move *= maxStep / len;
            p -= move;
        }
        return p;
    }

    /// <summary>
    /// The skin point for a spot: a spot inside the body walks out along <paramref name="side"/> (so a spot
    /// under the skin of a limb comes out on the named side, not on the nearest other side); a spot
    /// outside settles on the nearest skin that faces the named side.
    /// </summary>
    public static Vector3 Project(Func<Vector3, float> sdf, Vector3 spot, Vector3 side)
    {
        if (sdf(spot) < 0) return Pull(sdf, RayOut(sdf, spot, side) ?? spot);
        var nearest = Pull(sdf, spot);
        if (Vector3.Dot(Normal(sdf, nearest), side) > -0.2f) return nearest;
        // The nearest skin faces away from the named side (another limb across a gap): come in from that side.
        var dir = -Vector3.Normalize(side);
        for (float t = 0.1f; t < 12f; t += 0.1f)
            if (sdf(spot + dir * t) < 0) return Pull(sdf, spot + dir * t);
        return nearest;
    }

    /// <summary>From a point inside the body, walk along <paramref name="dir"/> to where the surface is crossed.</summary>
    public static Vector3? RayOut(Func<Vector3, float> sdf, Vector3 from, Vector3 dir, float maxDistance = 40f)
    {
        dir = Vector3.Normalize(dir);
        if (sdf(from) >= 0) return null;
        float t = 0, stepLen = 0.1f;
        while (t < maxDistance)
        {
            float next = t + stepLen;
            if (sdf(from + dir * next) >= 0)
            {
                float lo = t, hi = next;
                for (int n = 0; n < 30; n++)
                {
                    float mid = (lo + hi) / 2;
                    if (sdf(from + dir * mid) < 0) lo = mid; else hi = mid;
                }
                return from + dir * hi;
            }
            t = next;
        }
        return null;
    }
}

// Polygonises a distance function with surface nets: one vertex per grid cell that the surface crosses
// (the mean of its edge crossings, then pulled onto the surface), one quad per crossed grid edge.
// The grid is symmetric about x = 0 and all work is ordered by slab, so the output is deterministic.
using System.Numerics;
using Jingluo.App.Content;

namespace Jingluo.Tools.BodyModel;

public static class SurfaceNets
{
    /// <summary>The surface net on a grid of <paramref name="step"/>: vertices, triangles and the mirror of each vertex.</summary>
    public static (Vector3[] Verts, int[] Tris, int[] Mirror) Grid(Func<Vector3, float> sdf, Vector3 min, Vector3 max, float step)
    {
        // Symmetric grid in x: x_i = (i - (nx - 1) / 2) * step.
        int half = (int)MathF.Ceiling(MathF.Max(-min.X, max.X) / step);
        int nx = 2 * half + 1;
        int ny = (int)MathF.Ceiling((max.Y - min.Y) / step) + 1;
        int nz = (int)MathF.Ceiling((max.Z - min.Z) / step) + 1;
        Vector3 Pos(int i, int j, int k) => new((i - half) * step, min.Y + j * step, min.Z + k * step);

        var f = new float[nx * ny * nz];
        int Idx(int i, int j, int k) => (j * nz + k) * nx + i;
        // Narrow band: the distance at the middle of each block of nodes bounds the whole block; a block well
        // away from the skin takes that value at every node (its sign is all the crossing test reads there).
        const int B = 8;
        int bx = (nx + B - 1) / B, by = (ny + B - 1) / B, bz = (nz + B - 1) / B;
        float reach = 1.5f * B * step * MathF.Sqrt(3) / 2 + step;
        Parallel.For(0, by, jb =>
        {
            for (int kb = 0; kb < bz; kb++)
                for (int ib = 0; ib < bx; ib++)
                {
                    int i0 = ib * B, j0 = jb * B, k0 = kb * B;
                    int i1 = Math.Min(i0 + B, nx), j1 = Math.Min(j0 + B, ny), k1 = Math.Min(k0 + B, nz);
                    var centre = (Pos(i0, j0, k0) + Pos(i1 - 1, j1 - 1, k1 - 1)) / 2;
                    float dc = sdf(centre);
                    bool far = MathF.Abs(dc) > reach;
                    for (int j = j0; j < j1; j++)
                        for (int k = k0; k < k1; k++)
                            for (int i = i0; i < i1; i++)
                                f[Idx(i, j, k)] = far ? dc : sdf(Pos(i, j, k));
                }
        });

        // Cell vertices: one for each separate piece of surface in a cell (two sheets through one cell, as
        // between two fingers, get a vertex each, so the mesh stays two-manifold), numbered in slab order.
        int ncx = nx - 1, ncz = nz - 1;
        int CellIdx(int i, int j, int k) => (j * ncz + k) * ncx + i;
        var cellSlot = new int[ncx * (ny - 1) * ncz];
        var slabs = new List<(int Cell, byte[] Piece, Vector3[] Verts)>[ny - 1];
        Parallel.For(0, ny - 1, j =>
        {
            var list = new List<(int, byte[], Vector3[])>();
            Span<float> c = stackalloc float[8];
            Span<int> parent = stackalloc int[12];
            for (int k = 0; k < nz - 1; k++)
                for (int i = 0; i < nx - 1; i++)
                {
                    int inside = 0;
                    for (int n = 0; n < 8; n++)
                    {
                        c[n] = f[Idx(i + (n & 1), j + ((n >> 1) & 1), k + ((n >> 2) & 1))];
                        if (c[n] < 0) inside++;
                    }
                    cellSlot[CellIdx(i, j, k)] = -1;
                    if (inside == 0 || inside == 8) continue;
                    var piece = Pieces(c, parent, out int pieces);
                    var sum = new Vector3[pieces];
                    var count = new int[pieces];
                    for (int e = 0; e < 12; e++)
                    {
                        if (piece[e] == NoPiece) continue;
                        var (a, b) = CellEdges[e];
                        float t = c[a] / (c[a] - c[b]);
                        sum[piece[e]] += Vector3.Lerp(Corner(a), Corner(b), t);
                        count[piece[e]]++;
                    }
                    var verts = new Vector3[pieces];
                    for (int n = 0; n < pieces; n++)
                        verts[n] = Surface.Pull(sdf, Pos(i, j, k) + sum[n] / count[n] * step, step / 2);
                    list.Add((CellIdx(i, j, k), piece, verts));
                }
            slabs[j] = list;
        });
        var positions = new List<Vector3>();
        var slots = new List<(int Cell, byte[] Piece, int First)>();
        foreach (var slab in slabs)
            foreach (var (cell, piece, verts) in slab)
            {
                cellSlot[cell] = slots.Count;
                slots.Add((cell, piece, positions.Count));
                positions.AddRange(verts);
            }
        slabs = null!;
        // The vertex of cell (ci, cj, ck) on its piece of surface that crosses the grid edge from node (ni, nj, nk) along axis.
        int Vertex(int ci, int cj, int ck, int ni, int nj, int nk, int axis)
        {
            var slot = slots[cellSlot[CellIdx(ci, cj, ck)]];
            int start = (ni - ci) | ((nj - cj) << 1) | ((nk - ck) << 2);
            return slot.First + slot.Piece[EdgeOf[start, axis]];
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
                        AddQuad(quads, a, Vertex(i, j - 1, k - 1, i, j, k, 0), Vertex(i, j, k - 1, i, j, k, 0), Vertex(i, j, k, i, j, k, 0), Vertex(i, j - 1, k, i, j, k, 0));
                    if (j + 1 < ny && i > 0 && k > 0 && i < nx - 1 && k < nz - 1 && a != (f[Idx(i, j + 1, k)] < 0))
                        AddQuad(quads, a, Vertex(i - 1, j, k - 1, i, j, k, 1), Vertex(i - 1, j, k, i, j, k, 1), Vertex(i, j, k, i, j, k, 1), Vertex(i, j, k - 1, i, j, k, 1));
                    if (k + 1 < nz && i > 0 && j > 0 && i < nx - 1 && j < ny - 1 && a != (f[Idx(i, j, k + 1)] < 0))
                        AddQuad(quads, a, Vertex(i - 1, j - 1, k, i, j, k, 2), Vertex(i, j - 1, k, i, j, k, 2), Vertex(i, j, k, i, j, k, 2), Vertex(i - 1, j, k, i, j, k, 2));
                }
            quads.TrimExcess();
            quadSlabs[j] = quads;
        });

        var tris = new List<int>();
        var vertsAll = positions.ToArray();
        foreach (var quads in quadSlabs)
            for (int q = 0; q < quads.Count; q += 4)
            {
                int v0 = quads[q], v1 = quads[q + 1], v2 = quads[q + 2], v3 = quads[q + 3];
                // Split along the shorter diagonal.
                if (Vector3.DistanceSquared(vertsAll[v0], vertsAll[v2]) <= Vector3.DistanceSquared(vertsAll[v1], vertsAll[v3]))
                    tris.AddRange([v0, v1, v2, v0, v2, v3]);
                else
                    tris.AddRange([v0, v1, v3, v1, v2, v3]);
            }

        // Each vertex's mirror image across x = 0: the vertex of the mirrored cell on the mirrored piece.
        var mirror = new int[vertsAll.Length];
        foreach (var (cell, piece, first) in slots)
        {
            int i = cell % ncx, jk = cell / ncx;
            var image = slots[cellSlot[jk * ncx + (nx - 2 - i)]];
            for (int e = 0; e < 12; e++)
                if (piece[e] != NoPiece) mirror[first + piece[e]] = image.First + image.Piece[MirrorEdge[e]];
        }
        return (vertsAll, tris.ToArray(), mirror);
    }

    /// <summary>The skin as a closed mesh: a fine grid's surface net, simplified to at most <paramref name="maxTriangles"/>
    /// (flat skin in larger triangles, fingers, face and ears keep the fine ones), its vertices on the surface,
    /// the normals the distance function's gradient there, and exactly symmetric about x = 0.</summary>
    public static MeshData Build(Func<Vector3, float> sdf, Vector3 min, Vector3 max, float step, int maxTriangles, float maxEdge)
    {
        var (verts, tris, mirror) = Grid(sdf, min, max, step);
        Console.WriteLine($"grid: {verts.Length} vertices, {tris.Length / 3} triangles, {MeshCheck.BadEdges(tris)} bad edges");
        foreach (var v in MeshCheck.BadVertices(tris).Take(3)) Console.WriteLine($"  not closed at {verts[v]}");
        (verts, tris, mirror) = Simplifier.Simplify(verts, tris, mirror, maxTriangles, maxEdge);
        Console.WriteLine($"simplified: {verts.Length} vertices, {tris.Length / 3} triangles, {MeshCheck.BadEdges(tris)} bad edges");
        var normals = new Vector3[verts.Length];
        Parallel.For(0, verts.Length, v =>
        {
            if (verts[v].X < 0) return;
            verts[v] = Surface.Pull(sdf, verts[v], step);
            normals[v] = Surface.Normal(sdf, verts[v]);
        });
        for (int v = 0; v < verts.Length; v++)
            if (verts[v].X < 0)
            {
                var m = verts[mirror[v]];
                verts[v] = m with { X = -m.X };
                normals[v] = normals[mirror[v]] with { X = -normals[mirror[v]].X };
            }
        var mesh = new MeshData
        {
            Positions = new float[verts.Length * 3],
            Normals = new float[verts.Length * 3],
            Indices = Array.ConvertAll(tris, t => (uint)t),
        };
        for (int v = 0; v < verts.Length; v++)
        {
            mesh.Positions[3 * v] = verts[v].X; mesh.Positions[3 * v + 1] = verts[v].Y; mesh.Positions[3 * v + 2] = verts[v].Z;
            mesh.Normals[3 * v] = normals[v].X; mesh.Normals[3 * v + 1] = normals[v].Y; mesh.Normals[3 * v + 2] = normals[v].Z;
        }
        return mesh;
    }

    const byte NoPiece = 255;

    /// <summary>Which piece of surface each crossed edge of a cell belongs to (NoPiece for an uncrossed edge): edges
    /// joined by the surface's trace on a face are one piece; a face crossed on all four edges is read by the mean
    /// of its corners (the same in both cells that share it).</summary>
    static byte[] Pieces(ReadOnlySpan<float> c, Span<int> parent, out int pieces)
    {
        for (int e = 0; e < 12; e++) parent[e] = e;
        static int Find(Span<int> p, int e) { while (p[e] != e) e = p[e] = p[p[e]]; return e; }
        static bool Cut(ReadOnlySpan<float> c, int e) => (c[CellEdges[e].Item1] < 0) != (c[CellEdges[e].Item2] < 0);
        for (int face = 0; face < 6; face++)
        {
            int crossed = 0;
            for (int q = 0; q < 4; q++) if (Cut(c, FaceEdges[face, q])) crossed++;
            if (crossed == 2)
            {
                int first = -1;
                for (int q = 0; q < 4; q++)
                    if (Cut(c, FaceEdges[face, q]))
                    {
                        if (first < 0) first = FaceEdges[face, q];
                        else parent[Find(parent, FaceEdges[face, q])] = Find(parent, first);
                    }
            }
            else if (crossed == 4)
            {
                Span<float> v = [c[FaceCorners[face, 0]], c[FaceCorners[face, 1]], c[FaceCorners[face, 2]], c[FaceCorners[face, 3]]];
                v.Sort();
                bool centreInside = (v[0] + v[1]) + (v[2] + v[3]) < 0;
                // A corner on the other side from the centre is cut off alone: its two edges are one piece.
                for (int q = 0; q < 4; q++)
                    if ((c[FaceCorners[face, q]] < 0) != centreInside)
                        parent[Find(parent, FaceEdges[face, (q + 3) % 4])] = Find(parent, FaceEdges[face, q]);
            }
        }
        var piece = new byte[12];
        Span<int> rootPiece = stackalloc int[12];
        rootPiece.Fill(-1);
        pieces = 0;
        for (int e = 0; e < 12; e++)
        {
            if (!Cut(c, e)) { piece[e] = NoPiece; continue; }
            int r = Find(parent, e);
            if (rootPiece[r] < 0) rootPiece[r] = pieces++;
            piece[e] = (byte)rootPiece[r];
        }
        return piece;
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

    static int EdgeIndex(int a, int b) => Array.IndexOf(CellEdges, (Math.Min(a, b), Math.Max(a, b)));

    /// <summary>The cell edge that starts at a corner and runs along an axis.</summary>
    static readonly int[,] EdgeOf = MakeEdgeOf();
    static int[,] MakeEdgeOf()
    {
        var t = new int[8, 3];
        for (int n = 0; n < 8; n++)
            for (int a = 0; a < 3; a++)
                t[n, a] = (n >> a & 1) == 0 ? EdgeIndex(n, n | 1 << a) : -1;
        return t;
    }

    /// <summary>Each edge's image in the cell mirrored across x.</summary>
    static readonly int[] MirrorEdge = Enumerable.Range(0, 12).Select(e => EdgeIndex(CellEdges[e].Item1 ^ 1, CellEdges[e].Item2 ^ 1)).ToArray();

    /// <summary>The six faces' corners in order around the face, and the edge from each corner to the next.</summary>
    static readonly int[,] FaceCorners = new int[6, 4], FaceEdges = MakeFaces();
    static int[,] MakeFaces()
    {
        var edges = new int[6, 4];
        for (int axis = 0; axis < 3; axis++)
            for (int side = 0; side < 2; side++)
            {
                int face = 2 * axis + side, b1 = (axis + 1) % 3, b2 = (axis + 2) % 3;
                (int u, int v)[] around = [(0, 0), (1, 0), (1, 1), (0, 1)];
                for (int q = 0; q < 4; q++) FaceCorners[face, q] = side << axis | around[q].u << b1 | around[q].v << b2;
            }
        for (int face = 0; face < 6; face++)
            for (int q = 0; q < 4; q++) edges[face, q] = EdgeIndex(FaceCorners[face, q], FaceCorners[face, (q + 1) % 4]);
        return edges;
    }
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

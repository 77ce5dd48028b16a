// Simplifies a closed triangle mesh by edge collapses in order of quadric error: each vertex carries the
// squared distances to the planes of the triangles merged into it, so flat skin gives up its triangles first
// and the fingers, the face and the ears keep theirs. A collapse is refused where it would pinch the surface
// (the link condition), flip or crush a triangle, or make an edge longer than the limit, so the result stays
// closed and two-manifold. Collapses are made in mirrored pairs (the left one and its image on the right) and
// never touch the strip along x = 0, so the mesh stays exactly symmetric. Deterministic: one thread, and ties
// in the queue broken by vertex numbers.
using System.Numerics;

namespace Jingluo.Tools.BodyModel;

/// <summary>
/// Simplify works on copies of the vertex and triangle arrays and gives each vertex a list of its
/// triangles and a Quadric summed from their planes. Offer prices an edge and queues it with the
/// version numbers of both ends; the main loop takes the cheapest entry, drops it if stale, asks
/// CanCollapse about the edge and its image, and then runs Collapse on both. The local functions
/// share the position, triangle, quadric, version and removal arrays, so an entry is only a
/// proposal until it is checked against their current state. Survivors are renumbered at the end,
/// and MeshCheck tests such an index list by counting directed edges.
/// </summary>
public static class Simplifier
{
    /// <summary>A symmetric 4×4 error quadric: xᵀAx + 2bᵀx + c.</summary>
    struct Quadric
    {
        public double Axx, Axy, Axz, Ayy, Ayz, Azz, Bx, By, Bz, C;

        /// <summary>
        /// Expands w(n·p + d)², so n must be of unit length for the error to be a squared distance.
        /// With n = (0, 0, 1), d = -2 and w = 3, Azz = 3, Bz = -6 and C = 12; at z = 5 Error gives
        /// 75 - 60 + 12 = 27, which is 3 × 3².
        /// </summary>
        public static Quadric Plane(Vector3 n, double d, double w) => new()
        {
            Axx = w * n.X * n.X, Axy = w * n.X * n.Y, Axz = w * n.X * n.Z, Ayy = w * n.Y * n.Y, Ayz = w * n.Y * n.Z, Azz = w * n.Z * n.Z,
            Bx = w * d * n.X, By = w * d * n.Y, Bz = w * d * n.Z, C = w * d * d,
        };

        public static Quadric operator +(Quadric a, Quadric b) => new()
        {
            Axx = a.Axx + b.Axx, Axy = a.Axy + b.Axy, Axz = a.Axz + b.Axz, Ayy = a.Ayy + b.Ayy, Ayz = a.Ayz + b.Ayz, Azz = a.Azz + b.Azz,
            Bx = a.Bx + b.Bx, By = a.By + b.By, Bz = a.Bz + b.Bz, C = a.C + b.C,
        };

        public readonly double Error(Vector3 p)
        {
            double x = p.X, y = p.Y, z = p.Z;
            return Axx * x * x + 2 * Axy * x * y + 2 * Axz * x * z + Ayy * y * y + 2 * Ayz * y * z + Azz * z * z
                   + 2 * (Bx * x + By * y + Bz * z) + C;
        }

        /// <summary>The point of least error, or null where the planes do not pin one down.</summary>
        public readonly Vector3? Optimum()
        {
            // Solves Ax = -b by cofactors; A is symmetric, so six of them are enough.
            double c00 = Ayy * Azz - Ayz * Ayz, c01 = Axz * Ayz - Axy * Azz, c02 = Axy * Ayz - Axz * Ayy;
            double det = Axx * c00 + Axy * c01 + Axz * c02;
            double scale = Axx + Ayy + Azz;
            // The determinant grows with the cube of the weights, as does the cubed trace, so the
            // test does not depend on triangle size. Planes that are all nearly parallel, or all
            // parallel to one line, end here.
            if (Math.Abs(det) < 1e-6 * scale * scale * scale) return null;
            double c11 = Axx * Azz - Axz * Axz, c12 = Axy * Axz - Axx * Ayz, c22 = Axx * Ayy - Axy * Axy;
            double x = -(c00 * Bx + c01 * By + c02 * Bz) / det;
            double y = -(c01 * Bx + c11 * By + c12 * Bz) / det;
            double z = -(c02 * Bx + c12 * By + c22 * Bz) / det;
            return new Vector3((float)x, (float)y, (float)z);
        }
    }

    public static (Vector3[] Verts, int[] Tris, int[] Mirror) Simplify(Vector3[] verts, int[] tris, int[] mirror, int maxTriangles, float maxEdge)
    {
        int nv = verts.Length, nt = tris.Length / 3;
        var pos = (Vector3[])verts.Clone();
        var t = (int[])tris.Clone();
        var alive = new bool[nt];
        var around = new List<int>[nv];
        for (int v = 0; v < nv; v++) around[v] = new List<int>(7);
        var q = new Quadric[nv];
        for (int f = 0; f < nt; f++)
        {
            alive[f] = true;
            int a = t[3 * f], b = t[3 * f + 1], c = t[3 * f + 2];
            around[a].Add(f); around[b].Add(f); around[c].Add(f);
            var cross = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
            float len = cross.Length();
            // A triangle without area has no normal and adds no plane, but it stays in the mesh
            // and in the vertex lists.
            if (len < 1e-12f) continue;
            var n = cross / len;
            // The cross product is twice the triangle's area, so len / 2 weights each plane by
            // area.
            var plane = Quadric.Plane(n, -Vector3.Dot(n, pos[a]), len / 2);
            q[a] += plane; q[b] += plane; q[c] += plane;
        }
        var removed = new bool[nv];
        var version = new int[nv];
        // Vertices next to the other side of the body (the strip along x = 0) stay where they are.
        var locked = new bool[nv];
        for (int v = 0; v < nv; v++)
        {
            // Only edges with both ends unlocked are queued, so the queue holds edges of the x > 0
            // side and the other side changes only through mirror.
            locked[v] = pos[v].X <= 0 || mirror[v] == v;
            foreach (var f in around[v])
                for (int k = 0; k < 3; k++)
                    if (pos[t[3 * f + k]].X <= 0) locked[v] = true;
        }

        var queue = new PriorityQueue<(int U, int V, int VerU, int VerV, Vector3 To), (double Cost, int U, int V)>();
        void Offer(int u, int v)
        {
            if (locked[u] || locked[v] || removed[u] || removed[v]) return;
            if (Vector3.Distance(pos[u], pos[v]) > maxEdge) return;
            var qq = q[u] + q[v];
            var mid = (pos[u] + pos[v]) / 2;
            Vector3 to = mid; double cost = qq.Error(mid);
            // Nearly parallel planes can meet far away, so the optimum counts only within one edge
            // length of the midpoint; otherwise the midpoint or an end is used.
            if (qq.Optimum() is { } best && Vector3.Distance(best, mid) < Vector3.Distance(pos[u], pos[v]))
            { to = best; cost = qq.Error(best); }
            foreach (var end in new[] { pos[u], pos[v] })
            {
                double e = qq.Error(end);
                if (e < cost) { cost = e; to = end; }
            }
            // Rounding can make the error slightly negative, hence the clamp to zero. The versions
            // record the state this cost was worked out for.
            queue.Enqueue((u, v, version[u], version[v], to), (Math.Max(cost, 0), Math.Min(u, v), Math.Max(u, v)));
        }
        for (int f = 0; f < nt; f++)
            for (int k = 0; k < 3; k++)
            {
                int a = t[3 * f + k], b = t[3 * f + (k + 1) % 3];
                // On a closed, consistently wound mesh each edge occurs once in each direction, so
                // a < b offers it once.
                if (a < b) Offer(a, b);
            }

        var neighboursU = new HashSet<int>();
        var neighboursV = new HashSet<int>();
        void Neighbours(int v, HashSet<int> into)
        {
            into.Clear();
            foreach (var f in around[v])
                for (int k = 0; k < 3; k++)
                    if (t[3 * f + k] != v) into.Add(t[3 * f + k]);
        }

        bool CanCollapse(int u, int v, Vector3 to)
        {
            Neighbours(u, neighboursU);
            Neighbours(v, neighboursV);
            int shared = 0;
            foreach (var w in neighboursU) if (neighboursV.Contains(w)) shared++;
            // The two common neighbours are the far corners of the two triangles on the edge. A
            // third would leave sheets of the surface stuck together after the merge.
            if (shared != 2) return false;
            foreach (var (keep, gone) in new[] { (u, v), (v, u) })
                foreach (var f in around[keep])
                {
                    int a = t[3 * f], b = t[3 * f + 1], c = t[3 * f + 2];
                    // Triangles holding both ends vanish in the collapse, so only the others are
                    // tested.
                    if (a == gone || b == gone || c == gone) continue;
                    Vector3 pa = pos[a], pb = pos[b], pc = pos[c];
                    var before = Vector3.Cross(pb - pa, pc - pa);
                    if (a == keep) pa = to; else if (b == keep) pb = to; else pc = to;
                    var after = Vector3.Cross(pb - pa, pc - pa);
                    float area = after.Length();
                    // Here area is twice the real area. The dot product test refuses a normal that
                    // turns by more than 60 degrees.
                    if (area < 1e-9f || Vector3.Dot(before, after) < 0.5f * before.Length() * area) return false;
                    float l2 = (pb - pa).LengthSquared() + (pc - pb).LengthSquared() + (pa - pc).LengthSquared();
                    // This shape measure is 1 for an equilateral triangle and nears 0 for a
                    // sliver. A right triangle with legs 1 and 10 scores about 0.17 and passes;
                    // legs 1 and 20 score about 0.09 and are refused.
                    if (2 * MathF.Sqrt(3) * area / l2 < 0.12f) return false;
                    if (MathF.Max((pb - pa).LengthSquared(), MathF.Max((pc - pb).LengthSquared(), (pa - pc).LengthSquared())) > maxEdge * maxEdge)
                        return false;
                }
            return true;
        }

        // Merges v into u, which keeps its number. Call it only after CanCollapse, since it checks
        // nothing itself.
        void Collapse(int u, int v, Vector3 to)
        {
            pos[u] = to;
            q[u] += q[v];
            foreach (var f in around[v])
            {
                if (!alive[f]) continue;
                bool hasU = t[3 * f] == u || t[3 * f + 1] == u || t[3 * f + 2] == u;
                if (hasU)
                {
                    alive[f] = false;
                    // The list of v is being enumerated, so it is left alone here and cleared
                    // after the loop.
                    for (int k = 0; k < 3; k++) if (t[3 * f + k] != v) around[t[3 * f + k]].Remove(f);
                }
                else
                {
                    for (int k = 0; k < 3; k++) if (t[3 * f + k] == v) t[3 * f + k] = u;
                    around[u].Add(f);
                }
            }
            around[v].Clear();
            removed[v] = true;
            // Makes queued entries for edges at u stale; those at v are dropped through removed.
            version[u]++;
        }

        int count = nt;
        var fresh = new List<int>();
        // The queue can run dry first, so the result may keep more than maxTriangles.
        while (count > maxTriangles && queue.TryDequeue(out var e, out _))
        {
            int u = e.U, v = e.V;
            if (removed[u] || removed[v] || version[u] != e.VerU || version[v] != e.VerV) continue;
            int mu = mirror[u], mv = mirror[v];
            var image = e.To with { X = -e.To.X };
            // Both sides are checked before either changes, so a pair is made whole or not at all.
            // A refused edge returns to the queue only after a collapse into one of its ends.
            if (!CanCollapse(u, v, e.To) || !CanCollapse(mu, mv, image)) continue;
            Collapse(u, v, e.To);
            Collapse(mu, mv, image);
            // Each collapse removes the two triangles on its edge, so a pair removes four: with a
            // limit of 16,000, a count of 16,002 goes to 15,998.
            count -= 4;
            Neighbours(u, neighboursU);
            // A hash set promises no order, so sorting keeps the offers in a fixed sequence.
            fresh.Clear(); fresh.AddRange(neighboursU); fresh.Sort();
            foreach (var w in fresh) Offer(u, w);
        }

        // Renumber what is left, in the original order.
        var newIndex = new int[nv];
        var outVerts = new List<Vector3>();
        for (int v = 0; v < nv; v++)
        {
            // No living triangle refers to a removed vertex, so -1 never reaches the output. If
            // vertex 1 of four is gone, the indices become 0, -1, 1, 2.
            newIndex[v] = removed[v] ? -1 : outVerts.Count;
            if (!removed[v]) outVerts.Add(pos[v]);
        }
        var outTris = new List<int>(count * 3);
        for (int f = 0; f < nt; f++)
            if (alive[f])
                for (int k = 0; k < 3; k++) outTris.Add(newIndex[t[3 * f + k]]);
        var outMirror = new int[outVerts.Count];
        // Pairs are merged as u with v and mirror[u] with mirror[v], so a survivor's image
        // survives too.
        for (int v = 0; v < nv; v++)
            if (!removed[v]) outMirror[newIndex[v]] = newIndex[mirror[v]];
        return (outVerts.ToArray(), outTris.ToArray(), outMirror);
    }
}

public static class MeshCheck
{
    /// <summary>Directed edges that occur more than once or lack their reverse: none on a closed, consistently wound two-manifold.</summary>
    public static int BadEdges(int[] tris)
    {
        var count = new Dictionary<(int, int), int>();
        for (int f = 0; f < tris.Length / 3; f++)
            for (int k = 0; k < 3; k++)
            {
                var e = (tris[3 * f + k], tris[3 * f + (k + 1) % 3]);
                count[e] = count.GetValueOrDefault(e) + 1;
            }
        // Triangle (0, 1, 2) alone gives three bad edges, as no reverse exists; adding (0, 2, 1)
        // supplies them and gives none.
        return count.Count(kv => kv.Value != 1 || !count.ContainsKey((kv.Key.Item2, kv.Key.Item1)));
    }

    /// <summary>
    /// Gives the start vertex of each bad directed edge, so a vertex can appear more than once.
    /// </summary>
    public static IEnumerable<int> BadVertices(int[] tris)
    {
        var count = new Dictionary<(int, int), int>();
        for (int f = 0; f < tris.Length / 3; f++)
            for (int k = 0; k < 3; k++)
            {
                var e = (tris[3 * f + k], tris[3 * f + (k + 1) % 3]);
                count[e] = count.GetValueOrDefault(e) + 1;
            }
        return count.Where(kv => kv.Value != 1 || !count.ContainsKey((kv.Key.Item2, kv.Key.Item1))).Select(kv => kv.Key.Item1);
    }
}

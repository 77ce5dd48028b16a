// Bounding-volume tree over a mesh's triangles, in the mesh's own space, for ray casts against meshes
// of a hundred thousand triangles. Built once per mesh version and shared by every collider of that mesh.
// A large mesh's tree is built on a worker thread from the mesh's positions and a copy of its triangles (the first hover over the
// body would otherwise stall a frame for a fifth of a second); until it is ready, ray casts test the
// mesh's triangles one by one, which gives the same hits.
using System.Runtime.CompilerServices;

namespace Jingluo.Engine;

internal sealed class TriangleTree
{
    const int LeafSize = 8;

    // Node i: box, then either children (left = i + 1, right = Second[i]) or a run of triangles.
    float[] boxes = Array.Empty<float>(); // 6 per node: min xyz, max xyz
    int[] second = Array.Empty<int>();
    int[] first = Array.Empty<int>();
    int[] count = Array.Empty<int>();     // > 0 for leaves
    int nodeCount;

    // The mesh's positions (its array, shared) and, in tree order, each triangle's three corners and its index in the mesh.
    // Leaves of eight and corners by index keep the tree at about a third of the mesh's own size.
    readonly Vector3[] positions;
    readonly int[] corners;   // 3 per triangle
    readonly int[] triangleIds;

    public int TriangleCount => triangleIds.Length;

    /// <summary>Meshes with more triangles than this get their tree built in the background.</summary>
    public const int BackgroundBuildTriangles = 4096;

    sealed class Slot { public int version = -1; public Task<TriangleTree>? tree; }
    static readonly ConditionalWeakTable<Mesh, Slot> slots = new();

    readonly int meshVersion;

    /// <summary>The tree of the mesh's current contents, built on first use after each edit (waiting for a
    /// background build that is under way).</summary>
    public static TriangleTree For(Mesh mesh) => Start(mesh).Result;

    /// <summary>The tree when it is ready; else null, with its build started.</summary>
    public static TriangleTree? Ready(Mesh mesh)
    {
        var task = Start(mesh);
        return task.IsCompletedSuccessfully ? task.Result : null;
    }

    /// <summary>Starts building the mesh's tree now, so it is ready before the first ray needs it.</summary>
    public static void Prepare(Mesh mesh) => Start(mesh);

    static Task<TriangleTree> Start(Mesh mesh)
    {
        lock (slots)
        {
            var slot = slots.GetOrCreateValue(mesh);
            if (slot.tree != null && slot.version == mesh.version) return slot.tree;
            int version = mesh.version;
            // The mesh's own positions: an edit replaces the array, never writes into it, so the tree may keep
            // it. The triangles are copied, since the tree reorders them.
            var v = mesh.VertexArray;
            var t = mesh.TriangleSpan;
            if (t.Length / 3 <= BackgroundBuildTriangles) slot.tree = Task.FromResult(new TriangleTree(v, t.ToArray(), version));
            else slot.tree = BuildInBackground(v, t.ToArray(), version);
            slot.version = version;
            return slot.tree;
        }
    }

    // Data the main thread's edits cannot reach (they replace the mesh's arrays). In a method of its own:
    // a lambda's captures in Start would be allocated on every call, the common one that finds its tree.
    static Task<TriangleTree> BuildInBackground(Vector3[] vertices, int[] triangles, int version)
        => Task.Run(() => new TriangleTree(vertices, triangles, version));

    /// <summary>The same ray test as <see cref="Raycast"/>, over every triangle of the mesh data (no tree).</summary>
    public static int RaycastEvery(ReadOnlySpan<Vector3> verts, ReadOnlySpan<int> tris, Vector3 o, Vector3 d, float maxT,
        out float tHit, out float u, out float v)
    {
        tHit = maxT;
        u = v = 0f;
        int hit = -1;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            if (HitCorners(verts[tris[i]], verts[tris[i + 1]], verts[tris[i + 2]], o, d, tHit, out float t, out float bu, out float bv))
            { tHit = t; u = bu; v = bv; hit = i / 3; }
        }
        return hit;
    }

    // Takes the arrays over: the triangles' array ends up holding the corners in tree order.
    TriangleTree(Vector3[] v, int[] t, int version)
    {
        meshVersion = version;
        positions = v;
        int n = t.Length / 3;
        var ids = new int[n];
        var centroids = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            ids[i] = i;
            centroids[i] = (v[t[3 * i]] + v[t[3 * i + 1]] + v[t[3 * i + 2]]) / 3f;
        }
        // Splits at the middle leave many leaves short of eight: the body's tree has about 2.8 nodes per eight
        // triangles. Room for three grows no array while the body's tree is built.
        int maxNodes = System.Math.Max(1, 3 * (n / LeafSize + 1));
        boxes = new float[maxNodes * 6];
        second = new int[maxNodes];
        first = new int[maxNodes];
        count = new int[maxNodes];
        if (n > 0) Build(ids, 0, n, v, t, centroids);
        else nodeCount = 0;
        // The node arrays grow by doubling where that was not room enough; a tree with much room left keeps only its nodes.
        if (nodeCount < second.Length - second.Length / 8)
        {
            Array.Resize(ref boxes, nodeCount * 6);
            Array.Resize(ref second, nodeCount);
            Array.Resize(ref first, nodeCount);
            Array.Resize(ref count, nodeCount);
        }

        triangleIds = ids;
        corners = t.Length == 3 * n ? t : t[..(3 * n)];
        InTreeOrder(corners, ids);
    }

    // Moves each triangle's corners to its place in the tree (position p gets triangle ids[p]), in place:
    // every cycle of the permutation is walked once.
    static void InTreeOrder(int[] tris, int[] ids)
    {
        int n = ids.Length;
        var done = new bool[n];
        for (int start = 0; start < n; start++)
        {
            if (done[start]) continue;
            int a0 = tris[3 * start], a1 = tris[3 * start + 1], a2 = tris[3 * start + 2];
            int p = start;
            while (true)
            {
                done[p] = true;
                int from = ids[p];
                if (from == start) { tris[3 * p] = a0; tris[3 * p + 1] = a1; tris[3 * p + 2] = a2; break; }
                tris[3 * p] = tris[3 * from]; tris[3 * p + 1] = tris[3 * from + 1]; tris[3 * p + 2] = tris[3 * from + 2];
                p = from;
            }
        }
    }

    int NewNode()
    {
        int i = nodeCount++;
        if (i >= second.Length)
        {
            int size = second.Length * 2;
            Array.Resize(ref boxes, size * 6);
            Array.Resize(ref second, size);
            Array.Resize(ref first, size);
            Array.Resize(ref count, size);
        }
        return i;
    }

    // Splits at the middle of the longest axis of the centroids, or at the median when that leaves one side
    // empty. The left child always directly follows its parent.
    int Build(int[] ids, int start, int end, Vector3[] v, int[] t, Vector3[] centroids)
    {
        int node = NewNode();
        Vector3 bmin = v[t[3 * ids[start]]], bmax = bmin, cmin = centroids[ids[start]], cmax = cmin;
        for (int i = start; i < end; i++)
        {
            int id = ids[i];
            for (int k = 0; k < 3; k++) { Vector3 p = v[t[3 * id + k]]; bmin = Vector3.Min(bmin, p); bmax = Vector3.Max(bmax, p); }
            cmin = Vector3.Min(cmin, centroids[id]); cmax = Vector3.Max(cmax, centroids[id]);
        }
        int b = node * 6;
        boxes[b] = bmin.x; boxes[b + 1] = bmin.y; boxes[b + 2] = bmin.z;
        boxes[b + 3] = bmax.x; boxes[b + 4] = bmax.y; boxes[b + 5] = bmax.z;

        int n = end - start;
        Vector3 extent = cmax - cmin;
        if (n <= LeafSize || extent.sqrMagnitude <= 0f)
        {
            first[node] = start;
            count[node] = n;
            return node;
        }
        int axis = extent.x >= extent.y && extent.x >= extent.z ? 0 : extent.y >= extent.z ? 1 : 2;
        float split = (cmin[axis] + cmax[axis]) * 0.5f;
        int mid = start;
        for (int i = start; i < end; i++)
        {
            if (centroids[ids[i]][axis] < split) { (ids[i], ids[mid]) = (ids[mid], ids[i]); mid++; }
        }
        if (mid == start || mid == end)
        {
            mid = start + n / 2;
            SortAlong(ids, start, n, centroids, axis);
        }
        count[node] = 0;
        Build(ids, start, mid, v, t, centroids);
        // Build may grow the arrays, so the right child's index is stored only after it returns.
        int right = Build(ids, mid, end, v, t, centroids);
        second[node] = right;
        return node;
    }

    // Its own method: the comparer's captures would otherwise be allocated at every node of the build.
    static void SortAlong(int[] ids, int start, int n, Vector3[] centroids, int axis)
        => Array.Sort(ids, start, n, Comparer<int>.Create((p, q) => centroids[p][axis].CompareTo(centroids[q][axis])));

    /// <summary>
    /// Nearest front-facing triangle along o + t·d with 0 ≤ t ≤ maxT (d need not be unit length: t is in its
    /// units). Back faces (facing along d) are not hit. Returns the triangle's index in the mesh, or −1.
    /// </summary>
    public int Raycast(Vector3 o, Vector3 d, float maxT, out float tHit, out float u, out float v)
    {
        tHit = maxT;
        u = v = 0f;
        if (nodeCount == 0) return -1;
        int hitTri = -1;
        float ix = 1f / d.x, iy = 1f / d.y, iz = 1f / d.z;
        Span<int> stack = stackalloc int[64];
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            int node = stack[--sp];
            if (!HitBox(node, o, ix, iy, iz, tHit, out _)) continue;
            int c = count[node];
            if (c > 0)
            {
                int startTri = first[node];
                for (int i = startTri; i < startTri + c; i++)
                {
                    if (HitTriangle(i, o, d, tHit, out float t, out float bu, out float bv))
                    {
                        tHit = t; u = bu; v = bv;
                        hitTri = triangleIds[i];
                    }
                }
                continue;
            }
            int left = node + 1, right = second[node];
            bool hl = HitBox(left, o, ix, iy, iz, tHit, out float tl);
            bool hr = HitBox(right, o, ix, iy, iz, tHit, out float tr);
            if (sp + 2 > stack.Length) { var bigger = new int[stack.Length * 2]; stack.CopyTo(bigger); stack = bigger; }
            // Push the farther child first so the nearer one is searched first and shrinks tHit sooner.
            if (hl && hr)
            {
                if (tl <= tr) { stack[sp++] = right; stack[sp++] = left; }
                else { stack[sp++] = left; stack[sp++] = right; }
            }
            else if (hl) stack[sp++] = left;
            else if (hr) stack[sp++] = right;
        }
        return hitTri;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    bool HitBox(int node, Vector3 o, float ix, float iy, float iz, float maxT, out float tEnter)
    {
        int b = node * 6;
        float t1 = (boxes[b] - o.x) * ix, t2 = (boxes[b + 3] - o.x) * ix;
        float tmin = MathF.Min(t1, t2), tmax = MathF.Max(t1, t2);
        t1 = (boxes[b + 1] - o.y) * iy; t2 = (boxes[b + 4] - o.y) * iy;
        tmin = MaxNum(tmin, MathF.Min(t1, t2)); tmax = MinNum(tmax, MathF.Max(t1, t2));
        t1 = (boxes[b + 2] - o.z) * iz; t2 = (boxes[b + 5] - o.z) * iz;
        tmin = MaxNum(tmin, MathF.Min(t1, t2)); tmax = MinNum(tmax, MathF.Max(t1, t2));
        tEnter = tmin;
        return tmax >= MathF.Max(tmin, 0f) && tmin <= maxT;
    }

    // NaN (0 · ∞ for a ray in a box face's plane) must not decide the test: keep the other operand.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float MaxNum(float a, float b) => b > a || float.IsNaN(a) ? b : a;
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float MinNum(float a, float b) => b < a || float.IsNaN(a) ? b : a;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    bool HitTriangle(int i, Vector3 o, Vector3 d, float maxT, out float t, out float u, out float v)
        => HitCorners(positions[corners[3 * i]], positions[corners[3 * i + 1]], positions[corners[3 * i + 2]], o, d, maxT, out t, out u, out v);

    // One-sided Möller–Trumbore: front faces wind clockwise, so their normal (b − a) × (c − a) faces the ray.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool HitCorners(Vector3 pa, Vector3 pb, Vector3 pc, Vector3 o, Vector3 d, float maxT, out float t, out float u, out float v)
    {
        float ax = pa.x, ay = pa.y, az = pa.z;
        float e1x = pb.x - ax, e1y = pb.y - ay, e1z = pb.z - az;
        float e2x = pc.x - ax, e2y = pc.y - ay, e2z = pc.z - az;
        // p = d × e2, det = e1 · p
        float px = d.y * e2z - d.z * e2y, py = d.z * e2x - d.x * e2z, pz = d.x * e2y - d.y * e2x;
        float det = e1x * px + e1y * py + e1z * pz;
        t = u = v = 0f;
        // det = −d · (e1 × e2): positive when the face normal points against the ray (a front face).
        if (!(det > 1e-12f)) return false;
        float inv = 1f / det;
        float sx = o.x - ax, sy = o.y - ay, sz = o.z - az;
        u = (sx * px + sy * py + sz * pz) * inv;
        if (u < 0f || u > 1f) return false;
        float qx = sy * e1z - sz * e1y, qy = sz * e1x - sx * e1z, qz = sx * e1y - sy * e1x;
        v = (d.x * qx + d.y * qy + d.z * qz) * inv;
        if (v < 0f || u + v > 1f) return false;
        t = (e2x * qx + e2y * qy + e2z * qz) * inv;
        return t >= 0f && t <= maxT;
    }
}

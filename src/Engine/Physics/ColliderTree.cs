// A bounding-volume tree over the world boxes of the live colliders, so a ray cast visits the few colliders
// near the ray instead of every one: tens of thousands of parts cost a hover cast about as much as a few.
// Built again when colliders join or leave; a collider whose box may have changed (its object or an
// ancestor moved, its shape was edited, its mesh was edited or swapped) is marked and its leaf and the
// nodes above it are refitted before the next cast. Node boxes are a little larger than what they hold,
// so a ray that grazes a collider's box is never turned away above it. The shape tests themselves are the
// colliders' own, with the same filters as a test of every collider: the answers are the same.
namespace Jingluo.Engine;

internal sealed class ColliderTree
{
    const int LeafSize = 4;

    // Colliders by slot (their place in the registry's list when the tree was built) and their boxes.
    Collider[] slots = [];
    Vector3[] itemMin = [], itemMax = [], centre = [];
    int[] leafOf = [];
    // Node i: box; leaves hold count > 0 slots from order[first..]; inner nodes have children i + 1 and right[i].
    Vector3[] nodeMin = [], nodeMax = [];
    int[] right = [], first = [], count = [], parent = [], order = [];
    float[] keys = [];
    int nodeCount, itemCount;

    int builtVersion = -1;
    int refitsSinceBuild;
    readonly List<Collider> moved = new();
    // Mesh colliders and the mesh (and its version) their box was taken from: checked before every cast.
    readonly List<(MeshCollider collider, Mesh? mesh, int version)> meshes = new();
    readonly int[] stack = new int[128];

    /// <summary>Marks the collider's box as possibly changed; it is measured again before the next cast.</summary>
    public void MarkMoved(Collider c)
    {
        if (c.treeSlot < 0 || c.treeMoved) return;
        c.treeMoved = true;
        moved.Add(c);
    }

    /// <summary>Brings the tree up to date with the registry's colliders.</summary>
    public void Refresh(List<Collider> colliders, int version)
    {
        if (version != builtVersion) { Build(colliders, version); return; }
        for (int i = 0; i < meshes.Count; i++)
        {
            var (c, mesh, v) = meshes[i];
            Mesh? now = c.sharedMesh;
            int nowVersion = now?.version ?? 0;
            if (ReferenceEquals(now, mesh) && nowVersion == v) continue;
            meshes[i] = (c, now, nowVersion);
            MarkMoved(c);
        }
        if (moved.Count == 0) return;
        refitsSinceBuild += moved.Count;
        // Many moved (the model turned as a whole): one pass over everything; after much movement, a new tree.
        if (refitsSinceBuild > 4 * itemCount + 64) Build(colliders, version);
        else if (moved.Count > itemCount / 8) RefitAll();
        else
        {
            foreach (var c in moved)
            {
                c.treeMoved = false;
                if (c.treeSlot < 0 || c.treeSlot >= itemCount || !ReferenceEquals(slots[c.treeSlot], c)) continue;
                Measure(c.treeSlot);
                for (int n = leafOf[c.treeSlot]; n >= 0; n = parent[n]) FitNode(n);
            }
            moved.Clear();
        }
    }

    /// <summary>The nearest hit that passes the filters (the later collider of two at the same distance).</summary>
    public bool Nearest(Ray ray, float maxDistance, Func<Collider, Ray, float, bool> candidate, out RaycastHit hit)
    {
        hit = default;
        if (nodeCount == 0) return false;
        float limit = maxDistance;
        int bestSlot = -1;
        Vector3 o = ray.origin, inv = Inverse(ray.direction);
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            int node = stack[--sp];
            if (!HitNode(node, o, inv, limit, out _)) continue;
            if (count[node] > 0)
            {
                for (int k = first[node]; k < first[node] + count[node]; k++) Try(order[k], ray, candidate, ref limit, ref hit, ref bestSlot);
                continue;
            }
            int l = node + 1, r = right[node];
            bool hl = HitNode(l, o, inv, limit, out float tl), hr = HitNode(r, o, inv, limit, out float tr);
            if (sp + 2 > stack.Length) { Overflow(ray, limit, candidate, ref hit, ref bestSlot); return bestSlot >= 0; }
            // The nearer child last, so it is searched first and shortens the ray sooner.
            if (hl && hr) { if (tl <= tr) { stack[sp++] = r; stack[sp++] = l; } else { stack[sp++] = l; stack[sp++] = r; } }
            else if (hl) stack[sp++] = l;
            else if (hr) stack[sp++] = r;
        }
        return bestSlot >= 0;
    }

    // A tree deeper than the stack (it cannot be, but should it be): every collider, as without a tree.
    void Overflow(Ray ray, float limit, Func<Collider, Ray, float, bool> candidate, ref RaycastHit hit, ref int bestSlot)
    {
        for (int slot = 0; slot < itemCount; slot++) Try(slot, ray, candidate, ref limit, ref hit, ref bestSlot);
    }

    // The collider's hit replaces the best so far when nearer, or as near and later in the list.
    void Try(int slot, Ray ray, Func<Collider, Ray, float, bool> candidate, ref float limit, ref RaycastHit hit, ref int bestSlot)
    {
        Collider c = slots[slot];
        if (!candidate(c, ray, limit) || !c.Raycast(ray, out var h, limit) || h.distance > limit) return;
        if (h.distance == limit && slot < bestSlot) return;
        hit = h;
        limit = h.distance;
        bestSlot = slot;
    }

    /// <summary>Every hit that passes the filters, appended with its collider's slot.</summary>
    public void All(Ray ray, float maxDistance, Func<Collider, Ray, float, bool> candidate, List<(RaycastHit hit, int slot)> into)
    {
        if (nodeCount == 0) return;
        Vector3 o = ray.origin, inv = Inverse(ray.direction);
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            int node = stack[--sp];
            if (!HitNode(node, o, inv, maxDistance, out _)) continue;
            if (count[node] > 0)
            {
                for (int k = first[node]; k < first[node] + count[node]; k++)
                {
                    Collider c = slots[order[k]];
                    if (candidate(c, ray, maxDistance) && c.Raycast(ray, out var h, maxDistance)) into.Add((h, order[k]));
                }
                continue;
            }
            if (sp + 2 > stack.Length)
            {
                into.Clear();
                for (int slot = 0; slot < itemCount; slot++)
                    if (candidate(slots[slot], ray, maxDistance) && slots[slot].Raycast(ray, out var h, maxDistance)) into.Add((h, slot));
                return;
            }
            stack[sp++] = right[node];
            stack[sp++] = node + 1;
        }
    }

    static Vector3 Inverse(Vector3 d) => new(1f / d.x, 1f / d.y, 1f / d.z);

    bool HitNode(int node, Vector3 o, Vector3 inv, float maxT, out float tEnter)
    {
        Vector3 mn = nodeMin[node], mx = nodeMax[node];
        float t1 = (mn.x - o.x) * inv.x, t2 = (mx.x - o.x) * inv.x;
        float tmin = MathF.Min(t1, t2), tmax = MathF.Max(t1, t2);
        t1 = (mn.y - o.y) * inv.y; t2 = (mx.y - o.y) * inv.y;
        tmin = MaxNum(tmin, MathF.Min(t1, t2)); tmax = MinNum(tmax, MathF.Max(t1, t2));
        t1 = (mn.z - o.z) * inv.z; t2 = (mx.z - o.z) * inv.z;
        tmin = MaxNum(tmin, MathF.Min(t1, t2)); tmax = MinNum(tmax, MathF.Max(t1, t2));
        // NaN (a ray in a face's plane: 0 · ∞) decides nothing, so the node is kept.
        if (float.IsNaN(tmin)) tmin = 0f;
        if (float.IsNaN(tmax)) tmax = float.PositiveInfinity;
        tEnter = MathF.Max(tmin, 0f);
        return tmax >= tEnter && tmin <= maxT;
    }

    static float MaxNum(float a, float b) => b > a || float.IsNaN(a) ? b : a;
    static float MinNum(float a, float b) => b < a || float.IsNaN(a) ? b : a;

    // ---- building and refitting ------------------------------------------------------------------

    void Build(List<Collider> colliders, int version)
    {
        builtVersion = version;
        refitsSinceBuild = 0;
        foreach (var c in moved) c.treeMoved = false;
        moved.Clear();
        foreach (var c in slots) if (c != null) c.treeSlot = -1;
        int n = itemCount = colliders.Count;
        if (slots.Length < n)
        {
            int cap = Math.Max(n, slots.Length * 2);
            slots = new Collider[cap];
            itemMin = new Vector3[cap]; itemMax = new Vector3[cap]; centre = new Vector3[cap];
            leafOf = new int[cap]; order = new int[cap]; keys = new float[cap];
            // Halving leaves at least two colliders in a leaf, so there are fewer nodes than colliders (plus one).
            int nodes = cap + 2;
            nodeMin = new Vector3[nodes]; nodeMax = new Vector3[nodes];
            right = new int[nodes]; first = new int[nodes]; count = new int[nodes]; parent = new int[nodes];
        }
        else Array.Clear(slots, n, slots.Length - n);
        meshes.Clear();
        for (int i = 0; i < n; i++)
        {
            Collider c = colliders[i];
            slots[i] = c;
            c.treeSlot = i;
            c.treeMoved = false;
            order[i] = i;
            if (c is MeshCollider mc) { Mesh? m = mc.sharedMesh; meshes.Add((mc, m, m?.version ?? 0)); }
            Measure(i);
        }
        nodeCount = 0;
        if (n > 0) BuildNode(0, n, -1);
    }

    void Measure(int slot)
    {
        Bounds b = slots[slot].bounds;
        Vector3 mn = b.min, mx = b.max;
        // A box that is not a number anywhere is made to hold everything: it is never turned away.
        if (!float.IsFinite(mn.x + mn.y + mn.z + mx.x + mx.y + mx.z))
        {
            mn = new Vector3(float.MinValue, float.MinValue, float.MinValue);
            mx = new Vector3(float.MaxValue, float.MaxValue, float.MaxValue);
        }
        itemMin[slot] = mn;
        itemMax[slot] = mx;
        centre[slot] = (mn + mx) * 0.5f;
    }

    int BuildNode(int start, int end, int up)
    {
        int node = nodeCount++;
        parent[node] = up;
        int n = end - start;
        Vector3 cmin = new(float.MaxValue, float.MaxValue, float.MaxValue), cmax = new(float.MinValue, float.MinValue, float.MinValue);
        for (int k = start; k < end; k++) { cmin = Vector3.Min(cmin, centre[order[k]]); cmax = Vector3.Max(cmax, centre[order[k]]); }
        Vector3 extent = cmax - cmin;
        if (n <= LeafSize || !(extent.x > 0 || extent.y > 0 || extent.z > 0))
        {
            first[node] = start;
            count[node] = n;
            for (int k = start; k < end; k++) leafOf[order[k]] = node;
            FitNode(node);
            return node;
        }
        count[node] = 0;
        int axis = extent.x >= extent.y && extent.x >= extent.z ? 0 : extent.y >= extent.z ? 1 : 2;
        // Halves by count along the longest axis of the centres: sorted by the centre there, no allocation.
        for (int k = start; k < end; k++) keys[k] = centre[order[k]][axis];
        Array.Sort(keys, order, start, n);
        int mid = start + n / 2;
        BuildNode(start, mid, node);
        right[node] = BuildNode(mid, end, node);
        FitNode(node);
        return node;
    }

    void FitNode(int node)
    {
        Vector3 mn, mx;
        if (count[node] > 0)
        {
            mn = new Vector3(float.MaxValue, float.MaxValue, float.MaxValue);
            mx = new Vector3(float.MinValue, float.MinValue, float.MinValue);
            for (int k = first[node]; k < first[node] + count[node]; k++)
            {
                mn = Vector3.Min(mn, itemMin[order[k]]);
                mx = Vector3.Max(mx, itemMax[order[k]]);
            }
            // A little larger than what it holds: rounding in the node's test never turns a grazing ray away.
            Vector3 pad = (mx - mn) * 1e-4f + Vector3.Scale(Abs(mn) + Abs(mx), new Vector3(1e-6f, 1e-6f, 1e-6f)) + new Vector3(1e-4f, 1e-4f, 1e-4f);
            mn -= pad;
            mx += pad;
        }
        else
        {
            int l = node + 1, r = right[node];
            mn = Vector3.Min(nodeMin[l], nodeMin[r]);
            mx = Vector3.Max(nodeMax[l], nodeMax[r]);
        }
        nodeMin[node] = mn;
        nodeMax[node] = mx;
    }

    static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.x), MathF.Abs(v.y), MathF.Abs(v.z));

    void RefitAll()
    {
        foreach (var c in moved) c.treeMoved = false;
        moved.Clear();
        for (int i = 0; i < itemCount; i++) Measure(i);
        // Children come after their parent: from the last node back, every child is fitted before its parent.
        for (int node = nodeCount - 1; node >= 0; node--) FitNode(node);
    }
}

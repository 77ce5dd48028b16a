/*
 * Compares the physics ray casts with a plain loop over the registered colliders, on a scene that
 * keeps changing. Make builds the random colliders, Edit changes them between rounds, and
 * EveryCollider gives the answer both the list cast and the single cast must match. A second test
 * checks that repeated casts allocate no memory. Each test needs its HeadlessHost before any
 * object is made, and seeds the shared Random so that a failure can be repeated.
 */
namespace Jingluo.Engine.Tests.Physics;

// Ray casts go through a tree over the colliders' boxes: on a random table of colliders, edited between
// rounds the ways a scene edits them, they must answer exactly as a test of every collider does.
public class ColliderTreeTests
{
    // The reference: every live collider in the registry's order, the same filters, nearest first (the later
    // collider of two at one distance for the single hit, the earlier first in the list).
    static List<RaycastHit> EveryCollider(Ray ray, float maxDistance, int mask, bool triggers)
    {
        // The registry index is kept with each hit so that hits at equal distance can be put in
        // registry order.
        var hits = new List<(RaycastHit hit, int order)>();
        var colliders = EngineContext.Current.Service<ColliderRegistry>().Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsDestroyed || !c.isActiveAndEnabled || (mask & (1 << c.gameObject.layer)) == 0 || (c.isTrigger && !triggers)) continue;
            // No hit can lie nearer than the point where the ray enters the box, so an entry
            // beyond maxDistance rules the collider out.
            if (!c.bounds.IntersectRay(ray, out float entry) || entry > maxDistance) continue;
            if (c.Raycast(ray, out var h, maxDistance)) hits.Add((h, i));
        }
        return hits.OrderBy(h => h.hit.distance).ThenBy(h => h.order).Select(h => h.hit).ToList();
    }

    /// <summary>
    /// Many colliders share these two meshes, so they are swapped but never edited in place; that
    /// is left to a separate mesh.
    /// </summary>
    static readonly Mesh[] Meshes = { MeshPrimitives.Box(2f), MeshPrimitives.Sphere(1.5f, 8, 6) };

    /// <summary>
    /// Takes kind 0 to 3 and draws the rest from Random, so adding, removing or reordering a draw
    /// changes every scene that follows from the same seed.
    /// </summary>
    static Collider Make(int kind, Transform parent)
    {
        var go = new GameObject("c") { layer = Random.Range(0, 3) };
        // With false the local values are kept, so the position set next is relative to the group.
        go.transform.SetParent(parent, false);
        go.transform.localPosition = Random.insideUnitSphere * 40f;
        go.transform.localRotation = Random.rotation;
        Collider c = kind switch
        {
            0 => go.AddComponent<SphereCollider>(),
            1 => go.AddComponent<BoxCollider>(),
            2 => go.AddComponent<CapsuleCollider>(),
            _ => go.AddComponent<MeshCollider>(),
        };
        // The mesh goes to a MeshFilter on the same object, not to the collider, so a later swap
        // there changes the shape without a call to the collider.
        if (c is MeshCollider) go.AddComponent<MeshFilter>().sharedMesh = Meshes[Random.Range(0, 2)];
        if (c is SphereCollider s) s.radius = Random.Range(0.3f, 4f);
        if (c is BoxCollider b) b.size = new Vector3(Random.Range(0.5f, 6f), Random.Range(0.5f, 6f), Random.Range(0.5f, 6f));
        if (c is CapsuleCollider k) { k.radius = Random.Range(0.3f, 2f); k.height = Random.Range(1f, 8f); }
        c.isTrigger = Random.value < 0.1f;
        return c;
    }

    /// <summary>
    /// Case numbers of Edit that keep the set of colliders unchanged: 3, 4, 7 and 8 are left out
    /// because they switch, add or destroy. Repeating 6 makes a reshape three draws in ten.
    /// </summary>
    static readonly int[] Moves = { 0, 1, 2, 5, 6, 6, 6, 9, 10, 11 };

    /// <summary>One of the edits a scene makes; each changes what a ray can hit. Without
    /// <paramref name="joinOrLeave"/>, no collider joins or leaves (the tree is refitted, not built again).</summary>
    static void Edit(List<Collider> all, Transform[] groups, Transform root, bool joinOrLeave)
    {
        var c = all[Random.Range(0, all.Count)];
        // && binds before ||: a destroyed collider is always passed over, an inactive one only
        // when nothing may join. Otherwise cases 3 and 4 can bring it back. A skipped draw is not
        // repeated, so a round may make fewer edits than asked.
        if (c.IsDestroyed || !c.isActiveAndEnabled && !joinOrLeave) return;
        switch (joinOrLeave ? Random.Range(0, 12) : Moves[Random.Range(0, Moves.Length)])
        {
            case 0: c.transform.position += Random.insideUnitSphere * 20f; break;
            case 1: c.transform.localScale = Vector3.one * Random.Range(0.2f, 3f); break;
            // Moves a whole group, about a hundred colliders at first, through their parent alone.
            case 2: groups[Random.Range(0, groups.Length)].position += Random.insideUnitSphere * 15f; break;
            case 3: c.enabled = !c.enabled; break;
            case 4: c.gameObject.SetActive(!c.gameObject.activeSelf); break;
            case 5: c.gameObject.layer = Random.Range(0, 3); break;
            case 6:
                if (c is SphereCollider s) s.radius = Random.Range(0.3f, 8f);
                else if (c is BoxCollider b) b.center = Random.insideUnitSphere * 5f;
                else if (c is CapsuleCollider k) k.direction = Random.Range(0, 3);
                else if (c is MeshCollider m) m.GetComponent<MeshFilter>()!.sharedMesh = Meshes[Random.Range(0, 2)];
                break;
            case 7: all.Add(Make(Random.Range(0, 4), groups[Random.Range(0, groups.Length)])); break;
            case 8: Object.DestroyImmediate(c.gameObject); break;
            // Destruction must take effect at once, as the rays follow without a frame in between.
            // The dead entry stays in the list and is skipped by the check at the top.
            case 9: c.transform.SetParent(groups[Random.Range(0, groups.Length)], true); break;
            // True keeps the world pose; what changes is which group carries the collider from now
            // on.
            case 10: root.rotation = Quaternion.Euler(0, Random.Range(0f, 360f), 0); break;
            case 11: c.isTrigger = !c.isTrigger; break;
        }
    }

    [Fact]
    public void Casts_through_the_tree_find_what_a_test_of_every_collider_finds_while_the_scene_changes()
    {
        using var host = new HeadlessHost();
        Random.InitState(2024);
        var root = new GameObject("root").transform;
        var groups = Enumerable.Range(0, 6).Select(i =>
        {
            var g = new GameObject("group " + i).transform;
            g.SetParent(root, false);
            g.localPosition = Random.insideUnitSphere * 30f;
            return g;
        }).ToArray();
        // The two remainders spread the colliders evenly: 150 of each kind and 100 in each group.
        var all = Enumerable.Range(0, 600).Select(i => Make(i % 4, groups[i % groups.Length])).ToList();
        // A mesh that is edited in place: its box grows without any transform or collider changing.
        var edited = MeshPrimitives.Box(1f);
        // This collider is not in the list Edit draws from, so only its mesh ever changes.
        var grower = new GameObject("grower").AddComponent<MeshCollider>();
        grower.sharedMesh = edited;

        var hits = new List<RaycastHit>();
        int compared = 0, hitRays = 0;
        // Every fourth round, ten in all, may also add, remove or switch colliders; the other
        // thirty keep the set as it is.
        for (int round = 0; round < 40; round++)
        {
            // Most rounds only move and reshape (a few colliders, or a whole group, or everything at once).
            for (int e = 0; e < (round % 4 == 0 ? 15 : 6); e++) Edit(all, groups, root, joinOrLeave: round % 4 == 0);
            // Runs in eight rounds, so the box of edge 1 ends up about 1.6^8 = 43 units wide.
            if (round % 5 == 0) edited.vertices = edited.vertices.Select(v => v * 1.6f).ToArray();
            for (int r = 0; r < 40; r++)
            {
                Vector3 from = Random.onUnitSphere * 120f;
                // The origin is 120 from the centre and the aim is a point within 50 of it, so
                // rays cross the cloud from all sides and some miss.
                var ray = new Ray(from, Random.insideUnitSphere * 50f - from);
                float length = r % 4 == 0 ? Random.Range(20f, 150f) : Mathf.Infinity;
                // AllLayers is given explicitly because Make also uses layer 2, which the default
                // mask leaves out.
                int mask = r % 3 == 0 ? 1 << Random.Range(0, 3) : Engine.Physics.AllLayers;
                bool triggers = r % 2 == 0;
                var query = triggers ? QueryTriggerInteraction.Collide : QueryTriggerInteraction.Ignore;
                var expected = EveryCollider(ray, length, mask, triggers);

                Engine.Physics.RaycastAllInto(ray, hits, length, mask, query);
                // Order, colliders and distances must all match, with no tolerance on the
                // distance.
                Assert.Equal(expected.Select(h => (h.collider, h.distance)), hits.Select(h => (h.collider, h.distance)));
                bool any = Engine.Physics.Raycast(ray, out var nearest, length, mask, query);
                Assert.Equal(expected.Count > 0, any);
                if (any)
                {
                    float best = expected[0].distance;
                    // Hits at one distance are in registry order, so the last of them is the later
                    // collider, which the single cast must return.
                    var lastAtBest = expected.Last(h => h.distance == best);
                    Assert.Same(lastAtBest.collider, nearest.collider);
                    Assert.Equal(best, nearest.distance);
                    hitRays++;
                }
                compared++;
            }
        }
        // Agreement on misses alone would prove little: of the 1600 rays, more than 400 must hit.
        Assert.True(hitRays > compared / 4, $"only {hitRays} of {compared} rays hit anything: the table tests too little");
    }

    [Fact]
    public void A_cast_allocates_nothing_once_its_lists_have_grown()
    {
        using var host = new HeadlessHost();
        Random.InitState(7);
        for (int i = 0; i < 300; i++) Make(i % 3, new GameObject("g").transform);
        var hits = new List<RaycastHit>();
        var ray = new Ray(new Vector3(0, 0, -100), Vector3.forward);
        // The first calls may build the tree and grow the lists, so both casts run once before the
        // counter is read.
        Engine.Physics.RaycastAllInto(ray, hits);
        Engine.Physics.Raycast(ray, out _);
        // The counter covers this thread only, so allocations by tests running on other threads do
        // not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) { Engine.Physics.RaycastAllInto(ray, hits); Engine.Physics.Raycast(ray, out _); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

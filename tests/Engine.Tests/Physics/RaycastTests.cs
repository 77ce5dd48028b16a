/*
 * Checks what ray casts report for spheres, boxes, capsules and meshes: which collider, how far,
 * and with what point and normal. Shape places one collider in the scene, and the tests then cast
 * through Engine.Physics, where colliders compete and filters apply, or on a single collider,
 * where only its geometry counts. Each test creates a HeadlessHost before its first shape. Several
 * change the scene between casts and expect the next cast to see it at once.
 */
using Jingluo.Engine.Tests.Maths;

namespace Jingluo.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// The collider keeps its default size unless the caller changes it: the expected distances
    /// rely on a sphere of radius 0.5 and a box of edge 1.
    /// </summary>
    static T Shape<T>(string name, Vector3 at, int layer = 0) where T : Collider
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        return go.AddComponent<T>();
    }

    /// <summary>
    /// Starts at z = -10, so a surface at z is hit at distance z + 10.
    /// </summary>
    static readonly Ray AlongZ = new(new Vector3(0, 0, -10), Vector3.forward);

    [Fact]
    public void The_nearest_hit_within_the_length_is_reported()
    {
        using var host = new HeadlessHost();
        // The far sphere is made first, so creation order cannot produce the right answer by
        // accident.
        Shape<SphereCollider>("far", new Vector3(0, 0, 10));
        var near = Shape<BoxCollider>("near", new Vector3(0, 0, 2));
        Shape<SphereCollider>("beside", new Vector3(5, 0, 0));

        Assert.True(Engine.Physics.Raycast(AlongZ, out RaycastHit hit));
        Assert.Same(near, hit.collider);
        Assert.Equal("near", hit.transform.name);
        MathAssert.Near(11.5f, hit.distance);
        MathAssert.Near(new Vector3(0, 0, 1.5f), hit.point);
        MathAssert.Near(Vector3.back, hit.normal);

        // The front face is at 2 - 0.5 = 1.5, a distance of 11.5, so a length of 11 stops short
        // and 11.6 below reaches it.
        Assert.False(Engine.Physics.Raycast(AlongZ, out _, 11f));
        // The direction has length 7 but the limit still counts in world units. A negative length,
        // as in the next call, hits nothing.
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 0, -10), Vector3.forward * 7, 11.6f));
        Assert.False(Engine.Physics.Raycast(AlongZ, -1f));

        RaycastHit[] all = Engine.Physics.RaycastAll(AlongZ);
        Assert.Equal(new[] { "near", "far" }, all.Select(h => h.collider.name));
        MathAssert.Near(19.5f, all[1].distance);
    }

    [Fact]
    public void Layer_masks_triggers_disabled_colliders_and_inactive_objects()
    {
        using var host = new HeadlessHost();
        // The six spheres stand in line, each 2 further on, and each is left out by a different
        // filter except the last. The name First returns therefore shows exactly which filters
        // applied.
        var ignored = Shape<SphereCollider>("ignored", new Vector3(0, 0, 0), layer: 2);
        var other = Shape<SphereCollider>("layer 9", new Vector3(0, 0, 2), layer: 9);
        var trigger = Shape<SphereCollider>("trigger", new Vector3(0, 0, 4));
        trigger.isTrigger = true;
        var disabled = Shape<SphereCollider>("disabled", new Vector3(0, 0, 6));
        disabled.enabled = false;
        var inactive = Shape<SphereCollider>("inactive", new Vector3(0, 0, 8));
        inactive.gameObject.SetActive(false);
        Shape<SphereCollider>("plain", new Vector3(0, 0, 10));

        // The default mask leaves out layer 2, and UseGlobal follows Physics.queriesHitTriggers.
        string First(int mask = Engine.Physics.DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
            => Engine.Physics.Raycast(AlongZ, out var h, Mathf.Infinity, mask, q) ? h.collider.name : "nothing";

        Assert.Equal("layer 9", First());
        Assert.Equal("ignored", First(Engine.Physics.AllLayers));
        // Removing layer 9 exposes the trigger, which counts because the global setting still lets
        // triggers be hit.
        Assert.Equal("trigger", First(~(1 << 9) & Engine.Physics.DefaultRaycastLayers));
        Assert.Equal("plain", First(1 << 0, QueryTriggerInteraction.Ignore));
        // Only queries left on UseGlobal follow this setting; an explicit Collide still finds the
        // trigger.
        Engine.Physics.queriesHitTriggers = false;
        Assert.Equal("plain", First(1 << 0));
        Assert.Equal("trigger", First(1 << 0, QueryTriggerInteraction.Collide));
        Assert.Equal("nothing", First(LayerMask.GetMask("UI")));

        disabled.enabled = true;
        inactive.gameObject.SetActive(true);
        // The trigger at z = 4 is still ignored through the global setting, so the collider at 6
        // is now nearest. Once it is destroyed, the one at 8 follows.
        Assert.Equal("disabled", First(1 << 0));
        Object.DestroyImmediate(disabled.gameObject);
        Assert.Equal("inactive", First(1 << 0));
    }

    /// <summary>
    /// The shapes are wrapped in functions because they may only be created once the test has its
    /// host, while the data itself is listed earlier.
    /// </summary>
    public static TheoryData<string, Func<Collider>> Solids => new()
    {
        { "sphere", () => { var s = Shape<SphereCollider>("s", Vector3.zero); s.radius = 1f; return s; } },
        { "box", () => { var b = Shape<BoxCollider>("b", Vector3.zero); b.size = Vector3.one * 2; return b; } },
        { "capsule", () => { var c = Shape<CapsuleCollider>("c", Vector3.zero); c.radius = 1f; c.height = 4f; return c; } },
        { "closed mesh", () => { var m = Shape<MeshCollider>("m", Vector3.zero); m.sharedMesh = MeshPrimitives.Sphere(1f, 24, 16); return m; } },
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void A_ray_starting_inside_a_shape_passes_out_of_it_unreported(string _, Func<Collider> make)
    {
        using var host = new HeadlessHost();
        Collider solid = make();
        Shape<SphereCollider>("behind", new Vector3(0, 0, 10));

        // From the centre the ray meets only the far wall from within, so the sphere behind is
        // found. The same solid is then hit from outside, which shows that it was there all along.
        Assert.True(Engine.Physics.Raycast(new Ray(Vector3.zero, Vector3.forward), out var hit));
        Assert.Equal("behind", hit.collider.name);
        Assert.True(Engine.Physics.Raycast(new Ray(new Vector3(0, 0, -5), Vector3.forward), out hit));
        Assert.Same(solid, hit.collider);
        Assert.True(Vector3.Dot(hit.normal, Vector3.back) > 0.95f); // a faceted sphere is a little off
    }

    [Fact]
    public void Shapes_follow_position_rotation_and_scale()
    {
        using var host = new HeadlessHost();
        var sphere = Shape<SphereCollider>("sphere", new Vector3(10, 0, 0));
        // The centre is scaled with the object: y = 1 * 4 = 4. The radius becomes 0.5 * 4 = 2,
        // which puts the front at z = -2.
        sphere.center = new Vector3(0, 1, 0);
        sphere.transform.localScale = new Vector3(1, 4, 2); // the largest axis scales the radius
        Assert.True(sphere.Raycast(new Ray(new Vector3(10, 4, -10), Vector3.forward), out var hit, 100f));
        MathAssert.Near(new Vector3(10, 4, -2), hit.point, 1e-3f);

        var capsule = Shape<CapsuleCollider>("capsule", new Vector3(0, 20, 0));
        capsule.direction = 2;
        capsule.radius = 0.5f;
        // The height includes the rounded ends, so the straight part reaches only 1.5 - 0.5 = 1
        // from the middle.
        capsule.height = 3f;
        capsule.transform.rotation = Quaternion.Euler(0, 90, 0); // now runs along X: ends at x = ±1.5
        Assert.True(capsule.Raycast(new Ray(new Vector3(-10, 20, 0), Vector3.right), out hit, 100f));
        MathAssert.Near(-1.5f, hit.point.x, 1e-3f);
        Assert.True(capsule.Raycast(new Ray(new Vector3(1.2f, 25, 0), Vector3.down), out hit, 100f));
        MathAssert.Near(20f + MathF.Sqrt(0.25f - 0.04f), hit.point.y, 1e-3f); // over the rounded end, 0.2 past its centre
        // At x = 1.6 the ray passes beyond the tip at 1.5.
        Assert.False(capsule.Raycast(new Ray(new Vector3(1.6f, 25, 0), Vector3.down), out _, 100f));
    }

    [Fact]
    public void Mesh_hits_match_the_box_they_describe_under_rotation_and_non_uniform_scale()
    {
        using var host = new HeadlessHost();
        Mesh cube = MeshPrimitives.Box(1f);
        // The mesh and the box occupy the same space; each is cast on its own, so neither can hide
        // the other.
        var meshCol = Shape<MeshCollider>("mesh", new Vector3(3, -2, 7));
        meshCol.sharedMesh = cube;
        var boxCol = Shape<BoxCollider>("box", new Vector3(3, -2, 7));
        foreach (var t in new[] { meshCol.transform, boxCol.transform })
        {
            t.rotation = Quaternion.Euler(25, 40, -70);
            t.localScale = new Vector3(3, 1.5f, 5);
        }
        Random.InitState(5);
        int hits = 0;
        for (int i = 0; i < 300; i++)
        {
            var origin = new Vector3(3, -2, 7) + Random.onUnitSphere * 15f;
            // The scaled half sizes are 1.5, 0.75 and 2.5, so aiming within 2.5 of the centre
            // gives misses as well as hits.
            var target = new Vector3(3, -2, 7) + Random.insideUnitSphere * 2.5f;
            var ray = new Ray(origin, target - origin);
            bool a = meshCol.Raycast(ray, out var mh, 100f), b = boxCol.Raycast(ray, out var bh, 100f);
            // Both must agree on misses too; only a shared hit has distances and normals to
            // compare.
            Assert.Equal(b, a);
            if (!a) continue;
            hits++;
            MathAssert.Near(bh.distance, mh.distance, 1e-3f);
            // Under uneven scale a normal does not transform like a direction, so this fails if
            // the mesh normal is merely rotated and scaled.
            MathAssert.Near(bh.normal, mh.normal, 1e-3f);
            // A box has 12 triangles, numbered 0 to 11, and the three barycentric weights of a hit
            // add up to 1.
            Assert.InRange(mh.triangleIndex, 0, 11);
            MathAssert.Near(1f, mh.barycentricCoordinate.x + mh.barycentricCoordinate.y + mh.barycentricCoordinate.z);
        }
        Assert.True(hits > 100, $"only {hits} rays hit");

        // A negative scale on one axis reverses the winding of the triangles, which would swap
        // front and back if it were not allowed for.
        meshCol.transform.localScale = new Vector3(-3, 1.5f, 5); // mirrored: still hit from outside, not from inside
        Assert.True(meshCol.Raycast(new Ray(new Vector3(3, -2, -20), Vector3.forward), out _, 100f));
        Assert.False(meshCol.Raycast(new Ray(new Vector3(3, -2, 7), Vector3.forward), out _, 100f));
    }

    [Fact]
    public void Mesh_edits_are_seen_by_the_next_ray()
    {
        using var host = new HeadlessHost();
        Mesh quad = MeshPrimitives.Quad(2, 2);
        Shape<MeshCollider>("quad", Vector3.zero).sharedMesh = quad;
        Assert.True(Engine.Physics.Raycast(AlongZ, out var hit));
        MathAssert.Near(10f, hit.distance);
        Assert.False(Engine.Physics.Raycast(new Ray(new Vector3(0, 0, 10), Vector3.back)), "a quad has no back side");

        // Only the mesh is changed, not the collider or its transform; the shift of 3 must turn
        // the distance from 10 into 13.
        quad.vertices = quad.vertices.Select(v => v + new Vector3(0, 0, 3)).ToArray();
        Assert.True(Engine.Physics.Raycast(AlongZ, out hit));
        MathAssert.Near(13f, hit.distance);
    }

    [Fact]
    public void A_click_through_the_camera_finds_what_is_under_the_pointer()
    {
        using var host = new HeadlessHost();
        // The screen size has to be set before the camera converts points, since pixel positions
        // depend on it.
        var screen = host.Service<ScreenState>();
        (screen.width, screen.height) = (1000, 500);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 95, -200);
        var target = Shape<SphereCollider>("point", new Vector3(20, 100, 0));
        target.radius = 2f;
        // Projecting the centre and casting back through that pixel must meet the sphere again.
        // Thirty pixels to the side has to be more than its radius of 2 covers at 200 units.
        Vector3 onScreen = cam.WorldToScreenPoint(target.transform.position);
        Assert.True(Engine.Physics.Raycast(cam.ScreenPointToRay(onScreen), out var hit));
        Assert.Same(target, hit.collider);
        Assert.False(Engine.Physics.Raycast(cam.ScreenPointToRay(onScreen + new Vector3(30, 0, 0)), out _));
    }
}

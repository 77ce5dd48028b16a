/*
 * Checks what RenderQueue puts in a camera's draw list: which renderers, in which order, with
 * which winding flag and hidden side, and what it tells the components. Tests build a scene from
 * Camera and Thing, call Collect for one camera or CollectFrame for a whole frame, and look items
 * up by renderer name. Names must therefore be unique wherever the list is turned into a
 * dictionary.
 */
using Jingluo.Engine.Tests.Maths;

namespace Jingluo.Engine.Tests.Rendering;

public class DrawListTests
{
    /// <summary>
    /// Nothing here calls the two private methods; the engine delivers them as messages, and the
    /// list keeps their order and number.
    /// </summary>
    sealed class Watcher : Behaviour
    {
        public readonly List<string> seen = new();
        void OnBecameVisible() => seen.Add("visible");
        void OnBecameInvisible() => seen.Add("invisible");
    }

    /// <summary>
    /// One mesh shared by the tests, reaching 0.5 to each side of its centre. A test that edits
    /// triangles makes its own box, or it would change the others' scenes.
    /// </summary>
    static readonly Mesh Cube = MeshPrimitives.Box(1f);

    /// <summary>
    /// The camera looks along +z from z = -10, so an unturned scene's depth is z + 10.
    /// </summary>
    static Camera Camera(HeadlessHost host)
    {
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        return cam;
    }

    static MeshRenderer Thing(string name, Vector3 at, Material material, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        go.AddComponent<MeshFilter>().sharedMesh = Cube;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        return r;
    }

    /// <summary>
    /// See-through surfaces blend over what is already drawn, so the farther one must come first.
    /// The objects are created in a mixed order, so neither creation order nor one sort direction
    /// for all gives the expected list.
    /// </summary>
    [Fact]
    public void Opaque_front_to_back_then_see_through_back_to_front()
    {
        using var host = new HeadlessHost();
        var cam = Camera(host);
        var solid = new Material(ShaderKind.Lit);
        var xray = new Material(ShaderKind.TransparentXRay);
        Thing("far solid", new Vector3(0, 0, 20), solid);
        Thing("near xray", new Vector3(0, 0, 0), xray);
        Thing("near solid", new Vector3(1, 0, 0), solid);
        Thing("far xray", new Vector3(0, 0, 30), xray);

        var names = RenderQueue.Collect(host.Context, cam).Select(i => i.renderer.name).ToArray();
        Assert.Equal(new[] { "near solid", "far solid", "far xray", "near xray" }, names);
    }

    [Fact]
    public void Masked_layers_hidden_objects_and_things_out_of_view_are_left_out()
    {
        using var host = new HeadlessHost();
        var cam = Camera(host);
        var m = new Material(ShaderKind.Lit);
        Thing("shown", Vector3.zero, m);
        Thing("other layer", Vector3.zero, m, layer: 8);
        // Ten units behind the camera.
        Thing("behind", new Vector3(0, 0, -20), m);
        Thing("beyond far plane", new Vector3(0, 0, 2000), m);
        Thing("off to the side", new Vector3(500, 0, 0), m);
        Thing("disabled", Vector3.zero, m).enabled = false;
        Thing("inactive", Vector3.zero, m).gameObject.SetActive(false);
        // With no material there is nothing to draw with, so the item must be skipped and not
        // throw.
        Thing("no material", Vector3.zero, null!);
        // At 16:9 and 60° the view's edge is at x ≈ 10.3 at the box's centre depth and 10.8 at its far face.
        Thing("partly in view", new Vector3(10.9f, 0, 0), m);

        // Clears bit 8 only, so layer 0, where the other objects are, stays visible. The last box
        // spans x from 10.4 to 11.4: outside the view at its centre's depth but inside at its far
        // face, so testing the centre alone would lose it.
        cam.cullingMask = ~(1 << 8);
        var names = RenderQueue.Collect(host.Context, cam).Select(i => i.renderer.name).ToList();
        // Sorted by name length so that the check does not depend on draw order, which the two
        // boxes at equal depth leave open.
        Assert.Equal(new[] { "shown", "partly in view" }, names.OrderBy(n => n.Length).ToArray());
    }

    /// <summary>
    /// A negative scale on one axis turns the triangles' winding round, and a second one turns it
    /// back: the product of the scales is -1 for "mirrored" but 1 for "twice".
    /// </summary>
    [Fact]
    public void Mirrored_objects_are_flagged_and_carry_their_world_matrix()
    {
        using var host = new HeadlessHost();
        var cam = Camera(host);
        var m = new Material(ShaderKind.Lit);
        Thing("plain", Vector3.zero, m);
        var mirrored = Thing("mirrored", new Vector3(1, 0, 0), m);
        mirrored.transform.localScale = new Vector3(-1, 1, 1);
        var twice = Thing("twice", new Vector3(2, 0, 0), m);
        twice.transform.localScale = new Vector3(-1, -1, 1);

        var items = RenderQueue.Collect(host.Context, cam).ToDictionary(i => i.renderer.name);
        Assert.False(items["plain"].flipWinding);
        Assert.True(items["mirrored"].flipWinding);
        Assert.False(items["twice"].flipWinding);
        Assert.Equal(mirrored.transform.localToWorldMatrix, items["mirrored"].localToWorld);
    }

    // Leaving out faces must never show: only a closed mesh drawn opaque, with the camera's near plane clear of
    // its box, may lose the side turned away. Inside the box (the camera in the body) both sides stay. Mirroring
    // the object or the view turns the hidden side round.
    [Fact]
    public void Faces_are_left_out_only_where_the_others_hide_them()
    {
        using var host = new HeadlessHost();
        var cam = Camera(host);   // at z = -10, near plane 0.3, 60°
        var solid = new Material(ShaderKind.Lit);
        Thing("closed", new Vector3(0, 0, 5), solid);
        Thing("close but clear", new Vector3(2, 0, -8.5f), solid);         // its near face 1 in front of the eye
        Thing("grazing the near plane", new Vector3(0, 0, -9.3f), solid);  // its near face 0.2 in front
        // Scaled to reach from z = -25 to 5, so the eye is inside and sees the inner faces.
        Thing("around the camera", new Vector3(0, 0, -10), solid).transform.localScale = Vector3.one * 30f;
        // Spans z from -15 to -5 but starts at x = 2.5. In perspective the near plane reaches only
        // about 0.31 to each side (0.3 × tan 30° × 16/9), so it does not touch the box.
        Thing("beside and behind", new Vector3(3, 0, -10), solid).transform.localScale = new Vector3(1, 1, 10);
        Thing("x-ray", new Vector3(-2, 0, 5), new Material(ShaderKind.TransparentXRay));
        Thing("mirrored", new Vector3(2, 0, 5), solid).transform.localScale = new Vector3(-1, 1, 1);
        var open = Thing("open", new Vector3(0, 2, 5), solid);
        // A flat sheet has no other face in front of its back, so neither side may go.
        open.GetComponent<MeshFilter>()!.sharedMesh = MeshPrimitives.Plane(1f, 1f, 1);
        var edited = Thing("edited", new Vector3(0, -2, 5), solid);
        var copy = MeshPrimitives.Box(1f);
        copy.triangles = copy.triangles;   // new triangles: no longer marked closed, found closed again
        edited.GetComponent<MeshFilter>()!.sharedMesh = copy;
        var inward = Thing("wound inwards", new Vector3(-2, 2, 5), solid);
        var turned = MeshPrimitives.Box(1f);
        var t = turned.triangles;
        // Swapping the last two corners reverses a triangle: (0, 1, 2) becomes (0, 2, 1). The mesh
        // stays closed but faces inwards, so its expected sides are the opposite of those of
        // "closed".
        for (int i = 0; i < t.Length; i += 3) (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
        turned.triangles = t;
        inward.GetComponent<MeshFilter>()!.sharedMesh = turned;

        const HiddenFaces none = HiddenFaces.None, cw = HiddenFaces.Clockwise, acw = HiddenFaces.Anticlockwise;
        // Name: perspective, perspective mirrored by the projection, orthographic.
        var expected = new Dictionary<string, HiddenFaces[]>
        {
            ["closed"] = [acw, cw, acw],
            ["close but clear"] = [acw, cw, acw],
            ["grazing the near plane"] = [none, none, none],
            ["around the camera"] = [none, none, none],
            ["beside and behind"] = [acw, cw, none],   // clear of the near plane, but not beyond it
            ["x-ray"] = [none, none, none],
            ["mirrored"] = [cw, acw, cw],
            ["open"] = [none, none, none],
            ["edited"] = [acw, cw, acw],
            ["wound inwards"] = [cw, acw, cw],
        };
        // Taken while the camera is still in perspective with no override, as view 1 builds its
        // mirrored matrix from it.
        var perspective = cam.projectionMatrix;
        for (int view = 0; view < 3; view++)
        {
            // View 2 has to reset the projection as well, because view 1's override would
            // otherwise hide the switch to orthographic.
            cam.orthographic = view == 2;
            if (view == 1) cam.projectionMatrix = Matrix4x4.Scale(new Vector3(-1, 1, 1)) * perspective;
            else cam.ResetProjectionMatrix();
            var found = RenderQueue.Collect(host.Context, cam).ToDictionary(i => i.renderer.name, i => i.HiddenFaces(cam));
            // An object missing from the draw list fails here too, so a wrongly culled one cannot
            // pass unnoticed.
            foreach (var (name, sides) in expected)
                Assert.True(found.TryGetValue(name, out var side) && side == sides[view], $"view {view}, {name}: {side}, expected {sides[view]}");
        }
    }

    [Fact]
    public void Visibility_changes_send_messages_once()
    {
        using var host = new HeadlessHost();
        var cam = Camera(host);
        var r = Thing("thing", Vector3.zero, new Material(ShaderKind.Lit));
        var watcher = r.gameObject.AddComponent<Watcher>();

        // The second call finds nothing changed and must not send "visible" again.
        RenderQueue.CollectFrame(host.Context);
        RenderQueue.CollectFrame(host.Context);
        Assert.True(r.isVisible);
        // Forty units behind the camera.
        r.transform.position = new Vector3(0, 0, -50);
        RenderQueue.CollectFrame(host.Context);
        Assert.False(r.isVisible);
        r.shadowCastingMode = ShadowCastingMode.ShadowsOnly;
        r.transform.position = Vector3.zero;
        RenderQueue.CollectFrame(host.Context); // drawn into shadows only: still not visible
        Assert.Equal(new[] { "visible", "invisible" }, watcher.seen);
    }

    /// <summary>
    /// A quarter turn about y swaps the x and z extents, so (2, 4, 6) becomes (6, 4, 2) while the
    /// centre stays.
    /// </summary>
    [Fact]
    public void World_bounds_follow_rotation_and_scale()
    {
        using var host = new HeadlessHost();
        var r = Thing("t", new Vector3(10, 0, 0), new Material(ShaderKind.Lit));
        r.transform.localScale = new Vector3(2, 4, 6);
        r.transform.rotation = Quaternion.Euler(0, 90, 0);
        MathAssert.Near(new Vector3(10, 0, 0), r.bounds.center);
        MathAssert.Near(new Vector3(6, 4, 2), r.bounds.size, 1e-3f);
    }
}

/*
 * Checks how transforms combine, reparent, order their children and change type, using the static
 * engine API. Each test first opens its own HeadlessHost, because the GameObjects it then creates
 * belong to the current engine context, and the host's disposal at the end of the test ends that
 * context. Expected positions are worked out by hand and compared through Near, while identity
 * checks on parents and children use Assert.Same.
 */
namespace Jingluo.Engine.Tests.Core;

public class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True((expected - actual).magnitude < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void World_values_follow_the_parent_chain_and_points_round_trip()
    {
        using var host = new HeadlessHost();
        var p = new GameObject("p").transform;
        p.position = new Vector3(10, 0, 0);
        p.rotation = Quaternion.Euler(0, 90, 0);
        p.localScale = new Vector3(2, 2, 2);
        var c = new GameObject("c").transform;
        c.SetParent(p, false);
        // The local offset is scaled to (0,0,2), yawed to (2,0,0), then added to the parent's
        // (10,0,0), giving 12 on X.
        c.localPosition = new Vector3(0, 0, 1);

        // Positive yaw turns +Z toward +X; the parent's scale doubles the offset.
        Near(new Vector3(12, 0, 0), c.position);
        Near(Vector3.right, c.forward);
        var w = new Vector3(3, 4, 5);
        Near(w, p.TransformPoint(p.InverseTransformPoint(w)));
        // TransformVector applies rotation and scale but no position, hence length 2;
        // TransformDirection below applies rotation alone, hence length 1.
        Near(new Vector3(2, 0, 0), p.TransformVector(Vector3.forward));
        Near(new Vector3(1, 0, 0), p.TransformDirection(Vector3.forward));

        p.position = new Vector3(0, 5, 0);
        // The child was not touched, so its world position must be worked out again from the moved
        // parent: (0,5,0) plus (2,0,0).
        Near(new Vector3(2, 5, 0), c.position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_world_or_local_placement(bool worldPositionStays)
    {
        using var host = new HeadlessHost();
        var p = new GameObject("p").transform;
        p.position = new Vector3(0, 10, 0);
        p.localScale = new Vector3(2, 2, 2);
        var c = new GameObject("c").transform;
        c.position = new Vector3(1, 0, 0);

        c.SetParent(p, worldPositionStays);

        // With false, the old position (1,0,0) is reread as local: doubled by the parent's scale
        // and raised by 10.
        Near(worldPositionStays ? new Vector3(1, 0, 0) : new Vector3(2, 10, 0), c.position);
        // Keeping world size under a parent scaled by 2 forces the local scale down to one half.
        Near(worldPositionStays ? new Vector3(0.5f, 0.5f, 0.5f) : Vector3.one, c.localScale);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        b.SetParent(a);
        // This would close a loop, so it must be refused with a logged error, not an exception,
        // leaving both parents as they were.
        a.SetParent(b);
        Assert.Null(a.parent);
        Assert.Same(a, b.parent);
        Assert.Contains(host.Log, e => e.type == LogType.Error);
    }

    [Fact]
    public void Sibling_order_and_find_by_path()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root").transform;
        var kids = new[] { "x", "y", "z" }.Select(n => { var t = new GameObject(n).transform; t.SetParent(root); return t; }).ToArray();
        new GameObject("leaf").transform.SetParent(kids[1]);

        kids[2].SetAsFirstSibling();
        // x already stands at index 1 after z moved to the front, so this must leave the order z x
        // y.
        kids[0].SetSiblingIndex(1);
        Assert.Equal("z x y", string.Join(" ", root.Select(t => t.name)));
        Assert.Equal(2, kids[1].GetSiblingIndex());
        Assert.Same(kids[1].GetChild(0), root.Find("y/leaf"));
        // Find matches direct children by name; a grandchild needs its full path.
        Assert.Null(root.Find("leaf"));

        root.DetachChildren();
        Assert.Equal(0, root.childCount);
        // The root and its three former children make four; leaf stays under y.
        Assert.Equal(4, SceneManager.GetActiveScene().rootCount);
    }

    [Fact]
    public void Euler_angles_read_back_in_zero_to_360_and_LookAt_faces_the_target()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(0, -90, 0);
        Near(new Vector3(0, 270, 0), t.eulerAngles, 1e-2f);

        t.position = new Vector3(0, 0, 0);
        t.LookAt(new Vector3(0, 0, -5));
        Near(Vector3.back, t.forward);
        Near(Vector3.up, t.up);
        // Translate moves along the transform's own axes, so local forward becomes world -Z after
        // the LookAt.
        t.Translate(Vector3.forward);
        Near(new Vector3(0, 0, -1), t.position);
    }

    sealed class Boxed : Transform
    {
        public int changes;
        protected override void OnTransformChanged() => changes++;
    }

    [Fact]
    public void A_transform_subtype_replaces_the_plain_one_in_place()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p").transform;
        var go = new GameObject("go");
        go.transform.SetParent(parent);
        new GameObject("child").transform.SetParent(go.transform);
        go.transform.localPosition = new Vector3(1, 2, 3);

        var boxed = go.AddComponent<Boxed>();

        Assert.Same(boxed, go.transform);
        Assert.Same(parent, boxed.parent);
        Assert.Same(boxed, parent.GetChild(0));
        Assert.Same(boxed, boxed.GetChild(0).parent);
        Assert.Equal(new Vector3(1, 2, 3), boxed.localPosition);
        // Only the increase counts, since setup may already have raised the callback.
        int before = boxed.changes;
        parent.position = Vector3.one;
        Assert.True(boxed.changes > before);
        // Asking for the same subtype again returns the existing transform, as an object holds
        // just one.
        Assert.Same(boxed, go.AddComponent<Boxed>());
        Assert.IsType<Boxed>(new GameObject("direct", typeof(Boxed)).transform);
    }
}

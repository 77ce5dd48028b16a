/*
 * Checks the scene-object queries, list helpers and state snapshots against one small hierarchy
 * that the constructor builds anew for each test. Most tests turn the result into a
 * comma-separated list of names, so order and repeats count as much as membership. The option
 * queries come from a static table whose entries are functions: each receives the running test
 * instance and picks objects from its hierarchy. Tests may deactivate or destroy objects freely,
 * because the host is disposed after each one.
 */
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Tests.Foundation;

/// <summary>Queries over a small model:
/// body ─ arm (tag "limb") ─ hand (tag "limb", inactive) ─ finger
///      └ leg (tag "limb")                        and a second root "other".</summary>
public class SceneObjectQueryTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists before the first
    /// GameObject is created.
    /// </summary>
    readonly HeadlessHost host = new();
    readonly GameObject body, arm, hand, finger, leg, other;

    public SceneObjectQueryTests()
    {
        body = new GameObject("body");
        arm = Child("arm", body, "limb");
        hand = Child("hand", arm, "limb");
        finger = Child("finger", hand);
        leg = Child("leg", body, "limb");
        other = new GameObject("other");
        // Only hand's own flag is cleared. finger keeps its flag but is inactive through its
        // parent, which lets the tests tell an object's own state from its state in the hierarchy.
        hand.SetActive(false);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The tag is set only when given, so body, finger and other keep whatever tag a new object
    /// has.
    /// </summary>
    static GameObject Child(string name, GameObject parent, string? tag = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform);
        if (tag != null) go.tag = tag;
        return go;
    }

    static string Names(IEnumerable<GameObject> gos) => string.Join(",", gos.Select(g => g.name));

    [Fact]
    public void Walks_go_depth_first_and_respect_the_inactive_flag()
    {
        // A walk starts with the object itself. Without inactive objects it stops at hand, so
        // finger is missing as well.
        Assert.Equal("body,arm,leg", Names(body.GetChildren(false)));
        Assert.Equal("body,arm,hand,finger,leg", Names(body.GetChildren(true)));
        // The starting object is subject to the same rule: hand is inactive, so its walk yields
        // nothing.
        Assert.Empty(hand.GetChildren(false));
        Assert.Equal("arm,leg", Names(body.GetDirectChildren(false)));
        Assert.Equal("arm,hand,leg", Names(body.GetChildren(true, "limb")));
        // With a list of tags, each entry contributes its matches again: arm and leg match "limb"
        // twice, and the empty entry adds nothing.
        Assert.Equal("arm,arm,leg,leg", Names(body.GetChildren(false, new List<string> { "limb", "", "limb" })));
        // Ancestors come nearest first, and the object itself, when asked for, goes last instead
        // of first.
        Assert.Equal("hand,arm,body", Names(finger.getParents()));
        Assert.Equal("hand,arm,body,finger", Names(finger.getParents(true)));
        // The name search reaches below the inactive hand and is case-sensitive.
        Assert.Same(finger, body.getChildWithName("finger"));
        Assert.Null(body.getChildWithName("Finger"));
    }

    /// <summary>
    /// The table is static while the objects belong to an instance, so each row holds a function
    /// that builds its options once the instance exists. A walk includes its starting object, which
    /// explains two rows: with excludeParents, body still appears through its own subtree, and in
    /// the last row other appears twice, once as a listed parent and once from its walk.
    /// </summary>
    public static TheoryData<string, Func<SceneObjectQueryTests, GetChildrenOptions>, string> Queries => new()
    {
        { "parents only", t => new() { parents = new() { t.arm, t.other } }, "arm,other" },
        { "subtree repeats an active parent", t => new() { parents = new() { t.body }, includeChildren = true, excludeParents = true }, "body,arm,leg" },
        { "direct children without parents", t => new() { parents = new() { t.body }, includeChildren = true, onlyDirectChildren = true, excludeParents = true }, "arm,leg" },
        { "inactive parent, no inactive children", t => new() { parents = new() { t.hand }, includeChildren = true }, "hand" },
        { "nested parents repeat shared children", t => new() { parents = new() { t.body, t.arm }, includeChildren = true, excludeParents = true }, "body,arm,leg,arm" },
        { "ancestors of siblings, nearest first", t => new() { parents = new() { t.arm, t.leg }, includeParentsChain = true }, "arm,leg,body,body" },
        { "tag filter on children only", t => new() { parents = new() { t.body }, includeChildren = true, includeInactive = true, onlyWithTag = new() { "limb" } }, "body,arm,hand,leg" },
        { "removeWithTag drops listed parents too", t => new() { parents = new() { t.arm, t.other }, includeChildren = true, removeWithTag = new() { "limb" } }, "other,other" },
    };

    /// <summary>
    /// The result is joined in a fixed order without removing repeats. For arm and leg with
    /// includeParentsChain it is the two parents, then body once for each of them. A listed parent
    /// stays even when inactive, as hand does, and onlyWithTag does not filter it: the untagged
    /// body stays ahead of arm, hand and leg.
    /// </summary>
    [Theory]
    [MemberData(nameof(Queries))]
    public void GetChildren_options_build_parents_children_then_ancestors(string _, Func<SceneObjectQueryTests, GetChildrenOptions> make, string expected) =>
        Assert.Equal(expected, Names(make(this).GetChildren()));

    [Fact]
    public void GetChildren_cleans_absent_and_destroyed_parents_out_of_the_scene_list()
    {
        var gone = new GameObject("gone");
        Object.DestroyImmediate(gone);
        // The list mixes a plain null with a destroyed object, two kinds of absence that must both
        // be dropped.
        var options = new GetChildrenOptions { parents = new() { null!, gone, leg } };
        Assert.Equal("leg", Names(options.GetChildren()));
        // The query also changes its options: parents holds only leg afterwards. Options whose
        // parents were never set give an empty result.
        Assert.Equal(new[] { leg }, options.parents);
        Assert.Empty(new GetChildrenOptions().GetChildren());
    }

    [Fact]
    public void Concat_and_Subtract_merge_lists_without_new_duplicates()
    {
        // Concat keeps the repeats already in the list but adds each new object once: arm, arm
        // joined with leg, arm, leg gives arm, arm, leg.
        var a = new GetChildrenOptions { parents = new() { arm, arm }, onlyWithTag = new() { "x" }, includeChildren = true };
        // Keeps a reference to the list from before the call, to show that Concat assigns a new
        // list instead of adding to one that others may hold.
        var shared = a.parents;
        a.Concat(new GetChildrenOptions { parents = new() { leg, arm, leg }, removeWithTag = new() { "y" } });
        Assert.Equal("arm,arm,leg", Names(a.parents!));
        Assert.Equal(new[] { "arm", "arm" }, shared.Select(g => g.name));     // a new list, the old one untouched
        Assert.Equal(new[] { "y" }, a.removeWithTag);
        Assert.True(a.includeChildren);

        // Subtract also collapses repeats: arm, arm, leg without leg leaves a single arm.
        a.Subtract(new GetChildrenOptions { parents = new() { leg } });
        Assert.Equal("arm", Names(a.parents!));
        // The copy constructor shares the parents list, so a change made inside that list shows in
        // both options.
        var copy = new GetChildrenOptions(a);
        Assert.Same(a.parents, copy.parents);
    }

    [Fact]
    public void Name_deduplication_prefers_as_documented()
    {
        // With true, the active a2 wins over the earlier a1. With false, a1 stays although it is
        // inactive. The survivor keeps its place ahead of B in both cases.
        var a1 = new GameObject("A"); a1.SetActive(false);
        var a2 = new GameObject("A");
        var b = new GameObject("B");
        Assert.Equal(new[] { a2, b }, new List<GameObject> { a1, a2, b }.RemoveWithDoubleName(true));
        Assert.Equal(new[] { a1, b }, new List<GameObject> { a1, a2, b }.RemoveWithDoubleName(false));

        // The three checks reuse one pair and switch it off step by step, so their order matters.
        // The later object wins unless only the first is active, and null entries are dropped.
        var x1 = new GameObject("X"); var x2 = new GameObject("X");
        Assert.Equal(new[] { x2 }, new List<GameObject> { x1, x2 }.RemoveDoubles());           // two active: the later
        x2.SetActive(false);
        Assert.Equal(new[] { x1 }, new List<GameObject> { x1, x2 }.RemoveDoubles());           // only the first active
        x1.SetActive(false);
        Assert.Equal(new[] { x2 }, new List<GameObject> { null!, x1, x2 }.RemoveDoubles());    // both inactive: the later
    }

    [Fact]
    public void Visibility_picks_and_bulk_activation()
    {
        // The inactive hand is passed over for leg. When nothing is visible the pick is random, so
        // the next case leaves hand as the only candidate besides null to make the result certain.
        Assert.Same(leg, new List<GameObject> { null!, hand, leg }.GetVisibleOrRandom());
        Assert.Same(hand, new List<GameObject> { null!, hand }.GetVisibleOrRandom());
        Assert.Null(new List<GameObject>().GetVisibleOrRandom());
        Assert.Equal(new[] { hand }, new List<GameObject> { arm, hand }.GetHidden());
        // finger counts as hidden although its own flag is set, because hand above it is inactive.
        Assert.Equal("hand,finger", Names(new List<GameObject> { arm }.getHiddenChildren()));

        var all = new List<GameObject> { arm, leg, other, null! };
        // The tag limits the change to arm and leg, so other stays active. The later call without
        // a tag reaches every entry, and the null at the end must not stop either call.
        all.setActive(false, "limb");
        Assert.False(arm.activeSelf);
        Assert.True(other.activeSelf);
        all.setActive(true);
        Assert.True(arm.activeSelf && leg.activeSelf);
    }

    [Fact]
    public void Snapshots_restore_active_flags_and_shared_materials()
    {
        var skin = new Material(ShaderKind.Lit) { name = "skin" };
        var red = new Material(ShaderKind.Lit) { name = "red" };
        arm.AddComponent<MeshRenderer>().sharedMaterial = skin;
        // The null entry yields no state, hence two states for three entries. leg has no renderer,
        // so its state has no material and restores only the active flag.
        var states = new List<GameObject> { arm, leg, null! }.GetGameobjectStateList();
        Assert.Equal(2, states.Count);
        Assert.Null(states[1].mat);

        arm.SetActive(false);
        arm.setMaterial(red);
        leg.SetActive(false);
        states.SetGameobjectStateList();
        Assert.True(arm.activeSelf && leg.activeSelf);
        // Assert.Same asks for the very same material object, so a restored copy of skin would
        // fail.
        Assert.Same(skin, arm.GetMaterial());

        Object.DestroyImmediate(leg);
        states.SetGameobjectStateList();                                   // a destroyed object is skipped
        Assert.Equal(2, states.Count);
    }

    [Fact]
    public void Material_helpers_change_nothing_on_mismatched_input()
    {
        var skin = new Material(ShaderKind.Lit);
        var red = new Material(ShaderKind.Lit);
        var gos = new List<GameObject> { arm, leg, other };
        foreach (var go in gos) go.AddComponent<MeshRenderer>().sharedMaterial = skin;
        // Two materials for three objects: the counts differ, so no object changes, not even the
        // first two.
        gos.setMaterials(new List<Material> { red, red });
        Assert.All(gos, go => Assert.Same(skin, go.GetMaterial()));
        arm.setRandomMaterial(new List<Material>());
        Assert.Same(skin, arm.GetMaterial());
        // A list with one material makes the random choice certain.
        arm.setRandomMaterial(new List<Material> { red });
        Assert.Same(red, arm.GetMaterial());

        var gone = new Material(ShaderKind.Lit);
        Object.DestroyImmediate(gone);                                      // a destroyed material is no material
        arm.setMaterial(gone);
        // The destroyed material is offered in three ways: directly, through a snapshot and as the
        // only random choice. arm must keep red after all of them.
        new List<GameObjectState> { new() { go = arm, activated = true, mat = gone } }.SetGameobjectStateList();
        arm.setRandomMaterial(new List<Material> { gone });
        Assert.Same(red, arm.GetMaterial());
    }
}

/*
 * Checks how anchors, pivot, size delta and anchored position become rectangles, local positions
 * and world corners, and what survives reparenting, resizing and copying. The tests build rects
 * below the fixture's 800 x 600 root, change them and read the results without stepping a frame in
 * between, so the values have to be right as soon as a property is set. Corner arrays need four
 * elements and are read by index, in the order that the overlay test pins down.
 */
namespace Jingluo.Engine.Tests.UI;

public class RectTransformTests
{
    // Parent is a 400 x 200 rect with its pivot in the middle (so its rect runs from (-200,-100) to (200,100)).
    [Theory]
    //  anchorMin   anchorMax   pivot       anchored    sizeDelta   -> rect x, y, w, h (own space)   local position
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, -50f, -25f, 100f, 50f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 0f, 0f, 100f, 50f, -190f, -80f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 10f, -20f, 100f, 50f, 0f, -50f, 100f, 50f, -190f, 80f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, -200f, -100f, 400f, 200f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, -190f, -80f, 380f, 160f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 5f, 0f, 30f, -200f, 0f, 400f, 30f, 0f, -95f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -5f, -5f, 60f, 40f, -60f, -40f, 60f, 40f, 195f, 95f)]
    public void Rect_and_local_position_follow_anchors_pivot_and_size(
        float aminX, float aminY, float amaxX, float amaxY, float pivX, float pivY, float apX, float apY, float sdX, float sdY,
        float rx, float ry, float rw, float rh, float lpx, float lpy)
    {
        using var ui = new UiFixture();
        // With its pivot at the centre, the parent's own origin is the middle of its rect, which
        // is why expected positions can be negative.
        var parent = ui.root.AddRect("Parent").Place(new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(400, 200));
        var rt = parent.AddRect("Child");
        rt.anchorMin = new Vector2(aminX, aminY);
        rt.anchorMax = new Vector2(amaxX, amaxY);
        rt.pivot = new Vector2(pivX, pivY);
        rt.sizeDelta = new Vector2(sdX, sdY);
        rt.anchoredPosition = new Vector2(apX, apY);

        // The size is the anchor span plus sizeDelta, and the rect starts at minus pivot times
        // size. In the fifth row that gives 400 - 20 = 380 by 200 - 40 = 160, starting at (-190,
        // -80).
        Assert.Equal(new Rect(rx, ry, rw, rh), rt.rect);
        // The local position is the anchor point, taken between the two anchors at the pivot's
        // fraction, plus the anchored position. In the last row the anchors meet at (200, 100),
        // and adding (-5, -5) gives (195, 95).
        Assert.Equal(lpx, rt.localPosition.x, 3);
        Assert.Equal(lpy, rt.localPosition.y, 3);
        Assert.Equal(new Vector2(apX, apY), rt.anchoredPosition);
    }

    [Fact]
    public void Offsets_are_corners_relative_to_anchors_and_setting_one_keeps_the_other()
    {
        using var ui = new UiFixture();
        // The margins are given as left, right, top, bottom. The offset of the upper-right corner
        // is measured from its anchor, so right and top come back negative.
        var rt = ui.root.AddRect("Panel").Stretch(10, 20, 30, 40);
        Assert.Equal(new Vector2(10, 40), rt.offsetMin);
        Assert.Equal(new Vector2(-20, -30), rt.offsetMax);
        Assert.Equal(800 - 30, rt.rect.width, 3);
        Assert.Equal(600 - 70, rt.rect.height, 3);

        // Moving the lower-left corner to its anchor frees the 10 units on the left, so the width
        // grows from 770 to 800 - 20 = 780.
        rt.offsetMin = new Vector2(0, 0);
        Assert.Equal(new Vector2(-20, -30), rt.offsetMax);
        Assert.Equal(780, rt.rect.width, 3);
    }

    // Parent is 400 x 200 with its lower-left corner at its origin's (-200,-100): a band 30 thick, 5 in from its
    // edge and 12 short of the parent's sides at both ends.
    [Theory]
    [InlineData(RectTransform.Edge.Top, -188f, 65f, 376f, 30f)]
    [InlineData(RectTransform.Edge.Bottom, -188f, -95f, 376f, 30f)]
    [InlineData(RectTransform.Edge.Left, -195f, -88f, 30f, 176f)]
    [InlineData(RectTransform.Edge.Right, 165f, -88f, 30f, 176f)]
    public void A_docked_band_keeps_its_inset_from_its_edge_and_its_ends_from_the_sides(RectTransform.Edge edge,
        float x, float y, float w, float h)
    {
        using var ui = new UiFixture();
        var parent = ui.root.AddRect("Parent").Place(new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(400, 200));
        // For the top edge, the band's lower side is at 100 - 5 - 30 = 65, its left end at -200 +
        // 12 = -188 and its length 400 - 2 * 12 = 376.
        var band = parent.AddRect("Band").Dock(edge, 30, 5, 12);
        var corners = new Vector3[4];
        band.GetLocalCorners(corners);
        // Local corners are measured from the band's pivot, so its local position is added to get
        // coordinates in the parent's space. This works because the band is neither rotated nor
        // scaled.
        var inParent = band.localPosition;
        Assert.Equal(x, corners[0].x + inParent.x, 3);
        Assert.Equal(y, corners[0].y + inParent.y, 3);
        Assert.Equal(w, band.rect.width, 3);
        Assert.Equal(h, band.rect.height, 3);
    }

    [Fact]
    public void World_corners_of_an_overlay_rect_are_screen_pixels()
    {
        using var ui = new UiFixture();
        var img = ui.Box("Box", 100, 50, 200, 80);
        var corners = new Vector3[4];
        img.rectTransform.GetWorldCorners(corners);
        // The order is lower-left, upper-left, upper-right, lower-right, with y growing upwards
        // from the bottom of the screen. Other tests that pick corners by index depend on it.
        Assert.Equal(new Vector3(100, 50, 0), corners[0]);
        Assert.Equal(new Vector3(100, 130, 0), corners[1]);
        Assert.Equal(new Vector3(300, 130, 0), corners[2]);
        Assert.Equal(new Vector3(300, 50, 0), corners[3]);
    }

    [Fact]
    public void SetParent_keeping_world_placement_keeps_the_corners_and_the_size()
    {
        using var ui = new UiFixture();
        var a = ui.Box("A", 0, 0, 400, 300);
        var b = ui.Box("B", 300, 200, 300, 300);
        // B is drawn at twice its size, so the child can keep both its corners and its 40 x 30
        // size only if its own scale drops to one half.
        b.rectTransform.localScale = new Vector3(2, 2, 1);
        var child = ui.Box("Child", 50, 60, 40, 30, a);
        var before = new Vector3[4];
        child.rectTransform.GetWorldCorners(before);

        child.rectTransform.SetParent(b.transform, true);

        var after = new Vector3[4];
        child.rectTransform.GetWorldCorners(after);
        // The corners pass through a change of scale and back, so they are compared with a small
        // tolerance and not for exact equality.
        for (int i = 0; i < 4; i++) Assert.True((before[i] - after[i]).magnitude < 1e-3f, $"corner {i}: {before[i]} -> {after[i]}");
        Assert.Equal(new Vector2(40, 30), child.rectTransform.sizeDelta);
    }

    [Fact]
    public void SetParent_without_world_placement_keeps_the_anchored_position()
    {
        using var ui = new UiFixture();
        var a = ui.Box("A", 0, 0, 400, 300);
        var b = ui.Box("B", 300, 200, 300, 100);
        // No pivot is passed, so it follows the anchor: the offset (10, -10) places the child's
        // top-left corner relative to the parent's top-left.
        var child = a.AddRect("Child").Place(new Vector2(0, 1), new Vector2(10, -10), new Vector2(50, 20));

        // With false the anchored position is kept and the rect moves on screen. B's top-left
        // corner is (300, 300), which puts the child's at (310, 290).
        child.SetParent(b.transform, false);

        Assert.Equal(new Vector2(10, -10), child.anchoredPosition);
        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        Assert.Equal(new Vector3(310, 290, 0), corners[1]); // top-left, 10 in and 10 down from B's top-left
    }

    [Fact]
    public void A_parent_that_changes_size_carries_anchored_children_with_it()
    {
        using var ui = new UiFixture();
        var panel = ui.Box("Panel", 0, 0, 200, 100);
        var corner = panel.AddRect("TopRight").Place(new Vector2(1, 1), new Vector2(-5, -5), new Vector2(10, 10));
        // The panel grows from its lower-left corner, so its top-right moves to (300, 150). The
        // child keeps its offset of -5 and ends at (295, 145).
        panel.rectTransform.sizeDelta = new Vector2(300, 150);

        Assert.Equal(new Vector2(-5, -5), corner.anchoredPosition);
        var corners = new Vector3[4];
        corner.GetWorldCorners(corners);
        Assert.Equal(new Vector3(295, 145, 0), corners[2]);
    }

    [Fact]
    public void SetInsetAndSizeFromParentEdge_and_SetSizeWithCurrentAnchors()
    {
        using var ui = new UiFixture();
        var panel = ui.Box("Panel", 0, 0, 200, 100);
        var bar = panel.AddRect("Bar");
        // One call fixes one axis, so two are needed to place the bar. From the top, 100 - 10 = 90
        // is its upper side and 90 - 20 = 70 its lower one.
        bar.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 10, 20);
        bar.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, 0, 200);
        var corners = new Vector3[4];
        bar.GetWorldCorners(corners);
        Assert.Equal(new Vector3(0, 70, 0), corners[0]);
        Assert.Equal(new Vector3(200, 90, 0), corners[2]);

        var stretched = panel.AddRect("Stretched").Stretch();
        // The anchors stay stretched across the panel's 200 units, so a width of 50 has to be
        // stored as a size delta of 50 - 200 = -150.
        stretched.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 50);
        Assert.Equal(50, stretched.rect.width, 3);
        Assert.Equal(-150, stretched.sizeDelta.x, 3);
    }

    [Fact]
    public void A_copy_of_a_rect_hierarchy_lands_where_the_original_is()
    {
        using var ui = new UiFixture();
        var parent = ui.Box("Parent", 100, 100, 400, 300);
        var template = parent.AddPanel("Template").rectTransform.Place(new Vector2(0, 1), new Vector2(20, -30), new Vector2(200, 100), new Vector2(0, 1));
        var child = template.AddRect("Child").Place(new Vector2(1, 0), new Vector2(-5, 5), new Vector2(40, 20), new Vector2(1, 0));
        ui.Step();

        // The copy gets the same parent with world placement off, so the template's anchored
        // values carry over unchanged.
        var copy = Object.Instantiate(template.gameObject, parent.transform, false);
        var copyRt = copy.GetComponent<RectTransform>()!;
        // The cast gives null if the copied child came out as a plain Transform, and the next
        // assertion catches that.
        var copyChild = copy.transform.GetChild(0) as RectTransform;
        Assert.NotNull(copyChild);
        Assert.Equal(new Vector2(20, -30), copyRt.anchoredPosition);
        Assert.Equal(new Vector2(-5, 5), copyChild!.anchoredPosition);
        var a = new Vector3[4]; var b = new Vector3[4];
        // The children are compared in world space, which also covers size, pivot and the copied
        // parent's placement, not just the anchored position.
        child.GetWorldCorners(a); copyChild.GetWorldCorners(b);
        for (int i = 0; i < 4; i++) Assert.True((a[i] - b[i]).magnitude < 1e-3f, $"corner {i}: {a[i]} vs {b[i]}");
    }
}

/*
 * Checks layout groups and size fitters by comparing the rectangles they produce with exact
 * numbers. A test builds a panel, gives it a layout component and children, and steps the fixture
 * so that layout runs before anything is measured; a later change needs another step. Child
 * supplies elements with chosen size hints, and InParent turns world corners into top-down
 * coordinates, so expected values read from the panel's top-left corner. The last test watches the
 * static rebuild counter instead of rectangles.
 */
namespace Jingluo.Engine.Tests.UI;

public class LayoutGroupTests
{
    /// <summary>Child rect relative to the parent's top-left corner: (x, y down, width, height).</summary>
    static (float x, float y, float w, float h) InParent(RectTransform child)
    {
        var parent = (RectTransform)child.parent!;
        // Corners come in the order lower-left, upper-left, upper-right, lower-right, so index 1
        // is the top-left one of both rects.
        var c = new Vector3[4]; var p = new Vector3[4];
        child.GetWorldCorners(c); parent.GetWorldCorners(p);
        // World y grows upwards, so the child's top is subtracted from the parent's to get a
        // distance down. The sizes are world distances and match the rect's own size as long as
        // nothing above it is scaled or rotated.
        return (c[1].x - p[1].x, p[1].y - c[1].y, c[2].x - c[1].x, c[1].y - c[0].y);
    }

    /// <summary>
    /// A size left at -1 is one the test does not specify, and it is written to the element as it
    /// is. Pass arguments by name, since the preferred, flexible and minimum sizes are easily mixed
    /// up.
    /// </summary>
    static RectTransform Child(RectTransform parent, string name, float prefW = -1, float prefH = -1, float flexW = -1, float flexH = -1,
        float minW = -1, float minH = -1)
    {
        var rt = parent.AddRect(name);
        var le = rt.gameObject.AddComponent<LayoutElement>();
        le.preferredWidth = prefW; le.preferredHeight = prefH; le.flexibleWidth = flexW; le.flexibleHeight = flexH;
        le.minWidth = minW; le.minHeight = minH;
        return rt;
    }

    [Fact]
    public void Vertical_group_stacks_with_padding_and_spacing_and_fills_the_width()
    {
        using var ui = new UiFixture();
        var panel = ui.Box("Panel", 0, 0, 200, 300).rectTransform;
        var g = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        g.padding = new RectOffset(10, 10, 10, 10); g.spacing = 5;
        // With expansion off, the children keep their preferred height and the 120 units left over
        // stay empty at the bottom.
        g.childForceExpandHeight = false;
        var kids = Enumerable.Range(0, 3).Select(i => Child(panel, "c" + i, prefH: 50)).ToArray();
        ui.Step();
        // The width is 200 - 10 - 10 = 180. The tops are 10, then 10 + 50 + 5 = 65, then 65 + 50 +
        // 5 = 120.
        Assert.Equal(new[] { (10f, 10f, 180f, 50f), (10f, 65f, 180f, 50f), (10f, 120f, 180f, 50f) }, kids.Select(InParent));
    }

    [Fact]
    public void Vertical_group_shares_space_between_minimum_and_preferred()
    {
        using var ui = new UiFixture();
        var panel = ui.Box("Panel", 0, 0, 100, 100).rectTransform;
        var g = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        g.childForceExpandHeight = false;
        // The minimums add up to 40 and the preferred heights to 160, while 100 is available. That
        // is (100 - 40) / (160 - 40) = half of the way, so both children get 20 + 0.5 * 60 = 50.
        var a = Child(panel, "a", minH: 20, prefH: 80);
        var b = Child(panel, "b", minH: 20, prefH: 80);
        ui.Step();
        Assert.Equal((0f, 0f, 100f, 50f), InParent(a));
        Assert.Equal((0f, 50f, 100f, 50f), InParent(b));
    }

    [Fact]
    public void Horizontal_group_divides_surplus_by_flexible_size()
    {
        using var ui = new UiFixture();
        var panel = ui.Box("Panel", 0, 0, 300, 100).rectTransform;
        var g = panel.gameObject.AddComponent<HorizontalLayoutGroup>();
        g.childForceExpandWidth = false;
        // The flexible widths add up to 4, so one share of the 300 units is 75 and the middle
        // child gets two of them.
        var kids = new[] { Child(panel, "a", flexW: 1), Child(panel, "b", flexW: 2), Child(panel, "c", flexW: 1) };
        ui.Step();
        Assert.Equal(new[] { (0f, 0f, 75f, 100f), (75f, 0f, 150f, 100f), (225f, 0f, 75f, 100f) }, kids.Select(InParent));
    }

    [Fact]
    public void Horizontal_group_that_does_not_control_sizes_aligns_the_run()
    {
        using var ui = new UiFixture();
        var panel = ui.Box("Panel", 0, 0, 300, 100).rectTransform;
        var g = panel.gameObject.AddComponent<HorizontalLayoutGroup>();
        g.childControlWidth = g.childControlHeight = false;
        g.childForceExpandWidth = g.childForceExpandHeight = false;
        g.spacing = 10; g.childAlignment = TextAnchor.MiddleCenter;
        // These children carry no LayoutElement; as the group does not control sizes, they keep
        // the 50 x 20 set here.
        var kids = Enumerable.Range(0, 3).Select(i => { var r = panel.AddRect("c" + i); r.sizeDelta = new Vector2(50, 20); return r; }).ToArray();
        ui.Step();
        // The run is 3 * 50 + 2 * 10 = 170 wide, so it starts at (300 - 170) / 2 = 65. Vertically,
        // (100 - 20) / 2 = 40.
        Assert.Equal(new[] { (65f, 40f, 50f, 20f), (125f, 40f, 50f, 20f), (185f, 40f, 50f, 20f) }, kids.Select(InParent));
    }

    [Fact]
    public void Inactive_and_ignoring_children_take_no_place()
    {
        using var ui = new UiFixture();
        var panel = ui.Box("Panel", 0, 0, 100, 300).rectTransform;
        var g = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        g.childForceExpandHeight = false;
        var a = Child(panel, "a", prefH: 30);
        var hidden = Child(panel, "hidden", prefH: 30);
        var ignored = Child(panel, "ignored", prefH: 30);
        ignored.GetComponent<LayoutElement>()!.ignoreLayout = true;
        // The group must leave this position alone through both layouts.
        ignored.anchoredPosition = new Vector2(7, 7);
        var c = Child(panel, "c", prefH: 30);
        hidden.gameObject.SetActive(false);
        ui.Step();
        Assert.Equal(30f, InParent(c).y);
        Assert.Equal(new Vector2(7, 7), ignored.anchoredPosition);

        // The child returns to its sibling place between "a" and "c", which pushes "c" from 30 to
        // 60. The ignored child still adds nothing.
        hidden.gameObject.SetActive(true);
        ui.Step();
        Assert.Equal(60f, InParent(c).y);
        Assert.Equal(0f, InParent(a).y);
    }

    /// <summary>
    /// The numbers are x, y pairs, one per cell, with a pitch of 110 across and 60 down. Flexible
    /// fits three columns, as 3 * 100 + 2 * 10 = 320 stays within 330. A single fixed row runs on
    /// past the panel's edge instead of wrapping. Centring shifts the whole grid by (330 - 320) / 2
    /// = 5, and the shorter last row starts at that same x.
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.Constraint.Flexible, 0, TextAnchor.UpperLeft, new[] { 0f, 0, 110, 0, 220, 0, 0, 60, 110, 60 })]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 2, TextAnchor.UpperLeft, new[] { 0f, 0, 110, 0, 0, 60, 110, 60, 0, 120 })]
    [InlineData(GridLayoutGroup.Constraint.FixedRowCount, 1, TextAnchor.UpperLeft, new[] { 0f, 0, 110, 0, 220, 0, 330, 0, 440, 0 })]
    [InlineData(GridLayoutGroup.Constraint.Flexible, 0, TextAnchor.UpperCenter, new[] { 5f, 0, 115, 0, 225, 0, 5, 60, 115, 60 })]
    public void Grid_places_cells_by_constraint_and_alignment(GridLayoutGroup.Constraint constraint, int count, TextAnchor align, float[] xy)
    {
        using var ui = new UiFixture();
        var panel = ui.Box("Panel", 0, 0, 330, 400).rectTransform;
        var g = panel.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(100, 50); g.spacing = new Vector2(10, 10);
        // A count of 0 marks the flexible rows, where the group's own constraint count is left
        // untouched.
        g.constraint = constraint; if (count > 0) g.constraintCount = count;
        g.childAlignment = align;
        var kids = Enumerable.Range(0, 5).Select(i => panel.AddRect("c" + i)).ToArray();
        ui.Step();
        for (int i = 0; i < 5; i++)
            Assert.Equal((xy[2 * i], xy[2 * i + 1], 100f, 50f), InParent(kids[i]));
    }

    [Fact]
    public void Content_size_fitter_grows_a_group_to_its_children_and_a_text_to_its_lines()
    {
        using var ui = new UiFixture();
        var panel = ui.Box("Panel", 0, 0, 200, 10).rectTransform;
        var g = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        g.padding = new RectOffset(0, 0, 5, 5); g.spacing = 2; g.childForceExpandHeight = false;
        // The panel starts only 10 high, so the fitter has to grow it to the group's preferred
        // height of 96.
        panel.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 4; i++) Child(panel, "c" + i, prefH: 20);
        ui.Step();
        Assert.Equal(5 + 4 * 20 + 3 * 2 + 5, panel.rect.height, 3);

        var label = ui.canvas.AddLabel("Label", "hello world", 20);
        label.rectTransform.sizeDelta = new Vector2(100, 5);
        label.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        ui.Step();
        // At this size the text does not fit into 100 units and breaks into two lines of 24. The
        // shorter text below must shrink the label back to one.
        Assert.Equal(48, label.rectTransform.rect.height, 3);
        label.text = "hi";
        ui.Step();
        Assert.Equal(24, label.rectTransform.rect.height, 3);
    }

    /// <summary>
    /// The ratio is width over height. The first two modes start from the child's 200 x 80: 200 / 2
    /// = 100 high, or 80 * 2 = 160 wide. The other two take their size from the 400 x 300 parent:
    /// the largest square inside it is 300, the smallest that covers it is 400.
    /// </summary>
    [Theory]
    [InlineData(AspectRatioFitter.AspectMode.WidthControlsHeight, 2f, 200f, 100f)]
    [InlineData(AspectRatioFitter.AspectMode.HeightControlsWidth, 2f, 160f, 80f)]
    [InlineData(AspectRatioFitter.AspectMode.FitInParent, 1f, 300f, 300f)]
    [InlineData(AspectRatioFitter.AspectMode.EnvelopeParent, 1f, 400f, 400f)]
    public void Aspect_ratio_fitter_keeps_the_ratio(AspectRatioFitter.AspectMode mode, float ratio, float w, float h)
    {
        using var ui = new UiFixture();
        var parent = ui.Box("Parent", 0, 0, 400, 300).rectTransform;
        var rt = parent.AddRect("Child");
        rt.sizeDelta = new Vector2(200, 80);
        var f = rt.gameObject.AddComponent<AspectRatioFitter>();
        f.aspectMode = mode; f.aspectRatio = ratio;
        ui.Step();
        Assert.Equal(w, rt.rect.width, 3);
        Assert.Equal(h, rt.rect.height, 3);
    }

    [Fact]
    public void Layout_is_rebuilt_only_when_something_changed()
    {
        using var ui = new UiFixture();
        var panel = ui.Box("Panel", 0, 0, 200, 300).rectTransform;
        panel.gameObject.AddComponent<VerticalLayoutGroup>();
        Child(panel, "a", prefH: 30);
        ui.Step();
        // The counter is shared by the whole process, so it is compared with a reading taken here
        // and not with a fixed number.
        int after = LayoutRebuilder.rebuildCount;
        ui.Step(5);
        Assert.Equal(after, LayoutRebuilder.rebuildCount);

        Child(panel, "b", prefH: 30);
        ui.Step();
        Assert.True(LayoutRebuilder.rebuildCount > after);
        // A new reading separates the rebuild caused by the resize from the one caused by the
        // added child.
        after = LayoutRebuilder.rebuildCount;
        panel.sizeDelta = new Vector2(250, 300);
        ui.Step();
        Assert.True(LayoutRebuilder.rebuildCount > after);
    }
}

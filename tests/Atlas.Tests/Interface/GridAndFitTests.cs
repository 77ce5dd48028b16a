/*
 * Checks the layout helpers that fit interface elements to the space they have. The grid rules are
 * tested first as plain calculations through the static Compute methods, and then on live
 * components, where the host must be stepped before the cells show the change. Toolbar, text field
 * and aspect helpers are instead called directly and take effect at once. The canvas root and the
 * host come from CanvasTest, which gives each test a 1000 × 600 landscape screen.
 */
using Jingluo.Atlas.Interface;

namespace Jingluo.Atlas.Tests.Interface;

/// <summary>Grid columns by width, toolbars that hide what does not fit, fields that grow with their text.</summary>
public class GridAndFitTests : CanvasTest
{
    [Theory]
    [InlineData(7, false, 320, 50)]
    [InlineData(2, false, 490, 50)]
    [InlineData(1, false, 1000, 50)]
    [InlineData(5, true, 320, 290)] // 3 columns, 5 / 3 rounds to 2 rows of (600 − 2 × 10) / 2
    public void Grid_columns_come_from_the_target_width_and_the_cells_fill_the_row(int children, bool fitHeight, float width, float height)
    {
        // Seven children get 3 columns of (1000 − 2 × 20) / 3 = 320. With fewer children than
        // possible columns the children share the row, so two get 490 each. Width loses one
        // spacing per gap, but fitted height loses one per row, hence 2 × 10 for two rows.
        var size = DynamicGrid.Compute(new Vector2(1000, 600), 300, new Vector2(20, 10), children, fitHeight, 400, 50, 50);
        Assert.Equal(new Vector2(width, height), size);
    }

    /// <summary>
    /// Rounding 2.5 up would make three rows and lower cells, so the rounding mode is part of the
    /// result.
    /// </summary>
    [Fact]
    public void A_grid_fitting_its_parent_rounds_rows_half_to_even()
    {
        // 5 children in 2 columns: 2.5 rows round to 2, each (500 − 2 × 10) / 2 high.
        Assert.Equal(new Vector2(490, 240), DynamicGrid.Compute(new Vector2(1000, 500), 480, new Vector2(20, 10), 5, true, 400, 50, 50));
        // Rows that fit already keep the height the grid started with.
        Assert.Equal(new Vector2(490, 50), DynamicGrid.Compute(new Vector2(1000, 500), 480, new Vector2(20, 10), 5, true, 40, 50, 60));
    }

    [Fact]
    public void Without_children_or_a_target_width_the_grids_keep_their_cells()
    {
        // Null means "leave the cells alone", as opposed to a size of zero. It covers a division
        // by no columns as well as a target that was never set.
        Assert.Null(DynamicGrid.Compute(new Vector2(1000, 600), 300, new Vector2(20, 10), 0, true, 400, 50, 50));
        Assert.Null(DynamicGrid.Compute(new Vector2(1000, 600), 0, Vector2.zero, 3, false, 400, 50, 50));
        Assert.Null(DynamicGridLayout.Compute(1000, 0, 300, 20, 0, 0, 80));

        var grid = root.AddRect("empty").Stretch().gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(70, 30);
        // Added to a grid without children, the component must not overwrite the cell size set
        // just before.
        grid.gameObject.AddComponent<FillGrid>();
        Assert.Equal(new Vector2(70, 30), grid.cellSize);
    }

    [Fact]
    public void A_grid_layout_limits_its_columns_and_subtracts_its_padding()
    {
        // The limit of 2 holds the row to two cells of (1000 − 20) / 2 = 490, although a target of
        // 200 would allow more.
        Assert.Equal(new Vector2(490, 80), DynamicGridLayout.Compute(1000, 0, 200, 20, 6, 2, 80));
        // A limit of 0 means none. The padding leaves 980, which gives four cells of (980 − 3 ×
        // 20) / 4 = 230.
        Assert.Equal(new Vector2(230, 80), DynamicGridLayout.Compute(1000, 20, 200, 20, 6, 0, 80));
        // A target wider than the grid still gives one column, which takes the 980 left by the
        // padding.
        Assert.Equal(new Vector2(980, 80), DynamicGridLayout.Compute(1000, 20, 2000, 20, 6, 0, 80));
    }

    [Fact]
    public void A_dynamic_grid_resizes_its_cells_when_children_come_and_when_the_window_narrows()
    {
        var rect = root.AddRect("grid").Place(new Vector2(0, 1), Vector2.zero, new Vector2(1000, 400), new Vector2(0, 1));
        var grid = rect.gameObject.AddComponent<GridLayoutGroup>();
        grid.spacing = new Vector2(20, 10);
        grid.cellSize = new Vector2(100, 60);
        for (int i = 0; i < 2; i++) rect.AddRect("cell " + i);
        var dynamic = rect.gameObject.AddComponent<DynamicGrid>();
        dynamic.Landscape_TargetCellSize = new Vector2(300, 60);
        dynamic.Portrait_TargetCellSize = new Vector2(150, 60);
        host.Step(2);
        // Two children fill the row as two columns, (1000 − 20) / 2. The height stays at 60
        // because it is not fitted here.
        Assert.Equal(new Vector2(490, 60), grid.cellSize);
        for (int i = 2; i < 7; i++) rect.AddRect("cell " + i);
        host.Step(2);
        Assert.Equal(new Vector2(320, 60), grid.cellSize);

        // A portrait window uses the portrait target: floor(1000 / 160) = 6 columns of (1000 − 100) / 6.
        new GameObject("events").AddComponent<Jingluo.Atlas.Foundation.ApplicationEvents>();
        // The grid's own width is fixed at 1000 and does not follow the window, so the new cell
        // size comes from the switch to the portrait target alone.
        Screen.SetResolution(600, 1000, false);
        host.Step(3);
        Assert.Equal(new Vector2(150, 60), grid.cellSize);
    }

    [Fact]
    public void The_toolbar_walk_hides_what_does_not_fit_and_still_shows_a_narrower_item_after_it()
    {
        var bar = root.AddRect("bar").Place(new Vector2(0, 0), Vector2.zero, new Vector2(300, 40));
        // Two items use 240 of the 300, and the third would need 340, so it is hidden. Its width
        // is not counted, so the last one fits at 290.
        var items = new[] { 120f, 120f, 100f, 50f }.Select((w, i) =>
            root.AddRect("item " + i).Place(new Vector2(0, 0), Vector2.zero, new Vector2(w, 40))).ToList();
        var wide = new GameObject("wide only");
        var narrow = new GameObject("over 300");
        var hide = root.gameObject.AddComponent<HideChildrenDontFitRect>();
        hide.rect = bar;
        hide.hideIfDoesntFitElseShowAgain = items;
        // The bar is exactly 300 wide, which tests the bound: a limit equal to the width already
        // hides the object, while 299 leaves it shown.
        hide.list.Add(new HideChildrenDontFitItem { rectSmallerThen = 300, hideElseShow = { narrow } });
        hide.list.Add(new HideChildrenDontFitItem { rectSmallerThen = 299, hideElseShow = { wide } });
        hide.OnChanges();
        Assert.Equal(new[] { true, true, false, true }, items.Select(i => i.gameObject.activeSelf));
        Assert.False(narrow.activeSelf);
        Assert.True(wide.activeSelf);

        // All four items need 390, so the one hidden before must come back.
        bar.sizeDelta = new Vector2(500, 40);
        hide.OnChanges();
        Assert.All(items, i => Assert.True(i.gameObject.activeSelf));
    }

    [Fact]
    public void A_field_grows_to_its_text_and_takes_at_least_the_parent_s_height_when_capped()
    {
        var holder = root.AddRect("holder").Place(new Vector2(0, 1), Vector2.zero, new Vector2(200, 300), new Vector2(0, 1));
        var field = holder.AddInputField("field", "", lineType: InputField.LineType.MultiLineNewline);
        ((RectTransform)field.transform).Place(new Vector2(0, 1), Vector2.zero, new Vector2(200, 50), new Vector2(0, 1));
        field.textComponent!.rectTransform.Stretch();
        var fit = holder.gameObject.AddComponent<FitTextToRect>();
        fit.inputField = field;
        fit.bottomMargin = 10;
        fit.inputFieldRect = field.textComponent.rectTransform;
        field.text = "one line";
        fit.FitText();
        // One line needs far less, so the holder's 300 decides the height while the cap is on.
        Assert.Equal(300, ((RectTransform)field.transform).sizeDelta.y);

        fit.capToMinParentheight = false;
        fit.FitText();
        float oneLine = ((RectTransform)field.transform).sizeDelta.y;
        // The lower bound lies just above the margin of 10, which shows that the text itself adds
        // height.
        Assert.InRange(oneLine, 11, 60);
        field.text = string.Join("\n", Enumerable.Repeat("a line", 40));
        fit.FitText();
        // Taking off the margin leaves the height of one line. Forty lines must exceed twenty of
        // those, a loose bound that does not depend on exact font metrics.
        Assert.True(((RectTransform)field.transform).sizeDelta.y > 20 * (oneLine - 10));
    }

    [Theory]
    [InlineData(100, 200, 50, 50, 2f)] // taller than wide: by width, 100 / 50
    [InlineData(200, 200, 50, 40, 5f)] // square: by height, 200 / 40
    public void A_rect_scaled_to_fit_inside_another_uses_the_narrow_side(float w, float h, float fw, float fh, float factor)
    {
        var inside = root.AddRect("inside").Place(new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(w, h));
        // Starts off centre, so the last check can show that the rect was moved back to the
        // middle.
        var rect = root.AddRect("rect").Place(new Vector2(0.5f, 0.5f), new Vector2(9, 9), new Vector2(fw, fh));
        var aspect = root.gameObject.AddComponent<SetAspect>();
        aspect.rectToFit = rect;
        aspect.fitInside = inside;
        aspect.Set();
        // Both sides grow by one factor, so the rect keeps its proportions.
        Assert.Equal(new Vector2(fw, fh) * factor, rect.sizeDelta);
        Assert.Equal(Vector3.zero, rect.localPosition);
    }
}

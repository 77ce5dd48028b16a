/*
 * Drives a RecyclingList in a headless engine and checks which cells it shows, where they stand
 * and how far it scrolls. Make builds a 200 x 100 list and gives it a Source, which answers the
 * list's calls for count, size and cells and writes the data index into each Row it fills. Shown
 * reads those indices back from the active cells, so a test compares plain arrays. Rows are 20
 * high by default: five fill the view exactly, and a sixth appears when the position cuts a row. A
 * new list stays empty until ui.Step runs a frame, so tests step before they look.
 */
namespace Jingluo.Engine.Tests.UI;

public class RecyclingListTests
{
    public sealed class Row : RecyclingListCell
    {
        public int shownIndex = -1;
    }

    sealed class Source : IRecyclingListDataSource
    {
        public int count;
        public float rowHeight = 20;
        public Func<int, float>? height;
        public Row template = null!;
        /// <summary>
        /// Counts fills, not objects: a reused row adds to it again each time it gets a data index.
        /// </summary>
        public int made;
        public int GetNumberOfCells(RecyclingList list) => count;
        /// <summary>
        /// With no height function the ?. yields null and rowHeight applies, so only tests with
        /// uneven cells set one.
        /// </summary>
        public float GetCellViewSize(RecyclingList list, int dataIndex) => height?.Invoke(dataIndex) ?? rowHeight;
        public RecyclingListCell GetCellView(RecyclingList list, int dataIndex, int cellIndex)
        {
            // The row may be a reused one that still holds an older index, which the next line
            // overwrites.
            var cell = (Row)list.GetCellView(template);
            cell.shownIndex = dataIndex;
            made++;
            return cell;
        }
    }

    static (RecyclingList list, Source source) Make(UiFixture ui, int count, bool loop = false)
    {
        var list = ui.canvas.AddScrollList("List");
        list.GetComponent<RectTransform>()!.Place(Vector2.zero, Vector2.zero, new Vector2(200, 100), Vector2.zero);
        list.loop = loop;
        var template = list.container!.AddRect("Template").gameObject.AddComponent<Row>();
        template.gameObject.SetActive(false);
        var source = new Source { count = count, template = template };
        list.Delegate = source;
        return (list, source);
    }

    static int[] Shown(RecyclingList list) => list.ActiveCells.Select(c => ((Row)c).shownIndex).ToArray();

    [Fact]
    public void Setting_the_data_source_rebuilds_from_the_top_on_the_next_frame()
    {
        using var ui = new UiFixture();
        var (list, _) = Make(ui, 10_000);
        Assert.Empty(list.ActiveCells);
        ui.Step();
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, Shown(list));
        Assert.Equal(10_000 * 20 - 100, list.ScrollSize, 1);
    }

    [Fact]
    public void Scrolling_reuses_row_objects_instead_of_making_new_ones()
    {
        using var ui = new UiFixture();
        var (list, source) = Make(ui, 10_000);
        ui.Step();
        // The template is a child of the container too, so only the growth from here on says
        // anything about new rows.
        int before = list.container!.childCount;
        for (int i = 1; i <= 200; i++) { list.ScrollPosition = i * 7.3f; ui.Step(); }
        // One extra row is allowed because the first view, at position 0, needs five rows, while
        // an offset such as 7.3 cuts the top one and needs six.
        Assert.True(list.container.childCount - before <= 1, $"{list.container.childCount - before} rows made while scrolling");
        list.ScrollPosition = 1000;
        // No step is needed after setting the position. The view spans 1000 to 1100, and row 55,
        // which starts exactly at 1100, is left out.
        Assert.Equal(new[] { 50, 51, 52, 53, 54 }, Shown(list));
        list.ScrollPosition = 1010;
        Assert.Equal(new[] { 50, 51, 52, 53, 54, 55 }, Shown(list));
        var top = list.ActiveCells[0].GetComponent<RectTransform>()!;
        // Rows are placed by their offset in the whole list, downwards being negative: row 50 sits
        // at -(50 · 20).
        Assert.Equal(-1000f, top.anchoredPosition.y, 3);
        // The loop ends at 1460, so rows 0 to 77 have come into view; that many fills with so few
        // objects proves the reuse.
        Assert.True(source.made > 70, $"{source.made} rows filled");
    }

    /// <summary>
    /// The scroll size is 100 · 20 - 100 = 1900. A factor of 0.5 gives 950, which is 47.5 rows
    /// down, so row 47 is the first, cut in half.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 95)]
    [InlineData(0.5f, 47)]
    public void ReloadData_scrolls_to_a_factor_of_the_scroll_size(float factor, int firstRow)
    {
        using var ui = new UiFixture();
        var (list, _) = Make(ui, 100);
        ui.Step();
        list.ReloadData(factor);
        Assert.Equal(factor * (100 * 20 - 100), list.ScrollPosition, 2);
        Assert.Equal(firstRow, Shown(list)[0]);
        // The ceiling less one leaves out a row that only touches the bottom edge: at 950 it is
        // ceil(52.5) - 1 = 52, at 1900 it is 100 - 1 = 99.
        Assert.Equal(Math.Min(99, (int)MathF.Ceiling((list.ScrollPosition + 100) / 20) - 1), Shown(list)[^1]);
    }

    [Fact]
    public void Fewer_rows_than_fit_and_an_empty_list()
    {
        using var ui = new UiFixture();
        var (list, source) = Make(ui, 2);
        ui.Step();
        Assert.Equal(new[] { 0, 1 }, Shown(list));
        // Two rows need 40 of the 100, and the scroll size stops at 0 instead of going to -60, so
        // the position below has nowhere to go.
        Assert.Equal(0, list.ScrollSize);
        list.ScrollPosition = 500;
        Assert.Equal(0, list.ScrollPosition);

        source.count = 0;
        list.ReloadData();
        Assert.Empty(list.ActiveCells);
    }

    [Fact]
    public void An_endless_list_wraps_around()
    {
        using var ui = new UiFixture();
        var (list, _) = Make(ui, 10, loop: true);
        ui.Step();
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, Shown(list));
        list.ScrollPosition += 10 * 20 - 40;        // the last two rows at the top, the first ones below
        Assert.Equal(new[] { 8, 9, 0, 1, 2 }, Shown(list));
        // Each += reads back a position the list may have wrapped. The 50 steps travel 1,850, more
        // than nine rounds of the 200 that ten rows take.
        for (int i = 0; i < 50; i++) list.ScrollPosition += 37;
        Assert.InRange(Shown(list).Length, 5, 6);
        Assert.InRange(list.ScrollPosition, 100, 300);   // kept inside the middle copy
    }

    [Fact]
    public void Cells_stand_side_by_side_follow_the_width_and_a_change_of_columns_keeps_the_top_cell()
    {
        using var ui = new UiFixture();
        var (list, source) = Make(ui, 30);
        list.columnSpacing = 10;
        list.columns = 3;
        source.height = i => i == 4 ? 30 : 20;     // the second row is as tall as its tallest cell
        ui.Step();
        // The rows end at 20, 50, 70, 90 and 110, so the fifth is cut by the view's edge but still
        // shown.
        Assert.Equal(Enumerable.Range(0, 15), Shown(list));   // five rows in the 100-high view
        Assert.Equal(20 + 30 + 8 * 20 - 100, list.ScrollSize, 1);
        static Rect Of(RecyclingList l, int data) => ((RectTransform)l.ActiveCells.First(c => c.dataIndex == data).transform).rect;
        // Gives a cell's rect measured from the container's top left with y growing downwards.
        // GetWorldCorners fills bottom left, top left, top right, bottom right, hence corner 1 for
        // the tops and corner 0 for the bottom.
        Rect Placed(int data)
        {
            var corners = new Vector3[4];
            ((RectTransform)list.ActiveCells.First(c => c.dataIndex == data).transform).GetWorldCorners(corners);
            var view = new Vector3[4];
            list.container!.GetWorldCorners(view);
            return Rect.MinMaxRect(corners[0].x - view[0].x, view[1].y - corners[1].y, corners[2].x - view[0].x, view[1].y - corners[0].y);
        }
        // (200 − 2·10) / 3 = 60 wide: the fifth cell is in the middle of the second row.
        Assert.Equal(Rect.MinMaxRect(70, 20, 130, 50), Placed(4));
        // Cell 8 ends the third row: x is 2 · (60 + 10) = 140, and its top lies under the tall row
        // at 20 + 30 = 50.
        Assert.Equal(Rect.MinMaxRect(140, 50, 200, 70), Placed(8));

        // A wider list widens the cells in place.
        ((RectTransform)list.transform).sizeDelta = new Vector2(290, 100);
        ui.Step();
        // (290 − 2·10) / 3 = 90, which moves the middle column to 90 + 10 = 100.
        Assert.Equal(90, Of(list, 4).width, 3);
        Assert.Equal(Rect.MinMaxRect(100, 20, 190, 50), Placed(4));

        // Scrolled to the sixth row (cells 15–17 at the top), two columns keep cell 15 at the top.
        list.ScrollPosition = 20 + 30 + 3 * 20;
        ui.Step();
        Assert.Equal(15, Shown(list)[0]);
        // In pairs, cell 15 shares its row with 14, so 14 becomes the first shown. That row starts
        // at 20 + 20 + 30 + 4 · 20 = 150, and the position has to move there from 110.
        list.columns = 2;
        Assert.Equal(14, Shown(list)[0]);
        Assert.Contains(15, Shown(list).Take(2));
        Assert.Equal(0, Placed(14).xMin, 3);
        Assert.Equal(Placed(14).yMin, Placed(15).yMin, 3);
        Assert.Equal(list.ScrollPosition, Placed(14).yMin, 3);
    }
}

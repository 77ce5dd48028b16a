// The interface's per-frame cost. CanvasFrame: a canvas of 500 graphics (50 columns of a title and nine
// rows under vertical layout groups): one column changes, the pass lays out and builds the draw list,
// then the point under the pointer is ray cast; FullRelayout rebuilds every column. RecyclingListScroll:
// a list of 10,000 rows scrolled by a few units per frame, rows reused as they come into view.
using BenchmarkDotNet.Attributes;

namespace Jingluo.Bench;

[MemoryDiagnoser, MedianColumn]
public class CanvasFrameBenchmark
{
    public const int Columns = 50, RowsPerColumn = 9;   // 50 x (1 panel + 9 rows) = 500 graphics

    HeadlessHost host = null!;
    readonly List<RectTransform> columns = new();
    readonly List<LayoutElement> firstRows = new();
    readonly List<RaycastResult> hits = new();
    PointerEventData pointer = null!;
    EventSystem events = null!;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var screen = host.Service<ScreenState>();
        screen.width = 1920; screen.height = 1080;
        var canvas = UIBuild.CreateCanvas("Canvas");
        events = UIBuild.CreateEventSystem();
        for (int c = 0; c < Columns; c++)
        {
            var col = canvas.AddPanel("Column " + c).rectTransform;
            col.Place(Vector2.zero, new Vector2(10 + (c % 10) * 190, 10 + (c / 10) * 210), new Vector2(180, 200), Vector2.zero);
            var group = col.Column(spacing: 2, padding: 4, controlHeight: true);
            for (int r = 0; r < RowsPerColumn; r++)
            {
                var row = r % 2 == 0 ? (Graphic)col.AddPanel("Row " + r) : col.AddLabel("Row " + r, "Row " + r + " of column " + c, 12);
                row.raycastTarget = true;
                var le = row.gameObject.AddComponent<LayoutElement>();
                le.preferredHeight = 18;
                if (r == 0) firstRows.Add(le);
            }
            columns.Add(col);
        }
        pointer = new PointerEventData(events) { position = new Vector2(500, 300) };
        host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int CanvasFrame()
    {
        frame++;
        firstRows[frame % Columns].preferredHeight = 18 + (frame & 1);
        CanvasUpdate.Current.Run();
        events.RaycastAll(pointer, hits);
        return hits.Count;
    }

    [Benchmark]
    public int FullRelayout()
    {
        frame++;
        foreach (var le in firstRows) le.preferredHeight = 18 + (frame & 1);
        CanvasUpdate.Current.Run();
        events.RaycastAll(pointer, hits);
        return hits.Count;
    }
}

[MemoryDiagnoser, MedianColumn]
public class RecyclingListBenchmark
{
    public const int Rows = 10_000;

    public sealed class Row : RecyclingListCell { public int shown; }

    sealed class Source : IRecyclingListDataSource
    {
        public Row template = null!;
        public int GetNumberOfCells(RecyclingList list) => Rows;
        public float GetCellViewSize(RecyclingList list, int dataIndex) => 24 + (dataIndex % 3) * 8;
        public RecyclingListCell GetCellView(RecyclingList list, int dataIndex, int cellIndex)
        {
            var cell = (Row)list.GetCellView(template);
            cell.shown = dataIndex;
            return cell;
        }
    }

    HeadlessHost host = null!;
    RecyclingList list = null!;
    float position;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var canvas = UIBuild.CreateCanvas("Canvas");
        list = canvas.AddScrollList("List");
        list.GetComponent<RectTransform>()!.Place(Vector2.zero, Vector2.zero, new Vector2(300, 600), Vector2.zero);
        var template = list.container!.AddRect("Template").gameObject.AddComponent<Row>();
        template.gameObject.AddComponent<Image>();
        template.gameObject.SetActive(false);
        list.Delegate = new Source { template = template };
        host.Step(2);
        // Warm the pool so every row view that will ever be needed exists.
        for (int i = 0; i < 2000; i++) list.ScrollPosition = i * 3f;
        position = 0;
        list.ScrollPosition = 0;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public float ScrollOneFrame()
    {
        position += 3f;
        if (position > list.ScrollSize) position = 0;
        list.ScrollPosition = position;
        return list.ScrollPosition;
    }
}

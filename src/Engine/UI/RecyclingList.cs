// A vertical scroll list of any number of rows that keeps only the visible rows as objects: a data source
// says how many rows there are, how tall each is and fills the row view for an index; rows scrolled out
// are kept for reuse (per template). Optionally endless (the rows wrap around). Setting the data source
// rebuilds from the top on the next frame; ReloadData rebuilds at once at a scroll-position factor
// (0 = top, 1 = bottom). Scrolling that shows no new row allocates nothing. With more than one column the
// cells stand side by side, filling each row left to right: a row is as tall as its tallest cell and the
// cells share the list's width (they follow it as it changes, without a rebuild).
namespace Jingluo.Engine.UI;

public interface IRecyclingListDataSource
{
    int GetNumberOfCells(RecyclingList list);
    float GetCellViewSize(RecyclingList list, int dataIndex);
    /// <summary>The row view for a data index, usually list.GetCellView(template) filled in.</summary>
    RecyclingListCell GetCellView(RecyclingList list, int dataIndex, int cellIndex);
}

/// <summary>Base of a row view: the list sets its indices; rows override RefreshCellView to redraw in place.</summary>
public class RecyclingListCell : Behaviour
{
    public string cellIdentifier = "";
    public int dataIndex { get; internal set; } = -1;
    public int cellIndex { get; internal set; } = -1;
    public bool active { get; internal set; }
    [NonSerialized] internal RecyclingListCell? madeFrom;
    public virtual void RefreshCellView() { }
}

public class RecyclingList : Behaviour
{
    public ScrollRect? scrollRect;
    public float spacing;
    public float paddingTop, paddingBottom;
    /// <summary>Endless: the rows repeat above and below. An endless list keeps one column.</summary>
    public bool loop;
    /// <summary>The gap between cells side by side.</summary>
    public float columnSpacing;
    [NonSerialized] int _columns = 1;

    IRecyclingListDataSource? _delegate;
    [NonSerialized] bool reloadPending;
    [NonSerialized] readonly List<float> sizes = new();
    [NonSerialized] readonly List<float> offsets = new();
    [NonSerialized] readonly List<RecyclingListCell> activeCells = new();
    [NonSerialized] readonly List<RecyclingListCell> recycled = new();
    [NonSerialized] int dataCount, firstShown = -1, lastShown = -2;
    [NonSerialized] float loopSize, lastPosition = float.NaN;
    [NonSerialized] bool refreshing;

    /// <summary>The data source; setting it rebuilds the rows from the top on the next frame.</summary>
    public IRecyclingListDataSource? Delegate
    {
        get => _delegate;
        set { _delegate = value; reloadPending = true; }
    }

    /// <summary>Cells per row, at least 1. A change rebuilds the rows at once, keeping the top cell in view.</summary>
    public int columns
    {
        get => _columns;
        set
        {
            value = Math.Max(1, value);
            if (value == _columns) return;
            int top = firstShown >= 0 && dataCount > 0 ? firstShown % dataCount : 0;
            _columns = value;
            if (_delegate == null || reloadPending) return;
            ReloadData(0);
            JumpToDataIndex(top);
        }
    }

    int perRow => loop ? 1 : _columns;

    public RectTransform? container => scrollRect?.content;
    public int NumberOfCells => dataCount;
    public IReadOnlyList<RecyclingListCell> ActiveCells => activeCells;

    float viewportHeight => scrollRect == null ? 0 : scrollRect.viewRect.rect.height;
    float contentHeight => container == null ? 0 : container.rect.height;
    /// <summary>How far the list can scroll.</summary>
    public float ScrollSize => MathF.Max(0, contentHeight - viewportHeight);

    /// <summary>Distance scrolled from the top, in canvas units.</summary>
    public float ScrollPosition
    {
        get => container == null ? 0 : container.anchoredPosition.y;
        set
        {
            if (container == null || float.IsNaN(value)) return;
            float v = loop ? value : Mathf.Clamp(value, 0, ScrollSize);
            var ap = container.anchoredPosition;
            if (ap.y != v) container.anchoredPosition = new Vector2(ap.x, v);
            if (scrollRect != null) scrollRect.velocity = Vector2.zero;
            RefreshVisible();
        }
    }

    /// <summary>A row made from <paramref name="template"/>: a reused one when there is one, else a new copy.</summary>
    public RecyclingListCell GetCellView(RecyclingListCell template)
    {
        for (int i = recycled.Count - 1; i >= 0; i--)
        {
            var c = recycled[i];
            if (c.IsDestroyed) { recycled.RemoveAt(i); continue; }
            if (c.madeFrom != template) continue;
            recycled.RemoveAt(i);
            return c;
        }
        var go = Object.Instantiate(template.gameObject, container, false);
        var cell = go.GetComponent<RecyclingListCell>()!;
        cell.madeFrom = template;
        return cell;
    }

    /// <summary>Rebuilds every row now and scrolls to <paramref name="scrollPositionFactor"/> of the scroll size.</summary>
    public void ReloadData(float scrollPositionFactor = 0)
    {
        reloadPending = false;
        for (int i = activeCells.Count - 1; i >= 0; i--) Recycle(activeCells[i]);
        activeCells.Clear();
        firstShown = -1; lastShown = -2;
        sizes.Clear(); offsets.Clear();
        dataCount = _delegate == null ? 0 : Math.Max(0, _delegate.GetNumberOfCells(this));
        int copies = loop && dataCount > 0 ? 3 : 1;
        int c = perRow;
        float y = paddingTop;
        for (int k = 0; k < copies; k++)
            for (int first = 0; first < dataCount; first += c)
            {
                float s = 0;
                if (k > 0) s = sizes[first];
                else for (int i = first; i < Math.Min(first + c, dataCount); i++) s = MathF.Max(s, SafeSize(_delegate!.GetCellViewSize(this, i)));
                offsets.Add(y);
                sizes.Add(s);
                y += s + spacing;
            }
        if (sizes.Count > 0) y -= spacing;
        y += paddingBottom;
        loopSize = copies == 3 ? offsets[dataCount] - offsets[0] : 0;
        if (container != null)
        {
            container.anchorMin = new Vector2(0, 1);
            container.anchorMax = new Vector2(1, 1);
            container.pivot = new Vector2(0.5f, 1);
            container.sizeDelta = new Vector2(0, y);
        }
        float f = float.IsNaN(scrollPositionFactor) ? 0 : Mathf.Clamp01(scrollPositionFactor);
        float pos = loop && dataCount > 0 ? loopSize + f * MathF.Max(0, loopSize - viewportHeight) : f * ScrollSize;
        lastPosition = float.NaN;
        ScrollPosition = pos;
    }

    static float SafeSize(float s) => float.IsFinite(s) && s > 0 ? s : 1;

    public void RefreshActiveCellViews()
    {
        foreach (var c in activeCells) c.RefreshCellView();
    }

    /// <summary>Scrolls so the row of <paramref name="dataIndex"/> is at the top.</summary>
    public void JumpToDataIndex(int dataIndex)
    {
        if (dataCount == 0) return;
        int i = (Math.Clamp(dataIndex, 0, dataCount - 1) + (loop ? dataCount : 0)) / perRow;
        ScrollPosition = offsets[i] - paddingTop;
    }

    protected override void OnEnable()
    {
        scrollRect ??= GetComponent<ScrollRect>();
        scrollRect?.onValueChanged.AddListener(OnScrolled);
    }

    protected override void OnDisable() => scrollRect?.onValueChanged.RemoveListener(OnScrolled);

    void OnScrolled(Vector2 _) => RefreshVisible();

    protected override void Update()
    {
        if (reloadPending) ReloadData(0);
    }

    protected override void LateUpdate()
    {
        if (container != null && container.anchoredPosition.y != lastPosition) RefreshVisible();
    }

    void RefreshVisible()
    {
        if (refreshing || container == null || _delegate == null) return;
        refreshing = true;
        try
        {
            float pos = container.anchoredPosition.y;
            if (loop && dataCount > 0 && loopSize > 0)
            {
                // Keep the view inside the middle copy; the jump is one whole copy, so nothing visible moves.
                float min = loopSize * 0.5f, max = loopSize * 1.5f;
                if (pos < min || pos > max)
                {
                    pos += pos < min ? loopSize : -loopSize;
                    container.anchoredPosition = new Vector2(container.anchoredPosition.x, pos);
                }
            }
            lastPosition = pos;
            int count = sizes.Count;
            int first = 0, last = -1;
            if (count > 0)
            {
                float top = pos, bottom = pos + viewportHeight;
                first = FirstEndingAfter(top);
                last = first;
                while (last + 1 < count && offsets[last + 1] < bottom) last++;
                if (first >= count) { first = count; last = count - 1; }
            }
            // From rows to cells: every cell of the rows in view.
            int across = perRow, cells = loop ? count : dataCount;
            first *= across;
            last = Math.Min((last + 1) * across, cells) - 1;
            if (first == firstShown && last == lastShown) return;
            // Recycle rows that left the range, then add the ones that entered it.
            for (int i = activeCells.Count - 1; i >= 0; i--)
            {
                var c = activeCells[i];
                if (c.cellIndex < first || c.cellIndex > last) { Recycle(c); activeCells.RemoveAt(i); }
            }
            for (int i = first; i <= last; i++)
            {
                if (i >= firstShown && i <= lastShown) continue;
                AddCell(i);
            }
            firstShown = first; lastShown = last;
        }
        finally { refreshing = false; }
    }

    int FirstEndingAfter(float y)
    {
        int lo = 0, hi = sizes.Count - 1, ans = sizes.Count;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (offsets[mid] + sizes[mid] > y) { ans = mid; hi = mid - 1; } else lo = mid + 1;
        }
        return ans;
    }

    void AddCell(int cellIndex)
    {
        int dataIndex = dataCount == 0 ? 0 : cellIndex % dataCount;
        RecyclingListCell cell;
        try { cell = _delegate!.GetCellView(this, dataIndex, cellIndex); }
        catch (Exception e) { Debug.LogException(e); return; }
        if (cell == null || cell.IsDestroyed) return;
        cell.dataIndex = dataIndex;
        cell.cellIndex = cellIndex;
        cell.active = true;
        var rt = (RectTransform)cell.transform;
        if (rt.parent != container) rt.SetParent(container, false);
        if (!cell.gameObject.activeSelf) cell.gameObject.SetActive(true);
        // The cell spans its column's share of the width, less its share of the gaps, so the cells follow the
        // list's width: left edge at col·(w + s), width w = (W − (c − 1)·s) / c.
        int c = perRow, line = cellIndex / c, col = cellIndex % c;
        float gap = columnSpacing / c;
        rt.anchorMin = new Vector2((float)col / c, 1);
        rt.anchorMax = new Vector2((float)(col + 1) / c, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = new Vector2((1 - c) * gap, sizes[line]);
        rt.anchoredPosition = new Vector2((2 * col + 1 - c) * gap / 2, -offsets[line]);
        // Insert keeping activeCells ordered by cellIndex.
        int at = activeCells.Count;
        while (at > 0 && activeCells[at - 1].cellIndex > cellIndex) at--;
        activeCells.Insert(at, cell);
    }

    void Recycle(RecyclingListCell c)
    {
        if (c.IsDestroyed) return;
        c.active = false;
        c.dataIndex = c.cellIndex = -1;
        if (c.gameObject.activeSelf) c.gameObject.SetActive(false);
        recycled.Add(c);
    }
}

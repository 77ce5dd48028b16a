// Chooses a whole number of grid columns for the rect's width (a target cell width per orientation) and
// stretches the cells to fill the row; optionally the rows fill the rect's height too. Runs when enabled,
// when the window size changes and when the number of children changes.
using System.Collections;
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Interface;

public class DynamicGrid : Behaviour
{
    public Vector2 Landscape_TargetCellSize = new(300, 100);
    public Vector2 Portrait_TargetCellSize = new(300, 100);
    public bool runIfChildrenCountChanged = true;
    public bool adjustToAlwaysFitParent;
    public RectTransform? useAlternativeRect;
    public GridLayoutGroup? gridLayoutGroup;

    public Vector2 targetCellSize, gridSpacing, cellSize, cellSizeStart, finCellSize;
    public Rect rectSize;
    public int childrenCount;

    protected override void Awake()
    {
        gridLayoutGroup = GetComponent<GridLayoutGroup>();
        if (gridLayoutGroup == null)
        {
            Debug.LogError("dynamic grid needs a grid layout group!");
            return;
        }
        cellSizeStart = finCellSize = gridLayoutGroup.cellSize;
    }

    protected override void OnEnable()
    {
        ApplicationEvents.OnWindowsSizeChange += WindowSizeChanged;
        childrenCount = transform.childCount;
        WindowSizeChanged();
    }

    protected override void OnDisable() => ApplicationEvents.OnWindowsSizeChange -= WindowSizeChanged;

    public void WindowSizeChanged()
    {
        if (Application.isDebugBuild) Debug.Log("windows size changed");
        targetCellSize = ScreenTools.GetBasicScreenMode() == ScreenOrientation.Portrait ? Portrait_TargetCellSize : Landscape_TargetCellSize;
        SetCellSizeNow();
    }

    protected override void Update()
    {
        if (!runIfChildrenCountChanged || transform.childCount == childrenCount) return;
        SetCellSizeNow();
        childrenCount = transform.childCount;
    }

    public void SetCellSizeNow()
    {
        if (gridLayoutGroup == null || !isActiveAndEnabled) return;
        StopAllCoroutines();
        StartCoroutine(Size());
    }

    IEnumerator Size()
    {
        var grid = gridLayoutGroup!;
        if (Application.isDebugBuild) Debug.Log("set cell size of dynamic grid, child count:" + transform.childCount);
        // Cells all but gone, so the rect is measured without them pushing it wider.
        grid.cellSize = new Vector2(0.1f, grid.cellSize.y);
        yield return null;
        gridSpacing = grid.spacing;
        var measured = useAlternativeRect != null && !useAlternativeRect.IsDestroyed ? useAlternativeRect : (RectTransform)transform;
        rectSize = measured.rect;
        cellSize = grid.cellSize;
        var size = Compute(rectSize.size, targetCellSize.x, gridSpacing, transform.childCount, adjustToAlwaysFitParent, cellSize.y, cellSizeStart.y, finCellSize.y);
        grid.cellSize = finCellSize = size ?? finCellSize;
    }

    /// <summary>Lays a scroll view's content out as a grid whose columns follow the view's width (cells of about
    /// <paramref name="cell"/>'s width, stretched to fill the row) and grows the content with its rows.</summary>
    public static DynamicGrid OnScrollContent(ScrollRect scroll, Vector2 cell, float spacing, int padTopBottom = 0)
    {
        var content = scroll.content!;
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.padding = new RectOffset(0, 0, padTopBottom, padTopBottom);
        grid.spacing = new Vector2(spacing, spacing);
        grid.cellSize = cell;
        var columns = content.gameObject.AddComponent<DynamicGrid>();
        columns.Landscape_TargetCellSize = columns.Portrait_TargetCellSize = cell;
        columns.useAlternativeRect = scroll.viewport;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        return columns;
    }

    /// <summary>The cell size for a rect, a target width and a number of children; null (keep the last size)
    /// without children or without a target width, which would divide by zero.</summary>
    public static Vector2? Compute(Vector2 rect, float targetWidth, Vector2 spacing, int children, bool fitHeight,
        float currentHeight, float startHeight, float lastHeight)
    {
        float per = targetWidth + 0.5f * spacing.x;
        if (children <= 0 || !(per > 0)) return null;
        int c = Math.Max((int)MathF.Floor(rect.x / per), 1);
        if (c > children) c = children;
        float width = Mathf.Clamp((rect.x - spacing.x * (c - 1)) / c, 1, 100000);
        float height = lastHeight;
        if (fitHeight)
        {
            int r = Math.Max(1, (int)Math.Round((double)children / c, MidpointRounding.ToEven));
            height = r * (currentHeight + spacing.y) < rect.y ? startHeight : Mathf.Clamp((rect.y - r * spacing.y) / r, 1, 100000);
        }
        return new Vector2(width, height);
    }
}

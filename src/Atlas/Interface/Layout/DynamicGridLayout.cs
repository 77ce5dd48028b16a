// Sets a grid's columns from the width of another rect (a panel, a scroll view): as many cells of about
// the target width as fit, stretched to fill it, never more columns than children or than the limit.
using System.Collections;
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Interface;

public class DynamicGridLayout : Behaviour
{
    public RectTransform? rectToFitInto;
    public float targetCellWidth = 300f;
    /// <summary>No limit at 0 or less.</summary>
    public int constaintMaxNrColumns;
    public Vector2 finCellSize;
    public GridLayoutGroup? gridLayoutGroup;
    public Vector2 cellSpacing, cellSize;

    protected override void Awake()
    {
        gridLayoutGroup = GetComponent<GridLayoutGroup>();
        if (gridLayoutGroup == null) return;
        cellSpacing = gridLayoutGroup.spacing;
        cellSize = gridLayoutGroup.cellSize;
    }

    protected override void OnEnable()
    {
        SetCellSize();
        ApplicationEvents.OnWindowsSizeChange += SetCellSize;
        ApplicationEvents.OnScreenOrientationChange += OrientationChanged;
    }

    protected override void OnDisable()
    {
        ApplicationEvents.OnWindowsSizeChange -= SetCellSize;
        ApplicationEvents.OnScreenOrientationChange -= OrientationChanged;
    }

    void OrientationChanged(ScreenOrientation _) => SetCellSize();

    public void SetCellSize()
    {
        StopAllCoroutines();
        if (gameObject.activeInHierarchy && isActiveAndEnabled) StartCoroutine(Size());
    }

    IEnumerator Size()
    {
        yield return new WaitForEndOfFrame();
        if (Application.isDebugBuild) Debug.Log("set dynamic cell size: " + name);
        var grid = gridLayoutGroup;
        if (grid == null || rectToFitInto == null || rectToFitInto.IsDestroyed) yield break;
        var size = Compute(rectToFitInto.rect.width, grid.padding.horizontal, targetCellWidth, grid.spacing.x,
            transform.childCount, constaintMaxNrColumns, cellSize.y);
        if (size is { } v) grid.cellSize = finCellSize = v;
    }

    /// <summary>The cell size for a width; null (keep the last size) without children or without a target width,
    /// which would divide by zero.</summary>
    public static Vector2? Compute(float width, float padding, float targetWidth, float spacing, int children, int maxColumns, float height)
    {
        if (Columns(width, padding, targetWidth, spacing, children, maxColumns) is not { } c) return null;
        return new Vector2((width - padding - spacing * (c - 1)) / c, height);
    }

    /// <summary>The number of columns for a width; null without children or without a target width.</summary>
    public static int? Columns(float width, float padding, float targetWidth, float spacing, int children, int maxColumns)
    {
        float per = targetWidth + 0.5f * spacing;
        if (children <= 0 || !(per > 0)) return null;
        int c = Math.Max(1, Math.Min((int)MathF.Floor((width - padding) / per), children));
        return maxColumns > 0 ? Math.Clamp(c, 1, maxColumns) : c;
    }
}

// Gives a settings group's grid a target cell width of its widest translated label (with the tick box), so
// the grid puts as many toggles side by side as fit the page and no label is cut or broken. The cells are
// sized in the same frame (before the page is laid out), so a toggle never moves under a pointer.
namespace Jingluo.Atlas.Model;

public sealed class SettingsColumnsFit : Behaviour
{
    public const float BoxAndGap = 26 + 10;

    public Jingluo.Atlas.Interface.DynamicGridLayout columns = null!;
    float arrangedWidth = -1, arrangedLabel = -1;

    protected override void LateUpdate()
    {
        float widest = 0;
        foreach (var t in GetComponentsInChildren<Text>()) widest = Mathf.Max(widest, t.preferredWidth);
        // The page's width less its padding: what the stack gives this group, known before any layout pass.
        float width = transform.parent is RectTransform page ? page.rect.width - (page.GetComponent<LayoutGroup>()?.padding.horizontal ?? 0) : 0;
        if (widest == arrangedLabel && width == arrangedWidth) return;
        arrangedLabel = widest;
        arrangedWidth = width;
        columns.targetCellWidth = Mathf.Ceil(widest + BoxAndGap);
        var grid = GetComponent<GridLayoutGroup>();
        if (grid != null && Jingluo.Atlas.Interface.DynamicGridLayout.Compute(width, grid.padding.horizontal, columns.targetCellWidth,
                grid.spacing.x, transform.childCount, columns.constaintMaxNrColumns, grid.cellSize.y) is { } size)
            grid.cellSize = columns.finCellSize = size;
    }
}

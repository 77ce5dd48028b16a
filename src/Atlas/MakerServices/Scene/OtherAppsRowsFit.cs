// Makes the catalogue's cells tall enough for their texts at the width the grid gave them: each title
// wraps at spaces beside the price, its description stands below it, and every cell of the grid takes the
// height of the tallest (never less than the icon needs), so no title or description is cut.
using Jingluo.Atlas.Interface;

namespace Jingluo.Atlas.MakerServices;

public sealed class OtherAppsRowsFit : Behaviour
{
    public DynamicGrid columns = null!;
    public float textLeft, priceWidth, margin, minHeight;
    float arrangedWidth = -1;
    int arrangedCount = -1;

    protected override void LateUpdate()
    {
        if (columns == null || columns.gridLayoutGroup is not { } grid) return;
        float width = grid.cellSize.x;
        // The grid measures its rect with the cells all but gone for a frame; nothing to fit then.
        if (width <= textLeft + priceWidth || (width == arrangedWidth && transform.childCount == arrangedCount)) return;
        arrangedWidth = width;
        arrangedCount = transform.childCount;
        float tallest = minHeight;
        var rows = GetComponentsInChildren<OtherAppsElement>();
        foreach (var row in rows)
        {
            float y = margin;
            if (row.title != null)
            {
                float h = row.title.GetPreferredHeight(row.title.text, width - textLeft - priceWidth);
                row.title.rectTransform.Dock(RectTransform.Edge.Top, h, y);
                Inset(row.title.rectTransform, priceWidth);
                y += h + 2;
            }
            if (row.shortDescription != null)
            {
                float h = row.shortDescription.GetPreferredHeight(row.shortDescription.text, width - textLeft - margin);
                row.shortDescription.rectTransform.Dock(RectTransform.Edge.Top, h, y);
                Inset(row.shortDescription.rectTransform, margin);
                y += h;
            }
            tallest = Mathf.Max(tallest, Mathf.Ceil(y + margin));
        }
        grid.cellSize = columns.finCellSize = new Vector2(width, tallest);
    }

    void Inset(RectTransform rect, float right)
    {
        rect.offsetMin = new Vector2(textLeft, rect.offsetMin.y);
        rect.offsetMax = new Vector2(-right, rect.offsetMax.y);
    }
}

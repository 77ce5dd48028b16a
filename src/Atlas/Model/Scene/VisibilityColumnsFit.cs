// Keeps the visibility menu's rows readable in every language and width: the Off / On / Colour buttons
// are as wide as the widest of their translated labels, and when that leaves the item's name too little
// room beside them, the name takes a line of its own above its buttons. Names wrap at spaces.
namespace Jingluo.Atlas.Model;

public sealed class VisibilityColumnsFit : Behaviour
{
    /// <summary>Below this the name goes above its buttons.</summary>
    public const float MinNameWidth = 150, NameLineHeight = 22, LabelPadding = 14;

    public RectTransform content = null!;
    public readonly List<RectTransform> rows = new();
    float arrangedWidth = -1, arrangedButton = -1;

    protected override void LateUpdate()
    {
        if (rows.Count == 0) return;
        float rowWidth = content.rect.width - 2 * VisibilityMenuBuilder.Margin;
        float button = ButtonWidth();
        if (rowWidth == arrangedWidth && button == arrangedButton) return;
        arrangedWidth = rowWidth;
        arrangedButton = button;
        Arrange(rowWidth, button);
    }

    float ButtonWidth()
    {
        float widest = 0;
        foreach (var row in rows)
            foreach (var b in row.GetComponentsInChildren<Button>(true))
                if (b.GetComponentInChildren<Text>(true) is { } t) widest = Mathf.Max(widest, t.preferredWidth);
        return Mathf.Max(VisibilityMenuBuilder.ButtonWidth, Mathf.Ceil(widest + LabelPadding));
    }

    void Arrange(float rowWidth, float button)
    {
        const float m = VisibilityMenuBuilder.Margin;
        float buttonsWidth = 3 * (button + 2);
        bool stacked = rowWidth - buttonsWidth - m < MinNameWidth;
        float rowHeight = VisibilityMenuBuilder.RowHeight + (stacked ? NameLineHeight : 0);
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            row.offsetMin = new Vector2(m, -(i + 1) * rowHeight);
            row.offsetMax = new Vector2(-m, -i * rowHeight);
            var name = row.Find("Name") as RectTransform;
            // A meridian's colour swatch stands before its name, on the name's line.
            var swatch = row.Find("Swatch") as RectTransform;
            float left = swatch != null ? m + VisibilityMenuBuilder.SwatchSize + m : m;
            if (swatch != null)
                swatch.Place(new Vector2(0, stacked ? 1 : 0.5f), new Vector2(m, stacked ? -NameLineHeight / 2 : 0),
                    new Vector2(VisibilityMenuBuilder.SwatchSize, VisibilityMenuBuilder.SwatchSize), new Vector2(0, 0.5f));
            if (name != null)
            {
                if (stacked) name.Stretch(left, m, 0, VisibilityMenuBuilder.RowHeight);
                else name.Stretch(left, buttonsWidth + m, 0, 0);
            }
            int slot = 0;
            foreach (string n in new[] { "Colour", "On", "Off" })
            {
                if (row.Find(n) is RectTransform b)
                {
                    b.Place(new Vector2(1, 0), new Vector2(-slot * (button + 2), 3), new Vector2(button, VisibilityMenuBuilder.RowHeight - 6), new Vector2(1, 0));
                }
                slot++;
            }
        }
        content.sizeDelta = new Vector2(content.sizeDelta.x, rows.Count * rowHeight + VisibilityMenuBuilder.Margin);
    }
}

// Pieces the left panel's pages share: a header row with a title (or Back and the open level's name), a
// field or line docked under it, a message line, and labels translated through the tables.
using Jingluo.Atlas.Interface;
using static Jingluo.Atlas.Interface.PageTitle;

namespace Jingluo.Atlas.Content;

internal static class PagePieces
{
    public const float HeaderHeight = 32, FieldHeight = 30, FeedbackHeight = 24, RowHeight = 30, Margin = 6;

    /// <summary>A header row: a title, and in its place while a level is open a back button and the level's name.</summary>
    public static Text Header(RectTransform parent, string label, string key, out Button back, out Text category)
    {
        var header = parent.AddRect("Header").Dock(RectTransform.Edge.Top, HeaderHeight, Margin, Margin);
        var title = PageTitle.Add(header, label, key);
        title.rectTransform.Stretch();
        back = header.AddButton("Back", "Back", null, 14);
        ((RectTransform)back.transform).Place(new Vector2(0, 0.5f), Vector2.zero, new Vector2(80, HeaderHeight - 2), new Vector2(0, 0.5f));
        Translate(back.GetComponentInChildren<Text>(true), "back");
        back.gameObject.SetActive(false);
        category = header.AddLabel("Category", "", 15, TextAnchor.MiddleLeft, DarkText);
        category.fontStyle = FontStyle.Bold;
        category.rectTransform.Stretch(88, 0, 0, 0);
        category.horizontalOverflow = HorizontalWrapMode.Wrap;
        category.resizeTextForBestFit = true;
        category.resizeTextMinSize = 10;
        category.resizeTextMaxSize = 15;
        category.gameObject.SetActive(false);
        return title;
    }

    public static void PlaceBelowHeader(RectTransform rect, float top, float height) =>
        rect.Dock(RectTransform.Edge.Top, height, top, Margin);

    public static Text Feedback(RectTransform parent, float top)
    {
        var label = parent.AddLabel("Message", "", 13, TextAnchor.MiddleLeft, DarkText);
        PlaceBelowHeader(label.rectTransform, top, FeedbackHeight);
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        label.gameObject.SetActive(false);
        return label;
    }

    /// <summary>A scroll view whose content stacks its rows top down at their preferred heights, the content's
    /// width, <paramref name="padding"/> in from its edges.</summary>
    public static ScrollRect ColumnScroll(RectTransform parent, string name, float spacing, int padding = 0)
    {
        var scroll = parent.AddScrollView(name);
        scroll.movementType = ScrollRect.MovementType.Clamped;
        var content = scroll.content!;
        var column = content.Column(spacing, padding);
        column.childControlWidth = true;
        column.childControlHeight = true;
        column.childForceExpandHeight = false;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        return scroll;
    }
}

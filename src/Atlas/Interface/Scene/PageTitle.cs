// The line a side panel's page opens with (its title, or a heading inside it): dark, left-aligned and
// translated through the tables, bold unless asked otherwise. The caller places it; the pages differ there.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Interface;

public static class PageTitle
{
    public const float Size = 16;
    public static readonly Color DarkText = new(0.12f, 0.12f, 0.14f, 1f);

    /// <param name="text">what the line shows until the tables give the translation of <paramref name="key"/></param>
    public static Text Add(Component parent, string text, string key, float size = Size, string name = "Title",
        FontStyle style = FontStyle.Bold)
    {
        var title = parent.AddLabel(name, text, size, TextAnchor.MiddleLeft, DarkText);
        title.fontStyle = style;
        Translate(title, key);
        return title;
    }

    /// <summary>Shows the translation of <paramref name="key"/> on the label, when there is one.</summary>
    public static void Translate(Text? label, string key)
    {
        if (label != null) label.gameObject.AddComponent<TranslateText>().key = key;
    }
}

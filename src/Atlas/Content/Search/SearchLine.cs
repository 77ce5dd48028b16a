// One line of a searched text, prepared once: its shown form (trimmed), what a reader sees of it (the
// markup taken out) and where each seen character sits in the shown form. Keywords are matched against
// the seen text only, so a keyword such as "b" or "color" never hits the markup or breaks it.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Content;

public sealed class SearchLine
{
    public readonly string raw;
    public readonly bool isHeader;
    public readonly string shown;
    public readonly string plain;
    /// <summary>Index in <see cref="shown"/> of each character of <see cref="plain"/>; null when the two are equal.</summary>
    readonly int[]? map;
    string? foldedText;

    [ThreadStatic] static List<StyledChar>? parsed;

    public SearchLine(string? raw)
    {
        this.raw = raw ?? "";
        isHeader = LocalDataTools.IsHeaderLine(this.raw);
        shown = this.raw.Trim();
        if (shown.IndexOf('<') < 0)
        {
            plain = shown;
            return;
        }
        var chars = parsed ??= new List<StyledChar>();
        RichText.Parse(shown, true, 1, FontStyle.Normal, default, 1, chars);
        if (chars.Count == shown.Length)
        {
            plain = shown;
            return;
        }
        var text = new char[chars.Count];
        map = new int[chars.Count];
        for (int i = 0; i < chars.Count; i++)
        {
            text[i] = chars[i].character;
            map[i] = chars[i].sourceIndex;
        }
        plain = new string(text);
    }

    /// <summary>The seen text in capitals (<see cref="Fold"/>), made at the first use.</summary>
    public string folded => foldedText ??= Fold(plain);

    /// <summary>A text in capitals, as the search compares texts without regard to case.</summary>
    public static string Fold(string text) => text.ToUpperInvariant();

    public int ShownIndex(int plainIndex) => map == null ? plainIndex : map[plainIndex];
}

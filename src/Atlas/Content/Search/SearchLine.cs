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
    /// <summary>Where <see cref="plain"/>'s characters stand in <see cref="shown"/>, as runs: pairs of the index in
    /// plain where a run starts and its index in shown, a run being characters that stand one after another in
    /// both (the text between two tags). Null when the two are equal. A pair per run, not an index per character:
    /// the atlas's texts have a few runs a line, and the search keeps every line it reads.</summary>
    readonly int[]? runs;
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
        int count = 0;
        for (int i = 0; i < chars.Count; i++)
        {
            text[i] = chars[i].character;
            if (i == 0 || chars[i].sourceIndex != chars[i - 1].sourceIndex + 1) count++;
        }
        plain = new string(text);
        runs = new int[2 * count];
        for (int i = 0, r = 0; i < chars.Count; i++)
            if (i == 0 || chars[i].sourceIndex != chars[i - 1].sourceIndex + 1)
            {
                runs[r++] = i;
                runs[r++] = chars[i].sourceIndex;
            }
    }

    /// <summary>The seen text in capitals (<see cref="Fold"/>), made at the first use.</summary>
    public string folded => foldedText ??= Fold(plain);

    /// <summary>A text in capitals, as the search compares texts without regard to case.</summary>
    public static string Fold(string text) => text.ToUpperInvariant();

    public int ShownIndex(int plainIndex)
    {
        if (runs == null) return plainIndex;
        // The last run starting at or before the index.
        int lo = 0, hi = runs.Length / 2 - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (runs[2 * mid] <= plainIndex) lo = mid;
            else hi = mid - 1;
        }
        return runs[2 * lo + 1] + plainIndex - runs[2 * lo];
    }
}

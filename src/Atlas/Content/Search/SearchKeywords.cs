// How typed search text is taken apart and matched: pieces between commas and spaces, each matched
// literally (every character stands for itself) and without regard to case; the hits are marked by
// wrapping the matched stretches of the shown text, each once, so marks never nest or split a tag.
using System.Runtime.CompilerServices;
using System.Text;

namespace Jingluo.Atlas.Content;

public static class SearchKeywords
{
    public const string HighlightOpen = "<b><color=red>";
    public const string HighlightClose = "</color></b>";

    static readonly char[] Separators = { ',', ' ' };

    /// <summary>The keywords in typed order, trimmed; a text of nothing but blanks and separators has none.</summary>
    public static List<string> Split(string? searchText)
    {
        var result = new List<string>();
        if (string.IsNullOrEmpty(searchText)) return result;
        foreach (string piece in searchText.Split(Separators, StringSplitOptions.RemoveEmptyEntries))
        {
            string keyword = piece.Trim();
            if (keyword.Length > 0) result.Add(keyword);
        }
        return result;
    }

    public static bool Occurs(string text, string keyword) =>
        keyword.Length > 0 && text.IndexOf(keyword, StringComparison.OrdinalIgnoreCase) >= 0;

    /// <summary>Where the typed text occurs at a word's start (any case, every character literal): the character
    /// before the match and the text's first character are one a word character (letter, digit, "_") and the
    /// other not, or the match opens the text and the typed text starts with a word character.</summary>
    public static List<(int start, int end)> WordStartRanges(string text, string typed)
    {
        var ranges = new List<(int start, int end)>();
        if (string.IsNullOrEmpty(typed) || string.IsNullOrEmpty(text)) return ranges;
        bool typedStartsWord = IsWordChar(typed[0]);
        int from = 0, at;
        while (from <= text.Length - typed.Length && (at = text.IndexOf(typed, from, StringComparison.OrdinalIgnoreCase)) >= 0)
        {
            bool boundary = at == 0 ? typedStartsWord : IsWordChar(text[at - 1]) != typedStartsWord;
            if (boundary)
            {
                ranges.Add((at, at + typed.Length));
                from = at + typed.Length;
            }
            else from = at + 1;
        }
        return ranges;
    }

    static bool IsWordChar(char c) => char.IsLetterOrDigit(c) || c == '_';

    /// <summary>The text with every word-start occurrence of the typed text in bold (in the text's own letter
    /// case), or none when it has none.</summary>
    public static string? MarkWordStarts(string text, string typed)
    {
        var line = new SearchLine(text);
        var ranges = WordStartRanges(line.plain, typed);
        return ranges.Count == 0 ? null : Highlight(line, ranges, "<b>", "</b>");
    }

    /// <summary>The line's shown form with every occurrence of the keywords marked; the hits keep the line's
    /// own letter case.</summary>
    public static string Highlight(SearchLine line, IReadOnlyList<string> keywords) =>
        Highlight(line, keywords, HighlightOpen, HighlightClose);

    /// <summary>As <see cref="Highlight(SearchLine, IReadOnlyList{string})"/>, with marks of the caller's own.</summary>
    public static string Highlight(SearchLine line, IReadOnlyList<string> keywords, string open, string close)
    {
        var ranges = new List<(int start, int end)>();
        foreach (string keyword in keywords)
        {
            if (keyword.Length == 0) continue;
            int from = 0, at;
            while (from < line.plain.Length
                   && (at = line.plain.IndexOf(keyword, from, StringComparison.OrdinalIgnoreCase)) >= 0)
            {
                ranges.Add((at, at + keyword.Length));
                from = at + keyword.Length;
            }
        }
        return Highlight(line, ranges, open, close);
    }

    /// <summary>Appends the line's shown form with every occurrence of the keywords marked, the keywords given
    /// in capitals (<see cref="SearchLine.Fold"/>); <paramref name="ranges"/> is scratch space.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AppendHighlighted(StringBuilder into, SearchLine line, IReadOnlyList<string> foldedKeywords,
        List<(int start, int end)> ranges, string open = HighlightOpen, string close = HighlightClose)
    {
        ranges.Clear();
        string folded = line.folded;
        foreach (string keyword in foldedKeywords)
        {
            if (keyword.Length == 0) continue;
            int from = 0, at;
            while (from < folded.Length && (at = folded.IndexOf(keyword, from, StringComparison.Ordinal)) >= 0)
            {
                ranges.Add((at, at + keyword.Length));
                from = at + keyword.Length;
            }
        }
        AppendMarked(into, line, ranges, open, close);
    }

    /// <summary>The line's shown form with the given stretches of its seen text (start, end) marked.</summary>
    public static string Highlight(SearchLine line, List<(int start, int end)> ranges,
        string open = HighlightOpen, string close = HighlightClose)
    {
        if (ranges.Count == 0) return line.shown;
        var sb = new StringBuilder(line.shown.Length + ranges.Count * (open.Length + close.Length));
        AppendMarked(sb, line, ranges, open, close);
        return sb.ToString();
    }

    /// <summary>Appends the line's shown form with the given stretches of its seen text marked (sorts the list).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AppendMarked(StringBuilder sb, SearchLine line, List<(int start, int end)> ranges,
        string open = HighlightOpen, string close = HighlightClose)
    {
        if (ranges.Count == 0)
        {
            sb.Append(line.shown);
            return;
        }
        ranges.Sort(static (a, b) => a.start.CompareTo(b.start));
        int copied = 0;
        int r = 0;
        while (r < ranges.Count)
        {
            // Overlapping or touching hits of different keywords become one marked stretch.
            var (start, end) = ranges[r++];
            while (r < ranges.Count && ranges[r].start <= end) end = Math.Max(end, ranges[r++].end);
            int p = start;
            while (p < end)
            {
                // A stretch is cut where markup lies between two seen characters, so every mark closes
                // before the tag it would otherwise straddle.
                int a = line.ShownIndex(p), b = a + 1;
                p++;
                while (p < end && line.ShownIndex(p) == b) { b++; p++; }
                sb.Append(line.shown, copied, a - copied).Append(open).Append(line.shown, a, b - a).Append(close);
                copied = b;
            }
        }
        sb.Append(line.shown, copied, line.shown.Length - copied);
    }
}

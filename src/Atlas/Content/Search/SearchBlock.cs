// A block of searched lines laid out for scanning: the seen text of its lines that are not headers, in
// capitals, one after another in one string with a line break between two lines, and where each starts.
// The search joins these strings of all its blocks into one (SearchCorpus) and looks for a keyword there;
// a hit counts for a line only when it lies wholly inside it, so the lines found are those whose own
// capitalised seen text holds the keyword. A search touches a line's objects only when it is found.
using System.Runtime.CompilerServices;

namespace Jingluo.Atlas.Content;

public sealed class SearchBlock
{
    public static readonly SearchBlock Empty = new([]);

    public readonly SearchLine[] lines;
    internal readonly string text;
    // Per searched (non-header) line: where it starts in text, and its index in lines.
    internal readonly int[] starts;
    internal readonly int[] lineOf;
    // Per line: the index of the nearest header line above it, or -1; and its place among the searched lines, or -1.
    readonly int[] headerAbove;
    readonly int[] entryOf;

    public SearchBlock(SearchLine[] lines)
    {
        this.lines = lines;
        headerAbove = new int[lines.Length];
        entryOf = new int[lines.Length];
        int count = 0, header = -1;
        for (int i = 0; i < lines.Length; i++)
        {
            headerAbove[i] = header;
            if (lines[i].isHeader)
            {
                header = i;
                entryOf[i] = -1;
            }
            else entryOf[i] = count++;
        }
        starts = new int[count];
        lineOf = new int[count];
        var plains = new string[count];
        int at = 0, n = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].isHeader) continue;
            starts[n] = at;
            lineOf[n] = i;
            plains[n++] = lines[i].plain;
            at += lines[i].plain.Length + 1;
        }
        // Capitals never change a text's length and never join characters across a line break, so the joined
        // text in capitals is the lines' own texts in capitals, at the same places.
        text = SearchLine.Fold(string.Join('\n', plains));
    }

    /// <summary>The nearest header line above the line, or -1 when none is.</summary>
    public int HeaderAbove(int line) => headerAbove[line];

    /// <summary>Adds the stretches (start, end) of the line's seen text where <paramref name="folded"/> stands in
    /// its capitals, each after the last; none for a header line.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddRanges(int line, string folded, List<(int start, int end)> ranges)
    {
        int entry = entryOf[line];
        if (entry < 0 || folded.Length == 0) return;
        int start = starts[entry], end = entry + 1 < starts.Length ? starts[entry + 1] - 1 : text.Length;
        int from = start, at;
        while (from <= end - folded.Length && (at = text.IndexOf(folded, from, end - from, StringComparison.Ordinal)) >= 0)
        {
            ranges.Add((at - start, at - start + folded.Length));
            from = at + folded.Length;
        }
    }
}

// The searched lines of many blocks in one string: each block's text in capitals (SearchBlock), one after
// another with a line break between two blocks, and where every line starts and ends. A keyword is looked for
// once in this one string instead of once in every block, and a hit counts for a line only when it lies wholly
// inside it, so what is found is exactly what each block's own text would give. The lines are numbered through
// all the blocks in order ("entries"); a block's entries follow each other.
using System.Runtime.CompilerServices;

namespace Jingluo.Atlas.Content;

public sealed class SearchCorpus
{
    public static readonly SearchCorpus Empty = new([]);

    /// <summary>The blocks, in the order their lines stand in the string.</summary>
    public readonly SearchBlock[] blocks;
    readonly string text;
    // Per entry: where the line starts and ends in text, and its index in its block's lines.
    readonly int[] starts, ends, lineOf;
    // Per block, and one more at the end: its first entry.
    readonly int[] firstEntry;

    public SearchCorpus(SearchBlock[] blocks)
    {
        this.blocks = blocks;
        int entries = 0, length = 0;
        foreach (var b in blocks)
        {
            entries += b.starts.Length;
            length += b.text.Length + 1;
        }
        starts = new int[entries];
        ends = new int[entries];
        lineOf = new int[entries];
        firstEntry = new int[blocks.Length + 1];
        int at = 0, e = 0;
        for (int i = 0; i < blocks.Length; i++)
        {
            var b = blocks[i];
            firstEntry[i] = e;
            if (i > 0) at++;
            for (int l = 0; l < b.starts.Length; l++, e++)
            {
                starts[e] = at + b.starts[l];
                ends[e] = at + (l + 1 < b.starts.Length ? b.starts[l + 1] - 1 : b.text.Length);
                lineOf[e] = b.lineOf[l];
            }
            at += b.text.Length;
        }
        firstEntry[blocks.Length] = e;
        // Written straight into the string: a buffer copied into it would be as large (some hundreds of kilobytes for
        // the atlas's texts) and stay on the large-object heap, dead, until the next full collection.
        text = string.Create(Math.Max(0, length - 1), blocks, static (chars, blocks) =>
        {
            int to = 0;
            for (int i = 0; i < blocks.Length; i++)
            {
                if (i > 0) chars[to++] = '\n';
                blocks[i].text.CopyTo(chars[to..]);
                to += blocks[i].text.Length;
            }
        });
    }

    /// <summary>Whether this string is made of exactly these blocks, in this order.</summary>
    public bool IsOf(List<SearchBlock> others)
    {
        if (others.Count != blocks.Length) return false;
        for (int i = 0; i < blocks.Length; i++)
            if (!ReferenceEquals(others[i], blocks[i])) return false;
        return true;
    }

    /// <summary>The block's entries are those from this one up to the next block's.</summary>
    public int FirstEntry(int block) => firstEntry[block];

    /// <summary>The index in its block's lines of the line an entry stands for.</summary>
    public int LineOf(int entry) => lineOf[entry];

    /// <summary>Adds to <paramref name="into"/> each entry whose line holds <paramref name="folded"/> (a keyword in
    /// capitals), in order, each once.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FindEntries(string folded, List<int> into)
    {
        if (folded.Length == 0 || starts.Length == 0) return;
        var all = text.AsSpan();
        var wanted = folded.AsSpan();
        int from = 0, entry = 0;
        while (from <= all.Length - wanted.Length)
        {
            int found = all[from..].IndexOf(wanted);
            if (found < 0) return;
            int at = from + found;
            while (entry + 1 < starts.Length && starts[entry + 1] <= at) entry++;
            if (at >= starts[entry] && at + wanted.Length <= ends[entry])
            {
                into.Add(entry);
                from = ends[entry] + 1;
            }
            else from = at + 1;
        }
    }
}

// A search text that is a point code as practitioners type it ("st36", "ST-36", "LI4", "li-4", "St 36",
// "LI 4", also the other common meridian abbreviations such as "HT 7" or "GV 20"): recognised, and matched
// as that code rather than as literal text, so "LI 4" finds LI 4 and not LI 14. Any other text is no code.
using System.Text.RegularExpressions;

namespace Jingluo.Atlas.Content;

public sealed class PointCodeQuery
{
    /// <summary>Other names of a meridian's code, as other charts write them, to the code our names use.</summary>
    public static readonly IReadOnlyDictionary<string, string> Aliases = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
    {
        ["HT"] = "HE", ["KI"] = "KID", ["PC"] = "P", ["LR"] = "LIV", ["GV"] = "DU", ["CV"] = "REN",
        ["TE"] = "SJ", ["TB"] = "SJ", ["TW"] = "SJ",
    };

    static readonly Regex Typed = new(@"^\s*([A-Za-z]{1,3})\s*[-.]?\s*0*(\d{1,3})\s*$", RegexOptions.CultureInvariant);

    public readonly string meridian;
    public readonly int number;
    readonly Regex inText;
    /// <summary>The number as it stands in a line that names the code: a line without it does not.</summary>
    public readonly string numberText;

    // One query per code: the pattern is made once, not at every search. Kept by a text key ("ST 36"): a look-up by a
    // tuple in a concurrent map cost the first search of a code made on the read-ahead's worker up to 1.7 ms.
    static readonly Dictionary<string, PointCodeQuery> made = new(StringComparer.Ordinal);

    PointCodeQuery(string meridian, int number)
    {
        this.meridian = meridian;
        this.number = number;
        numberText = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The code standing alone: not inside a longer code ("LIV 4", "LI 14", "LI 45") or a word.
        inText = new Regex(@"(?<![\p{L}\d])" + Regex.Escape(meridian) + @"[ \-]?" + number + @"(?![\d\p{L}])",
            RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
    }

    /// <summary>The code the text asks for, when it is one: letters of one of the known meridian codes (or an
    /// alias of one), then the point's number.</summary>
    public static PointCodeQuery? TryParse(string? text, ICollection<string> knownMeridians)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var m = Typed.Match(text);
        if (!m.Success) return null;
        string letters = m.Groups[1].Value.ToUpperInvariant();
        if (!knownMeridians.Contains(letters) && Aliases.TryGetValue(letters, out var own)) letters = own;
        if (!knownMeridians.Contains(letters)) return null;
        int number = int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
        string key = letters + " " + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        lock (made)
        {
            if (!made.TryGetValue(key, out var query)) made[key] = query = new PointCodeQuery(letters, number);
            return query;
        }
    }

    /// <summary>The meridian code a part's name starts with ("ST" of "ST 36 Zusanli"), or null.</summary>
    public static string? MeridianOf(string name)
    {
        var m = Regex.Match(name, @"^([A-Z]{1,3}) \d+(\s|$)");
        return m.Success ? m.Groups[1].Value : null;
    }

    public override string ToString() => meridian + " " + number;

    /// <summary>Whether the code stands in the line's seen text (what <see cref="Find"/> would find, without the list).</summary>
    public bool IsIn(string plain) => plain.Contains(numberText, StringComparison.Ordinal) && inText.IsMatch(plain);

    /// <summary>The stretches of the line's seen text where the code stands; none when it does not.</summary>
    public List<(int start, int end)> Find(string plain)
    {
        var found = new List<(int, int)>();
        foreach (Match m in inText.Matches(plain)) found.Add((m.Index, m.Index + m.Length));
        return found;
    }

    /// <summary>A part's name is the code's point when it starts with the code.</summary>
    public bool Names(string name)
    {
        if (!name.Contains(numberText, StringComparison.Ordinal)) return false;
        var first = inText.Match(name);
        return first.Success && first.Index == 0;
    }
}

// The encyclopedia article titles of the parts, per language, from the table beside the point tables
// ("KEY;ENGLISH;DUTCH;SPANISH", one row per meridian code or point code). A point without a title of its
// own in a language takes its meridian's; an empty cell counts as none.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Content;

public sealed class EncyclopediaTitles
{
    public const string FileName = "articles.csv";

    readonly Dictionary<string, Dictionary<Languages, string>> rows = new(StringComparer.Ordinal);

    public static EncyclopediaTitles Parse(string text)
    {
        var table = new EncyclopediaTitles();
        var lines = text.Replace("\r\n", "\n").Split('\n').Where(l => l.Trim().Length > 0).ToList();
        if (lines.Count == 0) return table;
        var header = lines[0].Split(';').Select(h => h.Trim().ToUpperInvariant()).ToList();
        int key = header.IndexOf("KEY");
        if (key < 0) return table;
        var columns = Enum.GetValues<Languages>()
            .Select(l => (language: l, column: header.IndexOf(l.ToString().ToUpperInvariant())))
            .Where(c => c.column >= 0).ToList();
        foreach (var line in lines.Skip(1))
        {
            var cells = line.Split(';');
            if (key >= cells.Length || cells[key].Trim().Length == 0) continue;
            var titles = new Dictionary<Languages, string>();
            foreach (var (language, column) in columns)
                if (column < cells.Length && cells[column].Trim().Length > 0) titles[language] = cells[column].Trim();
            table.rows[cells[key].Trim()] = titles;
        }
        return table;
    }

    /// <summary>The table in a file; a missing or unreadable file gives an empty table (parts then ask by name).</summary>
    public static EncyclopediaTitles Load(string path)
    {
        try { return Parse(File.ReadAllText(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"the encyclopedia titles could not be read from \"{path}\": {e.Message}");
            return new EncyclopediaTitles();
        }
    }

    /// <summary>The title of the row's own article in the language, or null.</summary>
    public string? Title(string code, Languages language) =>
        rows.TryGetValue(code, out var titles) && titles.TryGetValue(language, out var title) ? title : null;

    /// <summary>A point's own title, else its meridian's.</summary>
    public string? PointTitle(string code, string meridian, Languages language) =>
        Title(code, language) ?? Title(meridian, language);
}

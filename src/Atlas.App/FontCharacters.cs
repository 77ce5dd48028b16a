// Every character the shipped texts and tables use, so the window's font atlases hold them from the start
// (Chinese point names among them) and the first layout measures them with real metrics. The set is made
// when the content is made (tools/Tables/make_characters.py writes content/characters.txt, and a test
// checks that it still covers the content), so a start reads one small file instead of every text.
namespace Jingluo.App;

public static class FontCharacters
{
    public const string FileName = "characters.txt";

    /// <summary>The content's characters beyond ASCII: from the made list, or by reading every text when the
    /// list is missing (a content folder someone assembled by hand).</summary>
    public static string FromContent(string contentRoot)
    {
        string list = Path.Combine(contentRoot, FileName);
        try
        {
            if (File.Exists(list)) return File.ReadAllText(list).Replace("\n", "").Replace("\r", "");
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return Scan(contentRoot);
    }

    /// <summary>Reads every localisation table, text and list for the characters beyond ASCII they hold.</summary>
    public static string Scan(string contentRoot)
    {
        var set = new SortedSet<char>();
        foreach (var sub in new[] { "localisation", "texts", "lists" })
        {
            string dir = Path.Combine(contentRoot, sub);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
            {
                try { foreach (char c in File.ReadAllText(file)) if (c > 127) set.Add(c); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
        return new string(set.ToArray());
    }
}

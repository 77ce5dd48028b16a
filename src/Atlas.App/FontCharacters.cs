// Every character the shipped texts and tables use, so the window's font atlases hold them from the start
// (Chinese point names among them) and the first layout measures them with real metrics.
namespace Jingluo.App;

public static class FontCharacters
{
    public static string FromContent(string contentRoot)
    {
        var set = new HashSet<char>();
        foreach (var sub in new[] { "localisation", "texts", "lists" })
        {
            string dir = Path.Combine(contentRoot, sub);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
            {
                try { foreach (char c in File.ReadAllText(file)) if (c > 127) set.Add(c); }
                catch (IOException) { }
            }
        }
        return new string(set.ToArray());
    }
}

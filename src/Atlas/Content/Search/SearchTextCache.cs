// The texts a search reads, kept per engine: whether a file exists (a user's copy only when usable) and, per file and header path, its
// prepared lines (or the reason they could not be had). Shipped texts never change; a user's copy changes
// only through the information-text writer, which drops that file's entries when it saves.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Content;

public sealed class SearchTextCache
{
    readonly Dictionary<string, bool> exists = new(StringComparer.Ordinal);
    readonly Dictionary<string, (SearchLine[]? lines, string? failure)> blocks = new(StringComparer.Ordinal);

    public static SearchTextCache Current => EngineContext.Current.Service<SearchTextCache>();

    public int CachedBlockCount => blocks.Count;

    public bool FileExists(LocalFilePathPointer path)
    {
        string key = FileKey(path);
        if (!exists.TryGetValue(key, out bool found)) exists[key] = found = LocalDataTools.UsableFileExists(path);
        return found;
    }

    /// <summary>The prepared lines of the file, or of the block the header path addresses (its header line
    /// included); false with the failure's message when the file cannot be read or the block is not in it.</summary>
    public bool TryGetBlock(LocalFilePathPointer path, List<string>? headerPath, out SearchLine[] lines, out string failure)
    {
        string key = FileKey(path) + "\u0001" + (headerPath == null ? "" : string.Join("\u0001", headerPath));
        if (!blocks.TryGetValue(key, out var entry))
        {
            entry = Load(path, headerPath);
            blocks[key] = entry;
        }
        lines = entry.lines ?? Array.Empty<SearchLine>();
        failure = entry.failure ?? "";
        return entry.lines != null;
    }

    /// <summary>Forgets everything known about the file, so the next search reads it again.</summary>
    public void Invalidate(LocalFilePathPointer path)
    {
        string key = FileKey(path);
        exists.Remove(key);
        string prefix = key + "\u0001";
        foreach (string k in blocks.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).ToList()) blocks.Remove(k);
    }

    public void Clear()
    {
        exists.Clear();
        blocks.Clear();
    }

    static (SearchLine[]?, string?) Load(LocalFilePathPointer path, List<string>? headerPath)
    {
        try
        {
            var text = LocalDataTools.ReadTextFile(path);
            if (!headerPath.isNullOrEmpty()) text = LocalDataTools.GetTextBlockTreeDepth(text, headerPath, true);
            return (text.Select(line => new SearchLine(line)).ToArray(), null);
        }
        catch (HeaderNotFoundException)
        {
            return (null, "text block header not found: " + string.Join(" > ", headerPath!) + " in " + path);
        }
        catch (Exception e)
        {
            return (null, e.Message);
        }
    }

    // Either separator reaches the same file, so both spell the same key.
    static string FileKey(LocalFilePathPointer path) =>
        (int)path.basePath + "|" + LocalDataTools.GetFullPath(path).Replace('\\', '/');
}

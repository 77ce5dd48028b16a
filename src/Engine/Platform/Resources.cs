// Read-only resources shipped in the content folder, addressed by relative path without extension:
// Load<TextAsset>("localisation/general") tries "localisation/general" itself, then the same name with
// ".txt", ".csv", ".json" and ".xml", in that order. A missing resource is null, never an exception.
namespace Jingluo.Engine;

/// <summary>A text resource: its name (file name without extension), its text (UTF-8) and its bytes.</summary>
public sealed class TextAsset
{
    readonly byte[] content;
    string? decoded;

    public string name { get; }
    public string path { get; }

    public TextAsset(string name, byte[] bytes, string path = "")
    {
        this.name = name;
        content = bytes ?? [];
        this.path = path;
    }

    public TextAsset(string name, string text) : this(name, System.Text.Encoding.UTF8.GetBytes(text ?? "")) { decoded = text ?? ""; }

    public byte[] bytes => content;

    public string text => decoded ??= DecodeUtf8(content);

    public override string ToString() => text;

    static string DecodeUtf8(byte[] b)
    {
        var span = b.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return System.Text.Encoding.UTF8.GetString(span);
    }
}

public static class Resources
{
    static readonly string[] Extensions = ["", ".txt", ".csv", ".json", ".xml"];

    /// <summary>The text resource at the relative path, or null when there is none (or the path is refused).</summary>
    public static T? Load<T>(string path) where T : class
    {
        if (typeof(T) != typeof(TextAsset) && typeof(T) != typeof(object))
        {
            Debug.LogWarning($"Resources.Load: {typeof(T).Name} resources are not supported; only text assets are");
            return null;
        }
        return LoadText(path) as T;
    }

    public static TextAsset? Load(string path) => LoadText(path);

    /// <summary>Every text resource in the folder and its sub-folders, ordered by relative path; empty when the folder is missing.</summary>
    public static T[] LoadAll<T>(string folder) where T : class
    {
        if (typeof(T) != typeof(TextAsset) && typeof(T) != typeof(object)) return [];
        var root = Application.streamingAssetsPath;
        string full;
        try { full = FileLayer.ResolveUnder(root, folder); }
        catch (FileLayerException) { return []; }
        if (!Directory.Exists(full)) return [];
        // Links are neither walked into nor read through unless they stay inside the content folder.
        var files = Directory.GetFiles(full, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint });
        Array.Sort(files, StringComparer.Ordinal);
        var result = new List<T>();
        foreach (var file in files)
            if (Read(file) is T asset) result.Add(asset);
        return result.ToArray();
    }

    static TextAsset? LoadText(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var root = Application.streamingAssetsPath;
        string full;
        try { full = FileLayer.ResolveUnder(root, path); }
        catch (FileLayerException e)
        {
            Debug.LogWarning("Resources.Load: " + e.Message);
            return null;
        }
        if (full == Path.TrimEndingDirectorySeparator(Path.GetFullPath(root))) return null;
        foreach (var ext in Extensions)
        {
            if (!File.Exists(full + ext)) continue;
            try { return Read(FileLayer.ResolveUnder(root, path + ext)); }
            catch (FileLayerException e)
            {
                Debug.LogWarning("Resources.Load: " + e.Message);
                return null;
            }
        }
        return null;
    }

    static TextAsset? Read(string file)
    {
        try { return new TextAsset(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file), file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Resources: could not read {Path.GetFileName(file)}: {e.Message}");
            return null;
        }
    }
}

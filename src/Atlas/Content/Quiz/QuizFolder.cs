// Where the quiz keeps its results, and the rule that makes deleting them at every start safe: the folder is
// a plain relative sub-path of the persistent folder ("learning/goquiz"), never the folder itself, never a
// way out of it or back up ("..") and never one of the app's own folders, so the recursive delete can not
// reach settings, favourites, saved views or edited texts.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Content;

internal static class QuizFolder
{
    /// <summary>Top-level folders of the persistent folder that belong to other parts of the app.</summary>
    static readonly string[] Reserved = { "settings", "states", "texts" };

    public static bool IsSafe(string? folder)
    {
        if (string.IsNullOrWhiteSpace(folder)) return false;
        string path = folder.Replace('\\', '/');
        // Relative paths lose one leading separator, as everywhere in the persistent folder.
        if (path.StartsWith('/')) path = path[1..];
        var segments = path.Split('/');
        if (segments.Any(s => s.Length == 0 || s == "." || s == ".." || s.Trim().Length == 0)) return false;
        if (Reserved.Any(r => string.Equals(r, segments[0], StringComparison.OrdinalIgnoreCase))) return false;
        return PersistentFolder.IsSubfolder(path);
    }

    public static string Join(params object[] pieces) => string.Join("/", pieces.Select(p => p.ToString()!.TrimEnd('/', '\\')));

    /// <summary>Question folders in question order (1, 2, ..., 10), names that are not numbers after them.</summary>
    public static List<string> QuestionFolders(string basePath) =>
        PersistentFolder.SubfolderNames(basePath)
            .OrderBy(n => int.TryParse(n, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int v) ? v : int.MaxValue)
            .ThenBy(n => n, StringComparer.Ordinal)
            .ToList();
}

// The saved views' folders under "states/": which names may become a folder, which folders exist (only
// names the file layer can address as one folder), their order on screen, and the rule that a view is
// only ever addressed by a name this listing produced, so no load or delete can reach outside "states/".
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;

namespace Jingluo.Atlas.Model;

public static class StateFolderTools
{
    public const string StatesFolder = "states";
    public const int MaxStates = 20;
    public const int MaxNameLength = 64;
    /// <summary>Where a view is written before it moves under its name: outside "states/", so a half-written
    /// view is never listed or counted.</summary>
    public const string StagingFolder = ".states-staging";
    /// <summary>Written last: a folder without it is not a complete view.</summary>
    public const string VersionFile = "versionControl.txt";

    static readonly char[] RejectedCharacters = { '/', '\\', '<', '>', ':', '"', '|', '?', '*' };
    static readonly HashSet<string> ReservedNames = new(StringComparer.OrdinalIgnoreCase)
    {
        "CON", "PRN", "AUX", "NUL",
        "COM0", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9", "COM¹", "COM²", "COM³",
        "LPT0", "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9", "LPT¹", "LPT²", "LPT³",
    };

    /// <summary>True when the name is one folder name every desktop file system accepts as typed: no separators,
    /// no "..", no characters Windows rejects, no control characters, no device name (also with an extension),
    /// no trailing dot or blank, and at most <see cref="MaxNameLength"/> characters.</summary>
    public static bool IsSafeName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength) return false;
        if (name.Contains("..") || name.IndexOfAny(RejectedCharacters) >= 0) return false;
        if (name.Any(char.IsControl)) return false;
        char last = name[^1];
        if (last == '.' || char.IsWhiteSpace(last)) return false;
        string stem = name.Split('.')[0].TrimEnd();
        return !ReservedNames.Contains(stem);
    }

    /// <summary>"states/" followed by the name, without a trailing "/".</summary>
    public static string FolderOf(string name) => StatesFolder + "/" + name;

    /// <summary>The names of the folders under "states/" that can be addressed as one folder, in ordinal order.
    /// A name holding a separator (possible on some systems when a folder was made by hand) is left out.</summary>
    public static List<string> ListNames() =>
        PersistentFolder.SubfolderNames(StatesFolder)
            .Where(n => n.Length > 0 && n != "." && n != ".." && n.IndexOfAny(new[] { '/', '\\' }) < 0)
            .ToList();

    /// <summary>The listed names, newest folder first, folders of the same time by name.</summary>
    public static List<string> ListNamesNewestFirst() =>
        ListNames()
            .Select(n => (name: n, time: WriteTime(n)))
            .OrderByDescending(e => e.time).ThenBy(e => e.name, StringComparer.Ordinal)
            .Select(e => e.name).ToList();

    /// <summary>True only for a name the listing produces now.</summary>
    public static bool IsListed(string? name) => !string.IsNullOrEmpty(name) && ListNames().Contains(name, StringComparer.Ordinal);

    /// <summary>A listed folder that holds a complete view (its version note is written last).</summary>
    public static bool IsComplete(string name) => PersistentFolder.FileExists(FolderOf(name) + "/" + VersionFile);

    /// <summary>Runs the work behind the loading overlay with the sub-text (overlay, one frame, work, one
    /// frame, hidden). The bracket itself runs on the overlay's component, so switching the owner off
    /// half-way neither keeps the overlay up nor skips the work; without an overlay or a running owner the
    /// work runs at once.</summary>
    public static void RunCovered(Behaviour owner, string? subText, Action work)
    {
        var loading = LoadingManager.script;
        // The static reference can outlive its scene; an overlay that no longer runs would never run the work.
        bool overlay = loading != null && !loading.IsDestroyed && loading.gameObject.scene is { } scene
            && EngineContext.Current.Scenes.Loaded.Contains(scene);
        if (overlay && owner.isActiveAndEnabled) owner.StartCoroutine(loading!.showHideLoadingScreen(subText, work));
        else if (overlay && loading!.isActiveAndEnabled) loading.StartCoroutine(loading.showHideLoadingScreen(subText, work));
        else work();
    }

    static DateTime WriteTime(string name)
    {
        try { return PersistentFolder.FolderWriteTimeUtc(FolderOf(name)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return DateTime.MinValue; }
    }
}

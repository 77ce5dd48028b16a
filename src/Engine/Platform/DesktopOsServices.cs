// The desktop implementations of the OS services. Programs are started directly (ProcessStartInfo with
// an argument list and UseShellExecute off), never through a shell, so no text the app passes on can
// become a command. Each class takes the process starter as a parameter so tests can see what would run.
using System.Diagnostics;

namespace Jingluo.Engine;

/// <summary>Starting helper programs and finding them on PATH.</summary>
public static class OsProcess
{
    public static ProcessStartInfo Command(string program, params string[] arguments)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        return info;
    }

    public static Process? DefaultStart(ProcessStartInfo info) => Process.Start(info);

    /// <summary>Full path of an executable on PATH, or null.</summary>
    public static string? FindOnPath(string program, string? pathVariable = null)
    {
        var path = pathVariable ?? Environment.GetEnvironmentVariable("PATH") ?? "";
        var names = OperatingSystem.IsWindows() ? new[] { program + ".exe", program } : new[] { program };
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            foreach (var name in names)
            {
                var candidate = Path.Combine(dir, name);
                if (File.Exists(candidate)) return candidate;
            }
        return null;
    }

    /// <summary>The program that opens a file or URL with the user's default handler.</summary>
    public static string DefaultOpener =>
        OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>Starts the program; false (with a warning naming only the program) when it cannot be started.</summary>
    internal static bool TryStart(Func<ProcessStartInfo, Process?> start, ProcessStartInfo info, out Process? process)
    {
        try
        {
            process = start(info);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Debug.LogWarning($"could not start {Path.GetFileName(info.FileName)}: {e.Message}");
            process = null;
            return false;
        }
    }
}

public sealed class DesktopUrlOpener : IUrlOpener
{
    readonly Func<ProcessStartInfo, Process?> start;

    public DesktopUrlOpener(Func<ProcessStartInfo, Process?>? start = null) => this.start = start ?? OsProcess.DefaultStart;

    public bool Open(string url)
    {
        // Checked here too, so a service called directly cannot be talked into opening a file or a program.
        var allowed = EngineContext.Current.Service<ApplicationState>().allowedUrlSchemes;
        if (!UrlPolicy.TryAllow(url, allowed, out var uri, out var reason))
        {
            Debug.LogWarning("URL not opened: " + reason);
            return false;
        }
        var ok = OsProcess.TryStart(start, OsProcess.Command(OsProcess.DefaultOpener, uri.AbsoluteUri), out var p);
        p?.Dispose();
        return ok;
    }
}

/// <summary>Where the user keeps pictures.</summary>
public static class DesktopFolders
{
    /// <summary>The pictures folder: XDG_PICTURES_DIR of the user-dirs file on Linux, else ~/Pictures; the OS's own elsewhere.</summary>
    public static string Pictures()
    {
        var home = Environment.GetEnvironmentVariable("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            var mine = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
            return mine.Length > 0 ? mine : Path.Combine(home, "Pictures");
        }
        if (!OperatingSystem.IsMacOS())
        {
            var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } c && Path.IsPathRooted(c)
                ? c : Path.Combine(home, ".config");
            var file = Path.Combine(config, "user-dirs.dirs");
            try
            {
                if (File.Exists(file) && PicturesFromUserDirs(File.ReadAllText(file), home) is { } found) return found;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return Path.Combine(home, "Pictures");
    }

    /// <summary>Reads XDG_PICTURES_DIR from the text of a user-dirs file: a quoted "$HOME/..." or absolute path.
    /// Null when the file does not set it, or sets it to the home folder itself (which means "disabled").</summary>
    public static string? PicturesFromUserDirs(string text, string home)
    {
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
            var value = line["XDG_PICTURES_DIR=".Length..].Trim();
            if (value.Length < 2 || value[0] != '"' || value[^1] != '"') return null;
            value = value[1..^1];
            string path;
            if (value == "$HOME" || value == "$HOME/") return null;
            if (value.StartsWith("$HOME/", StringComparison.Ordinal)) path = Path.Combine(home, value["$HOME/".Length..]);
            else if (value.StartsWith('/')) path = value;
            else return null;
            return path;
        }
        return null;
    }
}

public sealed class DesktopImageSaver : IImageSaver
{
    readonly string folder;

    /// <param name="folder">Where images go; by default the user's pictures folder + "Jingluo".</param>
    public DesktopImageSaver(string? folder = null) =>
        this.folder = folder ?? Path.Combine(DesktopFolders.Pictures(), ApplicationState.ProductName);

    public string Folder => folder;

    public string? SaveImage(byte[] png, string fileName)
    {
        try { return ImageFileNames.WriteUnique(folder, ImageFileNames.Clean(fileName), png); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"image could not be saved: {e.Message}");
            return null;
        }
    }
}

/// <summary>A desktop has no share sheet: the image is saved to a file in the user's own share folder and shown
/// in the file manager, from where the user can drag or attach it. Title and description have nowhere to go and
/// are not used. The folder is private (see <see cref="PrivateFolder"/>) and pictures older than a week are
/// removed from it, as the system would clear a temporary folder.</summary>
public sealed class DesktopImageSharer : IImageSharer
{
    readonly Func<ProcessStartInfo, Process?> start;
    readonly string folder;

    /// <param name="folder">Where shared pictures go; by default "share" in the app's per-user cache folder.</param>
    public DesktopImageSharer(string? folder = null, Func<ProcessStartInfo, Process?>? start = null)
    {
        this.folder = folder ?? Path.Combine(PlatformFacts.DefaultCacheFolder(), "share");
        this.start = start ?? OsProcess.DefaultStart;
    }

    public string Folder => folder;

    /// <summary>How long a shared picture is kept before a later share removes it.</summary>
    public static readonly TimeSpan KeptFor = TimeSpan.FromDays(7);

    public bool ShareImage(byte[] png, string title, string description)
    {
        string path;
        try
        {
            PrivateFolder.Ensure(folder);
            RemoveOldPictures(DateTime.UtcNow - KeptFor);
            path = ImageFileNames.WriteUnique(folder, ImageFileNames.Clean(title), png);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"image could not be prepared for sharing: {e.Message}");
            return false;
        }
        var info = OperatingSystem.IsWindows() ? OsProcess.Command("explorer", "/select," + path)
            : OperatingSystem.IsMacOS() ? OsProcess.Command("open", "-R", path)
            : OsProcess.Command("xdg-open", folder);
        if (!OsProcess.TryStart(start, info, out var p)) return Unshared(path);
        using (p)
        {
            // The opener hands over to the file manager and ends at once; one that ends at once with an error
            // found nothing to show the folder with. One still running is taken to be showing it.
            if (p != null && !OperatingSystem.IsWindows() && p.WaitForExit(OpenerVerdictMilliseconds) && p.ExitCode != 0)
            {
                Debug.LogWarning($"{Path.GetFileName(info.FileName)} could not show the shared image (exit code {p.ExitCode})");
                return Unshared(path);
            }
        }
        return true;
    }

    // A picture nobody was shown is not kept.
    static bool Unshared(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return false;
    }

    /// <summary>How long a share waits for the opener's own verdict before taking it as done.</summary>
    public const int OpenerVerdictMilliseconds = 500;

    void RemoveOldPictures(DateTime before)
    {
        foreach (var file in new DirectoryInfo(folder).EnumerateFiles("*.png"))
            try
            {
                if (file.LinkTarget == null && file.LastWriteTimeUtc < before) file.Delete();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>A folder only its user can enter. It is made with owner-only permissions; one found wider open is
/// closed to owner-only before use, and one that cannot be closed (another user's) is refused, as is a folder
/// that is a link, so nothing the app writes there can be read or redirected by another user of the machine.</summary>
public static class PrivateFolder
{
    const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>Makes the folder (and missing parents) or checks the one there; throws IOException with the
    /// reason when it cannot serve.</summary>
    public static void Ensure(string path)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, OwnerOnly);
        // Checked after making it: a link planted under the name is followed by the call above without a word.
        var info = new DirectoryInfo(path);
        if (info.LinkTarget != null || info.Attributes.HasFlag(FileAttributes.ReparsePoint))
            throw new IOException($"{path} is a link, not a folder of its own");
        if (OperatingSystem.IsWindows()) return;
        if ((info.UnixFileMode & ~OwnerOnly) == 0) return;
        try { info.UnixFileMode = OwnerOnly; }
        catch (UnauthorizedAccessException) { throw new IOException($"{path} is open to other users and not ours to close"); }
    }
}

/// <summary>Plays movies with a known full-screen player found on PATH (whose exit marks the end), or else with the
/// system's default handler (which returns at once, so the end is reported when the handler has taken the file).</summary>
public sealed class DesktopMoviePlayer : IMoviePlayer
{
    // Players that take a full-screen flag and quit at the end of the file.
    static readonly (string program, string[] args)[] KnownPlayers =
    [
        ("mpv", ["--fs", "--no-terminal", "--"]),
        ("vlc", ["--fullscreen", "--play-and-exit", "--no-video-title-show"]),
        ("ffplay", ["-fs", "-autoexit", "-loglevel", "quiet"]),
    ];

    readonly Func<ProcessStartInfo, Process?> start;
    readonly Func<string, string?> findOnPath;

    public DesktopMoviePlayer(Func<ProcessStartInfo, Process?>? start = null, Func<string, string?>? findOnPath = null)
    {
        this.start = start ?? OsProcess.DefaultStart;
        this.findOnPath = findOnPath ?? (p => OsProcess.FindOnPath(p));
    }

    /// <summary>The command that would play the file, or null when the machine has no player.</summary>
    public ProcessStartInfo? CommandFor(string fullPath)
    {
        if (OperatingSystem.IsMacOS()) return OsProcess.Command("open", "-W", fullPath);
        foreach (var (program, args) in KnownPlayers)
            if (findOnPath(program) is { } exe) return OsProcess.Command(exe, [.. args, fullPath]);
        if (OperatingSystem.IsWindows()) return OsProcess.Command("explorer", fullPath);
        return findOnPath("xdg-open") is { } opener ? OsProcess.Command(opener, fullPath) : null;
    }

    public MoviePlayback Play(string fullPath)
    {
        if (!File.Exists(fullPath)) return MoviePlayback.Failed("movie file not found");
        var info = CommandFor(fullPath);
        if (info == null) return MoviePlayback.Failed("no movie player found");
        if (!OsProcess.TryStart(start, info, out var process) || process == null)
            return MoviePlayback.Failed($"could not start {Path.GetFileName(info.FileName)}");
        var playback = new MoviePlayback();
        var watched = process;
        _ = Task.Run(() =>
        {
            try
            {
                watched.WaitForExit();
                // Explorer's exit code says nothing about the movie; elsewhere non-zero means the player failed.
                var ok = OperatingSystem.IsWindows() || watched.ExitCode == 0;
                playback.Finish(ok, ok ? null : $"player exited with code {watched.ExitCode}");
            }
            catch (Exception e) { playback.Finish(false, e.Message); }
            finally { watched.Dispose(); }
        });
        return playback;
    }
}

// Requests the app makes of the operating system: open a URL, compose a mail, save or share an image,
// play a movie. Each is a small interface; the window host installs the desktop implementations with
// OsServices.UseDesktop(), while headless runs keep the recording ones, so no test ever starts a program.
namespace Jingluo.Engine;

public interface IUrlOpener
{
    /// <summary>Hands an already allow-listed absolute URL to the OS; false when that failed.</summary>
    bool Open(string url);
}

public interface IMailComposer
{
    /// <summary>Opens the user's mail program with a new message; the caption titles a chooser where the OS has one.</summary>
    bool Compose(IReadOnlyList<string> recipients, string subject, string body, string caption);
}

public interface IImageSaver
{
    /// <summary>Saves PNG bytes under the file name in the user's pictures, never overwriting;
    /// the full path of the new file, or null when it could not be saved.</summary>
    string? SaveImage(byte[] png, string fileName);
}

public interface IImageSharer
{
    /// <summary>Offers the image to other programs (on a desktop: saved to a temporary file that is shown in the file manager).</summary>
    bool ShareImage(byte[] png, string title, string description);
}

public interface IMoviePlayer
{
    /// <summary>Plays the movie file full screen; the playback reports when it ends, or at once that it failed.</summary>
    MoviePlayback Play(string fullPath);
}

/// <summary>A movie being played by the OS. Yield it from a coroutine to wait for the end.</summary>
public sealed class MoviePlayback : CustomYieldInstruction
{
    readonly object gate = new();
    bool done;
    bool ok;
    string? failure;

    public bool isDone { get { lock (gate) return done; } }
    /// <summary>True when the player ran to its end without an error.</summary>
    public bool succeeded { get { lock (gate) return done && ok; } }
    public string? error { get { lock (gate) return failure; } }

    public override bool keepWaiting => !isDone;

    public static MoviePlayback Failed(string reason)
    {
        var p = new MoviePlayback();
        p.Finish(false, reason);
        return p;
    }

    /// <summary>Called by the player when the movie ends; may be called from any thread, only the first call counts.</summary>
    public void Finish(bool success, string? reason = null)
    {
        lock (gate)
        {
            if (done) return;
            done = true;
            ok = success;
            failure = success ? null : reason ?? "playback failed";
        }
    }
}

public sealed class OsServices
{
    public IUrlOpener urlOpener = new RecordingUrlOpener();
    public IMailComposer mailComposer = new UrlMailComposer();
    public IImageSaver imageSaver = new RecordingImageSaver();
    public IImageSharer imageSharer = new RecordingImageSharer();
    public IMoviePlayer moviePlayer = new RecordingMoviePlayer();

    public static OsServices Current => EngineContext.Current.Service<OsServices>();

    /// <summary>Installs the real desktop services in the current engine; the window host calls this at start.</summary>
    public static void UseDesktop()
    {
        var s = Current;
        s.urlOpener = new DesktopUrlOpener();
        s.mailComposer = new UrlMailComposer();
        s.imageSaver = new DesktopImageSaver();
        s.imageSharer = new DesktopImageSharer();
        s.moviePlayer = DesktopMovies(FfmpegTools.Find());
    }

    /// <summary>Movies play in the window when ffmpeg is there to decode them; otherwise the system's player
    /// shows them (outside the window) and the log says why.</summary>
    public static IMoviePlayer DesktopMovies(FfmpegTools? tools)
    {
        if (tools != null) return new InWindowMoviePlayer(tools);
        Debug.LogWarning("ffmpeg/ffprobe not found on PATH: movies are handed to the system's movie player (install ffmpeg to play them in the window)");
        return new DesktopMoviePlayer();
    }

    /// <summary>Plays a movie of the shipped content's movies folder by path relative to the content folder
    /// ("movies/intro.mp4"); a path outside that folder or a missing file fails at once.</summary>
    public static MoviePlayback PlayMovieFromContent(string relativePath)
    {
        string full;
        try { full = FileLayer.ResolveUnder(Application.streamingAssetsPath, relativePath); }
        catch (FileLayerException e) { return MoviePlayback.Failed(e.Message); }
        if (MovieFiles.Refusal(full, Application.streamingAssetsPath) is { } refusal) return MoviePlayback.Failed(refusal);
        if (!File.Exists(full)) return MoviePlayback.Failed($"no movie at \"{relativePath}\"");
        return Current.moviePlayer.Play(full);
    }
}

/// <summary>Composes mail as a mailto: URL opened through the engine's URL opener; every part is percent-escaped
/// so that no text can add headers or recipients.</summary>
public sealed class UrlMailComposer : IMailComposer
{
    public bool Compose(IReadOnlyList<string> recipients, string subject, string body, string caption)
    {
        var url = BuildMailtoUrl(recipients, subject, body);
        return OsServices.Current.urlOpener.Open(url);
    }

    public static string BuildMailtoUrl(IReadOnlyList<string>? recipients, string? subject, string? body)
    {
        // "@" stays readable: escaped or not it means the same to a mail program, and it cannot start a new field.
        static string Address(string a) => Uri.EscapeDataString(a.Trim()).Replace("%40", "@");
        var to = string.Join(",", (recipients ?? []).Where(r => !string.IsNullOrWhiteSpace(r)).Select(Address));
        var fields = new List<string>();
        if (!string.IsNullOrEmpty(subject)) fields.Add("subject=" + Uri.EscapeDataString(subject));
        if (!string.IsNullOrEmpty(body)) fields.Add("body=" + Uri.EscapeDataString(body));
        return "mailto:" + to + (fields.Count > 0 ? "?" + string.Join("&", fields) : "");
    }
}

/// <summary>Cleaning user-given file names for the image saver and sharer.</summary>
public static class ImageFileNames
{
    /// <summary>Keeps only the last path piece, drops "..", control and reserved characters, and ends the name with ".png".</summary>
    public static string Clean(string? fileName)
    {
        var name = (fileName ?? "").Replace('\\', '/');
        name = name[(name.LastIndexOf('/') + 1)..];
        name = name.Replace("..", "");
        var invalid = new HashSet<char>(Path.GetInvalidFileNameChars()) { ':', '*', '?', '"', '<', '>', '|' };
        name = new string(name.Where(c => !char.IsControl(c) && !invalid.Contains(c)).ToArray()).Trim().Trim('.');
        if (name.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) name = name[..^4].TrimEnd('.', ' ');
        if (name.Length == 0) name = "image";
        return name + ".png";
    }

    /// <summary>Writes the bytes to a new file in the folder: "name.png", else "name (1).png", "name (2).png", ...;
    /// an existing file is never replaced. Returns the path written.</summary>
    public static string WriteUnique(string folder, string cleanName, byte[] bytes)
    {
        Directory.CreateDirectory(folder);
        var stem = Path.GetFileNameWithoutExtension(cleanName);
        var ext = Path.GetExtension(cleanName);
        var temp = Path.Combine(folder, "." + stem + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        File.WriteAllBytes(temp, bytes);
        try
        {
            for (int n = 0; n < 10000; n++)
            {
                var target = Path.Combine(folder, n == 0 ? stem + ext : $"{stem} ({n}){ext}");
                if (File.Exists(target)) continue;
                try
                {
                    // A move that does not overwrite: if another save took the name in between, try the next one.
                    File.Move(temp, target, overwrite: false);
                    return target;
                }
                catch (IOException) when (File.Exists(target)) { }
            }
            throw new IOException($"no free file name for {cleanName}");
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}

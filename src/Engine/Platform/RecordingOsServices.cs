// The OS services of a headless engine: they do nothing outside the process, record every request,
// and can be told to fail, so tests see exactly what the app asked of the OS.
namespace Jingluo.Engine;

public sealed class RecordingUrlOpener : IUrlOpener
{
    public readonly List<string> opened = new();
    public bool succeed = true;

    public bool Open(string url)
    {
        opened.Add(url);
        return succeed;
    }
}

public sealed class RecordingImageSaver : IImageSaver
{
    public readonly List<(string fileName, byte[] png)> saved = new();
    public bool succeed = true;

    public string? SaveImage(byte[] png, string fileName)
    {
        if (!succeed) return null;
        var name = ImageFileNames.Clean(fileName);
        saved.Add((name, png));
        return name;
    }
}

public sealed class RecordingImageSharer : IImageSharer
{
    public readonly List<(byte[] png, string title, string description)> shared = new();
    public bool succeed = true;

    public bool ShareImage(byte[] png, string title, string description)
    {
        shared.Add((png, title, description));
        return succeed;
    }
}

/// <summary>Records each movie; its playback stays running until the test calls Finish on it.
/// With <see cref="available"/> false it behaves like a machine without a player.</summary>
public sealed class RecordingMoviePlayer : IMoviePlayer
{
    public readonly List<(string path, MoviePlayback playback)> played = new();
    public bool available = true;

    public MoviePlayback Play(string fullPath)
    {
        var playback = available ? new MoviePlayback() : MoviePlayback.Failed("no movie player found");
        played.Add((fullPath, playback));
        return playback;
    }
}

// A movie played in the real window: its frames cover the scene and the interface while it plays, with the
// progress bar along the bottom, and the window is back to the scene at its end. The movie (a test pattern
// with a tone) is made by the test into a content folder of its own, whose other folders link to the shipped ones.
using System.Diagnostics;

namespace Jingluo.App.Tests;

public class MovieWindowTests : IDisposable
{
    readonly string root = AppRun.NewFolder("movie-content");

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, true);
    }

    static string ShippedContent()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "content", "localisation"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir!.FullName, "content");
    }

    /// <summary>The shipped content with a movies folder holding only a 3 s test pattern (960 × 600, 25 fps, a tone).</summary>
    string ContentWithPattern(FfmpegTools tools)
    {
        var content = Path.Combine(root, "content");
        Directory.CreateDirectory(Path.Combine(content, "movies"));
        foreach (var entry in new DirectoryInfo(ShippedContent()).EnumerateFileSystemInfos())
            if (entry.Name != "movies") File.CreateSymbolicLink(Path.Combine(content, entry.Name), entry.FullName);
        var info = OsProcess.Command(tools.ffmpeg, "-hide_banner", "-loglevel", "error", "-nostdin", "-y",
            "-f", "lavfi", "-i", "testsrc=size=960x600:rate=25", "-f", "lavfi", "-i", "sine=frequency=440",
            "-t", "3", "-pix_fmt", "yuv420p", "-shortest", Path.Combine(content, "movies", "pattern.mp4"));
        info.RedirectStandardError = true;
        using var p = Process.Start(info)!;
        var errors = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000) && p.ExitCode == 0, errors);
        return content;
    }

    [SkippableFact]
    public void A_movie_covers_the_window_while_it_plays_and_the_scene_is_back_at_its_end()
    {
        var display = Display.Require();
        var tools = FfmpegTools.Find();
        Skip.If(tools == null, "ffmpeg and ffprobe are not installed (apt-get install ffmpeg): movies are not played in the window");
        Skip.If(OperatingSystem.IsWindows(), "the test's content folder is made of symbolic links");
        var content = ContentWithPattern(tools!);

        var run = AppRun.Script(display, openedBefore: true, new[]
        {
            "30 screenshot {before}",
            "40 playmovie movies/pattern.mp4",
            // 1.5 s into the movie on the session's clock of 60 frames a second
            "130 screenshot {mid}",
            "400 screenshot {after}",
        }, "--size", "960x600", "--content", content);

        Assert.DoesNotContain("cannot be played", run.Log);
        Assert.DoesNotContain("movie ended with an error", run.Log);
        var before = run.Shot("before");
        var mid = run.Shot("mid");
        var after = run.Shot("after");
        // The pattern's blue and yellow bars where the model stood, nothing of the interface over them.
        Assert.True(mid.ShareNear(370, 160, 100, 240, new Color32(0, 0, 255, 255), 40) > 0.9, "no blue bar of the movie in the window");
        Assert.True(mid.ShareNear(490, 160, 100, 240, new Color32(255, 255, 0, 255), 40) > 0.9, "no yellow bar of the movie in the window");
        // The toolbar's dark bar is gone under the movie; the progress bar runs along the bottom, about half full.
        var toolbar = before.At(100, 15);
        Assert.True(before.ShareNear(0, 8, 200, 20, toolbar, 10) > 0.9);
        Assert.True(mid.ShareNear(0, 10, 960, 10, toolbar, 10) < 0.5, "the toolbar shows through the movie");
        Assert.True(mid.ShareNear(20, 1, 300, 3, new Color32(235, 235, 235, 255), 30) > 0.9, "no progress bar filled to the middle");
        Assert.True(mid.ShareNear(700, 1, 200, 3, new Color32(235, 235, 235, 255), 30) < 0.1, "the progress bar is full half way");
        // At the end the window shows the scene again, as before the movie.
        Assert.True(after.ShareDifferent(before, 0, 0, 960, 600, 24) < 0.05, "the window did not come back to the scene after the movie");
    }
}

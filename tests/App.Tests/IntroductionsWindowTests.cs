// The greetings of a version's first opening in the real window: the question about the tutorial movies, a
// movie played from its popup and the popup back at its end, the chain closed, and the tour's five steps,
// each framing its control. The app runs on a content folder of the test's own: a copy of the shipped one, with a
// four-second test movie in place of the first tutorial movie, so the check does not wait on a long movie.
using System.Diagnostics;

namespace Jingluo.App.Tests;

public sealed class IntroductionsWindowTests : IDisposable
{
    readonly string content = AppRun.NewFolder("intro-content");
    static readonly Color32 FrameOrange = new(245, 168, 61, 255);

    public void Dispose()
    {
        if (Directory.Exists(content)) Directory.Delete(content, true);
    }

    /// <summary>A copy of the shipped content with a test movie as content/movies/orbit-and-zoom.mp4 (a copy: the
    /// content reader follows no links out of its folder).</summary>
    void MakeContent()
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(shipped, file);
            if (relative.StartsWith("movies", StringComparison.Ordinal)) continue;
            string target = Path.Combine(content, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        string movies = Directory.CreateDirectory(Path.Combine(content, "movies")).FullName;
        var ffmpeg = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-loglevel", "error", "-f", "lavfi", "-i", "testsrc=size=960x600:rate=25", "-t", "4",
                     "-pix_fmt", "yuv420p", "-c:v", "mpeg4", "-y", Path.Combine(movies, "orbit-and-zoom.mp4") })
            ffmpeg.ArgumentList.Add(a);
        Process? p = null;
        try { p = Process.Start(ffmpeg); }
        catch (System.ComponentModel.Win32Exception) { }
        Skip.If(p == null, "ffmpeg is not installed (apt-get install ffmpeg): no test movie");
        using (p)
        {
            p!.StandardError.ReadToEnd();
            Assert.True(p.WaitForExit(60_000) && p.ExitCode == 0, "ffmpeg could not make the test movie");
        }
    }

    /// <summary>The share of the frame's orange in a box (origin bottom-left).</summary>
    static double Orange(Picture shot, (int x, int y, int w, int h) box) => shot.ShareNear(box.x, box.y, box.w, box.h, FrameOrange, 30);

    [SkippableFact]
    public void A_new_versions_first_start_asks_about_the_movies_plays_one_and_then_walks_through_the_tour()
    {
        string display = Display.Require();
        MakeContent();
        var run = AppRun.Script(display, openedBefore: false, new[]
        {
            "60 screenshot {question}",
            "61 clicktext Yes",
            "120 screenshot {first}",
            "121 clicktext Play",
            "210 screenshot {playing}",
            // The movie is four seconds long; its popup is back well before this.
            "640 screenshot {back}",
            "641 clicktext Next movie",
            "700 clicktext Cancel",
            "760 screenshot {tourNotice}",
            "761 clicktext Ok",
            "800 screenshot {step1}",
            "801 clickobject Next",
            "830 screenshot {step2}",
            "831 clickobject Next",
            "860 screenshot {step3}",
            "861 clickobject Next",
            "890 screenshot {step4}",
            "891 clickobject Next",
            "920 screenshot {step5}",
            "921 clickobject Next",
            "960 screenshot {end}",
            "961 clicktext Ok",
        }, "--intro", "--size", "1440x900", "--content", content);
        Assert.Contains("play movie", run.Log);
        Assert.DoesNotContain("could not be played", run.Log);
        Assert.DoesNotContain("movie ended with an error", run.Log);

        // About a second into the movie (the session's clock runs 60 frames a second) its test pattern fills the
        // window: its blue and yellow bars stand where the model was.
        var playing = run.Shot("playing");
        Assert.True(playing.ShareNear(560, 240, 140, 360, new Color32(0, 0, 255, 255), 40) > 0.8, "no blue bar of the movie in the window");
        Assert.True(playing.ShareNear(740, 240, 140, 360, new Color32(255, 255, 0, 255), 40) > 0.8, "no yellow bar of the movie in the window");

        // The question and the movie popups darken the model behind them; the movie's end brings its popup back.
        var background = new Color32(0xd1, 0xd6, 0xdb, 255);
        foreach (var shot in new[] { "question", "first", "back", "tourNotice", "end" })
            Assert.True(run.Shot(shot).ShareNear(100, 300, 50, 50, background, 12) < 0.1, "no popup up in " + shot);

        // Each step frames its own control and no other: the search field, the toolbar, Visibility, the
        // information panel and Favourites.
        var boxes = new (int x, int y, int w, int h)[]
        {
            (170, 835, 260, 65), (0, 0, 1000, 70), (770, 835, 110, 65), (1030, 70, 410, 760), (480, 835, 110, 65),
        };
        for (int i = 0; i < 5; i++)
        {
            var shot = run.Shot("step" + (i + 1));
            for (int j = 0; j < 5; j++)
            {
                double share = Orange(shot, boxes[j]);
                if (i == j) Assert.True(share > 0.01, $"step {i + 1} frames nothing around its control ({share:P1})");
                else Assert.True(share < 0.003, $"step {i + 1} also frames the control of step {j + 1} ({share:P1})");
            }
        }

        // The next start of the same version asks nothing.
        var again = AppRun.ScriptIn(display, run.DataFolder, new[] { "60 screenshot {start}" }, "--intro", "--size", "1440x900", "--content", content);
        Assert.True(again.Shot("start").ShareNear(100, 300, 50, 50, background, 12) > 0.9, "the same version asked again");
    }
}

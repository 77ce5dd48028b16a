// The app's own start: the loader's title and progress bar, then the working scene in its place.
using System.Text.RegularExpressions;
using Jingluo.App.Scene;

namespace Jingluo.App.Tests;

public class LoaderTests
{
    [SkippableFact]
    public void The_app_opens_on_the_loader_and_then_shows_the_working_scene()
    {
        var run = AppRun.Script(Display.Require(), openedBefore: true,
            new[] { "2 screenshot {loader}", "200 screenshot {working}" }, "--loader", "--size", "1280x800");
        var loader = run.Shot("loader");
        var ink = new Color32(0x1f, 0x21, 0x26, 255);
        var background = new Color32(209, 214, 219, 255);
        // Bottom-left origin: the title sits just above the middle, the bar just below it, nothing else.
        Assert.True(loader.ShareNear(580, 440, 120, 30, ink, 40) > 0.05, "no title on the loader");
        Assert.True(loader.ShareNear(0, 0, 1280, 300, background, 6) > 0.99, "the loader shows more than its title and bar");
        Assert.True(loader.ShareNear(200, 360, 200, 80, background, 6) > 0.99, "the model is drawn under the loader");

        // The working scene: the body in the middle (a hip, beside the midline's line and points).
        var working = run.Shot("working");
        Assert.True(working.ShareNear(590, 300, 30, 40, new Color32(215, 180, 155, 255), 60) > 0.5, "no body after the loader");
        Assert.Contains("content: ", run.Log);
    }

    [Fact]
    public void Every_character_the_loader_shows_is_in_its_first_font_atlases()
    {
        using var host = new HeadlessHost();
        SceneManager.Register<int>("target", report =>
        {
            foreach (float p in new[] { 0.123f, 0.456f, 0.789f }) { report(p); Thread.Sleep(40); }
            return 0;
        }, (_, _) => new GameObject("in target"));
        SceneManager.Register(LoaderScene.Name, _ => LoaderScene.Build("target"));
        SceneManager.LoadScene(LoaderScene.Name);
        var shown = new HashSet<string>();
        var until = DateTime.UtcNow.AddSeconds(20);
        while (SceneManager.GetActiveScene().name != "target" && DateTime.UtcNow < until)
        {
            foreach (var t in Object.FindObjectsOfType<Text>()) shown.Add(Regex.Replace(t.text, "<[^>]*>", ""));
            host.Step();
            Thread.Sleep(2);
        }
        Assert.Contains("Jingluo", shown);
        Assert.Contains("100%", shown);
        Assert.Contains(shown, s => s.Contains('.'));
        Assert.All(shown, s => Assert.All(s, c => Assert.Contains(c, LoaderScene.Characters)));
    }
}

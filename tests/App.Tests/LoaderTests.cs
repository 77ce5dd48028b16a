// The app's own start: the loader's title and progress bar, then the working scene in its place.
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
}

// The real app in a real window: it starts, draws, and exits cleanly; the picture shows the body.
namespace Jingluo.App.Tests;

public class WindowTests
{
    [SkippableFact]
    public void App_draws_frames_and_exits_cleanly_with_the_body_in_view()
    {
        string display = Display.Require();
        string shot = Path.Combine(Path.GetTempPath(), $"jingluo-start-{Guid.NewGuid():N}.png");
        var run = AppRun.Start(display, "--frames", "20", "--size", "1440x900", "--screenshot", shot);
        Assert.True(run.ExitCode == 0, run.Output);

        var pic = Picture.Load(shot);
        Assert.Equal((1440, 900), (pic.Width, pic.Height));
        Assert.True(pic.DistinctColours() > 200, "the screenshot is nearly blank");
        // The camera looks at the middle of the body: skin-coloured pixels fill a strip down the centre of the
        // model area, and the background is where the body is not.
        var skin = new Color32(215, 180, 155, 255);
        double onBody = pic.ShareNear(700, 420, 40, 60, skin, 60);
        Assert.True(onBody > 0.5, $"the centre shows no lit body ({onBody:P0} skin-like)");
        double aside = pic.ShareNear(520, 420, 30, 60, skin, 30);
        Assert.True(aside < 0.2, $"the body fills the whole view ({aside:P0} skin-like beside it)");
    }
}

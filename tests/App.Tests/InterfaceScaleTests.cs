// The interface scales with the window's height and with the interface-size setting, at once, popups too.
using Jingluo.App.Scene;
using Jingluo.Atlas.Model;

namespace Jingluo.App.Tests;

public class InterfaceScaleTests
{
    /// <summary>
    /// Expected scale is height / 900 times the chosen size: 1080 / 900 = 1.2 at 100%, and the
    /// 480-wide row still gives 1.2 at 120%, so width plays no part.
    /// </summary>
    [Theory]
    [InlineData(1440, 900, "100%", 1f)]
    [InlineData(1920, 1080, "100%", 1.2f)]
    [InlineData(1440, 900, "140%", 1.4f)]
    [InlineData(1440, 900, "80%", 0.8f)]
    [InlineData(480, 900, "120%", 1.2f)]
    public void The_interface_takes_the_window_height_and_the_chosen_size(int width, int height, string size, float scale)
    {
        using var w = new HeadlessWorkingScene(width: width, height: height);
        if (size != "100%")
        {
            // Passing true also finds inactive options, so no page has to be opened first; Single
            // throws unless exactly one size option carries this label.
            var option = Object.FindObjectsOfType<AppSettingsSet>(true).Single(s => s.optionToSet == AppSettingsOptions.UIMultiplier
                && s.GetComponentInChildren<Text>(true)?.text == size);
            // The multiplier is the option's own, so a label that disagrees with its value fails
            // here too.
            AppSettingsManager.Instance()!.SetUIMultiplier(option.UIMultiplier, false);
        }
        w.Step(2);
        Assert.Equal(scale, w.scene.Window.Canvas.scaleFactor, 2);
        Assert.Equal(scale, w.scene.Window.OverlayCanvas.scaleFactor, 2);
    }
}

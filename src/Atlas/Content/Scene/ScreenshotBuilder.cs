// The screenshot buttons of the working scene: one object with the save and the share component, both
// capturing the given cameras, and the toolbar actions the window lays out.
namespace Jingluo.Atlas.Content;

/// <summary>One toolbar action: object name, localisation key, English label, what a click does.</summary>
public sealed record ScreenshotTool(string name, string key, string label, Action action);

public sealed record ScreenshotRig(Screenshot_Save save, Screenshot_Share share, IReadOnlyList<ScreenshotTool> tools);

public static class ScreenshotBuilder
{
    /// <param name="camsToUse">rendered in order into each screenshot; canvases drawn over the screen are not
    /// part of any camera, so a screenshot of the model camera shows the model without panels</param>
    public static ScreenshotRig Build(IEnumerable<Camera> camsToUse, string name = "Screenshots")
    {
        var go = new GameObject(name);
        var save = go.AddComponent<Screenshot_Save>();
        var share = go.AddComponent<Screenshot_Share>();
        save.camsToUse = new List<Camera>(camsToUse);
        share.camsToUse = new List<Camera>(save.camsToUse);
        var tools = new List<ScreenshotTool>
        {
            new("Screenshot", "screenshot", "Screenshot", save.SaveScreenshot),
            new("Share", "share", "Share", share.ShareScreenshot),
        };
        return new ScreenshotRig(save, share, tools);
    }

    public static ScreenshotRig Build(params Camera[] camsToUse) => Build((IEnumerable<Camera>)camsToUse);
}

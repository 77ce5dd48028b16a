// A headless scene for the maker's screens: the popup service and loading overlay, deployment settings
// pointing at the tests' own https server, and waits that always end.
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;
using Jingluo.Atlas.Tests.Interface;

namespace Jingluo.Atlas.Tests.MakerServices;

sealed class MakerScene : IDisposable
{
    public readonly HeadlessHost host = new();
    public readonly MakerServer maker = new();
    public readonly PopupPanel popups;
    public readonly Canvas canvas;
    readonly string root = Path.Combine(Path.GetTempPath(), "jingluo-maker-" + Guid.NewGuid().ToString("N"));

    public MakerScene()
    {
        InterfaceStatics.Reset();
        Application.persistentDataPath = root;
        MakerServer.Use(host);
        DeploymentSettings.Current = maker.Settings();
        Screen.SetResolution(1280, 720, false);
        canvas = UIBuild.CreateCanvas("canvas");
        popups = PopupPanelBuilder.Build(canvas);
        popups.popupManager.tweenInOut = null;
        host.Step();
    }

    /// <summary>The message of the popup shown, or null.</summary>
    public string? Message => popups.popupObject.activeSelf ? popups.popupManager.message!.text : null;
    public string? Title => popups.popupObject.activeSelf ? popups.popupManager.title!.text : null;
    public bool Loading => popups.loadingScreen.activeSelf;

    /// <summary>Steps frames until the condition holds, for at most ten seconds of wall time.</summary>
    public bool Until(Func<bool> condition)
    {
        var limit = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > limit) return false;
            host.Step();
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>Presses the shown popup's button.</summary>
    public void Press(Func<PopupManager, Button?> button)
    {
        Assert.True(popups.popupObject.activeSelf, "no popup is shown");
        button(popups.popupManager)!.onClick.Invoke();
        host.Step(3);
    }

    public void Dispose()
    {
        InterfaceStatics.Reset();
        maker.Dispose();
        host.Dispose();
        if (Directory.Exists(root)) Directory.Delete(root, true);
    }
}

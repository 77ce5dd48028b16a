// The working scene built headless from the shipped content (no window): how its controls are wired.
using Jingluo.App.Scene;
using Jingluo.Atlas.Model;

namespace Jingluo.App.Tests;

/// <summary>
/// Builds the whole working scene without a window for each test and works it through its own
/// buttons, so what is tested is the wiring between buttons, selection and isolation. The
/// constructor builds the scene and steps the host before a test looks at anything, and each later
/// click is followed by more steps before its effect is read. Dispose ends the host, which the
/// scene runs in.
/// </summary>
public sealed class WorkingSceneTests : IDisposable
{
    /// <summary>
    /// Created by its initialiser, before the constructor body, so a host exists when the scene is
    /// built.
    /// </summary>
    readonly HeadlessHost host = new();
    readonly WorkingScene scene;

    public WorkingSceneTests()
    {
        scene = WorkingScene.Build(new WorkingSceneOptions());
        host.Step(3);
    }

    public void Dispose() => host.Dispose();

    // Also a button the window had no room for (it waits in its bar's More menu).
    Button Control(string name) => Object.FindObjectsOfType<Button>(true).First(b => b.name == name);

    [Fact]
    public void An_isolation_fades_the_controls_it_locks_and_leaving_it_brings_them_back()
    {
        Assert.Null(scene.ModelError);
        var locked = new[] { "Isolate", "PreviousPart", "NextPart", "Hide", "Xray", "ShowSelection", "Visibility" };
        var point = scene.Model!.Points.First(p => p.part.name == "ST 36 Zusanli").part.GetComponent<SelectionObject>()!;
        // Select the point before pressing Isolate, which works on the current selection.
        SelectionObject_Manager.Instance()!.select(point);
        Control("Isolate").onClick.Invoke();
        host.Step(3);
        Assert.True(SelectionObjectExtended_Manager.Instance()!.isolationActive);
        foreach (var name in locked)
        {
            Assert.False(Control(name).interactable, name + " stays usable during the isolation");
            // The alpha is compared to three decimals.
            Assert.Equal(SelectionObjectExtended_Manager.FadedAlpha, Control(name).GetComponent<Image>()!.color.a, 3);
        }
        Assert.True(Control("LeaveIsolation").interactable);

        Control("LeaveIsolation").onClick.Invoke();
        host.Step(3);
        foreach (var name in locked)
        {
            Assert.True(Control(name).interactable, name + " stays locked after the isolation");
            Assert.Equal(1f, Control(name).GetComponent<Image>()!.color.a, 3);
        }
    }
}

/*
 * Follows the loading overlay frame by frame. Load builds the scene and must run first in a test,
 * since it fills the manager, overlay and text fields. Run then starts a bracket, a coroutine that
 * shows an indicator, does the given work some frames later and hides the indicator again. The
 * manager is reached through the static LoadingManager.script, which is cleared before and after
 * each test so that none sees another's manager.
 */
using System.Collections;
using Jingluo.Atlas.Interface;

namespace Jingluo.Atlas.Tests.Interface;

/// <summary>Frame timing of the loading overlay and its brackets.</summary>
public class LoadingManagerTests : IDisposable
{
    readonly HeadlessHost host = new();
    LoadingManager manager = null!;
    GameObject overlay = null!;
    Text subText = null!;

    sealed class Caller : Behaviour { }

    public LoadingManagerTests() => LoadingManager.script = null;

    public void Dispose()
    {
        LoadingManager.script = null;
        host.Dispose();
    }

    void Load(bool showOnStartOnce, bool withTween = false)
    {
        host.LoadScene("loading", _ =>
        {
            var canvas = UIBuild.CreateCanvas("canvas");
            overlay = canvas.AddPanel("overlay").gameObject;
            subText = overlay.GetComponent<Image>()!.AddLabel("sub", "");
            overlay.SetActive(false);
            manager = new GameObject("manager").AddComponent<LoadingManager>();
            // Set while the scene is still being built, so the option and the references are in
            // place before the first frame starts the manager.
            manager.showOnStartOnce = showOnStartOnce;
            manager.loadingScreen = overlay;
            manager.loadingSubText = subText;
            if (withTween)
            {
                var tween = overlay.AddComponent<TweenInOutUI>();
                tween.canvasGroup_optional = overlay.AddComponent<CanvasGroup>();
                manager.tweenInOutOptional = tween;
            }
        });
    }

    /// <summary>
    /// Each call gets its own caller object, so overlapping brackets run on separate components.
    /// The bracket has already run to its first yield on return, which is why tests can check the
    /// overlay without a step.
    /// </summary>
    Coroutine Run(Func<LoadingManager, IEnumerator> bracket)
    {
        var caller = new GameObject("caller").AddComponent<Caller>();
        return caller.StartCoroutine(bracket(LoadingManager.script!));
    }

    [Fact]
    public void Shown_once_at_start_it_is_up_from_the_start_frame_and_hidden_three_frames_later()
    {
        Load(showOnStartOnce: true);
        // Loading alone does not show the overlay; that waits for the first step, where the
        // manager starts.
        Assert.False(overlay.activeSelf);
        Assert.Same(manager, LoadingManager.script);

        var shown = new List<bool>();
        for (int i = 0; i < 5; i++)
        {
            host.Step();
            shown.Add(overlay.activeSelf);
        }
        Assert.Equal(new[] { true, true, true, false, false }, shown);
        Assert.Equal("please wait...", subText.text);
    }

    /// <summary>
    /// The overlay is simply on or off, with no count of the brackets using it. A caller therefore
    /// cannot rely on it staying up until its own work is finished.
    /// </summary>
    [Fact]
    public void Overlapping_brackets_share_the_overlay_and_the_first_to_finish_hides_it()
    {
        Load(showOnStartOnce: false);
        host.Step();
        var work = new List<string>();
        var first = Run(m => m.showHideLoadingScreen("first", () => work.Add("first")));
        Assert.True(overlay.activeSelf);
        Assert.Equal("first", subText.text);
        // Being the last child puts the overlay in front of its siblings, since later siblings are
        // drawn on top.
        Assert.Same(overlay.transform, overlay.transform.parent!.GetChild(overlay.transform.parent.childCount - 1));

        host.Step(2);   // the first work has run; its hide starts
        var second = Run(m => m.showHideLoadingScreen("second", () => work.Add("second")));
        Assert.Equal("second", subText.text);

        host.Step();    // the first hide lands while the second bracket is still between its steps
        Assert.False(overlay.activeSelf);
        Assert.False(first.isRunning);
        Assert.True(second.isRunning);
        Assert.Equal(new[] { "first", "second" }, work);

        host.Step(3);
        // The second hide meets an overlay that is already off, and must still end normally.
        Assert.False(second.isRunning);
        Assert.False(overlay.activeSelf);
    }

    [Fact]
    public void A_bracket_whose_work_throws_still_hides_the_overlay()
    {
        Load(showOnStartOnce: false);
        host.Step();
        // The exception must not end the bracket before its hide, or the overlay would cover the
        // interface for good. It is not swallowed either: its message appears in the host's log.
        var bracket = Run(m => m.showHideLoadingScreen(() => throw new InvalidOperationException("work failed")));
        Assert.Equal("please wait...", subText.text);
        host.Step(4);
        Assert.False(bracket.isRunning);
        Assert.False(overlay.activeSelf);
        Assert.Contains(host.Log, e => e.message.Contains("work failed"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_bracket_whose_caller_is_switched_off_half_way_still_does_the_work_and_hides(bool ownIndicator)
    {
        Load(showOnStartOnce: false);
        host.Step();
        var spinner = new GameObject("spinner");
        spinner.SetActive(false);
        bool worked = false;
        var caller = new GameObject("caller").AddComponent<Caller>();
        caller.StartCoroutine(ownIndicator
            ? LoadingManager.script!.showWhileLoading(spinner, () => worked = true)
            : LoadingManager.script!.showHideLoadingScreen(() => worked = true));
        // Switched off after the start, when the indicator is up but the work has not run. The
        // work and the hide must not depend on the caller staying active, or the indicator would
        // be stuck.
        caller.gameObject.SetActive(false);
        host.Step(4);
        Assert.True(worked);
        Assert.False(overlay.activeSelf);
        Assert.False(spinner.activeSelf);
    }

    [Fact]
    public void The_busy_indicator_bracket_switches_the_callers_object_and_leaves_the_overlay_alone()
    {
        Load(showOnStartOnce: false);
        host.Step();
        var spinner = new GameObject("spinner");
        spinner.SetActive(false);
        bool sawSpinner = false;
        // The work itself records the spinner's state, which shows that the indicator is on during
        // the work and not just before it.
        Run(m => m.showWhileLoading(spinner, () => sawSpinner = spinner.activeSelf));
        Assert.True(spinner.activeSelf);
        host.Step(2);
        Assert.True(sawSpinner);
        Assert.False(spinner.activeSelf);
        Assert.False(overlay.activeSelf);
    }

    [Fact]
    public void With_a_slide_the_overlay_shows_even_when_the_scene_left_it_inactive_and_hides_by_fading_out()
    {
        Load(showOnStartOnce: false, withTween: true);
        host.Step();
        manager.ShowLoadingScreen("busy");
        Assert.True(overlay.activeSelf);
        // Full opacity is there without a step, so the overlay covers the screen at once instead
        // of fading in.
        Assert.Equal(1f, manager.tweenInOutOptional!.canvasGroup_optional!.alpha);

        manager.HideLoadingScreen();
        host.Step(30);
        // With a tween, hiding lowers the alpha to 0 and leaves the object active, so activeSelf
        // does not tell whether the overlay can be seen. Thirty frames give the fade time to
        // finish.
        Assert.True(overlay.activeSelf);
        Assert.Equal(0f, manager.tweenInOutOptional.canvasGroup_optional.alpha);
    }
}

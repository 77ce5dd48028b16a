/*
 * Checks how an Animator moves between states on triggers and writes clip curves into components
 * on the same object. Popup builds a three-state controller (Idle, Open, Close) on a panel, and
 * two tests drive it by setting triggers and letting host time pass. The third test needs no
 * animator: it gives a clip a property that cannot be animated and reads the refusal from the
 * host's log.
 */
namespace Jingluo.Engine.Tests.UI;

public class AnimatorTests
{
    /// <summary>
    /// Open lasts 0.8 s and Close 0.3 s, so a test can tell from a length which clip it was given.
    /// Idle leads only to Open, while Open and Close lead to each other; the tests rely on Idle
    /// having no Close transition.
    /// </summary>
    static (Animator animator, CanvasGroup group, Image image) Popup(UiFixture ui)
    {
        var panel = ui.Box("Popup", 0, 0, 100, 100);
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0;
        var open = new AnimationClip("open");
        open.SetCurve("", typeof(CanvasGroup), "alpha", AnimationCurve.Linear(0, 0, 0.8f, 1));
        open.SetCurve("", typeof(RectTransform), "anchoredPosition.y", AnimationCurve.Linear(0, -50, 0.8f, 0));
        var close = new AnimationClip("close");
        close.SetCurve("", typeof(CanvasGroup), "alpha", AnimationCurve.Linear(0, 1, 0.3f, 0));
        close.SetCurve("", typeof(Image), "color.g", AnimationCurve.Constant(0, 0.3f, 0.3f));
        var c = new AnimatorController();
        var idle = c.AddState("Idle");
        var opened = c.AddState("Open", open);
        var closed = c.AddState("Close", close);
        idle.AddTransition(opened, "Open");
        opened.AddTransition(closed, "Close");
        closed.AddTransition(opened, "Open");
        var animator = panel.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = c;
        return (animator, group, panel);
    }

    [Fact]
    public void A_trigger_leads_through_a_transition_into_a_clip_of_known_length()
    {
        using var ui = new UiFixture();
        var (animator, group, _) = Popup(ui);
        ui.Step();
        Assert.Equal(0.8f, animator.GetClipLengthForTrigger("Open"), 4);
        Assert.Equal(0f, animator.GetClipLengthForTrigger("Close"));   // no such transition from Idle
        Assert.Equal(0f, animator.GetClipLengthForTrigger("Nope"));

        animator.SetTrigger("Open");
        ui.Step();
        Assert.True(animator.IsInTransition(0));
        var next = animator.GetNextAnimatorClipInfo(0);
        Assert.Equal(0.8f, Assert.Single(next).clip.length, 4);

        // One second outlasts the 0.8 s clip, so the curves rest on their last keys: alpha 1 and y
        // 0.
        ui.host.RunSeconds(1.0);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Open"));
        Assert.Empty(animator.GetNextAnimatorClipInfo(0));
        Assert.Equal(1f, group.alpha, 3);
        Assert.Equal(0f, group.GetComponent<RectTransform>()!.anchoredPosition.y, 2);
        Assert.Equal(0.3f, animator.GetClipLengthForTrigger("Close"), 4);
    }

    [Fact]
    public void Triggers_wait_for_a_transition_and_colours_animate_per_channel()
    {
        using var ui = new UiFixture();
        var (animator, group, image) = Popup(ui);
        animator.SetTrigger("Close");   // not usable from Idle: stays set
        ui.Step(3);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        animator.SetTrigger("Open");
        ui.host.RunSeconds(1);
        // The waiting Close trigger fires as soon as Open is reached.
        ui.host.RunSeconds(1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Close"));
        Assert.Equal(0f, group.alpha, 3);
        // The close clip holds green at a constant 0.3 and has no curve for red, which must keep
        // the panel's own colour.
        Assert.Equal(0.3f, image.color.g, 3);
        Assert.Equal(UIBuild.PanelColor.r, image.color.r, 3);   // other channels untouched
    }

    [Fact]
    public void Unknown_properties_are_refused_with_a_message()
    {
        using var ui = new UiFixture();
        var clip = new AnimationClip("bad");
        // The curve spans one second, so a length of 0 shows that it was not added to the clip.
        clip.SetCurve("", typeof(RectTransform), "rotation.w", AnimationCurve.Linear(0, 0, 1, 1));
        Assert.Equal(0f, clip.length);
        Assert.Contains(ui.host.Log, l => l.message.Contains("cannot be animated"));
    }
}

/*
 * Checks when a trigger's callback arrives, counted in host frames, for one animator and for an
 * array of them. The constructor builds an engine with a fixed frame time and a runner that
 * carries the coroutines. MakeAnimator supplies a small state machine, and the tests start a
 * routine, step the host until the callback sets a flag, and compare the number of steps.
 */
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Tests.Foundation;

public class AnimatorTriggerTests : IDisposable
{
    /// <summary>
    /// The expected frame counts depend on this step of 0.1 s; with another value the clip lengths
    /// would no longer divide into the same number of frames.
    /// </summary>
    readonly HeadlessHost host = new(0.1);
    readonly RoutineRunner runner;

    public AnimatorTriggerTests()
    {
        runner = new GameObject("runner").AddComponent<RoutineRunner>();
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>An animator whose trigger "open" leads into a clip of the given length (none for 0).</summary>
    static Animator MakeAnimator(string name, float clipLength)
    {
        var controller = new AnimatorController();
        var idle = controller.AddState("idle");
        controller.defaultState = idle;
        // A null clip makes a state that is entered normally but has no length to wait for.
        var open = controller.AddState("open", clipLength > 0 ? new AnimationClip("open") { length = clipLength } : null);
        idle.AddTransition(open, "open", 0.5f);
        var animator = new GameObject(name).AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return animator;
    }

    [Fact]
    public void An_inactive_animator_completes_within_the_start()
    {
        var animator = MakeAnimator("off", 0.8f);
        animator.gameObject.SetActive(false);
        bool done = false;
        // No frame is stepped before the assertion, so the callback has to come synchronously from
        // within Run.
        runner.Run(new AnimatorTrigger { animator = animator, trigger = "open" }.PlayTriggerWithCallback(() => done = true));
        Assert.True(done);
    }

    [Fact]
    public void A_trigger_completes_after_two_frames_and_its_next_clip()
    {
        var animator = MakeAnimator("panel", 0.8f);
        int frames = 0;
        bool done = false;
        runner.Run(new AnimatorTrigger { animator = animator, trigger = "open" }.PlayTriggerWithCallback(() => done = true));
        // The limit of 100 frames turns a callback that never comes into a failed assertion
        // instead of an endless loop.
        while (!done && frames < 100) { host.Step(); frames++; }
        Assert.Equal(2 + 8, frames);                // two frames, then 0.8 s at 0.1 s a frame
    }

    [Fact]
    public void An_array_waits_for_the_longest_usable_next_clip()
    {
        // This clip would take 50 frames, so the total of 7 below shows that an inactive animator
        // adds nothing to the wait.
        var inactive = MakeAnimator("inactive", 5f);
        inactive.gameObject.SetActive(false);
        var noClip = MakeAnimator("noClip", 0f);
        var withClip = MakeAnimator("withClip", 0.5f);
        var triggers = new[]
        {
            new AnimatorTrigger { animator = inactive, trigger = "open" },
            new AnimatorTrigger { animator = noClip, trigger = "open" },
            new AnimatorTrigger { animator = withClip, trigger = "open" },
        };
        int frames = 0;
        bool done = false;
        runner.Run(triggers.PlayTriggerWithCallback(() => done = true));
        while (!done && frames < 100) { host.Step(); frames++; }
        Assert.Equal(2 + 5, frames);
        Assert.Equal("idle", inactive.GetCurrentAnimatorStateInfo(0).name);     // never triggered

        // With no usable animator the array still takes its two frames, unlike the single inactive
        // trigger, which completes at once.
        frames = 0;
        done = false;
        runner.Run(new[] { new AnimatorTrigger { animator = inactive, trigger = "open" } }.PlayTriggerWithCallback(() => done = true));
        while (!done && frames < 100) { host.Step(); frames++; }
        Assert.Equal(2, frames);
    }
}

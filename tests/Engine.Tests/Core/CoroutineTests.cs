/*
 * Checks when routines started on a behaviour advance, wait, stop and fail, by running a headless
 * engine frame by frame. Most tests get a host and a Runner from Setup, start a local iterator
 * through Runner.Run, step the host and compare the joined journal text or the frame count. The
 * host has to exist first, because the journal is looked up through the current engine context. As
 * the journal keeps the order of writing, a single string comparison shows both which steps ran
 * and in what sequence.
 */
using System.Collections;

namespace Jingluo.Engine.Tests.Core;

public class CoroutineTests
{
    /// <summary>
    /// The default of 0.05 s per frame makes the 0.1 s row in Waits last two frames. The caller has
    /// to dispose the returned host.
    /// </summary>
    static (HeadlessHost host, Runner runner) Setup(double dt = 0.05)
    {
        var host = new HeadlessHost(dt);
        var runner = new GameObject("runner").AddComponent<Runner>();
        return (host, runner);
    }

    /// <summary>
    /// Writes "done" only once the wait is over, so the frame count when that line appears is the
    /// length of the wait.
    /// </summary>
    static IEnumerator Yields(object? what)
    {
        yield return what;
        Journal.Write("done");
    }

    static IEnumerator OneNull() { yield return null; }
    /// <summary>
    /// Nested(3) passes through Nested(2) and Nested(1) to Nested(0), the one level that yields
    /// null, so the whole chain costs one frame. The descent ends at exactly 0, so levels must not
    /// be negative.
    /// </summary>
    static IEnumerator Nested(int levels) { if (levels == 0) yield return null; else yield return Nested(levels - 1); }

    /// <summary>
    /// Rows hold factories rather than finished waits, because the runner does not exist until the
    /// test has built its host, and the last row needs it to start the inner routine. The number is
    /// the expected Time.frameCount.
    /// </summary>
    public static TheoryData<string, Func<Runner, object?>, int> Waits => new()
    {
        { "null", _ => null, 1 },
        { "zero seconds", _ => new WaitForSeconds(0), 0 },
        { "0.1 s at 0.05 s per frame", _ => new WaitForSeconds(0.1f), 2 },
        { "true condition", _ => new WaitUntil(() => true), 0 },
        { "nested routine of one frame", _ => OneNull(), 1 },
        { "three levels of nesting", _ => Nested(3), 1 },
        { "started routine of one frame", r => r.StartCoroutine(OneNull()), 1 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Frames_until_a_wait_ends(string _, Func<Runner, object?> wait, int frames)
    {
        var (host, runner) = Setup();
        using var __ = host;
        // The factory runs before Run does, so in the last row the inner routine has already been
        // started when the outer one begins to wait for it.
        runner.Run(Yields(wait(runner)));
        host.RunUntil(() => Journal.Of.lines.Count > 0, 10);
        // A count of 0 means the wait ended inside Run, before any frame was stepped.
        Assert.Equal(frames, Time.frameCount);
    }

    [Fact]
    public void First_step_runs_inside_StartCoroutine()
    {
        var (host, runner) = Setup();
        using var _ = host;
        IEnumerator R() { Journal.Write("first"); yield return null; Journal.Write("second"); }
        runner.Run(R());
        // No frame has been stepped yet, so "first" can come only from the call to Run.
        Assert.Equal("first", Journal.Of.Joined);
        host.Step();
        Assert.Equal("first second", Journal.Of.Joined);
    }

    /// <summary>
    /// Routines a and c share one behaviour and b has another. Resuming behaviour by behaviour
    /// would give "a c b", so the expected text shows that start order counts across behaviours.
    /// </summary>
    [Fact]
    public void Routines_resume_in_start_order()
    {
        var (host, runner) = Setup();
        using var _ = host;
        IEnumerator R(string tag) { while (true) { yield return null; Journal.Write(tag); } }
        var other = new GameObject("other").AddComponent<Runner>();
        runner.Run(R("a"));
        other.Run(R("b"));
        runner.Run(R("c"));
        host.Step(2);
        Assert.Equal("a b c a b c", Journal.Of.Joined);
    }

    public enum Death { Disable, Deactivate, DeactivateParent, Destroy }

    [Theory]
    [InlineData(Death.Disable)]
    [InlineData(Death.Deactivate)]
    [InlineData(Death.DeactivateParent)]
    [InlineData(Death.Destroy)]
    public void A_routine_dies_with_its_behaviour(Death how)
    {
        var (host, runner) = Setup();
        using var _ = host;
        var parent = new GameObject("parent");
        // The runner gets a parent in all four cases, so that DeactivateParent can switch it off
        // without touching the runner's own object.
        runner.transform.SetParent(parent.transform);
        IEnumerator R() { while (true) { yield return null; Journal.Write("tick"); } }
        var c = runner.Run(R());
        host.Step();
        switch (how)
        {
            case Death.Disable: runner.enabled = false; break;
            case Death.Deactivate: runner.gameObject.SetActive(false); break;
            case Death.DeactivateParent: parent.SetActive(false); break;
            case Death.Destroy: Object.Destroy(runner.gameObject); break;
        }
        host.Step(3);
        // Turns every switch back on, whichever one was used, and steps again: a routine that was
        // merely paused would tick here and raise the count above 1. A destroyed runner cannot be
        // revived, so that case is left out.
        if (how != Death.Destroy)
        {
            runner.enabled = true;
            runner.gameObject.SetActive(true);
            parent.SetActive(true);
            host.Step(2);
        }
        // Destroy is deferred to the end of the frame, so that frame's tick still happens.
        Assert.Equal(how == Death.Destroy ? 2 : 1, Journal.Of.lines.Count);
        Assert.False(c.isRunning);
    }

    /// <summary>
    /// Bad is started first and throws in the first step, ahead of Good in resume order. Two "good"
    /// lines from two steps show that neither that frame nor the next was cut short.
    /// </summary>
    [Fact]
    public void An_exception_ends_only_that_routine()
    {
        var (host, runner) = Setup();
        using var _ = host;
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("bad routine"); }
        IEnumerator Good() { while (true) { yield return null; Journal.Write("good"); } }
        var bad = runner.Run(Bad());
        runner.Run(Good());
        host.Step(2);
        Assert.False(bad.isRunning);
        Assert.Equal("good good", Journal.Of.Joined);
        Assert.Contains(host.Log, e => e.type == LogType.Exception && e.message.Contains("bad routine"));
    }

    sealed class RecordingBackend : IRenderBackend
    {
        public void Render(EngineContext ctx) => Journal.Write("render");
    }

    sealed class Late : Behaviour
    {
        protected override void LateUpdate() => Journal.Write("late");
    }

    /// <summary>
    /// The backend, the BeforeRender handler and Late each write a marker, which makes the phases
    /// of the frame visible in the journal.
    /// </summary>
    [Fact]
    public void End_of_frame_comes_after_rendering_of_the_same_frame()
    {
        var (host, runner) = Setup();
        using var _ = host;
        host.Context.Renderer = new RecordingBackend();
        host.Context.BeforeRender += () => Journal.Write("layout");
        runner.gameObject.AddComponent<Late>();
        IEnumerator R()
        {
            // Moves the routine into the first frame; its next wait then starts and ends within
            // that same frame, as the 1 in the expected text confirms.
            yield return null;
            Journal.Write("resumed");
            yield return new WaitForEndOfFrame();
            Journal.Write("end of frame " + Time.frameCount);
        }
        runner.Run(R());
        host.Step();
        Assert.Equal("resumed late layout render end of frame 1", Journal.Of.Joined);
    }

    IEnumerator Named() { while (true) { yield return null; Journal.Write("named"); } }

    public enum StopBy { Coroutine, Enumerator, StartedByName, IteratorName, All }

    [Theory]
    [InlineData(StopBy.Coroutine)]
    [InlineData(StopBy.Enumerator)]
    [InlineData(StopBy.StartedByName)]
    [InlineData(StopBy.IteratorName)]
    [InlineData(StopBy.All)]
    public void StopCoroutine_by_each_handle(StopBy by)
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("o").AddComponent<NamedRoutines>();
        var e = owner.Loop();
        // IteratorName starts from the enumerator but stops by name, so the engine must know the
        // method name of such a routine too. Creating e runs none of Loop's body, so it is
        // harmless where it goes unused.
        var c = by == StopBy.StartedByName ? owner.StartCoroutine("Loop") : owner.StartCoroutine(e);
        // A second routine on the same owner shows that a single stop leaves its neighbours
        // running; only StopAllCoroutines silences it.
        IEnumerator Other() { while (true) { yield return null; Journal.Write("other"); } }
        owner.StartCoroutine(Other());
        switch (by)
        {
            case StopBy.Coroutine: owner.StopCoroutine(c); break;
            case StopBy.Enumerator: owner.StopCoroutine(e); break;
            case StopBy.StartedByName or StopBy.IteratorName: owner.StopCoroutine("Loop"); break;
            case StopBy.All: owner.StopAllCoroutines(); break;
        }
        host.Step(2);
        Assert.Equal(by == StopBy.All ? "" : "other other", Journal.Of.Joined);
    }

    /// <summary>
    /// The test also refers to Loop by the string "Loop", so a rename must change both.
    /// </summary>
    sealed class NamedRoutines : Behaviour
    {
        public IEnumerator Loop() { while (true) { yield return null; Journal.Write("loop"); } }
    }

    /// <summary>
    /// Each 0.1 s frame counts as 0.05 s at half speed, so 0.2 s takes 4 frames. Ignoring the time
    /// scale would give 2.
    /// </summary>
    [Fact]
    public void Waiting_for_scaled_seconds_follows_time_scale()
    {
        var (host, runner) = Setup(0.1);
        using var _ = host;
        Time.timeScale = 0.5f;
        runner.Run(Yields(new WaitForSeconds(0.2f)));
        host.RunUntil(() => Journal.Of.lines.Count > 0, 10);
        Assert.Equal(4, Time.frameCount);
    }

    [Fact]
    public void Starting_on_an_inactive_object_is_refused_with_an_error()
    {
        var (host, runner) = Setup();
        using var _ = host;
        runner.gameObject.SetActive(false);
        // Run still returns a Coroutine when the start is refused; its isRunning is false from the
        // outset.
        var c = runner.Run(Yields(null));
        Assert.False(c.isRunning);
        Assert.Contains(host.Log, e => e.type == LogType.Error);
    }
}

/*
 * Checks the order in which behaviours are woken, enabled, started, updated and torn down, with
 * Recorder writing each call to the journal. A test builds objects under a headless host, steps it
 * and compares the exact sequence, often clearing the journal first to leave earlier calls out.
 * AddComponent on an active object wakes it at once, whereas a scene load holds waking back until
 * its builder has returned. Start waits for a frame in both cases.
 */
namespace Jingluo.Engine.Tests.Core;

public class LifecycleTests
{
    sealed class Configured : Behaviour
    {
        public int value;
        /// <summary>
        /// The test assigns value after AddComponent has returned, so this prints 7 only if Awake
        /// is held back until the scene has been built; an immediate Awake would print 0.
        /// </summary>
        protected override void Awake() => Journal.Write("awake saw " + value);
    }

    sealed class Spawner : Behaviour
    {
        protected override void Update()
        {
            // Limited to frame 2, so one recorder appears, and it does so while updates are
            // already under way.
            if (Time.frameCount == 2) new GameObject("late").AddComponent<Recorder>();
        }
    }

    sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Scene_load_wakes_everything_before_any_start_and_awake_sees_built_values()
    {
        using var host = new HeadlessHost();
        host.LoadScene("main", _ =>
        {
            var a = new GameObject("A");
            a.AddComponent<Recorder>();
            new GameObject("B").AddComponent<Recorder>();
            var c = new GameObject("C").AddComponent<Configured>();
            c.value = 7;
        });
        // Each object gets Awake and OnEnable together before the next one wakes, but no Start has
        // run, even though building is finished.
        Assert.Equal("A.Awake A.OnEnable B.Awake B.OnEnable awake saw 7", Journal.Of.Joined);
        Journal.Of.Clear();
        host.Step();
        Assert.Equal("A.Start B.Start A.Update B.Update A.LateUpdate B.LateUpdate", Journal.Of.Joined);
    }

    [Fact]
    public void SetActive_cascades_enable_and_disable_and_inactive_or_disabled_get_no_update()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("P");
        parent.AddComponent<Recorder>();
        var child = new GameObject("C");
        child.transform.SetParent(parent.transform);
        var childRec = child.AddComponent<Recorder>();
        host.Step();
        Journal.Of.Clear();

        parent.SetActive(false);
        Assert.Equal("P.OnDisable C.OnDisable", Journal.Of.Joined);
        Assert.False(child.activeInHierarchy);
        // The child's own flag is untouched by its parent, which is why reactivating the parent
        // alone brings it back.
        Assert.True(child.activeSelf);
        Journal.Of.Clear();
        host.Step();
        Assert.Empty(Journal.Of.lines);

        // Reactivation enables both recorders again, and then the child's is switched off by
        // itself. The clear drops those calls, so the next frame shows only who gets updates.
        parent.SetActive(true);
        childRec.enabled = false;
        Journal.Of.Clear();
        host.Step();
        Assert.Equal("P.Update P.LateUpdate", Journal.Of.Joined);
    }

    [Fact]
    public void Awake_of_an_inactive_object_waits_for_its_activation()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("X");
        go.SetActive(false);
        go.AddComponent<Recorder>();
        host.Step();
        Assert.Empty(Journal.Of.lines);
        go.SetActive(true);
        Assert.Equal("X.Awake X.OnEnable", Journal.Of.Joined);
        host.Step();
        Assert.Equal("X.Awake X.OnEnable X.Start X.Update X.LateUpdate", Journal.Of.Joined);
    }

    [Fact]
    public void Object_made_during_update_starts_before_its_first_update_next_frame()
    {
        using var host = new HeadlessHost();
        new GameObject("S").AddComponent<Spawner>();
        host.Step(2);
        // Created during the Update of frame 2, the object is woken and enabled on the spot but
        // gets neither Start nor LateUpdate in that frame.
        Assert.Equal("late.Awake late.OnEnable", Journal.Of.Joined);
        host.Step();
        Assert.Equal("late.Awake late.OnEnable late.Start late.Update late.LateUpdate", Journal.Of.Joined);
    }

    [Fact]
    public void Exception_in_one_update_is_logged_and_the_frame_goes_on()
    {
        using var host = new HeadlessHost();
        // Made before the recorder, so its exception comes first in the frame. R.LateUpdate in the
        // journal proves that a later phase was still reached.
        new GameObject("T").AddComponent<Thrower>();
        new GameObject("R").AddComponent<Recorder>();
        host.Step();
        Assert.Contains("R.LateUpdate", Journal.Of.lines);
        Assert.Contains(host.Log, e => e.type == LogType.Exception && e.message.Contains("boom"));
    }

    [Fact]
    public void Disabled_behaviour_starts_only_when_first_enabled()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("D").AddComponent<Recorder>();
        r.enabled = false;
        host.Step(2);
        // AddComponent had already woken and enabled the recorder before enabled was cleared,
        // hence the OnEnable and OnDisable pair. Start is missing because no frame had begun by
        // then.
        Assert.Equal("D.Awake D.OnEnable D.OnDisable", Journal.Of.Joined);
        Journal.Of.Clear();
        r.enabled = true;
        host.Step();
        Assert.Equal("D.OnEnable D.Start D.Update D.LateUpdate", Journal.Of.Joined);
    }

    [Fact]
    public void Quit_calls_OnApplicationQuit_then_tears_down_and_stops_the_loop()
    {
        using var host = new HeadlessHost();
        new GameObject("Q").AddComponent<Recorder>();
        host.Step();
        Journal.Of.Clear();
        // Asking to quit does not end anything by itself: the next frame still runs its updates
        // and then tears down. The other four of the five steps add nothing to the journal.
        host.Context.RequestQuit(3);
        host.Step(5);
        Assert.Equal("Q.Update Q.LateUpdate Q.OnApplicationQuit Q.OnDisable Q.OnDestroy", Journal.Of.Joined);
        Assert.True(host.Context.HasQuit);
        Assert.Equal(3, host.Context.ExitCode);
    }
}

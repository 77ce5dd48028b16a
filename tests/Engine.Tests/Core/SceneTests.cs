/*
 * Checks loading scenes at once and in the background, and finding objects and components in the
 * scenes. A scene is registered under a name with a builder, or with a preparation that produces
 * data and a builder that receives it. In the background the preparation runs on a worker thread
 * and the builder runs while the host steps, so tests that depend on the worker synchronise with
 * events or step until a condition holds. Results are read from the operation's progress, the
 * active scene, the journal and the host's log.
 */
using System.Collections;

namespace Jingluo.Engine.Tests.Core;

public class SceneTests
{
    [Fact]
    public void LoadSceneAsync_holds_at_ninety_percent_until_activation_is_allowed()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("next", _ => new GameObject("in next").AddComponent<Recorder>());
        var op = SceneManager.LoadSceneAsync("next");
        // Set before the first step, so the load has no chance to activate its scene early.
        op.allowSceneActivation = false;
        Assert.Equal(0f, op.progress);
        host.Step(5);
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.Null(GameObject.Find("in next"));

        op.allowSceneActivation = true;
        host.Step();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal("next", SceneManager.GetActiveScene().name);
        // Start and the updates follow in the same step that activates the scene, not one frame
        // later.
        Assert.Equal("in next.Awake in next.OnEnable in next.Start in next.Update in next.LateUpdate", Journal.Of.Joined);
    }

    /// <summary>Frames until the condition holds; the worker thread of a preparation runs on its own time, so
    /// the bound is a generous wall-clock one rather than a number of frames.</summary>
    static bool StepUntil(HeadlessHost host, Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!condition() && DateTime.UtcNow < until) { host.Step(); Thread.Sleep(1); }
        // Asks once more, so that success in the very last step still counts; on a timeout this
        // returns false.
        return condition();
    }

    [Fact]
    public void A_prepared_scene_reads_its_data_on_a_worker_and_reports_its_progress_until_it_is_built()
    {
        using var host = new HeadlessHost();
        // Two gates make the timing certain: the worker sets half once it has reported its
        // progress, then stays blocked until the test sets go.
        using var half = new ManualResetEventSlim();
        using var go = new ManualResetEventSlim();
        int mainThread = Environment.CurrentManagedThreadId, preparedOn = 0;
        string? built = null;
        SceneManager.Register("next", report =>
        {
            preparedOn = Environment.CurrentManagedThreadId;
            report(0.5f);
            half.Set();
            // Bounded, so that a test failing before go.Set does not leave the worker blocked for
            // good.
            go.Wait(TimeSpan.FromSeconds(10));
            return "the data";
        }, (scene, data) => built = data);
        var op = SceneManager.LoadSceneAsync("next");
        op.allowSceneActivation = false;
        Assert.True(half.Wait(TimeSpan.FromSeconds(10)));
        host.Step(3);
        // Preparation fills the range up to 0.9, so a report of 0.5 shows as 0.5 * 0.9 = 0.45. The
        // three frames before this must not move it further while the worker is held.
        Assert.Equal(0.45f, op.progress, 3);
        Assert.Null(built);

        go.Set();
        Assert.True(StepUntil(host, () => op.progress >= 0.9f));
        // Reaching 0.9 means the data is ready, not that the builder has run.
        Assert.Null(built);
        Assert.NotEqual(mainThread, preparedOn);
        op.allowSceneActivation = true;
        host.Step();
        Assert.True(op.isDone);
        Assert.Equal("the data", built);
    }

    [Fact]
    public void A_held_load_builds_its_scene_asleep_the_frame_after_it_is_ready_and_activation_only_wakes_it()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("loader", _ => new GameObject("old").AddComponent<Recorder>());
        SceneManager.LoadScene("loader");
        int builds = 0;
        // The preparation just returns 7, which ends up in the recorder's label and so proves that
        // the data reached the builder.
        SceneManager.Register("next", _ => 7, (scene, n) =>
        {
            builds++;
            var r = new GameObject("in next").AddComponent<Recorder>();
            // Gives the check on RenderRegistry something to find: no renderer while the scene
            // sleeps, exactly one after activation.
            r.gameObject.AddComponent<MeshRenderer>();
            // The builder sees its own scene as the active one, as in a load at once.
            r.label = "in " + SceneManager.GetActiveScene().name + " " + n;
        });
        host.Step();
        Journal.Of.Clear();
        var op = SceneManager.LoadSceneAsync("next");
        op.allowSceneActivation = false;
        Assert.True(StepUntil(host, () => op.progress >= 0.9f));
        Assert.Equal(0, builds);
        // The first of these frames builds the scene, and the other two would expose a second
        // build.
        host.Step(3);
        // Built once, asleep: nothing woke, nothing of it is drawn or found, and the loader's scene goes on.
        Assert.Equal(1, builds);
        // How many frames passed depends on the worker, so repeated lines are collapsed before
        // comparing.
        Assert.Equal("old.Update old.LateUpdate", string.Join(" ", Journal.Of.lines.Distinct()));
        Assert.Null(GameObject.Find("in next"));
        Assert.Empty(host.Context.Service<RenderRegistry>().renderers);
        Assert.Equal("loader", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("old"));

        Journal.Of.Clear();
        op.allowSceneActivation = true;
        host.Step();
        Assert.True(op.isDone);
        Assert.Equal(1, builds);
        Assert.Equal("next", SceneManager.GetActiveScene().name);
        Assert.Null(GameObject.Find("old"));
        Assert.NotNull(GameObject.Find("in next"));
        Assert.Single(host.Context.Service<RenderRegistry>().renderers);
        // The old scene is torn down before anything in the new one wakes, and it all happens
        // within a single step.
        Assert.Equal("old.OnDisable old.OnDestroy in next 7.Awake in next 7.OnEnable in next 7.Start in next 7.Update in next 7.LateUpdate",
            Journal.Of.Joined);
    }

    [Fact]
    public void Waiting_for_preparations_makes_a_background_load_take_the_same_frames_however_slow_the_reading()
    {
        using var host = new HeadlessHost();
        host.Context.Scenes.WaitForPreparations = true;
        // Two frames would normally be over long before the 200 ms sleep ends, so a progress of
        // 0.9 after them shows that the host waited for the worker.
        SceneManager.Register("next", _ => { Thread.Sleep(200); return 1; }, (scene, _) => { });
        var op = SceneManager.LoadSceneAsync("next");
        op.allowSceneActivation = false;
        host.Step(2);
        Assert.Equal(0.9f, op.progress);
    }

    [Fact]
    public void A_failed_preparation_is_logged_and_the_scene_is_built_without_its_data()
    {
        using var host = new HeadlessHost();
        bool built = false;
        // Starts as "unset" so that a null handed to the builder can be told from a builder that
        // never assigned it.
        string? data = "unset";
        // The type argument is spelled out because a lambda that only throws gives the compiler
        // nothing to infer it from.
        SceneManager.Register<string>("next", _ => throw new IOException("mesh file not found"), (scene, d) => { built = true; data = d; });
        var op = SceneManager.LoadSceneAsync("next");
        Assert.True(StepUntil(host, () => op.isDone));
        Assert.True(built);
        Assert.Null(data);
        Assert.Contains(host.Log, e => e.type == LogType.Error && e.message.Contains("its data could not be prepared: mesh file not found"));

        // Loaded at once, the preparation runs inline.
        built = false;
        SceneManager.Register("now", _ => 42, (scene, n) => data = n.ToString());
        SceneManager.LoadScene("now");
        // Read with no step in between: LoadScene has prepared and built the scene by the time it
        // returns.
        Assert.Equal("42", data);
    }

    [Fact]
    public void A_routine_can_wait_for_a_scene_load()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("next", _ => { });
        var runner = new GameObject("keeper").AddComponent<Runner>();
        // The load destroys the old scene's objects, and a routine ends with its behaviour, so
        // without this the wait would never get to write its line.
        Object.DontDestroyOnLoad(runner);
        IEnumerator Wait() { yield return SceneManager.LoadSceneAsync("next"); Journal.Write("loaded " + SceneManager.GetActiveScene().name); }
        runner.Run(Wait());
        host.Step(2);
        Assert.Equal("loaded next", Journal.Of.Joined);
        Assert.False(runner.IsDestroyed);
    }

    [Fact]
    public void Loading_a_scene_destroys_the_old_one_and_an_unknown_name_changes_nothing()
    {
        using var host = new HeadlessHost();
        host.LoadScene("first", _ => new GameObject("old").AddComponent<Recorder>());
        SceneManager.Register("second", _ => new GameObject("new"));
        SceneManager.LoadScene("second");
        Assert.Contains("old.OnDestroy", Journal.Of.lines);
        // The exact list shows that "old" is gone from the roots, not merely that "new" was added.
        Assert.Equal(new[] { "new" }, SceneManager.GetActiveScene().GetRootGameObjects().Select(g => g.name));

        // An unknown name is logged as an error and does not throw, and the scene already loaded
        // stays active.
        SceneManager.LoadScene("nowhere");
        Assert.Equal("second", SceneManager.GetActiveScene().name);
        Assert.Contains(host.Log, e => e.type == LogType.Error && e.message.Contains("nowhere"));
    }

    [Fact]
    public void Finding_walks_parents_before_children_and_skips_inactive_unless_asked()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a");
        var a1 = new GameObject("a1");
        a1.transform.SetParent(a.transform);
        var b = new GameObject("b");
        a1.AddComponent<Recorder>().label = "a1";
        b.AddComponent<Recorder>().label = "b";
        // Makes a1 inactive through its parent while its own flag stays on, so the searches below
        // must go by the state in the hierarchy.
        a.SetActive(false);

        Assert.Equal("b", Object.FindObjectOfType<Recorder>()!.label);
        Assert.Equal("a1", Object.FindObjectOfType<Recorder>(includeInactive: true)!.label);
        // The match under a comes before b although it lies deeper, because the walk finishes one
        // root's children before moving on to the next root.
        Assert.Equal(new[] { "a1", "b" }, Object.FindObjectsOfType<Recorder>(true).Select(r => r.label));
        Assert.Null(GameObject.Find("a1"));
        a.SetActive(true);
        Assert.Same(a1, GameObject.Find("a1"));
        // A slash describes a path from parent to child, and it leads to the same object as the
        // bare name.
        Assert.Same(a1, GameObject.Find("a/a1"));
        Assert.Equal(new[] { "a", "a1", "b" }, SceneManager.GetActiveScene().AllGameObjects().Select(g => g.name));
    }

    /// <summary>
    /// Not a component type itself, so a search for it succeeds only by testing whether a component
    /// implements the interface.
    /// </summary>
    public interface IMarker { }
    public sealed class Marked : Behaviour, IMarker { }

    [Fact]
    public void Components_are_found_by_interface_in_children_and_parents()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        var m = child.AddComponent<Marked>();
        Assert.Same(m, root.GetComponentInChildren<IMarker>());
        Assert.Same(m, child.GetComponentInParent<IMarker>());
        // GetComponent looks at the object alone, so the marker on the child does not count for
        // root.
        Assert.Null(root.GetComponent<IMarker>());
        child.SetActive(false);
        // With the child inactive the default search returns null, and the component is found
        // again only when inactive objects are asked for.
        Assert.Null(root.GetComponentInChildren<IMarker>());
        Assert.Same(m, root.GetComponentInChildren<IMarker>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<IMarker>(true));
    }
}

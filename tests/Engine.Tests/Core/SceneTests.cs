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
        Assert.Equal("in next.Awake in next.OnEnable in next.Start in next.Update in next.LateUpdate", Journal.Of.Joined);
    }

    [Fact]
    public void A_routine_can_wait_for_a_scene_load()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("next", _ => { });
        var runner = new GameObject("keeper").AddComponent<Runner>();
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
        Assert.Equal(new[] { "new" }, SceneManager.GetActiveScene().GetRootGameObjects().Select(g => g.name));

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
        a.SetActive(false);

        Assert.Equal("b", Object.FindObjectOfType<Recorder>()!.label);
        Assert.Equal("a1", Object.FindObjectOfType<Recorder>(includeInactive: true)!.label);
        Assert.Equal(new[] { "a1", "b" }, Object.FindObjectsOfType<Recorder>(true).Select(r => r.label));
        Assert.Null(GameObject.Find("a1"));
        a.SetActive(true);
        Assert.Same(a1, GameObject.Find("a1"));
        Assert.Same(a1, GameObject.Find("a/a1"));
        Assert.Equal(new[] { "a", "a1", "b" }, SceneManager.GetActiveScene().AllGameObjects().Select(g => g.name));
    }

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
        Assert.Null(root.GetComponent<IMarker>());
        child.SetActive(false);
        Assert.Null(root.GetComponentInChildren<IMarker>());
        Assert.Same(m, root.GetComponentInChildren<IMarker>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<IMarker>(true));
    }
}

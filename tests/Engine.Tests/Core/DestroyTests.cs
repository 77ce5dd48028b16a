/*
 * Checks when destruction takes effect: at the end of a frame, at once, after a delay, or not at
 * all for a transform. The tests step a headless host, then compare the lifecycle calls that
 * Recorder wrote to the journal and the IsDestroyed flags.
 */
namespace Jingluo.Engine.Tests.Core;

public class DestroyTests
{
    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_takes_the_children()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("P");
        parent.AddComponent<Recorder>();
        var child = new GameObject("C");
        child.transform.SetParent(parent.transform);
        child.AddComponent<Recorder>();
        // Gets Awake, OnEnable and Start out of the way, so that after the clear the journal holds
        // just the frame of the destroy.
        host.Step();
        Journal.Of.Clear();

        Object.Destroy(parent);
        Assert.False(parent.IsDestroyed);
        host.Step();
        // Both objects still finish their frame. Both OnDisable calls come before the first
        // OnDestroy, with the parent ahead of its child in each phase.
        Assert.Equal("P.Update C.Update P.LateUpdate C.LateUpdate P.OnDisable C.OnDisable P.OnDestroy C.OnDestroy", Journal.Of.Joined);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.True(child.GetComponent<Recorder>() is { IsDestroyed: true } or null);
        Assert.Null(Object.FindObjectOfType<Recorder>(includeInactive: true));
        Assert.Empty(SceneManager.GetActiveScene().GetRootGameObjects());
    }

    [Fact]
    public void DestroyImmediate_acts_at_once_and_a_destroyed_component_leaves_its_object()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("G");
        var r = go.AddComponent<Recorder>();
        Object.DestroyImmediate(r);
        Assert.True(r.IsDestroyed);
        Assert.Null(go.GetComponent<Recorder>());
        Assert.False(go.IsDestroyed);
        Assert.EndsWith("G.OnDisable G.OnDestroy", Journal.Of.Joined);
    }

    [Fact]
    public void Destroy_with_a_delay_happens_when_scaled_time_reaches_it()
    {
        using var host = new HeadlessHost(0.1);
        var go = new GameObject("G");
        Object.Destroy(go, 0.3f);
        // At 0.1 s per frame two steps reach 0.2 s, short of the 0.3 s delay; the third reaches
        // it.
        host.Step(2);
        Assert.False(go.IsDestroyed);
        host.Step();
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void A_transform_cannot_be_destroyed()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("G");
        Object.DestroyImmediate(go.transform);
        Assert.False(go.transform.IsDestroyed);
        Assert.Contains(host.Log, e => e.type == LogType.Error);
    }
}

/*
 * Checks routines that spread work over frames, along with camera size and message helpers.
 * RoutineRunner starts a routine and sets its flag when that routine has ended, so tests can tell
 * the last write from the actual end. Starting a routine runs it up to its first yield, so the
 * first change is visible before any step. Each later host.Step advances 0.125 s, and expected
 * values are worked out from that step times the speed.
 */
using System.Collections;
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Tests.Foundation;

public class RoutineRunner : Behaviour
{
    public bool done;

    public void Run(IEnumerator routine) => StartCoroutine(Watch(routine));

    /// <summary>
    /// Waits for the inner routine as a nested one; the flag is set whether it reached its goal or
    /// gave up early.
    /// </summary>
    IEnumerator Watch(IEnumerator routine)
    {
        yield return routine;
        done = true;
    }
}

public class MessageReceiver : Behaviour
{
    public int calls;
    public void Ping() => calls++;
}

public class TimedRoutineTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so sums of frames carry no rounding error and
    /// positions can be compared exactly.
    /// </summary>
    readonly HeadlessHost host = new(0.125);
    readonly RoutineRunner runner;

    public TimedRoutineTests()
    {
        runner = new GameObject("runner").AddComponent<RoutineRunner>();
        host.Step();                     // from here on every frame lasts 0.125 s
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_tween_writes_each_fraction_and_ends_one_frame_after_the_goal()
    {
        var target = new GameObject("moved").transform;
        var written = new List<float>();
        // Speed 2 × 0.125 s moves a quarter of the way per frame, which is 2 of the 8 units. The
        // first write falls within the start, so three steps reach 8, and one more is needed for
        // the routine to end.
        runner.Run(target.TweenPosition(Vector3.zero, new Vector3(8, 0, 0), 2f));
        written.Add(target.position.x);
        for (int i = 0; i < 3; i++) { host.Step(); written.Add(target.position.x); }
        Assert.Equal(new[] { 2f, 4f, 6f, 8f }, written);
        Assert.False(runner.done);
        host.Step();
        Assert.True(runner.done);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    public void A_tween_without_positive_speed_lands_on_its_goal_at_once(float speed)
    {
        var mat = new Material(ShaderKind.Lit);
        bool called = false;
        // With speed 0 or below the fraction would never grow to 1, so the goal, the callback and
        // the end all come within the start.
        runner.Run(mat.LerpMaterialColor(Color.black, Color.white, speed, "_EmissionColor", () => called = true));
        Assert.True(called);
        Assert.True(runner.done);
        Assert.Equal(Color.white, mat.GetColor("_EmissionColor"));
    }

    [Fact]
    public void A_tween_on_an_absent_or_destroyed_target_ends_without_its_callback()
    {
        bool called = false;
        runner.Run(((Material?)null).LerpMaterialColor(Color.black, Color.white, 5f, "_Color", () => called = true));
        Assert.True(runner.done);

        var mat = new Material(ShaderKind.Lit);
        // Needs a second runner, because the first one's flag is already set and would prove
        // nothing.
        var second = new GameObject("second").AddComponent<RoutineRunner>();
        second.Run(mat.LerpMaterialColor(Color.black, Color.white, 1f, "_Color", () => called = true));
        Object.DestroyImmediate(mat);
        // At speed 1 the tween would reach its goal in eight frames. Ten steps leave room for
        // that, so the missing callback is due to the destroyed material.
        host.Step(10);
        Assert.True(second.done);
        Assert.False(called);
    }

    [Fact]
    public void A_colour_tween_blends_per_channel_and_calls_back_at_the_end()
    {
        var mat = new Material(ShaderKind.Lit);
        bool called = false;
        // Speed 4 covers half the way per frame. Green goes to 0.5 × 0.5 = 0.25, and alpha falls
        // from 1 to 0.5, so it is blended like the other channels.
        runner.Run(mat.LerpMaterialColor(new Color(0, 0, 0, 1), new Color(1, 0.5f, 0, 0), 4f, "_EmissionColor", () => called = true));
        var half = mat.GetColor("_EmissionColor");                 // t = 0.5
        Assert.Equal(0.5f, half.r, 4);
        Assert.Equal(0.25f, half.g, 4);
        Assert.Equal(0.5f, half.a, 4);
        host.Step();
        Assert.False(called);
        host.Step();
        Assert.True(called);
    }

    [Fact]
    public void DeltaTimer_counts_the_starting_frame_and_calls_back_once()
    {
        int calls = 0;
        runner.Run(MiscTools.DeltaTimer(0f, () => calls++));
        Assert.Equal(1, calls);                                        // within the start

        var timer = new GameObject("timer").AddComponent<RoutineRunner>();
        timer.Run(MiscTools.DeltaTimer(0.5f, () => calls++));          // 0.125 now, then three more frames
        // The count stands at 0.125 after the start and at 0.5 after these three steps, yet the
        // callback waits for the frame after that.
        host.Step(3);
        Assert.Equal(1, calls);
        host.Step();
        Assert.Equal(2, calls);
        host.Step(5);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Frustum_size_follows_projection_kind()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.aspect = 2f;
        var size = cam.GetFustrumSizeAtDistance(10f);
        // Height is 2 × 10 × tan(30°) = 11.547, and width is that times the aspect of 2.
        Assert.Equal(11.547f, size.y, 3);
        Assert.Equal(23.094f, size.x, 3);
        cam.orthographic = true;
        cam.orthographicSize = 5f;
        // An orthographic view is twice its size setting high at any distance, so the 99 has no
        // effect.
        Assert.Equal(10f, cam.GetFustrumSizeAtDistance(99f).y, 4);
        Assert.Equal(Vector2.zero, ((Camera?)null).GetFustrumSizeAtDistance(10f));
    }

    [Fact]
    public void Messages_reach_components_by_name_and_broadcast_reaches_descendants()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        var grandchild = new GameObject("grandchild");
        grandchild.transform.SetParent(child.transform);
        var receiver = grandchild.AddComponent<MessageReceiver>();

        // Without broadcast the message goes to the root's own components, and the receiver sits
        // two levels below.
        new SendMessageItem { receiver = root, message = "Ping" }.SendMessage();
        Assert.Equal(0, receiver.calls);
        new SendMessageItem { receiver = root, message = "Ping", broadcast = true }.SendMessage();
        Assert.Equal(1, receiver.calls);
        // Neither an empty message nor a broadcast from an inactive root may raise the count,
        // which stays at 1 from the broadcast above.
        new SendMessageItem { receiver = root, message = "", broadcast = true }.SendMessage();
        root.SetActive(false);
        new SendMessageItem { receiver = root, message = "Ping", broadcast = true }.SendMessage();
        Assert.Equal(1, receiver.calls);
    }
}

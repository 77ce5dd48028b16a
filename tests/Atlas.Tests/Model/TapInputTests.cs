/*
 * Drives mouse, wheel and finger input through a headless model scene and checks what is selected,
 * logged and reported. xUnit builds a new instance for each test, so each has its own scene, which
 * Dispose releases. Input set on the host is acted on when frames are stepped, so the order of
 * press, step and release decides how long a press lasts. The scene's log keeps callbacks in the
 * order they fired, and comparing it whole also proves that nothing else fired. Tests of the
 * static eventHit_Manager events subscribe for their own duration only.
 */
using Jingluo.Atlas.Model;

namespace Jingluo.Atlas.Tests.Model;

public class TapInputTests : IDisposable
{
    readonly ModelScene s = new();
    public void Dispose() => s.Dispose();

    [Fact]
    public void A_single_tap_flies_then_selects_and_labels_the_part()
    {
        // Read before the tap, because the flight runs over the following frames and needs the 20
        // steps below to carry the pivot more than 1 unit.
        var pivotBefore = s.rig.pivot.position;
        s.Tap(s.A);

        Assert.Equal(new[] { "A:single", "A:OnSelection", "state True", "something", "select A" }, s.log);
        Assert.True(s.A.isSelected);
        Assert.Equal("A", s.Label);
        s.host.Step(20);
        Assert.True(Vector3.Distance(s.rig.pivot.position, pivotBefore) > 1f, "the tap's flight moves the pivot toward the part");
    }

    [Fact]
    public void A_second_quick_tap_is_a_double_tap_that_only_flies()
    {
        // The first tap is only set-up, so its entries are cleared. Both later taps log a double:
        // a third quick tap counts from the second and does not begin a new single.
        s.Tap(s.A);
        s.log.Clear();
        s.Tap(s.A);
        s.Tap(s.A);
        Assert.Equal(new[] { "A:double", "A:double" }, s.log);
        Assert.Contains(s.host.Log, e => e.message == "double tab");
    }

    [Fact]
    public void Each_part_keeps_its_own_release_time()
    {
        // B is tapped straight after A, so a release time shared by the parts would log B:double
        // here.
        s.Tap(s.A);
        s.Tap(s.B);
        Assert.Contains("B:single", s.log);
        Assert.True(s.B.isSelected);
        Assert.False(s.A.isSelected);
    }

    [Fact]
    public void Holding_still_makes_one_long_press_and_no_tap()
    {
        // The exact log shows that 45 held frames report the long press once, not once per frame,
        // and that the release adds nothing.
        s.Press(s.ScreenOf(s.A), heldFrames: 45);
        Assert.Equal(new[] { "A:long" }, s.log);
        Assert.False(s.A.isSelected);
    }

    [Fact]
    public void A_slow_press_is_no_tap_but_a_quick_one_after_it_is_a_double_tap()
    {
        // 15 frames are too long for a tap and too short for a long press, yet the release still
        // counts as the first half of a double tap.
        s.Press(s.ScreenOf(s.A), heldFrames: 15);
        Assert.Empty(s.log);
        s.Tap(s.A);
        Assert.Equal(new[] { "A:double" }, s.log);
    }

    /// <summary>
    /// The limit holds for each axis by itself and is exclusive: 49 and 49 pass although the
    /// diagonal is about 69 pixels, while 50 on one axis alone fails.
    /// </summary>
    [Theory]
    [InlineData(49, 49, true)]
    [InlineData(50, 0, false)]
    [InlineData(0, 50, false)]
    public void Movement_of_half_a_centimetre_along_an_axis_is_no_tap(float dx, float dy, bool tap)
    {
        var at = s.ScreenOf(s.A);
        s.Input.MoveMouse(at.x, at.y);
        s.Input.PressMouse(0);
        s.host.Step();
        s.Input.MoveMouse(at.x + dx, at.y + dy);
        s.Input.ReleaseMouse(0);
        s.host.Step();
        Assert.Equal(tap, s.A.isSelected);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Other_buttons_never_select(int button)
    {
        s.Press(s.ScreenOf(s.A), button: button);
        Assert.False(s.A.isSelected);
        Assert.Empty(s.log);
    }

    [Fact]
    public void Quick_taps_on_empty_space_clear_and_then_restore_the_selection()
    {
        s.Tap(s.A);
        s.Press(ModelScene.EmptyPoint);
        Assert.False(s.A.isSelected);
        Assert.Equal("Nothing selected", s.Label);
        s.Press(ModelScene.EmptyPoint);
        Assert.True(s.A.isSelected);
        Assert.Equal("A", s.Label);
    }

    [Fact]
    public void A_slow_press_or_a_tap_on_the_interface_keeps_the_selection()
    {
        s.Tap(s.A);
        s.Press(ModelScene.EmptyPoint, heldFrames: 10);
        s.Press(ModelScene.PanelPoint);
        Assert.True(s.A.isSelected);
    }

    [Fact]
    public void Presses_report_whether_they_began_over_the_interface()
    {
        var reports = new List<bool>();
        Action<bool> record = reports.Add;
        // The event is static and outlives the scene, so the handler has to come off in the
        // finally block even when a press throws.
        eventHit_Manager.uiHitOnTabStart += record;
        try
        {
            s.Press(ModelScene.PanelPoint);
            s.Tap(s.A);
            s.Press(ModelScene.EmptyPoint, button: 1);
        }
        finally { eventHit_Manager.uiHitOnTabStart -= record; }
        Assert.Equal(new[] { true, false, false }, reports);
    }

    [Theory]
    [InlineData(3, true)]    // released exactly 0.15 s after the press
    [InlineData(4, false)]   // 0.2 s
    public void Only_a_release_within_0_15_s_of_its_press_reports_a_quick_tap(int heldFrames, bool reported)
    {
        // Frames of 0.05 s make the limit exact: 3 held frames are 0.15 s and still count, 4 are
        // 0.2 s and do not.
        using var host = new HeadlessHost(0.05);
        host.LoadScene("taps", _ => new GameObject("taps").AddComponent<eventHit_Manager>());
        host.Step();
        var reports = new List<bool>();
        Action<bool> record = reports.Add;
        eventHit_Manager.somethingHitOnTab += record;
        try
        {
            host.Input.MoveMouse(10, 10);
            host.Input.PressMouse(0);
            host.Step(heldFrames);
            host.Input.ReleaseMouse(0);
            host.Step();
        }
        finally { eventHit_Manager.somethingHitOnTab -= record; }
        Assert.Equal(reported ? new[] { false } : Array.Empty<bool>(), reports);
    }

    [Fact]
    public void Wheel_turns_at_a_still_pointer_report_once()
    {
        var reports = new List<bool>();
        Action<bool> record = reports.Add;
        eventHit_Manager.uiHitOnScrolling += record;
        try
        {
            s.Input.MoveMouse(ModelScene.PanelPoint.x, ModelScene.PanelPoint.y);
            // Three turns at one spot give a single report. Only the move to another point brings
            // the second, which is false because no interface lies there.
            for (int i = 0; i < 3; i++) { s.Input.Wheel(1); s.host.Step(); }
            s.Input.MoveMouse(500, 300);
            s.Input.Wheel(1);
            s.host.Step();
        }
        finally { eventHit_Manager.uiHitOnScrolling -= record; }
        Assert.Equal(new[] { true, false }, reports);
    }

    [Fact]
    public void A_finger_tap_selects_and_a_second_finger_starts_no_tap()
    {
        var at = s.ScreenOf(s.A);
        s.host.Tap(at);
        Assert.True(s.A.isSelected);

        s.Manager.DeselectCurrentSelection(true);
        s.host.Step(20);
        // The first finger stays down on another spot while the second touches and leaves B, so
        // B's press is never the only touch.
        s.Input.BeginTouch(0, new Vector2(700, 500));
        s.host.Step();
        s.Input.BeginTouch(1, s.ScreenOf(s.B));
        s.host.Step();
        s.Input.EndTouch(1);
        s.host.Step();
        s.Input.EndTouch(0);
        s.host.Step();
        Assert.False(s.B.isSelected);
    }
}

/*
 * Checks how raw input events become the per-frame state that game code reads. Tests queue events
 * on host.Input, call Step to turn them into one frame's state, then read that state through the
 * static Input class. An event is therefore looked at only after the next Step, and stepping again
 * without new events shows what persists and what is cleared.
 */
namespace Jingluo.Engine.Tests.Input;

using Input = Jingluo.Engine.Input;

/// <summary>
/// Inside this namespace the bare name Input would mean the namespace itself, so the alias above
/// ties it to the engine's class.
/// </summary>
public class InputStateTests
{
    [Fact]
    public void Key_and_button_down_and_up_last_exactly_one_frame()
    {
        using var host = new HeadlessHost();
        host.Input.PressKey(KeyCode.A);
        host.Input.PressMouse(1);
        host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.A) && Input.GetKey(KeyCode.A) && Input.anyKeyDown);
        // Mouse buttons also answer as key codes: button 1 is KeyCode.Mouse1.
        Assert.True(Input.GetMouseButtonDown(1) && Input.GetKey(KeyCode.Mouse1));
        host.Step();
        Assert.False(Input.GetKeyDown(KeyCode.A) || Input.GetMouseButtonDown(1));
        Assert.True(Input.GetKey(KeyCode.A) && Input.GetMouseButton(1));
        host.Input.ReleaseKey(KeyCode.A);
        host.Input.ReleaseMouse(1);
        host.Step();
        // On the release frame up is reported while the held state is already false.
        Assert.True(Input.GetKeyUp(KeyCode.A) && Input.GetMouseButtonUp(1));
        Assert.False(Input.GetKey(KeyCode.A) || Input.GetMouseButton(1));
        host.Step();
        Assert.False(Input.GetKeyUp(KeyCode.A) || Input.GetMouseButtonUp(1));
    }

    [Fact]
    public void A_press_and_release_between_two_frames_is_still_seen()
    {
        using var host = new HeadlessHost();
        host.Input.PressMouse(0);
        host.Input.ReleaseMouse(0);
        // Both events fall into one frame, so down and up are true together; otherwise a fast
        // click would be lost at a low frame rate.
        host.Step();
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButtonUp(0));
        host.Step();
        Assert.False(Input.GetMouseButton(0) || Input.GetMouseButtonDown(0) || Input.GetMouseButtonUp(0));
    }

    [Fact]
    public void Keypad_enter_answers_for_Return_but_not_the_other_way_round()
    {
        using var host = new HeadlessHost();
        host.Input.PressKey(KeyCode.KeypadEnter);
        host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.Return));
        Assert.True(Input.GetKeyDown(KeyCode.KeypadEnter));
        host.Input.ReleaseKey(KeyCode.KeypadEnter);
        host.Input.PressKey(KeyCode.Return);
        host.Step();
        Assert.False(Input.GetKey(KeyCode.KeypadEnter));
        // Return has just been pressed, yet it also reports up, because the keypad key released in
        // the same frame answers for it.
        Assert.True(Input.GetKeyUp(KeyCode.Return));
    }

    [Fact]
    public void Wheel_typed_text_and_pointer_are_per_frame()
    {
        using var host = new HeadlessHost();
        host.Input.Wheel(2);
        host.Input.Wheel(1);
        host.Input.Type("zu");
        host.Input.Type("sanli");
        host.Input.MoveMouse(10, 20);
        host.Step();
        // The two wheel calls add up to 3 notches, each worth 0.1.
        Assert.Equal(0.3f, Input.mouseScrollDelta.y, 5);
        Assert.Equal(0.3f, Input.GetAxis("Mouse ScrollWheel"), 5);
        Assert.Equal("zusanli", Input.inputString);
        Assert.Equal(new Vector3(10, 20, 0), Input.mousePosition);
        host.Step();
        Assert.Equal(0f, Input.mouseScrollDelta.y);
        Assert.Equal("", Input.inputString);
        // The pointer keeps its place without new events, while wheel and text fall back to zero
        // and empty.
        Assert.Equal(new Vector3(10, 20, 0), Input.mousePosition);
    }

    [Fact]
    public void Touch_goes_through_its_phases_and_is_gone_after_it_ended()
    {
        using var host = new HeadlessHost();
        var phases = new List<string>();
        // Notes the phase followed by the X movement since the previous frame, such as Moved5 for
        // 100 to 105.
        void Record() => phases.Add(Input.touchCount == 0 ? "none" : $"{Input.GetTouch(0).phase}{Input.GetTouch(0).deltaPosition.x}");

        host.Input.BeginTouch(7, new Vector2(100, 100));
        host.Step(); Record();
        host.Input.MoveTouch(7, new Vector2(105, 100));
        host.Step(); Record();
        // No event was queued for this frame, so the touch stays present as Stationary with no
        // movement.
        host.Step(); Record();
        // Move and end share a frame: the phase is Ended, but the last movement, 107 minus 105,
        // must still be reported.
        host.Input.MoveTouch(7, new Vector2(107, 100));
        host.Input.EndTouch(7);
        host.Step(); Record();
        host.Step(); Record();

        Assert.Equal(new[] { "Began0", "Moved5", "Stationary0", "Ended2", "none" }, phases);
    }

    [Fact]
    public void A_touch_that_begins_and_ends_between_frames_shows_both_phases()
    {
        using var host = new HeadlessHost();
        host.Input.BeginTouch(1, new Vector2(5, 5));
        host.Input.EndTouch(1);
        // A touch has one phase per frame, so the end is held back to the next frame and the touch
        // disappears in the third. A mouse click, by contrast, can show both at once.
        host.Step();
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).phase);
        host.Step();
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).phase);
        host.Step();
        Assert.Equal(0, Input.touchCount);
    }

    // Each row: frames waited between taps, where the second tap lands, whether the first was held long.
    [Theory]
    [InlineData(2, 0f, 2)]
    [InlineData(30, 0f, 1)]
    [InlineData(2, 40f, 1)]
    public void Quick_taps_at_the_same_place_count_up(int framesBetween, float offset, int expectedCount)
    {
        // The rows expect 2 for a second tap after 2 frames on the same spot, and 1 when it comes
        // 30 frames later or lands 40 units away.
        using var host = new HeadlessHost();
        host.Tap(new Vector2(50, 50));
        host.Step(framesBetween);
        host.Input.BeginTouch(0, new Vector2(50 + offset, 50));
        host.Step();
        Assert.Equal(expectedCount, Input.GetTouch(0).tapCount);
    }

    [Fact]
    public void Three_quick_taps_reach_three_and_a_long_press_breaks_the_chain()
    {
        using var host = new HeadlessHost();
        host.Tap(Vector2.zero);
        host.Tap(Vector2.zero);
        host.Input.BeginTouch(0, Vector2.zero);
        host.Step();
        // The count is already raised when the touch begins, without waiting for its release.
        Assert.Equal(3, Input.GetTouch(0).tapCount);
        // Holds the third touch for 40 frames. The next one follows its release at once and in the
        // same place, so the length of the press alone resets the count to 1.
        host.Step(40);
        host.Input.EndTouch(0);
        host.Step();
        host.Input.BeginTouch(0, Vector2.zero);
        host.Step();
        Assert.Equal(1, Input.GetTouch(0).tapCount);
    }
}

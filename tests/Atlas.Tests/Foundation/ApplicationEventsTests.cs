/*
 * Checks which application events one frame raises, in what order, and when none are due. The
 * constructor subscribes a recorder to six static events, and the recorders write to one shared
 * list, so a single comparison covers both content and order. Load sets the window size, creates
 * the hub and steps once; a test then changes input or screen, steps the host and reads the list.
 * Because the events are static, Dispose must unsubscribe or later tests would reach this
 * instance's list.
 */
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Tests.Foundation;

public class ApplicationEventsTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly List<string> raised = new();

    /// <summary>
    /// The delegates are kept in fields so that Dispose removes the same instances that were added;
    /// a newly written lambda would not match and would stay subscribed.
    /// </summary>
    readonly Action<bool> keyboard;
    readonly Action back, enter, window;
    readonly Action<Resolution> resolution;
    readonly Action<ScreenOrientation> orientation;

    public ApplicationEventsTests()
    {
        ApplicationEvents.script = null;
        keyboard = v => raised.Add("keyboard " + v);
        back = () => raised.Add("back");
        enter = () => raised.Add("enter");
        window = () => raised.Add("window");
        resolution = r => raised.Add($"resolution {r.width}x{r.height}");
        orientation = o => raised.Add("orientation " + o);
        ApplicationEvents.OnTouchKeyboardVisiblityChange += keyboard;
        ApplicationEvents.OnReturnKeyPressed += back;
        ApplicationEvents.OnEnterKeyPressed += enter;
        ApplicationEvents.OnWindowsSizeChange += window;
        ApplicationEvents.OnResolutionChange += resolution;
        ApplicationEvents.OnScreenOrientationChange += orientation;
    }

    public void Dispose()
    {
        ApplicationEvents.OnTouchKeyboardVisiblityChange -= keyboard;
        ApplicationEvents.OnReturnKeyPressed -= back;
        ApplicationEvents.OnEnterKeyPressed -= enter;
        ApplicationEvents.OnWindowsSizeChange -= window;
        ApplicationEvents.OnResolutionChange -= resolution;
        ApplicationEvents.OnScreenOrientationChange -= orientation;
        ApplicationEvents.script = null;
        host.Dispose();
    }

    ApplicationEvents Load(int width, int height)
    {
        // The size is set before the hub exists, so it wakes with this size as its starting point
        // and the first step sees no change.
        Screen.SetResolution(width, height, false);
        host.LoadScene("events", _ => new GameObject("hub").AddComponent<ApplicationEvents>());
        host.Step();
        return ApplicationEvents.Instance()!;
    }

    [Fact]
    public void Wakes_with_the_current_orientation_and_raises_nothing_for_an_unchanged_screen()
    {
        var hub = Load(800, 1200);
        Assert.True(hub.isInitialized);
        Assert.Equal(ScreenOrientation.Portrait, hub.currentOrientation);
        Assert.Equal(ScreenOrientation.Portrait, ApplicationEvents.screenOrientation);
        Assert.Equal(new Vector2(800, 1200), hub.screenSize);
        host.Step(3);
        Assert.Empty(raised);
    }

    [Fact]
    public void One_frame_raises_its_changes_in_the_fixed_order()
    {
        // Starting in landscape lets the later 800 by 1200 size change the resolution, the window
        // and the orientation in the same frame as the keys and the keyboard.
        Load(1200, 800);
        host.Input.touchKeyboardVisible = true;
        host.Input.PressKey(KeyCode.Escape);
        host.Input.PressKey(KeyCode.Return);
        Screen.SetResolution(800, 1200, false);
        host.Step();
        Assert.Equal(new[] { "keyboard True", "back", "enter", "resolution 800x1200", "window", "orientation Portrait" }, raised);
        Assert.Equal(ScreenOrientation.Portrait, ApplicationEvents.screenOrientation);
    }

    [Fact]
    public void A_held_key_raises_once_and_a_square_window_changes_no_orientation()
    {
        Load(1200, 800);
        host.Input.PressKey(KeyCode.Escape);
        // The key is not released during these five frames, so only the frame in which it went
        // down may raise the event.
        host.Step(5);
        Assert.Equal(new[] { "back" }, raised);

        raised.Clear();
        // With equal sides neither orientation applies, so the hub keeps the landscape it had
        // while size and window events are still raised.
        Screen.SetResolution(1000, 1000, false);
        host.Step();
        Assert.Equal(new[] { "resolution 1000x1000", "window" }, raised);
        Assert.Equal(ScreenOrientation.LandscapeLeft, ApplicationEvents.Instance()!.currentOrientation);
    }

    [Fact]
    public void A_throwing_subscriber_does_not_silence_the_next()
    {
        Load(1200, 800);
        // The faulty handler sits between the recorder from the constructor and the good one, so
        // "after" appears only if the exception stops neither the remaining handlers nor the
        // frame.
        Action bad = () => throw new InvalidOperationException("subscriber fault");
        Action good = () => raised.Add("after");
        ApplicationEvents.OnEnterKeyPressed += bad;
        ApplicationEvents.OnEnterKeyPressed += good;
        try
        {
            host.Input.PressKey(KeyCode.Return);
            host.Step();
        }
        finally
        {
            // Removed even when the step throws, since a throwing handler left on a static event
            // would disturb later tests.
            ApplicationEvents.OnEnterKeyPressed -= bad;
            ApplicationEvents.OnEnterKeyPressed -= good;
        }
        Assert.Equal(new[] { "enter", "after" }, raised);
    }
}

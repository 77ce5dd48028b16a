// Runs scene event lists when the screen turns (a window wider than high counts as landscape): the list of
// the new orientation, then the two switch lists with whether each orientation is now the one in force.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Interface;

public class OnScreenChangeEvents : Behaviour
{
    public bool runOnEnable;
    public bool runOnChange = true;
    public EventList? onScreenWindowsizeChange = new();
    public EventList? onScreenOrientationLandscape = new();
    public EventList? onScreenOrientationPortrait = new();
    public EventList<bool>? onScreenOrientationLandscape_switch = new();
    public EventList<bool>? onScreenOrientationPortrait_switch = new();
    bool subscribed;

    protected override void OnEnable()
    {
        subscribed = runOnChange;
        if (subscribed)
        {
            ApplicationEvents.OnScreenOrientationChange += OrientationChanged;
            ApplicationEvents.OnWindowsSizeChange += WindowSizeChanged;
        }
        if (runOnEnable)
        {
            var hub = ApplicationEvents.Instance();
            if (hub != null && !hub.isInitialized) hub.Initialize();
            OrientationChanged(ApplicationEvents.screenOrientation);
        }
    }

    protected override void OnDisable()
    {
        if (!subscribed) return;
        ApplicationEvents.OnScreenOrientationChange -= OrientationChanged;
        ApplicationEvents.OnWindowsSizeChange -= WindowSizeChanged;
        subscribed = false;
    }

    // Subscribed so a scene can count on it, but a size change alone switches nothing.
    void WindowSizeChanged() { }

    public void OrientationChanged(ScreenOrientation orientation)
    {
        bool landscape = orientation == ScreenOrientation.LandscapeLeft;
        if (!landscape && orientation != ScreenOrientation.Portrait) return;
        (landscape ? onScreenOrientationLandscape : onScreenOrientationPortrait)?.Invoke();
        onScreenOrientationLandscape_switch?.Invoke(landscape);
        onScreenOrientationPortrait_switch?.Invoke(!landscape);
    }
}

// Anchors a rect to the device's safe area (on a desktop the whole window), at start, when enabled and
// whenever the orientation changes, as switched.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Interface;

public class SafeAreaFitter : Behaviour
{
    public bool SetOnStart = true, SetOnScreenOrientationChanges = true, SetOnEnable = true;
    public RectTransform? rectToSet;
    public bool conformLeft = true, conformRight = true, conformBottom = true, conformTop = true, NonConformUseScreenSize = true;
    public bool useEditorSafeAreaTesting;
    public EventList OnSafeAreaSet = new();

    protected override void Start()
    {
        if (SetOnStart) SetSafeArea();
    }

    protected override void OnEnable()
    {
        if (SetOnScreenOrientationChanges) ApplicationEvents.OnScreenOrientationChange += OrientationChanged;
        if (SetOnEnable) SetSafeArea();
    }

    protected override void OnDisable() => ApplicationEvents.OnScreenOrientationChange -= OrientationChanged;

    void OrientationChanged(ScreenOrientation _) => SetSafeArea();

    public void SetSafeArea()
    {
        if (rectToSet == null || rectToSet.IsDestroyed) rectToSet = transform as RectTransform;
        // A window without size has no edges to anchor to.
        if (Screen.width <= 0 || Screen.height <= 0) return;
        GUITools.ConfromToRect(rectToSet, ScreenTools.GetSafeArea(useEditorSafeAreaTesting),
            conformLeft, conformRight, conformBottom, conformTop, NonConformUseScreenSize);
        OnSafeAreaSet.Invoke();
    }
}

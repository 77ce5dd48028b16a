// Scales the interface's drag threshold with the screen's DPI, so a drag starts after the same finger
// distance on every screen.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Interface;

public class SetEventSystemDragThresholdDynamically : Behaviour
{
    public EventSystem? eventSystem;
    public int referenceDPI = 100;
    public float referencePixelDrag = 8f;
    public bool runOnAwake = true;

    protected override void Awake()
    {
        eventSystem ??= GetComponent<EventSystem>();
        if (runOnAwake) UpdatePixelDrag(ScreenTools.GetScreenDPI());
    }

    public void UpdatePixelDrag(float screenDpi)
    {
        if (eventSystem == null || eventSystem.IsDestroyed)
        {
            Debug.LogWarning("Trying to set pixel drag for adapting to screen dpi, but there is no event system assigned to the script");
            return;
        }
        // An unknown DPI or a zero reference would give no threshold (or an infinite one): keep the one set.
        if (!(screenDpi > 0) || referenceDPI <= 0 || !float.IsFinite(screenDpi)) return;
        int threshold = (int)MathF.Round(referencePixelDrag * (screenDpi / referenceDPI), MidpointRounding.ToEven);
        eventSystem.pixelDragThreshold = threshold;
        Debug.Log("setting drag threshold to: " + threshold);
    }
}

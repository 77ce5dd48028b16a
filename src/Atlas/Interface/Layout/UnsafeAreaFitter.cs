// Sizes or anchors a rect to one strip outside the safe area (a notch's side, a rounded corner's band),
// and can hide it where the device has no such strip.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Interface;

public class UnsafeAreaFitter : Behaviour
{
    public bool SetOnStart = true, SetOnScreenOrientationChanges = true, SetOnEnable = true;
    public UnsafeAreaType unsafeAreaToUse = UnsafeAreaType.leftArea;
    public RectTransform? rectToSet;
    public bool fillArea, setWidth, setHeight, hideIfAreaNotUsed;
    public bool useEditorSafeAreaTesting;
    public EventList OnUnsafeAreaSet = new();

    protected override void Start()
    {
        if (SetOnStart) SetUnsafeArea();
    }

    protected override void OnEnable()
    {
        if (SetOnScreenOrientationChanges) ApplicationEvents.OnScreenOrientationChange += OrientationChanged;
        if (SetOnEnable) SetUnsafeArea();
    }

    protected override void OnDisable() => ApplicationEvents.OnScreenOrientationChange -= OrientationChanged;

    void OrientationChanged(ScreenOrientation _) => SetUnsafeArea();

    /// <summary>The strip in pixels (origin bottom-left) for a safe area inside a W × H screen.</summary>
    public static Rect Strip(UnsafeAreaType type, Rect safe, float W, float H) => type switch
    {
        UnsafeAreaType.rightArea => new Rect(safe.xMax, 0, W - safe.xMax, H),
        UnsafeAreaType.topArea => new Rect(0, safe.yMax, W, H - safe.yMax),
        UnsafeAreaType.bottomArea => new Rect(0, 0, W, safe.yMin),
        _ => new Rect(0, 0, safe.xMin, H),
    };

    public void SetUnsafeArea()
    {
        if (rectToSet == null || rectToSet.IsDestroyed) rectToSet = transform as RectTransform;
        if (rectToSet == null) return;
        var strip = Strip(unsafeAreaToUse, ScreenTools.GetSafeArea(useEditorSafeAreaTesting), Screen.width, Screen.height);
        if (setWidth || setHeight)
        {
            var size = rectToSet.rect.size;
            rectToSet.sizeDelta = new Vector2(setWidth ? strip.width : size.x, setHeight ? strip.height : size.y);
        }
        if (fillArea && Screen.width > 0 && Screen.height > 0) GUITools.ConfromToRect(rectToSet, strip, true, true, true, true, true);
        if (hideIfAreaNotUsed) rectToSet.gameObject.SetActive(strip.width >= 1 && strip.height >= 1);
        OnUnsafeAreaSet.Invoke();
    }
}

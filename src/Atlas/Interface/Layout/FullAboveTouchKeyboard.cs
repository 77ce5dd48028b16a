// While the touch keyboard is open, a panel (a text editor, say) fills the screen above it; Reset puts it
// back exactly as it was before the first fit.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Interface;

public class FullAboveTouchKeyboard : Behaviour
{
    public RectTransform? rect;
    public Transform? parent;
    public List<GameObject> hide = new();
    public bool keyboardModeActive;
    public Transform? oriParent;
    public Vector2 orioffsetMax, orioffsetMin, orisizeDelta, orianchorMax, orianchorMin;

    protected override void OnEnable() => ApplicationEvents.OnScreenOrientationChange += OrientationChanged;
    protected override void OnDisable() => ApplicationEvents.OnScreenOrientationChange -= OrientationChanged;

    void OrientationChanged(ScreenOrientation _)
    {
        if (TouchScreenKeyboard.visible) Set();
    }

    public void Set()
    {
        if (rect == null || rect.IsDestroyed) return;
        if (!keyboardModeActive)
        {
            oriParent = rect.parent;
            orioffsetMax = rect.offsetMax;
            orioffsetMin = rect.offsetMin;
            orisizeDelta = rect.sizeDelta;
            orianchorMax = rect.anchorMax;
            orianchorMin = rect.anchorMin;
            keyboardModeActive = true;
        }
        rect.SetParent(parent, true);
        rect.offsetMax = rect.offsetMin = rect.sizeDelta = Vector2.zero;
        rect.anchorMax = Vector2.one;
        // A zero screen height would make the anchor infinite: the bottom anchor then stays.
        float h = Screen.height;
        rect.anchorMin = new Vector2(0, h > 0 ? TouchScreenKeyboard.area.height / h : rect.anchorMin.y);
        hide.setActive(false);
    }

    public void Reset()
    {
        if (!keyboardModeActive || rect == null || rect.IsDestroyed) return;
        rect.SetParent(oriParent, true);
        rect.offsetMax = orioffsetMax;
        rect.offsetMin = orioffsetMin;
        rect.sizeDelta = orisizeDelta;
        rect.anchorMax = orianchorMax;
        rect.anchorMin = orianchorMin;
        hide.setActive(true);
        keyboardModeActive = false;
    }
}

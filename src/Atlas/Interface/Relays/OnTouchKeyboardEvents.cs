// Runs scene event lists when the touch keyboard shows or hides. A screen without a touch keyboard (a
// desktop) never raises either.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Interface;

public class OnTouchKeyboardEvents : Behaviour
{
    public EventList onTouchKeyboardVisible = new();
    public EventList onTouchKeyboardHidden = new();

    protected override void OnEnable() => ApplicationEvents.OnTouchKeyboardVisiblityChange += Changed;
    protected override void OnDisable() => ApplicationEvents.OnTouchKeyboardVisiblityChange -= Changed;

    void Changed(bool visible)
    {
        if (!TouchScreenKeyboard.isSupported) return;
        (visible ? onTouchKeyboardVisible : onTouchKeyboardHidden).Invoke();
    }
}

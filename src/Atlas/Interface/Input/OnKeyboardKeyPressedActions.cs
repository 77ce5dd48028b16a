// Relays the app-wide back key and Return key to the scene's event lists while enabled.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Interface;

public class OnKeyboardKeyPressedActions : Behaviour
{
    public EventList OnReturnKeyPressed = new();
    public EventList OnEnterKeyPressed = new();

    protected override void OnEnable()
    {
        ApplicationEvents.OnReturnKeyPressed += ReturnPressed;
        ApplicationEvents.OnEnterKeyPressed += EnterPressed;
    }

    protected override void OnDisable()
    {
        ApplicationEvents.OnReturnKeyPressed -= ReturnPressed;
        ApplicationEvents.OnEnterKeyPressed -= EnterPressed;
    }

    void ReturnPressed() => OnReturnKeyPressed.Invoke();
    void EnterPressed() => OnEnterKeyPressed.Invoke();
}

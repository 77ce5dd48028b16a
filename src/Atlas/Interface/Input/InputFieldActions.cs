// Tells the scene when its input field gains or loses the keyboard.
namespace Jingluo.Atlas.Interface;

public class InputFieldActions : Behaviour
{
    public EventList<bool> OnFocused = new();
    public bool wasFocused;

    protected override void Update()
    {
        var field = GetComponent<InputField>();
        if (field == null) return;
        bool focused = field.isFocused;
        if (focused == wasFocused) return;
        wasFocused = focused;
        OnFocused.Invoke(focused);
    }
}

// Desktop keys for what the toolbar does: Ctrl+F puts the caret in the search field; while no text field
// has the keyboard, Left/Right step to the previous/next point and R resets the view.
namespace Jingluo.App.Scene;

public sealed class KeyboardShortcuts : Behaviour
{
    public InputField? search;
    public Action? previous, next, resetView;

    protected override void Update()
    {
        bool ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl)
            || Input.GetKey(KeyCode.LeftCommand) || Input.GetKey(KeyCode.RightCommand);
        if (ctrl && Input.GetKeyDown(KeyCode.F) && search != null)
        {
            search.ActivateInputField();
            return;
        }
        if (ctrl || TypingSomewhere()) return;
        if (Input.GetKeyDown(KeyCode.LeftArrow)) previous?.Invoke();
        else if (Input.GetKeyDown(KeyCode.RightArrow)) next?.Invoke();
        else if (Input.GetKeyDown(KeyCode.R)) resetView?.Invoke();
    }

    static bool TypingSomewhere()
    {
        var selected = EventSystem.current?.currentSelectedGameObject;
        var field = selected?.GetComponent<InputField>();
        return field != null && field.isFocused;
    }
}

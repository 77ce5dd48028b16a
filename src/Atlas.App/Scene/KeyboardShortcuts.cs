// Desktop keys for what the toolbar does: Ctrl+F puts the caret in the search field; while no text field
// has the keyboard, Left/Right step to the previous/next point and R resets the view. It also serves the back
// key's step "leave the text field".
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

    // Whether a field had the keyboard when this frame began: the field itself may already have let go of it
    // on this frame's Escape before the back key is handled.
    bool typedLastFrame;

    protected override void LateUpdate() => typedLastFrame = TypingSomewhere();

    /// <summary>The back key's step for text fields: takes the caret out of the field that has it.</summary>
    public bool LeaveTextField()
    {
        var field = FocusedField();
        if (field != null) field.DeactivateInputField();
        bool left = field != null || typedLastFrame;
        typedLastFrame = false;
        return left;
    }

    static bool TypingSomewhere() => FocusedField() != null;

    static InputField? FocusedField()
    {
        var selected = EventSystem.current?.currentSelectedGameObject;
        var field = selected?.GetComponent<InputField>();
        return field != null && field.isFocused ? field : null;
    }
}

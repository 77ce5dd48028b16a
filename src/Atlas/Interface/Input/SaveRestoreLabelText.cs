// Remembers a label's and a field's text and writes them back (a form's Cancel).
namespace Jingluo.Atlas.Interface;

public class SaveRestoreLabelText : Behaviour
{
    public Text? label;
    public InputField? inputField;
    public string savedLabelText = "", savedInputfieldText = "";

    public void SaveLabelText()
    {
        if (label != null) savedLabelText = label.text;
        if (inputField != null) savedInputfieldText = inputField.text;
    }

    public void RestoreLabelText()
    {
        if (label != null) label.text = savedLabelText;
        if (inputField != null) inputField.text = savedInputfieldText;
    }

    public void Clear() => savedLabelText = savedInputfieldText = "";
}

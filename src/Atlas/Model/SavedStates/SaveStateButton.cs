// Saves the current view under the typed name with the typed description (one line per line of the
// field, empty lines kept) and adds its row to the list. The name is saved without blanks around it.
// The second press of a double click is no second save: it found the field emptied by the first and said
// "Please give the view a name" over the view just saved.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Model;

public class SaveStateButton : Behaviour
{
    public InputField? StateName;
    public InputField? StateDescription;
    public EventList OnSuccesfullSave = new();

    string pendingName = "";
    float lastPress = float.NegativeInfinity;

    protected override void Awake() => GetComponent<Button>()?.onClick.AddListener(save);

    public void save()
    {
        if (StateName == null)
        {
            Debug.LogError("please add minimal state name to save");
            return;
        }
        float now = Time.unscaledTime;
        bool doubleClick = now - lastPress < (EventSystem.current?.doubleClickTime ?? 0.3f);
        lastPress = now;
        if (doubleClick) return;
        string[] lines = StateDescription != null && !string.IsNullOrEmpty(StateDescription.text)
            ? StateDescription.text.Split(new[] { "\r\n", "\n", "\r" }, StringSplitOptions.None)
            : Array.Empty<string>();
        // The field may change while the save runs; the row is the one of the name saved. Blanks typed
        // before or after the name are no part of it (a trailing one would make it no folder name).
        pendingName = StateName.text.Trim();
        var saver = state_save.Instance();
        if (saver != null) saver.saveCurrentState(pendingName, lines, stateSaved);
    }

    public void stateSaved(bool succes)
    {
        if (!succes) return;
        showStates.Instance()?.addItem(pendingName);
        OnSuccesfullSave.Invoke();
    }
}

// Sets a group of toggles to authored states and back to what they were before, with or without their
// value-change events.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Interface;

/// <summary>
/// SetToggles records each toggle's current state and applies setState, ResetToggles applies the
/// recorded state, and both go through Apply, which chooses whether the toggle's listeners hear of
/// it.
/// </summary>
[Serializable]
public class SetResetToggleItem
{
    public Toggle? toggle;
    public bool setState;
    public bool originalState;
}

public class SetResetToggles : Behaviour
{
    public List<SetResetToggleItem> toggleList = new();
    public EventList OnSet = new();
    public EventList OnReset = new();

    public void SetToggles() => SetToggles(false);
    public void SetTogglesSilenced() => SetToggles(true);
    public void ResetToggles() => ResetToggles(false);
    public void ResetTogglesSilenced() => ResetToggles(true);

    public void SetAndReset(bool state)
    {
        if (state) SetToggles(false); else ResetToggles(false);
    }

    public void SetToggles(bool silenced)
    {
        foreach (var item in toggleList)
        {
            if (item.toggle == null) continue;
            // Must be read before Apply changes isOn; each set records it anew.
            item.originalState = item.toggle.isOn;
            Apply(item.toggle, item.setState, silenced);
        }
        // Invoked for silenced calls too; silencing concerns only the toggles' own events.
        OnSet.Invoke();
    }

    public void ResetToggles(bool silenced)
    {
        // Without an earlier set, originalState is the item's authored value, false by default.
        foreach (var item in toggleList)
            if (item.toggle != null) Apply(item.toggle, item.originalState, silenced);
        OnReset.Invoke();
    }

    static void Apply(Toggle toggle, bool state, bool silenced)
    {
        if (silenced) toggle.SetToggleSilenced(state);
        else toggle.isOn = state;
    }
}

// Turns the selection manager's events into scene-wired event lists: something or nothing selected, every
// selection (single or multi), mode changes and whether multi-selection is allowed. With runOnEnable
// (the default) the present selection is replayed when the component is enabled.
namespace Jingluo.Atlas.Model;

/// <summary>
/// Handlers attached to the selection manager's static events on enable, and detached on disable,
/// pass each event on to the scene lists. InvokeEvents feeds the present state through the same
/// handlers, so a replay reaches the lists a real change would. The selection event does not say
/// whether it was single or multi; that is read from the manager's count when it arrives. Mode
/// changes are forwarded but not replayed.
/// </summary>
public class OnSelectionEvents : Behaviour
{
    public bool runOnEnable = true;
    public EventList OnNothingSelected = new();
    public EventList OnSomethingSelected = new();
    public EventList OnSelectionModeChange = new();
    public EventList OnEveryMultiSelection = new();
    public EventList OnEverySelection = new();
    public EventList OnEverySingleSelection = new();
    public EventList OnEnterMultiSelectionMode = new();
    public EventList OnEnterSingleSelectionMode = new();
    public EventList<bool> OnMultiSelectionsEnabledState = new();
    public EventList<bool> OnSelectionStateChange = new();

    protected override void OnEnable()
    {
        SelectionObject_Manager.onDisEnableMultiSelections += MultiSelectionsEnabled;
        SelectionObject_Manager.OnSelectionStateChange += StateChange;
        SelectionObject_Manager.onEverySelection += EverySelection;
        SelectionObject_Manager.OnSelectionModeChanged += ModeChanged;
        if (runOnEnable) InvokeEvents();
    }

    /// <summary>Replays the present selection: the state, the first selected part and the multi-selection flag.</summary>
    public void InvokeEvents()
    {
        var manager = SelectionObject_Manager.Instance();
        if (manager == null) return;
        // Null and destroyed entries are skipped, so a list holding nothing else replays as
        // nothing selected.
        var first = manager.currSelections.FirstOrDefault(p => p != null && !p.IsDestroyed);
        if (first != null)
        {
            StateChange(true);
            // Called once however many parts are selected: with three, OnEverySelection and
            // OnEveryMultiSelection fire once each.
            EverySelection(first);
        }
        else StateChange(false);
        MultiSelectionsEnabled(manager.multiSelectionsAllowed);
    }

    protected override void OnDisable()
    {
        SelectionObject_Manager.onDisEnableMultiSelections -= MultiSelectionsEnabled;
        SelectionObject_Manager.OnSelectionStateChange -= StateChange;
        SelectionObject_Manager.onEverySelection -= EverySelection;
        SelectionObject_Manager.OnSelectionModeChanged -= ModeChanged;
    }

    void StateChange(bool state)
    {
        // The bool list runs before the something/nothing list.
        OnSelectionStateChange?.Invoke(state);
        if (state) OnSomethingSelected?.Invoke();
        else OnNothingSelected?.Invoke();
    }

    void EverySelection(SelectionObject _)
    {
        OnEverySelection?.Invoke();
        var manager = SelectionObject_Manager.Instance();
        // Without a manager the count is 0, which fires neither list below; 1 fires the single
        // list, 2 or more the multi list.
        int count = manager?.currSelections.Count ?? 0;
        if (count == 1) OnEverySingleSelection?.Invoke();
        else if (count > 1) OnEveryMultiSelection?.Invoke();
    }

    void MultiSelectionsEnabled(bool allowed) => OnMultiSelectionsEnabledState?.Invoke(allowed);

    void ModeChanged(SelectionMode mode)
    {
        Debug.Log(mode.ToString());
        // Every mode other than multi is reported as single.
        if (mode == SelectionMode.multi) OnEnterMultiSelectionMode?.Invoke();
        else OnEnterSingleSelectionMode?.Invoke();
        // Runs after the mode's own list, so its listeners find that work already done.
        OnSelectionModeChange?.Invoke();
    }
}

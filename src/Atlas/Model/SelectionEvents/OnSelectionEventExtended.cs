// Turns the isolation service's events (isolation on or off, show/hide-on-selection on or off, undo last,
// undo all) into scene-wired event lists; with runOnEnable the present state is replayed when enabled.
namespace Jingluo.Atlas.Model;

/// <summary>
/// Private handlers stay attached to the isolation manager's static events from enable to disable,
/// and each passes its event on to a list. A bool event picks between an on list and an off list,
/// while the undo events carry no state. The optional replay calls the same handlers directly, so
/// scene listeners receive it exactly like a real change.
/// </summary>
public class OnSelectionEventExtended : Behaviour
{
    public bool runOnEnable;
    public EventList OnEnterIsolation = new();
    public EventList OnExitIsolation = new();
    public EventList OnActivateShowHideOnSel = new();
    public EventList OnDeActivateShowHideOnSel = new();
    public EventList OnUndoLast = new();
    public EventList OnUndoAll = new();

    protected override void OnEnable()
    {
        SelectionObjectExtended_Manager.OnIsolation += Isolation;
        SelectionObjectExtended_Manager.OnShowHideOnSelection += ShowHideOnSelection;
        SelectionObjectExtended_Manager.OnUndoAll += UndoAll;
        SelectionObjectExtended_Manager.OnUndoLast += UndoLast;
        // The subscriptions above stand even when the replay is skipped here or for lack of a
        // manager.
        if (!runOnEnable) return;
        var manager = SelectionObjectExtended_Manager.Instance();
        if (manager == null) return;
        // With isolation off and show/hide on, the replay fires OnExitIsolation, then
        // OnActivateShowHideOnSel.
        Isolation(manager.isolationActive);
        ShowHideOnSelection(manager.showHideOnSelectionEnabled);
    }

    protected override void OnDisable()
    {
        // Static events would keep calling a disabled component, so each subscription in OnEnable
        // needs its removal here.
        SelectionObjectExtended_Manager.OnIsolation -= Isolation;
        SelectionObjectExtended_Manager.OnShowHideOnSelection -= ShowHideOnSelection;
        SelectionObjectExtended_Manager.OnUndoAll -= UndoAll;
        SelectionObjectExtended_Manager.OnUndoLast -= UndoLast;
    }

    void Isolation(bool on)
    {
        if (on) OnEnterIsolation?.Invoke();
        else OnExitIsolation?.Invoke();
    }

    void ShowHideOnSelection(bool on)
    {
        if (on) OnActivateShowHideOnSel?.Invoke();
        else OnDeActivateShowHideOnSel?.Invoke();
    }

    void UndoAll() => OnUndoAll?.Invoke();
    void UndoLast() => OnUndoLast?.Invoke();
}

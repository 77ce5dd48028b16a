// Fills the selection manager's isolation seam. Only the undo of a user-hidden part is served here; the
// isolation itself is not in the scene yet, so no isolation is ever reported active and nothing is asked.
namespace Jingluo.Atlas.Model;

public sealed class SelectionExtendedIsolation : ISelectionIsolation
{
    public bool isolationActive => false;
    public bool disableSelectionsOnIsolation => false;

    public void IsolationActiveRemoveNowPopup(string message, Action then) { }

    public void Undo(SelectionObject part) => SelectionObjectExtended_Manager.Instance()?.Undo(part);
}

// Fills the selection manager's isolation seam from the scene's selection options manager: whether an
// isolation is in force and locks the selections, the question to leave it, and the undo of a hidden part.
// Without a manager in the scene nothing is isolated and nothing is asked.
namespace Jingluo.Atlas.Model;

public sealed class SelectionExtendedIsolation : ISelectionIsolation
{
    static SelectionObjectExtended_Manager? Manager => SelectionObjectExtended_Manager.Instance();

    public bool isolationActive => Manager?.isolationActive ?? false;
    public bool disableSelectionsOnIsolation => Manager?.disableSelectionsOnIsolation ?? false;

    public void IsolationActiveRemoveNowPopup(string message, Action then) => Manager?.IsolationActiveRemoveNowPopup(message, then);

    public void Undo(SelectionObject part) => Manager?.Undo(part);
}

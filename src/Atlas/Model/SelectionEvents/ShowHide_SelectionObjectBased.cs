// Shows and hides objects on every new selection and when the selection empties: a match (a tag of the
// list, or else a current selection in the object set) shows `show` and hides `hide`; no match reverses
// them when so set. Nothing changes during an isolation when cancelOnIsolation is set.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Model;

public class ShowHide_SelectionObjectBased : Behaviour
{
    public bool runOnEnable;
    /// <summary>Kept for the scene's values; the component always follows new selections.</summary>
    public bool runOnEachNewSelectionMade = true;
    public bool cancelOnIsolation = true;
    public GetChildrenOptions ifSelected = new();
    public List<string> ifCurrentSelectionHasTag = new();
    public List<GameObject> show = new();
    public List<GameObject> hide = new();
    public bool elseReverseShowHide = true;
    public EventList OnMatch = new();
    public EventList OnNOMatch = new();
    /// <summary>Kept for the scene's values; the isolation manager's own state decides.</summary>
    public bool isIsolated;

    protected override void OnEnable()
    {
        if (runOnEnable) ShowHide();
        SelectionObject_Manager.onNothingSelected += ShowHide;
        SelectionObject_Manager.onEverySelection += Selected;
    }

    protected override void OnDisable()
    {
        SelectionObject_Manager.onNothingSelected -= ShowHide;
        SelectionObject_Manager.onEverySelection -= Selected;
    }

    void Selected(SelectionObject _) => ShowHide();

    public void ShowHide()
    {
        if (cancelOnIsolation && SelectionObjectExtended_Manager.Instance()?.isolationActive == true) return;
        bool inSet = ifSelected.parents is { Count: > 0 } && SelectionSets.InSet(ifSelected);
        bool match = ifCurrentSelectionHasTag.Count > 0 ? SelectionSets.HasTag(ifCurrentSelectionHasTag) : inSet;
        if (match)
        {
            SelectionSets.SetActive(show, true);
            SelectionSets.SetActive(hide, false);
            OnMatch?.Invoke();
            return;
        }
        if (elseReverseShowHide)
        {
            SelectionSets.SetActive(show, false);
            SelectionSets.SetActive(hide, true);
        }
        OnNOMatch?.Invoke();
    }
}

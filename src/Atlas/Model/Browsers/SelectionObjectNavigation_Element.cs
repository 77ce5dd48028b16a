// One row cell of the level browser. Tapping it marks the row and then selects the row's part (flying to
// it when so set), or opens the entry's next level, or lists the children of the row's object.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Model;

/// <summary>
/// Cells are reused, so SetData binds one to a row and works out the part it stands for, and
/// OnClick later acts on that result. The mark is shared through the manager: dataIndexToggled
/// holds the marked row and currentToggleActive the marker object now shown. A tap tries the row's
/// part first, then the authored entry, then the children of the listed object.
/// </summary>
public class SelectionObjectNavigation_Element : RecyclingListCell
{
    /// <summary>The title's text field (it hides the object's name on purpose: rows are scene-wired by it).</summary>
    public new Text? name;
    public GameObject? showOnToggled;
    public bool selectOnClick;
    public bool autoLocateOnClick;
    public bool onlyAutolocateIfCanSelect = true;
    public EventList OnSucces = new();
    [NonSerialized] public SelectionObject? elementSelObj;
    [NonSerialized] public GameObject? elementGo;
    [NonSerialized] public SelectionObjectNavigation_Data? currData;
    [NonSerialized] public int index = -1;

    /// <summary>
    /// A reference can outlive its scene object, so a null test alone is not enough.
    /// </summary>
    static bool Present(Object? o) => o != null && !o.IsDestroyed;

    SelectionObjectNavigation_Manager? manager => currData?.associatedManager;

    public void SetData(SelectionObjectNavigation_Data data, int dataIndex)
    {
        // Cleared first, or a reused cell would still select the part of its previous row.
        elementGo = null;
        elementSelObj = null;
        currData = data;
        index = dataIndex;
        if (name != null) name.text = data.title;
        var type = manager?.currentLevelType ?? SelectionObjectNavigation_type.manual;
        bool manualRows = type is SelectionObjectNavigation_type.manual or SelectionObjectNavigation_type.combination;
        bool autoRows = type is SelectionObjectNavigation_type.auto or SelectionObjectNavigation_type.combination;
        if (manualRows && data.manualItemUsed != null && !data.manualItemUsed.endLevelSelect.isNullOrEmpty())
            elementGo = data.manualItemUsed.endLevelSelect.GetVisibleOrRandom();
        // In a combination level a listed object takes precedence over one found through the
        // entry.
        if (autoRows && Present(data.autoItemUsed)) elementGo = data.autoItemUsed;
        if (Present(elementGo)) elementSelObj = elementGo!.GetComponent<SelectionObject>();
        // Compared by row index, not by cell, so the mark returns when its row is scrolled back
        // into view on another cell.
        bool toggled = manager != null && index == manager.dataIndexToggled;
        if (Present(showOnToggled)) showOnToggled!.SetActive(toggled);
    }

    public void OnClick()
    {
        var owner = manager;
        var type = owner?.currentLevelType ?? SelectionObjectNavigation_type.manual;
        if (Debug.isDebugBuild) Debug.Log("clicked manual search item, which corressponding level type: " + type);
        if (owner != null)
        {
            owner.dataIndexToggled = index;
            // The old marker goes off before this cell's goes on below. When the same row is
            // tapped twice both are one object, and the reverse order would leave it hidden.
            if (Present(owner.currentToggleActive)) owner.currentToggleActive!.SetActive(false);
            owner.currentToggleActive = showOnToggled;
        }
        if (Present(showOnToggled)) showOnToggled!.SetActive(true);

        // A row with a part ends here; its entry's OnClick event is not raised.
        if (Present(elementSelObj))
        {
            Select(elementSelObj!);
            return;
        }
        bool manualRows = type is SelectionObjectNavigation_type.manual or SelectionObjectNavigation_type.combination;
        bool autoRows = type is SelectionObjectNavigation_type.auto or SelectionObjectNavigation_type.combination;
        var entry = currData?.manualItemUsed;
        if (manualRows && entry != null)
        {
            // Raised even when the entry has no next level, so an entry can consist of an action
            // alone.
            entry.OnClick.Invoke();
            if (Present(entry.NextLevelToUse) && owner != null) owner.DisplayManualLevelList(entry.NextLevelToUse!);
            return;
        }
        // Reached by listed objects without a SelectionObject, such as a plain group.
        if (autoRows && Present(currData?.autoItemUsed) && owner != null)
        {
            owner.DisplayAutoGoList(currData!.autoItemUsed!);
            return;
        }
        Debug.LogError("error displaying list, not a selection element and not another level to display... should not happen");
    }

    public void Select(SelectionObject selObj)
    {
        var selection = SelectionObject_Manager.Instance();
        if (autoLocateOnClick)
        {
            var flight = selObj.GetComponent<AutoLocate>();
            // With onlyAutolocateIfCanSelect off the flight always starts; with it on, only a
            // manager that disallows selections stops it.
            if (flight == null) Debug.LogWarning("could not autolocate search item, no autolocation script found on item!");
            else if (!onlyAutolocateIfCanSelect || selection == null || selection.selectionsAllowed) flight.autoLocate();
        }
        if (selectOnClick) selection?.select(selObj);
        // Raised at the end of each call, also when selectOnClick is off or no AutoLocate was
        // found.
        OnSucces.Invoke();
    }
}

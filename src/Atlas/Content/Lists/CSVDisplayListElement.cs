// One row of the CSV list: shows one value (translated when its column is). Tapping it drills one column
// deeper; on the last column it is the final pick: the plain value goes into the form field, and the part
// of the shown name can be selected and flown to.
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Model;

namespace Jingluo.Atlas.Content;

public class CSVDisplayListElement : RecyclingListCell
{
    public const string NotFoundMessage = "cannot find associated go could not select or autolocate";

    public Text? displayText;
    public Field? OnFinalItemClickSet;
    public bool selectItem;
    public bool autolocateItem;
    public EventList OnFinalItemClick = new();
    public bool thisIsLastColumnItem;
    public CSVDisplayList? displayListManagerUsed;
    public string currentItemRowName = "";
    public string itemText = "";

    /// <param name="selectionObjectColumn">kept for callers; it changes nothing</param>
    public void Setup(string text, bool translate, bool selectionObjectColumn, CSVDisplayList currentManager)
    {
        displayListManagerUsed = currentManager;
        currentItemRowName = text ?? "";
        thisIsLastColumnItem = currentManager.IsFinalItem();
        itemText = translate ? Localization.LocalizeKey(currentItemRowName) ?? currentItemRowName : currentItemRowName;
        if (displayText != null) displayText.text = itemText;
    }

    public void OnClick()
    {
        var manager = displayListManagerUsed;
        if (manager == null || manager.IsDestroyed) return;
        // A row of the level being replaced may still be on screen; it no longer stands for anything.
        if (manager.IsBuilding) return;
        if (!thisIsLastColumnItem)
        {
            manager.GetNextColumn(currentItemRowName.RemoveMarkupTags());
            return;
        }
        Debug.Log("last item now select!");
        OnFinalItemClickSet?.SetString(currentItemRowName.RemoveMarkupTags());
        if (selectItem || autolocateItem)
        {
            var part = GetAssociatedSelectionObject();
            if (part != null)
            {
                if (selectItem) SelectionObject_Manager.Instance()?.select(part);
                if (autolocateItem) part.GetComponent<AutoLocate>()?.autoLocate();
                manager.findSelObjMatchInGos.Clear();
            }
            else Debug.LogError(NotFoundMessage);
        }
        OnFinalItemClick.Invoke();
    }

    public SelectionObject? GetAssociatedSelectionObject()
    {
        var manager = displayListManagerUsed;
        if (manager == null) return null;
        if (manager.findSelObjMatchInGos.Count == 0) manager.findSelObjMatchInGos = manager.findSelObjMatchIn.GetChildren();
        return FindPart(manager.findSelObjMatchInGos, itemText.RemoveMarkupTags());
    }

    /// <summary>The part of that name among the objects, one shown in the scene first, else the first listed.</summary>
    public static SelectionObject? FindPart(IEnumerable<GameObject> gos, string name)
    {
        SelectionObject? first = null;
        foreach (var go in gos)
        {
            if (go == null || go.IsDestroyed || go.name != name) continue;
            var part = go.GetComponent<SelectionObject>();
            if (part == null) continue;
            if (go.activeInHierarchy) return part;
            first ??= part;
        }
        return first;
    }
}

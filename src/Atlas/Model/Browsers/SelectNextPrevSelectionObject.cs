// Steps the single selection to the next or previous part among its siblings and their descendants,
// optionally ordered and with namesakes removed, wrapping around at the ends. Hidden, x-rayed and
// inactive parts are never stepped to.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Model;

public class SelectNextPrevSelectionObject : Behaviour
{
    public bool SortAlphabetically;
    public bool SortByNumberIfPossible;
    public bool RemoveDoubles_FavorIfSameParentAsCurrSel;
    public bool RemoveDoubles_FavorIfActive;
    public bool autoLocate;
    public EventList OnSelected = new();
    [NonSerialized] public List<GameObject> childrenToUse = new();
    /// <summary>Set by code that builds the scene to narrow the candidates (e.g. points only); none = every object.</summary>
    [NonSerialized] public Predicate<GameObject>? candidateFilter;

    public void SelectNextChild() => SelectNext(false);
    public void SelectPrevChild() => SelectNext(true);

    public void SelectNext(bool reverse)
    {
        var manager = SelectionObject_Manager.Instance();
        var current = manager != null && manager.gotSingleSelection() ? manager.getSingleSelection() : null;
        if (current == null || current.IsDestroyed)
        {
            Debug.LogWarning("cannot select next, no selection found!");
            ModelHooks.Notify("error", "noCurrSelectionFound", true);
            return;
        }
        childrenToUse = Candidates(current);
        int index = Math.Max(0, childrenToUse.IndexOf(current.gameObject));
        var found = reverse ? GetPreviousselection(index, current) : GetNextselection(index, current);
        if (found == null)
        {
            Debug.Log("no next selection found");
            return;
        }
        manager!.select(found);
        // Selecting may be refused (switched off while a quiz asks about the selected point): then the view
        // stays on the selection instead of flying to a part that was not selected.
        if (!found.isSelected) return;
        if (autoLocate) found.GetComponent<AutoLocate>()?.autoLocate();
        OnSelected.Invoke();
    }

    List<GameObject> Candidates(SelectionObject current)
    {
        var parent = current.transform.parent?.gameObject ?? current.gameObject;
        IEnumerable<GameObject> list = parent.GetChildren(false);
        if (candidateFilter != null) list = list.Where(go => go == current.gameObject || candidateFilter(go));
        // OrderBy is stable, so the number sort keeps the alphabetical order among equal numbers.
        if (SortAlphabetically) list = list.OrderBy(go => go.name, StringComparer.Ordinal);
        if (SortByNumberIfPossible) list = list.OrderBy(go => go.name.TryGetNumberElseZero());
        var result = list.ToList();
        if (RemoveDoubles_FavorIfSameParentAsCurrSel) result = OnePerNameFavouringParent(result, current.transform.parent);
        if (RemoveDoubles_FavorIfActive) result = result.RemoveWithDoubleName(true);
        // When the de-duplication dropped the current part for a namesake (the other side's copy), the current
        // part stands in for it, so the step starts from where the user is instead of from the top of the list.
        // Without de-duplication every namesake stays a step of its own.
        if (!result.Contains(current.gameObject))
        {
            int same = result.FindIndex(go => go.name == current.gameObject.name);
            if (same >= 0) result[same] = current.gameObject;
        }
        return result;
    }

    static List<GameObject> OnePerNameFavouringParent(List<GameObject> list, Transform? parent)
    {
        var result = new List<GameObject>();
        var at = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var go in list)
        {
            if (!at.TryGetValue(go.name, out int i))
            {
                at[go.name] = result.Count;
                result.Add(go);
            }
            else if (result[i].transform.parent != parent && go.transform.parent == parent) result[i] = go;
        }
        return result;
    }

    bool CanStepTo(GameObject go, SelectionObject current)
    {
        if (go == null || go.IsDestroyed || !go.activeInHierarchy || go == current.gameObject) return false;
        var part = go.GetComponent<SelectionObject>();
        return part != null && part.hiddenType == HiddenType.none;
    }

    public SelectionObject? GetNextselection(int index, SelectionObject current)
    {
        for (int i = index + 1; i < childrenToUse.Count; i++)
            if (CanStepTo(childrenToUse[i], current)) return childrenToUse[i].GetComponent<SelectionObject>();
        for (int i = 0; i < childrenToUse.Count; i++)
            if (CanStepTo(childrenToUse[i], current)) return childrenToUse[i].GetComponent<SelectionObject>();
        return null;
    }

    public SelectionObject? GetPreviousselection(int index, SelectionObject current)
    {
        for (int i = Math.Min(index, childrenToUse.Count) - 1; i >= 0; i--)
            if (CanStepTo(childrenToUse[i], current)) return childrenToUse[i].GetComponent<SelectionObject>();
        for (int i = childrenToUse.Count - 1; i >= 0; i--)
            if (CanStepTo(childrenToUse[i], current)) return childrenToUse[i].GetComponent<SelectionObject>();
        return null;
    }
}

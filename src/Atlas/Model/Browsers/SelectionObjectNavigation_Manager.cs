// The level browser: a drill-down list of rows in a recycling list. Rows select parts, open further
// levels or list the children of their object; Back climbs the levels opened, or the object hierarchy
// on automatic levels. Rows are rebuilt whole, behind the busy indicator, each time a level is shown.
using Jingluo.Atlas.Foundation;
using System.Collections;
using Jingluo.Atlas.Interface;

namespace Jingluo.Atlas.Model;

/// <summary>
/// Two pieces of state steer the browsing: previousLevels is the path of opened levels, the shown
/// one last, and currentLevelParent is the object whose children are listed on an automatic level.
/// DisplayBaseList starts the path and makes this object the list's data source, so it has to run
/// first. DisplayManualLevelList extends the path, DisplayAutoGoList goes down the object hierarchy
/// without touching it, and DisplayPreviousLevelList climbs back. RunWhileLoading refills
/// searchData while the list is hidden, and the list then reads it through the three data source
/// methods at the end.
/// </summary>
public class SelectionObjectNavigation_Manager : Behaviour, IRecyclingListDataSource
{
    public SelectionObjectNavigation_Level? BaseLevel;
    public RecyclingList? scroller;
    public SelectionObjectNavigation_Element? elementPrefabToInstantiate;
    public GameObject? showWhileLoading;
    public List<GameObject> showIfCanLevelUpElseHide = new();
    public List<GameObject> showIfCannotLevelUpElseHide = new();

    public SelectionObjectNavigation_Level? currentLevel;
    public SelectionObjectNavigation_type currentLevelType;
    public int dataIndexToggled = -1;
    public GameObject? currentToggleActive;
    public List<SelectionObjectNavigation_Level> previousLevels = new();
    public GameObject? currentLevelParent;
    [NonSerialized] public List<SelectionObjectNavigation_Data> searchData = new();

    /// <summary>
    /// Tests for destroyed objects as well as null, since a field can go on referring to an object
    /// after its destruction. The compiler learns nothing about null from this helper, hence the
    /// "!" after it in the callers.
    /// </summary>
    static bool Present(Object? o) => o != null && !o.IsDestroyed;

    public void DisplayBaseList()
    {
        // Attached on every call, so a list swapped in by SelectionObjectNavigation_Settings is
        // served from the next base display on.
        if (Present(scroller)) scroller!.Delegate = this;
        dataIndexToggled = -1;
        previousLevels.Clear();
        currentLevelParent = null;
        if (Present(BaseLevel)) DisplayManualLevelList(BaseLevel!);
        else Debug.LogError("no base level set for the level browser");
    }

    public void DisplayManualLevelList(SelectionObjectNavigation_Level level)
    {
        // The push happens here and not in DisplayLevel, so DisplayPreviousLevel can redraw a
        // level without entering it in the path twice.
        previousLevels.Add(level);
        currentLevel = level;
        DisplayLevel(level);
    }

    public void DisplayLevel(SelectionObjectNavigation_Level level)
    {
        // Hidden at once, because the work below may run a frame later and the old rows would stay
        // tappable until then.
        ShowList(false);
        RunWhileLoading(() =>
        {
            if (Debug.isDebugBuild) Debug.Log("display munual level with level type: " + level.levelType);
            currentLevelType = level.levelType;
            ShowHideBasedOnLevels(ReferenceEquals(level, BaseLevel));
            searchData.Clear();
            if (level.levelType is SelectionObjectNavigation_type.manual or SelectionObjectNavigation_type.combination)
                foreach (var entry in level.manualLevel)
                    if (entry != null) searchData.Add(new SelectionObjectNavigation_Data(entry.name ?? "", this, entry));
            if (level.levelType is SelectionObjectNavigation_type.auto or SelectionObjectNavigation_type.combination)
                AddAutoRows(level.autoLevel.goList, level.autoLevel.replace);
            ShowList(true);
            if (Present(scroller))
            {
                scroller!.loop = level.loopScrolling;
                scroller.ReloadData(0);
                scroller.ScrollPosition = 1;
            }
        });
    }

    public void DisplayAutoGoList(GameObject parent)
    {
        ShowList(false);
        RunWhileLoading(() =>
        {
            ShowHideBasedOnLevels(false);
            searchData.Clear();
            // Set before the check for no rows, so Back on an automatic level can still climb from
            // an object that lists nothing.
            currentLevelParent = parent;
            var level = currentLevel;
            // A copy: the level's own query stays as authored.
            var query = level == null ? new GetChildrenOptions() : new GetChildrenOptions(level.autoLevel.goList);
            // A new list is assigned rather than the existing one changed, as the copy might share
            // that one with the level.
            query.parents = new List<GameObject> { parent };
            query.includeChildren = true;
            query.onlyDirectChildren = true;
            AddAutoRows(query, level?.autoLevel.replace);
            if (searchData.Count == 0)
            {
                // The list stays hidden here: ShowList(false) has already run and ShowList(true)
                // is skipped.
                Debug.LogError("searchdata is empty upon trying to reload, is this wanted?");
                return;
            }
            ShowList(true);
            if (Present(scroller)) scroller!.ReloadData(0);
        });
    }

    /// <summary>
    /// Appends without clearing, so callers empty searchData first. Renaming touches only the
    /// title; the row keeps the object itself.
    /// </summary>
    void AddAutoRows(GetChildrenOptions query, RegexReplaceOptions? replace)
    {
        foreach (var go in query.GetChildren().RemoveWithDoubleName(true))
            searchData.Add(new SelectionObjectNavigation_Data(go.name.Rename(replace) ?? "", this, go));
    }

    public void DisplayPreviousLevelList()
    {
        if (!Present(currentLevel)) return;
        switch (currentLevel!.levelType)
        {
            case SelectionObjectNavigation_type.manual:
                DisplayPreviousLevel();
                break;
            case SelectionObjectNavigation_type.auto when !Present(currentLevelParent):
                DisplayPreviousLevel();
                break;
            case SelectionObjectNavigation_type.auto:
                var shown = currentLevelParent!;
                var above = shown.transform.parent?.gameObject;
                var query = currentLevel.autoLevel.goList;
                var roots = query.parents ?? new List<GameObject>();
                // Decides whether climbing would leave the level's own roots. With
                // includeChildren, root R and the chain R > A > B: showing B, the parent A is no
                // root, so A's children are listed next; showing A, the parent R is a root, so the
                // level is left. Without includeChildren the shown object itself is looked up
                // among the roots.
                bool atLevelTop = query.includeChildren
                    ? above != null && roots.Contains(above)
                    : roots.Contains(shown);
                if (atLevelTop || above == null)
                {
                    // The object has no parent to climb to: leave the hierarchy instead of listing nothing.
                    DisplayPreviousLevel();
                    // Cleared so that the next Back does not climb from an object of the level
                    // just left.
                    currentLevelParent = null;
                }
                else DisplayAutoGoList(above);
                break;
            case SelectionObjectNavigation_type.combination:
                break;
        }
    }

    public void DisplayPreviousLevel()
    {
        if (previousLevels.Count == 0) return;
        // From [base, A] this leaves [base], which is redrawn without a push. From [base] it
        // leaves nothing, and DisplayBaseList puts the base level back, so Back at the base only
        // redraws it.
        previousLevels.RemoveAt(previousLevels.Count - 1);
        if (previousLevels.Count > 0)
        {
            currentLevel = previousLevels[^1];
            DisplayLevel(currentLevel);
        }
        else DisplayBaseList();
    }

    public void ShowHideBasedOnLevels(bool isAtBaseLEvel)
    {
        showIfCannotLevelUpElseHide.setActive(isAtBaseLEvel);
        showIfCanLevelUpElseHide.setActive(!isAtBaseLEvel);
    }

    void ShowList(bool show)
    {
        if (Present(scroller) && scroller!.gameObject.activeSelf != show) scroller.gameObject.SetActive(show);
    }

    /// <summary>The busy indicator shows for a frame before the work and a frame after it; without the loading
    /// service the same bracket runs here.</summary>
    void RunWhileLoading(Action work)
    {
        var loading = LoadingManager.script;
        // A coroutine cannot start on an inactive object, so the work runs immediately, without
        // the indicator, and an exception reaches the caller.
        if (!isActiveAndEnabled)
        {
            work();
            return;
        }
        StartCoroutine(loading != null && !loading.IsDestroyed ? loading.showWhileLoading(showWhileLoading, work) : Bracket(work));
    }

    IEnumerator Bracket(Action work)
    {
        if (Present(showWhileLoading)) showWhileLoading!.SetActive(true);
        yield return null;
        // Catching here lets the coroutine go on to hide the indicator when the work fails. The
        // yields stand outside because C# forbids them in a try block that has a catch.
        try { work(); }
        catch (Exception e) { Debug.LogException(e); }
        yield return null;
        if (Present(showWhileLoading)) showWhileLoading!.SetActive(false);
    }

    // ---- the recycling list's data source ------------------------------------------------------------

    public int GetNumberOfCells(RecyclingList list) => searchData.Count;

    /// <summary>
    /// Every row gets the template's height, whatever its index; 1 is the fallback when the
    /// template is missing or has no RectTransform.
    /// </summary>
    public float GetCellViewSize(RecyclingList list, int dataIndex) =>
        Present(elementPrefabToInstantiate) && elementPrefabToInstantiate!.transform is RectTransform rt ? rt.rect.height : 1;

    public RecyclingListCell GetCellView(RecyclingList list, int dataIndex, int cellIndex)
    {
        var cell = (SelectionObjectNavigation_Element)list.GetCellView(elementPrefabToInstantiate!);
        // There is no range check: the index must come from the count last given by
        // GetNumberOfCells, so any change to searchData needs a ReloadData.
        var data = searchData[dataIndex];
        cell.SetData(data, dataIndex);
        cell.gameObject.name = data.title + cellIndex;
        return cell;
    }
}

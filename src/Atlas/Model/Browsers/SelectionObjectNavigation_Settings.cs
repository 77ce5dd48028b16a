// Swaps a level browser's base level, list view, cell template or level-up objects before it starts
// browsing, so one browser can serve several scene setups.
namespace Jingluo.Atlas.Model;

/// <summary>
/// SetNewSettings copies only the groups whose flag is set and leaves the manager's other values
/// alone. It redraws nothing: a new base level or list takes effect when DisplayBaseList next runs
/// on the manager.
/// </summary>
public class SelectionObjectNavigation_Settings : Behaviour
{
    public SelectionObjectNavigation_Manager? managerToSet;
    public bool setBaseLevel;
    public SelectionObjectNavigation_Level? BaseLevel;
    public bool setScroller;
    public RecyclingList? scroller;
    public bool setElementToInstantiate;
    public SelectionObjectNavigation_Element? elementPrefabToInstantiate;
    public bool setUI;
    public GameObject? showWhileLoading;
    public List<GameObject> showIfCanLevelUpElseHide = new();
    public List<GameObject> showIfCannotLevelUpElseHide = new();

    public void SetNewSettings()
    {
        var manager = managerToSet;
        if (manager == null || manager.IsDestroyed) return;
        // The flag alone decides, so a set flag with an empty field overwrites the manager's value
        // with null; the same holds for the list and the template.
        if (setBaseLevel) manager.BaseLevel = BaseLevel;
        if (setScroller) manager.scroller = scroller;
        if (setElementToInstantiate) manager.elementPrefabToInstantiate = elementPrefabToInstantiate;
        if (setUI)
        {
            manager.showWhileLoading = showWhileLoading;
            // Copied so that later changes to either component's list do not reach the other.
            manager.showIfCanLevelUpElseHide = new List<GameObject>(showIfCanLevelUpElseHide);
            manager.showIfCannotLevelUpElseHide = new List<GameObject>(showIfCannotLevelUpElseHide);
        }
    }
}

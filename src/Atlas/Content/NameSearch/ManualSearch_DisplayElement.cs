// One row of the hierarchy browser: an object with children opens them; one without flies the camera to
// it and selects it (a hidden one through its shown namesake under the browser's base parents).
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Content;

public class ManualSearch_DisplayElement : Behaviour
{
    public GameObject? associatedGo;
    public Text? displayName;
    public bool autoLocateOnClick;
    public bool selectOnClick;
    public bool goHasToBeVisibleInScene = true;
    public EventList OnLastChildClick = new();

    public void setup(GameObject go)
    {
        associatedGo = go;
        if (displayName != null && go != null) displayName.text = go.name;
    }

    public void OnClick()
    {
        var go = associatedGo;
        if (go == null || go.IsDestroyed)
        {
            Debug.LogError("no associated go gotten to use, something went wrong!");
            SearchHitActions.ShowNotFound();
            return;
        }
        var browser = ManualSearchManager.instance;
        if (go.transform.childCount > 0)
        {
            browser?.GetListForParent(go);
            return;
        }
        if (goHasToBeVisibleInScene && !go.activeInHierarchy)
        {
            var namesake = browser == null ? null : NamesakeShown(browser, go.name);
            if (namesake == null)
            {
                SearchHitActions.ShowNotFound();
                return;
            }
            go = namesake;
        }
        SearchHitActions.FlyToAndSelect(go, autoLocateOnClick, selectOnClick);
        OnLastChildClick.Invoke();
    }

    /// <summary>The first shown object of that name under the base level's parents.</summary>
    static GameObject? NamesakeShown(ManualSearchManager browser, string name)
    {
        var parents = browser.baseLevelGos.parents;
        if (parents == null) return null;
        return parents.GetChildren(false).FirstOrDefault(g => g.name == name && g.activeInHierarchy);
    }
}

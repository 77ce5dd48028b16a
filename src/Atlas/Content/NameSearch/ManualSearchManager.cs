// The hierarchy browser: lists the objects of a base level as rows made from a template; a row whose object
// has children opens them, a row without children flies to and selects its object. The way back is read
// from the scene's hierarchy: the last opened object's parent (or the base level).
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;

namespace Jingluo.Atlas.Content;

public class ManualSearchManager : Behaviour
{
    public GetChildrenOptions baseLevelGos = new() { onlyDirectChildren = true };
    public Transform? parentTo;
    public ManualSearch_DisplayElement? displayElement;
    public Button? returnOneLevelUp;
    public GameObject? showDuringLoading;
    public GameObject? showOnBaseLevel;
    public static ManualSearchManager? instance;
    public int currentLevel;
    public List<GameObject> currentDisplayList = new();
    public GameObject? previousParent;

    protected override void Start()
    {
        returnOneLevelUp?.onClick.AddListener(ReturnOneLevelUp);
        instance = this;
    }

    public void GetListAtBaseLevel() => Build(() =>
    {
        DisplayList(baseLevelGos.GetChildren());
        SetShown(returnOneLevelUp?.gameObject, false);
        SetShown(showOnBaseLevel, true);
    });

    public void GetListForParent(GameObject? parent)
    {
        if (parent == null || parent.IsDestroyed) return;
        Build(() =>
        {
            DisplayList(parent.GetDirectChildren(true));
            previousParent = parent;
            SetShown(returnOneLevelUp?.gameObject, true);
            SetShown(showOnBaseLevel, false);
        });
    }

    public void ReturnOneLevelUp()
    {
        if (previousParent == null || previousParent.IsDestroyed) return;
        if (baseLevelGos.GetChildren().Contains(previousParent)) GetListAtBaseLevel();
        else GetListForParent(previousParent.transform.parent?.gameObject);
    }

    /// <summary>The rows go at once; the new ones come a frame later, while the loading look shows.</summary>
    void Build(Action step)
    {
        DeleteCurrentDisplayList();
        var loading = LoadingManager.script;
        if (loading != null && !loading.IsDestroyed && isActiveAndEnabled) StartCoroutine(loading.showWhileLoading(showDuringLoading, step));
        else step();
    }

    void DisplayList(List<GameObject> objects)
    {
        if (objects.Count == 0 || displayElement == null) return;
        foreach (var go in objects.RemoveWithDoubleName(favorVisibleGo: true))
        {
            var row = Instantiate(displayElement.gameObject, parentTo, false);
            row.transform.localScale = Vector3.one;
            row.SetActive(true);
            row.GetComponent<ManualSearch_DisplayElement>()?.setup(go);
            currentDisplayList.Add(row);
        }
    }

    void DeleteCurrentDisplayList()
    {
        foreach (var row in currentDisplayList) if (row != null && !row.IsDestroyed) Destroy(row);
        currentDisplayList.Clear();
    }

    static void SetShown(GameObject? go, bool shown)
    {
        if (go != null && !go.IsDestroyed) go.SetActive(shown);
    }
}

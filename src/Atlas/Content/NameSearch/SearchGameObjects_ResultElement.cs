// One row of the name search: the name with the hit in bold. Tapping it flies the camera to the object
// and selects it, or says the object is not there.
namespace Jingluo.Atlas.Content;

public class SearchGameObjects_ResultElement : RecyclingListCell
{
    public Text? searchItemName;
    public GameObject? associatedGo;
    public bool autoLocateOnClick;
    public bool selectOnClick;
    public bool goHasToBeVisibleInScene;
    public EventList OnSucces = new();

    public void SetData(GoSearchData? data)
    {
        if (data == null) return;
        if (searchItemName != null) searchItemName.text = data.title;
        associatedGo = data.associatedGo;
    }

    public void OnClick()
    {
        if (associatedGo == null || associatedGo.IsDestroyed || (goHasToBeVisibleInScene && !associatedGo.activeInHierarchy))
        {
            Debug.LogWarning("no go name gotten to use (non gotten or not active while it is required)");
            SearchHitActions.ShowNotFound();
            return;
        }
        SearchHitActions.FlyToAndSelect(associatedGo, autoLocateOnClick, selectOnClick);
        OnSucces.Invoke();
    }
}

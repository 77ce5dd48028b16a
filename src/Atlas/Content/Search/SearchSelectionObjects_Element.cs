// One row of the search results: the part's name and the found text. Tapping it flies the camera to the
// part on all three channels and selects it, or says the part is not there.
using Jingluo.Atlas.Model;

namespace Jingluo.Atlas.Content;

public class SearchSelectionObjects_Element : RecyclingListCell
{
    public Text? searchItemName;
    public Text? searchFoundContent;
    public GameObject? associatedGo;
    public SelectionObject? associatedSelObj;
    public bool autoLocateOnClick;
    public bool selectOnClick;
    public bool goHasToBeVisibleInScene;
    public EventList OnSucces = new();

    public void SetData(SearchText_Data? data)
    {
        if (data == null) return;
        associatedGo = data.associatedGo;
        associatedSelObj = associatedGo == null || associatedGo.IsDestroyed ? null : associatedGo.GetComponent<SelectionObject>();
        if (searchItemName != null) searchItemName.text = associatedGo == null || associatedGo.IsDestroyed ? "" : associatedGo.name;
        if (searchFoundContent != null) searchFoundContent.text = data.textContentString;
    }

    public void OnClick()
    {
        bool present = associatedGo != null && !associatedGo.IsDestroyed;
        if (Application.isDebugBuild) Debug.Log("associatedgo: " + (present ? associatedGo!.name : "none"));
        if (!present || (goHasToBeVisibleInScene && !associatedGo!.activeInHierarchy))
        {
            Debug.LogWarning("no go name gotten to use (non gotten or not active while it is required)");
            SearchHitActions.ShowNotFound();
            return;
        }
        SearchHitActions.FlyToAndSelect(associatedGo!, autoLocateOnClick, selectOnClick);
        OnSucces.Invoke();
    }
}

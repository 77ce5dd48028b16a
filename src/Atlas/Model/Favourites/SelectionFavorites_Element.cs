// One row of the favourites list: the part's name; tapping it flies the camera to the part and selects it.
namespace Jingluo.Atlas.Model;

public class SelectionFavorites_Element : RecyclingListCell
{
    // The row title; it hides the component's object name, which the row reaches through its gameObject.
    public new Text? name;
    public SelectionObject? selObj;
    public bool selectOnClick;
    public bool autoLocateOnClick;
    public bool onlyAutolocateIfCanSelect = true;

    public void SetData(string title, SelectionObject? sel)
    {
        if (name != null && !name.IsDestroyed) name.text = title;
        selObj = sel;
    }

    public void SelectLocate()
    {
        bool present = selObj != null && !selObj.IsDestroyed;
        if (autoLocateOnClick)
        {
            var flight = present ? selObj!.GetComponent<AutoLocate>() : null;
            if (flight != null)
            {
                if (!onlyAutolocateIfCanSelect || SelectionObject_Manager.Instance()?.selectionsAllowed == true)
                    flight.autoLocate(AutolocateType.All);
            }
            else Debug.LogWarning("could not autolocate search item, no autolocation script found on item!");
        }
        if (selectOnClick)
        {
            if (present) SelectionObject_Manager.Instance()?.select(selObj);
            else Debug.LogWarning("could not select search item, no selectionObject script found on item!");
        }
    }
}

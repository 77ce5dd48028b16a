// One block row of the header-block search: the block's name and its found lines. Tapping it finds the
// part whose object carries that name (and an identity), flies the camera there and selects it.
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Model;

namespace Jingluo.Atlas.Content;

public class Search_TextResultElement : Behaviour
{
    public Text? headerName;
    public Text? foundLines;
    public bool translateHeader;
    /// <summary>Put before the header to make its localisation key ("section " + "NAMING").</summary>
    public string translateHeaderPrefix = "";
    public string GoID = "";
    public bool goHasToBeVisibleInScene;
    public bool autoLocateOnClick;
    public bool selectOnClick;
    public EventList OnSucces = new();

    public void setup(string header, List<string> lines, string? objectReferenceID)
    {
        if (headerName != null) headerName.text = translateHeader ? ContentNotices.Localize(translateHeaderPrefix + header) : header;
        foundLines.SetText(lines);
        GoID = (objectReferenceID ?? "").Trim();
    }

    public void OnClick()
    {
        if (GoID.Length == 0)
        {
            Debug.LogError("no go id gotten to use, something went wrong!");
            SearchHitActions.ShowNotFound();
            return;
        }
        var manager = SearchManager.Instance();
        var go = manager?.findAssociatedGoIn.GetChildren().FirstOrDefault(g =>
            g.GetComponent<ObjectID>() != null && g.name.Trim() == GoID && (!goHasToBeVisibleInScene || g.activeInHierarchy));
        if (go == null)
        {
            SearchHitActions.ShowNotFound();
            return;
        }
        if ((autoLocateOnClick && go.GetComponent<AutoLocate>() == null) || (selectOnClick && go.GetComponent<SelectionObject>() == null))
        {
            Debug.LogError("could not autolocate and/or select search item, no autolocation and/or selectionObject script found on item!");
            ContentNotices.Error("generalUnknownError");
            return;
        }
        SearchHitActions.FlyToAndSelect(go, autoLocateOnClick, selectOnClick);
        OnSucces.Invoke();
    }
}

// What a tap on a search hit does with its part, shared by the result rows of every search: fly the camera
// there on all three channels and select it, each step skipped with a warning when the part lacks it.
using Jingluo.Atlas.Model;

namespace Jingluo.Atlas.Content;

internal static class SearchHitActions
{
    public const string NotFoundTitleKey = "notFoundTitle", NotFoundMessageKey = "associatedSearchNotFound";

    public static void FlyToAndSelect(GameObject go, bool autoLocate, bool select)
    {
        if (autoLocate)
        {
            var flight = go.GetComponent<AutoLocate>();
            if (flight != null) flight.autoLocate(AutolocateType.All);
            else Debug.LogWarning("could not autolocate search item, no autolocation script found on item!");
        }
        if (select)
        {
            var part = go.GetComponent<SelectionObject>();
            if (part != null) SelectionObject_Manager.Instance()?.select(part);
            else Debug.LogWarning("could not select search item, no selectionObject script found on item!");
        }
    }

    public static void ShowNotFound() => ContentNotices.Show(NotFoundTitleKey, NotFoundMessageKey);
}

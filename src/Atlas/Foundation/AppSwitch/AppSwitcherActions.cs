/*
 * AppSwitched compares IDs to decide whether the object is shown, hidden or destroyed; the list
 * GetAppList fills plays no part.
 */
namespace Jingluo.Atlas.Foundation;

/// <summary>Keeps its object only in the build variant it belongs to.</summary>
public class AppSwitcherActions : Behaviour
{
    public string appID = "";
    public int appIdToUse;
    public List<AppSwitchData> appsList = new();
    public string[] appIDs = Array.Empty<string>();

    public void GetAppList()
    {
        appsList = AppSwitcher.getApps();
        // Rebuilt with appsList, so equal indexes mean the same app.
        appIDs = appsList.Select(a => a.appID).ToArray();
    }

    public void AppSwitched(AppSwitchData appSwitchData, bool forFinalBuild)
    {
        // Null data counts as no match, so with forFinalBuild it destroys the object.
        if (appSwitchData != null && appSwitchData.appID == appID) gameObject.SetActive(true);
        else if (forFinalBuild) Object.DestroyImmediate(gameObject);
        else gameObject.SetActive(false);
    }
}

// The build-variant switch of the authoring setup. The running app never switches variants, so every
// object keeps its authored state; the records are kept so scenes can carry their variant data.
namespace Jingluo.Atlas.Foundation;

[Serializable]
public class AppSwitchData
{
    public string category;
    public string appID;
    public string appIcon;
    public string bundleIdentifier;
    public string appName;
    public string appSKU;
    public string appVersion_build;
    public string iconPath;
    public string buildLevels;
    public string landscape;
    public string portrait;
}

public static class AppSwitcher
{
    public static List<AppSwitchData> appsData = new();

    public static List<AppSwitchData> getApps()
    {
        appsData = new List<AppSwitchData>();
        return appsData;
    }
}

// Adds the app-wide services of the foundation to the working scene: the per-version open counter, the
// screen event hub, localisation and the interface scale. The app's scene code calls it first, so that
// these services wake before the components that ask them.
namespace Jingluo.Atlas.Foundation;

/// <summary>What the scene sets on the foundation's services.</summary>
public sealed class FoundationSettings
{
    public const string GeneralTable = "localisation/general";
    public const string AppTable = "localisation/app";

    /// <summary>The interface language; chosen by the app, never taken from the device.</summary>
    public Languages language = Languages.english;
    public string generalTable = GeneralTable;
    public string appTable = AppTable;
    public bool translateSceneObjectsAtStart = true;
    public string versionFile = "settings/versiondata.xml";
}

public static class FoundationSceneBuilder
{
    /// <summary>Adds the services to <paramref name="services"/> (best a fresh object: it is switched off and on). The interface scale goes beside the canvas scaler
    /// of <paramref name="canvas"/> when one is given, else onto the services object (where it scales nothing).</summary>
    public static void AddFoundationServices(GameObject services, GameObject? canvas = null, FoundationSettings? settings = null)
    {
        settings ??= new FoundationSettings();
        // Outside a scene build a component wakes as soon as it is added; keep the object inactive until the
        // services carry their settings, so that each wakes with them.
        bool wasActive = services.activeSelf;
        services.SetActive(false);

        var version = services.AddComponent<AppVersionDataManager>();
        version.xmlSaveLocation = settings.versionFile;

        services.AddComponent<ApplicationEvents>();

        var localization = services.AddComponent<Localization>();
        localization.useLanguage = settings.language;
        localization.defaultCsv = Resources.Load<TextAsset>(settings.generalTable);
        localization.AppSpecificCsv = Resources.Load<TextAsset>(settings.appTable);
        localization.translateSceneObjectsAtStart = settings.translateSceneObjectsAtStart;

        (canvas ?? services).AddComponent<DynamicGUIScale>();
        services.SetActive(wasActive);
    }
}

// Keeps the user's quality, camera-mode, tap-flight and interface-size choices in one record, applies each
// to the engine or to the component that owns it, and stores the record in the persistent folder. At start
// it applies the desktop or handheld defaults on the app's first opening, else the stored file when there
// is one; it waits one frame first, so the interface scaler and the camera controller have started.
using System.Collections;
using System.IO;
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;

namespace Jingluo.Atlas.Model;

public class AppSettingsManager : Behaviour
{
    public const string DefaultFile = "settings/appSettingsv2.xml";
    /// <summary>The message when the settings cannot be written (also for the visibility choices).</summary>
    public const string SaveFailedKey = "settingsSaveError";

    public AppSettings defaultAppSettings_handheld = new();
    public AppSettings defaultAppSettings_desktop = new();
    public AppSettings currentAppSettings = new();
    public string xmlPathRelative = DefaultFile;
    public bool SaveSettings;

    /// <summary>Shadow distances of the two shadow levels, in world units.</summary>
    public float shadowDistance_low = 200f;
    public float shadowDistance_high = 300f;

    public static event Action? OnAppSettingsChanged;

    /// <summary>The record as this copy last had it in force and written (or read at its start): a save writes
    /// only the fields changed since, over what the file holds then, so another copy of the app on the same
    /// data folder keeps the settings it changed meanwhile. Null until then: a save writes the whole record.</summary>
    AppSettings? unchanged;

    static AppSettingsManager? cached;

    public static AppSettingsManager? Instance() => SceneSingleton.Instance(ref cached, "appsettingsmanager");

    protected override void Start() => StartCoroutine(ApplyAtStart());

    IEnumerator ApplyAtStart()
    {
        yield return null;
        ApplyStartSettings();
    }

    /// <summary>The start step: the stored file when it reads, else the device's defaults (saved on the very first
    /// opening). A readable file always wins, even when the version record calls this the first opening: that
    /// record may be missing or damaged, and its word must never write defaults over the user's settings. A
    /// later opening that finds no readable file (never saved, or damaged) also gets the defaults: applying
    /// nothing would leave the settings page showing an empty record that is not in force (no flights,
    /// quarter-size textures). A damaged file is left as it is until the user changes a setting.</summary>
    public void ApplyStartSettings()
    {
        var versions = AppVersionDataManager.Instance();
        bool first = versions != null && versions.IsFirstTimeOpenedThisApp();
        AppSettings? stored = ReadStored();
        if (stored != null)
        {
            if (Application.isDebugBuild) Debug.Log("load saved app settings and set");
            SetAppSettings(stored, false);
            unchanged = currentAppSettings.Clone();
            return;
        }
        bool desktop = SystemInfo.deviceType == DeviceType.Desktop;
        if (!first && GotSavedAppSettings()) Debug.LogWarning("the saved app settings could not be read; the defaults are used");
        if (Application.isDebugBuild)
            Debug.Log(desktop ? "set default desktop settings, first time opened this app" : "set default handheld settings, first time opened this app");
        SetAppSettings(desktop ? defaultAppSettings_desktop : defaultAppSettings_handheld, first);
    }

    AppSettings? ReadStored()
    {
        if (!GotSavedAppSettings()) return null;
        try { return xmlExtensions.DeserializeXmlFromPath<AppSettings>(xmlPathRelative); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException) { return null; }
    }

    public void SetAppSettings(AppSettings settings, bool saveAndNotify)
    {
        if (settings == null) return;
        if (Application.isDebugBuild) Debug.Log("set app settings");
        // Read from a copy: the record may be the current one, which the setters overwrite as they go.
        var s = settings.Clone();
        SetAntialiasing(s.antialiasingQuality, false);
        SetShadows(s.shadowQuality, false);
        SetTextureQuality(s.textureQuality, false);
        SetCamMode(s.camMode, false);
        SetAutolocateOnClickType(s.autoLocateOnClickType, false);
        SetUIMultiplier(s.UIMultiplier, false);
        if (saveAndNotify) SaveAndNotify();
    }

    public void SetAntialiasing(AntialiasingQuality value, bool saveAndNotify)
    {
        if (Application.isDebugBuild) Debug.Log("set antialiasingQuality: " + value);
        if (Enum.IsDefined(value))
        {
            // Multisampling is offered on desktops only; everywhere else it stays off.
            bool offered = PlatformTools.IsWindows() || PlatformTools.IsOsx() || PlatformTools.IsLinux();
            QualitySettings.antiAliasing = !offered ? 0 : value switch
            {
                AntialiasingQuality.two => 2,
                AntialiasingQuality.four => 4,
                _ => 0,
            };
        }
        currentAppSettings.antialiasingQuality = value;
        if (saveAndNotify) SaveAndNotify();
    }

    public void SetShadows(ShadowQuality value, bool saveAndNotify)
    {
        if (Application.isDebugBuild) Debug.Log("set shadow quality: " + value);
        switch (value)
        {
            case ShadowQuality.off:
                // Resolution and distance stay, so switching back on looks as it did.
                QualitySettings.shadows = Jingluo.Engine.ShadowQuality.Disable;
                break;
            case ShadowQuality.low:
                QualitySettings.shadows = Jingluo.Engine.ShadowQuality.HardOnly;
                QualitySettings.shadowResolution = ShadowResolution.Medium;
                QualitySettings.shadowDistance = shadowDistance_low;
                break;
            case ShadowQuality.high:
                QualitySettings.shadows = Jingluo.Engine.ShadowQuality.All;
                QualitySettings.shadowResolution = ShadowResolution.VeryHigh;
                QualitySettings.shadowDistance = shadowDistance_high;
                break;
        }
        currentAppSettings.shadowQuality = value;
        if (saveAndNotify) SaveAndNotify();
    }

    public void SetTextureQuality(TextureQuality value, bool saveAndNotify)
    {
        if (Application.isDebugBuild) Debug.Log("set texture quality: " + value);
        if (Enum.IsDefined(value)) QualitySettings.globalTextureMipmapLimit = 2 - (int)value;
        currentAppSettings.textureQuality = value;
        if (saveAndNotify) SaveAndNotify();
    }

    public void SetCamMode(CamMode value, bool saveAndNotify)
    {
        if (Enum.IsDefined(value)) CamNavigation.Instance()?.SwitchCamMode(value);
        currentAppSettings.camMode = value;
        if (saveAndNotify) SaveAndNotify();
    }

    public void SetAutolocateOnClickType(AutolocateType value, bool saveAndNotify)
    {
        AutoLocate_Manager.Instance()?.SetAutolocateOnClick(value);
        currentAppSettings.autoLocateOnClickType = value;
        if (saveAndNotify) SaveAndNotify();
    }

    /// <summary>The interface size factors a record may hold: the settings page offers 1/1.4 to 1/0.8, and a
    /// factor far outside (from a damaged or hand-edited file) scales the bars off the window or to a few pixels.</summary>
    public const float MinUIMultiplier = 0.5f, MaxUIMultiplier = 2f;

    /// <summary>A factor that is not a number between MinUIMultiplier and MaxUIMultiplier (from a damaged file)
    /// would scale the interface to nothing or past the window: it is refused with a warning, and the factor in
    /// force (the default 1 on a start) stays both on screen and in the record, so the next save writes a usable
    /// file and the settings page marks what is shown.</summary>
    public void SetUIMultiplier(float value, bool saveAndNotify)
    {
        if (!(value >= MinUIMultiplier && value <= MaxUIMultiplier))
        {
            Debug.LogWarning($"interface size factor {value.ToString(System.Globalization.CultureInfo.InvariantCulture)} is outside "
                + $"{MinUIMultiplier.ToString(System.Globalization.CultureInfo.InvariantCulture)} to {MaxUIMultiplier.ToString(System.Globalization.CultureInfo.InvariantCulture)}; "
                + $"{currentAppSettings.UIMultiplier.ToString(System.Globalization.CultureInfo.InvariantCulture)} stays in force");
            value = currentAppSettings.UIMultiplier;
        }
        var scaler = DynamicGUIScale.Instance();
        if (scaler != null)
        {
            scaler.multiplier = value;
            scaler.UpdateUIScale();
        }
        currentAppSettings.UIMultiplier = value;
        if (saveAndNotify) SaveAndNotify();
    }

    public void SaveAndNotify()
    {
        OnAppSettingsChanged?.Invoke();
        if (SaveSettings) SaveCurrentAppSettings();
    }

    /// <summary>Writes the current record, replacing the file; a failure is logged and told, and the record in
    /// memory stays (in force until the app closes).</summary>
    public void SaveCurrentAppSettings()
    {
        try
        {
            if (!GotSavedAppSettings()) LocalDataTools.CreateFileAndFolders_PersistantDataPath(xmlPathRelative);
            if (Application.isDebugBuild) Debug.Log("save AppSettings to: " + xmlPathRelative);
            xmlExtensions.SerializeAndSaveXml(WithOthersChanges(), xmlPathRelative, true);
            unchanged = currentAppSettings.Clone();
            ModelHooks.SaveWorked(SaveFailedKey);
        }
        catch (Exception e)
        {
            Debug.LogError("could not save AppSettings to " + xmlPathRelative + ": " + e.Message);
            ModelHooks.SaveFailed(SaveFailedKey);
        }
    }

    /// <summary>What the file holds now with the fields this copy changed since its last save (or its start) set
    /// to this copy's values; the current record when nothing is known to compare with or the file does not read.</summary>
    AppSettings WithOthersChanges()
    {
        var onFile = unchanged == null ? null : ReadStored();
        if (onFile == null) return currentAppSettings;
        foreach (var field in typeof(AppSettings).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
        {
            object? mine = field.GetValue(currentAppSettings);
            if (!Equals(mine, field.GetValue(unchanged))) field.SetValue(onFile, mine);
        }
        return onFile;
    }

    /// <summary>The stored record; the current one when the file is missing, unreadable or does not parse.</summary>
    public AppSettings LoadAppSettings()
    {
        if (!GotSavedAppSettings()) return currentAppSettings;
        if (Application.isDebugBuild) Debug.Log("load AppSettings from: " + xmlPathRelative);
        try
        {
            return xmlExtensions.DeserializeXmlFromPath<AppSettings>(xmlPathRelative) ?? currentAppSettings;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return currentAppSettings;
        }
    }

    public bool GotSavedAppSettings() => LocalDataTools.FileExists_PersistantDataPath(xmlPathRelative);

    public void DeleteSavedSettings()
    {
        try
        {
            if (GotSavedAppSettings()) PersistentFolder.DeleteFile(xmlPathRelative);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("could not delete AppSettings at " + xmlPathRelative + ": " + e.Message);
        }
    }

    public void SaveCurrentAppSettingsWithLoadingScreen() => Covered(SaveCurrentAppSettings);

    public void LoadAndSetAppSettingsWithLoadingScreen() => Covered(() => SetAppSettings(LoadAppSettings(), false));

    void Covered(Action work)
    {
        var overlay = LoadingManager.script;
        if (overlay != null && !overlay.IsDestroyed && isActiveAndEnabled) StartCoroutine(overlay.showHideLoadingScreen(work));
        else work();
    }
}

// The visibility menu's service: named groups of the model switched off, on with their own materials, or on
// and coloured from a palette. The current list is what the controls address by index; it is a copy of the
// authored defaults, so a state change never alters them. States are kept in a settings file by item name.
using System.Collections;
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;

namespace Jingluo.Atlas.Model;

public class DisplaySettingsManager : Behaviour, IVisibilityMenu, IDisplaySettingsLock
{
    public const string DefaultSavePath = "settings/displaySettings.xml";
    public const string IsolationQuestion =
        "Cannot change display settings while in 'isolation mode', would you to exit 'isolation mode' and apply changes?";

    public List<DisplaySettingsItem> defaultDisplaySettings = new();
    public List<DisplaySettingsItem> currentDisplaySettings = new();
    /// <summary>Each item's state as this copy last read or wrote it: a save writes only the items changed since
    /// over what the file holds then, so another copy of the app on the same data folder keeps its choices.
    /// Null until then: a save writes every item.</summary>
    Dictionary<string, SystemSettingType>? unchanged;
    public List<Material> colorizedMaterials = new();
    public string savePathCurrentSettings = DefaultSavePath;
    public bool saveSettingsEachChange;
    public bool loadSettingsOnStart;
    public bool allowChangingSettings = true;
    public string popupMessageIfDisabledDisplaySettings = "Not allowed to change settings at this moment. ";
    public List<GameObject> children = new();

    public static event Action? OnSystemSettingsChanged;
    public EventList OnChange = new();

    static DisplaySettingsManager? systemSettingsManager;

    public static DisplaySettingsManager? Instance() =>
        SceneSingleton.Instance(ref systemSettingsManager, nameof(DisplaySettingsManager));

    protected override void Start()
    {
        CopyDefaultListToCurrentList();
        if (loadSettingsOnStart) LoadAndSetSavedSettings();
    }

    static void DevLog(string message)
    {
        if (Application.isDebugBuild) Debug.Log(message);
    }

    // ---- applying states -----------------------------------------------------------------------

    public void setItem(SystemSettingType systemSettingTypeToSet, DisplaySettingsItem itemToSet, bool save)
    {
        if (itemToSet == null) return;
        DevLog(string.Format("set item {0} to {1} , save: {2}", itemToSet.settingName, systemSettingTypeToSet, save));
        if (AskToLeaveIsolation(() => setItem(systemSettingTypeToSet, itemToSet, save))) return;

        switch (systemSettingTypeToSet)
        {
            case SystemSettingType.colorized:
                itemToSet.showHide.GetChildren().setActive(true);
                Colorize(itemToSet);
                break;
            case SystemSettingType.activated:
                itemToSet.showHide.GetChildren().setActive(true);
                SetOriginalMaterials(itemToSet);
                break;
            default:
                itemToSet.showHide.GetChildren().setActive(false);
                break;
        }

        var current = currentDisplaySettings.FirstOrDefault(i => i != null && i.settingName == itemToSet.settingName);
        if (current != null) current.CurrentSettingType = systemSettingTypeToSet;

        OnSystemSettingsChanged?.Invoke();
        OnChange.Invoke();
        if (save) SaveCurrentSettings();
    }

    public void SetAllItems(List<DisplaySettingsItem>? itemsToSet, bool save)
    {
        if (itemsToSet == null) return;
        // setItem may change the current list's records; the items to set are walked from a snapshot.
        foreach (var item in itemsToSet.ToList())
            if (item != null) setItem(item.CurrentSettingType, item, false);
        if (save) SaveCurrentSettings();
    }

    /// <summary>During an isolation that locks the menu, asks whether to leave it (yes runs the change);
    /// true when the change has to wait for that answer.</summary>
    internal static bool AskToLeaveIsolation(Action retry)
    {
        var isolation = Object.FindObjectOfType<SelectionObjectExtended_Manager>();
        if (isolation == null || !isolation.isolationActive || !isolation.disableChangingDisplaySettingsOnIsolation) return false;
        isolation.IsolationActiveRemoveNowPopup(IsolationQuestion, retry);
        return true;
    }

    /// <summary>Runs the work behind the loading overlay as a routine of the owner, or at once when there is
    /// no overlay or the owner cannot run routines.</summary>
    internal static void RunBehindOverlay(Behaviour owner, string subText, Action work)
    {
        var loading = LoadingManager.script;
        if (loading != null && !loading.IsDestroyed && owner.isActiveAndEnabled)
            owner.StartCoroutine(loading.showHideLoadingScreen(subText, work));
        else work();
    }

    void SetOriginalMaterials(DisplaySettingsItem item)
    {
        if (item.originalMaterial.isNullOrEmpty()) return;
        children = new List<GameObject>();
        foreach (var entry in item.originalMaterial!)
        {
            var visited = entry.gameObject.GetChildren(true);
            children.AddRange(visited);
            foreach (var go in visited) GiveMaterial(go, entry.material);
        }
    }

    void Colorize(DisplaySettingsItem item)
    {
        if (item.originalMaterial.isNullOrEmpty()) return;
        children = item.originalMaterial!.Select(e => e.gameObject).Where(go => go != null && !go.IsDestroyed).ToList();
        if (item.colourOf != null)
        {
            foreach (var go in children)
                GiveMaterial(go, item.colourOf(go) ?? RandomPaletteMaterial());
            return;
        }
        if (colorizedMaterials.isNullOrEmpty())
        {
            Debug.LogWarning("no colorized materials set, cannot colorize " + item.settingName);
            return;
        }
        foreach (var go in children)
            GiveMaterial(go, RandomPaletteMaterial());
    }

    Material? RandomPaletteMaterial() =>
        colorizedMaterials.isNullOrEmpty() ? null : colorizedMaterials[Random.Range(0, colorizedMaterials.Count)];

    // A highlighted or x-rayed part keeps its look; the material waits until its deselection or undo.
    static void GiveMaterial(GameObject go, Material? material)
    {
        var part = go.GetComponent<SelectionObject>();
        if (part != null && (part.isSelected || part.hiddenType == HiddenType.xray))
        {
            if (material != null && !material.IsDestroyed) part.originalMaterial = material;
        }
        else go.setMaterial(material);
    }

    // ---- the settings file ---------------------------------------------------------------------

    public void SaveCurrentSettings()
    {
        try
        {
            if (!LocalDataTools.FileExists_PersistantDataPath(savePathCurrentSettings))
                LocalDataTools.CreateFileAndFolders_PersistantDataPath(savePathCurrentSettings);
            DevLog("try save display settings to: " + savePathCurrentSettings);
            xmlExtensions.SerializeAndSaveXml(WithOthersChanges(), savePathCurrentSettings, true);
            unchanged = States();
            ModelHooks.SaveWorked(AppSettingsManager.SaveFailedKey);
        }
        catch (Exception e)
        {
            Debug.LogError("could not save display settings to " + savePathCurrentSettings + ": " + e.Message);
            ModelHooks.SaveFailed(AppSettingsManager.SaveFailedKey);
        }
    }

    public void SaveCurrentSettingsWithLoadingScreen() =>
        RunBehindOverlay(this, LoadingManager.DefaultSubText, SaveCurrentSettings);

    public void LoadAndSetSavedSettings()
    {
        if (!SavedFileExists()) return;
        DevLog("Load and set display settings from xml");
        currentDisplaySettings = GetSettingsFromXml();
        SetAllItems(currentDisplaySettings, false);
        unchanged = States();
    }

    Dictionary<string, SystemSettingType> States()
    {
        var states = new Dictionary<string, SystemSettingType>(StringComparer.Ordinal);
        foreach (var item in currentDisplaySettings) if (item != null) states.TryAdd(item.settingName, item.CurrentSettingType);
        return states;
    }

    /// <summary>The items with the file's states, except those this copy changed since it last read or wrote it.</summary>
    List<DisplaySettingsItem> WithOthersChanges()
    {
        if (unchanged == null) return currentDisplaySettings;
        var items = GetSettingsFromXml();
        for (int i = 0; i < items.Count && i < currentDisplaySettings.Count; i++)
        {
            var mine = currentDisplaySettings[i];
            if (mine == null || items[i] == null) continue;
            if (!unchanged.TryGetValue(mine.settingName, out var before) || before != mine.CurrentSettingType)
                items[i].CurrentSettingType = mine.CurrentSettingType;
        }
        return items;
    }

    /// <summary>The current items, each with the state saved under its name. The list keeps its own items and
    /// order, so the controls' indices stay valid whatever list the file was written from: names the scene
    /// does not know are ignored, and items the file does not name keep their state.</summary>
    public List<DisplaySettingsItem> GetSettingsFromXml()
    {
        if (!SavedFileExists()) return currentDisplaySettings;
        DevLog("try load display settings from: " + savePathCurrentSettings);
        try
        {
            var loaded = xmlExtensions.DeserializeXmlFromPath<List<DisplaySettingsItem>>(savePathCurrentSettings);
            if (loaded == null)
            {
                Debug.LogWarning("display settings file could not be read: " + savePathCurrentSettings);
                return currentDisplaySettings;
            }
            var merged = new List<DisplaySettingsItem>();
            foreach (var item in currentDisplaySettings)
            {
                var copy = item.Copy();
                var saved = loaded.FirstOrDefault(l => l != null && l.settingName == item.settingName);
                if (saved != null && Enum.IsDefined(saved.CurrentSettingType)) copy.CurrentSettingType = saved.CurrentSettingType;
                merged.Add(copy);
            }
            return merged;
        }
        catch (Exception e)
        {
            Debug.LogWarning("display settings file could not be read: " + e.Message);
            return currentDisplaySettings;
        }
    }

    bool SavedFileExists()
    {
        try { return LocalDataTools.FileExists_PersistantDataPath(savePathCurrentSettings); }
        catch (IOException) { return false; }
    }

    public void DeleteSavedDisplaySettingsXml()
    {
        try
        {
            if (SavedFileExists()) PersistentFolder.DeleteFile(savePathCurrentSettings);
        }
        catch (IOException e)
        {
            Debug.LogError("could not delete display settings: " + e.Message);
        }
    }

    // ---- lists ---------------------------------------------------------------------------------

    public void CopyDefaultListToCurrentList() =>
        currentDisplaySettings = defaultDisplaySettings.Where(i => i != null).Select(i => i.Copy()).ToList();

    public void ResetToDefaultSettings()
    {
        CopyDefaultListToCurrentList();
        SetAllItems(defaultDisplaySettings, false);
    }

    /// <summary>Authoring aid: the current states become the defaults.</summary>
    public void Temp() =>
        defaultDisplaySettings = currentDisplaySettings.Where(i => i != null).Select(i => i.Copy()).ToList();

    /// <summary>The names of the current items, in list order, for picking indices by name.</summary>
    public List<string> getSystemsToSet() => currentDisplaySettings.Select(i => i?.settingName ?? "").ToList();

    /// <summary>The current item at the index, or none when the index is outside the list.</summary>
    public DisplaySettingsItem? ItemAt(int index) =>
        index >= 0 && index < currentDisplaySettings.Count ? currentDisplaySettings[index] : null;

    // ---- locking and the selection's request ---------------------------------------------------

    public void DisableDisplaySetting(string popUpMessageIfTry)
    {
        popupMessageIfDisabledDisplaySettings = popUpMessageIfTry;
        allowChangingSettings = false;
        DevLog("disable display setting");
    }

    public void EnableDisplaySettings()
    {
        allowChangingSettings = true;
        DevLog("enable display setting");
    }

    public void SetDisplayItemActiveContainsChild(GameObject child)
    {
        if (child == null) return;
        RunBehindOverlay(this, LoadingManager.DefaultSubText, () => SwitchOnItemContaining(child));
    }

    // Groups nest (a meridian's points are also among all points), so the first item holding the part may be
    // on while another one keeps it hidden: items are visited until the part shows.
    void SwitchOnItemContaining(GameObject child)
    {
        if (child.IsDestroyed) return;
        if (AskToLeaveIsolation(() => SwitchOnItemContaining(child))) return;
        foreach (var item in currentDisplaySettings.ToList())
        {
            if (item == null || item.showHide.parents.isNullOrEmpty()) continue;
            if (!item.showHide.parents!.GetChildren(true).Contains(child)) continue;
            if (item.CurrentSettingType == SystemSettingType.deActivated)
                setItem(SystemSettingType.activated, item, saveSettingsEachChange);
            if (child.activeInHierarchy) return;
        }
    }
}

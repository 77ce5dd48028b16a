// Collects the current view of the model (active flags, materials and shadows, colliders, part states, the
// selection, the camera and the visibility-menu items) and writes it as one folder "states/<name>/". The
// folder is written whole in a staging folder first and only then moved under its name, so a failed or
// cut-off save leaves nothing behind and a name never shows half a view.
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;

namespace Jingluo.Atlas.Model;

public class state_save : Behaviour
{
    public const int IconSize = 256;
    public const string WriteFailedKey = "failedToSaveState_write";
    public const string IconFile = "icon.png", DescriptionFile = "description.txt";
    public const string GameObjectsFile = "gameobjectStates.xml", RenderersFile = "rendererStates.xml",
        SelectionObjectsFile = "selectionObjectStates.xml", CollidersFile = "colliderStates.xml",
        SelectionManagerFile = "selectionManagerState.xml", CamNavigationFile = "camNavigationState.xml",
        SystemSettingsFile = "systemSettingsManagerStates.xml";
    /// <summary>Shown when a name cannot be one folder name.</summary>
    public const string UnsafeNameKey = "saveState_invalidName";

    public List<GameObject> parentGos = new();
    public List<Material> mat_ref = new();
    public bool saveGameObjectState = true;
    public bool saveRendererCompState = true;
    public bool saveSelectionObjectCompState = true;
    public bool saveColliderCompState = true;
    public bool saveSelectionManagerState = true;
    public bool saveCamNavState = true;
    public bool saveSystemSetting = true;
    public List<GameObject> gameObjectList = new();

    [NonSerialized] public string[] stateDescription = Array.Empty<string>();
    [NonSerialized] public string baseFolderPath = "";
    [NonSerialized] public bool succesfullySaved;
    [NonSerialized] public List<XMLGameobjectState> GameobjectStates = new();
    [NonSerialized] public List<XMLRendererState> rendererStates = new();
    [NonSerialized] public List<XMLSelectionObjectState> selectionObjectStates = new();
    [NonSerialized] public List<XMLColliderState> colliderStates = new();
    [NonSerialized] public SelectionManagerState? selectionManagerState;
    [NonSerialized] public CamNavigationManagerState? camNavigationManagerState;
    [NonSerialized] public List<SystemSettingsManagerState> systemSettingsManagerStates = new();

    static state_save? cached;

    public static state_save? Instance() => SceneSingleton.Instance(ref cached, "state_save");

    public static string getBaseFolderPath(string StateName) => StateFolderTools.FolderOf(StateName) + "/";

    /// <summary>Checks the name and the number of views, then saves behind the loading overlay. The callback
    /// gets the outcome after the work, also when this component is switched off meanwhile; it is not called
    /// when the checks refuse the save.</summary>
    public void saveCurrentState(string? StateName, string[]? description, Action<bool>? callback)
    {
        if (string.IsNullOrEmpty(StateName)) { ShowError(Localization.LocalizeKey("saveState_EmptyTitle")); return; }
        if (!StateFolderTools.IsSafeName(StateName)) { ShowError(Localization.LocalizeKey(UnsafeNameKey)); return; }
        if (StateFolderTools.ListNames().Count >= StateFolderTools.MaxStates)
        {
            ShowError(Localization.LocalizeKey("failedToSaveState_maxSaves"));
            return;
        }
        string name = StateName;
        StateFolderTools.RunCovered(this, Localization.LocalizeKey("savingState"), () =>
        {
            bool ok = false;
            try { ok = SaveNow(name, description); }
            finally { callback?.Invoke(ok); }
        });
    }

    /// <summary>The work of a save, at once and without the checks' popups: collects and writes the view;
    /// true when it was written whole. A name that is not one safe folder name writes nothing.</summary>
    public bool SaveNow(string StateName, string[]? description)
    {
        if (!StateFolderTools.IsSafeName(StateName))
        {
            Debug.LogError("not a saved state name: " + StateName);
            return succesfullySaved = false;
        }
        stateDescription = description ?? Array.Empty<string>();
        baseFolderPath = getBaseFolderPath(StateName);
        succesfullySaved = true;
        try
        {
            Collect();
            Write(StateName);
        }
        catch (Exception e)
        {
            succesfullySaved = false;
            Debug.LogError("saving state " + StateName + " failed: " + e.Message);
        }
        return succesfullySaved;
    }

    // ---- collect -------------------------------------------------------------------------------

    /// <summary>Fills the record lists from the scene as it is now (the covered set is gathered once).</summary>
    public void Collect()
    {
        GameobjectStates = new();
        rendererStates = new();
        selectionObjectStates = new();
        colliderStates = new();
        systemSettingsManagerStates = new();
        selectionManagerState = null;
        camNavigationManagerState = null;
        if (gameObjectList.Count == 0) gameObjectList = parentGos.GetChildren(true);

        foreach (var go in gameObjectList)
        {
            if (go == null || go.IsDestroyed) continue;
            string? id = go.GetComponent<ObjectID>()?.id;
            if (string.IsNullOrEmpty(id))
            {
                Debug.LogError("all objects that should be save, should containt an object ID, the following object does not contain one: " + go.name);
                continue;
            }
            if (saveGameObjectState) GameobjectStates.Add(new XMLGameobjectState { gameObjectID = id, isActive = go.activeSelf });
            var renderer = go.GetComponent<Renderer>();
            var part = go.GetComponent<SelectionObject>();
            if (saveRendererCompState && renderer != null)
                rendererStates.Add(new XMLRendererState
                {
                    gameObjectID = id,
                    materialName = MaterialName(ShownMaterial(renderer, part)),
                    shadowEnabled = renderer.shadowCastingMode == ShadowCastingMode.On,
                });
            if (saveSelectionObjectCompState && part != null)
                selectionObjectStates.Add(new XMLSelectionObjectState
                {
                    gameObjectID = id,
                    originalMaterialName = MaterialName(part.originalMaterial),
                    hiddenType = part.hiddenType,
                    isSelected = part.isSelected,
                });
            var collider = go.GetComponent<Collider>();
            if (saveColliderCompState && collider != null) colliderStates.Add(new XMLColliderState { gameObjectID = id, enabled = collider.enabled });
        }

        var selection = saveSelectionManagerState ? Object.FindObjectOfType<SelectionObject_Manager>() : null;
        if (selection != null)
            selectionManagerState = new SelectionManagerState
            {
                currSelectionsGoIDs = Ids(selection.currSelections),
                prevSelectionsGoIDs = Ids(selection.prevSelections),
                selectionMode = selection.selectionMode,
                multiSelectionsAllowed = selection.multiSelectionsAllowed,
                selectionsAllowed = selection.selectionsAllowed,
            };
        var nav = saveCamNavState ? Object.FindObjectOfType<CamNavigation>() : null;
        if (nav != null)
            camNavigationManagerState = new CamNavigationManagerState
            {
                desiredDistance = nav.targetDistance,
                // What the picture shows now, also while the camera still glides toward its goal.
                targetRotation = nav.currentRotation,
                targetPosition = nav.targetPosition,
                savedCamMode = nav.currentCamMode,
            };
        var menu = saveSystemSetting ? Object.FindObjectOfType<DisplaySettingsManager>() : null;
        if (menu != null)
            foreach (var item in menu.currentDisplaySettings)
                if (item != null) systemSettingsManagerStates.Add(new SystemSettingsManagerState { settingName = item.settingName, type = item.CurrentSettingType });
    }

    /// <summary>A selected part shows a per-renderer copy of its highlight; the view keeps the highlight itself.</summary>
    static Material? ShownMaterial(Renderer renderer, SelectionObject? part)
    {
        var shown = renderer.sharedMaterial;
        if (part == null || shown == null || shown != part.highlightInstance) return shown;
        return part.overrideSelMaterial ?? Object.FindObjectOfType<SelectionObject_Manager>()?.selectionMaterial ?? shown;
    }

    string? MaterialName(Material? material)
    {
        if (material == null || material.IsDestroyed) return null;
        if (mat_ref.Contains(material)) return material.name;
        Debug.LogError("could not find mat to save(null input or not in ref mat list) for: " + material.name);
        return null;
    }

    static List<string> Ids(IEnumerable<SelectionObject> parts)
    {
        var ids = new List<string>();
        foreach (var part in parts)
        {
            if (part == null || part.IsDestroyed) continue;
            string? id = part.GetComponent<ObjectID>()?.id;
            if (!string.IsNullOrEmpty(id)) ids.Add(id);
        }
        return ids;
    }

    // ---- write ---------------------------------------------------------------------------------

    void Write(string name)
    {
        string target = StateFolderTools.FolderOf(name);
        string staging = StateFolderTools.StagingFolder + "/" + Guid.NewGuid().ToString("N");
        try
        {
            RemoveStaleStaging();
            PersistentFolder.CreateFolder(StateFolderTools.StatesFolder);
            if (PersistentFolder.FolderExists(target)) { Fail(Localization.LocalizeKey("failedToSaveState_folderExists")); return; }
            PersistentFolder.CreateFolder(staging);
            string at = staging + "/";

            var icon = GrabIcon();
            if (icon != null)
            {
                try { PersistentFolder.WriteBytes(at + IconFile, icon.EncodeToPNG()); }
                finally { Object.DestroyImmediate(icon); }
            }
            if (stateDescription.Length > 0) PersistentFolder.WriteLines(at + DescriptionFile, stateDescription);

            if (saveGameObjectState) Save(GameobjectStates, at + GameObjectsFile);
            if (saveRendererCompState) Save(rendererStates, at + RenderersFile);
            if (saveSelectionObjectCompState) Save(selectionObjectStates, at + SelectionObjectsFile);
            if (saveColliderCompState) Save(colliderStates, at + CollidersFile);
            if (selectionManagerState != null) Save(selectionManagerState, at + SelectionManagerFile);
            if (camNavigationManagerState != null) Save(camNavigationManagerState, at + CamNavigationFile);
            if (saveSystemSetting) Save(systemSettingsManagerStates, at + SystemSettingsFile);
            PersistentFolder.WriteLines(at + StateFolderTools.VersionFile, new[]
            {
                "version: " + Application.version,
                "platform: " + Application.platform,
            });

            try { PersistentFolder.MoveFolder(staging, target); }
            // Another view of that name appeared while this one was written: it stays as it is.
            catch (IOException) when (PersistentFolder.FolderExists(target)) { Fail(Localization.LocalizeKey("failedToSaveState_folderExists")); }
        }
        // A refused path, a full disk, a folder that cannot be written, or a record the XML writer cannot write
        // (a control character in an id): said in the user's language, the system's reason after it.
        catch (Exception e)
        {
            Fail(Localization.Localize(WriteFailedKey) + " (" + e.Message + ")");
        }
        finally
        {
            try { PersistentFolder.DeleteFolder(staging); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogError("could not remove " + staging + ": " + e.Message); }
        }
    }

    /// <summary>How long a staging folder may go unchanged before it counts as left by a crashed save; one
    /// changed more recently is another copy of the app saving on the same data folder now.</summary>
    public static readonly TimeSpan StaleStaging = TimeSpan.FromMinutes(2);

    static void RemoveStaleStaging()
    {
        foreach (var name in PersistentFolder.SubfolderNames(StateFolderTools.StagingFolder))
        {
            string folder = StateFolderTools.StagingFolder + "/" + name;
            if (DateTime.UtcNow - PersistentFolder.FolderWriteTimeUtc(folder) > StaleStaging) PersistentFolder.DeleteFolder(folder);
        }
    }

    static void Save<T>(T records, string path) where T : class => xmlExtensions.SerializeAndSaveXml(records, path, false);

    void Fail(string? message)
    {
        succesfullySaved = false;
        Debug.LogError("saving state failed: " + message);
        ShowError(message);
    }

    static void ShowError(string? message) => ModelHooks.Notify(Localization.LocalizeKey("defaultErrorTitle") ?? "", message ?? "", translate: false);

    /// <summary>The main camera's picture at the icon size, drawn over its whole view (side panels may
    /// narrow it on screen); none without a camera.</summary>
    static Texture2D? GrabIcon()
    {
        var cam = Camera.main ?? Object.FindObjectOfType<CamNavigation>()?.cam;
        if (cam == null || cam.IsDestroyed) return null;
        var rect = cam.rect;
        cam.rect = new Rect(0, 0, 1, 1);
        try { return cam.grabCamScreen(new Vector2Int(IconSize, IconSize)); }
        finally { cam.rect = rect; }
    }
}

// Reads a saved view's folder and applies it: active flags, materials and shadows, colliders, part states,
// the selection's lists and flags, the camera's goal and mode, and the visibility-menu items. Parts are
// found by identity in a map built once. A kind whose file is missing applies nothing and is no failure
// (a view saved without it has nothing of that kind); a file that cannot be read or parsed makes the
// load report failure while the other kinds are still applied. No selection events are raised: each
// renderer simply shows the material stored for it, and OnStateLoaded lets the buttons catch up.
using System.Xml.Serialization;
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Model;

public class state_load : Behaviour
{
    public const string FolderMissing = "could not load state, could not find base folder";

    public state_save? saveState;
    [NonSerialized, XmlIgnore] public Dictionary<string, GameObject> gameObjectsDict = new();
    [NonSerialized] public string BaseFolder = "";
    [NonSerialized, XmlIgnore] public Action<bool>? callbackAction;

    /// <summary>Raised after every load that reached its work, after the callback. The model's services
    /// listen through the model hooks' seam, which this event is.</summary>
    public static event Action? OnStateLoaded
    {
        add => ModelHooks.Current.stateLoaded += value;
        remove => ModelHooks.Current.stateLoaded -= value;
    }

    static state_load? cached;

    public static state_load? Instance() => SceneSingleton.Instance(ref cached, "state_load");

    /// <summary>Loads the view of that name behind the loading overlay. Only a name the folder listing of
    /// "states/" produces is accepted; any other shows the missing-folder popup, and then neither the
    /// callback nor the event follows.</summary>
    public void LoadState(string? stateToLoad, Action<bool>? callback)
    {
        if (Application.isDebugBuild) Debug.Log("try to load state: " + stateToLoad);
        saveState ??= state_save.Instance();
        BaseFolder = state_save.getBaseFolderPath(stateToLoad ?? "");
        if (!StateFolderTools.IsListed(stateToLoad))
        {
            ModelHooks.Notify(Localization.LocalizeKey("defaultErrorTitle") ?? "", FolderMissing, translate: false);
            return;
        }
        callbackAction = callback;
        string folder = BaseFolder;
        StateFolderTools.RunCovered(this, Localization.LocalizeKey("loadingState"), () =>
        {
            bool complete = false;
            try { complete = Apply(folder); }
            catch (Exception e) { Debug.LogError("loading state " + stateToLoad + " failed: " + e.Message); }
            finally
            {
                callback?.Invoke(complete);
                ModelHooks.Current.RaiseStateLoaded();
            }
        });
    }

    /// <summary>Applies every kind of the folder; true when each was read (or had no file).</summary>
    public bool Apply(string folder)
    {
        var save = saveState;
        if (save == null || save.IsDestroyed) return false;
        if (gameObjectsDict.Count == 0) BuildMap(save);
        var materials = save.mat_ref;
        bool complete = true;

        foreach (var r in Read<List<XMLGameobjectState>>(folder + state_save.GameObjectsFile, ref complete) ?? new())
            if (Find(r.gameObjectID) is { } go) go.SetActive(r.isActive);

        foreach (var r in Read<List<XMLRendererState>>(folder + state_save.RenderersFile, ref complete) ?? new())
        {
            if (Find(r.gameObjectID) is not { } go || go.GetComponent<Renderer>() is not { } renderer) continue;
            if (!string.IsNullOrEmpty(r.materialName))
            {
                var material = Named(materials, r.materialName);
                if (material != null)
                {
                    renderer.sharedMaterial = material;
                    ReleaseHighlightCopy(go.GetComponent<SelectionObject>(), renderer);
                }
                else Debug.LogError("missing material for reloading state! " + go.name);
            }
            renderer.shadowCastingMode = r.shadowEnabled ? ShadowCastingMode.On : ShadowCastingMode.Off;
        }

        foreach (var r in Read<List<XMLColliderState>>(folder + state_save.CollidersFile, ref complete) ?? new())
            if (Find(r.gameObjectID)?.GetComponent<Collider>() is { } collider) collider.enabled = r.enabled;

        foreach (var r in Read<List<XMLSelectionObjectState>>(folder + state_save.SelectionObjectsFile, ref complete) ?? new())
        {
            if (Find(r.gameObjectID) is not { } go || go.GetComponent<SelectionObject>() is not { } part) continue;
            part.hiddenType = r.hiddenType;
            part.isSelected = r.isSelected;
            if (string.IsNullOrEmpty(r.originalMaterialName)) continue;
            var material = Named(materials, r.originalMaterialName);
            if (material != null) part.originalMaterial = material;
            else Debug.LogError("missing material for reloading state! " + go.name + " materialID: " + r.originalMaterialName);
        }

        var selection = Read<SelectionManagerState>(folder + state_save.SelectionManagerFile, ref complete);
        var manager = selection != null ? SelectionObject_Manager.Instance() : null;
        if (selection != null && manager != null)
        {
            manager.currSelections = Parts(selection.currSelectionsGoIDs);
            manager.prevSelections = Parts(selection.prevSelectionsGoIDs);
            manager.selectionMode = selection.selectionMode;
            manager.selectionsAllowed = selection.selectionsAllowed;
            manager.multiSelectionsAllowed = selection.multiSelectionsAllowed;
        }

        var camera = Read<CamNavigationManagerState>(folder + state_save.CamNavigationFile, ref complete);
        if (camera != null && !Plausible(camera))
        {
            // A damaged or hand-edited file: NaN or a far-off goal leaves the model out of sight, and a NaN once in
            // the controller's smoothing stays there (Reset view cannot bring it back).
            Debug.LogError($"could not apply state file {folder + state_save.CamNavigationFile}: the camera's goal is not a number within ±{MaxCameraValue}");
            complete = false;
        }
        else if (camera != null) ApplyCamera(camera);

        var items = Read<List<SystemSettingsManagerState>>(folder + state_save.SystemSettingsFile, ref complete);
        var menu = items != null ? DisplaySettingsManager.Instance() : null;
        if (items != null && menu != null)
            foreach (var r in items)
                foreach (var item in menu.currentDisplaySettings)
                    if (item != null && item.settingName == r.settingName) item.CurrentSettingType = r.type;
        return complete;
    }

    /// <summary>The largest coordinate, angle or distance a stored camera may hold (the body is some 180 units tall).</summary>
    public const float MaxCameraValue = 10000f;

    static bool Plausible(CamNavigationManagerState c)
    {
        static bool Ok(float v) => v >= -MaxCameraValue && v <= MaxCameraValue;
        static bool OkV(Vector3 v) => Ok(v.x) && Ok(v.y) && Ok(v.z);
        return Ok(c.desiredDistance) && OkV(c.targetRotation) && OkV(c.targetPosition);
    }

    /// <summary>The camera's goal and mode as stored; the controller glides there by its own smoothing. A
    /// flight still running would write its own goal over the stored one, so it ends first.</summary>
    static void ApplyCamera(CamNavigationManagerState state)
    {
        Object.FindObjectOfType<AutoLocate_Manager>()?.StopFlights();
        var nav = CamNavigation.Instance();
        if (nav == null) return;
        nav.targetPosition = state.targetPosition;
        nav.targetRotation = state.targetRotation;
        nav.targetDistance = state.desiredDistance;
        nav.currentCamMode = state.savedCamMode;
        if (nav.cam != null)
        {
            nav.cam.ResetProjectionMatrix();
            nav.cam.orthographic = state.savedCamMode == CamMode.TwoDimension;
        }
    }

    void BuildMap(state_save save)
    {
        foreach (var go in save.parentGos.GetChildren(true))
        {
            string? id = go.GetComponent<ObjectID>()?.id;
            if (!string.IsNullOrEmpty(id)) gameObjectsDict.TryAdd(id, go);
        }
    }

    GameObject? Find(string? id) =>
        id != null && gameObjectsDict.TryGetValue(id, out var go) && !go.IsDestroyed ? go : null;

    List<SelectionObject> Parts(IEnumerable<string>? ids)
    {
        var parts = new List<SelectionObject>();
        foreach (var id in ids ?? Enumerable.Empty<string>())
            if (Find(id)?.GetComponent<SelectionObject>() is { } part) parts.Add(part);
        return parts;
    }

    static Material? Named(List<Material> materials, string name) =>
        materials.FirstOrDefault(m => m != null && !m.IsDestroyed && m.name == name);

    /// <summary>A part that showed its highlight copy before the load shows a stored material now; the copy goes.</summary>
    static void ReleaseHighlightCopy(SelectionObject? part, Renderer renderer)
    {
        if (part?.highlightInstance is not { } copy || renderer.sharedMaterial == copy) return;
        if (!copy.IsDestroyed) Object.Destroy(copy);
        part.highlightInstance = null;
    }

    /// <summary>The file's record; nothing (and no failure) when the file is missing; nothing and a failure
    /// when it cannot be read (with a popup) or does not parse (with an error line).</summary>
    static T? Read<T>(string path, ref bool complete) where T : class
    {
        if (!PersistentFolder.FileExists(path)) return null;
        try
        {
            var value = xmlExtensions.DeserializeXmlFromPath<T>(path);
            if (value == null)
            {
                Debug.LogError("could not read state file " + path + ": it is not a readable record");
                complete = false;
            }
            return value;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("could not read state file " + path + ": " + e.Message);
            ModelHooks.Notify(Localization.LocalizeKey("defaultErrorTitle") ?? "", e.Message, translate: false);
            complete = false;
            return null;
        }
    }
}

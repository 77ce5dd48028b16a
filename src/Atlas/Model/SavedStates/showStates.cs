// The saved-view list: one row per folder under "states/" (newest first), each with its thumbnail, name
// and description, or a line saying there are none. A folder that is not a complete view still gets a row
// that says so, which can be deleted. Rows are made only from names the folder listing produced, and a
// delete removes only such a folder, so nothing outside "states/" can be reached through a row.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Model;

public class showStates : Behaviour
{
    public const string UnreadableKey = "stateUnreadable";

    public Transform? parent;
    public ShowStateElement? showStateElement;
    public Text? NoStatesFoundText;
    public GameObject? showOnLoading;
    public Texture? noIconFound;
    public bool DestroyReinstanceEachTime = true;
    public List<GameObject> instantiatedElements = new();

    static showStates? cached;

    public static showStates? Instance() => SceneSingleton.Instance(ref cached, "showStates");

    /// <summary>Rebuilds the rows (or keeps the rows shown, when they are not rebuilt each time).</summary>
    public void GetStateList()
    {
        if (!DestroyReinstanceEachTime && instantiatedElements.Count > 0) return;
        DeleteShownStates();
        if (NoStatesFoundText != null) NoStatesFoundText.gameObject.SetActive(false);
        var loading = Interface.LoadingManager.script;
        if (loading != null && !loading.IsDestroyed && loading.isActiveAndEnabled && loading.gameObject.scene == gameObject.scene && isActiveAndEnabled)
            StartCoroutine(loading.showWhileLoading(showOnLoading, GetStateListNow));
        else GetStateListNow();
    }

    public void DeleteShownStates()
    {
        foreach (var row in instantiatedElements)
            if (row != null && !row.IsDestroyed) Object.Destroy(row);
        instantiatedElements.Clear();
    }

    public void GetStateListNow()
    {
        var names = StateFolderTools.ListNamesNewestFirst();
        if (names.Count == 0) { noStatesFound(); return; }
        foreach (var name in names) AddRow(name, atTop: false);
    }

    /// <summary>Adds the row of a view just saved, at the top where the newest view belongs.</summary>
    public void addItem(string stateName) => AddRow(stateName, atTop: true);

    void AddRow(string stateName, bool atTop)
    {
        if (!StateFolderTools.IsListed(stateName))
        {
            Debug.LogWarning("no saved state folder for: " + stateName);
            return;
        }
        if (showStateElement == null || showStateElement.IsDestroyed)
        {
            Debug.LogError("showStates has no row template");
            return;
        }
        if (NoStatesFoundText != null) NoStatesFoundText.gameObject.SetActive(false);
        string folder = StateFolderTools.FolderOf(stateName) + "/";
        bool complete = StateFolderTools.IsComplete(stateName);
        var icon = PersistentFolder.FileExists(folder + state_save.IconFile) ? getIcon(folder + state_save.IconFile) : null;
        string description = !complete
            ? Localization.LocalizeKey(UnreadableKey) ?? UnreadableKey
            : ReadDescription(folder + state_save.DescriptionFile) ?? Localization.LocalizeKey("noDescriptionFound") ?? "";

        var copy = Object.Instantiate(showStateElement.gameObject, parent ?? transform);
        copy.name = "State " + stateName;
        var row = copy.GetComponent<ShowStateElement>()!;
        row.set(stateName, description, icon ?? noIconFound);
        row.StatePath = StateFolderTools.FolderOf(stateName);
        row.readable = complete;
        copy.SetActive(true);
        if (atTop)
        {
            copy.transform.SetSiblingIndex(showStateElement.transform.parent == copy.transform.parent ? showStateElement.transform.GetSiblingIndex() + 1 : 0);
            instantiatedElements.Insert(0, copy);
        }
        else instantiatedElements.Add(copy);
    }

    static string? ReadDescription(string path)
    {
        try { return PersistentFolder.ReadText(path)?.TrimEnd('\r', '\n'); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Deletes the row's view folder (when it is still there) and the row.</summary>
    public void RemoveItem(ShowStateElement? item)
    {
        if (item == null || item.IsDestroyed || instantiatedElements.Count == 0) return;
        string prefix = StateFolderTools.StatesFolder + "/";
        string? name = item.StatePath.StartsWith(prefix, StringComparison.Ordinal) ? item.StatePath[prefix.Length..] : null;
        if (StateFolderTools.IsListed(name))
        {
            try { PersistentFolder.DeleteFolder(StateFolderTools.FolderOf(name!)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError("could not delete saved state " + name + ": " + e.Message);
                ModelHooks.Notify(Localization.LocalizeKey("defaultErrorTitle") ?? "", e.Message, translate: false);
                return;
            }
        }
        instantiatedElements.Remove(item.gameObject);
        Object.Destroy(item.gameObject);
        if (instantiatedElements.Count == 0) noStatesFound();
    }

    public void noStatesFound()
    {
        if (NoStatesFoundText == null) return;
        NoStatesFoundText.gameObject.SetActive(true);
        NoStatesFoundText.text = Localization.LocalizeKey("noStateFound") ?? "";
    }

    /// <summary>The PNG file as a texture of its own size; none when it cannot be read or decoded.</summary>
    public Texture? getIcon(string path)
    {
        byte[]? bytes;
        try { bytes = PersistentFolder.ReadBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { bytes = null; }
        var texture = new Texture2D(2, 2) { filterMode = FilterMode.Trilinear };
        if (bytes != null && texture.LoadImage(bytes)) return texture;
        Object.DestroyImmediate(texture);
        return null;
    }
}

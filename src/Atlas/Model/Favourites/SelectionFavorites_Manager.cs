// The user's favourite parts: toggles the single selection in and out (writing the file at once), tells
// the scene after every selection whether the selected part is a favourite, and feeds the favourites list.
// Favourites are stored by part identity and matched by the part's object name. Identities the scene does
// not know (written by a newer content version, or read before the scene was built) stay in the file.
// Each toggle reads the file again first, so another copy of the app on the same data folder keeps the
// favourites it added or removed meanwhile; a toggle whose file cannot be written says so and is undone.
using System.Collections;
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;

namespace Jingluo.Atlas.Model;

public class SelectionFavorites_Manager : Behaviour, IRecyclingListDataSource
{
    public const string DefaultFile = "settings/selections/favoriteselections.xml";
    public const string NeedSelectionToAdd = "Please make a (single) selection in order to add as a favorite.";
    public const string NeedSelectionToRemove = "Please make a (single) selection in order to remove as a favorite.";
    public const string AddedSuffix = " has been added to your favorite selections";
    public const string RemovedSuffix = " has been removed from your favorite selections";
    public const string SaveFailedKey = "favouritesSaveError";

    public string saveXmlFilePathRelative = DefaultFile;
    public RecyclingList? scroller;
    public SelectionFavorites_Element? elementPrefabToInstantiate;
    public GameObject? showIfEmpty;
    public List<SelectionObject> favoriteSelections = new();
    public EventList<bool> OnCurrSelIsFav = new();
    public bool showNotificationOnAddRemoveFavSel;
    public List<string> favoriteSelectionsXmlSaved = new();
    public List<string> favoriteSelectionsXmlLoaded = new();
    /// <summary>Identities from the file that name no part of this scene, written back at every save.</summary>
    public List<string> unknownFavoriteIds = new();

    protected override void OnEnable() => SelectionObject_Manager.onEverySelection += CheckDoActionsEachSelection;
    protected override void OnDisable() => SelectionObject_Manager.onEverySelection -= CheckDoActionsEachSelection;

    protected override void Start() => LoadCurrentFavoriteSelectionsFromXml();

    // ---- the file ---------------------------------------------------------------------------------

    public void LoadCurrentFavoriteSelectionsFromXml()
    {
        favoriteSelections.Clear();
        unknownFavoriteIds.Clear();
        favoriteSelectionsXmlLoaded.Clear();
        if (!PersistentFolder.FileExists(saveXmlFilePathRelative)) return;
        if (Application.isDebugBuild) Debug.Log("load favselections from: " + saveXmlFilePathRelative);
        try
        {
            var ids = xmlExtensions.DeserializeXmlFromPath<List<string>>(saveXmlFilePathRelative);
            if (ids.isNullOrEmpty()) return;
            favoriteSelectionsXmlLoaded.AddRange(ids!.Where(id => !string.IsNullOrEmpty(id)));
            var identities = ObjectID_Manager.Instance();
            // A set, not the list, answers "seen already": a file of a hundred thousand ids took minutes.
            var unknown = new HashSet<string>(StringComparer.Ordinal);
            foreach (var id in favoriteSelectionsXmlLoaded)
            {
                if (identities != null && identities.TryGetSelectionobjectBasedOnID(id, out var part) && part != null)
                    favoriteSelections.Add(part);
                else if (unknown.Add(id)) unknownFavoriteIds.Add(id);
            }
        }
        catch (Exception e)
        {
            Debug.LogError("could not load favorite selections: " + e.Message);
        }
    }

    /// <summary>Writes the favourites; false (and an error in the log) when the file could not be written.</summary>
    public bool SaveCurrentFavoriteSelectionsToXml()
    {
        try
        {
            if (!PersistentFolder.FileExists(saveXmlFilePathRelative))
                LocalDataTools.CreateFileAndFolders_PersistantDataPath(saveXmlFilePathRelative);
            if (Application.isDebugBuild)
                Debug.Log("save favoriteselections to: " + Application.persistentDataPath + "/" + saveXmlFilePathRelative);
            var ids = new List<string>(favoriteSelections.Count);
            foreach (var fav in favoriteSelections)
            {
                bool present = fav != null && !fav.IsDestroyed;
                var identity = present ? fav!.GetComponent<ObjectID>() : null;
                if (identity != null && !string.IsNullOrEmpty(identity.id)) ids.Add(identity.id);
                else Debug.LogWarning("could not save fav sel (make sure has objectID component!): " + (present ? fav!.name : ""));
            }
            var written = new HashSet<string>(ids, StringComparer.Ordinal);
            foreach (var id in unknownFavoriteIds)
                if (written.Add(id)) ids.Add(id);
            favoriteSelectionsXmlSaved = ids;
            xmlExtensions.SerializeAndSaveXml(ids, saveXmlFilePathRelative, true);
            return true;
        }
        catch (Exception e)
        {
            Debug.LogError("could not save favorite selections: " + e.Message);
            return false;
        }
    }

    // ---- the selection ------------------------------------------------------------------------------

    public bool IsCurrSelectionFavorite()
    {
        var single = SingleSelection();
        return single != null && IsFavoriteName(single.name);
    }

    bool IsFavoriteName(string name)
    {
        foreach (var fav in favoriteSelections)
            if (fav != null && !fav.IsDestroyed && string.Equals(fav.name, name, StringComparison.Ordinal)) return true;
        return false;
    }

    static SelectionObject? SingleSelection() => SelectionObject_Manager.Instance()?.getSingleSelection();

    public void CheckDoActionsEachSelection(SelectionObject selObj) => DoActionsBasedOnIsFavOrNot(IsCurrSelectionFavorite());

    public void DoActionsBasedOnIsFavOrNot(bool currSelIsFav) => OnCurrSelIsFav.Invoke(currSelIsFav);

    public void AddOrRemoveCurrentSelectionAsFavoriteNow()
    {
        if (SingleSelection() == null)
        {
            ModelHooks.Notify("", Localization.Localize(NeedSelectionToAdd), false);
            return;
        }
        Action change = IsCurrSelectionFavorite() ? RemoveNow : AddNow;
        var loading = LoadingManager.script;
        if (loading != null && !loading.IsDestroyed && isActiveAndEnabled)
            StartCoroutine(loading.showHideLoadingScreen(change));
        else change();
    }

    void AddNow()
    {
        var single = SingleSelection();
        if (single == null)
        {
            ModelHooks.Notify("", Localization.Localize(NeedSelectionToAdd), false);
            return;
        }
        LoadCurrentFavoriteSelectionsFromXml();
        if (!IsFavoriteName(single.name)) favoriteSelections.Add(single);
        DoActionsBasedOnIsFavOrNot(true);
        if (!Changed()) return;
        if (showNotificationOnAddRemoveFavSel) ModelHooks.Notify(Localization.Localize("information"), single.name + Localization.Localize(AddedSuffix), false);
    }

    void RemoveNow()
    {
        var single = SingleSelection();
        if (single == null)
        {
            ModelHooks.Notify("", Localization.Localize(NeedSelectionToRemove), false);
            return;
        }
        string name = single.name;
        LoadCurrentFavoriteSelectionsFromXml();
        favoriteSelections.RemoveAll(f => f != null && !f.IsDestroyed && string.Equals(f.name, name, StringComparison.Ordinal));
        DoActionsBasedOnIsFavOrNot(false);
        if (!Changed()) return;
        if (showNotificationOnAddRemoveFavSel) ModelHooks.Notify(Localization.Localize("information"), name + Localization.Localize(RemovedSuffix), false);
    }

    // A list on screen shows the change at once rather than on its next opening. A change that could not be
    // written is taken back (the file still holds what it held), so the star does not claim what a restart loses.
    bool Changed()
    {
        bool saved = SaveCurrentFavoriteSelectionsToXml();
        if (!saved)
        {
            LoadCurrentFavoriteSelectionsFromXml();
            DoActionsBasedOnIsFavOrNot(IsCurrSelectionFavorite());
            ModelHooks.Notify(Localization.Localize("defaultErrorTitle"), Localization.Localize(SaveFailedKey), translate: false);
        }
        if (scroller != null && !scroller.IsDestroyed && scroller.gameObject.activeInHierarchy) DisplayFavorites();
        return saved;
    }

    // ---- the list -----------------------------------------------------------------------------------

    public void DisplayFavorites()
    {
        LoadCurrentFavoriteSelectionsFromXml();
        bool any = favoriteSelections.Count > 0;
        if (scroller != null && !scroller.IsDestroyed)
        {
            scroller.Delegate = this;
            scroller.gameObject.SetActive(any);
        }
        if (showIfEmpty != null && !showIfEmpty.IsDestroyed) showIfEmpty.SetActive(!any);
    }

    public int GetNumberOfCells(RecyclingList list) => favoriteSelections.Count;

    public float GetCellViewSize(RecyclingList list, int dataIndex) =>
        elementPrefabToInstantiate?.transform is RectTransform rect ? rect.rect.height : 1;

    public RecyclingListCell GetCellView(RecyclingList list, int dataIndex, int cellIndex)
    {
        var cell = (SelectionFavorites_Element)list.GetCellView(elementPrefabToInstantiate!);
        var fav = dataIndex >= 0 && dataIndex < favoriteSelections.Count ? favoriteSelections[dataIndex] : null;
        string title = fav != null && !fav.IsDestroyed ? fav.name : "";
        cell.SetData(title, fav);
        cell.gameObject.name = title + cellIndex;
        return cell;
    }
}

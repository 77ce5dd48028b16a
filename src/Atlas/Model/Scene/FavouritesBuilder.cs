// The part identities and the favourites of the working scene: the identity of each part, the identity map
// and the favourites service on one object, a 'Favourite' toggle for the information panel, and the
// favourites page (a grid of cells that fly to and select their part, or a line saying there are none).
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;

namespace Jingluo.Atlas.Model;

public sealed record FavouritesRig(ObjectID_Manager identities, SelectionFavorites_Manager manager);

public sealed record FavouritesPage(GameObject page, RecyclingList list, GameObject empty, SelectionFavorites_Element template);

public static class FavouritesBuilder
{
    public const float RowHeight = 34, CellWidth = 200, Margin = 6, ToggleWidth = 120, ToggleHeight = 24, TitleHeight = 32;
    public const string ToggleKey = "favourite", EmptyKey = "noFavourites", TitleKey = "favourites";
    public static readonly Color DarkText = new(0.12f, 0.12f, 0.14f, 1f);

    /// <summary>The identity map and the favourites service, on one object at the scene's root.</summary>
    public static FavouritesRig Build(string name = "Favourites")
    {
        var go = new GameObject(name);
        var identities = go.AddComponent<ObjectID_Manager>();
        var manager = go.AddComponent<SelectionFavorites_Manager>();
        return new FavouritesRig(identities, manager);
    }

    /// <summary>Gives a part its stable identity (kept when the part already has one with the same text).</summary>
    public static ObjectID AddIdentity(GameObject part, string id)
    {
        if (string.IsNullOrEmpty(id)) throw new ArgumentException("a part identity can not be empty", nameof(id));
        var identity = part.GetComponent<ObjectID>() ?? part.AddComponent<ObjectID>();
        identity.id = id;
        return identity;
    }

    /// <summary>A toggle that shows whether the selected part is a favourite and adds or removes it, placed
    /// at the right end of <paramref name="parent"/>.</summary>
    public static Toggle BuildToggle(FavouritesRig rig, RectTransform parent)
    {
        var manager = rig.manager;
        Toggle toggle = null!;
        toggle = parent.AddToggle("Favourite", "Favourite", false, null, _ =>
        {
            manager.AddOrRemoveCurrentSelectionAsFavoriteNow();
            // Without a single selection nothing changed, so the mark the click set goes again.
            if (SelectionObject_Manager.Instance()?.getSingleSelection() == null) toggle.SetIsOnWithoutNotify(false);
        });
        ((RectTransform)toggle.transform).Place(new Vector2(1, 0.5f), new Vector2(-Margin, 0),
            new Vector2(ToggleWidth, ToggleHeight), new Vector2(1, 0.5f));
        ToggleLooks.CheckBox(toggle);
        var label = toggle.GetComponentInChildren<Text>(true);
        if (label != null) label.gameObject.AddComponent<TranslateText>().key = ToggleKey;
        manager.OnCurrSelIsFav.AddListener(toggle.SetIsOnWithoutNotify);
        return toggle;
    }

    /// <summary>The favourites page filling <paramref name="parent"/>; it reads the list again each time it
    /// is switched on.</summary>
    public static FavouritesPage BuildList(FavouritesRig rig, RectTransform parent)
    {
        var page = parent.AddRect("FavouritesPage").Stretch();
        PageTitle.Add(page, "Favourites", TitleKey).rectTransform.Dock(RectTransform.Edge.Top, TitleHeight, Margin, Margin);
        float top = TitleHeight + 2 * Margin;
        var list = page.AddScrollList("List");
        ((RectTransform)list.transform).Stretch(Margin, Margin, top, Margin);
        list.spacing = 4;
        list.columnSpacing = 6;
        list.GetComponent<Image>()!.color = new Color(0, 0, 0, 0);   // the cells sit on the panel itself

        var empty = page.AddLabel("Empty", "No favourites yet", 14, TextAnchor.UpperLeft, DarkText);
        empty.rectTransform.Stretch(Margin * 2, Margin * 2, top, Margin);
        empty.gameObject.AddComponent<TranslateText>().key = EmptyKey;
        empty.gameObject.SetActive(false);

        var template = BuildRow(page);
        var manager = rig.manager;
        manager.scroller = list;
        manager.elementPrefabToInstantiate = template;
        manager.showIfEmpty = empty.gameObject;
        page.gameObject.AddComponent<DisplayFavoritesOnEnable>().manager = manager;
        // The favourites stand in a grid whose columns follow the page's width.
        var columns = page.gameObject.AddComponent<FavouritesColumnsFit>();
        columns.list = list;
        columns.manager = manager;
        columns.targetCellWidth = CellWidth;
        return new FavouritesPage(page.gameObject, list, empty.gameObject, template);
    }

    /// <summary>The row every favourite is copied from; it stays hidden itself.</summary>
    static SelectionFavorites_Element BuildRow(RectTransform page)
    {
        var button = page.AddRowTemplate("FavouriteRow", RowHeight, Margin);

        var row = button.gameObject.AddComponent<SelectionFavorites_Element>();
        row.name = button.AddLabel("Name", "", 15, TextAnchor.MiddleLeft, DarkText);
        row.name.rectTransform.Stretch(8, 8, 0, 0);
        row.selectOnClick = true;
        row.autoLocateOnClick = true;
        button.onClick.AddPersistentListener(row, nameof(SelectionFavorites_Element.SelectLocate));
        button.gameObject.SetActive(false);
        return row;
    }
}

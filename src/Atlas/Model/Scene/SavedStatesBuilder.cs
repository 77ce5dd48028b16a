// The saved views of the working scene: the save, load and list services on one object (covering the
// given roots and restoring the given materials, which must have unique names), and the page: a name
// field, a description field and Save, then the list of saved views, each row with its thumbnail, name,
// description, Load and Delete, or a line saying there are none. A tap on a thumbnail shows it full screen.
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;
using static Jingluo.Atlas.Interface.PageTitle;

namespace Jingluo.Atlas.Model;

public sealed record SavedStatesRig(state_save save, state_load load, showStates list);

public sealed record SavedStatesPage(GameObject page, InputField name, InputField description, Button save,
    RectTransform rows, ShowStateElement template, Text empty, FullScreenImage thumbnailView);

public static class SavedStatesBuilder
{
    public const float Margin = 8, TitleHeight = 32, FieldHeight = 30, DescriptionHeight = 52, ButtonHeight = 28,
        RowHeight = 108, IconSide = 96, RowButtonWidth = 80, CellWidth = 280;
    public const string TitleKey = "savedViews", NamePlaceholderKey = "stateNamePlaceholder",
        DescriptionPlaceholderKey = "stateDescriptionPlaceholder", SaveKey = "saveState", LoadKey = "loadState",
        DeleteKey = "deleteState";
    public static readonly Color PageColor = new(0.95f, 0.95f, 0.96f, 0.97f);
    public static readonly Color RowColor = new(1f, 1f, 1f, 0.9f);
    public static readonly Color ButtonColor = new(0.86f, 0.87f, 0.89f, 1f);

    /// <summary>The three services at the scene's root. Materials of the same name are a fault of the scene:
    /// a view could not tell them apart, so each is logged and only the first is kept.</summary>
    public static SavedStatesRig Build(IEnumerable<GameObject> roots, IEnumerable<Material> materials, string name = "Saved views")
    {
        var go = new GameObject(name);
        var save = go.AddComponent<state_save>();
        save.parentGos = roots.Where(r => r != null && !r.IsDestroyed).ToList();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var m in materials.Where(m => m != null && !m.IsDestroyed).Distinct())
        {
            if (seen.Add(m.name)) save.mat_ref.Add(m);
            else Debug.LogError("two restorable materials are named \"" + m.name + "\"; a saved view keeps only the first");
        }
        var load = go.AddComponent<state_load>();
        load.saveState = save;
        var list = go.AddComponent<showStates>();
        return new SavedStatesRig(save, load, list);
    }

    /// <summary>The page filling <paramref name="parent"/>; it reads the folders again each time it is shown. The
    /// full view of a thumbnail covers <paramref name="overlay"/> (by default the canvas the page is on).</summary>
    public static SavedStatesPage BuildPage(SavedStatesRig rig, RectTransform parent, RectTransform? overlay = null)
    {
        var page = parent.AddPanel("SavedViewsPage", PageColor);
        page.rectTransform.Stretch();
        var title = PageTitle.Add(page, "Saved views", TitleKey);
        title.rectTransform.Dock(RectTransform.Edge.Top, TitleHeight, 0);
        title.rectTransform.offsetMin = new Vector2(Margin * 2, title.rectTransform.offsetMin.y);

        float y = TitleHeight;
        var name = page.AddInputField("Name", "name of this view");
        Top((RectTransform)name.transform, ref y, FieldHeight);
        Translate(name.placeholder as Text, NamePlaceholderKey);
        var description = page.AddInputField("Description", "description (optional)", lineType: InputField.LineType.MultiLineNewline, fontSize: 13);
        Top((RectTransform)description.transform, ref y, DescriptionHeight);
        Translate(description.placeholder as Text, DescriptionPlaceholderKey);
        var save = page.AddButton("Save", "Save", null, 14);
        var saveRect = (RectTransform)save.transform;
        Top(saveRect, ref y, ButtonHeight);
        // Right-aligned under the fields, 120 wide.
        saveRect.anchorMin = new Vector2(1, 1);
        saveRect.offsetMin = new Vector2(-Margin - 120, saveRect.offsetMin.y);
        Translate(save.GetComponentInChildren<Text>(true), SaveKey);
        var saver = save.gameObject.AddComponent<SaveStateButton>();
        saver.StateName = name;
        saver.StateDescription = description;
        // A view saved clears the form for the next one.
        saver.OnSuccesfullSave.AddPersistentListener(() => { name.text = ""; description.text = ""; });

        var scroll = page.AddScrollView("Views");
        scroll.GetComponent<Image>()!.color = new Color(0, 0, 0, 0);
        // Inset at the sides: the grid measures the view's width, and its cells fill it.
        ((RectTransform)scroll.transform).Stretch(Margin, Margin, y + Margin, Margin);
        scroll.movementType = ScrollRect.MovementType.Clamped;
        var rows = scroll.content!;
        // The views stand in a grid whose columns follow the page's width: one in a side panel, more in a
        // wide sheet; the cells stretch to fill the row.
        Jingluo.Atlas.Interface.DynamicGrid.OnScrollContent(scroll, new Vector2(CellWidth, RowHeight), 6, (int)Margin);

        var empty = page.AddLabel("Empty", "No saved views yet", 14, TextAnchor.UpperLeft, DarkText);
        empty.rectTransform.Stretch(Margin * 2, Margin * 2, y + Margin * 2, Margin);
        empty.horizontalOverflow = HorizontalWrapMode.Wrap;
        empty.gameObject.SetActive(false);
        var busy = page.AddLabel("Busy", "loading...", 13, TextAnchor.UpperRight, DarkText);
        busy.rectTransform.Stretch(Margin * 2, Margin * 2, y + Margin * 2, Margin);
        Translate(busy, "loading");
        busy.gameObject.SetActive(false);

        overlay ??= (RectTransform)(parent.GetComponentInParent<Canvas>()?.rootCanvas.transform ?? parent);
        var (thumbnailView, close) = FullScreenImage.Build(overlay, "SavedViewThumbnail");
        close.onClick.AddPersistentListener(thumbnailView, nameof(FullScreenImage.Close));
        var template = BuildRow(page.rectTransform, thumbnailView);
        var list = rig.list;
        list.parent = rows;
        list.showStateElement = template;
        list.NoStatesFoundText = empty;
        list.showOnLoading = busy.gameObject;
        list.noIconFound = NoIcon();
        list.DestroyReinstanceEachTime = true;
        page.gameObject.AddComponent<ShowStatesOnEnable>().list = list;
        return new SavedStatesPage(page.gameObject, name, description, save, rows, template, empty, thumbnailView);
    }

    /// <summary>The row every view is copied from; it stays hidden itself.</summary>
    static ShowStateElement BuildRow(RectTransform page, FullScreenImage thumbnailView)
    {
        var root = page.AddPanel("StateRow", RowColor);
        root.rectTransform.Prefer(height: RowHeight);
        var row = root.gameObject.AddComponent<ShowStateElement>();

        row.icon = root.rectTransform.AddRect("Icon").gameObject.AddComponent<RawImage>();
        row.icon.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(IconSide, IconSide));
        var showIcon = row.icon.gameObject.AddComponent<Button>();
        showIcon.targetGraphic = row.icon;
        showIcon.onClick.AddPersistentListener(row, nameof(ShowStateElement.showFullIcon));
        row.fullView = thumbnailView;

        // The name is read whole (a long one wraps onto a second line); the description takes the lines left.
        var texts = root.rectTransform.AddRect("Texts").Stretch(IconSide + 14, 6, 6, ButtonHeight + 10);
        var column = texts.Column(2, 0, controlHeight: true);
        column.childControlWidth = true;
        row.title = texts.AddLabel("Name", "", 14, TextAnchor.UpperLeft, DarkText);
        row.title.fontStyle = FontStyle.Bold;
        row.title.supportRichText = false;
        row.title.horizontalOverflow = HorizontalWrapMode.Wrap;
        row.description = texts.AddLabel("Description", "", 12, TextAnchor.UpperLeft, DarkText);
        row.description.supportRichText = false;
        row.description.horizontalOverflow = HorizontalWrapMode.Wrap;
        row.description.verticalOverflow = VerticalWrapMode.Truncate;
        // It asks for no height of its own, so the name keeps every line it needs and the description the rest.
        row.description.rectTransform.Prefer(height: 0, flexibleHeight: 1);

        var load = RowButton(root.rectTransform, "Load", LoadKey, 1);
        load.onClick.AddPersistentListener(row, nameof(ShowStateElement.loadState));
        row.loadButton = load;
        var delete = RowButton(root.rectTransform, "Delete", DeleteKey, 0);
        delete.onClick.AddPersistentListener(row, nameof(ShowStateElement.deleteStateWithQuestion));
        root.gameObject.SetActive(false);
        return row;
    }

    static Button RowButton(RectTransform row, string label, string key, int fromRight)
    {
        var b = row.AddButton(label, label, null, 12);
        b.GetComponent<Image>()!.color = ButtonColor;
        var text = b.GetComponentInChildren<Text>(true)!;
        text.color = DarkText;
        // A long translation ("Verwijderen") shrinks a little rather than break inside the word.
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 10;
        text.resizeTextMaxSize = 12;
        ((RectTransform)b.transform).Place(new Vector2(1, 0), new Vector2(-6 - fromRight * (RowButtonWidth + 6), 6),
            new Vector2(RowButtonWidth, ButtonHeight - 4), new Vector2(1, 0));
        Translate(text, key);
        return b;
    }

    /// <summary>The thumbnail of a view without one: a plain grey square.</summary>
    static Texture2D NoIcon()
    {
        var t = new Texture2D(2, 2);
        var grey = new Color32(200, 202, 206, 255);
        t.SetPixels32(new[] { grey, grey, grey, grey });
        t.Apply();
        return t;
    }

    static void Top(RectTransform rt, ref float y, float height)
    {
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.offsetMin = new Vector2(Margin, -(y + height));
        rt.offsetMax = new Vector2(-Margin, -y);
        y += height + 6;
    }
}

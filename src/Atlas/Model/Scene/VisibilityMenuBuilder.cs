// The visibility menu of the working scene: the display settings service over the app's named groups
// (each group's objects switched on and off, their present materials remembered, a palette for colouring),
// kept in the settings file on each change and read back at start, and the menu page with one row per group.
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;
using static Jingluo.Atlas.Interface.PageTitle;

namespace Jingluo.Atlas.Model;

/// <summary>One group of the menu: its item name, the objects it switches, the localisation key of its row
/// label (the name itself when none), the colour its row's swatch shows (none: no swatch) and, for its
/// "Colour" state, the material each of its objects takes (none: one drawn from the menu's palette).</summary>
public sealed record VisibilityGroup(string name, GameObject[] objects, string? labelKey = null, Color? swatch = null,
    Func<GameObject, Material?>? colourOf = null);

/// <summary>One row of the menu page: its three buttons and the mark under each, shown in that state.</summary>
public sealed record VisibilityRow(DisplaySettingsSetItemGlobal control, Button off, Button on, Button colour,
    GameObject offMark, GameObject onMark, GameObject colourMark);

public sealed record VisibilityMenuPage(GameObject page, IReadOnlyList<VisibilityRow> rows);

public static class VisibilityMenuBuilder
{
    public const float RowHeight = 30, TitleHeight = 32, Margin = 6, ButtonWidth = 58, MarkHeight = 3, SwatchSize = 14;
    public const string TitleKey = "visibility", OffKey = "displayOff", OnKey = "displayOn", ColourKey = "displayColour";
    public static readonly Color PageColor = new(0.95f, 0.95f, 0.96f, 0.97f);
    public static readonly Color ButtonColor = new(0.86f, 0.87f, 0.89f, 1f);
    public static readonly Color MarkColor = new(0.2f, 0.45f, 0.8f, 1f);

    /// <summary>Clear, well-separated colours for the coloured state.</summary>
    public static readonly Color[] PaletteColors =
    {
        new(0.90f, 0.30f, 0.25f, 1f), new(0.95f, 0.60f, 0.15f, 1f), new(0.95f, 0.85f, 0.20f, 1f),
        new(0.45f, 0.75f, 0.30f, 1f), new(0.20f, 0.65f, 0.60f, 1f), new(0.25f, 0.55f, 0.90f, 1f),
        new(0.50f, 0.35f, 0.85f, 1f), new(0.85f, 0.35f, 0.70f, 1f),
    };

    /// <summary>The display settings service over the groups, in their order, at the scene's root; it also
    /// serves the selection's request to show a hidden part.</summary>
    public static DisplaySettingsManager Build(IEnumerable<VisibilityGroup> groups, string name = "Visibility menu")
    {
        var manager = new GameObject(name).AddComponent<DisplaySettingsManager>();
        manager.defaultDisplaySettings = groups.Select(Item).ToList();
        manager.colorizedMaterials = PaletteColors.Select((c, i) =>
        {
            var m = new Material(ShaderKind.Lit) { name = "palette " + i };
            m.color = c;
            return m;
        }).ToList();
        manager.saveSettingsEachChange = true;
        manager.loadSettingsOnStart = true;
        // Controls address the current list, which the service makes when it starts; until then they read the defaults.
        manager.CopyDefaultListToCurrentList();
        ModelHooks.Current.visibilityMenu = manager;
        return manager;
    }

    /// <summary>An item switching exactly the group's objects (their children follow them), remembering the
    /// material every renderer under them shows now, in the state the objects are in now.</summary>
    public static DisplaySettingsItem Item(VisibilityGroup group)
    {
        var objects = group.objects.Where(go => go != null && !go.IsDestroyed).ToList();
        var materials = new List<GoMaterial>();
        foreach (var go in objects.GetChildren(true))
        {
            var renderer = go.GetComponent<Renderer>();
            if (renderer != null && renderer.sharedMaterial != null)
                materials.Add(new GoMaterial { gameObject = go, material = renderer.sharedMaterial });
        }
        return new DisplaySettingsItem
        {
            settingName = group.name,
            CurrentSettingType = objects.Any(go => go.activeSelf) ? SystemSettingType.activated : SystemSettingType.deActivated,
            showHide = new GetChildrenOptions { parents = objects, includeInactive = true },
            originalMaterial = materials,
            colourOf = group.colourOf,
        };
    }

    /// <summary>The menu page filling <paramref name="parent"/>: a title and one row per item of the service,
    /// each with Off / On / Colour buttons and a mark under the button of the item's state.</summary>
    public static VisibilityMenuPage BuildPage(DisplaySettingsManager manager, RectTransform parent,
        IReadOnlyList<VisibilityGroup>? groups = null)
    {
        var page = parent.AddPanel("VisibilityPage", PageColor);
        page.rectTransform.Stretch();
        var title = PageTitle.Add(page, "Visibility", TitleKey);
        title.rectTransform.Dock(RectTransform.Edge.Top, TitleHeight, 0);
        title.rectTransform.offsetMin = new Vector2(Margin * 2, title.rectTransform.offsetMin.y);

        var scroll = page.AddScrollView("Items");
        scroll.GetComponent<Image>()!.color = new Color(0, 0, 0, 0);
        ((RectTransform)scroll.transform).Stretch(0, 0, TitleHeight, Margin);
        scroll.movementType = ScrollRect.MovementType.Clamped;
        var content = scroll.content!;

        var items = manager.currentDisplaySettings;
        var rows = new List<VisibilityRow>();
        for (int i = 0; i < items.Count; i++)
        {
            var group = groups?.FirstOrDefault(g => g.name == items[i].settingName);
            rows.Add(BuildRow(content, i, items[i].settingName, group?.labelKey ?? items[i].settingName, group?.swatch));
        }
        content.sizeDelta = new Vector2(0, rows.Count * RowHeight + Margin);
        var fit = page.gameObject.AddComponent<VisibilityColumnsFit>();
        fit.content = content;
        foreach (var row in rows) fit.rows.Add((RectTransform)row.control.transform);
        return new VisibilityMenuPage(page.gameObject, rows);
    }

    static VisibilityRow BuildRow(RectTransform content, int index, string name, string labelKey, Color? swatch)
    {
        var row = content.AddRect("Row " + name);
        row.anchorMin = new Vector2(0, 1);
        row.anchorMax = new Vector2(1, 1);
        row.pivot = new Vector2(0.5f, 1);
        row.offsetMin = new Vector2(Margin, -(index + 1) * RowHeight);
        row.offsetMax = new Vector2(-Margin, -index * RowHeight);

        var label = row.AddLabel("Name", name, 14, TextAnchor.MiddleLeft, DarkText);
        float left = Margin;
        if (swatch is { } c)
        {
            var chip = row.AddPanel("Swatch", c);
            ((RectTransform)chip.transform).Place(new Vector2(0, 0.5f), new Vector2(Margin, 0), new Vector2(SwatchSize, SwatchSize), new Vector2(0, 0.5f));
            chip.raycastTarget = false;
            left += SwatchSize + Margin;
        }
        label.rectTransform.Stretch(left, 3 * (ButtonWidth + 2) + Margin, 0, 0);
        // Long names ("Meridiano del intestino delgado") wrap at their spaces and shrink a little if they must;
        // the page's column fit gives them a line of their own where the buttons leave too little room.
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 11;
        label.resizeTextMaxSize = 14;
        Translate(label, labelKey);

        var (off, offMark) = StateButton(row, "Off", OffKey, 2);
        var (on, onMark) = StateButton(row, "On", OnKey, 1);
        var (colour, colourMark) = StateButton(row, "Colour", ColourKey, 0);

        var control = row.gameObject.AddComponent<DisplaySettingsSetItemGlobal>();
        control.systemToSet = index;
        control.setNonActiveButton = off;
        control.setActiveButton = on;
        control.setColorizedButton = colour;
        control.showIfNotActiveElseHide.Add(offMark);
        control.showIfActiveElseHide.Add(onMark);
        control.showIfColorizedElseHide.Add(colourMark);
        // Outside a scene build the control has woken already, before it knew its marks.
        if (control.isActiveAndEnabled) control.CheckActiveState();
        return new VisibilityRow(control, off, on, colour, offMark, onMark, colourMark);
    }

    // Buttons sit at the row's right end; slot 0 is the rightmost.
    static (Button, GameObject) StateButton(RectTransform row, string label, string key, int slot)
    {
        var button = row.AddButton(label, label, null, 13);
        ((RectTransform)button.transform).Place(new Vector2(1, 0.5f), new Vector2(-slot * (ButtonWidth + 2), 0),
            new Vector2(ButtonWidth, RowHeight - 6), new Vector2(1, 0.5f));
        button.GetComponent<Image>()!.color = ButtonColor;
        var text = button.GetComponentInChildren<Text>(true)!;
        text.color = DarkText;
        Translate(text, key);
        var mark = button.AddPanel("Current", MarkColor);
        mark.rectTransform.Dock(RectTransform.Edge.Bottom, MarkHeight, 0);
        mark.raycastTarget = false;
        mark.gameObject.SetActive(false);
        return (button, mark.gameObject);
    }
}

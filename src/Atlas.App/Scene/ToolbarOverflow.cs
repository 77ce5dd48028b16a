// A bar of buttons that keeps what fits and hands the rest to a "More" menu. Each button sits in a slot as
// wide as its translated label (plus the gap to the next), so the bar's fit walk adds up exactly what the
// row takes; a button other code has switched off (an undo with nothing to undo) takes no slot. The menu
// lists the buttons that did not fit, in a grid whose columns follow the window's width, and runs the
// button itself when one is chosen. Buttons added later (new pages, new tools) need nothing special.
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;

namespace Jingluo.App.Scene;

public sealed class ToolbarOverflow : Behaviour
{
    public const float Gap = 8, LabelPadding = 12, MenuCellHeight = 34, MenuMargin = 8;
    public const string MoreKey = "more";

    /// <summary>The bar's row: a horizontal layout of slots, the More slot last.</summary>
    public RectTransform row = null!;
    public HideChildrenDontFitRect fit = null!;
    /// <summary>The width the slots may take; the walk measures against it.</summary>
    public RectTransform fitArea = null!;
    public RectTransform moreSlot = null!;
    public Button more = null!;
    public RectTransform menu = null!;
    public DynamicGridLayout menuGrid = null!;
    /// <summary>The menu opens above the bar (a bottom toolbar) or below it (a top bar).</summary>
    public bool menuAbove;
    public float fontSize = 13;

    readonly List<(RectTransform slot, Button button, Text? label)> items = new();
    int signature;
    bool arranged;

    /// <summary>The width the bar needs to show every wanted button (its padding included).</summary>
    public float WantedWidth { get; private set; }

    public IReadOnlyList<Button> Buttons => items.Select(i => i.button).ToList();

    /// <summary>The buttons that are wanted but did not fit (what the More menu lists).</summary>
    public IEnumerable<Button> Hidden => items.Where(i => i.button.gameObject.activeSelf && !i.slot.gameObject.activeSelf).Select(i => i.button);

    public static ToolbarOverflow Build(RectTransform bar, bool menuAbove, RectTransform menuParent, float fontSize, int verticalPadding)
    {
        var row = bar.Row(0, 8, controlWidth: true);
        row.padding = new RectOffset(8, 8, verticalPadding, verticalPadding);
        row.childAlignment = TextAnchor.MiddleCenter;
        row.childControlHeight = true;
        row.childForceExpandHeight = true;
        var o = bar.gameObject.AddComponent<ToolbarOverflow>();
        o.row = bar;
        o.menuAbove = menuAbove;
        o.fontSize = fontSize;
        o.fitArea = bar.AddRect("FitArea");
        o.fitArea.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        o.fitArea.Place(new Vector2(0, 0.5f), Vector2.zero, new Vector2(0, 1), new Vector2(0, 0.5f));
        o.fit = bar.gameObject.AddComponent<HideChildrenDontFitRect>();
        o.fit.rect = o.fitArea;

        (o.moreSlot, o.more) = o.Slot("More", "More", o.ToggleMenu);
        PageTitle.Translate(o.more.GetComponentInChildren<Text>(true), MoreKey);

        var menuPanel = menuParent.AddPanel(bar.name + "More", new Color(0.97f, 0.97f, 0.96f, 0.98f));
        o.menu = menuPanel.rectTransform;
        var grid = o.menu.gameObject.AddComponent<GridLayoutGroup>();
        grid.padding = new RectOffset((int)MenuMargin, (int)MenuMargin, (int)MenuMargin, (int)MenuMargin);
        grid.spacing = new Vector2(6, 6);
        grid.cellSize = new Vector2(160, MenuCellHeight);
        o.menuGrid = o.menu.gameObject.AddComponent<DynamicGridLayout>();
        o.menuGrid.rectToFitInto = o.menu;
        var close = o.menu.gameObject.AddComponent<OnClickedOutsideRect>();
        close.rectsToUse = new[] { o.menu, (RectTransform)o.more.transform };
        close.OnClickOutSideRect.AddListener(o.CloseMenu);
        // An open menu closes when the window turns: its place and columns belonged to the other shape.
        var turned = o.menu.gameObject.AddComponent<OnScreenChangeEvents>();
        turned.onScreenOrientationLandscape!.AddListener(o.CloseMenu);
        turned.onScreenOrientationPortrait!.AddListener(o.CloseMenu);
        o.menu.gameObject.SetActive(false);
        return o;
    }

    /// <summary>A button in a slot of its own at the end of the bar (before More); its label is the text given.</summary>
    public Button Add(string name, string label, Action onClick)
    {
        var (slot, button) = Slot(name, label, onClick);
        slot.SetSiblingIndex(moreSlot.GetSiblingIndex());
        items.Add((slot, button, button.GetComponentInChildren<Text>(true)));
        fit.hideIfDoesntFitElseShowAgain.Add(slot);
        return button;
    }

    (RectTransform slot, Button button) Slot(string name, string label, Action onClick)
    {
        var slot = row.AddRect(name + "Slot");
        slot.Prefer(width: 80, flexibleWidth: 0);
        var button = slot.AddButton(name, label, onClick, fontSize);
        ((RectTransform)button.transform).Stretch(Gap / 2, Gap / 2, 0, 0);
        var text = button.GetComponentInChildren<Text>(true);
        if (text != null)
        {
            // One line, as wide as the label wants: the slot is sized to it, so nothing is cut or broken.
            text.horizontalOverflow = HorizontalWrapMode.Overflow;
            text.rectTransform.Stretch(LabelPadding / 2, LabelPadding / 2, 2, 2);
        }
        return (slot, button);
    }

    /// <summary>The slot width a label needs: the label, its padding and the gap to the next slot.</summary>
    public static float SlotWidth(Text? label) => Mathf.Ceil((label != null ? label.GetPreferredWidth(Shown(label)) : 40) + LabelPadding + 8 + Gap);

    /// <summary>What the label shows in the configured language: a label that has not started yet (a hidden
    /// button) has not been translated yet, but its width and its menu entry must be.</summary>
    public static string Shown(Text label)
    {
        var translate = label.GetComponent<TranslateText>();
        return translate != null ? Localization.LocalizeKey(translate.key) ?? label.text : label.text;
    }

    protected override void LateUpdate()
    {
        // Checked every frame, so a hash of what decides the arrangement rather than a text built from it.
        int now = Signature();
        if (now == signature && arranged) return;
        signature = now;
        arranged = true;
        Arrange();
    }

    int Signature()
    {
        var h = new HashCode();
        h.Add(row.rect.width);
        foreach (var (_, button, label) in items)
        {
            h.Add(button.gameObject.activeSelf);
            h.Add(label != null ? Shown(label) : null, StringComparer.Ordinal);
        }
        var moreLabel = more.GetComponentInChildren<Text>(true);
        if (moreLabel != null) h.Add(Shown(moreLabel), StringComparer.Ordinal);
        return h.ToHashCode();
    }

    /// <summary>Shows the slots that fit, in order; when some do not, the More slot takes its room at the end.</summary>
    public void Arrange()
    {
        float available = row.rect.width - 16;
        float total = 0;
        foreach (var (slot, button, label) in items)
        {
            float w = SlotWidth(label);
            slot.Prefer(width: w, flexibleWidth: 0);
            slot.sizeDelta = new Vector2(w, slot.sizeDelta.y);
            bool wanted = button.gameObject.activeSelf;
            if (!wanted && slot.gameObject.activeSelf) slot.gameObject.SetActive(false);
            if (wanted) total += w;
        }
        WantedWidth = total + 16;
        float moreWidth = SlotWidth(more.GetComponentInChildren<Text>(true));
        moreSlot.Prefer(width: moreWidth, flexibleWidth: 0);
        bool overflow = total > available;
        fitArea.sizeDelta = new Vector2(Mathf.Max(0, overflow ? available - moreWidth : available), fitArea.sizeDelta.y);
        // The walk sees only the wanted slots; the others stay off whatever the room.
        fit.hideIfDoesntFitElseShowAgain = items.Where(i => i.button.gameObject.activeSelf).Select(i => i.slot).ToList();
        fit.OnChanges();
        bool anyHidden = Hidden.Any();
        if (moreSlot.gameObject.activeSelf != anyHidden) moreSlot.gameObject.SetActive(anyHidden);
        if (!anyHidden) CloseMenu();
        else if (menu.gameObject.activeSelf) FillMenu();
        LayoutRebuilder.MarkLayoutForRebuild(row);
    }

    public void ToggleMenu()
    {
        if (menu.gameObject.activeSelf) CloseMenu();
        else OpenMenu();
    }

    public void OpenMenu()
    {
        menu.SetAsLastSibling();
        menu.gameObject.SetActive(true);
        FillMenu();
    }

    public void CloseMenu() => CloseOpenMenu();

    /// <summary>Closes the menu when it is open; the back key's first step, so says whether it closed it.</summary>
    public bool CloseOpenMenu()
    {
        if (menu == null || !menu.gameObject.activeSelf) return false;
        menu.gameObject.SetActive(false);
        return true;
    }

    /// <summary>One menu button per hidden button, with its label and state; choosing one closes the menu first.</summary>
    void FillMenu()
    {
        for (int i = menu.childCount - 1; i >= 0; i--) Object.DestroyImmediate(menu.GetChild(i).gameObject);
        var hidden = Hidden.ToList();
        float widest = 0;
        foreach (var original in hidden)
        {
            var label = original.GetComponentInChildren<Text>(true);
            var copy = menu.AddButton(original.name, label != null ? Shown(label) : original.name, () =>
            {
                CloseMenu();
                original.onClick.Invoke();
            }, fontSize);
            copy.interactable = original.interactable;
            var text = copy.GetComponentInChildren<Text>(true);
            if (text != null)
            {
                text.horizontalOverflow = HorizontalWrapMode.Overflow;
                widest = Mathf.Max(widest, text.preferredWidth);
            }
        }
        var parent = (RectTransform)menu.parent!;
        float room = parent.rect.width - 2 * MenuMargin;
        float cell = Mathf.Min(widest + LabelPadding + 8, room - 2 * MenuMargin);
        // As many columns as fit in the window, at most four, and the menu no wider than they need.
        int columns = Mathf.Clamp(Mathf.FloorToInt((room - 2 * MenuMargin + 6) / (cell + 6)), 1, Mathf.Max(1, Mathf.Min(4, hidden.Count)));
        float width = Mathf.Min(room, columns * (cell + 6) - 6 + 2 * MenuMargin);
        int rows = Mathf.Max(1, Mathf.CeilToInt(hidden.Count / (float)columns));
        float height = rows * (MenuCellHeight + 6) - 6 + 2 * MenuMargin;
        menu.anchorMin = menu.anchorMax = new Vector2(1, menuAbove ? 0 : 1);
        menu.pivot = new Vector2(1, menuAbove ? 0 : 1);
        menu.sizeDelta = new Vector2(width, height);
        // Just beyond the bar's edge, wherever the bar sits in its own parent.
        var corners = new Vector3[4];
        row.GetWorldCorners(corners);
        var edge = parent.InverseTransformPoint(menuAbove ? corners[1] : corners[0]);
        float y = menuAbove ? edge.y - parent.rect.yMin + 4 : edge.y - parent.rect.yMax - 4;
        menu.anchoredPosition = new Vector2(-MenuMargin, y);
        menuGrid.targetCellWidth = cell;
        menuGrid.constaintMaxNrColumns = 4;
        if (DynamicGridLayout.Compute(width, 2 * MenuMargin, cell, 6, hidden.Count, 4, MenuCellHeight) is { } size)
            menu.GetComponent<GridLayoutGroup>()!.cellSize = size;
    }
}

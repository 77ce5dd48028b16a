// Builds the level browser over the model's parts (meridians, then a meridian's tubes and points, each
// point row flying to its part and selecting it) into a given rect, and the previous/next stepper that
// walks the points of the selected part's meridian in order.
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;
using static Jingluo.Atlas.Interface.PageTitle;

namespace Jingluo.Atlas.Model;

public sealed class BrowserPanel
{
    public required GameObject root;
    public required SelectionObjectNavigation_Manager manager;
    public required SelectionObjectNavigation_Level baseLevel;
    public required RecyclingList list;
    public required SelectionObjectNavigation_Element template;
    public required Button back;
    public required SelectNextPrevSelectionObject stepper;
    /// <summary>For the toolbar: step the selection to the previous / next point of its meridian.</summary>
    public required Action previous, next;
}

public static class BrowserBuilder
{
    public const float HeaderHeight = 34, RowHeight = 34, Margin = 6, SwatchSize = 14;
    public static readonly Color MarkColor = new(0.96f, 0.66f, 0.24f, 1f);

    /// <param name="parent">the rect the browser fills (the left panel's browse page)</param>
    /// <param name="meridiansRoot">the object holding one group per meridian</param>
    /// <param name="points">the point parts: what previous/next step through</param>
    public static BrowserPanel Build(RectTransform parent, GameObject meridiansRoot, IEnumerable<GameObject> points)
    {
        var root = parent.AddRect("Browse").Stretch();

        var header = root.AddRect("Header").Dock(RectTransform.Edge.Top, HeaderHeight, Margin, Margin);
        var title = PageTitle.Add(header, "Browse", "browse");
        title.rectTransform.Stretch();
        var back = header.AddButton("Back", "Back", null, 14);
        ((RectTransform)back.transform).Place(new Vector2(0, 0.5f), Vector2.zero, new Vector2(90, HeaderHeight - 4), new Vector2(0, 0.5f));
        Translate(back.GetComponentInChildren<Text>(true), "back");
        var busy = header.AddLabel("Busy", "loading...", 13, TextAnchor.MiddleRight, DarkText);
        busy.rectTransform.Stretch();
        Translate(busy, "loading");
        busy.gameObject.SetActive(false);

        var list = root.AddScrollList("List");
        ((RectTransform)list.transform).Stretch(Margin, Margin, HeaderHeight + 2 * Margin, Margin);
        list.spacing = 3;
        var template = BuildRow(root);

        var levelGo = new GameObject("Meridian level");
        levelGo.transform.SetParent(root, false);
        var baseLevel = levelGo.AddComponent<SelectionObjectNavigation_Level>();
        baseLevel.levelType = SelectionObjectNavigation_type.auto;
        baseLevel.autoLevel.goList = new GetChildrenOptions
        {
            parents = new List<GameObject> { meridiansRoot },
            includeChildren = true,
            onlyDirectChildren = true,
            excludeParents = true,
        };

        var manager = root.gameObject.AddComponent<SelectionObjectNavigation_Manager>();
        manager.BaseLevel = baseLevel;
        manager.scroller = list;
        manager.elementPrefabToInstantiate = template;
        manager.showWhileLoading = busy.gameObject;
        manager.showIfCanLevelUpElseHide = new List<GameObject> { back.gameObject };
        manager.showIfCannotLevelUpElseHide = new List<GameObject> { title.gameObject };
        back.onClick.AddPersistentListener(manager, nameof(SelectionObjectNavigation_Manager.DisplayPreviousLevelList));
        back.gameObject.SetActive(false);
        root.gameObject.AddComponent<BrowseOnFirstShow>().manager = manager;

        // The stepper lives outside the panel so the toolbar's buttons work while another page is shown.
        var stepper = new GameObject("Part stepper").AddComponent<SelectNextPrevSelectionObject>();
        stepper.SortByNumberIfPossible = true;
        stepper.autoLocate = true;
        var pointSet = new HashSet<GameObject>(points);
        stepper.candidateFilter = pointSet.Contains;

        return new BrowserPanel
        {
            root = root.gameObject, manager = manager, baseLevel = baseLevel, list = list, template = template,
            back = back, stepper = stepper, previous = stepper.SelectPrevChild, next = stepper.SelectNextChild,
        };
    }

    /// <summary>The row every browser row is copied from; it stays hidden itself.</summary>
    static SelectionObjectNavigation_Element BuildRow(RectTransform root)
    {
        var button = root.AddRowTemplate("BrowseRow", RowHeight, Margin);

        var row = button.gameObject.AddComponent<SelectionObjectNavigation_Element>();
        var mark = button.AddPanel("Mark", MarkColor);
        mark.rectTransform.Dock(RectTransform.Edge.Left, 4);
        mark.gameObject.SetActive(false);
        row.showOnToggled = mark.gameObject;
        // The row's meridian colour, as the line shows it in the model.
        var swatch = button.AddPanel("Swatch", Color.clear);
        ((RectTransform)swatch.transform).Place(new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(SwatchSize, SwatchSize), new Vector2(0, 0.5f));
        swatch.raycastTarget = false;
        var swatches = button.gameObject.AddComponent<BrowserRowSwatch>();
        swatches.row = row;
        swatches.swatch = swatch;
        row.name = button.AddLabel("Title", "", 15, TextAnchor.MiddleLeft, DarkText);
        row.name.rectTransform.Stretch(16 + SwatchSize, 8, 2, 2);
        row.selectOnClick = true;
        row.autoLocateOnClick = true;
        button.onClick.AddPersistentListener(row, nameof(SelectionObjectNavigation_Element.OnClick));
        button.gameObject.SetActive(false);
        return row;
    }
}

// Builds the names page into a given rect: a field that searches the parts' names as the user types (hits
// at word starts, in bold) with its result list, and while the field is empty the hierarchy browser
// (meridians, then their parts). A tap on a hit or a part row flies there and selects it.
using Jingluo.Atlas.Foundation;
using static Jingluo.Atlas.Content.PagePieces;
using static Jingluo.Atlas.Interface.PageTitle;

namespace Jingluo.Atlas.Content;

public sealed class NamesPage
{
    public required GameObject page;
    public required InputField field;
    public required SearchGameObjects_Manager search;
    public required RecyclingList results;
    public required Text feedback;
    public required ManualSearchManager browser;
    public required GameObject browserView;
    public required Button back;
}

public static class NamesPageBuilder
{
    /// <param name="parent">the rect the page fills (the left panel)</param>
    /// <param name="parts">the parts whose names are searched</param>
    /// <param name="hierarchyRoot">the object whose direct children are the browser's base level</param>
    public static NamesPage Build(RectTransform parent, GetChildrenOptions parts, GameObject hierarchyRoot)
    {
        var root = parent.AddRect("NamesPage").Stretch();
        var field = root.AddInputField("Search", "search names...", fontSize: 14);
        PlaceBelowHeader((RectTransform)field.transform, Margin, FieldHeight);
        Translate(field.placeholder as Text, "searchNames");
        float top = FieldHeight + 2 * Margin;
        var feedback = Feedback(root, top);

        // ---- the name search ----
        var results = root.AddScrollList("Results");
        ((RectTransform)results.transform).Stretch(Margin, Margin, top + FeedbackHeight + Margin, Margin);
        results.spacing = 3;
        results.gameObject.SetActive(false);
        var hitRow = root.AddRowTemplate("NameRow", RowHeight, Margin);
        var hit = hitRow.gameObject.AddComponent<SearchGameObjects_ResultElement>();
        hit.searchItemName = RowText(hitRow);
        hit.autoLocateOnClick = hit.selectOnClick = hit.goHasToBeVisibleInScene = true;
        hitRow.onClick.AddPersistentListener(hit, nameof(SearchGameObjects_ResultElement.OnClick));
        hitRow.gameObject.SetActive(false);

        var search = root.gameObject.AddComponent<SearchGameObjects_Manager>();
        search.inputfield = field;
        search.scroller = results;
        search.gosToSearchThrough = parts;
        search.elementPrefabToInstantiate = hit;
        search.feedback = feedback;

        // ---- the hierarchy browser, while the field is empty ----
        var view = root.AddRect("Browser").Stretch(0, 0, top, 0);
        var title = Header(view, "All parts", "allParts", out var back, out _);
        var scroll = ColumnScroll(view, "Rows", 3);
        ((RectTransform)scroll.transform).Stretch(Margin, Margin, HeaderHeight + 2 * Margin, Margin);
        var content = scroll.content!;

        var partRow = view.AddButton("PartRow", "", null, 14);
        partRow.GetComponent<Image>()!.color = new Color(1, 1, 1, 0.85f);
        Object.DestroyImmediate(partRow.GetComponentInChildren<Text>(true)!.gameObject);
        ((RectTransform)partRow.transform).Prefer(height: RowHeight);
        var element = partRow.gameObject.AddComponent<ManualSearch_DisplayElement>();
        element.displayName = RowText(partRow);
        element.autoLocateOnClick = element.selectOnClick = true;
        partRow.onClick.AddPersistentListener(element, nameof(ManualSearch_DisplayElement.OnClick));
        partRow.gameObject.SetActive(false);

        var browser = view.gameObject.AddComponent<ManualSearchManager>();
        browser.baseLevelGos = new GetChildrenOptions
        {
            parents = new List<GameObject> { hierarchyRoot },
            includeChildren = true,
            onlyDirectChildren = true,
            excludeParents = true,
        };
        browser.parentTo = content;
        browser.displayElement = element;
        browser.returnOneLevelUp = back;
        browser.showOnBaseLevel = title.gameObject;

        var mode = root.gameObject.AddComponent<NamesPageMode>();
        mode.field = field;
        mode.browser = browser;
        mode.browserView = view.gameObject;
        mode.results = results.gameObject;
        mode.feedback = feedback.gameObject;
        return new NamesPage
        {
            page = root.gameObject, field = field, search = search, results = results, feedback = feedback,
            browser = browser, browserView = view.gameObject, back = back,
        };
    }

    static Text RowText(Button row)
    {
        var label = row.AddLabel("Name", "", 14, TextAnchor.MiddleLeft, DarkText);
        label.rectTransform.Stretch(10, 8, 2, 2);
        label.supportRichText = true;
        return label;
    }
}

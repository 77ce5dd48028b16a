// Builds the text search page into a given rect: two sources to choose from — the selected part's text
// file (each of its blocks with hits makes a row: the block's name and the found lines) or the parts'
// names (a row per hit that flies there and selects it) — a field that searches as the user types, and
// the rows under it.
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;
using static Jingluo.Atlas.Content.PagePieces;
using static Jingluo.Atlas.Interface.PageTitle;

namespace Jingluo.Atlas.Content;

public sealed class TextSearchPage
{
    public required GameObject page;
    public required SearchManager search;
    public required InputField field;
    public required Toggle selectedText, partNames;
    public required SearchSettings selectedTextSource, partNamesSource;
    public required RectTransform rows;
    public required Text messages;
}

public static class TextSearchPageBuilder
{
    /// <param name="parent">the rect the page fills (the left panel)</param>
    /// <param name="parts">the parts searched by name</param>
    public static TextSearchPage Build(RectTransform parent, GetChildrenOptions parts)
    {
        var root = parent.AddRect("TextSearchPage").Stretch();
        PageTitle.Add(root, "In texts", "textSearch").rectTransform.Dock(RectTransform.Edge.Top, HeaderHeight, Margin, Margin);
        float top = HeaderHeight + 2 * Margin;
        var sources = root.AddRect("Sources");
        PlaceBelowHeader(sources, top, HeaderHeight);
        var row = sources.Row(6, 0, controlWidth: true);
        row.childControlHeight = true;
        row.childForceExpandHeight = true;
        var group = sources.gameObject.AddComponent<ToggleGroup>();
        var selectedText = SourceToggle(sources, group, "SelectedText", "Selected part's text", "searchSelectedText", true);
        var partNames = SourceToggle(sources, group, "PartNames", "Part names", "searchPartNames", false);

        top += HeaderHeight + Margin;
        var field = root.AddInputField("Search", "search...", fontSize: 14);
        PlaceBelowHeader((RectTransform)field.transform, top, FieldHeight);
        Translate(field.placeholder as Text, "searchWords");
        top += FieldHeight + Margin;
        var messages = Feedback(root, top);
        top += FeedbackHeight + Margin;

        var scroll = ColumnScroll(root, "Rows", 4);
        scroll.GetComponent<Image>()!.color = UIBuild.ListWellColor;   // the rows stand in a well, as a list's do
        ((RectTransform)scroll.transform).Stretch(Margin, Margin, top, Margin);
        var content = scroll.content!;

        var search = root.gameObject.AddComponent<SearchManager>();
        search.inputfield = field;
        search.searchOnValueChange = true;
        search.textElementToInstantiate = BuildTextRow(root);
        search.parentTo_text = content;
        search.goElementToInstantiate = BuildNameRow(root);
        search.parentTo_gos = content;
        search.findAssociatedGoIn = parts;
        search.messages = messages;
        search.searchType = SearchType.textFromPath;

        var selectedSource = selectedText.gameObject.AddComponent<SearchSettings>();
        selectedSource.searchType = SearchType.textFromPath;
        var namesSource = partNames.gameObject.AddComponent<SearchSettings>();
        namesSource.searchType = SearchType.gameObjects;
        namesSource.gosToSearchThrough = parts;
        selectedText.onValueChanged.AddPersistentListener(selectedSource, nameof(SearchSettings.SetSettings));
        partNames.onValueChanged.AddPersistentListener(namesSource, nameof(SearchSettings.SetSettings));
        var follow = root.gameObject.AddComponent<SelectedPartTextSource>();
        follow.source = selectedSource;
        follow.sourceToggle = selectedText;
        follow.otherToggle = partNames;
        follow.search = search;

        return new TextSearchPage
        {
            page = root.gameObject, search = search, field = field, selectedText = selectedText, partNames = partNames,
            selectedTextSource = selectedSource, partNamesSource = namesSource, rows = content, messages = messages,
        };
    }

    static Toggle SourceToggle(RectTransform parent, ToggleGroup group, string name, string label, string key, bool on)
    {
        var toggle = parent.AddToggle(name, label, on, group);
        ((RectTransform)toggle.transform).Prefer(flexibleWidth: 1);
        // The toolkit's dark box reads as ticked on this light panel: the quiz's check boxes are the look here.
        QuizPanelBuilder.Colour(toggle);
        var text = toggle.GetComponentInChildren<Text>(true)!;
        // A long translation ("Texto de la selección" beside its pair at a large interface size) takes two
        // smaller lines rather than lose its second line under the field.
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 9;
        text.resizeTextMaxSize = 14;
        Translate(text, key);
        return toggle;
    }

    /// <summary>A block row: the block's name in bold over its found lines. It carries no button: the blocks
    /// of a part's text are its sections, not parts to fly to.</summary>
    static Search_TextResultElement BuildTextRow(RectTransform root)
    {
        var panel = root.AddPanel("BlockRow", new Color(1, 1, 1, 0.85f));
        var stack = panel.rectTransform.Column(2, 6, controlHeight: true);
        stack.childControlWidth = true;
        stack.childForceExpandHeight = false;
        var row = panel.gameObject.AddComponent<Search_TextResultElement>();
        row.headerName = panel.AddLabel("Header", "", 14, TextAnchor.UpperLeft, DarkText);
        row.headerName.fontStyle = FontStyle.Bold;
        row.foundLines = panel.AddLabel("Lines", "", 13, TextAnchor.UpperLeft, DarkText);
        row.foundLines.supportRichText = true;
        row.foundLines.horizontalOverflow = HorizontalWrapMode.Wrap;
        // The blocks of a part's text are its sections, named through the tables' section keys.
        row.translateHeader = true;
        row.translateHeaderPrefix = SearchSelectionObjects_Manager.SectionKeyPrefix;
        panel.gameObject.SetActive(false);
        return row;
    }

    static SearchGameObjects_ResultElement BuildNameRow(RectTransform root)
    {
        var button = root.AddButton("NameRow", "", null, 14);
        button.GetComponent<Image>()!.color = new Color(1, 1, 1, 0.85f);
        Object.DestroyImmediate(button.GetComponentInChildren<Text>(true)!.gameObject);
        ((RectTransform)button.transform).Prefer(height: RowHeight);
        var row = button.gameObject.AddComponent<SearchGameObjects_ResultElement>();
        row.searchItemName = button.AddLabel("Name", "", 14, TextAnchor.MiddleLeft, DarkText);
        row.searchItemName.rectTransform.Stretch(10, 8, 2, 2);
        row.searchItemName.supportRichText = true;
        row.autoLocateOnClick = row.selectOnClick = row.goHasToBeVisibleInScene = true;
        button.onClick.AddPersistentListener(row, nameof(SearchGameObjects_ResultElement.OnClick));
        button.gameObject.SetActive(false);
        return button.GetComponent<SearchGameObjects_ResultElement>()!;
    }
}

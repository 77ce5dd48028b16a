// Builds the treatments page into a given rect: a drill-down list of the shipped treatments (a treatment,
// then its points) with its search field and back button, and under it a one-field form, the chosen
// point. Tapping a point fills the field, selects the point and flies to it; "By meridian" picks the
// point from a level list instead (meridian, then point); "Go to" flies to the chosen point, marking the
// field when none is chosen; "Clear" empties it.
using Jingluo.Atlas.Foundation;
using static Jingluo.Atlas.Content.PagePieces;
using static Jingluo.Atlas.Interface.PageTitle;

namespace Jingluo.Atlas.Content;

public sealed class TreatmentsPage
{
    public required GameObject page;
    public required CSVDisplayList list;
    public required RecyclingList scroller;
    public required InputField search;
    public required Button back;
    public required Text category;
    public required Text feedback;
    public required Field point;
    public required GenericListManager levels;
    public required GenericListDisplayData levelRoot;
    public required GameObject levelPanel;
    public required InputField levelSearch;
    public required Button levelBack;
    public required CheckFilledInFields check;
    public required ResetFields reset;
    public required Button byMeridian, goTo, clear;
}

public static class TreatmentsPageBuilder
{
    public const string CombinationsFile = "lists/combinations", LevelsFile = "lists/levels";
    public const string TreatmentColumn = "TREATMENT", PointsColumn = "SELECTIONOBJECTS";
    public const float FormHeight = 86;
    public static readonly Color HintText = new(0.35f, 0.35f, 0.38f, 1f);
    public static readonly Color FormColor = new(0.88f, 0.89f, 0.90f, 1f);

    /// <summary>The treatments table in the language's own words ("lists/dutch/combinations"), else the
    /// english one; none when neither is shipped.</summary>
    public static TextAsset? LoadCombinations(Languages language) =>
        (language == Languages.english ? null : Resources.Load("lists/" + language + "/combinations")) ?? Resources.Load(CombinationsFile);

    /// <param name="parent">the rect the page fills (the left panel)</param>
    /// <param name="parts">the parts a point's name is looked up among</param>
    /// <param name="combinations">the treatments table; the shipped english one when absent</param>
    public static TreatmentsPage Build(RectTransform parent, GetChildrenOptions parts, TextAsset? combinations = null,
        string levelsFile = LevelsFile)
    {
        var root = parent.AddRect("TreatmentsPage").Stretch();
        var form = BuildForm(root);

        // ---- the drill-down list ----
        var title = Header(root, "Treatments", "treatments", out var back, out var category);
        var search = root.AddInputField("Search", "search treatments...", fontSize: 14);
        PlaceBelowHeader((RectTransform)search.transform, HeaderHeight + 2 * Margin, FieldHeight);
        Translate(search.placeholder as Text, "searchTreatments");
        var feedback = Feedback(root, HeaderHeight + FieldHeight + 3 * Margin);
        var scroller = root.AddScrollList("List");
        ((RectTransform)scroller.transform).Stretch(Margin, Margin, HeaderHeight + FieldHeight + 3 * Margin, FormHeight + Margin);
        scroller.spacing = 3;
        var busy = Busy(root);

        var list = root.gameObject.AddComponent<CSVDisplayList>();
        list.CSVList = combinations ?? Resources.Load(CombinationsFile);
        list.scroller = scroller;
        list.element = BuildCsvRow(root, form.point);
        list.returnButton = back;
        list.startAtColumn = TreatmentColumn;
        list.searchColumnName = TreatmentColumn;
        // The points are point codes; the table's names of them are also the names of the parts.
        list.translateColumns = new List<string> { PointsColumn };
        list.findSelObjMatchIn = parts;
        list.searchInputField = search;
        list.autoSearchOnValueChange = true;
        list.minCharsNeededToSearch = 2;
        list.feedbackLabel = feedback;
        list.currentCategoryDisplay = category;
        list.showDuringLoading = busy;
        list.showOnStartColumnElseHide = new List<GameObject> { title.gameObject };
        list.ShowIfCanReturnElseHide = new List<GameObject> { back.gameObject, category.gameObject };
        list.refreshListOnScreenSizeChanges = true;

        // ---- the level list, over the drill-down list while it is open ----
        var levelPanel = root.AddPanel("ByMeridian", new Color(0.95f, 0.95f, 0.94f, 1f)).rectTransform;
        levelPanel.Stretch(0, 0, 0, FormHeight);
        var levelTitle = Header(levelPanel, "By meridian", "byMeridian", out var levelBack, out _);
        levelTitle.alignment = TextAnchor.MiddleRight;
        var levelSearch = levelPanel.AddInputField("Search", "search points...", fontSize: 14);
        PlaceBelowHeader((RectTransform)levelSearch.transform, HeaderHeight + 2 * Margin, FieldHeight);
        Translate(levelSearch.placeholder as Text, "searchPoints");
        var levelFeedback = Feedback(levelPanel, HeaderHeight + FieldHeight + 3 * Margin);
        var noHits = Feedback(levelPanel, HeaderHeight + FieldHeight + 3 * Margin);
        noHits.text = "no results found..";
        Translate(noHits, ListMessages.NoResultsKey);
        var levelScroller = levelPanel.AddScrollList("List");
        ((RectTransform)levelScroller.transform).Stretch(Margin, Margin, HeaderHeight + FieldHeight + 3 * Margin, Margin);
        levelScroller.spacing = 3;

        var levelRootGo = new GameObject("Meridian levels");
        levelRootGo.transform.SetParent(levelPanel, false);
        var levelRoot = levelRootGo.AddComponent<GenericListDisplayData>();
        levelRoot.fillFromFile = levelsFile;
        var levels = levelPanel.gameObject.AddComponent<GenericListManager>();
        levels.scroller = levelScroller;
        levels.element = BuildLevelRow(levelPanel, form.point);
        levels.dataToDisplay = levelRoot;
        levels.searchInputField = levelSearch;
        levels.noSearchResultsFound = noHits.gameObject;
        levels.showHideScroller = levelPanel.gameObject;
        levels.returnButton = levelBack;
        levels.feedbackLabel = levelFeedback;
        levelPanel.gameObject.SetActive(false);

        // ---- the form's buttons ----
        var check = root.gameObject.AddComponent<CheckFilledInFields>();
        check.checkFieldItems = new List<Field> { form.point };
        check.OnAllFieldsFilledIn.AddPersistentListener(() => GoTo(list, form.point));
        var reset = root.gameObject.AddComponent<ResetFields>();
        reset.fieldsToReset = new List<Field> { form.point };
        var byMeridian = FormButton(form.buttons, "ByMeridian", "By meridian", "byMeridian", () =>
        {
            if (levelPanel.gameObject.activeSelf) { levels.ClickedLastItem(); return; }
            // Filled at the first opening, when the language's table is loaded.
            if (levelRoot.genericDataList.Count == 0) levelRoot.FillLevelsFromTable(translate: true);
            levels.ShowList();
        });
        var goTo = FormButton(form.buttons, "GoTo", "Go to", "goToPoint", check.CheckFields);
        var clear = FormButton(form.buttons, "Clear", "Clear", "clearField", reset.Reset);

        return new TreatmentsPage
        {
            page = root.gameObject, list = list, scroller = scroller, search = search, back = back, category = category,
            feedback = feedback, point = form.point, levels = levels, levelRoot = levelRoot, levelPanel = levelPanel.gameObject,
            levelSearch = levelSearch, levelBack = levelBack, check = check, reset = reset,
            byMeridian = byMeridian, goTo = goTo, clear = clear,
        };
    }

    /// <summary>Selects the chosen point and flies to it: the field holds its code, the part carries the
    /// table's name for that code.</summary>
    static void GoTo(CSVDisplayList list, Field point)
    {
        var part = CSVDisplayListElement.FindPart(list.findSelObjMatchIn.GetChildren(), ListMessages.Text(point.GetString()));
        if (part == null)
        {
            Debug.LogError(CSVDisplayListElement.NotFoundMessage);
            return;
        }
        Jingluo.Atlas.Model.SelectionObject_Manager.Instance()?.select(part);
        part.GetComponent<Jingluo.Atlas.Model.AutoLocate>()?.autoLocate();
    }

    // ---- pieces --------------------------------------------------------------------------------

    static GameObject Busy(RectTransform parent)
    {
        var busy = parent.AddLabel("Busy", "loading...", 13, TextAnchor.MiddleRight, DarkText);
        busy.rectTransform.Dock(RectTransform.Edge.Top, HeaderHeight, Margin);
        busy.rectTransform.offsetMax = new Vector2(-Margin, busy.rectTransform.offsetMax.y);
        Translate(busy, "loading");
        busy.gameObject.SetActive(false);
        return busy.gameObject;
    }

    sealed record Form(Field point, RectTransform buttons);

    /// <summary>The strip at the page's foot: "Point:" with the chosen point (or a hint), and a row of buttons.</summary>
    static Form BuildForm(RectTransform root)
    {
        var strip = root.AddPanel("Form", FormColor).rectTransform;
        strip.Dock(RectTransform.Edge.Bottom, FormHeight);
        var caption = strip.AddLabel("Caption", "Point:", 14, TextAnchor.MiddleLeft, DarkText);
        caption.fontStyle = FontStyle.Bold;
        caption.rectTransform.Place(new Vector2(0, 1), new Vector2(Margin + 2, -Margin), new Vector2(64, 28), new Vector2(0, 1));
        Translate(caption, "chosenPoint");
        var value = strip.AddLabel("Value", "", 14, TextAnchor.MiddleLeft, DarkText);
        value.rectTransform.Stretch(74, Margin, Margin, FormHeight - Margin - 28);
        value.gameObject.SetActive(false);
        var hint = strip.AddLabel("Hint", "no point chosen", 14, TextAnchor.MiddleLeft, HintText);
        hint.fontStyle = FontStyle.Italic;
        hint.rectTransform.Stretch(74, Margin, Margin, FormHeight - Margin - 28);
        Translate(hint, "noPointChosen");

        var fieldGo = new GameObject("PointField");
        fieldGo.transform.SetParent(strip, false);
        var point = fieldGo.AddComponent<Field>();
        point.fieldType = FieldType.custom;
        point.maintext = value;
        // It holds the point's code for Go to, and shows the point's name.
        point.shownAs = ListMessages.Text;
        point.placeholder = hint;
        point.showOnSet = new List<GameObject> { value.gameObject };
        point.hideOnSet = new List<GameObject> { hint.gameObject };

        var buttons = strip.AddRect("Buttons").Dock(RectTransform.Edge.Bottom, 32, Margin, Margin);
        var row = buttons.Row(6, 0, controlWidth: true);
        row.childControlHeight = true;
        row.childForceExpandHeight = true;
        return new Form(point, buttons);
    }

    static Button FormButton(RectTransform row, string name, string label, string key, Action onClick)
    {
        var b = row.AddButton(name, label, onClick, 13);
        b.GetComponent<RectTransform>()!.Prefer(flexibleWidth: 1);
        Translate(b.GetComponentInChildren<Text>(true), key);
        return b;
    }

    /// <summary>A row template with one rich-text label, its button calling the row's tap; it stays hidden itself.</summary>
    static T BuildRow<T>(RectTransform parent, string name, string onClick, out Text label) where T : RecyclingListCell
    {
        var button = parent.AddRowTemplate(name, RowHeight, Margin);
        var row = button.gameObject.AddComponent<T>();
        label = button.AddLabel("Text", "", 14, TextAnchor.MiddleLeft, DarkText);
        label.rectTransform.Stretch(10, 8, 2, 2);
        label.supportRichText = true;
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        button.onClick.AddPersistentListener(row, onClick);
        button.gameObject.SetActive(false);
        return row;
    }

    /// <summary>The row every treatment and point is copied from.</summary>
    static CSVDisplayListElement BuildCsvRow(RectTransform root, Field point)
    {
        var row = BuildRow<CSVDisplayListElement>(root, "TreatmentRow", nameof(CSVDisplayListElement.OnClick), out var label);
        row.displayText = label;
        row.OnFinalItemClickSet = point;
        row.selectItem = true;
        row.autolocateItem = true;
        return row;
    }

    /// <summary>The row every meridian and point of the level list is copied from.</summary>
    static GenericListElement BuildLevelRow(RectTransform panel, Field point)
    {
        var row = BuildRow<GenericListElement>(panel, "LevelRow", nameof(GenericListElement.Onclick), out var label);
        row.titleLabel = label;
        // The form holds the point's code, as the treatments list's final pick writes it.
        row.setID_Field = point;
        return row;
    }
}

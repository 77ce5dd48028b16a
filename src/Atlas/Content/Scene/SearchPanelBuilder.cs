// Builds the search: a field in the top bar that searches as the user types (after the wait), and in
// the left panel a message line and a recycling list of result rows, each with the part's name and the
// found lines with the hits marked. Tapping a row flies to the part and selects it.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Content;

public sealed class SearchPanel
{
    public required InputField field;
    public required SearchSelectionObjects_Manager manager;
    public required RecyclingList list;
    public required Text feedback;
    public required SearchSelectionObjects_Element template;
    public required GameObject results;
}

public static class SearchPanelBuilder
{
    public const float FieldWidth = 260, FieldHeight = 32, FeedbackHeight = 26, RowHeight = 64, Margin = 6;
    public static readonly Color DarkText = new(0.12f, 0.12f, 0.14f, 1f);

    /// <param name="fieldParent">where the field goes (the top bar); it is placed at the parent's centre</param>
    /// <param name="resultsParent">the rect the message line and the result list fill (the left panel)</param>
    /// <param name="parts">the parts searched</param>
    public static SearchPanel Build(RectTransform fieldParent, RectTransform resultsParent, GetChildrenOptions parts,
        IEnumerable<string>? pointerIds = null)
    {
        var field = fieldParent.AddInputField("Search", "search points and texts...", fontSize: 15);
        var fieldRect = (RectTransform)field.transform;
        fieldRect.Place(new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(FieldWidth, FieldHeight));
        field.gameObject.SetActive(false);

        var results = resultsParent.AddRect("SearchResults").Stretch();
        var feedback = results.AddLabel("Message", "", 14, TextAnchor.MiddleLeft, DarkText);
        feedback.rectTransform.Dock(RectTransform.Edge.Top, FeedbackHeight, Margin);
        feedback.rectTransform.offsetMin = new Vector2(Margin, feedback.rectTransform.offsetMin.y);
        feedback.rectTransform.offsetMax = new Vector2(-Margin, feedback.rectTransform.offsetMax.y);
        feedback.gameObject.SetActive(false);

        var list = results.AddScrollList("List");
        ((RectTransform)list.transform).Stretch(Margin, Margin, FeedbackHeight + 2 * Margin, Margin);
        list.spacing = 4;
        list.gameObject.SetActive(false);

        var template = BuildRow(results);

        var manager = field.gameObject.AddComponent<SearchSelectionObjects_Manager>();
        manager.gosToUse = parts;
        manager.pointerIdsToUse = new List<string>(pointerIds ?? new[] { PartTextPointers.Naming, PartTextPointers.Introduction });
        manager.useTextBlockPointers = true;
        // The user's own copy is what the panel shows for a part, so it is what the search reads too.
        manager.onlyUseLoadFromPath = false;
        manager.autoSearchAfterInputValueChanged = true;
        manager.highlightFoundStrings = true;
        manager.onlyIncludeFoundSentences = true;
        manager.recogniseCodeQueries = true;
        manager.oneResultPerPart = true;
        manager.resizeCellToFitData = true;
        manager.AddToSize = 34;
        manager.feedbackLabel = feedback;
        manager.inputfield = field;
        manager.scroller = list;
        manager.elementPrefabToInstantiate = template;
        manager.keyword = "";
        field.gameObject.SetActive(true);
        return new SearchPanel { field = field, manager = manager, list = list, feedback = feedback, template = template, results = results.gameObject };
    }

    /// <summary>The row every result is copied from; it stays hidden itself.</summary>
    static SearchSelectionObjects_Element BuildRow(RectTransform results)
    {
        var button = results.AddRowTemplate("ResultRow", RowHeight, Margin);

        var row = button.gameObject.AddComponent<SearchSelectionObjects_Element>();
        row.searchItemName = button.AddLabel("Name", "", 15, TextAnchor.UpperLeft, DarkText);
        row.searchItemName.fontStyle = FontStyle.Bold;
        row.searchItemName.rectTransform.Dock(RectTransform.Edge.Top, 22, 4);
        row.searchItemName.rectTransform.offsetMin = new Vector2(8, row.searchItemName.rectTransform.offsetMin.y);
        row.searchItemName.rectTransform.offsetMax = new Vector2(-8, row.searchItemName.rectTransform.offsetMax.y);
        row.searchFoundContent = button.AddLabel("Content", "", 13, TextAnchor.UpperLeft, DarkText);
        row.searchFoundContent.supportRichText = true;
        row.searchFoundContent.rectTransform.Stretch(8, 8, 28, 4);
        row.autoLocateOnClick = true;
        row.selectOnClick = true;
        row.goHasToBeVisibleInScene = true;
        button.onClick.AddPersistentListener(row, nameof(SearchSelectionObjects_Element.OnClick));
        button.gameObject.SetActive(false);
        return row;
    }
}

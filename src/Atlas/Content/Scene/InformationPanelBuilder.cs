// Builds the right-hand information panel into a given rect: title, a scrolling rich text, an edit
// button that swaps in a multi-line field, and a save button that keeps the user's copy of the block.
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;
using Jingluo.Atlas.Model;

namespace Jingluo.Atlas.Content;

public static class InformationPanelBuilder
{
    public const float TitleHeight = 44, ToolsHeight = 24, ButtonWidth = 72, ButtonHeight = 28, Margin = 8;
    public static readonly Color DarkText = new(0.12f, 0.12f, 0.14f, 1f);

    static Text AddBlockText(RectTransform parent, string name, float size, Color colour)
    {
        var t = parent.AddLabel(name, "", size, TextAnchor.UpperLeft, colour);
        t.supportRichText = true;
        t.horizontalOverflow = HorizontalWrapMode.Wrap;
        t.verticalOverflow = VerticalWrapMode.Overflow;
        return t;
    }

    /// <summary>The multi-line field inside a scroll view: the field grows with its text, a drag scrolls it
    /// without starting an edit, a tap puts the caret where it lands, and the view follows the caret's line.</summary>
    static InputField BuildEditor(RectTransform root, float top)
    {
        var view = root.AddScrollView("Editor");
        view.GetComponent<Image>()!.color = new Color(1, 1, 1, 1);
        ((RectTransform)view.transform).Stretch(Margin, Margin, top, Margin);
        view.horizontal = false;
        view.movementType = ScrollRect.MovementType.Clamped;
        // The field itself is what scrolls: it sits in the view's window and is as tall as its text.
        Object.DestroyImmediate(view.content!.gameObject);
        var editor = view.viewport!.AddInputField("Field", "", lineType: InputField.LineType.MultiLineNewline);
        // Focusing must not select the whole text, or the first key typed would replace it.
        editor.onFocusSelectAll = false;
        var field = (RectTransform)editor.transform;
        TopStretch(field, 0, 0);
        view.content = field;
        var label = editor.textComponent!;
        TopStretch(label.rectTransform, 6, 4);
        label.verticalOverflow = VerticalWrapMode.Overflow;

        var fit = editor.gameObject.AddComponent<FitTextToRect>();
        fit.inputField = editor;
        fit.inputFieldRect = label.rectTransform;
        fit.bottomMargin = 12;
        fit.RunOnWindowsSizeChange = fit.RunOnRectSizeChange = fit.RunOnEnable = true;
        editor.onValueChanged.AddListener(_ => fit.FitText());

        var follow = editor.gameObject.AddComponent<ScrollToTransform>();
        follow.scrollRect = view;
        follow.inputField = editor;
        var scroll = editor.gameObject.AddComponent<ScrollableInputfield>();
        scroll.inputField = editor;
        scroll.scrollrect = view;
        return editor;
    }

    static void TopStretch(RectTransform rect, float side, float top)
    {
        rect.anchorMin = new Vector2(0, 1);
        rect.anchorMax = new Vector2(1, 1);
        rect.pivot = new Vector2(0.5f, 1);
        rect.offsetMin = new Vector2(side, rect.offsetMin.y);
        rect.offsetMax = new Vector2(-side, -top);
    }

    public static InformationPanel Build(RectTransform parent, string pointerName = PartTextPointers.Introduction)
    {
        var root = parent.AddRect("Information").Stretch();
        root.gameObject.SetActive(false);
        var panel = root.gameObject.AddComponent<InformationPanel>();

        panel.title = root.AddLabel("Title", "", 18, TextAnchor.MiddleLeft, DarkText);
        panel.title.fontStyle = FontStyle.Bold;
        panel.title.rectTransform.Dock(RectTransform.Edge.Top, TitleHeight, Margin);
        panel.title.rectTransform.offsetMin = new Vector2(Margin, panel.title.rectTransform.offsetMin.y);
        panel.title.rectTransform.offsetMax = new Vector2(-(2 * ButtonWidth + 3 * Margin), panel.title.rectTransform.offsetMax.y);

        panel.editButton = root.AddButton("Edit", "Edit", panel.Edit);
        ((RectTransform)panel.editButton.transform).Place(new Vector2(1, 1), new Vector2(-Margin, -Margin - 8), new Vector2(ButtonWidth, ButtonHeight));
        panel.saveButton = root.AddButton("Save", "Save", panel.Save);
        ((RectTransform)panel.saveButton.transform).Place(new Vector2(1, 1), new Vector2(-2 * Margin - ButtonWidth, -Margin - 8), new Vector2(ButtonWidth, ButtonHeight));
        // While editing: Cancel where Edit stands, Save beside it, and under them the way back to the original.
        panel.cancelButton = root.AddButton("Cancel", "Cancel", panel.ShowView);
        ((RectTransform)panel.cancelButton.transform).Place(new Vector2(1, 1), new Vector2(-Margin, -Margin - 8), new Vector2(ButtonWidth, ButtonHeight));
        panel.restoreButton = root.AddButton("RestoreOriginal", "Restore original", panel.RestoreOriginal, 12);
        ((RectTransform)panel.restoreButton.transform).Place(new Vector2(0, 1), new Vector2(Margin, -TitleHeight - Margin),
            new Vector2(2 * ButtonWidth + Margin, ToolsHeight), new Vector2(0, 1));

        // A row under the title for the part's own tools (the favourite toggle), then the text.
        panel.toolsRow = root.AddRect("Tools").Dock(RectTransform.Edge.Top, ToolsHeight, TitleHeight + Margin, Margin);
        float top = TitleHeight + ToolsHeight + 2 * Margin;
        var scroll = PagePieces.ColumnScroll(root, "Text", 10, 6);
        scroll.GetComponent<Image>()!.color = new Color(1, 1, 1, 0.6f);
        ((RectTransform)scroll.transform).Stretch(Margin, Margin, top, Margin);
        panel.view = scroll.gameObject;

        // The scroll content stacks the part's naming line (code, pinyin, name, characters), the block the
        // panel edits, and the part's treatment combinations; each is read by its own reader.
        var content = scroll.content!;

        var naming = AddBlockText(content, "Naming", 15, new Color(0.55f, 0.30f, 0.05f, 1f));
        var body = AddBlockText(content, "Body", 14, DarkText);
        var combinations = AddBlockText(content, "Combinations", 13, DarkText);
        panel.body = body;

        panel.status = scroll.AddLabel("Status", "", 14, TextAnchor.UpperLeft, new Color(0.3f, 0.3f, 0.3f, 1));
        panel.status.fontStyle = FontStyle.Italic;
        panel.status.rectTransform.Stretch(6, 6, 6, 6);

        var editor = BuildEditor(root, top);
        panel.editor = editor;

        var reader = root.gameObject.AddComponent<LocalTextFile_Read>();
        reader.readOnEachNewSelection = true;
        reader.pointerNameToUse = pointerName;
        // A part without a text shows the quiet default instead of an error popup on every tap.
        reader.errorIfFileNonExistant = false;
        reader.translateDefaultResult = true;
        reader.placeResultOnText = body;
        reader.placeResultOnInput = editor;
        panel.reader = reader;

        foreach (var (block, target) in new[] { (PartTextPointers.Naming, naming), (PartTextPointers.Combinations, combinations) })
        {
            var extra = target.gameObject.AddComponent<LocalTextFile_Read>();
            extra.readOnEachNewSelection = true;
            extra.pointerNameToUse = block;
            extra.errorIfFileNonExistant = false;
            extra.defaultResult = "";
            extra.placeResultOnText = target;
        }

        var writer = root.gameObject.AddComponent<LocalTextFile_Write>();
        writer.pointerNameToUse = pointerName;
        writer.replaceWithInput = editor;
        panel.writer = writer;

        // The title and the view follow the selection through the panel's selection events.
        var events = root.gameObject.AddComponent<OnSelectionEvents>();
        events.OnEverySelection.AddPersistentListener(panel, nameof(InformationPanel.ShowSelection));
        events.OnNothingSelected.AddPersistentListener(panel, nameof(InformationPanel.ShowSelection));

        panel.editorView = editor.GetComponentInParent<ScrollRect>(true)!.gameObject;
        panel.editorView.SetActive(false);
        panel.saveButton.gameObject.SetActive(false);
        panel.cancelButton.gameObject.SetActive(false);
        panel.restoreButton.gameObject.SetActive(false);
        root.gameObject.SetActive(true);
        return panel;
    }
}

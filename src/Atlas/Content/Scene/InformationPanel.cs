// The right-hand information panel at run time: the selected part's name over its information text,
// and an edit mode that swaps the text for a multi-line field whose save button keeps the user's copy.
// While the text is empty the panel shows what the reader put on the field's placeholder (loading, none).
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Model;

namespace Jingluo.Atlas.Content;

public class InformationPanel : Behaviour
{
    public Text? title;
    /// <summary>The row under the title where other features put their tools for the shown part.</summary>
    public RectTransform? toolsRow;
    public Text? body;
    public Text? status;
    public GameObject? view;
    public InputField? editor;
    public Button? editButton;
    public Button? saveButton;
    public LocalTextFile_Read? reader;
    public LocalTextFile_Write? writer;

    public bool editing => editor != null && editor.gameObject.activeSelf;

    /// <summary>Bound to the panel's selection events: the title names the single selected part (none
    /// without one), and a running edit is left.</summary>
    public void ShowSelection()
    {
        if (!ContentNotices.InRunningEngine(this)) return;
        var single = SelectionObject_Manager.Instance()?.getSingleSelection();
        if (title != null) title.text = single == null ? "" : single.name;
        ShowView();
    }

    /// <summary>Edit swaps in the field holding the shown text; a second press cancels the edit.</summary>
    public void Edit()
    {
        if (editing) ShowView();
        else ShowEditor();
    }

    public void Save()
    {
        if (writer == null || editor == null) return;
        writer.Write();
        // The panel keeps what was typed, as the copy now holds it.
        if (body != null) body.text = LocalDataTools.CleanTextForSaving(editor.text).Trim();
        ShowView();
    }

    public void ShowView()
    {
        if (editor != null) editor.gameObject.SetActive(false);
        if (saveButton != null) saveButton.gameObject.SetActive(false);
        if (view != null) view.SetActive(true);
    }

    void ShowEditor()
    {
        if (SelectionObject_Manager.Instance()?.getSingleSelection() == null) return;
        // The field starts from what the panel shows, so an edit left with a second press is dropped.
        if (editor != null && body != null) editor.text = body.text;
        if (view != null) view.SetActive(false);
        if (editor != null) editor.gameObject.SetActive(true);
        if (saveButton != null) saveButton.gameObject.SetActive(true);
    }

    protected override void LateUpdate()
    {
        if (status == null || body == null) return;
        string shown = body.text.Length == 0 && editor?.placeholder is Text hint ? hint.text : "";
        if (status.text != shown) status.text = shown;
    }
}

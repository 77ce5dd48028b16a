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
    /// <summary>What shows while editing: the field's scroll view (the field itself when it has none).</summary>
    public GameObject? editorView;
    public Button? editButton;
    public Button? saveButton;
    /// <summary>Leaves the edit without saving.</summary>
    public Button? cancelButton;
    /// <summary>While editing a part that has the user's own copy: asks, then removes the copy.</summary>
    public Button? restoreButton;
    public const string RestoreQuestion = "Remove your own text for this item and show the original text again?";
    public const string RestoreFailedKey = "restoreOriginalFailed";
    public LocalTextFile_Read? reader;
    public LocalTextFile_Write? writer;

    public bool editing => EditorObject is { activeSelf: true };

    GameObject? EditorObject => editorView ?? editor?.gameObject;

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

    /// <summary>Saves the edit; once it is written the panel shows it. An edit that could not be written stays
    /// open with what was typed, so nothing is lost and the panel never shows a text the copy does not hold.</summary>
    public void Save()
    {
        if (writer == null || editor == null) return;
        var field = editor;
        writer.Write(saved =>
        {
            if (!saved) return;
            // The panel keeps what was typed, as the copy now holds it.
            if (body != null) body.text = LocalDataTools.CleanTextForSaving(field.text).Trim();
            ShowView();
        });
    }

    public void ShowView()
    {
        if (editor != null) editor.DeactivateInputField();
        EditorObject?.SetActive(false);
        SetEditButtons(false);
        if (view != null) view.SetActive(true);
    }

    void SetEditButtons(bool editing)
    {
        if (saveButton != null) saveButton.gameObject.SetActive(editing);
        if (cancelButton != null) cancelButton.gameObject.SetActive(editing);
        if (restoreButton != null) restoreButton.gameObject.SetActive(editing && UserCopy() is not null);
        if (editButton != null) editButton.gameObject.SetActive(!editing);
    }

    /// <summary>Where the user's copy of the shown part's text is, when there is one.</summary>
    string? UserCopy()
    {
        var part = SelectionObject_Manager.Instance()?.getSingleSelection();
        var pointer = part?.GetComponent<LocalTextFile_Pointer>()?.GetSaveLoadPointerForID(reader?.pointerNameToUse);
        if (pointer == null || pointer.savePathPointer.basePath != BasePath.PersistantDataPath) return null;
        string path = pointer.savePathPointer.relativePath;
        return !string.IsNullOrEmpty(path) && LocalDataTools.FileExists_PersistantDataPath(path) ? path : null;
    }

    /// <summary>Asks, then removes the user's copy of the part's text and shows the shipped text again.</summary>
    public void RestoreOriginal()
    {
        if (UserCopy() == null) return;
        var popups = Jingluo.Atlas.Interface.PopupManager.Instance();
        if (popups == null) return;
        popups.showYesNoNotification(ContentNotices.Localize("warning"), ContentNotices.Localize(RestoreQuestion), () =>
        {
            var part = SelectionObject_Manager.Instance()?.getSingleSelection();
            var pointer = part?.GetComponent<LocalTextFile_Pointer>()?.GetSaveLoadPointerForID(reader?.pointerNameToUse);
            string? path = UserCopy();
            if (path == null || part == null || pointer == null) return;
            try { PersistentFolder.DeleteFile(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Trying again will not help while the data folder stays as it is: say what is in the way.
                Debug.LogWarning("the user's copy of the text could not be removed: " + e.Message);
                ContentNotices.Error(RestoreFailedKey);
                return;
            }
            SearchTextCache.Current.Invalidate(pointer.savePathPointer);
            ShowView();
            // Every block of the panel reads again, now from the shipped text.
            foreach (var r in GetComponentsInChildren<LocalTextFile_Read>(true)) r.Read(part);
        });
    }

    void ShowEditor()
    {
        if (SelectionObject_Manager.Instance()?.getSingleSelection() == null) return;
        // The field starts from what the panel shows, so an edit left with a second press is dropped.
        if (editor != null && body != null) editor.text = body.text;
        if (view != null) view.SetActive(false);
        SetEditButtons(true);
        EditorObject?.SetActive(true);
        if (editor != null)
        {
            // Typing goes into the text at once, from its end; a field that scrolls under the finger starts
            // not editable, so it is made editable first.
            editor.interactable = true;
            editor.ActivateInputField();
        }
    }

    protected override void LateUpdate()
    {
        if (status == null || body == null) return;
        string shown = body.text.Length == 0 && editor?.placeholder is Text hint ? hint.text : "";
        if (status.text != shown) status.text = shown;
    }
}

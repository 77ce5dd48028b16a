// Keeps the text search's "selected part's text" source on the selected part's text file (the user's copy
// when there is one): offered only while a part with a text is selected, else the part names are searched.
using Jingluo.Atlas.Model;

namespace Jingluo.Atlas.Content;

public sealed class SelectedPartTextSource : Behaviour
{
    public SearchSettings? source;
    public Toggle? sourceToggle, otherToggle;
    public SearchManager? search;

    protected override void OnEnable()
    {
        SelectionObject_Manager.onEverySelection += Selected;
        SelectionObject_Manager.onNothingSelected += NothingSelected;
        Follow(SelectionObject_Manager.Instance()?.getSingleSelection());
    }

    protected override void OnDisable()
    {
        SelectionObject_Manager.onEverySelection -= Selected;
        SelectionObject_Manager.onNothingSelected -= NothingSelected;
    }

    void Selected(SelectionObject part)
    {
        if (ContentNotices.InRunningEngine(this)) Follow(part);
    }

    void NothingSelected()
    {
        if (ContentNotices.InRunningEngine(this)) Follow(null);
    }

    void Follow(SelectionObject? part)
    {
        if (source == null || sourceToggle == null) return;
        var pointer = part?.GetComponent<LocalTextFile_Pointer>()?.GetSaveLoadPointerForID(PartTextPointers.Introduction);
        bool has = pointer != null;
        sourceToggle.interactable = has;
        if (has) source.filePath = LocalTextFile_Pointer.ReadPath(pointer!, onlyUseLoadFromPaths: false);
        if (!has && sourceToggle.isOn && otherToggle != null) otherToggle.isOn = true;
        else if (has && sourceToggle.isOn)
        {
            // The source's reset empties the field; the new part's text is searched for what it held.
            string typed = search?.inputfield?.text ?? "";
            source.SetSettings();
            if (typed.Length > 0 && search?.inputfield != null) search.inputfield.text = typed;
        }
    }
}

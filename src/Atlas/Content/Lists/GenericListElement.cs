// One row of the level list. Tapping an entry that leads on opens its level; tapping a leaf is the final
// pick: its title (markup taken out) and id go into the form's labels and fields.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Content;

public class GenericListElement : RecyclingListCell
{
    public GenericListData? currentData;
    public GenericListManager? currentManager;
    public Text? titleLabel;
    public Text? id;
    /// <summary>
    /// Read in order when an entry that leads on is tapped; the first item whose level is the one
    /// on screen supplies the label.
    /// </summary>
    public List<GenericListChosenItemDisplay> displayLevelItemChosen = new();
    public Text? setTitle;
    public Text? setID;
    public Field? setTitle_Field;
    public Field? setID_Field;
    public List<GameObject> showOnFinalClick = new();
    public List<GameObject> hideOnFinalClick = new();

    public void Setup(GenericListData data, GenericListManager listManager)
    {
        currentData = data;
        currentManager = listManager;
        if (titleLabel != null) titleLabel.text = data.title;
        // Rows are reused for other entries, so a missing id blanks the label instead of leaving
        // the last entry's id there.
        if (id != null) id.text = data.id ?? "";
    }

    public void Onclick()
    {
        var data = currentData;
        if (data == null || currentManager == null) return;
        Debug.Log(data.title);
        data.OnClick?.Invoke();
        if (!data.IsLeaf)
        {
            // This lookup must come before ShowList, which makes the opened level the current one;
            // the tapped entry's own level would then no longer match.
            var chosen = displayLevelItemChosen.FirstOrDefault(d => d.ifClickedThisLevel == currentManager.currentLevelDataToDisplay);
            if (chosen?.displayHere != null) chosen.displayHere.text = data.title.RemoveMarkupTags();
            currentManager.ShowList(data.nextData);
            return;
        }
        Debug.Log("ID: " + data.id);
        // Hides the list and empties its search field; the field's listeners go first, so the
        // emptied text does not reopen the list through Search.
        currentManager.ClickedLastItem();
        // A search hit's title has bold tags around the match, which must not reach the form.
        string title = data.title.RemoveMarkupTags();
        if (setTitle != null) setTitle.text = title;
        setTitle_Field?.SetString(title);
        if (setID != null) setID.text = data.id ?? "";
        setID_Field?.SetString(data.id ?? "");
        foreach (var go in showOnFinalClick) if (go != null && !go.IsDestroyed) go.SetActive(true);
        foreach (var go in hideOnFinalClick) if (go != null && !go.IsDestroyed) go.SetActive(false);
    }
}

// Shows the side panels only while they have something to show: the information panel while a part is
// selected; the left panel while the search field holds text (its results) or while the user has opened
// one of its pages (browse, favourites) from the toolbar. The panels stay active (their components keep
// listening) and are only faded out and made click-through.
using Jingluo.Atlas.Model;

namespace Jingluo.App.Scene;

public sealed class SidePanels : Behaviour
{
    public CanvasGroup? right;
    public CanvasGroup? left;
    public InputField? search;
    public ResponsiveLayout? layout;
    /// <summary>The left panel's pages by name; the search results are the page "search".</summary>
    public readonly Dictionary<string, GameObject> leftPages = new();
    public const string SearchPage = "search";
    string? opened;
    bool rightSuppressed;

    /// <summary>While set, the information panel stays hidden whatever is selected (the quiz selects the part
    /// it asks about, and the panel would name it).</summary>
    public bool suppressRight
    {
        get => rightSuppressed;
        set
        {
            rightSuppressed = value;
            Show(right, !value && SelectionObject_Manager.Instance()?.getSingleSelection() != null);
        }
    }

    protected override void OnEnable()
    {
        SelectionObject_Manager.onEverySelection += Selected;
        SelectionObject_Manager.onNothingSelected += NothingSelected;
        Show(right, !rightSuppressed && SelectionObject_Manager.Instance()?.getSingleSelection() != null);
        Refresh();
    }

    protected override void OnDisable()
    {
        SelectionObject_Manager.onEverySelection -= Selected;
        SelectionObject_Manager.onNothingSelected -= NothingSelected;
    }

    void Selected(SelectionObject _) => Show(right, !rightSuppressed);
    void NothingSelected() => Show(right, false);

    /// <summary>Opens a page of the left panel, or closes it when it is the one open.</summary>
    public void ToggleLeft(string page)
    {
        opened = opened == page ? null : page;
        if (opened != null && search != null && search.text.Length > 0) search.text = "";
        Refresh();
    }

    /// <summary>The back key's step for the panels: the search results (by clearing the search), else the open
    /// page of the left panel, else the information panel (by clearing the selection). False when none is open.</summary>
    public bool CloseTopmost()
    {
        if (search != null && search.text.Length > 0) search.text = "";
        else if (opened != null) opened = null;
        else if (right != null && right.alpha > 0.5f && SelectionObject_Manager.Instance() is { } selection && selection.gotAnySelection())
            selection.DeselectCurrentSelection(false);
        else return false;
        Refresh();
        return true;
    }

    protected override void Update() => Refresh();

    void Refresh()
    {
        string? page = search != null && search.text.Length > 0 ? SearchPage : opened;
        foreach (var (name, go) in leftPages)
        {
            bool on = name == page;
            if (go.activeSelf != on) go.SetActive(on);
        }
        Show(left, page != null);
    }

    void Show(CanvasGroup? group, bool on)
    {
        if (group == null || (group.alpha > 0.5f) == on) return;
        group.alpha = on ? 1 : 0;
        group.blocksRaycasts = on;
        group.interactable = on;
        layout?.SetShown(left != null && left.alpha > 0.5f, right != null && right.alpha > 0.5f);
    }
}

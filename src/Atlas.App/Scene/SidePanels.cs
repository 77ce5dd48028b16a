// Shows the side panels only while they have something to show: the information panel while a part is
// selected (ShowRight is bound to the scene's selection events); the left panel while the search field
// holds text (its results) or while the user has opened one of its pages (browse, favourites) from the
// toolbar. The panels stay active (their components keep listening); they slide in and out from their side of the window, and take no clicks while away. In a
// narrow window both are sheets over the same place: a page opened there slides the information away until
// it closes again.
using Jingluo.Atlas.Interface;
using Jingluo.Atlas.Model;

namespace Jingluo.App.Scene;

public sealed class SidePanels : Behaviour
{
    public const float SlideSpeed = 5f;

    public CanvasGroup? right;
    public CanvasGroup? left;
    public InputField? search;
    public ResponsiveLayout? layout;
    /// <summary>The left panel's pages by name; the search results are the page "search".</summary>
    public readonly Dictionary<string, GameObject> leftPages = new();
    public const string SearchPage = "search";
    string? opened;
    bool selected;
    bool rightSuppressed;

    /// <summary>While set, the information panel stays hidden whatever is selected (the quiz selects the part
    /// it asks about, and the panel would name it).</summary>
    public bool suppressRight
    {
        get => rightSuppressed;
        set
        {
            rightSuppressed = value;
            Refresh();
        }
    }
    readonly Dictionary<CanvasGroup, bool> shown = new();

    /// <summary>The name of the left page shown, or nothing.</summary>
    public string? ShownPage { get; private set; }

    /// <summary>A panel that slides toward its own side of the window and fades as it goes.</summary>
    public static TweenToRect MakeSliding(CanvasGroup panel, TweenOptions direction)
    {
        var slide = panel.gameObject.AddComponent<TweenToRect>();
        slide.thisRect = (RectTransform)panel.transform;
        slide.canvasGroup = panel;
        slide.tweenOptions = direction;
        slide.speed = SlideSpeed;
        slide.distanceTweenFromTo = slide.thisRect.rect.width;
        return slide;
    }

    protected override void OnEnable() => Refresh();

    /// <summary>Bound to the scene's selection events: whether a part is selected, which the information
    /// panel shows.</summary>
    public void ShowRight(bool somethingSelected)
    {
        selected = somethingSelected;
        Refresh();
    }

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
        else if (IsShown(right) && SelectionObject_Manager.Instance() is { } selection && selection.gotAnySelection())
            selection.DeselectCurrentSelection(false);
        else return false;
        Refresh();
        return true;
    }

    protected override void Update() => Refresh();

    void Refresh()
    {
        string? page = search != null && search.text.Length > 0 ? SearchPage : opened;
        ShownPage = page;
        foreach (var (name, go) in leftPages)
        {
            bool on = name == page;
            if (go.activeSelf != on) go.SetActive(on);
        }
        bool sheets = layout != null && layout.Narrow;
        Show(left, page != null);
        Show(right, selected && !rightSuppressed && !(sheets && page != null));
    }

    void Show(CanvasGroup? group, bool on)
    {
        if (group == null) return;
        bool first = !shown.TryGetValue(group, out bool was);
        if (!first && was == on) return;
        // A panel hidden from the start goes away unseen instead of sliding out over the model.
        if (first && !on) group.alpha = 0;
        shown[group] = on;
        group.blocksRaycasts = on;
        group.interactable = on;
        var slide = group.GetComponent<TweenToRect>();
        if (slide != null)
        {
            if (on) slide.TweenIn(); else slide.TweenOut();
        }
        else group.alpha = on ? 1 : 0;
        layout?.SetShown(IsShown(left), IsShown(right));
    }

    bool IsShown(CanvasGroup? group) => group != null && shown.TryGetValue(group, out bool on) && on;
}

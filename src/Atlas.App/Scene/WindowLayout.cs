// The window's frame around the model: a top bar (title, search, selection label), a left panel (browse,
// search results, favourites), a right panel (information text), a bottom toolbar, and one overlay canvas
// above everything for the popup and the loading overlay. Builders of each feature fill these containers.
using Jingluo.Atlas.Interface;

namespace Jingluo.App.Scene;

public sealed class WindowLayout
{
    /// <summary>The model's view slides aside for a panel in about a quarter of a second.</summary>
    public const float ViewportTweenSpeed = 4;
    /// <summary>The window size the interface's sizes are made for; other sizes scale them by their height.</summary>
    public static readonly Vector2 ReferenceResolution = new(1440, 900);
    public const float TopBarHeight = 56, ToolbarHeight = 52, LeftWidth = 300, RightWidth = 380;

    public static readonly Color Bar = new(0.11f, 0.13f, 0.16f, 0.94f);
    /// <summary>The top bar is light: the selection label's breadcrumb separators are black.</summary>
    public static readonly Color TopBarColor = new(0.97f, 0.97f, 0.96f, 0.97f);
    public static readonly Color DarkText = new(0.12f, 0.13f, 0.15f, 1f);
    public static readonly Color Panel = new(0.95f, 0.95f, 0.94f, 0.94f);
    public static readonly Color Accent = new(0.96f, 0.66f, 0.24f, 1f);

    public Canvas Canvas = null!;
    public Canvas OverlayCanvas = null!;
    public RectTransform TopBar = null!;
    public RectTransform SearchSlot = null!;
    public Text SelectionLabel = null!;
    public RectTransform LeftPanel = null!;
    public RectTransform RightPanel = null!;
    public RectTransform Toolbar = null!;
    /// <summary>The top bar's row of buttons that open the left panel's pages (browse, favourites, ...).</summary>
    public RectTransform PageBar = null!;
    /// <summary>The bottom toolbar's and the page row's fit-or-More handling.</summary>
    public ToolbarOverflow Tools = null!, Pages = null!;
    public ResponsiveLayout Layout = null!;

    public static WindowLayout Build()
    {
        var w = new WindowLayout();
        // The interface scales with the window's height (and the user's interface size): its sizes are those of a
        // 900 px high window.
        w.Canvas = UIBuild.CreateCanvas("Interface", 0, ReferenceResolution, matchWidthOrHeight: 1f);
        var root = (RectTransform)w.Canvas.transform;

        var top = root.AddPanel("TopBar", TopBarColor);
        w.TopBar = top.rectTransform.Dock(RectTransform.Edge.Top, TopBarHeight);
        var title = top.AddLabel("Title", "<b>Jingluo</b>  <color=#c8781e>经络</color>", 20, TextAnchor.MiddleLeft, DarkText);
        title.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(170, 40));
        w.SearchSlot = top.AddRect("SearchSlot");
        w.SearchSlot.Place(new Vector2(0, 0.5f), new Vector2(190, 0), new Vector2(320, 36), new Vector2(0, 0.5f));
        w.PageBar = top.AddRect("PageBar");
        w.PageBar.Place(new Vector2(0, 0.5f), new Vector2(530, 0), new Vector2(0, 34), new Vector2(0, 0.5f));
        w.SelectionLabel = top.AddLabel("SelectionLabel", "Nothing selected", 16, TextAnchor.MiddleRight, DarkText);
        w.SelectionLabel.rectTransform.Stretch(530, 16, 8, 8);
        w.SelectionLabel.horizontalOverflow = HorizontalWrapMode.Wrap;
        w.SelectionLabel.resizeTextForBestFit = true;
        w.SelectionLabel.resizeTextMinSize = 11;
        w.SelectionLabel.resizeTextMaxSize = 16;

        var left = root.AddPanel("LeftPanel", Panel);
        w.LeftPanel = left.rectTransform;
        w.LeftPanel.anchorMin = new Vector2(0, 0);
        w.LeftPanel.anchorMax = new Vector2(0, 1);
        w.LeftPanel.pivot = new Vector2(0, 0.5f);
        w.LeftPanel.offsetMin = new Vector2(0, ToolbarHeight);
        w.LeftPanel.offsetMax = new Vector2(LeftWidth, -TopBarHeight);

        var right = root.AddPanel("RightPanel", Panel);
        w.RightPanel = right.rectTransform;
        w.RightPanel.anchorMin = new Vector2(1, 0);
        w.RightPanel.anchorMax = new Vector2(1, 1);
        w.RightPanel.pivot = new Vector2(1, 0.5f);
        w.RightPanel.offsetMin = new Vector2(-RightWidth, ToolbarHeight);
        w.RightPanel.offsetMax = new Vector2(0, -TopBarHeight);

        var bar = root.AddPanel("Toolbar", Bar);
        w.Toolbar = bar.rectTransform.Dock(RectTransform.Edge.Bottom, ToolbarHeight);

        var arrange = top.gameObject.AddComponent<ResponsiveLayout>();
        arrange.topBar = w.TopBar;
        arrange.title = title.rectTransform;
        arrange.search = w.SearchSlot;
        arrange.label = w.SelectionLabel.rectTransform;
        arrange.pages = w.PageBar;
        arrange.left = w.LeftPanel;
        arrange.right = w.RightPanel;
        arrange.canvas = w.Canvas;
        arrange.modelView = root.AddRect("ModelView").Stretch();
        arrange.modelView.SetAsFirstSibling();
        arrange.viewport = w.Canvas.gameObject.AddComponent<Jingluo.Atlas.Model.SetCamScreenSize>();
        arrange.viewport.setTo = arrange.modelView;
        arrange.viewport.speed = ViewportTweenSpeed;
        w.Layout = arrange;

        // The bars' "More" menus open over everything else of the window, the popups' overlay apart.
        w.Tools = ToolbarOverflow.Build(w.Toolbar, menuAbove: true, root, 13, verticalPadding: 8);
        w.Pages = ToolbarOverflow.Build(w.PageBar, menuAbove: false, root, 13, verticalPadding: 0);
        StylePageButton(w.Pages.more);
        arrange.pageBar = w.Pages;

        w.OverlayCanvas = UIBuild.CreateCanvas("Overlay", 100, ReferenceResolution, matchWidthOrHeight: 1f);
        // Popups and the loading overlay take the same scale as the rest of the interface.
        w.OverlayCanvas.gameObject.AddComponent<ScaleLikeCanvas>().source = w.Canvas.GetComponent<CanvasScaler>();
        return w;
    }

    /// <summary>A toolbar button of the bottom bar; its label is the translation of the key. What does not fit
    /// the window's width goes into the bar's "More" menu.</summary>
    public Button AddToolButton(string name, string key, string label, Action onClick)
    {
        var b = Tools.Add(name, label, onClick);
        PageTitle.Translate(b.GetComponentInChildren<Text>(true), key);
        return b;
    }

    /// <summary>A button of the top bar's page row; its label is the translation of the key. What does not fit
    /// goes into the row's "More" menu.</summary>
    public Button AddPageButton(string name, string key, string label, Action onClick)
    {
        var b = Pages.Add(name, label, onClick);
        StylePageButton(b);
        PageTitle.Translate(b.GetComponentInChildren<Text>(true), key);
        return b;
    }

    /// <summary>The top bar is light: its buttons are a light grey with dark labels.</summary>
    static void StylePageButton(Button b)
    {
        b.GetComponent<Image>()!.color = new Color(0.88f, 0.89f, 0.90f, 1f);
        var text = b.GetComponentInChildren<Text>(true);
        if (text != null) text.color = DarkText;
    }
}

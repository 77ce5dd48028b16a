// Keeps the window readable at every size. In a wide window the side panels stand left and right of the
// model; in a narrow (portrait) one they become a sheet over the lower part of the window, so the model
// keeps the upper part. The top bar is one row while the search field, the page buttons and the selection
// label fit side by side, else two: search and pages above, the label across the whole width below. The
// title gives way first; page buttons that do not fit go into the row's "More" menu. It arranges again
// whenever the window's width or the page buttons' wanted width changes.
namespace Jingluo.App.Scene;

public sealed class ResponsiveLayout : Behaviour
{
    public const float NarrowWidth = 820, TwoRowWidth = 900, TitleWidth = 1180, LabelRowHeight = 34, MinLabelWidth = 240;
    /// <summary>The search field is no narrower than this while the page buttons want room (in one row).</summary>
    public const float MinSearchWidth = 220;

    public RectTransform topBar = null!;
    public RectTransform title = null!;
    /// <summary>The window's area left to the model, and the tween that fits the camera to it.</summary>
    public RectTransform? modelView;
    public Jingluo.Atlas.Model.SetCamScreenSize? viewport;
    public RectTransform search = null!;
    public RectTransform label = null!;
    /// <summary>The page buttons between the search field and the label.</summary>
    public RectTransform? pages;
    public ToolbarOverflow? pageBar;
    public RectTransform left = null!;
    public RectTransform right = null!;
    public Canvas canvas = null!;
    /// <summary>The model's camera: its view gives way to the panels that are shown.</summary>
    public Camera? camera;
    bool leftShown, rightShown;
    float arrangedWidth = -1, arrangedPages = -1;

    /// <summary>The top bar's height in canvas units (taller when it has two rows).</summary>
    public float TopHeight { get; private set; } = WindowLayout.TopBarHeight;
    public bool Narrow { get; private set; }

    protected override void Start() => Arrange();

    protected override void LateUpdate()
    {
        float width = CanvasWidth();
        float wanted = pageBar != null ? pageBar.WantedWidth : 0;
        if (width != arrangedWidth || wanted != arrangedPages) Arrange();
    }

    float Scale => canvas != null ? Mathf.Max(0.01f, canvas.scaleFactor) : 1f;
    float CanvasWidth() => Screen.width / Scale;

    public void Arrange()
    {
        float width = arrangedWidth = CanvasWidth();
        float wanted = arrangedPages = pageBar != null ? pageBar.WantedWidth : 0;
        bool twoRows = width < TwoRowWidth;
        TopHeight = twoRows ? WindowLayout.TopBarHeight + LabelRowHeight : WindowLayout.TopBarHeight;
        topBar.sizeDelta = new Vector2(topBar.sizeDelta.x, TopHeight);

        bool roomForTitle = width >= TitleWidth;
        title.gameObject.SetActive(roomForTitle);
        // The first row is the top WindowLayout.TopBarHeight of the bar, whatever its height.
        float rowY = -WindowLayout.TopBarHeight / 2;
        float x = roomForTitle ? 190 : 12;
        float searchWidth = twoRows ? Mathf.Clamp(width * 0.42f, 150, 300) : Mathf.Clamp(width * 0.25f, 180, 340);
        float labelWidth = twoRows ? 0 : Mathf.Max(MinLabelWidth, width * 0.25f) + 12;
        // The search field gives up width (down to its least) before page buttons go into the More menu.
        float spare = width - (x + searchWidth + 10) - labelWidth - 8 - wanted;
        if (spare < 0) searchWidth = Mathf.Max(Mathf.Min(searchWidth, MinSearchWidth), searchWidth + spare);
        PlaceInRow(search, x, searchWidth, rowY);
        float pagesX = x + searchWidth + 10;
        float room = twoRows ? width - pagesX - 8 : width - pagesX - labelWidth;
        float pagesWidth = Mathf.Max(0, Mathf.Min(wanted, room));
        if (pages != null) PlaceInRow(pages, pagesX, pagesWidth, rowY);

        if (twoRows)
        {
            label.offsetMin = new Vector2(12, 4);
            label.offsetMax = new Vector2(-12, -WindowLayout.TopBarHeight + 2);
        }
        else
        {
            label.offsetMin = new Vector2(pagesX + pagesWidth + 12, 8);
            label.offsetMax = new Vector2(-16, -8);
        }

        Narrow = width < NarrowWidth;
        if (Narrow)
        {
            Sheet(left);
            Sheet(right);
        }
        else
        {
            Side(left, 0, WindowLayout.LeftWidth);
            Side(right, 1, WindowLayout.RightWidth);
        }
        // A page opened over the information sheet stays in front of it.
        left.SetAsLastSibling();
        ApplyViewport(width);
    }

    static void PlaceInRow(RectTransform rect, float x, float width, float y)
    {
        rect.anchorMin = rect.anchorMax = new Vector2(0, 1);
        rect.pivot = new Vector2(0, 0.5f);
        rect.sizeDelta = new Vector2(width, rect.sizeDelta.y);
        rect.anchoredPosition = new Vector2(x, y);
    }

    /// <summary>Tells which panels show; the camera's view then covers the rest of the window.</summary>
    public void SetShown(bool left, bool right)
    {
        if (leftShown == left && rightShown == right) return;
        leftShown = left;
        rightShown = right;
        ApplyViewport(CanvasWidth());
    }

    void ApplyViewport(float width)
    {
        if (camera == null) return;
        float scale = Scale;
        float w = Mathf.Max(1, Screen.width), h = Mathf.Max(1, Screen.height);
        Rect area;
        if (width < NarrowWidth)
        {
            float bottom = leftShown || rightShown ? 0.46f : WindowLayout.ToolbarHeight * scale / h;
            area = new Rect(0, bottom, 1, 1 - bottom);
        }
        else
        {
            float x0 = leftShown ? WindowLayout.LeftWidth * scale / w : 0;
            float x1 = rightShown ? 1 - WindowLayout.RightWidth * scale / w : 1;
            area = new Rect(x0, 0, Mathf.Max(0.1f, x1 - x0), 1);
        }
        // The model's area is a rect of the window; the camera's viewport slides onto it.
        if (viewport == null || modelView == null || !viewport.isActiveAndEnabled)
        {
            camera.rect = area;
            return;
        }
        modelView.anchorMin = new Vector2(area.x, area.y);
        modelView.anchorMax = new Vector2(area.x + area.width, area.y + area.height);
        modelView.offsetMin = modelView.offsetMax = Vector2.zero;
        viewport.cameraToUse = camera;
        viewport.TweenSet();
    }

    void Sheet(RectTransform panel)
    {
        panel.anchorMin = new Vector2(0, 0);
        panel.anchorMax = new Vector2(1, 0.46f);
        panel.pivot = new Vector2(0.5f, 0);
        panel.offsetMin = new Vector2(0, WindowLayout.ToolbarHeight);
        panel.offsetMax = Vector2.zero;
        Rehome(panel);
    }

    void Side(RectTransform panel, float side, float width)
    {
        panel.anchorMin = new Vector2(side, 0);
        panel.anchorMax = new Vector2(side, 1);
        panel.pivot = new Vector2(side, 0.5f);
        panel.offsetMin = new Vector2(side == 0 ? 0 : -width, WindowLayout.ToolbarHeight);
        panel.offsetMax = new Vector2(side == 0 ? width : 0, -TopHeight);
        Rehome(panel);
    }

    /// <summary>A panel that slides keeps its slide's home in step with its new place, and a panel slid out
    /// stays out of sight at its new place.</summary>
    static void Rehome(RectTransform panel)
    {
        var slide = panel.GetComponent<Jingluo.Atlas.Interface.TweenToRect>();
        if (slide == null) return;
        slide.distanceTweenFromTo = panel.rect.width;
        if (slide.refStartRect != null && !slide.refStartRect.IsDestroyed) Jingluo.Atlas.Foundation.UIExtensions.SetToRect(slide.refStartRect, panel);
        if (slide.isTweenedOut) slide.TweenOut();
    }
}

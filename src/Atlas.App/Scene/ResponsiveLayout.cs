// Keeps the window readable at every size. In a wide window the side panels stand left and right of the
// model; in a narrow (portrait) one they become a sheet over the lower part of the window, so the model
// keeps the upper part. In the top bar the title gives way first, then the search field narrows, and the
// selection label always keeps the rest of the bar.
using Jingluo.Atlas.Foundation;

namespace Jingluo.App.Scene;

public sealed class ResponsiveLayout : Behaviour
{
    public const float NarrowWidth = 820;
    /// <summary>The search field is no narrower than this while the page buttons want room.</summary>
    public const float MinSearchWidth = 220;

    public RectTransform title = null!;
    public RectTransform search = null!;
    public RectTransform label = null!;
    /// <summary>The page buttons between the search field and the label.</summary>
    public RectTransform? pages;
    public RectTransform left = null!;
    public RectTransform right = null!;
    public Canvas canvas = null!;
    /// <summary>The model's camera: its view gives way to the panels that are shown.</summary>
    public Camera? camera;
    bool leftShown, rightShown;

    protected override void OnEnable()
    {
        ApplicationEvents.OnWindowsSizeChange += Arrange;
        Arrange();
    }

    protected override void OnDisable() => ApplicationEvents.OnWindowsSizeChange -= Arrange;

    protected override void Start() => Arrange();

    public void Arrange()
    {
        float scale = canvas != null ? Mathf.Max(0.01f, canvas.scaleFactor) : 1f;
        float width = Screen.width / scale;
        bool roomForTitle = width >= 760;
        title.gameObject.SetActive(roomForTitle);
        float x = roomForTitle ? 190 : 12;
        float searchWidth = Mathf.Clamp(width * 0.28f, 150, 340);
        // The page buttons as wide as they want, leaving the label at least a quarter of the bar; the search
        // field gives up width (down to its least) before the buttons squeeze their labels.
        float wanted = 0;
        if (pages != null)
            for (int i = 0; i < pages.childCount; i++)
            {
                var le = pages.GetChild(i).GetComponent<LayoutElement>();
                if (le != null && pages.GetChild(i).gameObject.activeSelf) wanted += le.preferredWidth + 6;
            }
        float spare = width - (x + searchWidth + 12) - width / 4 - wanted;
        if (spare < 0) searchWidth = Mathf.Max(Mathf.Min(searchWidth, MinSearchWidth), searchWidth + spare);
        search.anchoredPosition = new Vector2(x, 0);
        search.sizeDelta = new Vector2(searchWidth, search.sizeDelta.y);
        float pagesX = x + searchWidth + 12;
        float pagesWidth = 0;
        if (pages != null)
        {
            pagesWidth = Mathf.Min(wanted, Mathf.Max(0, width - pagesX - width / 4));
            pages.anchoredPosition = new Vector2(pagesX, 0);
            pages.sizeDelta = new Vector2(pagesWidth, pages.sizeDelta.y);
        }
        label.offsetMin = new Vector2(pagesX + pagesWidth + 12, label.offsetMin.y);

        if (width < NarrowWidth)
        {
            Sheet(left);
            Sheet(right);
        }
        else
        {
            Side(left, 0, WindowLayout.LeftWidth);
            Side(right, 1, WindowLayout.RightWidth);
        }
        ApplyViewport(width, scale);
    }

    /// <summary>Tells which panels show; the camera's view then covers the rest of the window.</summary>
    public void SetShown(bool left, bool right)
    {
        if (leftShown == left && rightShown == right) return;
        leftShown = left;
        rightShown = right;
        float scale = canvas != null ? Mathf.Max(0.01f, canvas.scaleFactor) : 1f;
        ApplyViewport(Screen.width / scale, scale);
    }

    void ApplyViewport(float width, float scale)
    {
        if (camera == null) return;
        float w = Mathf.Max(1, Screen.width), h = Mathf.Max(1, Screen.height);
        if (width < NarrowWidth)
        {
            float bottom = leftShown || rightShown ? 0.46f : WindowLayout.ToolbarHeight * scale / h;
            camera.rect = new Rect(0, bottom, 1, 1 - bottom);
        }
        else
        {
            float x0 = leftShown ? WindowLayout.LeftWidth * scale / w : 0;
            float x1 = rightShown ? 1 - WindowLayout.RightWidth * scale / w : 1;
            camera.rect = new Rect(x0, 0, Mathf.Max(0.1f, x1 - x0), 1);
        }
    }

    static void Sheet(RectTransform panel)
    {
        panel.anchorMin = new Vector2(0, 0);
        panel.anchorMax = new Vector2(1, 0.46f);
        panel.pivot = new Vector2(0.5f, 0);
        panel.offsetMin = new Vector2(0, WindowLayout.ToolbarHeight);
        panel.offsetMax = Vector2.zero;
    }

    static void Side(RectTransform panel, float side, float width)
    {
        panel.anchorMin = new Vector2(side, 0);
        panel.anchorMax = new Vector2(side, 1);
        panel.pivot = new Vector2(side, 0.5f);
        panel.offsetMin = new Vector2(side == 0 ? 0 : -width, WindowLayout.ToolbarHeight);
        panel.offsetMax = new Vector2(side == 0 ? width : 0, -WindowLayout.TopBarHeight);
    }
}

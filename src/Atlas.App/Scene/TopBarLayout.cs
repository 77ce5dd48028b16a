// Keeps the top bar readable at every window width: the title gives way first, then the search field
// narrows, and the selection label always keeps the rest of the bar.
using Jingluo.Atlas.Foundation;

namespace Jingluo.App.Scene;

public sealed class TopBarLayout : Behaviour
{
    public RectTransform title = null!;
    public RectTransform search = null!;
    public RectTransform label = null!;
    public Canvas canvas = null!;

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
        float left = roomForTitle ? 190 : 12;
        float searchWidth = Mathf.Clamp(width * 0.28f, 170, 340);
        search.anchoredPosition = new Vector2(left, 0);
        search.sizeDelta = new Vector2(searchWidth, search.sizeDelta.y);
        label.offsetMin = new Vector2(left + searchWidth + 16, label.offsetMin.y);
    }
}

// A row (a toolbar) that hides what no longer fits: walking its items in order, each one is shown while
// the running width still fits the available width, else hidden; a narrower item later on may still fit.
// Threshold items show or hide whole groups above or below a width.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Interface;

public class HideChildrenDontFitRect : Behaviour
{
    public RectTransform? rect;
    public List<HideChildrenDontFitItem> list = new();
    public List<RectTransform> hideIfDoesntFitElseShowAgain = new();

    protected override void Start() => OnChanges();

    protected override void OnEnable()
    {
        ApplicationEvents.OnWindowsSizeChange += OnChanges;
        OnChanges();
    }

    protected override void OnDisable() => ApplicationEvents.OnWindowsSizeChange -= OnChanges;

    public void OnChanges()
    {
        if (rect == null || rect.IsDestroyed) return;
        float W = rect.rect.width;
        if (Application.isDebugBuild) Debug.Log("rect size: " + W);
        foreach (var item in list) item.hideElseShow.setActive(item.rectSmallerThen < W);
        float s = 0;
        foreach (var child in hideIfDoesntFitElseShowAgain)
        {
            if (child == null || child.IsDestroyed) continue;
            float w = child.rect.width;
            bool fits = s + w <= W;
            if (child.gameObject.activeSelf != fits) child.gameObject.SetActive(fits);
            if (fits) s += w;
        }
    }
}

// Scrolls a horizontal scroll view so that one item stands in its middle, easing there in about 0.5 s.
using System.Collections;

namespace Jingluo.Atlas.Interface;

public class CenterMenuitem : Behaviour
{
    public ScrollRect? scrollRect;
    public RectTransform? itemTocenterOn;
    public RectTransform? compScrollContent;

    public void CenterItem()
    {
        if (scrollRect == null || compScrollContent == null || itemTocenterOn == null || !isActiveAndEnabled) return;
        if (Target(((RectTransform)scrollRect.transform).rect.width, compScrollContent.rect.width, itemTocenterOn.localPosition.x) is not { } target) return;
        StartCoroutine(TweenNormalization(2f, target));
    }

    /// <summary>The horizontal position that centres an item at local x; null when the content does not scroll.</summary>
    public static float? Target(float viewWidth, float contentWidth, float itemX)
    {
        float viewW = MathF.Abs(viewWidth), contentW = MathF.Abs(contentWidth);
        if (contentW <= viewW) return null;
        return Mathf.Clamp01((MathF.Abs(itemX) - viewW * 0.5f) / (contentW - viewW));
    }

    public IEnumerator TweenNormalization(float speed, float targetNormalizedPosition)
    {
        var view = scrollRect;
        if (view == null) yield break;
        float t = 0;
        // Speed 0 or less would never arrive.
        while (t < 1 && speed > 0)
        {
            t += Time.deltaTime * speed;
            float current = view.horizontalNormalizedPosition;
            view.horizontalNormalizedPosition = current + (targetNormalizedPosition - current) * Mathf.Clamp01(t);
            yield return null;
        }
        view.horizontalNormalizedPosition = targetNormalizedPosition;
    }
}

// Keeps a rect at a width:height ratio, driven by its width, its height, or its parent (fit inside or cover).
namespace Jingluo.Engine.UI;

public class AspectRatioFitter : Behaviour, ILayoutSelfController, ILayoutWatched
{
    public enum AspectMode { None, WidthControlsHeight, HeightControlsWidth, FitInParent, EnvelopeParent }

    public AspectMode aspectMode = AspectMode.None;
    float _aspectRatio = 1;
    /// <summary>Width divided by height; kept positive and finite.</summary>
    public float aspectRatio { get => _aspectRatio; set => _aspectRatio = float.IsFinite(value) && value > 0.001f ? value : 0.001f; }
    int lastSignature;

    public RectTransform rectTransform => (RectTransform)transform;

    public void SetLayoutHorizontal() { }
    public void SetLayoutVertical() => UpdateRect();

    void UpdateRect()
    {
        var rt = rectTransform;
        switch (aspectMode)
        {
            case AspectMode.WidthControlsHeight:
                rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, rt.rect.width / _aspectRatio);
                break;
            case AspectMode.HeightControlsWidth:
                rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, rt.rect.height * _aspectRatio);
                break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
                var ps = rt.parent is RectTransform p ? p.rect.size : Vector2.zero;
                var size = new Vector2(ps.y * _aspectRatio, ps.y);
                bool widthBound = ps.y * _aspectRatio < ps.x;
                if ((aspectMode == AspectMode.FitInParent) != widthBound) size = new Vector2(ps.x, ps.x / _aspectRatio);
                rt.anchorMin = Vector2.zero;
                rt.anchorMax = Vector2.one;
                rt.anchoredPosition = Vector2.zero;
                rt.sizeDelta = size - ps;
                break;
        }
    }

    bool ILayoutWatched.Changed()
    {
        var rt = rectTransform;
        var ps = rt.parent is RectTransform p ? p.rect.size : Vector2.zero;
        var r = rt.rect;
        int sig = HashCode.Combine(aspectMode, _aspectRatio, ps.x, ps.y, r.width, r.height);
        if (sig == lastSignature) return false;
        lastSignature = sig;
        return true;
    }

    RectTransform ILayoutWatched.rect => rectTransform;
    protected override void OnEnable() { LayoutRebuilder.Watch(this); LayoutRebuilder.MarkLayoutForRebuild(rectTransform); }
    protected override void OnDisable() { LayoutRebuilder.Unwatch(this); LayoutRebuilder.MarkLayoutForRebuild(rectTransform); }
}

// Keeps a rect at a width:height ratio, driven by its width, its height, or its parent (fit inside or cover).
namespace Jingluo.Engine.UI;

/// <summary>
/// Resizes its own rect to a set ratio, with all the work done in the vertical layout call. The
/// mode decides which size is read and which is written; None leaves the rect alone.
/// </summary>
public class AspectRatioFitter : LayoutController, ILayoutSelfController
{
    public enum AspectMode { None, WidthControlsHeight, HeightControlsWidth, FitInParent, EnvelopeParent }

    public AspectMode aspectMode = AspectMode.None;
    /// <summary>
    /// The setter turns zero, negative and non-finite values into 0.001, so the divisions below
    /// never meet zero.
    /// </summary>
    float _aspectRatio = 1;
    /// <summary>Width divided by height; kept positive and finite.</summary>
    public float aspectRatio { get => _aspectRatio; set => _aspectRatio = float.IsFinite(value) && value > 0.001f ? value : 0.001f; }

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
                // In a 200×100 parent, ratio 1 first gives 100×100: fitting keeps it, covering
                // switches to 200×200. Ratio 4 gives 400×100: covering keeps it, fitting switches
                // to 200×50.
                if ((aspectMode == AspectMode.FitInParent) != widthBound) size = new Vector2(ps.x, ps.x / _aspectRatio);
                rt.anchorMin = Vector2.zero;
                rt.anchorMax = Vector2.one;
                rt.anchoredPosition = Vector2.zero;
                // With anchors stretched over the parent, sizeDelta is the difference from the
                // parent's size: 100 wide in 200 is -100.
                rt.sizeDelta = size - ps;
                break;
        }
    }

    /// <summary>
    /// Combines what UpdateRect reads, so a new input there belongs here too.
    /// </summary>
    protected override int LayoutSignature()
    {
        var rt = rectTransform;
        var ps = rt.parent is RectTransform p ? p.rect.size : Vector2.zero;
        var r = rt.rect;
        return HashCode.Combine(aspectMode, _aspectRatio, ps.x, ps.y, r.width, r.height);
    }
}

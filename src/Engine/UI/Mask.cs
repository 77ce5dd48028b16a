// Clipping of a branch to a rectangle. Both kinds clip to the rect of their object (a Mask does not cut
// along its graphic's transparent pixels); Mask can also hide its own graphic.
namespace Jingluo.Engine.UI;

public abstract class MaskBase : Behaviour
{
    public RectTransform rectTransform => (RectTransform)transform;
    protected override void OnEnable() => LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    protected override void OnDisable() => LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
}

public class Mask : MaskBase
{
    public bool showMaskGraphic = true;
}

public class RectMask2D : MaskBase
{
}

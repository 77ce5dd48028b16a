// Gives a second canvas (the popups' overlay) the same scale as the interface's: its scaler follows the
// interface scaler's mode and reference resolution, which the interface-size setting changes.
namespace Jingluo.App.Scene;

public sealed class ScaleLikeCanvas : Behaviour
{
    public CanvasScaler? source;

    protected override void LateUpdate()
    {
        var own = GetComponent<CanvasScaler>();
        if (source == null || own == null) return;
        if (own.uiScaleMode != source.uiScaleMode) own.uiScaleMode = source.uiScaleMode;
        if (own.referenceResolution != source.referenceResolution) own.referenceResolution = source.referenceResolution;
        if (own.matchWidthOrHeight != source.matchWidthOrHeight) own.matchWidthOrHeight = source.matchWidthOrHeight;
    }
}

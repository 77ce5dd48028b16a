// How a root canvas maps its units to screen pixels: one to one, from a reference resolution, or from the
// screen's physical size. The canvas asks for the factor on each update.
namespace Jingluo.Engine.UI;

public class CanvasScaler : Behaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize, ConstantPhysicalSize }
    public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

    public ScaleMode uiScaleMode = ScaleMode.ConstantPixelSize;
    /// <summary>Used by ConstantPixelSize.</summary>
    public float scaleFactor = 1f;
    public Vector2 referenceResolution = new(800, 600);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>0 matches the width, 1 the height, in between a logarithmic blend.</summary>
    public float matchWidthOrHeight;
    public float referencePixelsPerUnit = 100f;
    /// <summary>Dots per inch at which ConstantPhysicalSize gives a factor of 1.</summary>
    public float defaultSpriteDPI = 96f;
    /// <summary>Assumed when the screen's dots per inch are unknown (0).</summary>
    public float fallbackScreenDPI = 96f;

    public float ComputeScaleFactor(float screenWidth, float screenHeight)
    {
        float f;
        switch (uiScaleMode)
        {
            case ScaleMode.ScaleWithScreenSize:
                float rw = referenceResolution.x > 0 ? referenceResolution.x : 1, rh = referenceResolution.y > 0 ? referenceResolution.y : 1;
                float sx = screenWidth / rw, sy = screenHeight / rh;
                f = screenMatchMode switch
                {
                    ScreenMatchMode.Expand => MathF.Min(sx, sy),
                    ScreenMatchMode.Shrink => MathF.Max(sx, sy),
                    _ => MathF.Pow(2f, Mathf.LerpUnclamped(MathF.Log2(sx), MathF.Log2(sy), Mathf.Clamp01(matchWidthOrHeight))),
                };
                break;
            case ScaleMode.ConstantPhysicalSize:
                float dpi = Screen.dpi > 0 ? Screen.dpi : fallbackScreenDPI;
                f = dpi / (defaultSpriteDPI > 0 ? defaultSpriteDPI : 96f);
                break;
            default:
                f = scaleFactor;
                break;
        }
        return float.IsFinite(f) && f > 0 ? f : 1f;
    }
}

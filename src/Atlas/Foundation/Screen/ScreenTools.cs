// The screen in physical units, so that a swipe threshold or a text size means the same on a phone and a
// large monitor. Every value is read afresh from the current screen, so it follows resizes and rotation.
namespace Jingluo.Atlas.Foundation;

public static partial class ScreenTools
{
    /// <summary>Used when the device reports no DPI (0), so that no measure ever divides by zero.</summary>
    public const float FallbackDpi = 210f;
    const float CmPerInch = 2.54f;

    public static float GetScreenDPI() => Screen.dpi > 0f ? Screen.dpi : FallbackDpi;

    /// <summary>The screen diagonal in inches.</summary>
    public static float GetScreenSizeInInch()
    {
        float w = GetScreenWidthInInch(), h = GetScreenHeightInInch();
        return MathF.Sqrt(w * w + h * h);
    }

    public static float GetScreenWidthInInch() => Screen.width / GetScreenDPI();

    public static float GetScreenHeightInInch() => Screen.height / GetScreenDPI();

    public static float pixelsToCm(float pixelDistance) => pixelDistance / GetScreenDPI() * CmPerInch;

    public static float InchToCm(float inches) => inches * CmPerInch;

    /// <summary>Landscape (left) when wider than high, otherwise portrait (a square screen too).</summary>
    public static ScreenOrientation GetBasicScreenMode() =>
        Screen.width > Screen.height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;

    /// <summary>The platform's safe area. A simulated phone area exists only in an authoring environment,
    /// which this app does not have, so <paramref name="editorTest"/> changes nothing here.</summary>
    public static Rect GetSafeArea(bool editorTest) => Screen.safeArea;

    /// <summary>The screen's size with its larger side capped to <paramref name="maxSize"/>, aspect kept;
    /// the full size when no positive cap is given.</summary>
    public static Vector2 GetScreenResolutionCapped(float maxSize)
    {
        var size = new Vector2(Screen.width, Screen.height);
        return maxSize <= 0f ? size : ImageTools.ClampAspect(size, maxSize);
    }
}

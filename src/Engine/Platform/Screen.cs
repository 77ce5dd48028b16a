// The window as the components see it: size in pixels, dots per inch, orientation, safe area.
// The window backend writes ScreenState each frame; tests set it directly.
namespace Jingluo.Engine;

public enum ScreenOrientation { Unknown, Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight, AutoRotation }

public struct Resolution
{
    public int width;
    public int height;
    public int refreshRate;

    public Resolution(int width, int height, int refreshRate)
    {
        this.width = width;
        this.height = height;
        this.refreshRate = refreshRate;
    }

    public override string ToString() => $"{width} x {height} @ {refreshRate}Hz";
}

public sealed class ScreenState
{
    public int width = 1280;
    public int height = 720;
    /// <summary>0 when the monitor's physical size is unknown.</summary>
    public float dpi;
    public bool fullScreen;
    public int refreshRate = 60;
    /// <summary>Null: derived from the window's shape, as on a desktop.</summary>
    public ScreenOrientation? orientationOverride;
    /// <summary>Null: the whole window, as on a desktop.</summary>
    public Rect? safeAreaOverride;
    /// <summary>Null: the window's size at the refresh rate.</summary>
    public Resolution? currentResolutionOverride;

    public ScreenOrientation orientation =>
        orientationOverride ?? (width > height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait);

    public Rect safeArea => safeAreaOverride ?? new Rect(0, 0, width, height);

    public Resolution currentResolution => currentResolutionOverride ?? new Resolution(width, height, refreshRate);
}

public static class Screen
{
    static ScreenState S => EngineContext.Current.Service<ScreenState>();

    public static int width => S.width;
    public static int height => S.height;
    public static float dpi => S.dpi;
    public static ScreenOrientation orientation { get => S.orientation; set => S.orientationOverride = value; }
    public static Rect safeArea => S.safeArea;
    public static Resolution currentResolution => S.currentResolution;
    public static bool fullScreen { get => S.fullScreen; set => S.fullScreen = value; }

    /// <summary>Asks for a window size; the backend applies it, headless runs take it as given.</summary>
    public static void SetResolution(int width, int height, bool fullScreen)
    {
        var s = S;
        s.width = Math.Max(1, width);
        s.height = Math.Max(1, height);
        s.fullScreen = fullScreen;
    }
}

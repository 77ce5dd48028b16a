/*
 * Checks physical screen measures, platform detection and the scaling of the interface's reference
 * resolution under a simulated screen and device. Each test sets the resolution, dpi, platform or
 * device model through the host's state and then calls the static tools, which read that state.
 * The last test runs a scene with a canvas and steps frames, so that the scale component starts
 * and notices window changes by itself. The component is reachable through a static field, which
 * is cleared after each test.
 */
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Tests.Foundation;

public class ScreenAndScaleTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose()
    {
        // The static reference would outlive the host, and the next test could then get a
        // component from a scene that is gone.
        DynamicGUIScale.dynamicGUIScale = null;
        host.Dispose();
    }

    /// <summary>
    /// The dpi is no part of SetResolution, so it is written straight to the host's screen state.
    /// Zero stands for an unknown dpi.
    /// </summary>
    void SetScreen(int width, int height, float dpi)
    {
        Screen.SetResolution(width, height, false);
        host.Service<ScreenState>().dpi = dpi;
    }

    [Fact]
    public void Physical_measures_use_the_dpi_or_210_when_unknown()
    {
        SetScreen(1080, 1920, 0);
        Assert.Equal(210f, ScreenTools.GetScreenDPI());
        // The diagonal of 1080 x 1920 is about 2202.9 pixels: divided by 210 that is 10.49 inches,
        // and by 96, as below, 22.95. At 210 dpi, 210 pixels are one inch, or 2.54 cm.
        Assert.Equal(10.49f, ScreenTools.GetScreenSizeInInch(), 2);
        Assert.Equal(ScreenOrientation.Portrait, ScreenTools.GetBasicScreenMode());
        Assert.Equal(2.54f, ScreenTools.pixelsToCm(210), 4);

        SetScreen(1920, 1080, 96);
        Assert.Equal(22.95f, ScreenTools.GetScreenSizeInInch(), 2);
        Assert.Equal(ScreenOrientation.LandscapeLeft, ScreenTools.GetBasicScreenMode());

        // A square screen counts as portrait; landscape needs a width greater than the height.
        SetScreen(1000, 1000, 96);
        Assert.Equal(ScreenOrientation.Portrait, ScreenTools.GetBasicScreenMode());
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, "Amazon AFTB", Platform.amazon)]
    [InlineData(RuntimePlatform.Android, "KFAFTB tablet", Platform.amazon)]
    [InlineData(RuntimePlatform.Android, "Pixel 7", Platform.android)]
    [InlineData(RuntimePlatform.IPhonePlayer, "iPhone", Platform.ios)]
    [InlineData(RuntimePlatform.OSXPlayer, "Mac", Platform.osx)]
    [InlineData(RuntimePlatform.WSAPlayerARM, "PC", Platform.windows)]
    [InlineData(RuntimePlatform.LinuxPlayer, "PC", Platform.unknown)]
    [InlineData(RuntimePlatform.WebGLPlayer, "PC", Platform.unknown)]
    public void Platform_detection_tests_amazon_first(RuntimePlatform platform, string model, Platform expected)
    {
        // The model matters only for telling Amazon devices from other Android ones. "KFAFTB
        // tablet" shows that the maker's name need not be in it.
        Application.platform = platform;
        host.Service<SystemInfoState>().deviceModel = model;
        Assert.Equal(expected, PlatformTools.GetCurrentPlatform());
    }

    [Theory]
    [InlineData(RuntimePlatform.WindowsPlayer, 96, true)]      // 22.95 inch diagonal
    [InlineData(RuntimePlatform.WindowsPlayer, 200, false)]    // 11 inch
    [InlineData(RuntimePlatform.LinuxPlayer, 96, true)]
    [InlineData(RuntimePlatform.LinuxPlayer, 200, false)]
    [InlineData(RuntimePlatform.OSXPlayer, 200, true)]         // macOS is a desktop at any size
    [InlineData(RuntimePlatform.Android, 96, false)]
    public void Desktops_are_macOS_or_large_Windows_and_Linux_screens(RuntimePlatform platform, float dpi, bool expected)
    {
        Application.platform = platform;
        // The pixel size stays the same and only the dpi changes the diagonal, so the rows differ
        // in inches alone. Android is no desktop even at 22.95 inches.
        SetScreen(1920, 1080, dpi);
        Assert.Equal(expected, PlatformTools.IsDesktop());
    }

    [Theory]
    [InlineData(0, 1.0)]
    [InlineData(2.5, 1.1)]
    [InlineData(5, 1.2)]
    [InlineData(7.5, 1.3)]
    [InlineData(15, 1.45)]
    [InlineData(30, 1.55)]
    [InlineData(40, 1.6)]
    [InlineData(50, 1.6)]
    public void The_inch_curve_interpolates_between_its_points(float inches, float expected)
    {
        var scale = new GameObject("scale").AddComponent<DynamicGUIScale>();
        // For example, 2.5 inches lies halfway between 0 (1.0) and 5 (1.2), which gives 1.1. From
        // 40 inches on the curve stays at 1.6.
        Assert.Equal(expected, scale.GetInchMultiplier(inches), 4);
    }

    [Fact]
    public void The_reference_resolution_follows_diagonal_user_factor_and_window_changes()
    {
        // 5 inch phone in portrait: 1080 x 1920 pixels at a dpi giving a 5 inch diagonal.
        float dpi = MathF.Sqrt(1080f * 1080f + 1920f * 1920f) / 5f;
        SetScreen(1080, 1920, dpi);
        int updates = 0;
        // The objects are set up while the scene loads, so the resolutions and the listener are in
        // place before the first step starts the component.
        host.LoadScene("ui", _ =>
        {
            var services = new GameObject("services");
            services.AddComponent<ApplicationEvents>();
            var canvas = new GameObject("canvas");
            canvas.AddComponent<CanvasScaler>();
            var scale = canvas.AddComponent<DynamicGUIScale>();
            scale.desiredResolution_portrait = new Vector2(1080, 1920);
            scale.desiredResolution_landscape = new Vector2(1920, 1080);
            scale.OnUpdatedUIScale.AddListener(() => updates++);
        });
        host.Step();
        var gui = DynamicGUIScale.Instance()!;
        var scaler = gui.GetComponent<CanvasScaler>()!;
        // A 5 inch diagonal gives the factor 1.2: 1080 x 1.2 = 1296 and 1920 x 1.2 = 2304.
        AssertVector(new Vector2(1296, 2304), scaler.referenceResolution);
        Assert.Equal(0, updates);                        // the start applies without the event

        // The user's multiplier comes on top of the inch factor: 1.2 x 1.25 = 1.5, so 1080 becomes
        // 1620. Setting the field is followed by an explicit update call.
        gui.multiplier = 1.25f;
        gui.UpdateUIScale();
        AssertVector(new Vector2(1620, 2880), scaler.referenceResolution);
        Assert.Equal(1, updates);

        Screen.SetResolution(1920, 1080, false);          // rotate: same diagonal, landscape target
        // No update call here: the step alone must notice the new window size and raise the event
        // once.
        host.Step();
        AssertVector(new Vector2(1920 * 1.2f * 1.25f, 1080 * 1.2f * 1.25f), scaler.referenceResolution);
        Assert.Equal(2, updates);

        // LandscapeRight must select the same landscape target as the rotated window did, so the
        // result stays 1920 x 1.5 by 1080 x 1.5.
        host.Service<ScreenState>().orientationOverride = ScreenOrientation.LandscapeRight;
        gui.UpdateUIScale();
        AssertVector(new Vector2(2880, 1620), scaler.referenceResolution);
    }

    static void AssertVector(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.x, actual.x, 1);
        Assert.Equal(expected.y, actual.y, 1);
    }
}

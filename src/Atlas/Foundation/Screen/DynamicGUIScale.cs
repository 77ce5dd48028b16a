// Keeps the interface at a sensible physical size from a phone to a large monitor: the canvas scaler's
// reference resolution is the desired one times a factor read from the screen diagonal (a piecewise-linear
// curve over 0, 5, 10, 20 and 40 inches) times the user's own factor, recomputed on every window resize.
using System.Globalization;

namespace Jingluo.Atlas.Foundation;

public class DynamicGUIScale : Behaviour
{
    public Vector2 desiredResolution_landscape = new(1920f, 1080f);
    public Vector2 desiredResolution_portrait = new(1080f, 1920f);
    public float zeroInchMult = 1f;
    public float fiveInchtMult = 1.2f;
    public float tenInchMult = 1.4f;
    public float twentyInchMult = 1.5f;
    public float fourtyInchMult = 1.6f;
    /// <summary>The user's interface-size factor (app settings).</summary>
    public float multiplier = 1f;
    public CanvasScaler? canvasScaler;
    public EventList OnUpdatedUIScale = new();
    public Vector2 targetResolution_landscape;
    public Vector2 targetResolution_portrait;
    public Vector2 originalResolution;

    public static DynamicGUIScale? dynamicGUIScale;

    public static DynamicGUIScale? Instance() => SceneSingleton.Instance(ref dynamicGUIScale, "dynamicGUIScale");

    protected override void OnEnable() => ApplicationEvents.OnWindowsSizeChange += UpdateUIScale;

    protected override void OnDisable() => ApplicationEvents.OnWindowsSizeChange -= UpdateUIScale;

    protected override void Start()
    {
        canvasScaler = GetComponent<CanvasScaler>();
        if (canvasScaler != null) originalResolution = canvasScaler.referenceResolution;
        getUIScale();
        SetUIScale();
    }

    public void UpdateUIScale()
    {
        getUIScale();
        SetUIScale();
        OnUpdatedUIScale.Invoke();
    }

    /// <summary>The curve's factor for a diagonal in inches.</summary>
    public float GetInchMultiplier(float inches)
    {
        if (inches <= 5f) return zeroInchMult + Mathf.Clamp01(inches / 5f) * (fiveInchtMult - zeroInchMult);
        if (inches <= 10f) return fiveInchtMult + Mathf.Clamp01((inches - 5f) / 5f) * (tenInchMult - fiveInchtMult);
        if (inches <= 20f) return tenInchMult + Mathf.Clamp01((inches - 10f) / 10f) * (twentyInchMult - tenInchMult);
        if (inches <= 40f) return twentyInchMult + Mathf.Clamp01((inches - 20f) / 20f) * (fourtyInchMult - twentyInchMult);
        return fourtyInchMult;
    }

    public void getUIScale()
    {
        float inches = ScreenTools.GetScreenSizeInInch();
        float m = GetInchMultiplier(inches);
        targetResolution_landscape = desiredResolution_landscape * (m * multiplier);
        targetResolution_portrait = desiredResolution_portrait * (m * multiplier);

        var c = CultureInfo.InvariantCulture;
        Debug.Log(string.Format(c, "set UI scale based on screen inch: {0}(cm:{1}) \nWith screenInchBasedMultiplier: {2}",
            inches, ScreenTools.InchToCm(inches), m));
        Debug.Log(string.Format(c, "screen DPI:{0}", ScreenTools.GetScreenDPI()));
        Debug.Log(string.Format(c, "screen pixels: {0}x{1}", Screen.width, Screen.height));
        Debug.Log(string.Format(c, "screen cm: {0}x{1}", ScreenTools.InchToCm(ScreenTools.GetScreenWidthInInch()),
            ScreenTools.InchToCm(ScreenTools.GetScreenHeightInInch())));
    }

    /// <summary>Landscape target for either landscape orientation, portrait target otherwise; nothing before a scaler
    /// has been taken.</summary>
    public void SetUIScale()
    {
        if (canvasScaler == null || canvasScaler.IsDestroyed) return;
        canvasScaler.referenceResolution = Screen.orientation is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight
            ? targetResolution_landscape
            : targetResolution_portrait;
    }
}

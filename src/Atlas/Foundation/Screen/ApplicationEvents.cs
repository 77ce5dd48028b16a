// The app-wide screen event hub: once per frame it looks at the touch keyboard, the back and Return
// keys, the resolution, the window size and the orientation, and raises a static event for each change.
// Layouts, safe-area fitters, keyboard relays and the quit question subscribe while they are enabled
// instead of polling the screen themselves.
namespace Jingluo.Atlas.Foundation;

public class ApplicationEvents : Behaviour
{
    public static event Action<bool>? OnTouchKeyboardVisiblityChange;
    /// <summary>The back key (Escape) went down this frame.</summary>
    public static event Action? OnReturnKeyPressed;
    /// <summary>The Return key went down this frame.</summary>
    public static event Action? OnEnterKeyPressed;
    public static event Action<Resolution>? OnResolutionChange;
    public static event Action? OnWindowsSizeChange;
    public static event Action<ScreenOrientation>? OnScreenOrientationChange;

    public static ScreenOrientation screenOrientation { get; private set; } = ScreenOrientation.Portrait;
    public ScreenOrientation currentOrientation { get; private set; } = ScreenOrientation.Portrait;
    public bool isInitialized { get; private set; }

    public bool lastFrameKeyboardVisibility;
    public Resolution res;
    public Vector2 screenWindow;
    public Vector2 screenSize;

    public static ApplicationEvents? script;

    public static ApplicationEvents? Instance() => SceneSingleton.Instance(ref script, "ApplicationEvents");

    protected override void Awake() => Initialize();

    /// <summary>Records orientation, resolution and window size on the first call; later calls only mark the hub
    /// initialised.</summary>
    public void Initialize()
    {
        if (!isInitialized)
        {
            currentOrientation = Screen.width > Screen.height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
            screenOrientation = currentOrientation;
            res = Screen.currentResolution;
            screenSize = new Vector2(Screen.width, Screen.height);
            screenWindow = screenSize;
        }
        isInitialized = true;
    }

    protected override void Update()
    {
        bool keyboard = TouchScreenKeyboard.visible;
        if (keyboard != lastFrameKeyboardVisibility)
        {
            lastFrameKeyboardVisibility = keyboard;
            Raise(OnTouchKeyboardVisiblityChange, keyboard);
        }

        if (Input.GetKeyDown(KeyCode.Escape)) Raise(OnReturnKeyPressed);
        if (Input.GetKeyDown(KeyCode.Return)) Raise(OnEnterKeyPressed);

        var resolution = Screen.currentResolution;
        if (resolution.width != res.width || resolution.height != res.height)
        {
            res = resolution;
            Raise(OnResolutionChange, resolution);
            if (Application.isDebugBuild) Debug.Log("screen resolution changed!");
        }

        var window = new Vector2(Screen.width, Screen.height);
        if (window.x != screenWindow.x || window.y != screenWindow.y)
        {
            screenWindow = window;
            Raise(OnWindowsSizeChange);
        }

        if (Screen.width > Screen.height && currentOrientation != ScreenOrientation.LandscapeLeft)
            ChangeOrientation(ScreenOrientation.LandscapeLeft, "screen orientation changed to landscape");
        else if (Screen.height > Screen.width && currentOrientation != ScreenOrientation.Portrait)
            ChangeOrientation(ScreenOrientation.Portrait, "screen orientation changed to portrait");
    }

    void ChangeOrientation(ScreenOrientation orientation, string message)
    {
        currentOrientation = orientation;
        screenOrientation = orientation;
        if (Application.isDebugBuild) Debug.Log(message);
        Raise(OnScreenOrientationChange, orientation);
    }

    // Each subscriber is called on its own so that one that throws does not silence the others.
    static void Raise(Action? handlers)
    {
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action)handler)(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    static void Raise<T>(Action<T>? handlers, T value)
    {
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action<T>)handler)(value); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}

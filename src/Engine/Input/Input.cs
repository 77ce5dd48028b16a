// What components read of the input: the current context's InputState as derived for this frame.
namespace Jingluo.Engine;

public static class Input
{
    static InputState S => EngineContext.Current.Service<InputState>();

    /// <summary>Pixels, origin at the bottom-left of the window.</summary>
    public static Vector3 mousePosition => S.mousePosition;
    /// <summary>0.1 per wheel notch in y, positive away from the user.</summary>
    public static Vector2 mouseScrollDelta => S.mouseScrollDelta;
    public static bool mousePresent => S.mousePresent;
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);

    /// <summary>Return also answers for the keypad's Enter key.</summary>
    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);
    public static bool anyKey => S.anyKey;
    public static bool anyKeyDown => S.anyKeyDown;
    /// <summary>Characters typed this frame.</summary>
    public static string inputString => S.inputString;

    public static int touchCount => S.touchCount;
    public static Touch[] touches => S.touches.ToArray();
    public static bool touchSupported => S.touchSupported;

    public static Touch GetTouch(int index)
    {
        var all = S.touches;
        if ((uint)index >= (uint)all.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"There are {all.Count} touches, no touch {index}.");
        return all[index];
    }

    /// <summary>"Mouse ScrollWheel", "Mouse X", "Mouse Y" (pointer movement × 0.1), "Horizontal" and "Vertical"
    /// (arrow keys or WASD, −1 to 1). Unknown names are logged and read 0.</summary>
    public static float GetAxis(string axisName)
    {
        var s = S;
        switch (axisName)
        {
            case "Mouse ScrollWheel": return s.mouseScrollDelta.y;
            case "Mouse X": return s.mouseDelta.x * 0.1f;
            case "Mouse Y": return s.mouseDelta.y * 0.1f;
            case "Horizontal": return Axis(s, KeyCode.RightArrow, KeyCode.D, KeyCode.LeftArrow, KeyCode.A);
            case "Vertical": return Axis(s, KeyCode.UpArrow, KeyCode.W, KeyCode.DownArrow, KeyCode.S);
            default:
                Debug.LogError($"Input axis {axisName} is not set up.");
                return 0f;
        }
    }

    public static float GetAxisRaw(string axisName) => GetAxis(axisName);

    static float Axis(InputState s, KeyCode plus, KeyCode plusAlt, KeyCode minus, KeyCode minusAlt)
        => (s.GetKey(plus) || s.GetKey(plusAlt) ? 1f : 0f) - (s.GetKey(minus) || s.GetKey(minusAlt) ? 1f : 0f);
}

/// <summary>The on-screen keyboard of a touch device, as the backend reports it.</summary>
public static class TouchScreenKeyboard
{
    public static bool visible => EngineContext.Current.Service<InputState>().touchKeyboardVisible;
    public static Rect area => EngineContext.Current.Service<InputState>().touchKeyboardArea;
    public static bool isSupported => EngineContext.Current.Service<InputState>().touchSupported;
}

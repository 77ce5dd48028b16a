namespace Jingluo.Engine;

/// <summary>Keyboard keys and mouse buttons. Escape doubles as the back key; Return and KeypadEnter both
/// answer to KeyCode.Return (KeypadEnter alone asks for the keypad key only).</summary>
public enum KeyCode
{
    None,
    Backspace, Tab, Clear, Return, Pause, Escape, Space,
    Quote, Comma, Minus, Period, Slash, Semicolon, Equals, LeftBracket, Backslash, RightBracket, BackQuote,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Delete,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPeriod, KeypadDivide, KeypadMultiply, KeypadMinus, KeypadPlus, KeypadEnter, KeypadEquals,
    UpArrow, DownArrow, RightArrow, LeftArrow, Insert, Home, End, PageUp, PageDown,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12, F13, F14, F15,
    Numlock, CapsLock, ScrollLock,
    RightShift, LeftShift, RightControl, LeftControl, RightAlt, LeftAlt, RightCommand, LeftCommand,
    LeftWindows, RightWindows, AltGr, Help, Print, SysReq, Break, Menu,
    Mouse0, Mouse1, Mouse2,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen as seen in this frame. Positions have their origin at the bottom-left.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 rawPosition;
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 deltaPosition;
    public float deltaTime;
    public TouchPhase phase;
    /// <summary>1 for a single tap; 2, 3, ... for quick taps at about the same place.</summary>
    public int tapCount;
    public float pressure;
}

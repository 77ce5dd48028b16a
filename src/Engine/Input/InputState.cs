// The one writable input state of a context. Backends and tests write it through the verbs below between
// frames; once per frame BeginFrame derives what everything else reads: held, pressed this frame and
// released this frame (each exactly one frame), wheel and typed text of this frame, touch phases.
// A press and release between two frames still shows as pressed in one frame and released in it.
using System.Text;

namespace Jingluo.Engine;

public sealed class InputState
{
    /// <summary>Wheel axis per notch, positive away from the user.</summary>
    public const float WheelPerNotch = 0.1f;
    /// <summary>A tap within this time of the previous one, and within TapSlopPixels of it, counts up tapCount.</summary>
    public const double TapInterval = 0.3;
    public const float TapSlopPixels = 10f;

    const int KeyCount = (int)KeyCode.Mouse2 + 1;
    const int MouseButtons = 3;

    sealed class Finger
    {
        public int id;
        public Vector2 position;
        public Vector2 reportedPosition;
        public Vector2 startPosition;
        public double startTime;
        public bool reportedBegan;
        public bool ended;
        public bool canceled;
        public bool removeNextFrame;
        public int tapCount;
        public double lastFrameTime;
    }

    // Written between frames.
    Vector2 liveMouse;
    readonly bool[] liveButtons = new bool[MouseButtons];
    readonly bool[] buttonPressedLatch = new bool[MouseButtons];
    readonly bool[] buttonReleasedLatch = new bool[MouseButtons];
    readonly bool[] liveKeys = new bool[KeyCount];
    readonly bool[] keyPressedLatch = new bool[KeyCount];
    readonly bool[] keyReleasedLatch = new bool[KeyCount];
    Vector2 pendingScroll;
    readonly StringBuilder pendingText = new();
    readonly List<Finger> fingers = new();
    double lastTapEnd = double.NegativeInfinity;
    Vector2 lastTapPosition;
    int lastTapCount;

    // Derived once per frame.
    readonly bool[] buttonHeld = new bool[MouseButtons];
    readonly bool[] buttonDown = new bool[MouseButtons];
    readonly bool[] buttonUp = new bool[MouseButtons];
    readonly bool[] keyHeld = new bool[KeyCount];
    readonly bool[] keyDown = new bool[KeyCount];
    readonly bool[] keyUp = new bool[KeyCount];
    Touch[] frameTouches = Array.Empty<Touch>();
    double now;

    public Vector3 mousePosition { get; private set; }
    public Vector2 mouseDelta { get; private set; }
    public Vector2 mouseScrollDelta { get; private set; }
    public string inputString { get; private set; } = "";
    public bool anyKey { get; private set; }
    public bool anyKeyDown { get; private set; }
    public IReadOnlyList<Touch> touches => frameTouches;
    public int touchCount => frameTouches.Length;

    /// <summary>Whether the device has a touch screen (a fact tests and backends set).</summary>
    public bool touchSupported;
    public bool mousePresent = true;
    public bool touchKeyboardVisible;
    /// <summary>The screen area the touch keyboard covers, in pixels (zero when hidden).</summary>
    public Rect touchKeyboardArea;

    // ---- verbs (backends and tests) ------------------------------------------------------------

    /// <summary>Pointer position in pixels, origin at the bottom-left of the window.</summary>
    public void MoveMouse(float x, float y) => liveMouse = new Vector2(x, y);

    public void PressMouse(int button)
    {
        if ((uint)button >= MouseButtons || liveButtons[button]) return;
        liveButtons[button] = true;
        buttonPressedLatch[button] = true;
    }

    public void ReleaseMouse(int button)
    {
        if ((uint)button >= MouseButtons || !liveButtons[button]) return;
        liveButtons[button] = false;
        buttonReleasedLatch[button] = true;
    }

    /// <summary>Turns the wheel; positive notches are away from the user.</summary>
    public void Wheel(float notches) => pendingScroll.y += notches * WheelPerNotch;

    /// <summary>Horizontal wheel or trackpad scroll, in notches.</summary>
    public void WheelHorizontal(float notches) => pendingScroll.x += notches * WheelPerNotch;

    public void PressKey(KeyCode key)
    {
        int k = (int)key;
        if ((uint)k >= KeyCount || key == KeyCode.None || liveKeys[k]) return;
        if (key is >= KeyCode.Mouse0 and <= KeyCode.Mouse2) { PressMouse(k - (int)KeyCode.Mouse0); return; }
        liveKeys[k] = true;
        keyPressedLatch[k] = true;
    }

    public void ReleaseKey(KeyCode key)
    {
        int k = (int)key;
        if ((uint)k >= KeyCount || !liveKeys[k] && key is not (>= KeyCode.Mouse0 and <= KeyCode.Mouse2)) return;
        if (key is >= KeyCode.Mouse0 and <= KeyCode.Mouse2) { ReleaseMouse(k - (int)KeyCode.Mouse0); return; }
        liveKeys[k] = false;
        keyReleasedLatch[k] = true;
    }

    /// <summary>Text typed since the previous frame (what inputString shows next frame).</summary>
    public void Type(string text) => pendingText.Append(text);

    public void BeginTouch(int id, Vector2 position)
    {
        var existing = FindLive(id);
        if (existing != null) { existing.position = position; return; }
        bool repeat = now - lastTapEnd <= TapInterval + TimeState.Epsilon
                      && (position - lastTapPosition).magnitude <= TapSlopPixels && lastTapCount > 0;
        fingers.Add(new Finger
        {
            id = id, position = position, reportedPosition = position, startPosition = position,
            startTime = now, lastFrameTime = now, tapCount = repeat ? lastTapCount + 1 : 1,
        });
    }

    public void MoveTouch(int id, Vector2 position)
    {
        var f = FindLive(id);
        if (f != null) f.position = position;
    }

    public void EndTouch(int id) => Lift(id, canceled: false);

    /// <summary>The system took the touch away (a gesture, a call): it ends as Canceled, never as a tap.</summary>
    public void CancelTouch(int id) => Lift(id, canceled: true);

    void Lift(int id, bool canceled)
    {
        var f = FindLive(id);
        if (f == null) return;
        f.ended = true;
        f.canceled = canceled;
        bool wasTap = !canceled && now - f.startTime <= TapInterval + TimeState.Epsilon
                      && (f.position - f.startPosition).magnitude <= TapSlopPixels;
        lastTapCount = wasTap ? f.tapCount : 0;
        lastTapEnd = now;
        lastTapPosition = f.position;
    }

    Finger? FindLive(int id)
    {
        foreach (var f in fingers)
            if (f.id == id && !f.ended) return f;
        return null;
    }

    /// <summary>Lets go of everything (the window lost focus): held keys and buttons read as released next frame.</summary>
    public void ReleaseAll()
    {
        for (int b = 0; b < MouseButtons; b++) ReleaseMouse(b);
        for (int k = 0; k < KeyCount; k++) if (liveKeys[k]) ReleaseKey((KeyCode)k);
        foreach (var f in fingers.ToArray()) if (!f.ended) CancelTouch(f.id);
    }

    // ---- once per frame ------------------------------------------------------------------------

    /// <summary>Derives this frame's input from what was written since the previous frame. time is the
    /// frame's unscaled time, used for tap counting.</summary>
    public void BeginFrame(double time)
    {
        now = time;
        var newMouse = (Vector3)liveMouse;
        mouseDelta = liveMouse - (Vector2)mousePosition;
        mousePosition = newMouse;

        bool any = false, anyDown = false;
        Derive(liveButtons, buttonPressedLatch, buttonReleasedLatch, buttonHeld, buttonDown, buttonUp, ref any, ref anyDown);
        Derive(liveKeys, keyPressedLatch, keyReleasedLatch, keyHeld, keyDown, keyUp, ref any, ref anyDown);
        anyKey = any;
        anyKeyDown = anyDown;

        mouseScrollDelta = pendingScroll;
        pendingScroll = Vector2.zero;
        inputString = pendingText.Length == 0 ? "" : pendingText.ToString();
        pendingText.Clear();

        DeriveTouches();
    }

    static void Derive(bool[] live, bool[] pressed, bool[] released, bool[] held, bool[] down, bool[] up, ref bool any, ref bool anyDown)
    {
        for (int i = 0; i < live.Length; i++)
        {
            down[i] = pressed[i];
            up[i] = released[i];
            held[i] = live[i] || pressed[i];
            pressed[i] = released[i] = false;
            any |= held[i];
            anyDown |= down[i];
        }
    }

    void DeriveTouches()
    {
        fingers.RemoveAll(static f => f.removeNextFrame);
        if (fingers.Count == 0)
        {
            if (frameTouches.Length != 0) frameTouches = Array.Empty<Touch>();
            return;
        }
        if (frameTouches.Length != fingers.Count) frameTouches = new Touch[fingers.Count];
        for (int i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            TouchPhase phase;
            var delta = f.position - f.reportedPosition;
            if (!f.reportedBegan)
            {
                // A touch that began and ended between two frames is seen as Began now and Ended next frame.
                phase = TouchPhase.Began;
                delta = Vector2.zero;
                f.reportedBegan = true;
            }
            else if (f.ended)
            {
                phase = f.canceled ? TouchPhase.Canceled : TouchPhase.Ended;
                f.removeNextFrame = true;
            }
            else phase = delta.sqrMagnitude > 0 ? TouchPhase.Moved : TouchPhase.Stationary;
            frameTouches[i] = new Touch
            {
                fingerId = f.id,
                position = f.position,
                rawPosition = f.position,
                deltaPosition = delta,
                deltaTime = (float)(now - f.lastFrameTime),
                phase = phase,
                tapCount = f.tapCount,
                pressure = 1f,
            };
            f.reportedPosition = f.position;
            f.lastFrameTime = now;
        }
    }

    /// <summary>Hides this frame's derived input from everything that reads it after this call (a movie over
    /// the window took it): no key or button held, pressed or released, no wheel, no text, no touches. What is
    /// really held shows again next frame; the mouse position stays.</summary>
    public void HideFrame()
    {
        Array.Clear(buttonHeld); Array.Clear(buttonDown); Array.Clear(buttonUp);
        Array.Clear(keyHeld); Array.Clear(keyDown); Array.Clear(keyUp);
        anyKey = anyKeyDown = false;
        mouseScrollDelta = Vector2.zero;
        inputString = "";
        if (frameTouches.Length != 0) frameTouches = Array.Empty<Touch>();
    }

    // ---- reading -------------------------------------------------------------------------------

    public bool GetKey(KeyCode key) => Read(keyHeld, buttonHeld, key);
    public bool GetKeyDown(KeyCode key) => Read(keyDown, buttonDown, key);
    public bool GetKeyUp(KeyCode key) => Read(keyUp, buttonUp, key);

    public bool GetMouseButton(int button) => (uint)button < MouseButtons && buttonHeld[button];
    public bool GetMouseButtonDown(int button) => (uint)button < MouseButtons && buttonDown[button];
    public bool GetMouseButtonUp(int button) => (uint)button < MouseButtons && buttonUp[button];

    static bool Read(bool[] keys, bool[] buttons, KeyCode key)
    {
        if (key is >= KeyCode.Mouse0 and <= KeyCode.Mouse2) return buttons[key - KeyCode.Mouse0];
        int k = (int)key;
        if ((uint)k >= keys.Length) return false;
        return keys[k] || (key == KeyCode.Return && keys[(int)KeyCode.KeypadEnter]);
    }
}

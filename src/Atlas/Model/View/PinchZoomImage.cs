// Pans and zooms one interface object (an enlarged picture): drag with one finger or the left button,
// pinch with two fingers or turn the wheel to zoom about the pointer, double tap or double click to put it
// back. Gestures count only when they start inside the gesture area (everywhere without one).
using System.Collections;

namespace Jingluo.Atlas.Model;

/// <summary>
/// LateUpdate hands each frame to Touches or Mouse, which turn input into start and update calls: a
/// start call stores the anchor point and whether it lay in the gesture area, and the updates move
/// or scale pinchGo only if it did. Pointer positions are added straight to world positions, so
/// this relies on the interface's world units being screen pixels.
/// </summary>
public class PinchZoomImage : Behaviour
{
    /// <summary>
    /// The scale limits apply to pinchGo's local scale itself, not to a ratio of its starting
    /// scale.
    /// </summary>
    public const float MinScale = 0.1f, MaxScale = 20f, DoubleClickSeconds = 0.25f;

    public Transform? pinchGo;
    public RectTransform? GestureArea;
    /// <summary>
    /// Moves along with the drag: PanUpdate sets it to the latest point, so each update adds only
    /// the newest step.
    /// </summary>
    public Vector2 panStartPos;
    public Vector2 zoomStartPos;
    public Vector2 prevMousePosition;
    /// <summary>
    /// Holds the finger distance of the previous pinch step, not a difference.
    /// </summary>
    public float prevTouchDistDiff;
    /// <summary>
    /// Starts well below zero so that a first click at time 0 is not taken for a double click.
    /// </summary>
    public float lastClickTime = -10f;
    public bool panStartedInsideGestureArea;
    public bool zoomStartedInsideGestreArea;
    public Vector3 pinchGoStartPosition;
    public Vector3 pinchGoStartScale = Vector3.one;

    protected override void OnEnable() => GetResetStateNow();

    /// <summary>
    /// Runs on each enable, so pinchGo has to be unzoomed before it is hidden
    /// (FullScreenImage.Close calls Reset first); otherwise the zoomed state would become the one
    /// Reset returns to.
    /// </summary>
    public void GetResetStateNow()
    {
        if (isActiveAndEnabled) StartCoroutine(RecordResetState());
    }

    IEnumerator RecordResetState()
    {
        // The frame's wait lets a caller assign pinchGo after adding the component, and lets the
        // layout place it before its position is read.
        yield return null;
        if (pinchGo == null) yield break;
        pinchGoStartPosition = pinchGo.position;
        pinchGoStartScale = pinchGo.localScale;
    }

    public void Reset()
    {
        if (pinchGo == null) return;
        pinchGo.position = pinchGoStartPosition;
        pinchGo.localScale = pinchGoStartScale;
    }

    protected override void LateUpdate()
    {
        // While a finger is down the mouse is not read, so one frame never feeds both paths.
        if (Input.touchCount > 0) Touches();
        else Mouse();
    }

    void Mouse()
    {
        Vector2 pointer = Input.mousePosition;
        if (Input.GetMouseButtonDown(0))
        {
            if (Time.time - lastClickTime < DoubleClickSeconds) Reset();
            lastClickTime = Time.time;
            PanStart(pointer);
        }
        if (Input.GetMouseButton(0)) PanUpdate(pointer);
        float wheel = Input.GetAxis("Mouse ScrollWheel");
        if (wheel != 0 && !Input.GetMouseButton(0) && !Input.GetMouseButton(1) && !Input.GetMouseButton(2))
        {
            // Without a move of more than one pixel the earlier anchor and area check stay in
            // force, so further wheel steps on one spot continue the same zoom.
            if (Mathf.Abs(pointer.x - prevMousePosition.x) > 1 || Mathf.Abs(pointer.y - prevMousePosition.y) > 1) ZoomStart_Mouse(pointer);
            // A wheel step of 0.1 gives a factor of 1.2 and -0.1 gives 0.8; at -0.5 or below the
            // factor is not positive and ZoomUpdate ignores it.
            ZoomUpdate(1 + 2 * wheel, pointer);
        }
    }

    void Touches()
    {
        var first = Input.GetTouch(0);
        if (first.tapCount > 1) Reset();
        if (Input.touchCount == 1)
        {
            if (!IsInsideGestureArea(first.position)) return;
            if (first.phase == TouchPhase.Began) PanStart(first.position);
            else if (first.phase == TouchPhase.Moved) PanUpdate(first.position);
            return;
        }
        if (Input.touchCount != 2) return;
        var second = Input.GetTouch(1);
        if (!IsInsideGestureArea(first.position) || !IsInsideGestureArea(second.position)) return;
        if (first.phase == TouchPhase.Began || second.phase == TouchPhase.Began) ZoomStart_Touch(first.position, second.position);
        else if (first.phase == TouchPhase.Moved || second.phase == TouchPhase.Moved)
        {
            // Fingers going from 200 to 220 apart give a factor of 1.1, applied about their
            // midpoint.
            float d = Vector2.Distance(first.position, second.position);
            // Fingers on one spot give no factor: the picture stays as it is.
            if (prevTouchDistDiff > 0 && d > 0) ZoomUpdate(d / prevTouchDistDiff, (first.position + second.position) / 2);
            prevTouchDistDiff = d;
        }
        // A lifted finger turns the pinch into a pan from the other one.
        if (first.phase == TouchPhase.Ended) PanStart(second.position);
        else if (second.phase == TouchPhase.Ended) PanStart(first.position);
    }

    public void PanStart(Vector2 point)
    {
        panStartedInsideGestureArea = IsInsideGestureArea(point);
        panStartPos = point;
    }

    public void PanUpdate(Vector2 point)
    {
        if (!panStartedInsideGestureArea || pinchGo == null) return;
        var p = pinchGo.position;
        pinchGo.position = new Vector3(p.x + point.x - panStartPos.x, p.y + point.y - panStartPos.y, p.z);
        panStartPos = point;
    }

    public void ZoomStart_Touch(Vector2 p1, Vector2 p2)
    {
        zoomStartPos = (p1 + p2) / 2;
        prevTouchDistDiff = Vector2.Distance(p1, p2);
        // Testing one point is enough for Touches, which has already required both fingers to be
        // inside.
        zoomStartedInsideGestreArea = IsInsideGestureArea(p1);
    }

    public void ZoomStart_Mouse(Vector2 point)
    {
        zoomStartPos = prevMousePosition = point;
        zoomStartedInsideGestreArea = IsInsideGestureArea(point);
    }

    public void ZoomUpdate(float factor, Vector2 point)
    {
        if (!zoomStartedInsideGestreArea || pinchGo == null || !float.IsFinite(factor) || factor <= 0) return;
        var s = pinchGo.localScale;
        // Each axis is clamped separately; z keeps its scale.
        float x = Mathf.Clamp(s.x * factor, MinScale, MaxScale), y = Mathf.Clamp(s.y * factor, MinScale, MaxScale);
        pinchGo.localScale = new Vector3(x, y, s.z);
        // At a limit the picture no longer slides.
        if (x >= MaxScale || y >= MaxScale || x <= MinScale || y <= MinScale) factor = 1;
        var p = pinchGo.position;
        // Keeps the spot under the pointer still: with the pointer resting at x 100, the object at
        // 80 and factor 2, the new x is 100 - 2 * 20 = 60. A moved point also carries the object
        // along, so two fingers can pan while pinching.
        pinchGo.position = new Vector3(point.x - factor * (zoomStartPos.x - p.x), point.y - factor * (zoomStartPos.y - p.y), p.z);
        zoomStartPos = point;
    }

    public bool IsInsideGestureArea(Vector2 point)
    {
        if (GestureArea == null || GestureArea.IsDestroyed) return true;
        var c = new Vector3[4];
        GestureArea.GetWorldCorners(c);
        // Corner 0 is the bottom left and corner 2 the top right; a point exactly on an edge
        // counts as outside.
        return point.x > c[0].x && point.x < c[2].x && point.y > c[0].y && point.y < c[2].y;
    }
}

// Runs every automatic camera flight: it moves the camera controller's targets (pivot position, pivot
// rotation, distance) to a goal over one computed duration shaped by a curve, while the controller's own
// smoothing follows. It also turns a frame size into a distance, morphs the projection between 3D and 2D,
// flies the zoom-out-and-in variant and calls back when a flight ends. Each new request replaces the last.
using System.Collections;
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Model;

public class AutoLocate_Manager : Behaviour
{
    public const float MinFlightSeconds = 1f;
    public const float MaxFlightSeconds = 10f;
    public const float MorphSeconds = 0.33f;
    /// <summary>The time a channel that is not flown counts toward the duration.</summary>
    public const float AbsentChannelSeconds = 0.5f;
    public const float ZoomOutInFactor = 1.5f;

    public AutolocateType OnClick;
    public AutolocateType OnDoubleClick;
    public AnimationCurve autoLocateCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public AnimationCurve toOrthoChange = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public AnimationCurve toPerspectiveChange = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public float autoLocateUnitsPerSec = 100;
    public float autoRotateUnitsPerSec = 220;
    public float autoZoomUnitsPerSec = 100;
    /// <summary>The distance the zoom-out-and-in backs out to at half time.</summary>
    public float zoomOutInDistance = 200;
    float autoLocateTime;
    float flightEnds = float.NegativeInfinity;

    // A morph cut short must still leave the camera on its own projection in one mode or the other.
    CamMode? morphGoal;
    readonly AnimationCurve easeInOut = AnimationCurve.EaseInOut(0, 0, 1, 1);

    static AutoLocate_Manager? cached;

    public static AutoLocate_Manager? Instance() => SceneSingleton.Instance(ref cached, "AutoLocate_Manager");

    /// <summary>The duration of the running (or last) flight, seconds.</summary>
    public float flightDuration => autoLocateTime;

    public bool morphRunning => morphGoal != null;

    /// <summary>A flight is under way: the camera has not reached the goal of the last request yet.</summary>
    public bool flying => Time.time < flightEnds;

    // ---- requests ------------------------------------------------------------------------------

    public void Auto(Vector3? position = null, Vector3? rotation = null, float? distance = null, Action? callback = null)
    {
        var nav = StopFlights();
        autoLocateTime = normalizeAutoLocateTime(nav, position, rotation, distance);
        flightEnds = Time.time + autoLocateTime;
        StartChannels(nav, position, rotation, distance, zoomOutIn: false);
        if (callback != null) StartCoroutine(CallAfter(autoLocateTime, callback));
    }

    public void Auto(CamMode mode, Action? callback = null)
    {
        var nav = StopFlights();
        autoLocateTime = MorphSeconds;
        flightEnds = Time.time + autoLocateTime;
        if (nav != null) StartCoroutine(Morph(nav, mode));
        if (callback != null) StartCoroutine(CallAfter(autoLocateTime, callback));
    }

    public void Auto(Vector3? position, Vector3? rotation, float? distance, CamMode mode, Action? callback = null)
    {
        var nav = StopFlights();
        autoLocateTime = normalizeAutoLocateTime(nav, position, rotation, distance);
        flightEnds = Time.time + autoLocateTime;
        StartChannels(nav, position, rotation, distance, zoomOutIn: false);
        if (nav != null) StartCoroutine(Morph(nav, mode));
        if (callback != null) StartCoroutine(CallAfter(autoLocateTime, callback));
    }

    public void AutoZoomInOut(Vector3? position = null, Vector3? rotation = null, float? distance = null)
    {
        var nav = StopFlights();
        autoLocateTime = normalizeAutoLocateTime(nav, position, rotation, distance) * ZoomOutInFactor;
        flightEnds = Time.time + autoLocateTime;
        StartChannels(nav, position, rotation, distance, zoomOutIn: true);
    }

    public void SetAutolocateOnClick(AutolocateType type)
    {
        OnClick = type;
        if (Application.isDebugBuild) Debug.Log("set SetAutolocateOnClick: " + type);
    }

    /// <summary>Ends the running flight, morph and pending callback; a morph cut short is finished at once.
    /// Returns the camera controller, or null when the scene has none.</summary>
    public CamNavigation? StopFlights()
    {
        StopAllCoroutines();
        flightEnds = float.NegativeInfinity;
        var nav = CamNavigation.Instance();
        if (morphGoal is CamMode goal)
        {
            morphGoal = null;
            nav?.FinishProjectionMorph(goal);
        }
        return nav;
    }

    // ---- distance and duration -----------------------------------------------------------------

    /// <summary>The distance (3D) or orthographic half-height (2D) at which the area fills the view.</summary>
    public float GetTargetDistance(float width, float height)
    {
        var nav = CamNavigation.Instance();
        var cam = nav?.cam;
        if (cam == null) return Mathf.Max(width, height);
        float tan = MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad);
        bool ortho = cam.orthographic;
        float h = height / 2f;
        if (!ortho) h /= tan;
        float w = width / 2f / (ortho ? cam.aspect : tan * cam.aspect);
        float screenAspect = Screen.width / (float)Math.Max(1, Screen.height);
        float areaAspect = height != 0f ? width / height : float.PositiveInfinity;
        Debug.Log("aspect screen: " + screenAspect.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Debug.Log("aspect frustrumg: " + areaAspect.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The side that decides is the one the camera's own view is short of: side panels narrow that view,
        // and judging by the whole window would let a wide area spill over its edges.
        return areaAspect < cam.aspect ? h : w;
    }

    /// <summary>The mean of the three channel times, clamped to 1..10 s; a channel not flown counts 0.5 s.</summary>
    public float normalizeAutoLocateTime(CamNavigation? nav, Vector3? position, Vector3? rotation, float? distance)
    {
        var pivot = nav?.target;
        float tPos = AbsentChannelSeconds, tRot = AbsentChannelSeconds, tZoom = AbsentChannelSeconds;
        if (position is Vector3 p) tPos = pivot == null ? 0f : Vector3.Distance(pivot.position, p) / autoLocateUnitsPerSec;
        if (rotation is Vector3 r) tRot = pivot == null ? 0f : Quaternion.Angle(pivot.rotation, Quaternion.Euler(r)) / autoRotateUnitsPerSec;
        if (distance is float d) tZoom = nav == null ? 0f : MathF.Abs(nav.currentDistance - d) / autoZoomUnitsPerSec;
        return Mathf.Clamp((tPos + tRot + tZoom) / 3f, MinFlightSeconds, MaxFlightSeconds);
    }

    // ---- channels ------------------------------------------------------------------------------

    void StartChannels(CamNavigation? nav, Vector3? position, Vector3? rotation, float? distance, bool zoomOutIn)
    {
        if (nav == null || nav.target == null) return;
        if (position is Vector3 p) StartCoroutine(PositionChannel(nav, p));
        if (rotation is Vector3 r && nav.currentCamMode == CamMode.ThreeDimensional) StartCoroutine(RotationChannel(nav, r));
        if (distance is float d) StartCoroutine(zoomOutIn ? ZoomOutInChannel(nav, d) : DistanceChannel(nav, d));
    }

    /// <summary>Steps once now and once per frame, writing value(k) with k the curve at the elapsed fraction.</summary>
    IEnumerator Channel(Action<float> write)
    {
        float elapsed = 0f, duration = autoLocateTime;
        while (elapsed < duration)
        {
            elapsed += Time.deltaTime;
            write(Mathf.Clamp01(autoLocateCurve.Evaluate(elapsed / duration)));
            yield return null;
        }
    }

    IEnumerator PositionChannel(CamNavigation nav, Vector3 goal)
    {
        var start = nav.target!.position;
        return Channel(k => nav.targetPosition = start + (goal - start) * k);
    }

    IEnumerator RotationChannel(CamNavigation nav, Vector3 goal)
    {
        var start = nav.target!.eulerAngles;
        float dPitch = Mathf.DeltaAngle(start.x, goal.x), dYaw = Mathf.DeltaAngle(start.y, goal.y);
        return Channel(k => nav.targetRotation = new Vector3(start.x + k * dPitch, start.y + k * dYaw, 0f));
    }

    IEnumerator DistanceChannel(CamNavigation nav, float goal)
    {
        float start = nav.currentDistance;
        return Channel(k => nav.targetDistance = start + (goal - start) * k);
    }

    IEnumerator ZoomOutInChannel(CamNavigation nav, float goal)
    {
        float start = nav.currentDistance, far = zoomOutInDistance, elapsed = 0f, duration = autoLocateTime;
        while (elapsed < duration)
        {
            elapsed += Time.deltaTime;
            float u = elapsed / duration;
            nav.targetDistance = u < 0.5f
                ? start + (far - start) * Mathf.Clamp01(easeInOut.Evaluate(2f * u))
                : far + (goal - far) * Mathf.Clamp01(easeInOut.Evaluate(2f * u - 1f));
            yield return null;
        }
    }

    IEnumerator CallAfter(float duration, Action callback)
    {
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.deltaTime;
            yield return null;
        }
        callback();
    }

    // ---- projection morph ----------------------------------------------------------------------

    IEnumerator Morph(CamNavigation nav, CamMode mode)
    {
        Debug.Log("auto switch cam mode animated! : " + mode);
        var cam = nav.cam;
        if (cam == null || nav.currentCamMode == mode) yield break;
        var start = cam.projectionMatrix;
        // The goal is the projection the camera ends on (its own view's shape and clip planes), so the blend
        // arrives where the camera's own projection takes over, with no jump in the last frame.
        float aspect = cam.aspect, near = cam.nearClipPlane, far = cam.farClipPlane;
        Matrix4x4 goal;
        AnimationCurve shape;
        if (mode == CamMode.TwoDimension)
        {
            float top = nav.targetDistance * MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad);
            goal = Matrix4x4.Ortho(-aspect * top, aspect * top, -top, top, near, far);
            shape = toOrthoChange;
        }
        else
        {
            nav.BeginPerspectiveMorph();
            goal = Matrix4x4.Perspective(cam.fieldOfView, aspect, near, far);
            shape = toPerspectiveChange;
        }
        morphGoal = mode;
        float elapsed = 0f, duration = autoLocateTime;
        while (elapsed < duration)
        {
            elapsed += Time.deltaTime;
            cam.projectionMatrix = CamTools.MatrixLerp(start, goal, shape.Evaluate(elapsed / duration));
            yield return null;
        }
        morphGoal = null;
        nav.FinishProjectionMorph(mode);
    }
}

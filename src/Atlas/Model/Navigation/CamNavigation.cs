// The camera controller of the working scene. The camera looks at a pivot (target); gestures write target
// values (pivot position, pivot rotation, distance) and, after each frame's updates, the current values
// move toward them with exponential smoothing and the camera is placed behind the pivot. Orbit: left
// button or one finger; pan: right or middle button (one finger in 2D); zoom: wheel toward the pointer,
// or a pinch. Gestures that begin over the interface never move the camera; any new gesture ends a flight.
// The zero vector stands for "no hit" in every ray-cast result here.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Model;

public class CamNavigation : Behaviour
{
    public const float MinPitch = -80f, MaxPitch = 80f;
    /// <summary>Pointer travel beyond which a wheel turn takes a new anchor.</summary>
    public const float WheelReanchorPixels = 10f;

    public Camera? cam;
    public Transform? target;
    public bool smoothRotation = true;
    /// <summary>Orbit degrees per centimetre of pointer travel.</summary>
    public float rotationSpeed = 20;
    public float smoothRotationSpeed = 10;
    public bool useSmoothPanning = true;
    public float smoothPanningSpeed = 20;
    /// <summary>Distance change per unit of wheel axis; with zoomScalesWithDistance each notch (0.1 of axis)
    /// multiplies or divides the distance by 1 + zoomSpeed / 10 instead.</summary>
    public float zoomSpeed = 10;
    public bool smoothZoom = true;
    public float smoothZoomSpeed = 10;
    public float maxZoom = 200;
    public float minZoom = 6;
    public bool disabledInput;
    public bool reverseScroll;
    public GameObject? debugLocationObjs;
    public GameObject? debugRefPlane;
    public CamMode currentCamMode = CamMode.ThreeDimensional;
    public float camTargetDistOrtho = 50;
    public bool roundRotationOnOrtho = true;
    public Vector3 targetOffset;
    /// <summary>Each wheel step changes the distance in proportion to it, so a notch is the same step near
    /// and far.</summary>
    public bool zoomScalesWithDistance;
    /// <summary>A single selected part counts as the gesture anchor only nearer than this.</summary>
    public float selectionAnchorMaxDepth = 80;

    public Vector3 currentRotation { get; set; }
    public Vector3 targetRotation { get; set; }
    /// <summary>Where the pivot goes. Writing it (a gesture, a flight, a saved view) ends a wheel zoom's line.</summary>
    public Vector3 targetPosition { get => targetPositionValue; set { targetPositionValue = value; zooming = false; } }
    public float currentDistance { get; set; }
    /// <summary>The distance the camera goes to. Writing it ends a wheel zoom's line, like the target position.</summary>
    public float targetDistance { get => targetDistanceValue; set { targetDistanceValue = value; zooming = false; } }
    Vector3 targetPositionValue;
    float targetDistanceValue;

    // A wheel zoom moves the pivot along a line tied to the distance: at distance d it stands at
    // anchor - (anchor - fromPivot) * d / fromDistance, so the anchor keeps its place on screen at every step
    // of the smoothing, not only at the end, however many notches come in one frame.
    bool zooming;
    Vector3 zoomAnchor, zoomFromPivot;
    float zoomFromDistance;

    Vector2 prevPos_swipe;
    Transform? SwipeLockCenter, SwipeLockChild, panLockHelper;
    Vector3 SwipeLockCenterRotation;
    Plane refPlane;
    Vector3 panCenterIntersectionPoint_Start;
    // Where camera and pivot target stood when the pan began: the pan is measured against that view.
    Vector3 panCameraStart, panTargetStart;
    Vector2 prevMousePosition;
    float pinchDistanceStart, desiredDistanceStart;
    public Vector3 targetPosition_OnStart { get; private set; }
    public Vector3 targetRotation_OnStart { get; private set; }
    public float targetDistance_OnStart { get; private set; }

    public static event Action? OnUserNavigatingCam;

    static CamNavigation? cached;

    public static CamNavigation? Instance() => SceneSingleton.Instance(ref cached, "CamNavigation");

    public Plane referencePlane => refPlane;
    public Transform? orbitCenter => SwipeLockCenter;

    // ---- lifecycle -----------------------------------------------------------------------------

    protected override void OnEnable()
    {
        eventHit_Manager.uiHitOnTabStart += uiHit;
        eventHit_Manager.uiHitOnScrolling += uiHit;
    }

    protected override void OnDisable()
    {
        eventHit_Manager.uiHitOnTabStart -= uiHit;
        eventHit_Manager.uiHitOnScrolling -= uiHit;
    }

    protected override void Start()
    {
        panLockHelper = Helper("panLockHelper");
        SwipeLockCenter = Helper("SwipeLockCenter");
        SwipeLockChild = Helper("SwipeLockChild");
        SwipeLockChild.SetParent(SwipeLockCenter, true);
        if (cam == null || target == null) return;
        currentDistance = targetDistance = targetDistance_OnStart = Vector3.Distance(cam.transform.position, target.position);
        targetPosition = targetPosition_OnStart = target.position;
        targetRotation = targetRotation_OnStart = Vector3.zero;
        currentRotation = Vector3.zero;
    }

    Transform Helper(string name)
    {
        var go = debugLocationObjs != null ? Object.Instantiate(debugLocationObjs) : new GameObject(name);
        go.name = name;
        return go.transform;
    }

    public void uiHit(bool hit) => disabledInput = hit;

    protected override void LateUpdate()
    {
        if (cam == null || target == null) return;
        if (!disabledInput)
        {
            if (Input.touchCount > 0) TouchInput();
            else MouseInput();
        }
        Apply();
    }

    // ---- gesture mapping -----------------------------------------------------------------------

    bool threeD => currentCamMode == CamMode.ThreeDimensional;

    void TouchInput()
    {
        int n = Input.touchCount;
        if (n == 1)
        {
            var t = Input.GetTouch(0);
            if (t.phase == TouchPhase.Began) { if (threeD) OrbitStart(t.position); else PanStart(t.position); }
            else if (t.phase == TouchPhase.Moved) { if (threeD) OrbitStep(t.position); else PanStep(t.position); }
            return;
        }
        if (n != 2) return;
        var a = Input.GetTouch(0);
        var b = Input.GetTouch(1);
        if (a.phase == TouchPhase.Began || b.phase == TouchPhase.Began) PinchStart(a.position, b.position);
        else if (a.phase == TouchPhase.Moved || b.phase == TouchPhase.Moved) PinchStep(a.position, b.position);
        bool aEnded = a.phase is TouchPhase.Ended or TouchPhase.Canceled;
        bool bEnded = b.phase is TouchPhase.Ended or TouchPhase.Canceled;
        if (aEnded == bEnded) return;
        var rest = aEnded ? b.position : a.position;
        if (threeD) OrbitStart(rest); else PanStart(rest);
    }

    void MouseInput()
    {
        var p = (Vector2)Input.mousePosition;
        if (Input.GetMouseButtonDown(0))
        {
            if (threeD) { OrbitStart(p); OrbitStep(p); }
            else PanStart(p);
        }
        else if (Input.GetMouseButton(0))
        {
            if (threeD) OrbitStep(p); else PanStep(p);
        }
        if (Input.GetMouseButtonDown(1) || Input.GetMouseButtonDown(2)) PanStart(p);
        else if (Input.GetMouseButton(1) || Input.GetMouseButton(2)) PanStep(p);
        float wheel = Input.GetAxis("Mouse ScrollWheel");
        if (wheel != 0f && !Input.GetMouseButton(0) && !Input.GetMouseButton(1) && !Input.GetMouseButton(2))
            WheelZoom(p, wheel);
    }

    void StopFlights() => AutoLocate_Manager.Instance()?.StopFlights();

    // ---- orbit ---------------------------------------------------------------------------------

    public void OrbitStart(Vector2 p)
    {
        StopFlights();
        prevPos_swipe = p;
        var onModel = GetCollisionPoint(PivotScreenPoint(), maxZoom);
        if (!IsNone(onModel)) setTargetPosition(onModel);
        SwipeLockCenter!.position = GetBestCollisionPosition(p, 1000);
        SwipeLockCenter.rotation = target!.rotation;
        SwipeLockChild!.position = targetPosition;
        var e = SwipeLockCenter.eulerAngles;
        if (e.x > 180f) e.x -= 360f;
        SwipeLockCenterRotation = e;
    }

    public void OrbitStep(Vector2 p)
    {
        OnUserNavigatingCam?.Invoke();
        var d = p - prevPos_swipe;
        prevPos_swipe = p;
        var r = SwipeLockCenterRotation;
        r.x = Mathf.Clamp(r.x - ScreenTools.pixelsToCm(d.y) * rotationSpeed, MinPitch, MaxPitch);
        r.y += ScreenTools.pixelsToCm(d.x) * rotationSpeed;
        SwipeLockCenterRotation = r;
        SwipeLockCenter!.rotation = Quaternion.Euler(r);
        targetPosition = SwipeLockChild!.position;
        targetRotation = r;
    }

    // ---- pan -----------------------------------------------------------------------------------

    public void PanStart(Vector2 p)
    {
        StopFlights();
        setRefPlane(GetBestCollisionPosition(p, 1000));
        setTargetPosition(GetRefPlaneIntersectionPoint(PivotScreenPoint()));
        panCenterIntersectionPoint_Start = GetRefPlaneIntersectionPoint(p);
        panCameraStart = cam!.transform.position;
        panTargetStart = targetPosition;
    }

    /// <summary>Moves the target so that the grabbed plane point comes under the pointer. The point under
    /// the pointer is taken in the view of the pan's start (the camera only slides along the plane while
    /// panning), so the target lands exactly where the grab asks even while smoothing lags; subtracting
    /// each frame's remaining offset instead would add up the lag and overshoot.</summary>
    public void PanStep(Vector2 p)
    {
        OnUserNavigatingCam?.Invoke();
        var now = GetRefPlaneIntersectionPoint(p);
        if (IsNone(now) || IsNone(panCenterIntersectionPoint_Start)) return;
        var inStartView = now - (cam!.transform.position - panCameraStart);
        targetPosition = panTargetStart - (inStartView - panCenterIntersectionPoint_Start);
    }

    // ---- wheel and pinch -----------------------------------------------------------------------

    public void WheelZoom(Vector2 p, float axis)
    {
        OnUserNavigatingCam?.Invoke();
        bool moved = MathF.Abs(p.x - prevMousePosition.x) > WheelReanchorPixels || MathF.Abs(p.y - prevMousePosition.y) > WheelReanchorPixels;
        prevMousePosition = p;
        if (moved) StopFlights();
        // A new anchor after the pointer moved, and after anything else moved the camera since the last turn.
        if (moved || !zooming) StartZoomLine(p);
        if (reverseScroll) axis = -axis;
        float from = targetDistanceValue;
        float to = zoomScalesWithDistance ? from * MathF.Pow(1f + zoomSpeed * 0.1f, axis * 10f) : from + axis * zoomSpeed;
        targetDistanceValue = Mathf.Clamp(to, minZoom, maxZoom);
        if (panLockHelper != null && zooming) panLockHelper.position = zoomAnchor;
        if (zooming) targetPositionValue = OnZoomLine(targetDistanceValue);
    }

    /// <summary>Anchors a zoom: the plane through the anchor point facing the camera; the pivot slides along
    /// the line of sight onto it at once (the view does not change), and the zoom line starts where the
    /// camera is now.</summary>
    void StartZoomLine(Vector2 p)
    {
        zooming = false;
        setRefPlane(GetBestCollisionPosition(p, maxZoom));
        var anchor = GetRefPlaneIntersectionPoint(p);
        var onPlane = GetRefPlaneIntersectionPoint(PivotScreenPoint());
        if (IsNone(anchor) || IsNone(onPlane) || target == null || cam == null) return;
        if (!cam.orthographic)
        {
            float slide = Vector3.Dot(onPlane - target.position, cam.transform.forward);
            if (currentDistance + slide <= 0f) return;
            currentDistance += slide;
        }
        target.position = onPlane;
        targetPositionValue = onPlane;
        targetDistanceValue = currentDistance;
        zoomAnchor = anchor;
        zoomFromPivot = onPlane;
        zoomFromDistance = currentDistance;
        zooming = zoomFromDistance > 0f;
    }

    Vector3 OnZoomLine(float distance) => zoomAnchor - (zoomAnchor - zoomFromPivot) * (distance / zoomFromDistance);

    public void PinchStart(Vector2 p1, Vector2 p2)
    {
        StopFlights();
        var m = (p1 + p2) * 0.5f;
        setRefPlane(GetBestCollisionPosition(m, maxZoom));
        setTargetPosition(GetRefPlaneIntersectionPoint(PivotScreenPoint()));
        pinchDistanceStart = GetPinchDistance(p1, p2);
        desiredDistanceStart = currentDistance;
        panCenterIntersectionPoint_Start = GetRefPlaneIntersectionPoint(m);
    }

    public void PinchStep(Vector2 p1, Vector2 p2)
    {
        OnUserNavigatingCam?.Invoke();
        var m = (p1 + p2) * 0.5f;
        targetDistance = desiredDistanceStart * pinchDistanceStart / MathF.Max(GetPinchDistance(p1, p2), 0.0001f);
        Apply();
        var now = GetRefPlaneIntersectionPoint(m);
        if (IsNone(now) || IsNone(panCenterIntersectionPoint_Start)) return;
        targetPosition -= now - panCenterIntersectionPoint_Start;
    }

    public float GetPinchDistance(Vector2 a, Vector2 b)
    {
        float dx = MathF.Abs(a.x - b.x) / Math.Max(1, Screen.width), dy = MathF.Abs(a.y - b.y) / Math.Max(1, Screen.height);
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    // ---- anchors, planes, rays -----------------------------------------------------------------

    Vector2 PivotScreenPoint() => cam!.WorldToScreenPoint(target!.position);

    static bool IsNone(Vector3 v) => v.sqrMagnitude < 1e-10f;

    public Vector3 GetCollisionPoint(Vector2 screenPoint, float length)
    {
        if (cam == null) return Vector3.zero;
        var ray = cam.ScreenPointToRay(new Vector3(screenPoint.x, screenPoint.y, 0));
        return Physics.Raycast(ray, out var hit, length) ? hit.point : Vector3.zero;
    }

    public Vector3 GetBestCollisionPosition(Vector2 screenPoint, float length)
    {
        var selection = Object.FindObjectOfType<SelectionObject_Manager>();
        if (selection != null && selection.gotSingleSelection())
        {
            var part = selection.getSingleSelectionPosition();
            if (IsVisibleOnScreen(part, new Vector4(0.2f, 0.8f, 0.2f, 0.8f), selectionAnchorMaxDepth)) return part;
        }
        var hit = GetCollisionPoint(screenPoint, length);
        if (!IsNone(hit)) return hit;
        if (SwipeLockCenter != null && IsVisibleOnScreen(SwipeLockCenter.position, new Vector4(0, 1, 0, 1), float.PositiveInfinity))
            return SwipeLockCenter.position;
        hit = GetCollisionPoint(new Vector2(Screen.width / 2f, Screen.height / 2f), length);
        if (!IsNone(hit)) return hit;
        return new Vector3(0, target!.position.y, 0);
    }

    public void setRefPlane(Vector3 point)
    {
        var normal = cam!.transform.forward.normalized;
        refPlane = new Plane(normal, point);
        if (debugRefPlane != null) debugRefPlane.transform.position = point;
    }

    public Vector3 GetRefPlaneIntersectionPoint(Vector2 screenPoint)
    {
        if (cam == null) return Vector3.zero;
        var ray = cam.ScreenPointToRay(new Vector3(screenPoint.x, screenPoint.y, 0));
        if (MathF.Abs(Vector3.Dot(ray.direction, refPlane.normal)) < 1e-6f) return Vector3.zero;
        return refPlane.Raycast(ray, out float enter) ? ray.GetPoint(enter) : Vector3.zero;
    }

    public void setTargetPosition(Vector3 point)
    {
        if (IsNone(point) || target == null) return;
        if (cam != null && !cam.orthographic) NormalizeCamDistance(target.position, point);
        targetPosition = point;
        Apply();
    }

    public void NormalizeCamDistance(Vector3 currentPivot, Vector3 desiredPivot)
    {
        var c = cam!.transform.position;
        targetDistance -= Vector3.Distance(c, currentPivot) - Vector3.Distance(c, desiredPivot);
    }

    public bool IsVisibleOnScreen(Vector3 point, Vector4 area, float depthLimit)
    {
        if (cam == null) return false;
        var v = cam.WorldToViewportPoint(point);
        return v.x > area.x && v.x < area.y && v.y > area.z && v.y < area.w && v.z > 0f && v.z < depthLimit;
    }

    public bool IsVisibleOnScreen(Vector3 point) => IsVisibleOnScreen(point, new Vector4(0, 1, 0, 1), float.PositiveInfinity);

    public bool IsVisibleForCam(Camera camera, Vector3 point)
    {
        var toCam = camera.transform.position - point;
        return !Physics.Raycast(point, toCam, out _, Mathf.Infinity);
    }

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Mathf.Clamp(angle, min, max);
    }

    // ---- smoothing and placement ---------------------------------------------------------------

    public void Apply()
    {
        if (cam == null || target == null) return;
        float dt = Time.deltaTime;
        if (smoothRotation)
        {
            float f = Mathf.Clamp01(dt * smoothRotationSpeed);
            var c = currentRotation;
            var t = targetRotation;
            currentRotation = new Vector3(c.x + Mathf.DeltaAngle(c.x, t.x) * f, c.y + Mathf.DeltaAngle(c.y, t.y) * f, 0f);
        }
        else currentRotation = targetRotation;

        targetDistanceValue = Mathf.Clamp(targetDistanceValue, minZoom, maxZoom);
        currentDistance = smoothZoom
            ? currentDistance + (targetDistanceValue - currentDistance) * Mathf.Clamp01(dt * smoothZoomSpeed)
            : targetDistanceValue;

        if (zooming) target.position = OnZoomLine(currentDistance);
        else target.position = useSmoothPanning
            ? Vector3.Lerp(target.position, targetPositionValue, Mathf.Clamp01(dt * smoothPanningSpeed))
            : targetPositionValue;
        target.rotation = Quaternion.Euler(currentRotation);

        var camTransform = cam.transform;
        if (cam.orthographic)
        {
            cam.orthographicSize = currentDistance;
            camTransform.position = target.position + targetOffset - camTargetDistOrtho * camTransform.forward;
        }
        else camTransform.position = target.position + target.right * targetOffset.x - currentDistance * camTransform.forward;
    }

    // ---- modes ---------------------------------------------------------------------------------

    float HalfFovTan => MathF.Tan(cam!.fieldOfView * 0.5f * Mathf.Deg2Rad);

    public void SwitchCamMode(CamMode mode)
    {
        if (mode == currentCamMode || cam == null) return;
        cam.ResetProjectionMatrix();
        if (mode == CamMode.ThreeDimensional)
        {
            currentDistance = targetDistance = cam.orthographicSize / HalfFovTan;
            cam.orthographic = false;
        }
        else
        {
            cam.orthographic = true;
            float size = targetDistance * HalfFovTan;
            currentDistance = targetDistance = cam.orthographicSize = size;
            if (roundRotationOnOrtho)
            {
                currentRotation = TransformTools.GetClosestHardAngle(currentRotation);
                targetRotation = TransformTools.GetClosestHardAngle(targetRotation);
            }
        }
        currentCamMode = mode;
    }

    public void SwitchCamModeToTwoD() => SwitchCamMode(CamMode.TwoDimension);
    public void SwitchCamModeToThreeD() => SwitchCamMode(CamMode.ThreeDimensional);

    /// <summary>A morph to 3D makes the camera perspective at once, so the distance becomes a perspective
    /// distance at once too: the one that shows the same half-height at the pivot.</summary>
    internal void BeginPerspectiveMorph()
    {
        if (cam == null || !cam.orthographic) return;
        float tan = HalfFovTan;
        currentDistance /= tan;
        targetDistance /= tan;
        cam.orthographic = false;
    }

    /// <summary>Ends a projection morph (or one cut short) on the camera's own projection in the new mode,
    /// with the distance converted as the instant switch converts it, so nothing jumps.</summary>
    internal void FinishProjectionMorph(CamMode mode)
    {
        if (cam == null) return;
        cam.ResetProjectionMatrix();
        if (mode == CamMode.TwoDimension && !cam.orthographic)
        {
            float size = targetDistance * HalfFovTan;
            currentDistance = targetDistance = cam.orthographicSize = size;
            cam.orthographic = true;
        }
        else if (mode == CamMode.ThreeDimensional) BeginPerspectiveMorph();
        currentCamMode = mode;
        Apply();
    }

    /// <summary>Flies back to the start view, in either mode: in 2D (where flights keep the view's side) the
    /// view turns back to the start side at once and the flight brings position and size.</summary>
    public void ResetToStart()
    {
        float distance = targetDistance_OnStart;
        if (currentCamMode == CamMode.TwoDimension && cam != null)
        {
            distance *= HalfFovTan;
            targetRotation = targetRotation_OnStart;
        }
        AutoLocate_Manager.Instance()?.Auto(targetPosition_OnStart, Vector3.zero, distance);
    }

    public CamNavigationSettings GetCurrentCamSettings() => new()
    {
        camMode = currentCamMode,
        targetDistance = targetDistance,
        camRototation = targetRotation,
        targetPos = targetPosition,
        orthoGraphicsize = cam?.orthographicSize ?? 0f,
        fov = cam?.fieldOfView ?? 0f,
    };

    /// <summary>Applies a snapshot at once or by a flight. Its distance is in its own mode's units (a
    /// perspective distance in 3D, a half-height in 2D) and is converted where the modes differ.</summary>
    public void SetCamSettings(CamNavigationSettings? settings, bool autolocate)
    {
        if (settings == null || cam == null) return;
        if (!autolocate)
        {
            SwitchCamMode(settings.camMode);
            targetDistance = settings.targetDistance;
            targetRotation = settings.camRototation;
            targetPosition = settings.targetPos;
            return;
        }
        var manager = AutoLocate_Manager.Instance();
        if (manager == null) return;
        float tan = MathF.Tan(settings.fov * 0.5f * Mathf.Deg2Rad);
        if (settings.camMode == CamMode.TwoDimension && currentCamMode == CamMode.ThreeDimensional)
        {
            float distance = tan > 0f ? settings.orthoGraphicsize / tan : settings.targetDistance;
            manager.Auto(settings.targetPos, settings.camRototation, distance, () => SwitchCamMode(settings.camMode));
        }
        else if (settings.camMode == CamMode.ThreeDimensional && currentCamMode == CamMode.TwoDimension)
            manager.Auto(settings.targetPos, settings.camRototation, settings.targetDistance * HalfFovTan);
        else manager.Auto(settings.targetPos, settings.camRototation, settings.targetDistance);
    }
}

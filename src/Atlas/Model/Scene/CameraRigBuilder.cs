// The camera rig of the working scene: a pivot the camera orbits, the camera as its child looking along
// the pivot's forward axis (the controller only places the camera), the physics ray caster that lets
// taps reach the parts, the controller with values tuned for the 175 cm body, and the flight service.
namespace Jingluo.Atlas.Model;

public sealed record CameraRig(Transform pivot, Camera camera, CamNavigation navigation, AutoLocate_Manager flights);

public static class CameraRigBuilder
{
    /// <summary>The middle of the body, where the view starts.</summary>
    public static readonly Vector3 BodyCentre = new(0, 95, 0);
    public const float StartDistance = 260f;
    /// <summary>Close enough that a fingertip fills a good part of the view.</summary>
    public const float MinDistance = 5f;
    /// <summary>Far enough to see the whole body small in the window.</summary>
    public const float MaxDistance = 450f;
    public const float FieldOfView = 45f;

    public static CameraRig Build(Vector3? centre = null, float startDistance = StartDistance, string name = "Camera rig")
    {
        var at = centre ?? BodyCentre;
        var pivot = new GameObject(name + " pivot").transform;
        pivot.position = at;

        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camGo.transform.SetParent(pivot, false);
        // The body faces -Z, so the start view stands in front of it looking along +Z.
        camGo.transform.localPosition = new Vector3(0, 0, -startDistance);
        var camera = camGo.AddComponent<Camera>();
        camera.fieldOfView = FieldOfView;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 2000f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.82f, 0.84f, 0.86f, 1f);
        camGo.AddComponent<PhysicsRaycaster>().eventMask = ~(1 << UIBuild.UILayer);

        var services = new GameObject(name + " services");
        var flights = services.AddComponent<AutoLocate_Manager>();
        // A tap and a double tap fly on all three channels in the desktop scene.
        flights.OnClick = AutolocateType.All;
        flights.OnDoubleClick = AutolocateType.All;
        flights.zoomOutInDistance = StartDistance;

        var nav = services.AddComponent<CamNavigation>();
        nav.cam = camera;
        nav.target = pivot;
        nav.minZoom = MinDistance;
        nav.maxZoom = MaxDistance;
        // One wheel notch (0.1 of axis) changes the distance by a factor of 1.12, the step of a desktop 3D viewer; turning
        // the wheel away from the user brings the camera closer, as desktop viewers do.
        nav.zoomScalesWithDistance = true;
        nav.zoomSpeed = 1.2f;
        nav.reverseScroll = true;
        nav.rotationSpeed = 20f;
        // In 2D the camera stands clear of the whole body whichever way it looks.
        nav.camTargetDistOrtho = 150f;
        nav.selectionAnchorMaxDepth = MaxDistance;
        return new CameraRig(pivot, camera, nav, flights);
    }

    /// <summary>The toolbar buttons "2D/3D" (a morph that also turns to the nearest right angle) and
    /// "Reset view" (a flight back to the start view).</summary>
    public static void AddViewButtons(Component toolbar, CameraRig rig)
    {
        var switcher = rig.navigation.gameObject.AddComponent<CamNavigation_SwitchCamMode>();
        toolbar.AddButton("2D/3D", "2D/3D", () =>
        {
            switcher.camMode = rig.navigation.currentCamMode == CamMode.ThreeDimensional ? CamMode.TwoDimension : CamMode.ThreeDimensional;
            switcher.SetCamMode();
        });
        toolbar.AddButton("Reset view", "Reset view", rig.navigation.ResetToStart);
    }
}

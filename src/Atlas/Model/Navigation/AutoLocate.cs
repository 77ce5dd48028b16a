// The camera goal of one locatable part: where the pivot goes, how it turns and how large an area must
// fill the view. A single tap flies with the channels the app settings chose, a double tap with the
// double-tap channels. The marker operations serve authoring of the goal and are not used at run time.
namespace Jingluo.Atlas.Model;

public class AutoLocate : Behaviour
{
    public Vector3 Position;
    /// <summary>Euler degrees of the pivot at the goal.</summary>
    public Vector3 Rotation;
    /// <summary>Width and height of the area that fills the view at the goal.</summary>
    public Vector2 Frustum;
    public Transform? ArrowInstance;
    public Transform? ZoomPlane;
    public Camera? EditorCamera;

    public void autoLocate() => autoLocate(AutolocateType.All);

    public void autoLocate(AutolocateType type) => Fly(type, zoomOutIn: false);

    public void autoLocateZoomInOut(AutolocateType type) => Fly(type, zoomOutIn: true);

    void Fly(AutolocateType type, bool zoomOutIn)
    {
        var manager = AutoLocate_Manager.Instance();
        if (manager == null) return;
        Vector3? position = type.locate ? Position : null;
        Vector3? rotation = type.rotate ? Rotation : null;
        float? distance = type.zoom ? manager.GetTargetDistance(Frustum.x, Frustum.y) : null;
        if (zoomOutIn) manager.AutoZoomInOut(position, rotation, distance);
        else manager.Auto(position, rotation, distance);
    }

    public void OnSelectionSingleTab()
    {
        var manager = AutoLocate_Manager.Instance();
        if (manager != null) autoLocate(manager.OnClick);
    }

    public void OnSelectionDoubleTab()
    {
        var manager = AutoLocate_Manager.Instance();
        if (manager != null) autoLocate(manager.OnDoubleClick);
    }

    /// <summary>Mirrors the goal across x = 0, for mirrored copies of a part.</summary>
    public void Mirror()
    {
        Position.x = -Position.x;
        Rotation.y = -Rotation.y;
    }

    // ---- authoring -----------------------------------------------------------------------------

    public void InstantiateArrowPlane()
    {
        cancel();
        var template = Resources.Load<GameObject>("arrowHelperPref");
        if (template == null)
        {
            Debug.LogError("could not find arrow helper in recources");
            return;
        }
        var copy = (GameObject)Object.Instantiate(template, transform);
        ArrowInstance = copy.transform;
        ArrowInstance.position = Position;
        ArrowInstance.rotation = Quaternion.Euler(Rotation);
        ArrowInstance.localScale = Vector3.one;
        ZoomPlane = ArrowInstance.Find("Plane001");
        if (ZoomPlane == null) Debug.LogError("Could not find Plane001, aka zoomplane in arrow helper object");
    }

    public void SetNow()
    {
        InstantiateArrowPlane();
        SetEditorPosition();
        SetEditorRotation();
    }

    public Vector3 GetThisPosition()
    {
        var r = GetComponent<Renderer>();
        return r != null ? r.bounds.center : transform.position;
    }

    public void SetEditorPosition()
    {
        if (ArrowInstance != null) ArrowInstance.position = GetThisPosition();
    }

    public void SetEditorRotation()
    {
        if (ArrowInstance == null || EditorCamera == null) return;
        var look = ArrowInstance.position - EditorCamera.transform.position;
        if (look.sqrMagnitude > 0f) ArrowInstance.rotation = Quaternion.LookRotation(look);
    }

    public void SetEditorZoom() { }

    public void Save()
    {
        if (ArrowInstance == null) return;
        Debug.Log("save edit posito!");
        Position = ArrowInstance.position;
        Rotation = ArrowInstance.eulerAngles;
        var extents = ZoomPlaneExtents();
        if (ZoomPlane != null && extents is Vector3 e)
            Frustum = new Vector2(2f * e.x * ZoomPlane.localScale.x, 2f * e.y * ZoomPlane.localScale.y);
        cancel();
    }

    public void cancel()
    {
        if (ArrowInstance != null && !ArrowInstance.IsDestroyed) Object.DestroyImmediate(ArrowInstance.gameObject);
        ArrowInstance = null;
        ZoomPlane = null;
    }

    public void ResetNow()
    {
        InstantiateArrowPlane();
        if (ZoomPlane == null || ZoomPlaneExtents() is not Vector3 e || e.x <= 0f || e.y <= 0f) return;
        ZoomPlane.localScale = new Vector3(Frustum.x / (2f * e.x), Frustum.y / (2f * e.y), 1f);
    }

    Vector3? ZoomPlaneExtents()
    {
        var mesh = ZoomPlane?.GetComponent<MeshFilter>()?.sharedMesh;
        return mesh?.bounds.extents;
    }
}

// Finding what lies under a screen point. A GraphicRaycaster sits on a canvas and reports the graphics
// under the point in drawing order (topmost first); a PhysicsRaycaster sits on a camera and reports the
// colliders its ray meets (nearest first). The event system merges them with interface hits in front.
namespace Jingluo.Engine.UI;

public abstract class BaseRaycaster : Behaviour
{
    public abstract Camera? eventCamera { get; }
    /// <summary>Higher sorts first among raycasters.</summary>
    public virtual int sortOrderPriority => 0;
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList);
    protected override void OnEnable() => EventSystem.Registry.raycasters.Add(this);
    protected override void OnDisable() => EventSystem.Registry.raycasters.Remove(this);
}

public class GraphicRaycaster : BaseRaycaster
{
    readonly CanvasDrawList walk = new();
    readonly List<RaycastResult> found = new();

    public Canvas? canvas => GetComponent<Canvas>();
    public override Camera? eventCamera => canvas?.eventCamera;
    public override int sortOrderPriority => canvas?.sortingOrder ?? 0;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        var c = canvas;
        if (c == null || !c.isActiveAndEnabled || !c.isRootCanvas) return;
        var rt = c.rectTransform;
        rt.SyncChain();
        var cam = c.eventCamera;
        Vector3 world;
        float distance = 0;
        if (cam == null) world = new Vector3(eventData.position.x, eventData.position.y, 0);
        else
        {
            var ray = cam.ScreenPointToRay(new Vector3(eventData.position.x, eventData.position.y, 0));
            var plane = new Plane(rt.forward, rt.position);
            if (!plane.Raycast(ray, out distance)) return;
            world = ray.GetPoint(distance);
        }
        var canvasLocal = rt.InverseTransformPoint(world);
        CanvasUpdate.Current.Build(c, walk, geometry: false);
        found.Clear();
        var items = walk.items;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            var g = item.graphic;
            if (!g.raycastTarget || !item.blocksRaycasts) continue;
            if (item.clipped && !item.clipRect.Contains(new Vector2(canvasLocal.x, canvasLocal.y))) continue;
            // Overlay canvases are flat: most graphics are rejected by their corners without inverting a matrix.
            if (cam == null && !CornersMayContain(item, world)) continue;
            var local = g.transform.InverseTransformPoint(world);
            var p = new Vector2(local.x, local.y);
            if (!g.rectTransform.rect.Contains(p) || !g.IsRaycastLocationValid(p)) continue;
            found.Add(new RaycastResult
            {
                gameObject = g.gameObject, module = this, distance = distance, index = found.Count, depth = i,
                sortingOrder = c.sortingOrder, worldPosition = world, worldNormal = -rt.forward, screenPosition = eventData.position,
            });
        }
        resultAppendList.AddRange(found);
    }

    static bool CornersMayContain(in DrawItem item, Vector3 p)
    {
        float x0 = MathF.Min(MathF.Min(item.corner0.x, item.corner1.x), MathF.Min(item.corner2.x, item.corner3.x));
        float x1 = MathF.Max(MathF.Max(item.corner0.x, item.corner1.x), MathF.Max(item.corner2.x, item.corner3.x));
        float y0 = MathF.Min(MathF.Min(item.corner0.y, item.corner1.y), MathF.Min(item.corner2.y, item.corner3.y));
        float y1 = MathF.Max(MathF.Max(item.corner0.y, item.corner1.y), MathF.Max(item.corner2.y, item.corner3.y));
        return p.x >= x0 - 0.01f && p.x <= x1 + 0.01f && p.y >= y0 - 0.01f && p.y <= y1 + 0.01f;
    }
}

public class PhysicsRaycaster : BaseRaycaster
{
    /// <summary>Layers this raycaster sees (also limited by the camera's culling mask).</summary>
    public int eventMask = -1;
    public override Camera? eventCamera => GetComponent<Camera>();
    public override int sortOrderPriority => int.MinValue;

    /// <summary>Frames a kept answer may serve at most, for changes no counter sees (a collider's size).</summary>
    public const int RefreshFrames = 15;

    readonly List<RaycastHit> hits = new();
    readonly List<RaycastResult> kept = new();
    Vector2 keptPosition;
    int keptMask, keptColliders = -1, keptHierarchy, keptFrame;
    Matrix4x4 keptProjection, keptView;

    /// <summary>A still pointer under a still camera gets the answer of the last frame: the ray is cast again
    /// only when the pointer, the camera, an activation or the set of colliders changed, on every frame a
    /// button or finger goes down or up (taps are always exact), and at least every <see cref="RefreshFrames"/>
    /// frames (a part that moved under a resting pointer is seen by hover within a quarter of a second).</summary>
    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        var cam = eventCamera;
        if (cam == null || !cam.isActiveAndEnabled) return;
        var ctx = gameObject.context;
        int mask = eventMask & cam.cullingMask;
        Matrix4x4 projection = cam.projectionMatrix, view = cam.worldToCameraMatrix;
        int colliders = ctx.Service<ColliderRegistry>().Version;
        int frame = Time.frameCount;
        bool still = eventData.position == keptPosition && mask == keptMask && colliders == keptColliders
            && ctx.HierarchyVersion == keptHierarchy && projection.Equals(keptProjection) && view.Equals(keptView)
            && frame - keptFrame < RefreshFrames && !PressOrReleaseThisFrame();
        if (!still)
        {
            var ray = cam.ScreenPointToRay(new Vector3(eventData.position.x, eventData.position.y, 0));
            float far = cam.farClipPlane - cam.nearClipPlane;
            Physics.RaycastAllInto(ray, hits, far, mask);
            kept.Clear();
            for (int i = 0; i < hits.Count; i++)
            {
                var h = hits[i];
                kept.Add(new RaycastResult
                {
                    gameObject = h.collider.gameObject, module = this, distance = h.distance, index = i, depth = 0,
                    worldPosition = h.point, worldNormal = h.normal, screenPosition = eventData.position,
                });
            }
            keptPosition = eventData.position; keptMask = mask; keptColliders = colliders;
            keptHierarchy = ctx.HierarchyVersion; keptProjection = projection; keptView = view; keptFrame = frame;
        }
        for (int i = 0; i < kept.Count; i++)
        {
            var r = kept[i];
            if (r.gameObject == null || r.gameObject.IsDestroyed) continue;
            resultAppendList.Add(r);
        }
    }

    static bool PressOrReleaseThisFrame()
    {
        for (int b = 0; b < 3; b++) if (Input.GetMouseButtonDown(b) || Input.GetMouseButtonUp(b)) return true;
        for (int i = 0; i < Input.touchCount; i++)
            if (Input.GetTouch(i).phase is TouchPhase.Began or TouchPhase.Ended or TouchPhase.Canceled) return true;
        return false;
    }
}

// What a camera draws this frame, as the backend reads it: visible renderers of the camera's layers (each
// with the coarser mesh it has for its size on screen, see MeshLevel), one item per material, ordered by
// render queue, opaque front to back and see-through back to front, each with its world matrix and whether
// a mirroring scale flips its winding.
namespace Jingluo.Engine;

public readonly struct DrawItem
{
    public readonly Renderer renderer;
    public readonly Mesh mesh;
    public readonly Material material;
    public readonly Matrix4x4 localToWorld;
    /// <summary>The object is mirrored (negative determinant): clockwise fronts appear anticlockwise.</summary>
    public readonly bool flipWinding;
    /// <summary>Depth of the bounds' centre in front of the camera.</summary>
    public readonly float viewDepth;
    public readonly int renderQueue;

    internal DrawItem(Renderer renderer, Mesh mesh, Material material, Matrix4x4 localToWorld, bool flipWinding, float viewDepth, int renderQueue)
    {
        this.renderer = renderer;
        this.mesh = mesh;
        this.material = material;
        this.localToWorld = localToWorld;
        this.flipWinding = flipWinding;
        this.viewDepth = viewDepth;
        this.renderQueue = renderQueue;
    }

    /// <summary>Drawn into the camera's image (not only into shadow maps).</summary>
    public bool drawsColour => renderer.shadowCastingMode != ShadowCastingMode.ShadowsOnly;
    public bool castsShadows => renderer.shadowCastingMode != ShadowCastingMode.Off;
    public bool isTransparent => renderQueue > RenderQueueOrder.AlphaTest + 50;

    /// <summary>Which of the item's faces cannot show in this camera, so the backend may leave them out. A closed
    /// mesh (marked so by its maker, or found so, see <see cref="MeshSurface"/>) seen from outside shows only the
    /// faces turned to the viewer: every view ray meets one of those before any other. Nothing is left out for
    /// see-through items, while the mesh is still being looked at, or where the near plane may cut into its box
    /// (the camera may be inside it, or the cut would open it up). A mesh wound inwards, a mirrored object and a
    /// view or projection set to mirror once more each turn the hidden winding round.</summary>
    public HiddenFaces HiddenFaces(Camera camera)
    {
        if (isTransparent || material.kind == ShaderKind.TransparentXRay) return Engine.HiddenFaces.None;
        MeshSurfaceKind kind = MeshSurface.Of(mesh);
        if (kind is not (MeshSurfaceKind.ClosedOutward or MeshSurfaceKind.ClosedInward) || NearPlaneMayCut(camera))
            return Engine.HiddenFaces.None;
        // The engine's fronts are clockwise, so an outward mesh's outside is clockwise on screen, its far side not.
        Matrix4x4 view = camera.worldToCameraMatrix, projection = camera.projectionMatrix;
        bool mirroredView = RenderQueue.Determinant3x3(view) * projection.m00 * projection.m11 > 0f;
        bool outsideAnticlockwise = (kind == MeshSurfaceKind.ClosedInward) != flipWinding != mirroredView;
        return outsideAnticlockwise ? Engine.HiddenFaces.Clockwise : Engine.HiddenFaces.Anticlockwise;
    }

    bool NearPlaneMayCut(Camera camera)
    {
        // Clear when every corner of the box lies beyond the near plane (with a margin)...
        float near = camera.nearClipPlane;
        Matrix4x4 m = camera.worldToCameraMatrix * localToWorld;
        Vector3 lo = mesh.bounds.min, hi = mesh.bounds.max;
        bool beyond = true;
        for (int corner = 0; corner < 8 && beyond; corner++)
        {
            var p = new Vector3((corner & 1) == 0 ? lo.x : hi.x, (corner & 2) == 0 ? lo.y : hi.y, (corner & 4) == 0 ? lo.z : hi.z);
            // The camera looks down its −z.
            beyond = -m.MultiplyPoint3x4(p).z >= near * 1.5f + 1e-4f;
        }
        if (beyond) return false;
        if (camera.orthographic) return true;
        // ... or, in perspective, when the box lies farther from the eye than the near plane's farthest corner
        // (a box reaching behind the camera, but clear of the near plane).
        float tan = MathF.Tan(camera.fieldOfView * 0.5f * Mathf.Deg2Rad), aspect = camera.aspect;
        float reach = near * MathF.Sqrt(1f + tan * tan * (1f + aspect * aspect));
        Bounds box = Renderer.TransformBounds(mesh.bounds, localToWorld);
        return box.SqrDistance(camera.transform.position) <= reach * reach * 1.01f;
    }
}

/// <summary>The faces a camera cannot see of a drawn item, by their winding on screen (x right, y up), the
/// winding by which GL tells its front faces (anticlockwise) from its back faces.</summary>
public enum HiddenFaces { None, Clockwise, Anticlockwise }

public static class RenderQueue
{
    /// <summary>The items the camera sees, in drawing order. Disabled renderers, inactive objects, missing meshes
    /// or materials, layers outside the camera's mask and boxes outside its view are left out.</summary>
    public static List<DrawItem> Collect(EngineContext ctx, Camera camera)
    {
        var items = new List<DrawItem>();
        Collect(ctx, camera, items);
        return items;
    }

    // The view's planes, made again for each camera: every frame collects, so the array is reused (a new one each
    // time was the window frame's only garbage until the compiler's optimised code happened to keep it on the stack).
    [ThreadStatic] static Plane[]? planesScratch;

    public static void Collect(EngineContext ctx, Camera camera, List<DrawItem> into)
    {
        into.Clear();
        var planes = planesScratch ??= new Plane[6];
        Matrix4x4 view = camera.worldToCameraMatrix, projection = camera.projectionMatrix;
        GeometryUtility.CalculateFrustumPlanes(projection * view, planes);
        float pixelsPerUnit = MeshLevel.PixelsPerUnit(camera, projection);
        foreach (var r in ctx.Service<RenderRegistry>().renderers)
        {
            if (!r.isActiveAndEnabled || (camera.cullingMask & (1 << r.gameObject.layer)) == 0) continue;
            Mesh? mesh = r.DrawnMesh;
            if (mesh == null || mesh.IsDestroyed || mesh.vertexCount == 0) continue;
            Matrix4x4 world = r.transform.localToWorldMatrix;
            Bounds box = Renderer.TransformBounds(mesh.bounds, world);
            if (!GeometryUtility.TestPlanesAABB(planes, box)) continue;
            Vector3 centre = view.MultiplyPoint3x4(box.center);
            float depth = -centre.z;
            if (r.coarserMeshes != null)
                mesh = MeshLevel.Pick(mesh, r.coarserMeshes, MeshLevel.PixelsAcross(box, centre, projection, pixelsPerUnit));
            bool flip = Determinant3x3(world) < 0f;
            foreach (var m in r.MaterialSlots)
            {
                if (m == null || m.IsDestroyed) continue;
                into.Add(new DrawItem(r, mesh, m, world, flip, depth, m.renderQueue + r.sortingOrder));
            }
        }
        into.Sort(DrawOrder);
    }

    static int DrawOrder(DrawItem a, DrawItem b)
    {
        int byQueue = a.renderQueue.CompareTo(b.renderQueue);
        if (byQueue != 0) return byQueue;
        return a.isTransparent ? b.viewDepth.CompareTo(a.viewDepth) : a.viewDepth.CompareTo(b.viewDepth);
    }

    internal static float Determinant3x3(Matrix4x4 m)
        => m.m00 * (m.m11 * m.m22 - m.m12 * m.m21) - m.m01 * (m.m10 * m.m22 - m.m12 * m.m20) + m.m02 * (m.m10 * m.m21 - m.m11 * m.m20);

    /// <summary>
    /// Every enabled camera in drawing order with its items; afterwards each renderer's isVisible says whether
    /// any camera saw it (sending OnBecameVisible / OnBecameInvisible where that changed). Shadow-only items do
    /// not make a renderer visible. The lists are the context's own, reused from frame to frame (a steady frame
    /// allocates nothing): read them before the next call.
    /// </summary>
    public static List<(Camera camera, List<DrawItem> items)> CollectFrame(EngineContext ctx)
    {
        var lists = ctx.Service<FrameDrawLists>();
        var frame = lists.frame;
        frame.Clear();
        var seen = lists.seen;
        seen.Clear();
        var cameras = lists.cameras;
        cameras.Clear();
        cameras.AddRange(ctx.Service<RenderRegistry>().cameras);
        // Stable by depth: cameras of equal depth keep their registration order.
        for (int i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            int j = i - 1;
            while (j >= 0 && cameras[j].depth > c.depth) { cameras[j + 1] = cameras[j]; j--; }
            cameras[j + 1] = c;
        }
        for (int i = 0; i < cameras.Count; i++)
        {
            if (lists.itemLists.Count <= i) lists.itemLists.Add(new List<DrawItem>());
            var items = lists.itemLists[i];
            Collect(ctx, cameras[i], items);
            foreach (var item in items) if (item.drawsColour) seen.Add(item.renderer);
            frame.Add((cameras[i], items));
        }
        ReportVisible(ctx, seen);
        return frame;
    }

    /// <summary>For a backend that culls for itself: the renderers it drew this frame.</summary>
    public static void ReportVisible(EngineContext ctx, IReadOnlySet<Renderer> drawn)
    {
        var all = ctx.Service<FrameDrawLists>().renderers;
        all.Clear();
        // A copy: a visibility callback may add or remove renderers.
        all.AddRange(ctx.Service<RenderRegistry>().renderers);
        foreach (var r in all) r.SetVisible(drawn.Contains(r));
        all.Clear();
    }
}

/// <summary>The reusable lists behind <see cref="RenderQueue.CollectFrame"/>, one set per engine.</summary>
public sealed class FrameDrawLists
{
    internal readonly List<(Camera camera, List<DrawItem> items)> frame = new();
    internal readonly HashSet<Renderer> seen = new();
    internal readonly List<Camera> cameras = new();
    internal readonly List<List<DrawItem>> itemLists = new();
    internal readonly List<Renderer> renderers = new();
}

// What a camera draws this frame, as the backend reads it: visible renderers of the camera's layers, one
// item per material, ordered by render queue, opaque front to back and see-through back to front, each with
// its world matrix and whether a mirroring scale flips its winding.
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

    /// <summary>True when none of the item's back faces can show in this camera, so the backend may skip them:
    /// its mesh is closed and wound outward, it is drawn opaque and not mirrored, and the camera's near plane lies
    /// wholly outside its world box. Every view ray then meets a front face of the mesh before any back face.
    /// Seen from inside the box (a close view may put the camera into the body), both faces are drawn.</summary>
    public bool BackFacesHidden(Camera camera)
    {
        if (!mesh.closed || flipWinding || isTransparent || material.kind == ShaderKind.TransparentXRay || camera.orthographic) return false;
        // From the eye to the near plane's farthest corner.
        float tan = MathF.Tan(camera.fieldOfView * 0.5f * Mathf.Deg2Rad), aspect = camera.aspect;
        float reach = camera.nearClipPlane * MathF.Sqrt(1f + tan * tan * (1f + aspect * aspect));
        Bounds box = Renderer.TransformBounds(mesh.bounds, localToWorld);
        return box.SqrDistance(camera.transform.position) > reach * reach * 1.01f;
    }
}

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
        GeometryUtility.CalculateFrustumPlanes(camera.viewProjectionMatrix, planes);
        Matrix4x4 view = camera.worldToCameraMatrix;
        foreach (var r in ctx.Service<RenderRegistry>().renderers)
        {
            if (!r.isActiveAndEnabled || (camera.cullingMask & (1 << r.gameObject.layer)) == 0) continue;
            Mesh? mesh = r.DrawnMesh;
            if (mesh == null || mesh.IsDestroyed || mesh.vertexCount == 0) continue;
            Matrix4x4 world = r.transform.localToWorldMatrix;
            Bounds box = Renderer.TransformBounds(mesh.bounds, world);
            if (!GeometryUtility.TestPlanesAABB(planes, box)) continue;
            float depth = -view.MultiplyPoint3x4(box.center).z;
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

    static float Determinant3x3(Matrix4x4 m)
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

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

    public static void Collect(EngineContext ctx, Camera camera, List<DrawItem> into)
    {
        into.Clear();
        var planes = GeometryUtility.CalculateFrustumPlanes(camera);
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
    /// not make a renderer visible.
    /// </summary>
    public static List<(Camera camera, List<DrawItem> items)> CollectFrame(EngineContext ctx)
    {
        var frame = new List<(Camera, List<DrawItem>)>();
        var seen = new HashSet<Renderer>();
        foreach (var camera in ctx.Service<RenderRegistry>().cameras.OrderBy(c => c.depth).ToArray())
        {
            var items = Collect(ctx, camera);
            foreach (var item in items) if (item.drawsColour) seen.Add(item.renderer);
            frame.Add((camera, items));
        }
        ReportVisible(ctx, seen);
        return frame;
    }

    /// <summary>For a backend that culls for itself: the renderers it drew this frame.</summary>
    public static void ReportVisible(EngineContext ctx, IReadOnlySet<Renderer> drawn)
    {
        foreach (var r in ctx.Service<RenderRegistry>().renderers.ToArray()) r.SetVisible(drawn.Contains(r));
    }
}

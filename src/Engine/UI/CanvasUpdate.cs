// The interface's per-frame pass, run from the engine's before-render hook: place and scale root canvases,
// rebuild the layouts that changed, then walk each root canvas in drawing order to make its draw list.
// The same walk (without geometry) gives the graphic raycaster its candidates, so hits follow drawing.
namespace Jingluo.Engine.UI;

public sealed class CanvasUpdate
{
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> roots = new();
    readonly List<CanvasDrawList> lists = new();
    readonly List<CanvasDrawList> pool = new();
    readonly CanvasDrawBuilder builder = new();
    readonly Vector3[] corners = new Vector3[4];
    int nextOrder;
    EngineContext? hooked;

    public static CanvasUpdate Current => EngineContext.Current.Service<CanvasUpdate>();

    /// <summary>The draw lists of the last pass, one per root canvas, lowest sorting order first.</summary>
    public IReadOnlyList<CanvasDrawList> drawLists => lists;

    /// <summary>Enabled canvases, root or nested, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> allCanvases => canvases;

    internal void Register(Canvas c)
    {
        if (!canvases.Contains(c)) { c.registrationOrder = nextOrder++; canvases.Add(c); }
        var ctx = EngineContext.Current;
        if (!ReferenceEquals(hooked, ctx)) { ctx.BeforeRender += Run; hooked = ctx; }
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    /// <summary>One full pass: placement, layout, draw lists.</summary>
    public void Run()
    {
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].isRootCanvas) canvases[i].UpdateRootPlacement();
        LayoutRebuilder.RunPending();
        SortedRoots(roots);
        for (int i = 0; i < lists.Count; i++) pool.Add(lists[i]);
        lists.Clear();
        foreach (var c in roots)
        {
            CanvasDrawList list;
            if (pool.Count > 0) { list = pool[^1]; pool.RemoveAt(pool.Count - 1); } else list = new CanvasDrawList();
            Build(c, list, geometry: true);
            lists.Add(list);
        }
    }

    /// <summary>Root canvases that are active, by sorting order then by the order they were enabled.</summary>
    internal void SortedRoots(List<Canvas> into)
    {
        into.Clear();
        foreach (var c in canvases)
            if (c.isActiveAndEnabled && c.isRootCanvas) into.Add(c);
        // Insertion sort: stable and allocation-free for the handful of canvases there are.
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i]; int j = i - 1;
            while (j >= 0 && Compare(into[j], c) > 0) { into[j + 1] = into[j]; j--; }
            into[j + 1] = c;
        }
    }

    static int Compare(Canvas a, Canvas b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.registrationOrder.CompareTo(b.registrationOrder);

    /// <summary>Walks a root canvas in drawing order, filling <paramref name="list"/>'s items (and with
    /// <paramref name="geometry"/> their vertices and glyphs).</summary>
    internal void Build(Canvas root, CanvasDrawList list, bool geometry)
    {
        list.Clear();
        list.canvas = root;
        list.sortingOrder = root.sortingOrder;
        list.renderMode = root.eventCamera == null ? RenderMode.ScreenSpaceOverlay : root.renderMode;
        list.camera = root.eventCamera;
        var rootRt = root.rectTransform;
        rootRt.SyncChain();
        var state = new WalkState { alpha = 1, interactable = true, blocks = true };
        // A canvas drawn through a camera shows only inside that camera's viewport, like the scene it sits in
        // (a world-space label whose point is near the view's edge must not spill over the panels beside it).
        // Its canvas-unit clip stays open: the viewport is no rectangle in the canvas's plane.
        if (list.camera != null)
        {
            state.clipped = true;
            state.clip = Rect.MinMaxRect(-Unbounded, -Unbounded, Unbounded, Unbounded);
            state.screenClip = list.camera.pixelRect;
        }
        Walk(rootRt, rootRt.parent is RectTransform pr ? pr.rect : default, list, geometry, state, rootRt.worldToLocalMatrix);
    }

    const float Unbounded = 1e30f;

    struct WalkState
    {
        public float alpha;
        public bool interactable, blocks, clipped;
        public Rect clip, screenClip;
    }

    void Walk(Transform t, Rect parentRect, CanvasDrawList list, bool geometry, WalkState s, Matrix4x4 rootInverse)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var rt = t as RectTransform;
        var rect = rt != null ? rt.SyncInParent(parentRect) : default;
        // One look at the components instead of a search per kind.
        CanvasGroup? group = null; MaskBase? mask = null; Graphic? graphic = null;
        var components = go.components;
        for (int i = 1; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (graphic == null && c is Graphic g) graphic = g;
            else if (group == null && c is CanvasGroup cg) group = cg;
            else if (mask == null && c is MaskBase mb) mask = mb;
        }
        if (group != null && group.enabled)
        {
            s.alpha = group.ignoreParentGroups ? group.alpha : s.alpha * group.alpha;
            s.interactable = group.ignoreParentGroups ? group.interactable : s.interactable && group.interactable;
            s.blocks = group.ignoreParentGroups ? group.blocksRaycasts : s.blocks && group.blocksRaycasts;
        }
        bool showGraphic = true;
        if (mask != null && mask.enabled && rt != null)
        {
            rt.GetWorldCorners(corners);
            var local = Bounds2D(corners, rootInverse);
            var screen = ScreenBounds(corners, list.camera);
            s.clip = s.clipped ? Intersect(s.clip, local) : local;
            s.screenClip = s.clipped ? Intersect(s.screenClip, screen) : screen;
            s.clipped = true;
            if (mask is Mask m) showGraphic = m.showMaskGraphic;
        }
        if (graphic != null && graphic.enabled && rt != null)
            Emit(graphic, rt, rect, list, geometry, s, showGraphic);
        int n = t.childCount;
        for (int i = 0; i < n; i++) Walk(t.GetChild(i), rect, list, geometry, s, rootInverse);
    }

    void Emit(Graphic g, RectTransform rt, Rect r, CanvasDrawList list, bool geometry, in WalkState s, bool visible)
    {
        var m = rt.localToWorldMatrix;
        var tint = g.tintColor;
        var c = g.color * tint;
        c.a *= s.alpha;
        var item = new DrawItem
        {
            graphic = g,
            kind = g is Text ? DrawItemKind.Text : DrawItemKind.Mesh,
            texture = g is Image im ? im.mainTexture : g is RawImage ri ? ri.texture : null,
            corner0 = m.MultiplyPoint3x4(new Vector3(r.xMin, r.yMin, 0)),
            corner1 = m.MultiplyPoint3x4(new Vector3(r.xMin, r.yMax, 0)),
            corner2 = m.MultiplyPoint3x4(new Vector3(r.xMax, r.yMax, 0)),
            corner3 = m.MultiplyPoint3x4(new Vector3(r.xMax, r.yMin, 0)),
            color = c,
            clipped = s.clipped, clipRect = s.clip, screenClipRect = s.screenClip,
            blocksRaycasts = s.blocks, interactable = s.interactable,
            vertexStart = list.vertices.Count, indexStart = list.indices.Count, glyphStart = list.glyphs.Count,
        };
        g.depth = list.items.Count;
        if (geometry && visible && c.a > 0)
        {
            builder.list = list;
            builder.toWorld = m;
            builder.worldScale = MathF.Abs(rt.lossyScale.y);
            var mod = tint; mod.a *= s.alpha;
            builder.modulate = mod;
            g.Populate(builder, r, c);
        }
        item.vertexCount = list.vertices.Count - item.vertexStart;
        item.indexCount = list.indices.Count - item.indexStart;
        item.glyphCount = list.glyphs.Count - item.glyphStart;
        if (!visible) item.color.a = 0;
        list.items.Add(item);
    }

    static Rect Bounds2D(Vector3[] c, Matrix4x4 m)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = m.MultiplyPoint3x4(c[i]);
            x0 = MathF.Min(x0, p.x); y0 = MathF.Min(y0, p.y); x1 = MathF.Max(x1, p.x); y1 = MathF.Max(y1, p.y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    static Rect ScreenBounds(Vector3[] c, Camera? cam)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = cam == null ? c[i] : cam.WorldToScreenPoint(c[i]);
            x0 = MathF.Min(x0, p.x); y0 = MathF.Min(y0, p.y); x1 = MathF.Max(x1, p.x); y1 = MathF.Max(y1, p.y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Max(x0, MathF.Min(a.xMax, b.xMax)), y1 = MathF.Max(y0, MathF.Min(a.yMax, b.yMax));
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }
}

// A transform with a rectangle: anchors in the parent's rectangle, a pivot, a size and an anchored position.
// The transform's local position is the stored truth (so code that moves it directly keeps working);
// the anchored position is read from it against the parent's anchor reference point. When the parent's
// rectangle or this rect's anchors/pivot change, the local position follows so the anchored position holds.
namespace Jingluo.Engine.UI;

public class RectTransform : Transform
{
    public enum Axis { Horizontal, Vertical }
    public enum Edge { Left, Right, Top, Bottom }

    Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f), _sizeDelta = new(100, 100);
    // The parent and anchor reference point the local position was last reconciled with, and the local
    // position last written under that parent (to tell a reparent that kept the local values).
    Transform? syncedParent;
    Vector2 syncedReference;
    bool synced;
    Vector3 recordedLocal;
    [NonSerialized] internal int layoutVersion;

    // ---- layout values -------------------------------------------------------------------------------

    public Vector2 anchorMin { get => _anchorMin; set { Sync(); if (Same(_anchorMin, value)) return; _anchorMin = value; Changed(); } }
    public Vector2 anchorMax { get => _anchorMax; set { Sync(); if (Same(_anchorMax, value)) return; _anchorMax = value; Changed(); } }
    public Vector2 pivot { get => _pivot; set { Sync(); if (Same(_pivot, value)) return; _pivot = value; Changed(); } }
    public Vector2 sizeDelta { get => _sizeDelta; set { Sync(); if (Same(_sizeDelta, value)) return; _sizeDelta = value; Changed(); } }

    public Vector2 anchoredPosition
    {
        get { Sync(); var lp = localPosition; return new Vector2(lp.x - syncedReference.x, lp.y - syncedReference.y); }
        set
        {
            Sync();
            var lp = localPosition;
            var np = new Vector3(syncedReference.x + value.x, syncedReference.y + value.y, lp.z);
            if (Same(new Vector2(lp.x, lp.y), new Vector2(np.x, np.y))) return;
            localPosition = np;
            Changed();
        }
    }

    public Vector3 anchoredPosition3D
    {
        get { var a = anchoredPosition; return new Vector3(a.x, a.y, localPosition.z); }
        set { anchoredPosition = new Vector2(value.x, value.y); var lp = localPosition; localPosition = new Vector3(lp.x, lp.y, value.z); }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get { var a = anchoredPosition; return new Vector2(a.x - _sizeDelta.x * _pivot.x, a.y - _sizeDelta.y * _pivot.y); }
        set
        {
            var o = offsetMin;
            float dx = value.x - o.x, dy = value.y - o.y;
            var a = anchoredPosition;
            sizeDelta = new Vector2(_sizeDelta.x - dx, _sizeDelta.y - dy);
            anchoredPosition = new Vector2(a.x + dx * (1 - _pivot.x), a.y + dy * (1 - _pivot.y));
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get { var a = anchoredPosition; return new Vector2(a.x + _sizeDelta.x * (1 - _pivot.x), a.y + _sizeDelta.y * (1 - _pivot.y)); }
        set
        {
            var o = offsetMax;
            float dx = value.x - o.x, dy = value.y - o.y;
            var a = anchoredPosition;
            sizeDelta = new Vector2(_sizeDelta.x + dx, _sizeDelta.y + dy);
            anchoredPosition = new Vector2(a.x + dx * _pivot.x, a.y + dy * _pivot.y);
        }
    }

    // The rect is cached: it is recomputed when this rect's values or its parent's rect changed, which the
    // parent's stamp (a fresh number whenever its rect comes out different) tells without recomputing it.
    [NonSerialized] Rect cachedRect;
    [NonSerialized] int cachedVersion = -1, cachedParentStamp = -1;
    [NonSerialized] Transform? cachedParent;
    [NonSerialized] int rectStamp;
    static int stampCounter;

    /// <summary>The rectangle in this transform's own space (the pivot at the origin).</summary>
    public Rect rect
    {
        get
        {
            var p = parent;
            var prt = p as RectTransform;
            int ps = -1;
            if (prt != null) { _ = prt.rect; ps = prt.rectStamp; }
            if (cachedVersion != layoutVersion || cachedParentStamp != ps || !ReferenceEquals(cachedParent, p))
            {
                var size = prt != null ? SizeIn(prt.cachedRect) : _sizeDelta;
                var r = new Rect(-_pivot.x * size.x, -_pivot.y * size.y, size.x, size.y);
                if (rectStamp == 0 || !r.Equals(cachedRect)) rectStamp = Interlocked.Increment(ref stampCounter);
                cachedRect = r;
                cachedVersion = layoutVersion;
                cachedParentStamp = ps;
                cachedParent = p;
            }
            return cachedRect;
        }
    }

    // ---- operations ----------------------------------------------------------------------------------

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4) throw new ArgumentException("needs an array of four", nameof(corners));
        GetLocalCorners(corners);
        SyncChain();
        var m = localToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = m.MultiplyPoint3x4(corners[i]);
    }

    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4) throw new ArgumentException("needs an array of four", nameof(corners));
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>Sets the size along one axis, keeping the anchors (the rect grows around its pivot).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var ps = ParentSize();
        int i = (int)axis;
        float anchorsSpan = (Get(_anchorMax, i) - Get(_anchorMin, i)) * Get(ps, i);
        sizeDelta = Set(_sizeDelta, i, size - anchorsSpan);
    }

    /// <summary>Anchors the rect to one edge of its parent at an inset, with a size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float anchorValue = end ? 1 : 0;
        anchorMin = Set(_anchorMin, axis, anchorValue);
        anchorMax = Set(_anchorMax, axis, anchorValue);
        sizeDelta = Set(_sizeDelta, axis, size);
        var a = anchoredPosition;
        float p = end ? -inset - size * (1 - Get(_pivot, axis)) : inset + size * Get(_pivot, axis);
        anchoredPosition = Set(a, axis, p);
    }

    /// <summary>True when a screen point lies inside the rect as seen through a camera (null: overlay).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint, Camera? camera = null) =>
        RectTransformUtility.RectangleContainsScreenPoint(this, screenPoint, camera);

    // ---- internals -----------------------------------------------------------------------------------

    Vector2 Size() => SizeIn(ParentRect());

    Vector2 SizeIn(Rect pr) =>
        new((_anchorMax.x - _anchorMin.x) * pr.width + _sizeDelta.x, (_anchorMax.y - _anchorMin.y) * pr.height + _sizeDelta.y);

    Rect ParentRect() => parent is RectTransform p ? p.rect : default;

    Vector2 ParentSize() { var r = ParentRect(); return new Vector2(r.width, r.height); }

    Vector2 ReferenceIn(Rect r)
    {
        float ax = _anchorMin.x + (_anchorMax.x - _anchorMin.x) * _pivot.x;
        float ay = _anchorMin.y + (_anchorMax.y - _anchorMin.y) * _pivot.y;
        return new Vector2(r.xMin + ax * r.width, r.yMin + ay * r.height);
    }

    Vector2 ReferencePoint() => parent is RectTransform p ? ReferenceIn(p.rect) : new Vector2(0, 0);

    /// <summary>Moves the local position with the anchor reference point when the parent's rect or our
    /// anchors and pivot changed since the last look; a new parent only re-bases (its placement was kept).</summary>
    internal void Sync() => SyncTo(parent, ReferencePoint());

    /// <summary>Sync for a walk that already knows the parent's rect; returns this rect's own rect.</summary>
    internal Rect SyncInParent(Rect parentRect)
    {
        var p = parent;
        SyncTo(p, p is RectTransform ? ReferenceIn(parentRect) : new Vector2(0, 0));
        var size = p is RectTransform ? SizeIn(parentRect) : _sizeDelta;
        return new Rect(-_pivot.x * size.x, -_pivot.y * size.y, size.x, size.y);
    }

    void SyncTo(Transform? p, Vector2 reference)
    {
        if (synced && ReferenceEquals(p, syncedParent) && !Same(reference, syncedReference))
        {
            var lp = localPosition;
            localPosition = new Vector3(lp.x + reference.x - syncedReference.x, lp.y + reference.y - syncedReference.y, lp.z);
        }
        if (!synced || !ReferenceEquals(p, syncedParent)) recordedLocal = localPosition;
        syncedParent = p;
        syncedReference = reference;
        synced = true;
    }

    /// <summary>Syncs every rect from the top of the chain down, so world-space reads see current parents.</summary>
    internal void SyncChain()
    {
        if (parent is RectTransform p) p.SyncChain();
        Sync();
    }

    protected override void OnTransformChanged()
    {
        if (ReferenceEquals(parent, syncedParent)) recordedLocal = localPosition;
    }

    /// <summary>A move that kept the world placement keeps it; one that kept the local values keeps the
    /// anchored position (as a template placed under a new parent expects), not the raw local position.</summary>
    protected override void OnParentChanged()
    {
        var p = parent;
        layoutVersion++;
        if (ReferenceEquals(p, syncedParent) && synced) return;
        var lp = localPosition;
        bool keptLocal = lp.x == recordedLocal.x && lp.y == recordedLocal.y && lp.z == recordedLocal.z;
        var anchored = synced ? new Vector2(recordedLocal.x - syncedReference.x, recordedLocal.y - syncedReference.y) : new Vector2(lp.x, lp.y);
        syncedParent = p;
        syncedReference = ReferencePoint();
        synced = true;
        if (keptLocal) localPosition = new Vector3(syncedReference.x + anchored.x, syncedReference.y + anchored.y, lp.z);
        recordedLocal = localPosition;
        LayoutRebuilder.MarkLayoutForRebuild(this);
    }

    void Changed()
    {
        Sync();
        layoutVersion++;
        LayoutRebuilder.MarkLayoutForRebuild(this);
    }

    static bool Same(Vector2 a, Vector2 b) => a.x == b.x && a.y == b.y;
    internal static float Get(Vector2 v, int axis) => axis == 0 ? v.x : v.y;
    internal static Vector2 Set(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.y) : new Vector2(v.x, value);
}

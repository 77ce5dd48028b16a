// Runs layouts. Marking a rect queues the outermost layout root above it (the chain of objects carrying
// layout controllers); each frame's interface pass first lets watched controllers report a change of
// size, settings or children, then rebuilds every queued root once: sizes are computed bottom-up and
// set top-down, widths before heights. Nothing is laid out when nothing changed.
namespace Jingluo.Engine.UI;

internal interface ILayoutWatched
{
    RectTransform rect { get; }
    /// <summary>True when something the layout depends on differs from the last look.</summary>
    bool Changed();
}

/// <summary>Base of the layout controllers: watched for changes while enabled, relaid out when enabled or disabled.</summary>
public abstract class LayoutController : Behaviour, ILayoutWatched
{
    [NonSerialized] int lastSignature;

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>A hash of everything the layout depends on (settings, sizes, children).</summary>
    protected abstract int LayoutSignature();

    bool ILayoutWatched.Changed()
    {
        int sig = LayoutSignature();
        if (sig == lastSignature) return false;
        lastSignature = sig;
        return true;
    }

    RectTransform ILayoutWatched.rect => rectTransform;
    protected override void OnEnable() { LayoutRebuilder.Watch(this); LayoutRebuilder.MarkLayoutForRebuild(rectTransform); }
    protected override void OnDisable() { LayoutRebuilder.Unwatch(this); LayoutRebuilder.MarkLayoutForRebuild(rectTransform); }
}

public static class LayoutRebuilder
{
    sealed class State
    {
        public readonly List<RectTransform> pending = new();
        public readonly HashSet<RectTransform> pendingSet = new();
        public readonly List<ILayoutWatched> watched = new();
        public readonly List<RectTransform> batch = new();
        public readonly List<ILayoutElement> elements = new();
        public readonly List<ILayoutController> controllers = new();
        public bool rebuilding;
        public int rebuildCount;
    }

    static State S => EngineContext.Current.Service<State>();

    /// <summary>Number of layout roots rebuilt so far in this engine (lets tests see that nothing re-ran).</summary>
    public static int rebuildCount => S.rebuildCount;

    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        if (rect == null || rect.IsDestroyed) return;
        var s = S;
        if (s.rebuilding) return;
        var root = FindLayoutRoot(rect);
        if (root == null) return;
        if (s.pendingSet.Add(root)) s.pending.Add(root);
    }

    /// <summary>Lays out the subtree of <paramref name="layoutRoot"/> now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        if (layoutRoot == null || layoutRoot.IsDestroyed) return;
        Rebuild(S, layoutRoot);
    }

    internal static void Watch(ILayoutWatched w) { var s = S; if (!s.watched.Contains(w)) s.watched.Add(w); }
    internal static void Unwatch(ILayoutWatched w) => S.watched.Remove(w);

    internal static void RunPending()
    {
        var s = S;
        for (int i = 0; i < s.watched.Count; i++)
        {
            var w = s.watched[i];
            if (w.Changed()) MarkLayoutForRebuild(w.rect);
        }
        if (s.pending.Count == 0) return;
        s.batch.Clear();
        s.batch.AddRange(s.pending);
        s.pending.Clear();
        s.pendingSet.Clear();
        foreach (var root in s.batch)
            if (!root.IsDestroyed && root.gameObject.activeInHierarchy && !UnderAnother(root, s.batch)) Rebuild(s, root);
        s.batch.Clear();
        // A rebuild changes sizes the watchers look at; take that as the new normal.
        for (int i = 0; i < s.watched.Count; i++) s.watched[i].Changed();
    }

    static bool UnderAnother(RectTransform root, List<RectTransform> batch)
    {
        for (var t = root.parent; t != null; t = t.parent)
            if (t is RectTransform rt && batch.Contains(rt)) return true;
        return false;
    }

    /// <summary>The outermost object of the chain of layout controllers that includes <paramref name="rect"/>
    /// or its parent; null when no controller is concerned.</summary>
    static RectTransform? FindLayoutRoot(RectTransform rect)
    {
        RectTransform? root = HasController(rect) ? rect : null;
        var t = rect;
        while (t.parent is RectTransform p && HasGroup(p)) { root = p; t = p; }
        return root;
    }

    static bool HasController(RectTransform rt)
    {
        var c = rt.GetComponent<ILayoutController>();
        return c is Behaviour b && b.isActiveAndEnabled;
    }

    static bool HasGroup(RectTransform rt)
    {
        var c = rt.GetComponent<ILayoutGroup>();
        return c is Behaviour b && b.isActiveAndEnabled;
    }

    static void Rebuild(State s, RectTransform root)
    {
        bool was = s.rebuilding;
        s.rebuilding = true;
        int elementStart = s.elements.Count, controllerStart = s.controllers.Count;
        try
        {
            s.rebuildCount++;
            Collect(s, root);
            int elementEnd = s.elements.Count, controllerEnd = s.controllers.Count;
            for (int axis = 0; axis < 2; axis++)
            {
                // Children before parents: a parent's sizes depend on its children's (the list is parents first).
                for (int i = elementEnd - 1; i >= elementStart; i--)
                {
                    var e = s.elements[i];
                    if (e is Behaviour b && !b.isActiveAndEnabled) continue;
                    if (axis == 0) e.CalculateLayoutInputHorizontal(); else e.CalculateLayoutInputVertical();
                }
                // Parents before children: a child's size is set by its parent; self-sizing before arranging children.
                for (int i = controllerStart; i < controllerEnd; i++)
                {
                    var c = s.controllers[i];
                    if (c is Behaviour b && !b.isActiveAndEnabled) continue;
                    if (axis == 0) c.SetLayoutHorizontal(); else c.SetLayoutVertical();
                }
            }
        }
        finally
        {
            s.elements.RemoveRange(elementStart, s.elements.Count - elementStart);
            s.controllers.RemoveRange(controllerStart, s.controllers.Count - controllerStart);
            s.rebuilding = was;
        }
    }

    /// <summary>The layout elements and controllers of the active subtree, parents first; on each object the
    /// controllers that size the object itself come before those that arrange its children.</summary>
    static void Collect(State s, Transform t)
    {
        if (!t.gameObject.activeInHierarchy) return;
        var components = t.gameObject.components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (c is ILayoutElement e) s.elements.Add(e);
            if (c is ILayoutSelfController self) s.controllers.Add(self);
        }
        for (int i = 0; i < components.Count; i++)
            if (!components[i].IsDestroyed && components[i] is ILayoutController c && c is not ILayoutSelfController) s.controllers.Add(c);
        for (int i = 0; i < t.childCount; i++) Collect(s, t.GetChild(i));
    }
}

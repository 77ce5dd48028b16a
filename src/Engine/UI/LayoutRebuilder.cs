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
        public readonly List<Component> components = new();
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
        try
        {
            s.rebuildCount++;
            Calculate(s, root, horizontal: true);
            Control(s, root, horizontal: true);
            Calculate(s, root, horizontal: false);
            Control(s, root, horizontal: false);
        }
        finally { s.rebuilding = was; }
    }

    // Children before parents: a parent's sizes depend on its children's.
    static void Calculate(State s, Transform t, bool horizontal)
    {
        if (!t.gameObject.activeInHierarchy) return;
        for (int i = 0; i < t.childCount; i++) Calculate(s, t.GetChild(i), horizontal);
        int start = s.components.Count;
        t.gameObject.CollectComponents(s.components);
        for (int i = start; i < s.components.Count; i++)
        {
            if (s.components[i] is not ILayoutElement e || (s.components[i] is Behaviour b && !b.isActiveAndEnabled)) continue;
            if (horizontal) e.CalculateLayoutInputHorizontal(); else e.CalculateLayoutInputVertical();
        }
        s.components.RemoveRange(start, s.components.Count - start);
    }

    // Parents before children: a child's size is set by its parent. Self-sizing comes before arranging children.
    static void Control(State s, Transform t, bool horizontal)
    {
        if (!t.gameObject.activeInHierarchy) return;
        int start = s.components.Count;
        t.gameObject.CollectComponents(s.components);
        for (int pass = 0; pass < 2; pass++)
            for (int i = start; i < s.components.Count; i++)
            {
                if (s.components[i] is not ILayoutController c || (s.components[i] is Behaviour b && !b.isActiveAndEnabled)) continue;
                if ((c is ILayoutSelfController) != (pass == 0)) continue;
                if (horizontal) c.SetLayoutHorizontal(); else c.SetLayoutVertical();
            }
        s.components.RemoveRange(start, s.components.Count - start);
        for (int i = 0; i < t.childCount; i++) Control(s, t.GetChild(i), horizontal);
    }
}

// When the engine calls the lifecycle methods: Awake/OnEnable as objects become active, OnDisable as they
// stop being active, Start before a behaviour's first Update, Update/LateUpdate in scene order, OnDestroy.
// Every call is guarded: an exception is logged and the caller carries on.
using System.Collections.Concurrent;
using System.Reflection;

namespace Jingluo.Engine;

[Flags]
internal enum LifecycleMethods { None = 0, Update = 1, LateUpdate = 2 }

/// <summary>
/// Two kinds of state work together here: the cached active flag on each object, and the awoken,
/// live, startQueued and started flags on each behaviour. Activation changes end in Activate or
/// Deactivate; Activate queues a behaviour for RunStarts, and the update passes skip it until that
/// has marked it started.
/// </summary>
internal sealed class Lifecycle
{
    readonly EngineContext ctx;
    readonly List<Behaviour> pendingStart = new();
    readonly List<Behaviour> updates = new();
    readonly List<Behaviour> lateUpdates = new();
    /// <summary>
    /// The HierarchyVersion that updates and lateUpdates were built from. Code that changes the
    /// tree or its activity must raise that version, or the passes keep running the old lists.
    /// </summary>
    int listsVersion = -1;

    static readonly ConcurrentDictionary<Type, LifecycleMethods> overrides = new();
    static readonly ConcurrentDictionary<Type, Func<object>> factories = new();

    internal Lifecycle(EngineContext ctx) => this.ctx = ctx;

    internal static object Create(Type type)
    {
        var make = factories.GetOrAdd(type, t =>
        {
            // The constructor lookup runs once per type and may find a non-public one. When it
            // throws, nothing is cached, so the next attempt fails the same way. Exceptions from
            // the constructor itself are not guarded and reach the caller.
            var ctor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                ?? throw new ArgumentException($"{t.Name} needs a constructor without parameters to be added as a component.");
            return () => ctor.Invoke(null);
        });
        return make();
    }

    static LifecycleMethods OverridesOf(Type type) => overrides.GetOrAdd(type, t =>
    {
        var flags = LifecycleMethods.None;
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // The declaring type shows whether a subclass supplies its own method. A type overriding
        // only LateUpdate gets 2, one overriding both gets 3, and one overriding neither stays out
        // of both lists.
        if (t.GetMethod("Update", all, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour)) flags |= LifecycleMethods.Update;
        if (t.GetMethod("LateUpdate", all, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour)) flags |= LifecycleMethods.LateUpdate;
        return flags;
    });

    // ---- activity ------------------------------------------------------------------------------

    internal void ComponentAdded(Component c)
    {
        // Set even when the object is inactive, because Collect reads it later without computing
        // it again.
        if (c is Behaviour b) b.methods = OverridesOf(b.GetType());
        // During a suspended build the component stays unawoken until ActivateTree reaches it.
        if (c.owner!.activeInHierarchyField && ctx.ActivationSuspended == 0) Activate(c);
    }

    /// <summary>Recomputes the cached active-in-hierarchy flag below go and calls OnEnable/OnDisable where it changed.</summary>
    internal void RefreshActivity(GameObject go)
    {
        ctx.HierarchyVersion++;
        var parent = go.transformField.parentField;
        // A root has no parent to hold it back, so it counts as having an active one.
        Propagate(go, parent == null || parent.gameObject.activeInHierarchyField);
    }

    void Propagate(GameObject go, bool parentActive)
    {
        bool now = parentActive && go.activeSelfField && !go.IsDestroyed;
        // Children depend on this object only through the flag, so an unchanged flag ends the
        // walk. Switching on a child of an inactive parent gives false again, and no callback
        // runs.
        if (now == go.activeInHierarchyField) return;
        // Stored before the callbacks, since Activate tests it and a nested SetActive compares
        // against it.
        go.activeInHierarchyField = now;
        // While a build holds activation back, waking waits for the build's end; disabling never waits.
        if (!now || ctx.ActivationSuspended == 0)
        {
            var list = go.components;
            for (int i = 0; i < list.Count; i++)
            {
                if (now) Activate(list[i]);
                else Deactivate(list[i]);
                // A callback may have turned the object back; its own SetActive already handled the rest.
                if (go.activeInHierarchyField != now) return;
            }
        }
        var children = go.transformField.children;
        for (int i = 0; i < children.Count; i++) Propagate(children[i].gameObject, now);
    }

    internal void RefreshEnabled(Behaviour b)
    {
        ctx.HierarchyVersion++;
        // Under an inactive object nothing is called now; b.enabled is read when the object next
        // activates.
        if (!b.owner!.activeInHierarchyField) return;
        if (!b.enabled) Deactivate(b);
        else if (ctx.ActivationSuspended == 0) Activate(b);
    }

    void Activate(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.awoken)
        {
            // Set before the call, so Awake runs at most once even if it throws or re-enters
            // activation. A disabled behaviour still gets its Awake.
            c.awoken = true;
            if (c is Behaviour wake) Guard(wake, static x => x.CallAwake());
        }
        // Checked after Awake, which may have disabled or destroyed the behaviour or switched its
        // object off. The live flag keeps repeated calls from raising OnEnable twice.
        if (c is Behaviour b && b.enabled && !b.live && !b.IsDestroyed && b.owner!.activeInHierarchyField)
        {
            b.live = true;
            Guard(b, static x => x.CallOnEnable());
            if (!b.started && !b.startQueued)
            {
                b.startQueued = true;
                pendingStart.Add(b);
            }
        }
    }

    void Deactivate(Component c)
    {
        // Only a live behaviour gets OnDisable, which pairs it with an earlier OnEnable.
        if (c is not Behaviour b || !b.live) return;
        b.live = false;
        ctx.Coroutines.StopAll(b);
        Guard(b, static x => x.CallOnDisable());
    }

    /// <summary>Wakes and enables everything active under the roots, in scene order (after a suspended build).</summary>
    internal void ActivateTree(Transform t)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchyField || go.IsDestroyed) return;
        var list = go.components;
        for (int i = 0; i < list.Count; i++) Activate(list[i]);
        for (int i = 0; i < t.children.Count; i++) ActivateTree(t.children[i]);
    }

    // ---- destroying ----------------------------------------------------------------------------

    internal void DestroyGameObject(GameObject go)
    {
        if (go.IsDestroyed) return;
        ctx.HierarchyVersion++;
        // Disable the whole tree first, then tell it of its destruction, then cut it loose.
        DisableTree(go.transformField);
        // By now every OnDisable in the tree has run, before this call marks any of the objects
        // destroyed.
        DestroyTree(go.transformField);
        go.transformField.DetachForDestroy();
    }

    void DisableTree(Transform t)
    {
        var go = t.gameObject;
        // Iterates a snapshot because OnDisable may add or remove components, which would break a
        // loop over the list itself.
        if (go.activeInHierarchyField)
            foreach (var c in go.components.ToArray()) Deactivate(c);
        for (int i = 0; i < t.children.Count; i++) DisableTree(t.children[i]);
    }

    void DestroyTree(Transform t)
    {
        var go = t.gameObject;
        // Marked before any OnDestroy runs, so destroying the object again from a callback returns
        // at once.
        go.IsDestroyed = true;
        go.activeInHierarchyField = false;
        foreach (var c in go.components.ToArray())
        {
            c.IsDestroyed = true;
            if (c is Behaviour b)
            {
                // Deactivate stops coroutines only for live behaviours and before OnDisable runs,
                // so any that remain or were started there end here.
                ctx.Coroutines.StopAll(b);
                // A behaviour that never woke, such as one on an object that was never active,
                // gets no OnDestroy.
                if (b.awoken) Guard(b, static x => x.CallOnDestroy());
            }
            else if (c is not Transform) SafeRelease(c);
        }
        foreach (var child in t.children.ToArray()) DestroyTree(child);
    }

    internal void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Transform)
        {
            Debug.LogError("A Transform cannot be destroyed; destroy its GameObject instead.");
            return;
        }
        ctx.HierarchyVersion++;
        Deactivate(c);
        c.IsDestroyed = true;
        if (c is Behaviour b)
        {
            ctx.Coroutines.StopAll(b);
            if (b.awoken) Guard(b, static x => x.CallOnDestroy());
        }
        else SafeRelease(c);
        // Removed last, so the component is still in its owner's list during OnDestroy, though
        // GetComponent already skips it as destroyed.
        c.owner?.components.Remove(c);
    }

    static void SafeRelease(Object o)
    {
        try { o.ReleaseResources(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    // ---- the frame -----------------------------------------------------------------------------

    internal void RunStarts()
    {
        // Behaviours enabled by a Start join the same pass, so they too start before their first Update.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var b = pendingStart[i];
            // Cleared before the test below, so a behaviour skipped because it was disabled while
            // waiting is queued again when next enabled.
            b.startQueued = false;
            if (b.started || !b.isActiveAndEnabled) continue;
            b.started = true;
            Guard(b, static x => x.CallStart());
        }
        pendingStart.Clear();
    }

    internal void RunUpdates() => RunEach(updates, late: false);
    internal void RunLateUpdates() => RunEach(lateUpdates, late: true);

    void RunEach(List<Behaviour> list, bool late)
    {
        // The lists are refreshed once, before the loop; hierarchy changes made by a callback
        // reach them on the next pass.
        RefreshLists();
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            // Tested per call because an earlier callback in this pass may have switched the
            // behaviour off.
            if (!b.started || !b.isActiveAndEnabled) continue;
            try
            {
                if (late) b.CallLateUpdate();
                else b.CallUpdate();
            }
            catch (Exception e) { ctx.Log.LogException(e); }
        }
    }

    void RefreshLists()
    {
        if (listsVersion == ctx.HierarchyVersion) return;
        listsVersion = ctx.HierarchyVersion;
        updates.Clear();
        lateUpdates.Clear();
        foreach (var scene in ctx.Scenes.loaded)
            foreach (var root in scene.roots) Collect(root);
    }

    void Collect(Transform t)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchyField) return;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b) continue;
            if ((b.methods & LifecycleMethods.Update) != 0) updates.Add(b);
            if ((b.methods & LifecycleMethods.LateUpdate) != 0) lateUpdates.Add(b);
        }
        for (int i = 0; i < t.children.Count; i++) Collect(t.children[i]);
    }

    internal void RunApplicationQuit()
    {
        // Gathered before any call, so callbacks can change the hierarchy without disturbing the
        // walk. Disabled behaviours on active objects are included.
        var all = new List<Behaviour>();
        ctx.Scenes.Walk(go =>
        {
            if (!go.activeInHierarchy) return WalkResult.SkipChildren;
            go.CollectComponents(all);
            return WalkResult.Continue;
        });
        foreach (var b in all) Guard(b, static x => x.CallOnApplicationQuit());
    }

    internal void Guard(Behaviour b, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e) { ctx.Log.LogException(e); }
    }
}

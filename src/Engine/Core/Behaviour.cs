// A component with an enabled flag, the lifecycle calls and coroutines. The atlas's components derive from it.
using System.Collections;

namespace Jingluo.Engine;

public abstract class Behaviour : Component
{
    bool enabledField = true;
    /// <summary>OnEnable has run and OnDisable has not since.</summary>
    internal bool live;
    internal bool started;
    internal bool startQueued;
    internal readonly List<Coroutine> routines = new(0);
    internal LifecycleMethods methods;

    public bool enabled
    {
        get => enabledField;
        set
        {
            if (enabledField == value) return;
            enabledField = value;
            if (owner != null && !IsDestroyed) owner.context.Lifecycle.RefreshEnabled(this);
        }
    }

    public bool isActiveAndEnabled => enabledField && !IsDestroyed && owner != null && owner.activeInHierarchy;

    // ---- lifecycle (called by the engine; an exception is logged and the frame goes on) ----------

    /// <summary>Once, when the object is first active (even when this behaviour is disabled).</summary>
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    /// <summary>Once, before the first Update; at scene load after every Awake of the scene.</summary>
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    /// <summary>When the behaviour or its object is destroyed, if it had woken.</summary>
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationQuit() { }
    /// <summary>The object's parent changed (or an ancestor's).</summary>
    protected virtual void OnTransformParentChanged() { }
    /// <summary>A child of the object was added, removed or moved in the sibling order.</summary>
    protected virtual void OnTransformChildrenChanged() { }

    // The engine calls the lifecycle through these, so overrides are plain "protected override" in every assembly.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationQuit() => OnApplicationQuit();
    internal void CallOnTransformParentChanged() => OnTransformParentChanged();
    internal void CallOnTransformChildrenChanged() => OnTransformChildrenChanged();

    // ---- coroutines ----------------------------------------------------------------------------

    /// <summary>Runs the routine at once up to its first yield, then resumes it as its waits end.
    /// The routine ends when this behaviour is disabled, or its object deactivated or destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Ctx.Coroutines.Start(this, routine, null);
    }

    /// <summary>Starts the named method (an IEnumerator method of this behaviour, optionally with one argument).</summary>
    public Coroutine StartCoroutine(string methodName, object? value = null)
    {
        var routine = Messaging.InvokeRoutine(this, methodName, value);
        if (routine == null)
        {
            Debug.LogError($"Coroutine '{methodName}' couldn't be started: {GetType().Name} has no such routine.");
            return Coroutine.Finished(this);
        }
        return Ctx.Coroutines.Start(this, routine, methodName);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null && routine.owner == this) routine.Stop();
    }

    /// <summary>Stops the routine started with this enumerator.</summary>
    public void StopCoroutine(IEnumerator? routine)
    {
        if (routine == null) return;
        foreach (var c in routines.ToArray())
            if (c.Root == routine) c.Stop();
    }

    /// <summary>Stops every routine started by this name, or from the iterator method of this name.</summary>
    public void StopCoroutine(string methodName)
    {
        foreach (var c in routines.ToArray())
            if (c.IsNamed(methodName)) c.Stop();
    }

    public void StopAllCoroutines()
    {
        foreach (var c in routines.ToArray()) c.Stop();
    }

    public void Invoke(string methodName, float time) => StartCoroutine(Messaging.Delayed(this, methodName, time));

    EngineContext Ctx => owner?.context ?? EngineContext.Current;
}

// Scene-wired events: persistent listeners (a delegate, or a target object and a method name, optionally
// with a fixed argument) set up by the scene code, and runtime listeners added by components.
// Listeners run in the order they were added; one that throws is logged and the rest still run.
// RemoveAllListeners removes the runtime listeners only.
namespace Jingluo.Engine;

/// <summary>
/// Keeps one ordered list of listeners, persistent and runtime mixed, and runs it for the generic
/// and plain events derived from it. Adding or removing drops a cached array, which the next Invoke
/// rebuilds and walks. Each entry then goes to RunDelegate when it holds a delegate, or to RunNamed
/// when it holds a target and method name; both log an exception instead of letting it out, so the
/// walk goes on. CopyPersistent builds the event of a copied object, pointing its listeners at the
/// copied targets.
/// </summary>
public abstract class EventListBase
{
    /// <summary>
    /// Takes one of two forms: callback set, or target and methodName set. Invoke tells them apart
    /// by callback being null, so a named listener must leave it null.
    /// </summary>
    internal sealed class Listener
    {
        public bool persistent;
        public Delegate? callback;
        public Object? target;
        public string? methodName;
        public object? argument;
        /// <summary>
        /// Distinguishes a fixed argument of null from no fixed argument, which argument alone
        /// could not show.
        /// </summary>
        public bool hasArgument;
    }

    internal readonly List<Listener> listeners = new();
    /// <summary>
    /// Null means the list changed since the array was built. A running Invoke keeps the array it
    /// began with, so a listener added during it first runs at the next Invoke, and one removed
    /// during it may still run once more.
    /// </summary>
    Listener[]? snapshot;

    protected void AddRuntime(Delegate call)
    {
        ArgumentNullException.ThrowIfNull(call);
        listeners.Add(new Listener { callback = call });
        snapshot = null;
    }

    protected void RemoveRuntime(Delegate call)
    {
        // Delegates compare by method and target, so a method group written anew still matches. A
        // call added twice loses both entries at once, while a persistent listener with the same
        // delegate stays.
        if (listeners.RemoveAll(l => !l.persistent && Equals(l.callback, call)) > 0) snapshot = null;
    }

    protected void AddPersistentDelegate(Delegate call)
    {
        ArgumentNullException.ThrowIfNull(call);
        listeners.Add(new Listener { persistent = true, callback = call });
        snapshot = null;
    }

    /// <summary>Calls target's method of this name when the event fires (public or not; with the event's
    /// value when the method takes it, else without arguments).</summary>
    public void AddPersistentListener(Object target, string methodName)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        listeners.Add(new Listener { persistent = true, target = target, methodName = methodName });
        snapshot = null;
    }

    /// <summary>Calls target's method with a fixed argument set in the scene (e.g. SetActive with true).</summary>
    public void AddPersistentListener(Object target, string methodName, object? argument)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        listeners.Add(new Listener { persistent = true, target = target, methodName = methodName, argument = argument, hasArgument = true });
        snapshot = null;
    }

    public void RemoveAllListeners()
    {
        if (listeners.RemoveAll(l => !l.persistent) > 0) snapshot = null;
    }

    public int GetPersistentEventCount() => listeners.Count(l => l.persistent);

    /// <summary>
    /// For a delegate listener this is the object the delegate is bound to, or null when that is
    /// not an engine Object, as with a static method.
    /// </summary>
    public Object? GetPersistentTarget(int index) => Persistent(index).target ?? Persistent(index).callback?.Target as Object;

    public string GetPersistentMethodName(int index) => Persistent(index).methodName ?? Persistent(index).callback?.Method.Name ?? "";

    public void RemovePersistentListener(int index)
    {
        listeners.Remove(Persistent(index));
        snapshot = null;
    }

    /// <summary>
    /// The index counts persistent listeners only: with runtime R followed by persistent A and B,
    /// index 1 is B. An index outside that range throws ArgumentOutOfRangeException.
    /// </summary>
    Listener Persistent(int index) => listeners.Where(l => l.persistent).ElementAt(index);

    private protected Listener[] Snapshot => snapshot ??= listeners.ToArray();

    /// <summary>Runs one delegate listener; one whose target object was destroyed is skipped.</summary>
    protected static void RunDelegate<TDelegate>(TDelegate d, Action<TDelegate> call) where TDelegate : Delegate
    {
        // Only the delegate's direct target is tested. The entry stays in the list and is passed
        // over at each Invoke.
        if (d.Target is Object { IsDestroyed: true }) return;
        try { call(d); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>Runs one listener wired by target and method name, with the event's values.</summary>
    private protected static void RunNamed(Listener l, object?[] values)
    {
        try
        {
            if (l.target == null || l.target.IsDestroyed) return;
            // A fixed argument wins over the event's values; otherwise the first value is used, or
            // null when the event carries none.
            object? value = l.hasArgument ? l.argument : values.Length > 0 ? values[0] : null;
            // With several values, a method taking exactly that many parameters receives them all.
            // For values (3, "a"), a two-parameter method gets both; otherwise the lookup below
            // continues with 3 alone.
            if (!l.hasArgument && values.Length > 1)
            {
                var m2 = l.target.GetType().GetMethod(l.methodName!, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic);
                if (m2 != null && m2.GetParameters().Length == values.Length) { Messaging.Call(l.target, m2, values); return; }
            }
            // Resolve reports in passValue whether the chosen method takes the value; if not, it
            // is called with no arguments.
            var m = Messaging.Resolve(l.target.GetType(), l.methodName!, value, out bool passValue);
            if (m == null)
            {
                Debug.LogWarning($"Event listener {l.target.GetType().Name}.{l.methodName} was not found on \"{l.target.name}\".");
                return;
            }
            Messaging.Call(l.target, m, passValue ? new[] { value } : null);
        }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>A copy with the persistent listeners only, their targets passed through remap (Instantiate).</summary>
    internal EventListBase CopyPersistent(Func<Object, Object> remap)
    {
        // Uses the runtime type, so copying an EventList<int> yields another EventList<int>. A
        // derived event therefore needs a public parameterless constructor.
        var copy = (EventListBase)Activator.CreateInstance(GetType())!;
        foreach (var l in listeners)
        {
            if (!l.persistent) continue;
            var callback = l.callback;
            if (callback?.Target is Object owner)
            {
                var mapped = remap(owner);
                // A delegate's target cannot be changed, so one bound to a remapped object is
                // recreated with the same type and method. Delegates bound to anything else are
                // shared with the source event.
                if (!ReferenceEquals(mapped, owner)) callback = Delegate.CreateDelegate(callback.GetType(), mapped, callback.Method);
            }
            // A new entry keeps the two events independent. A fixed argument that is itself an
            // engine Object is remapped like the target, so it refers to the copy's counterpart.
            copy.listeners.Add(new Listener
            {
                persistent = true,
                callback = callback,
                target = l.target == null ? null : remap(l.target),
                methodName = l.methodName,
                argument = l.argument is Object o ? remap(o) : l.argument,
                hasArgument = l.hasArgument,
            });
        }
        return copy;
    }
}

public class EventList : EventListBase
{
    static readonly object?[] none = Array.Empty<object?>();

    public void AddListener(Action call) => AddRuntime(call);
    public void RemoveListener(Action call) => RemoveRuntime(call);
    public void AddPersistentListener(Action call) => AddPersistentDelegate(call);

    public void Invoke()
    {
        foreach (var l in Snapshot)
        {
            // A null callback marks a listener wired by name; the empty array makes RunNamed use
            // its fixed argument, if any, or null.
            if (l.callback is Action typed) RunDelegate(typed, static d => d());
            else if (l.callback == null) RunNamed(l, none);
        }
    }
}

public class EventList<T> : EventListBase
{
    public void AddListener(Action<T> call) => AddRuntime(call);
    public void RemoveListener(Action<T> call) => RemoveRuntime(call);
    public void AddPersistentListener(Action<T> call) => AddPersistentDelegate(call);

    public void Invoke(T value)
    {
        var listeners = Snapshot;
        if (listeners.Length == 0) return;
        object?[]? boxed = null;
        foreach (var l in listeners)
        {
            // Delegates receive the typed value directly. The object array is built only when the
            // first named listener is reached, then reused for the rest of this Invoke.
            if (l.callback is Action<T> typed) RunDelegate(typed, d => d(value));
            else if (l.callback == null) RunNamed(l, boxed ??= new object?[] { value });
        }
    }
}

public class EventList<T0, T1> : EventListBase
{
    public void AddListener(Action<T0, T1> call) => AddRuntime(call);
    public void RemoveListener(Action<T0, T1> call) => RemoveRuntime(call);
    public void AddPersistentListener(Action<T0, T1> call) => AddPersistentDelegate(call);

    public void Invoke(T0 arg0, T1 arg1)
    {
        var listeners = Snapshot;
        if (listeners.Length == 0) return;
        object?[]? boxed = null;
        foreach (var l in listeners)
        {
            // The array keeps the order arg0, arg1, which RunNamed relies on: a named method
            // without two parameters is offered arg0, and arg1 is dropped.
            if (l.callback is Action<T0, T1> typed) RunDelegate(typed, d => d(arg0, arg1));
            else if (l.callback == null) RunNamed(l, boxed ??= new object?[] { arg0, arg1 });
        }
    }
}

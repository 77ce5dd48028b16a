// Calling a method by name on the behaviours of an object (SendMessage and friends). Methods are found
// by reflection once per type and name: public or not, declared on the type or a base, taking no argument
// or one argument the value fits.
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Jingluo.Engine;

internal static class Messaging
{
    const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> cache = new();

    static MethodInfo[] Candidates(Type type, string name) => cache.GetOrAdd((type, name), static key =>
    {
        var found = new List<MethodInfo>();
        for (var t = key.Item1; t != null && t != typeof(object); t = t.BaseType)
            foreach (var m in t.GetMethods(Instance | BindingFlags.DeclaredOnly))
                if (m.Name == key.Item2 && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition
                    && !found.Exists(f => f.GetBaseDefinition() == m.GetBaseDefinition()))
                    found.Add(m);
        return found.ToArray();
    });

    /// <summary>The method to call for this value: one whose parameter takes it, else one without parameters.</summary>
    internal static MethodInfo? Resolve(Type type, string name, object? value, out bool passValue)
    {
        passValue = false;
        MethodInfo? noArg = null;
        foreach (var m in Candidates(type, name))
        {
            var ps = m.GetParameters();
            if (ps.Length == 0) { noArg ??= m; continue; }
            var pt = ps[0].ParameterType;
            bool fits = value == null ? !pt.IsValueType || Nullable.GetUnderlyingType(pt) != null : pt.IsInstanceOfType(value);
            if (fits && (value != null || noArg == null)) { passValue = true; return m; }
        }
        return noArg;
    }

    /// <summary>Calls the method on every behaviour of the object (disabled ones too, as messages do); true when any had it.</summary>
    internal static bool Send(GameObject go, string methodName, object? value)
    {
        if (go.IsDestroyed || !go.activeInHierarchy || string.IsNullOrEmpty(methodName)) return false;
        bool received = false;
        foreach (var c in go.components.ToArray())
        {
            if (c is not Behaviour b || b.IsDestroyed) continue;
            var m = Resolve(b.GetType(), methodName, value, out bool passValue);
            if (m == null) continue;
            received = true;
            Call(b, m, passValue ? new[] { value } : null);
        }
        return received;
    }

    internal static object? Call(object target, MethodInfo m, object?[]? args)
    {
        try { return m.Invoke(target, args); }
        catch (TargetInvocationException e) { Debug.LogException(e.InnerException ?? e); }
        catch (Exception e) when (e is ArgumentException or TargetParameterCountException or MemberAccessException) { Debug.LogException(e); }
        return null;
    }

    /// <summary>The routine a named IEnumerator method returns, or null when there is no such method.</summary>
    internal static IEnumerator? InvokeRoutine(Behaviour b, string methodName, object? value)
    {
        var m = Resolve(b.GetType(), methodName, value, out bool passValue);
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType)) return null;
        return Call(b, m, passValue ? new[] { value } : null) as IEnumerator;
    }

    internal static IEnumerator Delayed(Behaviour b, string methodName, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        var m = Resolve(b.GetType(), methodName, null, out _);
        if (m == null) Debug.LogError($"Trying to invoke method {b.GetType().Name}.{methodName} which does not exist.");
        else Call(b, m, m.GetParameters().Length == 0 ? null : new object?[] { null });
    }
}

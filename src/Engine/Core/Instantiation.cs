// Instantiate: a deep copy of a scene object's hierarchy with its components and their saved fields.
// Saved fields are, on the atlas's own types, the public and [SerializeField] ones; on engine types every
// field (so private state survives); [NonSerialized], readonly and delegate fields never. References into
// the copied hierarchy (objects, transforms, components, in lists and arrays too, and the targets of
// persistent event listeners) point at the copies; other references are kept. The copy wakes only once
// it is complete, so its Awake sees the copied values.
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

// The field and type flags below are the serialisation markers this engine honours, not formatter use.
#pragma warning disable SYSLIB0050

namespace Jingluo.Engine;

/// <summary>Marks a non-public field to be copied by Instantiate like a public one.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeField : Attribute { }

internal sealed class Instantiation
{
    const int MaxDepth = 10;
    const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    static readonly object Skip = new();
    static readonly ConcurrentDictionary<Type, FieldInfo[]> plans = new();
    static readonly Assembly engineAssembly = typeof(Object).Assembly;

    readonly Dictionary<Object, Object> map = new(ReferenceEqualityComparer.Instance);

    internal static Object Copy(Object original, Transform? parent, bool worldPositionStays, bool placeAtRoot)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException($"\"{original.name}\" has been destroyed and cannot be copied.", nameof(original));
        GameObject? sourceGo = original switch { GameObject g => g, Component c => c.gameObject, _ => null };
        if (sourceGo == null)
        {
            var asset = original.CloneAsset();
            asset.name = original.name + "(Clone)";
            return asset;
        }
        var ctx = EngineContext.Current;
        var job = new Instantiation();
        GameObject copy;
        ctx.ActivationSuspended++;
        try
        {
            copy = job.CloneTree(sourceGo.transform);
            copy.name = sourceGo.name + "(Clone)";
            job.CopyAllFields();
            var t = copy.transform;
            var src = sourceGo.transform;
            if (placeAtRoot || parent == null)
            {
                t.SetPositionAndRotation(src.position, src.rotation);
            }
            else if (worldPositionStays)
            {
                t.SetPositionAndRotation(src.position, src.rotation);
                t.SetParent(parent, true);
            }
            else t.SetParent(parent, false);
        }
        finally { ctx.ActivationSuspended--; }
        if (ctx.ActivationSuspended == 0) ctx.Lifecycle.ActivateTree(copy.transform);
        return original is Component comp ? job.map[comp] : copy;
    }

    readonly List<(Component from, Component to)> pairs = new();

    GameObject CloneTree(Transform src)
    {
        var go = src.gameObject;
        var copy = new GameObject(go.name, src.GetType()) { tag = go.tag, layer = go.layer };
        map[go] = copy;
        map[src] = copy.transform;
        pairs.Add((src, copy.transform));
        copy.transform.SetLocalPositionAndRotation(src.localPosition, src.localRotation);
        copy.transform.localScale = src.localScale;
        if (!go.activeSelf) copy.SetActive(false);
        foreach (var c in go.components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var cc = copy.AddComponent(c.GetType());
            if (c is Behaviour b) ((Behaviour)cc).enabled = b.enabled;
            map[c] = cc;
            pairs.Add((c, cc));
        }
        foreach (var child in src.children)
        {
            var childCopy = CloneTree(child);
            childCopy.transform.SetParent(copy.transform, false);
        }
        return copy;
    }

    void CopyAllFields()
    {
        foreach (var (from, to) in pairs)
            foreach (var f in PlanFor(from.GetType()))
            {
                var value = CopyValue(f.GetValue(from), 0);
                if (!ReferenceEquals(value, Skip)) f.SetValue(to, value);
            }
    }

    /// <summary>The fields Instantiate copies for a type, down to (not including) the engine's base classes.</summary>
    static FieldInfo[] PlanFor(Type type) => plans.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var c = t; c != null && c != typeof(Object) && c != typeof(Component) && c != typeof(Behaviour) && c != typeof(Transform)
             && c != typeof(object) && c != typeof(ValueType); c = c.BaseType)
            foreach (var f in c.GetFields(Declared))
                if (IsSaved(f)) fields.Add(f);
        return fields.ToArray();
    });

    static bool IsSaved(FieldInfo f)
    {
        if ((f.Attributes & FieldAttributes.NotSerialized) != 0 || f.IsInitOnly || f.IsLiteral || typeof(Delegate).IsAssignableFrom(f.FieldType)) return false;
        if (f.DeclaringType!.Assembly == engineAssembly) return true;
        return f.IsPublic || f.IsDefined(typeof(SerializeField), false);
    }

    Object Remap(Object o) => map.TryGetValue(o, out var m) ? m : o;

    object? CopyValue(object? value, int depth)
    {
        switch (value)
        {
            case null: return null;
            case Object o: return Remap(o);
            case EventListBase e: return e.CopyPersistent(Remap);
            case string: return value;
            case Delegate: return Skip;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is decimal) return value;
        if (depth >= MaxDepth) return Skip;
        if (type.IsArray && value is Array array && type.GetArrayRank() == 1)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (int i = 0; i < array.Length; i++)
            {
                var item = array.GetValue(i);
                var c = CopyValue(item, depth + 1);
                copy.SetValue(ReferenceEquals(c, Skip) ? item : c, i);
            }
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, source.Count)!;
            foreach (var item in source)
            {
                var c = CopyValue(item, depth + 1);
                copy.Add(ReferenceEquals(c, Skip) ? item : c);
            }
            return copy;
        }
        if (type.IsValueType)
        {
            // The boxed value is already a copy; only its references need remapping.
            foreach (var f in PlanFor(type))
            {
                if (f.FieldType.IsPrimitive || f.FieldType.IsEnum) continue;
                var c = CopyValue(f.GetValue(value), depth + 1);
                if (!ReferenceEquals(c, Skip)) f.SetValue(value, c);
            }
            return value;
        }
        if (IsOwnSerializable(type))
        {
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (ctor != null) ctor.Invoke(copy, null);
            foreach (var f in PlanFor(type))
            {
                var c = CopyValue(f.GetValue(value), depth + 1);
                if (!ReferenceEquals(c, Skip)) f.SetValue(copy, c);
            }
            return copy;
        }
        // Dictionaries, sets, arbitrary objects: the copy keeps what its own constructor made.
        return Skip;
    }

    /// <summary>A [Serializable] record of the app or the engine (not a framework collection).</summary>
    static bool IsOwnSerializable(Type t) =>
        (t.Attributes & TypeAttributes.Serializable) != 0 && t.Assembly != typeof(object).Assembly && !(t.Namespace?.StartsWith("System", StringComparison.Ordinal) ?? false);
}

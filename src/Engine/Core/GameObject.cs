// A scene object: a name, tag, layer, an active flag, a Transform and a list of components.
// Partial so other engine folders can add their own static makers (primitives, UI objects).
namespace Jingluo.Engine;

public sealed partial class GameObject : Object
{
    public const string DefaultTag = "Untagged";

    internal readonly List<Component> components = new(4);
    internal readonly EngineContext context;
    internal Transform transformField;
    internal bool activeSelfField = true;
    /// <summary>Cached: this and every ancestor active. Kept current by the lifecycle on every change.</summary>
    internal bool activeInHierarchyField;
    /// <summary>The scene this object is a root of (only meaningful for roots).</summary>
    internal Scene? rootScene;

    string tagField = DefaultTag;
    int layerField;

    public GameObject() : this("New Game Object") { }

    public GameObject(string name) : this(name, Type.EmptyTypes) { }

    /// <summary>Creates the object with the given components; a type derived from Transform (e.g. RectTransform)
    /// takes the place of the plain Transform.</summary>
    public GameObject(string name, params Type[] components)
    {
        context = EngineContext.Current;
        this.name = name;
        var transformType = Array.Find(components, t => typeof(Transform).IsAssignableFrom(t)) ?? typeof(Transform);
        transformField = (Transform)Lifecycle.Create(transformType);
        transformField.Attach(this);
        this.components.Add(transformField);
        context.Scenes.ActiveSceneForNewObjects().AddRoot(transformField);
        activeInHierarchyField = true;
        context.HierarchyVersion++;
        foreach (var type in components)
            if (!typeof(Transform).IsAssignableFrom(type)) AddComponent(type);
    }

    public Transform transform => transformField;
    public GameObject gameObject => this;

    public Scene scene => transformField.root.gameObject.rootScene!;

    public string tag
    {
        get => tagField;
        set => tagField = string.IsNullOrEmpty(value) ? DefaultTag : value;
    }

    public bool CompareTag(string tag) => tagField == tag;

    public int layer
    {
        get => layerField;
        set
        {
            if (value is < 0 or > 31) { Debug.LogError($"A layer must be between 0 and 31, not {value}."); return; }
            layerField = value;
        }
    }

    public bool activeSelf => activeSelfField;
    public bool activeInHierarchy => activeInHierarchyField && !IsDestroyed;

    public void SetActive(bool value)
    {
        if (IsDestroyed || activeSelfField == value) return;
        activeSelfField = value;
        context.Lifecycle.RefreshActivity(this);
    }

    // ---- components ----------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>Adds a component. Adding a Transform subtype replaces the plain Transform (keeping parent,
    /// children, sibling index and local placement); adding the transform type the object already has returns it.</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type that can be added.", nameof(type));
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {type.Name} to the destroyed object \"{name}\".");
        if (typeof(Transform).IsAssignableFrom(type))
        {
            if (type.IsInstanceOfType(transformField)) return transformField;
            return Transform.Replace(this, type);
        }
        var component = (Component)Lifecycle.Create(type);
        component.Attach(this);
        components.Add(component);
        context.HierarchyVersion++;
        context.Lifecycle.ComponentAdded(component);
        return component;
    }

    /// <summary>How many components the object holds, its Transform first; a destroyed one counts until it is removed.</summary>
    public int GetComponentCount() => components.Count;

    /// <summary>The component at this place in the object's list (see <see cref="GetComponentCount"/>).</summary>
    public Component GetComponentAtIndex(int index) => components[index];

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        CollectComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        CollectComponents(results);
    }

    internal void CollectComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    /// <summary>This object first, then its children depth-first; inactive objects only with includeInactive.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => FindInChildren<T>(transformField, includeInactive);

    static T? FindInChildren<T>(Transform t, bool includeInactive) where T : class
    {
        var go = t.gameObject;
        if (!includeInactive && !go.activeInHierarchy) return null;
        var own = go.GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < t.children.Count; i++)
        {
            var found = FindInChildren<T>(t.children[i], includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        CollectInChildren(transformField, includeInactive, results);
    }

    static void CollectInChildren<T>(Transform t, bool includeInactive, List<T> into) where T : class
    {
        var go = t.gameObject;
        if (!includeInactive && !go.activeInHierarchy) return;
        go.CollectComponents(into);
        for (int i = 0; i < t.children.Count; i++) CollectInChildren(t.children[i], includeInactive, into);
    }

    /// <summary>This object first, then its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transformField; t != null; t = t.parentField)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = transformField; t != null; t = t.parentField)
            if (includeInactive || t.gameObject.activeInHierarchy) t.gameObject.CollectComponents(list);
        return list.ToArray();
    }

    // ---- messages ------------------------------------------------------------------------------

    /// <summary>Calls the named method on every behaviour of this object. No receiver is required unless asked.</summary>
    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
    {
        if (!Messaging.Send(this, methodName, value) && options == SendMessageOptions.RequireReceiver)
            Debug.LogError($"SendMessage {methodName} has no receiver on \"{name}\".");
    }

    public void SendMessage(string methodName, SendMessageOptions options) => SendMessage(methodName, null, options);

    /// <summary>Calls the named method on every behaviour of this object and its active children.</summary>
    public void BroadcastMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
    {
        if (!Broadcast(transformField, methodName, value) && options == SendMessageOptions.RequireReceiver)
            Debug.LogError($"BroadcastMessage {methodName} has no receiver under \"{name}\".");
    }

    public void BroadcastMessage(string methodName, SendMessageOptions options) => BroadcastMessage(methodName, null, options);

    static bool Broadcast(Transform t, string methodName, object? value)
    {
        bool received = Messaging.Send(t.gameObject, methodName, value);
        for (int i = 0; i < t.children.Count; i++) received |= Broadcast(t.children[i], methodName, value);
        return received;
    }

    /// <summary>Calls the named method on this object and then on each ancestor.</summary>
    public void SendMessageUpwards(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
    {
        bool received = false;
        for (var t = transformField; t != null; t = t.parentField) received |= Messaging.Send(t.gameObject, methodName, value);
        if (!received && options == SendMessageOptions.RequireReceiver)
            Debug.LogError($"SendMessageUpwards {methodName} has no receiver on \"{name}\".");
    }

    // ---- finding -------------------------------------------------------------------------------

    /// <summary>The first active object with this name in scene order; a path "a/b" is followed from a root.</summary>
    public static GameObject? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var ctx = EngineContext.Current;
        if (name.Contains('/'))
        {
            var path = name.TrimStart('/');
            int slash = path.IndexOf('/');
            var rootName = slash < 0 ? path : path[..slash];
            foreach (var scene in ctx.Scenes.loaded)
                foreach (var root in scene.roots)
                {
                    if (root.name != rootName || !root.gameObject.activeInHierarchy) continue;
                    var t = slash < 0 ? root : root.Find(path[(slash + 1)..]);
                    if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
            return null;
        }
        GameObject? found = null;
        ctx.Scenes.Walk(go =>
        {
            if (!go.activeInHierarchy) return WalkResult.SkipChildren;
            if (go.name == name) { found = go; return WalkResult.Stop; }
            return WalkResult.Continue;
        });
        return found;
    }

    public static GameObject? FindWithTag(string tag)
    {
        GameObject? found = null;
        EngineContext.Current.Scenes.Walk(go =>
        {
            if (!go.activeInHierarchy) return WalkResult.SkipChildren;
            if (go.tagField == tag) { found = go; return WalkResult.Stop; }
            return WalkResult.Continue;
        });
        return found;
    }

    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var found = new List<GameObject>();
        EngineContext.Current.Scenes.Walk(go =>
        {
            if (!go.activeInHierarchy) return WalkResult.SkipChildren;
            if (go.tagField == tag) found.Add(go);
            return WalkResult.Continue;
        });
        return found.ToArray();
    }
}

public enum SendMessageOptions { RequireReceiver, DontRequireReceiver }

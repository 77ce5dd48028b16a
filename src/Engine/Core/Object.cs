// The base of everything the engine owns: scene objects, components and assets such as meshes and materials.
// Destroy is deferred to the end of the frame; there is no == overloading, so code tests IsDestroyed.
namespace Jingluo.Engine;

public abstract class Object
{
    static int nextInstanceId;

    readonly int instanceId = Interlocked.Increment(ref nextInstanceId);
    string objectName = "";

    public virtual string name
    {
        get => objectName;
        set => objectName = value ?? "";
    }

    /// <summary>True once the object has been destroyed (at the end of the frame of a Destroy, or at once by DestroyImmediate).</summary>
    public bool IsDestroyed { get; internal set; }

    public int GetInstanceID() => instanceId;

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Called once when a non-scene object (mesh, texture, ...) is destroyed: free what it holds.</summary>
    protected internal virtual void ReleaseResources() { }

    /// <summary>Copy of a non-scene object for Instantiate; the default is a field-by-field copy.</summary>
    protected virtual Object CloneObject()
    {
        var copy = (Object)MemberwiseClone();
        copy.IsDestroyed = false;
        return copy;
    }

    internal Object CloneAsset() => CloneObject();

    // ---- destroying ----------------------------------------------------------------------------

    /// <summary>Destroys the object at the end of the frame, or t seconds (scaled time) later.</summary>
    public static void Destroy(Object? obj, float t = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        EngineContext.Current.QueueDestroy(obj, t);
    }

    /// <summary>Destroys the object now; the OnDisable/OnDestroy calls happen inside this call.</summary>
    public static void DestroyImmediate(Object? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        DestroyNow(obj);
    }

    internal static void DestroyNow(Object obj)
    {
        switch (obj)
        {
            case GameObject go: EngineContext.Current.Lifecycle.DestroyGameObject(go); break;
            case Component c: EngineContext.Current.Lifecycle.DestroyComponent(c); break;
            default:
                obj.IsDestroyed = true;
                try { obj.ReleaseResources(); }
                catch (Exception e) { Debug.LogException(e); }
                break;
        }
    }

    /// <summary>Keeps a root object (and its children) alive across LoadScene.</summary>
    public static void DontDestroyOnLoad(Object target)
    {
        var go = target switch { GameObject g => g, Component c => c.gameObject, _ => null };
        if (go == null || go.IsDestroyed) return;
        var root = go.transform.root.gameObject;
        EngineContext.Current.Scenes.MoveToPersistent(root);
    }

    // ---- copying -------------------------------------------------------------------------------

    /// <summary>A copy at the root of the active scene, at the original's world position and rotation.</summary>
    public static T Instantiate<T>(T original) where T : Object => (T)Instantiation.Copy(original, null, false, placeAtRoot: true);

    /// <summary>A copy under parent; by default it keeps the original's local position, rotation and scale
    /// relative to the new parent, with worldPositionStays its world placement.</summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : Object
        => (T)Instantiation.Copy(original, parent, worldPositionStays, placeAtRoot: parent == null);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Object
    {
        var copy = (T)Instantiation.Copy(original, parent, true, placeAtRoot: parent == null);
        var t = copy switch { GameObject g => g.transform, Component c => c.transform, _ => null };
        if (t != null)
        {
            t.position = position;
            t.rotation = rotation;
        }
        return copy;
    }

    // ---- finding -------------------------------------------------------------------------------

    /// <summary>The first component (or GameObject) of type T in scene order; active objects only unless includeInactive.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        T? found = null;
        EngineContext.Current.Scenes.Walk(go =>
        {
            if (!includeInactive && !go.activeInHierarchy) return WalkResult.SkipChildren;
            if (go is T asT) { found = asT; return WalkResult.Stop; }
            var c = go.GetComponent<T>();
            if (c != null) { found = c; return WalkResult.Stop; }
            return WalkResult.Continue;
        });
        return found;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        EngineContext.Current.Scenes.Walk(go =>
        {
            if (!includeInactive && !go.activeInHierarchy) return WalkResult.SkipChildren;
            if (go is T asT) found.Add(asT);
            else go.CollectComponents(found);
            return WalkResult.Continue;
        });
        return found.ToArray();
    }

    public static Object? FindObjectOfType(Type type, bool includeInactive = false)
    {
        Object? found = null;
        EngineContext.Current.Scenes.Walk(go =>
        {
            if (!includeInactive && !go.activeInHierarchy) return WalkResult.SkipChildren;
            if (type.IsInstanceOfType(go)) { found = go; return WalkResult.Stop; }
            var c = go.GetComponent(type);
            if (c != null) { found = c; return WalkResult.Stop; }
            return WalkResult.Continue;
        });
        return found;
    }
}

internal enum WalkResult { Continue, SkipChildren, Stop }

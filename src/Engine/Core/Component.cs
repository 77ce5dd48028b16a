// A part attached to a scene object. Component is partial so other engine folders can add helpers.
namespace Jingluo.Engine;

public abstract partial class Component : Object
{
    /// <summary>
    /// Null until Attach runs. While it is null, gameObject throws, but name still works by falling
    /// back to the component's own stored name.
    /// </summary>
    internal GameObject? owner;
    /// <summary>Awake has been called (or, for plain components, the object was first active).</summary>
    internal bool awoken;

    /// <summary>
    /// Sets only the back reference: it calls no Awake and leaves awoken as it was. A later call
    /// simply replaces the owner.
    /// </summary>
    internal void Attach(GameObject go) => owner = go;

    /// <summary>
    /// Throwing here rather than returning null gives the forwarding members below their
    /// precondition: tag, transform, the component queries and the messages all raise
    /// InvalidOperationException on an unattached component.
    /// </summary>
    public GameObject gameObject => owner ?? throw new InvalidOperationException($"The {GetType().Name} is not attached to a scene object.");
    public Transform transform => gameObject.transformField;

    /// <summary>
    /// An attached component has no name of its own: reading gives the object's name, and writing
    /// renames the object. A name set before Attach stays in the base and is not carried over to
    /// the owner.
    /// </summary>
    public override string name
    {
        get => owner?.name ?? base.name;
        set { if (owner != null) owner.name = value; else base.name = value; }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string tag) => gameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => gameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public void GetComponents<T>(List<T> results) where T : class => gameObject.GetComponents(results);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class => gameObject.GetComponentsInChildren(includeInactive, results);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInParent<T>(includeInactive);

    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
        => gameObject.SendMessage(methodName, value, options);
    /// <summary>
    /// Takes the call when the second argument is a SendMessageOptions, because an exact enum match
    /// beats boxing to object. Without this overload, the option would be delivered as the
    /// message's value.
    /// </summary>
    public void SendMessage(string methodName, SendMessageOptions options) => gameObject.SendMessage(methodName, null, options);
    public void BroadcastMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
        => gameObject.BroadcastMessage(methodName, value, options);
    public void SendMessageUpwards(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
        => gameObject.SendMessageUpwards(methodName, value, options);
}

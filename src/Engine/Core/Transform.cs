// Placement in the scene graph: local position, rotation and scale under a parent, sibling order, and the
// world values derived from them (cached, recomputed when an ancestor changes). Subclasses such as
// RectTransform hook OnTransformChanged / OnParentChanged / OnChildrenChanged.
using System.Collections;

namespace Jingluo.Engine;

public enum Space { World, Self }

public partial class Transform : Component, IEnumerable<Transform>
{
    internal Transform? parentField;
    internal readonly List<Transform> children = new(0);

    Vector3 localPositionField = Vector3.zero;
    Quaternion localRotationField = Quaternion.identity;
    Vector3 localScaleField = Vector3.one;

    bool worldDirty = true;
    /// <summary>Enabled colliders on this object: their boxes follow the transform.</summary>
    [NonSerialized] internal int colliderCount;
    Matrix4x4 localToWorld;
    Quaternion worldRotation;

    /// <summary>Set whenever the placement changes; components clear it when they have reacted.</summary>
    public bool hasChanged { get; set; } = true;

    // ---- hooks for subclasses ------------------------------------------------------------------

    /// <summary>The world placement of this transform changed (its own values or an ancestor's).</summary>
    protected virtual void OnTransformChanged() { }
    /// <summary>This transform now has another parent.</summary>
    protected virtual void OnParentChanged() { }
    /// <summary>A child was added, removed or moved in the sibling order.</summary>
    protected virtual void OnChildrenChanged() { }

    // ---- hierarchy -----------------------------------------------------------------------------

    public Transform? parent
    {
        get => parentField;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentField != null) t = t.parentField;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"\"{name}\" has {children.Count} children, no child {index}.");
        return children[index];
    }

    public IEnumerator<Transform> GetEnumerator() => children.ToList().GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public bool IsChildOf(Transform? other)
    {
        for (var t = this; t != null; t = t.parentField)
            if (t == other) return true;
        return false;
    }

    /// <summary>Moves this transform under parent (null: to the root of its scene). With worldPositionStays the
    /// world placement is kept; otherwise the local values are kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == parentField || IsDestroyed) return;
        if (parent != null && parent.IsChildOf(this))
        {
            Debug.LogError($"\"{name}\" cannot be made a child of itself or of its own descendant \"{parent.name}\".");
            return;
        }
        if (parent != null && parent.IsDestroyed) return;
        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            worldPos = position;
            worldRot = rotation;
            worldScale = lossyScale;
        }
        var oldParent = parentField;
        var scene = gameObject.scene;
        RemoveFromSiblings();
        parentField = parent;
        if (parent != null)
        {
            parent.children.Add(this);
            gameObject.rootScene = null;
        }
        else scene.AddRoot(this);
        if (worldPositionStays)
        {
            localRotationField = parent == null ? worldRot : Quaternion.Inverse(parent.rotation) * worldRot;
            localPositionField = parent == null ? worldPos : parent.worldToLocalMatrix.MultiplyPoint3x4(worldPos);
            localScaleField = parent == null ? worldScale : Divide(worldScale, parent.lossyScale);
        }
        MarkChanged();
        var ctx = gameObject.context;
        ctx.Lifecycle.RefreshActivity(gameObject);
        NotifyParentChanged(this);
        oldParent?.NotifyChildrenChanged();
        parent?.NotifyChildrenChanged();
    }

    public int GetSiblingIndex() => Siblings.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var list = Siblings;
        int current = list.IndexOf(this);
        index = Math.Clamp(index, 0, list.Count - 1);
        if (current < 0 || current == index) return;
        list.RemoveAt(current);
        list.Insert(index, this);
        gameObject.context.HierarchyVersion++;
        parentField?.NotifyChildrenChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A direct child by name, or a path of names "a/b/c" through the children.</summary>
    public Transform? Find(string n)
    {
        if (string.IsNullOrEmpty(n)) return null;
        var t = this;
        foreach (var part in n.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var child in t.children)
                if (child.name == part) { next = child; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public void DetachChildren()
    {
        foreach (var child in children.ToArray()) child.SetParent(null, true);
    }

    List<Transform> Siblings => parentField?.children ?? gameObject.scene.roots;

    void RemoveFromSiblings()
    {
        if (parentField != null) parentField.children.Remove(this);
        else gameObject.rootScene?.roots.Remove(this);
        gameObject.context.HierarchyVersion++;
    }

    internal void DetachForDestroy()
    {
        var oldParent = parentField;
        RemoveFromSiblings();
        parentField = null;
        gameObject.rootScene = null;
        if (oldParent != null && !oldParent.IsDestroyed) oldParent.NotifyChildrenChanged();
    }

    static void NotifyParentChanged(Transform t)
    {
        t.Safe(static x => x.OnParentChanged());
        t.NotifyBehaviours(static b => b.CallOnTransformParentChanged());
        for (int i = 0; i < t.children.Count; i++) NotifyParentChanged(t.children[i]);
    }

    void NotifyChildrenChanged()
    {
        Safe(static x => x.OnChildrenChanged());
        NotifyBehaviours(static b => b.CallOnTransformChildrenChanged());
    }

    void NotifyBehaviours(Action<Behaviour> call)
    {
        var go = gameObject;
        if (!go.activeInHierarchyField) return;
        foreach (var c in go.components.ToArray())
            if (c is Behaviour b && b.isActiveAndEnabled) go.context.Lifecycle.Guard(b, call);
    }

    void Safe(Action<Transform> call)
    {
        try { call(this); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>Swaps the object's transform for one of another type, keeping its place and children.</summary>
    internal static Transform Replace(GameObject go, Type type)
    {
        var old = go.transformField;
        var fresh = (Transform)Lifecycle.Create(type);
        fresh.Attach(go);
        fresh.localPositionField = old.localPositionField;
        fresh.localRotationField = old.localRotationField;
        fresh.localScaleField = old.localScaleField;
        fresh.parentField = old.parentField;
        var siblings = old.Siblings;
        siblings[siblings.IndexOf(old)] = fresh;
        foreach (var child in old.children)
        {
            child.parentField = fresh;
            fresh.children.Add(child);
        }
        old.children.Clear();
        old.parentField = null;
        old.IsDestroyed = true;
        go.transformField = fresh;
        go.components[0] = fresh;
        go.context.HierarchyVersion++;
        fresh.MarkChanged();
        return fresh;
    }

    // ---- local values --------------------------------------------------------------------------

    public Vector3 localPosition
    {
        get => localPositionField;
        set { localPositionField = value; MarkChanged(); }
    }

    public Quaternion localRotation
    {
        get => localRotationField;
        set { localRotationField = value.normalized; MarkChanged(); }
    }

    public Vector3 localScale
    {
        get => localScaleField;
        set { localScaleField = value; MarkChanged(); }
    }

    /// <summary>In [0, 360) by the engine's Euler order.</summary>
    public Vector3 localEulerAngles
    {
        get => localRotationField.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    public void SetLocalPositionAndRotation(Vector3 localPosition, Quaternion localRotation)
    {
        localPositionField = localPosition;
        localRotationField = localRotation.normalized;
        MarkChanged();
    }

    // ---- world values --------------------------------------------------------------------------

    public Vector3 position
    {
        get { EnsureWorld(); return localToWorld.GetPosition(); }
        set => localPosition = parentField == null ? value : parentField.worldToLocalMatrix.MultiplyPoint3x4(value);
    }

    public Quaternion rotation
    {
        get { EnsureWorld(); return worldRotation; }
        set => localRotation = parentField == null ? value : Quaternion.Inverse(parentField.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    /// <summary>The world scale, ignoring the skew that rotated non-uniform parents produce.</summary>
    public Vector3 lossyScale => parentField == null ? localScaleField : Vector3.Scale(parentField.lossyScale, localScaleField);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        this.rotation = rotation;
        this.position = position;
    }

    public void GetPositionAndRotation(out Vector3 position, out Quaternion rotation)
    {
        position = this.position;
        rotation = this.rotation;
    }

    public Matrix4x4 localToWorldMatrix
    {
        get { EnsureWorld(); return localToWorld; }
    }

    public Matrix4x4 worldToLocalMatrix => localToWorldMatrix.inverse;

    public Vector3 forward
    {
        get => rotation * Vector3.forward;
        set => rotation = Quaternion.LookRotation(value);
    }

    public Vector3 right
    {
        get => rotation * Vector3.right;
        set => rotation = Quaternion.FromToRotation(Vector3.right, value);
    }

    public Vector3 up
    {
        get => rotation * Vector3.up;
        set => rotation = Quaternion.FromToRotation(Vector3.up, value);
    }

    public Vector3 TransformPoint(Vector3 p) => localToWorldMatrix.MultiplyPoint3x4(p);
    public Vector3 TransformPoint(float x, float y, float z) => TransformPoint(new Vector3(x, y, z));
    /// <summary>Rotation only: unaffected by scale.</summary>
    public Vector3 TransformDirection(Vector3 d) => rotation * d;
    public Vector3 TransformDirection(float x, float y, float z) => TransformDirection(new Vector3(x, y, z));
    /// <summary>Rotation and scale, no translation.</summary>
    public Vector3 TransformVector(Vector3 v) => localToWorldMatrix.MultiplyVector(v);
    public Vector3 InverseTransformPoint(Vector3 p) => worldToLocalMatrix.MultiplyPoint3x4(p);
    public Vector3 InverseTransformPoint(float x, float y, float z) => InverseTransformPoint(new Vector3(x, y, z));
    public Vector3 InverseTransformDirection(Vector3 d) => Quaternion.Inverse(rotation) * d;
    public Vector3 InverseTransformDirection(float x, float y, float z) => InverseTransformDirection(new Vector3(x, y, z));
    public Vector3 InverseTransformVector(Vector3 v) => worldToLocalMatrix.MultiplyVector(v);

    // ---- movement ------------------------------------------------------------------------------

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
        => position += relativeTo == Space.World ? translation : TransformDirection(translation);

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

    public void Translate(Vector3 translation, Transform? relativeTo)
        => position += relativeTo != null ? relativeTo.TransformDirection(translation) : translation;

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Quaternion.Euler(eulers);
        if (relativeTo == Space.Self) localRotation = localRotationField * q;
        else rotation = q * rotation;
    }

    public void Rotate(float xAngle, float yAngle, float zAngle, Space relativeTo = Space.Self)
        => Rotate(new Vector3(xAngle, yAngle, zAngle), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) localRotation = localRotationField * Quaternion.AngleAxis(angle, axis);
        else rotation = Quaternion.AngleAxis(angle, axis) * rotation;
    }

    /// <summary>Turns about the world axis through point by angle degrees, moving as well as rotating.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quaternion.AngleAxis(angle, axis);
        var pos = point + q * (position - point);
        rotation = q * rotation;
        position = pos;
    }

    /// <summary>Points forward at the target, keeping up as close to worldUp as it can. No turn when the
    /// target is at this transform's position.</summary>
    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        if (dir.sqrMagnitude < 1e-12f) return;
        rotation = Quaternion.LookRotation(dir, worldUp);
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.up);
    public void LookAt(Transform target) => LookAt(target.position, Vector3.up);
    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);

    // ---- cache ---------------------------------------------------------------------------------

    void MarkChanged()
    {
        MarkWorldDirty(this);
    }

    static void MarkWorldDirty(Transform t)
    {
        t.worldDirty = true;
        t.hasChanged = true;
        if (t.colliderCount > 0) ColliderRegistry.Moved(t);
        t.Safe(static x => x.OnTransformChanged());
        for (int i = 0; i < t.children.Count; i++) MarkWorldDirty(t.children[i]);
    }

    void EnsureWorld()
    {
        if (!worldDirty) return;
        var local = Matrix4x4.TRS(localPositionField, localRotationField, localScaleField);
        if (parentField == null)
        {
            localToWorld = local;
            worldRotation = localRotationField;
        }
        else
        {
            localToWorld = parentField.localToWorldMatrix * local;
            worldRotation = (parentField.rotation * localRotationField).normalized;
        }
        worldDirty = false;
    }

    static Vector3 Divide(Vector3 a, Vector3 b) => new(
        b.x == 0 ? a.x : a.x / b.x,
        b.y == 0 ? a.y : a.y / b.y,
        b.z == 0 ? a.z : a.z / b.z);
}

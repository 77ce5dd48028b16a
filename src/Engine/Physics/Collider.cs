// Shapes that ray casts can hit. Each shape follows its object's position, rotation and scale; a ray that
// starts inside a shape does not hit it. Enabled colliders of active objects are listed per engine, so a
// ray cast never walks the scene.
namespace Jingluo.Engine;

public abstract class Collider : Behaviour
{
    public bool isTrigger;

    /// <summary>World-space box around the shape.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>This collider alone: the nearest hit within maxDistance, ignoring layers and triggers.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        if (!(maxDistance >= 0f) || ray.direction.sqrMagnitude < 0.5f) return false;
        if (!Intersect(ray, maxDistance, out hitInfo)) return false;
        hitInfo.colliderField = this;
        return true;
    }

    /// <summary>Shape test: the nearest entry with 0 ≤ distance ≤ maxDistance; the ray is unit length.</summary>
    internal abstract bool Intersect(Ray ray, float maxDistance, out RaycastHit hit);

    // The collider's place in the ray casts' tree (-1: not in it) and whether its box must be measured again.
    [NonSerialized] internal int treeSlot = -1;
    [NonSerialized] internal bool treeMoved;
    [NonSerialized] bool listed;

    protected override void OnEnable()
    {
        if (listed) return;
        listed = true;
        transform.colliderCount++;
        ColliderRegistry.Of(this).Add(this);
    }

    protected override void OnDisable()
    {
        if (!listed) return;
        listed = false;
        transform.colliderCount--;
        ColliderRegistry.Of(this).Remove(this);
    }

    /// <summary>Shapes call this when an edit may change their box (size, centre, mesh).</summary>
    protected void ShapeChanged()
    {
        if (listed) ColliderRegistry.Of(this).tree.MarkMoved(this);
    }

    /// <summary>Largest absolute axis of the lossy scale: the usual stand-in for non-uniform scale on round shapes.</summary>
    internal static float MaxAxis(Vector3 s) => MathF.Max(MathF.Abs(s.x), MathF.Max(MathF.Abs(s.y), MathF.Abs(s.z)));
}

/// <summary>The engine's live colliders. Joining and leaving cost the same however many there are (a
/// leaving collider's place is taken by the last one), so switching thousands of parts stays linear.</summary>
public sealed class ColliderRegistry
{
    readonly LiveList<Collider> colliders = new();
    internal readonly ColliderTree tree = new();

    public IReadOnlyList<Collider> Colliders => colliders.Items;

    /// <summary>The ray casts' tree, brought up to date.</summary>
    internal ColliderTree Tree
    {
        get
        {
            tree.Refresh(colliders.Items, Version);
            return tree;
        }
    }

    /// <summary>The transform (or an ancestor) of colliders moved: their boxes are measured again before the next cast.</summary>
    internal static void Moved(Transform t)
    {
        var components = t.gameObject.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider c && c.treeSlot >= 0) c.gameObject.context.Service<ColliderRegistry>().tree.MarkMoved(c);
    }

    /// <summary>Bumped whenever a collider joins or leaves.</summary>
    public int Version { get; private set; }

    internal static ColliderRegistry Of(Component c) => c.gameObject.context.Service<ColliderRegistry>();

    internal void Add(Collider c) { if (colliders.Add(c)) Version++; }
    internal void Remove(Collider c) { if (colliders.Remove(c)) Version++; }
}

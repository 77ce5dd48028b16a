// Ray casts against the engine's colliders. Rules: the nearest hit within the length counts; only layers in
// the mask; disabled colliders and inactive objects are never hit; a ray that starts inside a shape does not
// hit that shape; triggers are hit only when queriesHitTriggers (or the call) says so.
namespace Jingluo.Engine;

public sealed class PhysicsSettings
{
    public bool queriesHitTriggers = true;
}

public static class Physics
{
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    public static bool queriesHitTriggers
    {
        get => EngineContext.Current.Service<PhysicsSettings>().queriesHitTriggers;
        set => EngineContext.Current.Service<PhysicsSettings>().queriesHitTriggers = value;
    }

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = Mathf.Infinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Nearest(ray, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    public static bool Raycast(Ray ray, float maxDistance = Mathf.Infinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Nearest(ray, maxDistance, layerMask, queryTriggerInteraction, out _);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = Mathf.Infinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        return direction.sqrMagnitude > 0f && Nearest(new Ray(origin, direction), maxDistance, layerMask, queryTriggerInteraction, out hitInfo);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = Mathf.Infinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider the ray hits within the length (each once, at its nearest hit), nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = Mathf.Infinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var hits = new List<RaycastHit>();
        RaycastAllInto(ray, hits, maxDistance, layerMask, queryTriggerInteraction);
        return hits.Count == 0 ? Array.Empty<RaycastHit>() : hits.ToArray();
    }

    /// <summary>Like RaycastAll into a caller's list (cleared first): nothing allocated once the list has room.</summary>
    public static void RaycastAllInto(Ray ray, List<RaycastHit> hits, float maxDistance = Mathf.Infinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hits.Clear();
        if (!Usable(ray, maxDistance)) return;
        var query = Query.Of(layerMask, HitsTriggers(queryTriggerInteraction));
        var found = query.found;
        found.Clear();
        EngineContext.Current.Service<ColliderRegistry>().Tree.All(ray, maxDistance, query.candidate, found);
        // Nearest first; at the same distance, in the order the colliders joined.
        found.Sort(NearestFirst);
        for (int i = 0; i < found.Count; i++) hits.Add(found[i].hit);
        found.Clear();
    }

    static readonly Comparison<(RaycastHit hit, int slot)> NearestFirst = (a, b) =>
    {
        int byDistance = a.hit.distance.CompareTo(b.hit.distance);
        return byDistance != 0 ? byDistance : a.slot.CompareTo(b.slot);
    };

    /// <summary>The filters of one cast, as one reusable delegate per thread (a cast allocates nothing).</summary>
    sealed class Query
    {
        [ThreadStatic] static Query? current;
        public int layerMask;
        public bool triggers;
        public readonly Func<Collider, Ray, float, bool> candidate;
        public readonly List<(RaycastHit hit, int slot)> found = new();

        Query() => candidate = (c, ray, limit) => Candidate(c, ray, limit, layerMask, triggers);

        public static Query Of(int layerMask, bool triggers)
        {
            var q = current ??= new Query();
            q.layerMask = layerMask;
            q.triggers = triggers;
            return q;
        }
    }

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = Mathf.Infinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => direction.sqrMagnitude > 0f ? RaycastAll(new Ray(origin, direction), maxDistance, layerMask, queryTriggerInteraction) : Array.Empty<RaycastHit>();

    /// <summary>Like RaycastAll into a caller's array: the number stored (at most its length), nearest first.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = Mathf.Infinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var all = RaycastAll(ray, maxDistance, layerMask, queryTriggerInteraction);
        int n = System.Math.Min(all.Length, results.Length);
        Array.Copy(all, results, n);
        return n;
    }

    static bool Nearest(Ray ray, float maxDistance, int layerMask, QueryTriggerInteraction q, out RaycastHit hitInfo)
    {
        hitInfo = default;
        if (!Usable(ray, maxDistance)) return false;
        var query = Query.Of(layerMask, HitsTriggers(q));
        return EngineContext.Current.Service<ColliderRegistry>().Tree.Nearest(ray, maxDistance, query.candidate, out hitInfo);
    }

    static bool Usable(Ray ray, float maxDistance)
        => maxDistance >= 0f && ray.direction.sqrMagnitude >= 0.5f && float.IsFinite(ray.origin.x + ray.origin.y + ray.origin.z);

    static bool HitsTriggers(QueryTriggerInteraction q)
        => q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);

    /// <summary>Passes the filters, and its bounds are reached within the limit (a cheap test before the shape's own).</summary>
    static bool Candidate(Collider c, Ray ray, float limit, int layerMask, bool triggers)
    {
        if (c.IsDestroyed || !c.isActiveAndEnabled) return false;
        if ((layerMask & (1 << c.gameObject.layer)) == 0) return false;
        if (c.isTrigger && !triggers) return false;
        return c.bounds.IntersectRay(ray, out float entry) && entry <= limit;
    }
}

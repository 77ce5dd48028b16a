// Axis-aligned box by centre and half-size: renderer and collider world bounds, culling, ray pre-tests.
using System.Xml.Serialization;

namespace Jingluo.Engine;

/// <summary>
/// Only center and extents are stored; size, min and max are worked out from them on each read, and
/// their setters convert back. Nothing forces extents to be positive: a negative one puts min above
/// max, and Contains then fails for every point.
/// </summary>
[Serializable]
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size * 0.5f; }

    /// <summary>
    /// The derived properties are hidden from the XML serializer, so only center and extents are
    /// written.
    /// </summary>
    [XmlIgnore] public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    /// <summary>
    /// Setting one corner keeps the other, so both fields change: a box from −1 to 1 on x whose
    /// min.x becomes −3 gets center.x −1 and extents.x 2.
    /// </summary>
    [XmlIgnore] public Vector3 min { readonly get => center - extents; set => SetMinMax(value, max); }
    [XmlIgnore] public Vector3 max { readonly get => center + extents; set => SetMinMax(min, value); }

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        // extents must be set first, since center is computed from it.
        extents = (max - min) * 0.5f;
        center = min + extents;
    }

    /// <summary>
    /// A default Bounds is a point at the origin, so growing one from there always takes in the
    /// origin; start from the first point instead.
    /// </summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));

    public void Encapsulate(Bounds bounds)
    {
        // Two opposite corners are enough, because the box is aligned to the axes.
        Encapsulate(bounds.min);
        Encapsulate(bounds.max);
    }

    /// <summary>
    /// amount is added to the full size, so each face moves by half of it: Expand(1) turns size 2
    /// into 3. Negative amounts shrink the box, with no stop at zero.
    /// </summary>
    public void Expand(float amount) => extents += new Vector3(amount, amount, amount) * 0.5f;
    public void Expand(Vector3 amount) => extents += amount * 0.5f;

    /// <summary>Inclusive of the faces.</summary>
    public readonly bool Contains(Vector3 point)
    {
        Vector3 lo = min, hi = max;
        return point.x >= lo.x && point.x <= hi.x && point.y >= lo.y && point.y <= hi.y && point.z >= lo.z && point.z <= hi.z;
    }

    public readonly bool Intersects(Bounds other)
    {
        Vector3 lo = min, hi = max, olo = other.min, ohi = other.max;
        // The boxes must overlap on all three axes; touching faces count.
        return lo.x <= ohi.x && hi.x >= olo.x && lo.y <= ohi.y && hi.y >= olo.y && lo.z <= ohi.z && hi.z >= olo.z;
    }

    /// <summary>
    /// Clamps each axis separately. A point inside comes back as it is, which makes its SqrDistance
    /// 0.
    /// </summary>
    public readonly Vector3 ClosestPoint(Vector3 point) => Vector3.Max(min, Vector3.Min(max, point));
    public readonly float SqrDistance(Vector3 point) => (ClosestPoint(point) - point).sqrMagnitude;

    public readonly bool IntersectRay(Ray ray) => IntersectRay(ray, out _);

    /// <summary>Slab test. distance is where the ray enters (0 when it starts inside; negative never reported).</summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        // RayEntry tests an endless line, so it also reports boxes behind the origin. Those have a
        // negative tFar and are turned down by the return below.
        bool hit = RayEntry(ray.origin, ray.direction, min, max, out float tNear, out float tFar);
        distance = hit ? MathF.Max(tNear, 0f) : 0f;
        return hit && tFar >= 0f;
    }

    /// <summary>Slab intersection of the line origin + t·dir with [lo, hi]; tNear ≤ tFar when it crosses.</summary>
    internal static bool RayEntry(Vector3 origin, Vector3 dir, Vector3 lo, Vector3 hi, out float tNear, out float tFar)
    {
        tNear = float.NegativeInfinity;
        tFar = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            float o = origin[i], d = dir[i];
            // The line runs parallel to this pair of faces, and dividing by d would give infinity
            // or NaN. It misses if it starts outside them; otherwise this axis sets no limit.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo[i] || o > hi[i]) return false;
                continue;
            }
            float inv = 1f / d;
            // Each axis narrows the shared interval. From o = −5 with d = 1, faces at −1 and 1
            // give 4 to 6; if another axis gives 7 to 9, tNear 7 passes tFar 6 and the line
            // misses. A negative d yields the pair reversed, hence the swap.
            float t0 = (lo[i] - o) * inv, t1 = (hi[i] - o) * inv;
            if (t0 > t1) (t0, t1) = (t1, t0);
            if (t0 > tNear) tNear = t0;
            if (t1 < tFar) tFar = t1;
            if (tNear > tFar) return false;
        }
        return true;
    }

    public static bool operator ==(Bounds a, Bounds b) => a.center == b.center && a.extents == b.extents;
    public static bool operator !=(Bounds a, Bounds b) => !(a == b);
    public readonly bool Equals(Bounds other) => center.Equals(other.center) && extents.Equals(other.extents);
    public override readonly bool Equals(object? obj) => obj is Bounds other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(center, extents);
    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
}

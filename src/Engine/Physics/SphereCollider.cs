/*
 * Derives a world-space sphere from the local centre, radius and transform on each request, so the
 * bounds and the ray test agree on the same shape.
 */
namespace Jingluo.Engine;

public class SphereCollider : Collider
{
    Vector3 centerField;
    float radiusField = 0.5f;

    public Vector3 center { get => centerField; set { centerField = value; ShapeChanged(); } }
    public float radius { get => radiusField; set { radiusField = value; ShapeChanged(); } }

    internal (Vector3 centre, float radius) World
    {
        get
        {
            Transform t = transform;
            // One scale factor keeps the shape a sphere under uneven scaling, and a negative
            // radius counts as its size.
            return (t.TransformPoint(center), MathF.Abs(radius) * MaxAxis(t.lossyScale));
        }
    }

    public override Bounds bounds
    {
        get
        {
            var (c, r) = World;
            return new Bounds(c, Vector3.one * (2f * r));
        }
    }

    internal override bool Intersect(Ray ray, float maxDistance, out RaycastHit hit)
    {
        var (c, r) = World;
        return Shapes.RaySphere(ray, c, r, maxDistance, out hit);
    }
}

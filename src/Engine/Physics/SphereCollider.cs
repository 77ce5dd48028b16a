namespace Jingluo.Engine;

public class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    internal (Vector3 centre, float radius) World
    {
        get
        {
            Transform t = transform;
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

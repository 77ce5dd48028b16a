/*
 * Models a capsule as a line segment with a radius around it. World derives that form from the
 * local settings and the transform on each read, and both the bounding box and the ray test start
 * from it, so they describe the same shape. Setters report through ShapeChanged so that a listed
 * collider's box is measured again.
 */
namespace Jingluo.Engine;

public class CapsuleCollider : Collider
{
    Vector3 centerField;
    float radiusField = 0.5f, heightField = 2f;
    int directionField = 1;

    public Vector3 center { get => centerField; set { centerField = value; ShapeChanged(); } }
    public float radius { get => radiusField; set { radiusField = value; ShapeChanged(); } }
    /// <summary>Total length, caps included.</summary>
    public float height { get => heightField; set { heightField = value; ShapeChanged(); } }
    /// <summary>Axis the capsule runs along: 0 = X, 1 = Y, 2 = Z.</summary>
    public int direction { get => directionField; set { directionField = value; ShapeChanged(); } }

    /// <summary>The capsule in the world: the segment between the cap centres and the radius.</summary>
    internal (Vector3 a, Vector3 b, float radius) World
    {
        get
        {
            Transform t = transform;
            Vector3 s = t.lossyScale;
            // Out-of-range directions fall back to the nearest axis: 5 acts as Z.
            int axis = System.Math.Clamp(direction, 0, 2);
            Vector3 localAxis = Vector3.zero;
            localAxis[axis] = 1f;
            // The cross-section stays round, so the larger scale of the two side axes sets the
            // radius.
            float r = MathF.Abs(radius) * MathF.Max(MathF.Abs(s[(axis + 1) % 3]), MathF.Abs(s[(axis + 2) % 3]));
            // Height includes the caps, so the radius comes off each end: height 2 and radius 0.5
            // at scale 1 leave 0.5. When the caps use up the height, this is 0 and the shape is a
            // sphere.
            float half = MathF.Max(0f, MathF.Abs(height * s[axis]) * 0.5f - r);
            Vector3 c = t.TransformPoint(center);
            Vector3 dir = t.rotation * localAxis;
            return (c - dir * half, c + dir * half, r);
        }
    }

    public override Bounds bounds
    {
        get
        {
            var (a, b, r) = World;
            var box = new Bounds(a, Vector3.zero);
            box.Encapsulate(b);
            box.Expand(2f * r);
            return box;
        }
    }

    internal override bool Intersect(Ray ray, float maxDistance, out RaycastHit hit)
    {
        var (a, b, r) = World;
        return Shapes.RayCapsule(ray, a, b, r, maxDistance, out hit);
    }
}

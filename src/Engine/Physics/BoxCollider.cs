namespace Jingluo.Engine;

public class BoxCollider : Collider
{
    Vector3 centerField;
    Vector3 sizeField = Vector3.one;

    public Vector3 center { get => centerField; set { centerField = value; ShapeChanged(); } }
    public Vector3 size { get => sizeField; set { sizeField = value; ShapeChanged(); } }

    public override Bounds bounds => Renderer.TransformBounds(new Bounds(center, size), transform.localToWorldMatrix);

    // Tested in the box's own space, where it is axis-aligned; an affine map keeps the ray parameter, so the
    // distance found there is the world distance.
    internal override bool Intersect(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        Matrix4x4 toLocal = transform.worldToLocalMatrix;
        Vector3 o = toLocal.MultiplyPoint3x4(ray.origin), d = toLocal.MultiplyVector(ray.direction);
        Vector3 half = Vector3.Scale(size, new Vector3(0.5f, 0.5f, 0.5f));
        Vector3 lo = center - Abs(half), hi = center + Abs(half);
        if (!Bounds.RayEntry(o, d, lo, hi, out float tNear, out float tFar)) return false;
        if (tNear < 0f || tNear > maxDistance) return false; // behind, or the ray starts inside
        Vector3 p = o + d * tNear;
        Vector3 localNormal = FaceNormal(p, lo, hi);
        hit.distance = tNear;
        hit.point = ray.GetPoint(tNear);
        hit.normal = Transpose3(toLocal, localNormal).normalized;
        hit.triangleIndex = -1;
        return true;
    }

    static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.x), MathF.Abs(v.y), MathF.Abs(v.z));

    /// <summary>The face the point lies on: the axis where it is nearest a slab boundary, relative to the box's size.</summary>
    static Vector3 FaceNormal(Vector3 p, Vector3 lo, Vector3 hi)
    {
        int best = 0;
        float bestGap = float.MaxValue, sign = 1f;
        for (int i = 0; i < 3; i++)
        {
            float extent = MathF.Max(hi[i] - lo[i], 1e-12f);
            float toLo = MathF.Abs(p[i] - lo[i]) / extent, toHi = MathF.Abs(hi[i] - p[i]) / extent;
            if (toLo < bestGap) { bestGap = toLo; best = i; sign = -1f; }
            if (toHi < bestGap) { bestGap = toHi; best = i; sign = 1f; }
        }
        Vector3 n = Vector3.zero;
        n[best] = sign;
        return n;
    }

    /// <summary>Normals go to world space by the transpose of the world-to-local matrix.</summary>
    internal static Vector3 Transpose3(Matrix4x4 m, Vector3 n) => new(
        m.m00 * n.x + m.m10 * n.y + m.m20 * n.z,
        m.m01 * n.x + m.m11 * n.y + m.m21 * n.z,
        m.m02 * n.x + m.m12 * n.y + m.m22 * n.z);
}

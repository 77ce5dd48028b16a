// Ray tests against round shapes in world space. A ray whose origin is inside the shape reports no hit.
namespace Jingluo.Engine;

internal static class Shapes
{
    /// <summary>
    /// The ray direction must have unit length: the quadratic is solved as t² + 2bt + c = 0, with
    /// no divisor for the direction's length. From (0,0,-5) along +z at a unit sphere on the
    /// origin, c = 24, b = -5, disc = 1 and t = 5 - 1 = 4.
    /// </summary>
    public static bool RaySphere(Ray ray, Vector3 centre, float radius, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        // Written as a negation so that a NaN radius is turned away along with zero and negative
        // ones.
        if (!(radius > 0f)) return false;
        Vector3 m = ray.origin - centre;
        float c = Vector3.Dot(m, m) - radius * radius;
        if (c <= 0f) return false; // starts inside
        float b = Vector3.Dot(m, ray.direction);
        if (b > 0f) return false; // outside and pointing away
        float disc = b * b - c;
        if (disc < 0f) return false;
        float t = -b - MathF.Sqrt(disc);
        if (t < 0f || t > maxDistance) return false;
        hit.distance = t;
        hit.point = ray.GetPoint(t);
        hit.normal = (hit.point - centre).normalized;
        hit.triangleIndex = -1;
        return true;
    }

    public static bool RayCapsule(Ray ray, Vector3 a, Vector3 b, float radius, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!(radius > 0f)) return false;
        if (DistanceToSegmentSq(ray.origin, a, b) <= radius * radius) return false; // starts inside

        float best = float.PositiveInfinity;
        Vector3 bestNormal = default;

        // The side: an infinite cylinder around the segment, kept where the hit projects inside the segment.
        Vector3 axis = b - a;
        float len = axis.magnitude;
        if (len > 1e-6f)
        {
            Vector3 u = axis / len;
            Vector3 m = ray.origin - a;
            // Removing the parts along the axis leaves a ray against a circle. What remains of the
            // direction is usually shorter than one, so qa stays in the quadratic.
            Vector3 dPerp = ray.direction - u * Vector3.Dot(ray.direction, u);
            Vector3 mPerp = m - u * Vector3.Dot(m, u);
            float qa = Vector3.Dot(dPerp, dPerp), qb = Vector3.Dot(dPerp, mPerp), qc = Vector3.Dot(mPerp, mPerp) - radius * radius;
            // A ray along the axis has no perpendicular part and would divide by zero below; only
            // the caps can stop it.
            if (qa > 1e-12f)
            {
                float disc = qb * qb - qa * qc;
                if (disc >= 0f)
                {
                    float t = (-qb - MathF.Sqrt(disc)) / qa;
                    if (t >= 0f)
                    {
                        Vector3 p = ray.GetPoint(t);
                        float along = Vector3.Dot(p - a, u);
                        // Past either end the infinite cylinder is not part of the capsule, so the
                        // hit is dropped and left to the caps.
                        if (along >= 0f && along <= len)
                        {
                            best = t;
                            bestNormal = (p - (a + u * along)).normalized;
                        }
                    }
                }
            }
        }

        // The caps: whichever sphere is met first (it can only beat the side where the side missed).
        foreach (Vector3 end in len > 1e-6f ? new[] { a, b } : new[] { a })
        {
            // The best distance so far is the cap's limit, and the strict comparison keeps the
            // earlier surface's normal on a tie.
            if (RaySphere(ray, end, radius, best, out var capHit) && capHit.distance < best)
            {
                best = capHit.distance;
                bestNormal = capHit.normal;
            }
        }

        if (best > maxDistance) return false;
        hit.distance = best;
        hit.point = ray.GetPoint(best);
        hit.normal = bestNormal;
        hit.triangleIndex = -1;
        return true;
    }

    static float DistanceToSegmentSq(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float len2 = ab.sqrMagnitude;
        // Clamping picks the nearer end for points beyond the segment; a segment of no length uses
        // a, avoiding 0 / 0.
        float t = len2 > 0f ? Mathf.Clamp01(Vector3.Dot(p - a, ab) / len2) : 0f;
        return (p - (a + ab * t)).sqrMagnitude;
    }
}

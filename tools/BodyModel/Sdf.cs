// Signed-distance primitives and blends the body is built from (distances in cm).
// Blends are the polynomial smooth minimum: exact away from the seams, a bound near them.
using System.Numerics;

namespace Jingluo.Tools.BodyModel;

public static class Sdf
{
    public static float Sphere(Vector3 p, Vector3 c, float r) => (p - c).Length() - r;

    public static float Capsule(Vector3 p, Vector3 a, Vector3 b, float r)
    {
        var pa = p - a; var ba = b - a;
        float h = Math.Clamp(Vector3.Dot(pa, ba) / Vector3.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    /// <summary>A capsule whose radius changes linearly from <paramref name="ra"/> at a to <paramref name="rb"/> at b.</summary>
    public static float RoundCone(Vector3 p, Vector3 a, Vector3 b, float ra, float rb)
    {
        double bax = b.X - a.X, bay = b.Y - a.Y, baz = b.Z - a.Z;
        double pax = p.X - a.X, pay = p.Y - a.Y, paz = p.Z - a.Z;
        double l2 = bax * bax + bay * bay + baz * baz;
        double rr = ra - rb;
        double a2 = l2 - rr * rr;
        double il2 = 1.0 / l2;
        double y = pax * bax + pay * bay + paz * baz;
        double z = y - l2;
        double qx = pax * l2 - bax * y, qy = pay * l2 - bay * y, qz = paz * l2 - baz * y;
        double x2 = qx * qx + qy * qy + qz * qz;
        double y2 = y * y * l2;
        double z2 = z * z * l2;
        double k = Math.Sign(rr) * rr * rr * x2;
        if (Math.Sign(z) * a2 * z2 > k) return (float)(Math.Sqrt(x2 + z2) * il2 - rb);
        if (Math.Sign(y) * a2 * y2 < k) return (float)(Math.Sqrt(x2 + y2) * il2 - ra);
        return (float)((Math.Sqrt(x2 * a2 * il2) + y * rr) * il2 - ra);
    }

    /// <summary>Axis-aligned ellipsoid (a distance bound, good near the surface).</summary>
    public static float Ellipsoid(Vector3 p, Vector3 c, Vector3 r)
    {
        var q = p - c;
        float k0 = (q / r).Length();
        float k1 = (q / (r * r)).Length();
        if (k1 < 1e-6f) return -MathF.Min(r.X, MathF.Min(r.Y, r.Z));
        return k0 * (k0 - 1f) / k1;
    }

    /// <summary>Ellipsoid with its radii along the orthonormal axes u, v, w.</summary>
    public static float Ellipsoid(Vector3 p, Vector3 c, Frame f, Vector3 r) => Ellipsoid(f.ToLocal(p - c), Vector3.Zero, r);

    /// <summary>Box of half extents <paramref name="b"/> (including the rounding) in a local frame.</summary>
    public static float RoundBox(Vector3 p, Vector3 c, Frame f, Vector3 b, float round)
    {
        var q = Vector3.Abs(f.ToLocal(p - c)) - (b - new Vector3(round));
        float outside = Vector3.Max(q, Vector3.Zero).Length();
        float inside = MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f);
        return outside + inside - round;
    }

    public static float SMin(float a, float b, float k)
    {
        float h = MathF.Max(k - MathF.Abs(a - b), 0f) / k;
        return MathF.Min(a, b) - h * h * k * 0.25f;
    }

    public static float SMax(float a, float b, float k) => -SMin(-a, -b, k);

    /// <summary>Carves b out of a with a rounded edge.</summary>
    public static float SCut(float a, float b, float k) => SMax(a, -b, k);
}

/// <summary>An orthonormal frame: U, V, W are the local x, y, z axes in world space.</summary>
public readonly record struct Frame(Vector3 U, Vector3 V, Vector3 W)
{
    public static readonly Frame World = new(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);

    public Vector3 ToLocal(Vector3 d) => new(Vector3.Dot(d, U), Vector3.Dot(d, V), Vector3.Dot(d, W));
    public Vector3 ToWorld(Vector3 l) => U * l.X + V * l.Y + W * l.Z;
    public Vector3 ToWorld(float x, float y, float z) => U * x + V * y + W * z;
}

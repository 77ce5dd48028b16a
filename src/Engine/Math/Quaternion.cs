// Unit quaternion rotations in degrees. Euler angles apply roll (Z) first, then pitch (X), then yaw (Y),
// all about world axes: q = qY·qX·qZ. Positive yaw turns +Z toward +X; positive pitch tilts +Z downward.
using System.Globalization;
using System.Xml.Serialization;

namespace Jingluo.Engine;

/// <summary>
/// Four floats store a rotation, built from Euler angles, an axis and angle, a pair of directions
/// or an orthonormal basis, and applied through the two product operators. LookRotation and the
/// matrix rotation getter both finish in FromBasis, while RotateTowards measures with Angle and
/// moves with SlerpUnclamped, which hands near-equal inputs to LerpUnclamped. Because q and −q
/// describe the same rotation, Angle and the interpolators deal with the sign before using the dot
/// product. The fields are public and unchecked, so unit length is a duty of the caller where a
/// method doesn't normalise.
/// </summary>
[Serializable]
public struct Quaternion : IEquatable<Quaternion>, IFormattable
{
    public const float kEpsilon = 1e-6f;

    public float x;
    public float y;
    public float z;
    public float w;

    public Quaternion(float x, float y, float z, float w) { this.x = x; this.y = y; this.z = z; this.w = w; }

    /// <summary>
    /// Differs from default, whose w is 0 and which is not a valid rotation until Normalize turns
    /// it into this value.
    /// </summary>
    public static Quaternion identity => new(0f, 0f, 0f, 1f);

    public float this[int index]
    {
        readonly get => index switch { 0 => x, 1 => y, 2 => z, 3 => w, _ => throw new IndexOutOfRangeException("Invalid Quaternion index.") };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                case 3: w = value; break;
                default: throw new IndexOutOfRangeException("Invalid Quaternion index.");
            }
        }
    }

    public void Set(float newX, float newY, float newZ, float newW) { x = newX; y = newY; z = newZ; w = newW; }

    /// <summary>
    /// The angles are derived from x, y, z and w. Without this attribute XmlSerializer would write
    /// them too, and reading them back would overwrite the stored components through the setter.
    /// </summary>
    [XmlIgnore]
    public Vector3 eulerAngles
    {
        readonly get => ToEuler(this);
        set => this = Euler(value);
    }

    public readonly Quaternion normalized => Normalize(this);
    public void Normalize() => this = Normalize(this);

    public static Quaternion Normalize(Quaternion q)
    {
        float mag = MathF.Sqrt(Dot(q, q));
        // A near-zero length has no direction to keep, so identity is returned where the division
        // would give NaN or huge values.
        if (mag < Mathf.Epsilon) return identity;
        return new Quaternion(q.x / mag, q.y / mag, q.z / mag, q.w / mag);
    }

    public static float Dot(Quaternion a, Quaternion b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    public static Quaternion Euler(float x, float y, float z)
    {
        Quaternion qx = AxisRadians(x * Mathf.Deg2Rad, 0);
        Quaternion qy = AxisRadians(y * Mathf.Deg2Rad, 1);
        Quaternion qz = AxisRadians(z * Mathf.Deg2Rad, 2);
        // ToEuler reads its angles from this exact product order, so the two must change together.
        return qy * qx * qz;
    }

    public static Quaternion Euler(Vector3 euler) => Euler(euler.x, euler.y, euler.z);

    /// <summary>
    /// Uses half the angle because rotating a vector applies the quaternion twice, once on each
    /// side. Any axis other than 0 or 1 means Z.
    /// </summary>
    private static Quaternion AxisRadians(float radians, int axis)
    {
        float s = MathF.Sin(radians * 0.5f), c = MathF.Cos(radians * 0.5f);
        return axis switch
        {
            0 => new Quaternion(s, 0f, 0f, c),
            1 => new Quaternion(0f, s, 0f, c),
            _ => new Quaternion(0f, 0f, s, c),
        };
    }

    // Reads the angles back from the rotation matrix R = Ry·Rx·Rz:
    // m12 = −sin x, m02/m22 give yaw, m10/m11 give roll.
    private static Vector3 ToEuler(Quaternion q)
    {
        // The matrix formulas below hold only for unit length.
        q = Normalize(q);
        float xx = q.x * q.x, yy = q.y * q.y, zz = q.z * q.z;
        float xy = q.x * q.y, xz = q.x * q.z, yz = q.y * q.z;
        float wx = q.w * q.x, wy = q.w * q.y, wz = q.w * q.z;
        float m12 = 2f * (yz - wx);
        float m02 = 2f * (xz + wy);
        float m22 = 1f - 2f * (xx + yy);
        float m10 = 2f * (xy + wz);
        float m11 = 1f - 2f * (xx + zz);
        float m00 = 1f - 2f * (yy + zz);
        float m01 = 2f * (xy - wz);
        // Rounding can push the value just past ±1, where Asin would return NaN.
        float sinX = Mathf.Clamp(-m12, -1f, 1f);
        float ex, ey, ez;
        // This is reached within about 0.06° of straight up or down, where m02, m22, m10 and m11
        // all approach 0 and their Atan2 results become noise.
        if (MathF.Abs(sinX) > 0.9999995f)
        {
            // Gimbal lock: yaw and roll share an axis; put it all into yaw.
            ex = MathF.Sign(sinX) * MathF.PI * 0.5f;
            // At pitch +90, m01 and m00 reduce to the sine and cosine of yaw − roll, so Euler(90,
            // 30, 10) reads back as (90, 20, 0), the same rotation. At −90 they give yaw + roll,
            // once the sign is multiplied in.
            ey = MathF.Atan2(m01 * MathF.Sign(sinX), m00);
            ez = 0f;
        }
        else
        {
            ex = MathF.Asin(sinX);
            ey = MathF.Atan2(m02, m22);
            ez = MathF.Atan2(m10, m11);
        }
        // Angles come back in [0, 360), so a pitch set as −30 reads as 330.
        return new Vector3(Wrap360(ex * Mathf.Rad2Deg), Wrap360(ey * Mathf.Rad2Deg), Wrap360(ez * Mathf.Rad2Deg));
    }

    private static float Wrap360(float degrees)
    {
        float r = Mathf.Repeat(degrees, 360f);
        // A tiny negative angle plus 360 can round to exactly 360 in float; folding it to 0 keeps
        // the upper end excluded.
        return r >= 360f ? 0f : r;
    }

    public static Quaternion AngleAxis(float angle, Vector3 axis)
    {
        float mag = axis.magnitude;
        // The axis may have any length but needs a direction; a near-zero one yields identity.
        if (mag < Vector3.kEpsilon) return identity;
        axis /= mag;
        float half = angle * Mathf.Deg2Rad * 0.5f;
        float s = MathF.Sin(half);
        return new Quaternion(axis.x * s, axis.y * s, axis.z * s, MathF.Cos(half));
    }

    public readonly void ToAngleAxis(out float angle, out Vector3 axis)
    {
        Quaternion q = Normalize(this);
        // Choosing the sign with w ≥ 0 limits the angle to 0..180: a turn of 270 about +Y is
        // reported as 90 about −Y.
        if (q.w < 0f) q = new Quaternion(-q.x, -q.y, -q.z, -q.w);
        angle = 2f * MathF.Acos(Mathf.Clamp(q.w, -1f, 1f)) * Mathf.Rad2Deg;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - q.w * q.w));
        // s is the sine of the half angle. Near 0 there is no meaningful axis, so an arbitrary
        // unit one is returned to avoid dividing by almost nothing.
        axis = s > 1e-6f ? new Vector3(q.x / s, q.y / s, q.z / s) : Vector3.right;
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.up);

    /// <summary>Rotation whose +Z points along forward and whose +Y lies as near up as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 upwards)
    {
        Vector3 f = forward.normalized;
        // A unit vector has squared length 1, so anything below 0.5 means forward had no usable
        // direction.
        if (f.sqrMagnitude < 0.5f) return identity;
        Vector3 r = Vector3.Cross(upwards, f);
        if (r.sqrMagnitude < 1e-12f)
        {
            // up parallel to forward: pick any perpendicular so the result is still a valid rotation.
            r = Vector3.Cross(MathF.Abs(f.y) < 0.9f ? Vector3.up : Vector3.forward, f);
        }
        r = r.normalized;
        // Recomputing up from f and r makes the basis exactly perpendicular even when upwards was
        // tilted. The operand order matters: Z × X = Y keeps it right-handed, as FromBasis needs.
        Vector3 u = Vector3.Cross(f, r);
        return FromBasis(r, u, f);
    }

    /// <summary>Quaternion from the orthonormal columns of a rotation matrix.</summary>
    internal static Quaternion FromBasis(Vector3 c0, Vector3 c1, Vector3 c2)
    {
        float m00 = c0.x, m10 = c0.y, m20 = c0.z;
        float m01 = c1.x, m11 = c1.y, m21 = c1.z;
        float m02 = c2.x, m12 = c2.y, m22 = c2.z;
        // The trace equals 4w² − 1, so a positive one means w is large enough to divide by.
        // Otherwise the largest diagonal element picks x, y or z. In each branch s is four times
        // the chosen component, which avoids dividing by a small number. A half turn about X has
        // trace −1 and m00 = 1, giving s = 4 and x = 1.
        float trace = m00 + m11 + m22;
        Quaternion q;
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            float s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            float s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        // Removes the length error left by columns that are only approximately orthonormal.
        return Normalize(q);
    }

    public void SetLookRotation(Vector3 view) => this = LookRotation(view);
    public void SetLookRotation(Vector3 view, Vector3 up) => this = LookRotation(view, up);

    public static Quaternion FromToRotation(Vector3 fromDirection, Vector3 toDirection)
    {
        Vector3 a = fromDirection.normalized, b = toDirection.normalized;
        if (a.sqrMagnitude < 0.5f || b.sqrMagnitude < 0.5f) return identity;
        float dot = Vector3.Dot(a, b);
        // For opposite directions the cross product and 1 + dot both vanish, leaving nothing to
        // normalise. A half turn about any perpendicular axis works, so one is made from a helper
        // axis that isn't parallel to a.
        if (dot < -0.999999f)
        {
            Vector3 axis = Vector3.Cross(MathF.Abs(a.x) < 0.9f ? Vector3.right : Vector3.up, a).normalized;
            return AngleAxis(180f, axis);
        }
        Vector3 c = Vector3.Cross(a, b);
        // The cross product has length sin θ and w is 1 + cos θ, which is the half-angle
        // quaternion scaled by 2·cos(θ/2); normalising removes that factor. From +X to +Y this
        // gives (0, 0, 1, 1), then (0, 0, 0.7071, 0.7071).
        return Normalize(new Quaternion(c.x, c.y, c.z, 1f + dot));
    }

    public void SetFromToRotation(Vector3 fromDirection, Vector3 toDirection) => this = FromToRotation(fromDirection, toDirection);

    public static Quaternion Inverse(Quaternion q)
    {
        float n = Dot(q, q);
        if (n < Mathf.Epsilon) return identity;
        // Dividing the conjugate by the squared length makes this a true inverse for non-unit
        // input as well.
        return new Quaternion(-q.x / n, -q.y / n, -q.z / n, q.w / n);
    }

    /// <summary>
    /// For unit quaternions the tolerance amounts to about 0.16° of rotation.
    /// </summary>
    private static bool IsEqualUsingDot(float dot) => dot > 1f - kEpsilon;

    /// <summary>Angle in degrees between two rotations; 0 when they are (nearly) the same.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // Abs makes q and −q count as the same rotation, and Min keeps rounding from pushing Acos
        // into NaN. The dot is the cosine of half the angle, hence the doubling below.
        float dot = MathF.Min(MathF.Abs(Dot(a, b)), 1f);
        return IsEqualUsingDot(dot) ? 0f : MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
    }

    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Quaternion LerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        // Negating b leaves its rotation unchanged but makes the blend follow the shorter arc.
        if (Dot(a, b) < 0f) b = new Quaternion(-b.x, -b.y, -b.z, -b.w);
        // Blends in a straight line and then renormalises, so the turning speed isn't constant
        // over t as it is with Slerp.
        return Normalize(new Quaternion(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t));
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        a = Normalize(a);
        b = Normalize(b);
        float dot = Dot(a, b);
        if (dot < 0f) { b = new Quaternion(-b.x, -b.y, -b.z, -b.w); dot = -dot; }
        // As the inputs converge sinTheta approaches 0 and the weights would become unstable.
        // Below roughly 3.6° of rotation the straight blend is practically the same.
        if (dot > 0.9995f) return LerpUnclamped(a, b, t);
        float theta = MathF.Acos(Mathf.Clamp(dot, -1f, 1f));
        float sinTheta = MathF.Sin(theta);
        // The weights are 1 and 0 at t = 0. For rotations 90° apart theta is 45°, and t = 0.5
        // gives both weights 0.541.
        float wa = MathF.Sin((1f - t) * theta) / sinTheta;
        float wb = MathF.Sin(t * theta) / sinTheta;
        return Normalize(new Quaternion(a.x * wa + b.x * wb, a.y * wa + b.y * wb, a.z * wa + b.z * wb, a.w * wa + b.w * wb));
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        float angle = Angle(from, to);
        // Avoids dividing by zero below and lands exactly on the target.
        if (angle == 0f) return to;
        // Turns the step into a fraction of the remaining angle: 30 out of 90 gives t = 1/3. Min
        // prevents overshoot, while a negative step gives a negative t and turns away from the
        // target.
        return SlerpUnclamped(from, to, MathF.Min(1f, maxDegreesDelta / angle));
    }

    /// <summary>
    /// The rotation b acts first, then a; the order matters because the product doesn't commute.
    /// </summary>
    public static Quaternion operator *(Quaternion a, Quaternion b) => new(
        a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
        a.w * b.y + a.y * b.w + a.z * b.x - a.x * b.z,
        a.w * b.z + a.z * b.w + a.x * b.y - a.y * b.x,
        a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z);

    /// <summary>
    /// Expects a unit quaternion and needs no matrix. For 90° about Y and v = (0, 0, 1), tx =
    /// 1.4142 and the result is (1, 0, 0).
    /// </summary>
    public static Vector3 operator *(Quaternion q, Vector3 v)
    {
        // v' = v + 2w(u×v) + 2u×(u×v), with u the vector part.
        float tx = 2f * (q.y * v.z - q.z * v.y);
        float ty = 2f * (q.z * v.x - q.x * v.z);
        float tz = 2f * (q.x * v.y - q.y * v.x);
        return new Vector3(
            v.x + q.w * tx + (q.y * tz - q.z * ty),
            v.y + q.w * ty + (q.z * tx - q.x * tz),
            v.z + q.w * tz + (q.x * ty - q.y * tx));
    }

    /// <summary>
    /// Approximate, and sensitive to sign: q and −q have a dot of −1 and compare unequal, although
    /// Angle gives 0 for them.
    /// </summary>
    public static bool operator ==(Quaternion a, Quaternion b) => IsEqualUsingDot(Dot(a, b));
    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);

    /// <summary>
    /// Exact per component, unlike the == operator, so that equal values also share a hash code.
    /// </summary>
    public readonly bool Equals(Quaternion other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);
    public override readonly bool Equals(object? obj) => obj is Quaternion other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);
    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        format = string.IsNullOrEmpty(format) ? "F5" : format;
        formatProvider ??= CultureInfo.InvariantCulture;
        return $"({x.ToString(format, formatProvider)}, {y.ToString(format, formatProvider)}, {z.ToString(format, formatProvider)}, {w.ToString(format, formatProvider)})";
    }
}

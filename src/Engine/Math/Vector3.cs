// Three-component vector in the left-handed, Y-up world (+Z forward, +X right).
// Public lower-case fields so the XML serialiser writes <x>, <y>, <z>.
using System.Globalization;

namespace Jingluo.Engine;

/// <summary>
/// Mutable value type that also does the work for several Vector2 helpers, so a change to
/// MoveTowards, SmoothDamp, ClampMagnitude or Angle here changes the 2-D results too.
/// </summary>
[Serializable]
public struct Vector3 : IEquatable<Vector3>, IFormattable
{
    public const float kEpsilon = 1e-5f;
    /// <summary>
    /// Compared with a product of lengths in Angle and with a squared length in RotateTowards,
    /// hence far smaller than kEpsilon.
    /// </summary>
    public const float kEpsilonNormalSqrt = 1e-15f;

    public float x;
    public float y;
    public float z;

    public Vector3(float x, float y, float z) { this.x = x; this.y = y; this.z = z; }
    public Vector3(float x, float y) { this.x = x; this.y = y; z = 0f; }

    public static Vector3 zero => new(0f, 0f, 0f);
    public static Vector3 one => new(1f, 1f, 1f);
    public static Vector3 up => new(0f, 1f, 0f);
    public static Vector3 down => new(0f, -1f, 0f);
    public static Vector3 left => new(-1f, 0f, 0f);
    public static Vector3 right => new(1f, 0f, 0f);
    public static Vector3 forward => new(0f, 0f, 1f);
    public static Vector3 back => new(0f, 0f, -1f);
    public static Vector3 positiveInfinity => new(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);
    public static Vector3 negativeInfinity => new(float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity);

    public float this[int index]
    {
        readonly get => index switch { 0 => x, 1 => y, 2 => z, _ => throw new IndexOutOfRangeException("Invalid Vector3 index.") };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                default: throw new IndexOutOfRangeException("Invalid Vector3 index.");
            }
        }
    }

    public void Set(float newX, float newY, float newZ) { x = newX; y = newY; z = newZ; }

    public readonly float magnitude => MathF.Sqrt(x * x + y * y + z * z);
    public readonly float sqrMagnitude => x * x + y * y + z * z;
    public readonly Vector3 normalized => Normalize(this);

    public void Normalize() => this = Normalize(this);

    public static Vector3 Normalize(Vector3 value)
    {
        float mag = value.magnitude;
        // Vectors of length 1e-5 or less give zero, so the result has length 1 or 0.
        return mag > kEpsilon ? value / mag : zero;
    }

    public static float Dot(Vector3 a, Vector3 b) => a.x * b.x + a.y * b.y + a.z * b.z;

    /// <summary>
    /// Perpendicular to both inputs, zero when they are parallel, and negated when they are
    /// swapped. right crossed with up gives forward: (1, 0, 0) and (0, 1, 0) make (0, 0, 1).
    /// </summary>
    public static Vector3 Cross(Vector3 a, Vector3 b)
        => new(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x);

    public static float Distance(Vector3 a, Vector3 b) => (a - b).magnitude;
    public static float Magnitude(Vector3 v) => v.magnitude;
    public static float SqrMagnitude(Vector3 v) => v.sqrMagnitude;

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t)
        => new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);

    /// <summary>Spherical interpolation of direction, linear interpolation of length.</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Vector3 SlerpUnclamped(Vector3 a, Vector3 b, float t)
    {
        float magA = a.magnitude, magB = b.magnitude;
        // A vector of almost no length has no direction to turn from or to, so the path falls back
        // to a straight line.
        if (magA < kEpsilon || magB < kEpsilon) return LerpUnclamped(a, b, t);
        Vector3 dirA = a / magA, dirB = b / magB;
        // Rounding can push the dot of two unit vectors just past 1, where Acos would return NaN.
        float dot = Mathf.Clamp(Dot(dirA, dirB), -1f, 1f);
        float length = magA + (magB - magA) * t;
        // Nearly parallel directions have a cross product too short to give a steady axis. Over so
        // small an angle, a normalized straight blend is close enough to the arc.
        if (dot > 0.9999f) return LerpUnclamped(dirA, dirB, t).normalized * length;
        Vector3 axis;
        if (dot < -0.9999f)
        {
            // Opposite directions: any perpendicular axis gives a valid half-turn path.
            axis = Cross(dirA, MathF.Abs(dirA.x) < 0.9f ? right : up).normalized;
        }
        else axis = Cross(dirA, dirB).normalized;
        // The share of the full angle to turn, in degrees for AngleAxis: perpendicular directions
        // at t = 0.5 give 45.
        float angle = MathF.Acos(dot) * t * Mathf.Rad2Deg;
        return Quaternion.AngleAxis(angle, axis) * dirA * length;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 d = target - current;
        float sq = d.sqrMagnitude;
        // The zero test prevents a division by zero below. Squaring loses the sign, so the step
        // must be checked as non-negative first; a negative step then moves away from the target,
        // with -2 taking the origin to (-2, 0, 0) when the target is (10, 0, 0).
        if (sq == 0f || (maxDistanceDelta >= 0f && sq <= maxDistanceDelta * maxDistanceDelta)) return target;
        return current + d / MathF.Sqrt(sq) * maxDistanceDelta;
    }

    /// <summary>Turns current toward target by at most maxRadiansDelta and changes its length by at most maxMagnitudeDelta.</summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadiansDelta, float maxMagnitudeDelta)
    {
        float magC = current.magnitude, magT = target.magnitude;
        float newMag = Mathf.MoveTowards(magC, magT, maxMagnitudeDelta);
        // Without a usable direction on either side there is no angle to turn through, so only the
        // length limit applies, along a straight line.
        if (magC < kEpsilon || magT < kEpsilon) return MoveTowards(current, target, maxMagnitudeDelta);
        Vector3 dirC = current / magC, dirT = target / magT;
        float angle = MathF.Acos(Mathf.Clamp(Dot(dirC, dirT), -1f, 1f));
        // Within reach, the target's direction is used as it is, so repeated calls settle on it
        // without rotation error.
        if (angle <= maxRadiansDelta) return dirT * newMag;
        Vector3 axis = Cross(dirC, dirT);
        // Opposite directions leave no cross product, so another perpendicular is made. The 0.9
        // test avoids crossing with a nearly parallel axis: (1, 0, 0) is crossed with up, (0, 1,
        // 0) with right.
        if (axis.sqrMagnitude < kEpsilonNormalSqrt) axis = Cross(dirC, MathF.Abs(dirC.x) < 0.9f ? right : up);
        return Quaternion.AngleAxis(maxRadiansDelta * Mathf.Rad2Deg, axis.normalized) * dirC * newMag;
    }

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime)
        => SmoothDamp(current, target, ref currentVelocity, smoothTime, Mathf.Infinity, Time.deltaTime);

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float maxSpeed)
        => SmoothDamp(current, target, ref currentVelocity, smoothTime, maxSpeed, Time.deltaTime);

    /// <summary>Critically damped approach with the speed limit applied to the whole vector; never overshoots.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        // No time has passed, so position and velocity stay as they are; this also keeps the
        // division by deltaTime further down valid.
        if (deltaTime <= 0f) return current;
        // The floor keeps omega finite when smoothTime is zero or negative.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // A cheap approximation of e^-x. With smoothTime 0.2 and deltaTime 0.1, omega is 10 and x
        // is 1, giving 1 / 2.715 = 0.3683 against a true 0.3679.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        Vector3 change = current - target;
        // The real target must be kept for the overshoot test, because target is rewritten below.
        Vector3 originalTo = target;
        // The speed limit works by shortening the gap: at maxSpeed 10 and smoothTime 0.2, a gap of
        // 5 is treated as 2, and target is moved to that distance from current.
        change = ClampMagnitude(change, maxSpeed * smoothTime);
        target = current - change;
        Vector3 temp = (currentVelocity + omega * change) * deltaTime;
        // Must follow temp, which is built from the old velocity, and the position step below uses
        // that same temp.
        currentVelocity = (currentVelocity - omega * temp) * exp;
        Vector3 output = target + (change + temp) * exp;
        // A positive dot means the output lies beyond the real target as seen from current. It is
        // then placed on the target, and the velocity becomes zero because output and originalTo
        // are now equal.
        if (Dot(originalTo - current, output - originalTo) > 0f)
        {
            output = originalTo;
            currentVelocity = (output - originalTo) / deltaTime;
        }
        return output;
    }

    public static Vector3 ClampMagnitude(Vector3 vector, float maxLength)
    {
        float sq = vector.sqrMagnitude;
        // Compares squares so the root is taken only when shortening is needed: (3, 4, 0) limited
        // to 2 becomes (1.2, 1.6, 0).
        if (sq > maxLength * maxLength) return vector / MathF.Sqrt(sq) * maxLength;
        return vector;
    }

    /// <summary>Unsigned angle in degrees, 0..180.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denom = MathF.Sqrt(from.sqrMagnitude * to.sqrMagnitude);
        // An angle with a zero vector is undefined; 0 is returned instead of dividing by zero.
        if (denom < kEpsilonNormalSqrt) return 0f;
        float dot = Mathf.Clamp(Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * Mathf.Rad2Deg;
    }

    /// <summary>Angle in degrees, positive when turning from → to is clockwise seen along −axis (left-handed).</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float unsigned = Angle(from, to);
        // Positive when the turn's cross product points the same way as axis: forward to right
        // about up gives +90. Only the side matters, so axis need not be unit length.
        float sign = MathF.Sign(Dot(axis, Cross(from, to)));
        // A zero sign, as for opposite vectors or an axis lying in the plane of the turn, counts
        // as positive so that the angle is kept.
        return unsigned * (sign == 0f ? 1f : sign);
    }

    public static Vector3 Project(Vector3 vector, Vector3 onNormal)
    {
        float sq = onNormal.sqrMagnitude;
        if (sq < Mathf.Epsilon) return zero;
        // Dividing by the squared length removes the need for a unit normal: (3, 4, 0) onto (2, 0,
        // 0) is 6 / 4 = 1.5 times it, or (3, 0, 0).
        return onNormal * (Dot(vector, onNormal) / sq);
    }

    public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal)
    {
        float sq = planeNormal.sqrMagnitude;
        if (sq < Mathf.Epsilon) return vector;
        // Removes the part along the normal: (3, 4, 0) with normal (0, 2, 0) loses (0, 4, 0) and
        // leaves (3, 0, 0). A near-zero normal defines no plane, so the vector comes back
        // unchanged above.
        return vector - planeNormal * (Dot(vector, planeNormal) / sq);
    }

    /// <summary>
    /// inNormal must be unit length, or the reflected part is scaled by its squared length.
    /// </summary>
    public static Vector3 Reflect(Vector3 inDirection, Vector3 inNormal)
        => -2f * Dot(inNormal, inDirection) * inNormal + inDirection;

    public static Vector3 Scale(Vector3 a, Vector3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);
    public void Scale(Vector3 scale) { x *= scale.x; y *= scale.y; z *= scale.z; }

    public static Vector3 Min(Vector3 a, Vector3 b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Min(a.z, b.z));
    public static Vector3 Max(Vector3 a, Vector3 b) => new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y), MathF.Max(a.z, b.z));

    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vector3 operator -(Vector3 a) => new(-a.x, -a.y, -a.z);
    public static Vector3 operator *(Vector3 a, float d) => new(a.x * d, a.y * d, a.z * d);
    public static Vector3 operator *(float d, Vector3 a) => new(a.x * d, a.y * d, a.z * d);
    public static Vector3 operator /(Vector3 a, float d) => new(a.x / d, a.y / d, a.z / d);

    /// <summary>
    /// Tolerant to about 1e-5 of distance; use Equals where an exact match matters.
    /// </summary>
    public static bool operator ==(Vector3 a, Vector3 b) => (a - b).sqrMagnitude < 1e-10f;
    public static bool operator !=(Vector3 a, Vector3 b) => !(a == b);

    /// <summary>
    /// Implicit, so z is dropped without a cast wherever a Vector2 is expected.
    /// </summary>
    public static implicit operator Vector2(Vector3 v) => new(v.x, v.y);
    public static implicit operator Vector3(Vector2 v) => new(v.x, v.y, 0f);

    /// <summary>
    /// Exact, unlike ==, so that equal vectors also share a hash code.
    /// </summary>
    public readonly bool Equals(Vector3 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z);
    public override readonly bool Equals(object? obj) => obj is Vector3 other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);
    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        format = string.IsNullOrEmpty(format) ? "F2" : format;
        formatProvider ??= CultureInfo.InvariantCulture;
        return $"({x.ToString(format, formatProvider)}, {y.ToString(format, formatProvider)}, {z.ToString(format, formatProvider)})";
    }
}

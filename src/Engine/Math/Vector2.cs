// Two-component vector: screen positions (origin bottom-left), texture coordinates, 2-D layout.
using System.Globalization;

namespace Jingluo.Engine;

/// <summary>
/// Mutable value type whose two equality notions differ: == accepts a tiny gap, Equals does not.
/// Several helpers borrow the 3-D versions through the implicit conversions declared on Vector3,
/// which add z = 0 on the way in and drop z on the way out.
/// </summary>
[Serializable]
public struct Vector2 : IEquatable<Vector2>, IFormattable
{
    /// <summary>
    /// Length at or below which normalized gives up on finding a direction and returns zero.
    /// </summary>
    public const float kEpsilon = 1e-5f;
    public const float kEpsilonNormalSqrt = 1e-15f;

    public float x;
    public float y;

    public Vector2(float x, float y) { this.x = x; this.y = y; }

    public static Vector2 zero => new(0f, 0f);
    public static Vector2 one => new(1f, 1f);
    public static Vector2 up => new(0f, 1f);
    public static Vector2 down => new(0f, -1f);
    public static Vector2 left => new(-1f, 0f);
    public static Vector2 right => new(1f, 0f);
    public static Vector2 positiveInfinity => new(float.PositiveInfinity, float.PositiveInfinity);
    public static Vector2 negativeInfinity => new(float.NegativeInfinity, float.NegativeInfinity);

    /// <summary>
    /// Index 0 is x and 1 is y; reading or writing any other index throws.
    /// </summary>
    public float this[int index]
    {
        readonly get => index switch { 0 => x, 1 => y, _ => throw new IndexOutOfRangeException("Invalid Vector2 index.") };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                default: throw new IndexOutOfRangeException("Invalid Vector2 index.");
            }
        }
    }

    public void Set(float newX, float newY) { x = newX; y = newY; }

    public readonly float magnitude => MathF.Sqrt(x * x + y * y);
    /// <summary>
    /// Skips the square root, so prefer it when only comparing lengths: compare it with the square
    /// of the limit.
    /// </summary>
    public readonly float sqrMagnitude => x * x + y * y;
    public readonly Vector2 normalized
    {
        get
        {
            float mag = magnitude;
            // (3, 4) has length 5 and becomes (0.6, 0.8). A vector too short to have a reliable
            // direction yields zero instead of a division by almost nothing, so callers must not
            // assume unit length.
            return mag > kEpsilon ? this / mag : zero;
        }
    }

    public void Normalize() => this = normalized;

    public static float Dot(Vector2 a, Vector2 b) => a.x * b.x + a.y * b.y;
    public static float Distance(Vector2 a, Vector2 b) => (a - b).magnitude;
    public static float SqrMagnitude(Vector2 v) => v.sqrMagnitude;

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));
    /// <summary>
    /// No clamp here, so t outside 0..1 extrapolates: from (0, 0) to (10, 0) with t = 1.5 gives
    /// (15, 0).
    /// </summary>
    public static Vector2 LerpUnclamped(Vector2 a, Vector2 b, float t) => new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t);

    // The plane is z = 0 of the 3-D space: the 3-D helpers give the same answers.
    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
        => Vector3.MoveTowards(current, target, maxDistanceDelta);

    /// <summary>
    /// The caller owns currentVelocity and must pass the same variable on each step, because it
    /// carries the motion from one call to the next.
    /// </summary>
    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 currentVelocity, float smoothTime)
        => SmoothDamp(current, target, ref currentVelocity, smoothTime, Mathf.Infinity, Time.deltaTime);

    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 currentVelocity, float smoothTime, float maxSpeed)
        => SmoothDamp(current, target, ref currentVelocity, smoothTime, maxSpeed, Time.deltaTime);

    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        // A ref argument must match the parameter type exactly, so the velocity goes through a
        // Vector3 local and is copied back after the call. Without the copy back, the next step
        // would start from a stale velocity.
        Vector3 velocity = currentVelocity;
        Vector3 result = Vector3.SmoothDamp(current, target, ref velocity, smoothTime, maxSpeed, deltaTime);
        currentVelocity = velocity;
        return result;
    }

    public static Vector2 ClampMagnitude(Vector2 vector, float maxLength) => Vector3.ClampMagnitude(vector, maxLength);

    public static float Angle(Vector2 from, Vector2 to) => Vector3.Angle(from, to);

    /// <summary>Angle in degrees, positive counter-clockwise (x toward y).</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        // This is the z component of the 3-D cross product. From (1, 0) to (0, 1) it is 1, giving
        // +90; with the arguments swapped it is -1, giving -90.
        float sign = MathF.Sign(from.x * to.y - from.y * to.x);
        // Parallel and opposite vectors have a zero cross product. Treating that as positive keeps
        // 180 for opposite vectors, where multiplying by 0 would lose the angle.
        return Angle(from, to) * (sign == 0f ? 1f : sign);
    }

    /// <summary>
    /// Needs a unit-length normal, since the factor is not divided by its length. (1, -1) off the
    /// normal (0, 1) has dot -1 and becomes (1, 1).
    /// </summary>
    public static Vector2 Reflect(Vector2 inDirection, Vector2 inNormal) => -2f * Dot(inNormal, inDirection) * inNormal + inDirection;
    /// <summary>
    /// A quarter turn counter-clockwise with the length kept: (1, 0) becomes (0, 1).
    /// </summary>
    public static Vector2 Perpendicular(Vector2 inDirection) => new(-inDirection.y, inDirection.x);
    public static Vector2 Scale(Vector2 a, Vector2 b) => new(a.x * b.x, a.y * b.y);
    public void Scale(Vector2 scale) { x *= scale.x; y *= scale.y; }
    public static Vector2 Min(Vector2 a, Vector2 b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y));
    public static Vector2 Max(Vector2 a, Vector2 b) => new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y));

    public static Vector2 operator +(Vector2 a, Vector2 b) => new(a.x + b.x, a.y + b.y);
    public static Vector2 operator -(Vector2 a, Vector2 b) => new(a.x - b.x, a.y - b.y);
    public static Vector2 operator -(Vector2 a) => new(-a.x, -a.y);
    public static Vector2 operator *(Vector2 a, Vector2 b) => new(a.x * b.x, a.y * b.y);
    public static Vector2 operator /(Vector2 a, Vector2 b) => new(a.x / b.x, a.y / b.y);
    public static Vector2 operator *(Vector2 a, float d) => new(a.x * d, a.y * d);
    public static Vector2 operator *(float d, Vector2 a) => new(a.x * d, a.y * d);
    public static Vector2 operator /(Vector2 a, float d) => new(a.x / d, a.y / d);

    /// <summary>
    /// Squared distance under 1e-10 means closer than about 1e-5. Such equality is not transitive:
    /// a may equal b and b equal c while a and c differ.
    /// </summary>
    public static bool operator ==(Vector2 a, Vector2 b) => (a - b).sqrMagnitude < 1e-10f;
    public static bool operator !=(Vector2 a, Vector2 b) => !(a == b);

    /// <summary>
    /// Exact per component, so it agrees with GetHashCode and suits dictionary keys, which a
    /// tolerance could not.
    /// </summary>
    public readonly bool Equals(Vector2 other) => x.Equals(other.x) && y.Equals(other.y);
    public override readonly bool Equals(object? obj) => obj is Vector2 other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);
    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        // Defaults to two decimals and the invariant culture, so the text uses a decimal point on
        // any machine: (1.00, 2.50).
        format = string.IsNullOrEmpty(format) ? "F2" : format;
        formatProvider ??= CultureInfo.InvariantCulture;
        return $"({x.ToString(format, formatProvider)}, {y.ToString(format, formatProvider)})";
    }
}

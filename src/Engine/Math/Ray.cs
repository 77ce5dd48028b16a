// Rays: a direction is always kept unit length, so GetPoint(d) is d units along it.

namespace Jingluo.Engine;

/// <summary>
/// Two structs, one for 3-D and one for 2-D, pair a freely writable origin with a private
/// direction. The constructor and the direction setter both normalise what they store, and GetPoint
/// relies on that to treat its argument as a true distance.
/// </summary>
[Serializable]
public struct Ray : IFormattable
{
    private Vector3 _direction;

    public Vector3 origin;

    public Ray(Vector3 origin, Vector3 direction) { this.origin = origin; _direction = direction.normalized; }

    /// <summary>
    /// Reading back returns the unit vector, not the value assigned: setting (0, 0, 5) gives (0, 0,
    /// 1).
    /// </summary>
    public Vector3 direction { readonly get => _direction; set => _direction = value.normalized; }

    public readonly Vector3 GetPoint(float distance) => origin + _direction * distance;

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);
    public readonly string ToString(string? format, IFormatProvider? formatProvider)
        => $"Origin: {origin.ToString(format, formatProvider)}, Dir: {_direction.ToString(format, formatProvider)}";
}

[Serializable]
public struct Ray2D
{
    /// <summary>
    /// A default Ray2D skips the constructor and holds a zero direction, so GetPoint returns the
    /// origin until a direction is set.
    /// </summary>
    private Vector2 _direction;

    public Vector2 origin;

    public Ray2D(Vector2 origin, Vector2 direction) { this.origin = origin; _direction = direction.normalized; }

    public Vector2 direction { readonly get => _direction; set => _direction = value.normalized; }

    public readonly Vector2 GetPoint(float distance) => origin + _direction * distance;

    public override readonly string ToString() => $"Origin: {origin}, Dir: {_direction}";
}

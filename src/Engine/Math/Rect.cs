// Axis-aligned 2-D rectangle: position is its minimum corner (bottom-left in screen space).
using System.Globalization;
using System.Xml.Serialization;

namespace Jingluo.Engine;

/// <summary>
/// Stores a corner and a size; the edges, centre and corner properties are computed from those four
/// floats on each access. Width and height may be negative, and the edge getters sort the two sides
/// so that Contains and Overlaps still work. Setting position or center moves the rectangle, while
/// setting an edge, min or max resizes it.
/// </summary>
[Serializable]
public struct Rect : IEquatable<Rect>, IFormattable
{
    public float x;
    public float y;
    public float width;
    public float height;

    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public Rect(Vector2 position, Vector2 size) : this(position.x, position.y, size.x, size.y) { }

    public static Rect zero => new(0f, 0f, 0f, 0f);

    /// <summary>
    /// Reversed arguments aren't swapped; they yield a negative width or height.
    /// </summary>
    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    public void Set(float newX, float newY, float newWidth, float newHeight) { x = newX; y = newY; width = newWidth; height = newHeight; }

    /// <summary>
    /// This and the other derived properties are hidden from XmlSerializer, so only the four fields
    /// are stored and no setter reshapes the rectangle during loading.
    /// </summary>
    [XmlIgnore] public Vector2 position { readonly get => new(x, y); set { x = value.x; y = value.y; } }
    [XmlIgnore] public Vector2 size { readonly get => new(width, height); set { width = value.x; height = value.y; } }
    /// <summary>
    /// The setter keeps the size and shifts the corner by half of it.
    /// </summary>
    [XmlIgnore] public Vector2 center { readonly get => new(x + width / 2f, y + height / 2f); set { x = value.x - width / 2f; y = value.y - height / 2f; } }
    [XmlIgnore] public Vector2 min { readonly get => new(xMin, yMin); set { xMin = value.x; yMin = value.y; } }
    [XmlIgnore] public Vector2 max { readonly get => new(xMax, yMax); set { xMax = value.x; yMax = value.y; } }

    // Moving one edge keeps the opposite edge where it is.
    [XmlIgnore] public float xMin { readonly get => MathF.Min(x, x + width); set { float old = xMax; x = value; width = old - x; } }
    /// <summary>
    /// The old maximum must be read before y changes, since yMax depends on y. With y = 2 and
    /// height = 8, setting yMin to 5 saves 10 and leaves height = 5.
    /// </summary>
    [XmlIgnore] public float yMin { readonly get => MathF.Min(y, y + height); set { float old = yMax; y = value; height = old - y; } }
    /// <summary>
    /// Only the width changes, and a value below x makes it negative.
    /// </summary>
    [XmlIgnore] public float xMax { readonly get => MathF.Max(x, x + width); set => width = value - x; }
    [XmlIgnore] public float yMax { readonly get => MathF.Max(y, y + height); set => height = value - y; }

    /// <summary>Inclusive of the minimum edges, exclusive of the maximum edges.</summary>
    public readonly bool Contains(Vector2 point) => point.x >= xMin && point.x < xMax && point.y >= yMin && point.y < yMax;
    /// <summary>
    /// The cast drops z, so depth plays no part.
    /// </summary>
    public readonly bool Contains(Vector3 point) => Contains((Vector2)point);

    /// <summary>
    /// The strict comparisons mean rectangles that merely share an edge don't overlap.
    /// </summary>
    public readonly bool Overlaps(Rect other)
        => other.xMax > xMin && other.xMin < xMax && other.yMax > yMin && other.yMin < yMax;

    public readonly bool Overlaps(Rect other, bool allowInverse) => Overlaps(other);

    /// <summary>
    /// For the rectangle (10, 20, 100, 50), the input (0.5, 0.5) gives (60, 45); PointToNormalized
    /// goes the other way.
    /// </summary>
    public static Vector2 NormalizedToPoint(Rect rect, Vector2 normalized)
        => new(Mathf.Lerp(rect.x, rect.xMax, normalized.x), Mathf.Lerp(rect.y, rect.yMax, normalized.y));

    public static Vector2 PointToNormalized(Rect rect, Vector2 point)
        => new(Mathf.InverseLerp(rect.x, rect.xMax, point.x), Mathf.InverseLerp(rect.y, rect.yMax, point.y));

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    /// <summary>
    /// Compares the stored fields, not the area covered: (0, 0, 10, 10) and (10, 10, −10, −10) span
    /// the same region but are unequal.
    /// </summary>
    public readonly bool Equals(Rect other) => x.Equals(other.x) && y.Equals(other.y) && width.Equals(other.width) && height.Equals(other.height);
    public override readonly bool Equals(object? obj) => obj is Rect other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);
    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        // Defaults to two decimals in the invariant culture, so the text is the same under any
        // locale.
        format = string.IsNullOrEmpty(format) ? "F2" : format;
        formatProvider ??= CultureInfo.InvariantCulture;
        return $"(x:{x.ToString(format, formatProvider)}, y:{y.ToString(format, formatProvider)}, width:{width.ToString(format, formatProvider)}, height:{height.ToString(format, formatProvider)})";
    }
}

// Integer vectors: pixel sizes, grid cells, resolutions.
namespace Jingluo.Engine;

/// <summary>
/// Integer pair with exact equality throughout: ==, Equals and GetHashCode agree, so it works as a
/// dictionary key, for example for grid cells.
/// </summary>
[Serializable]
public struct Vector2Int : IEquatable<Vector2Int>
{
    public int x;
    public int y;

    public Vector2Int(int x, int y) { this.x = x; this.y = y; }

    public static Vector2Int zero => new(0, 0);
    public static Vector2Int one => new(1, 1);
    public static Vector2Int up => new(0, 1);
    public static Vector2Int down => new(0, -1);
    public static Vector2Int left => new(-1, 0);
    public static Vector2Int right => new(1, 0);

    /// <summary>
    /// 0 selects x and 1 selects y; other indexes throw on both read and write.
    /// </summary>
    public int this[int index]
    {
        readonly get => index switch { 0 => x, 1 => y, _ => throw new IndexOutOfRangeException("Invalid Vector2Int index.") };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                default: throw new IndexOutOfRangeException("Invalid Vector2Int index.");
            }
        }
    }

    /// <summary>
    /// The squares are summed as int before the root is taken, so the range noted for sqrMagnitude
    /// applies here and to Distance as well.
    /// </summary>
    public readonly float magnitude => MathF.Sqrt(x * x + y * y);
    /// <summary>
    /// The sum has to fit in an int, which holds while both components stay within ±32767. (3, 4)
    /// gives 25.
    /// </summary>
    public readonly int sqrMagnitude => x * x + y * y;

    /// <summary>
    /// Works per component, so the result can be neither input: (1, 5) and (3, 2) give (1, 2).
    /// Together with Max it yields the corners of the box around two points.
    /// </summary>
    public static Vector2Int Min(Vector2Int a, Vector2Int b) => new(System.Math.Min(a.x, b.x), System.Math.Min(a.y, b.y));
    public static Vector2Int Max(Vector2Int a, Vector2Int b) => new(System.Math.Max(a.x, b.x), System.Math.Max(a.y, b.y));
    /// <summary>
    /// Subtracts in int and returns a float, the straight-line distance and not a count of grid
    /// steps: (0, 0) to (3, 4) is 5.
    /// </summary>
    public static float Distance(Vector2Int a, Vector2Int b) => (a - b).magnitude;
    /// <summary>
    /// Going from float to int needs a choice of rounding, so it is offered as three named methods
    /// and not as a conversion operator.
    /// </summary>
    public static Vector2Int RoundToInt(Vector2 v) => new(Mathf.RoundToInt(v.x), Mathf.RoundToInt(v.y));
    public static Vector2Int FloorToInt(Vector2 v) => new(Mathf.FloorToInt(v.x), Mathf.FloorToInt(v.y));
    public static Vector2Int CeilToInt(Vector2 v) => new(Mathf.CeilToInt(v.x), Mathf.CeilToInt(v.y));

    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.x + b.x, a.y + b.y);
    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.x - b.x, a.y - b.y);
    public static Vector2Int operator -(Vector2Int a) => new(-a.x, -a.y);
    public static Vector2Int operator *(Vector2Int a, int d) => new(a.x * d, a.y * d);
    public static Vector2Int operator *(int d, Vector2Int a) => new(a.x * d, a.y * d);
    /// <summary>
    /// Integer division truncates toward zero, so (-3, 3) / 2 is (-1, 1) and not (-2, 1). Keep this
    /// in mind when mapping negative positions to cells. A zero divisor throws, unlike the float
    /// vectors, which give infinity or NaN.
    /// </summary>
    public static Vector2Int operator /(Vector2Int a, int d) => new(a.x / d, a.y / d);
    public static bool operator ==(Vector2Int a, Vector2Int b) => a.x == b.x && a.y == b.y;
    public static bool operator !=(Vector2Int a, Vector2Int b) => !(a == b);
    /// <summary>
    /// Implicit because no component is dropped, though a float holds whole numbers exactly only up
    /// to 16777216; 16777217 becomes 16777216.
    /// </summary>
    public static implicit operator Vector2(Vector2Int v) => new(v.x, v.y);
    /// <summary>
    /// Needs a cast and places the point at z = 0.
    /// </summary>
    public static explicit operator Vector3Int(Vector2Int v) => new(v.x, v.y, 0);

    /// <summary>
    /// Delegates to ==, which is exact here, so the two cannot drift apart as long as == compares
    /// both fields.
    /// </summary>
    public readonly bool Equals(Vector2Int other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Vector2Int other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y);
    public override readonly string ToString() => $"({x}, {y})";
}

/// <summary>
/// Three-component counterpart with the same exact equality. A field added here must also enter ==,
/// GetHashCode and the operators.
/// </summary>
[Serializable]
public struct Vector3Int : IEquatable<Vector3Int>
{
    public int x;
    public int y;
    public int z;

    public Vector3Int(int x, int y, int z) { this.x = x; this.y = y; this.z = z; }
    /// <summary>
    /// Chains to the full constructor with z = 0.
    /// </summary>
    public Vector3Int(int x, int y) : this(x, y, 0) { }

    public static Vector3Int zero => new(0, 0, 0);
    public static Vector3Int one => new(1, 1, 1);
    public static Vector3Int up => new(0, 1, 0);
    public static Vector3Int down => new(0, -1, 0);
    public static Vector3Int left => new(-1, 0, 0);
    public static Vector3Int right => new(1, 0, 0);
    public static Vector3Int forward => new(0, 0, 1);
    public static Vector3Int back => new(0, 0, -1);

    /// <summary>
    /// 0, 1 and 2 select x, y and z; anything else throws.
    /// </summary>
    public int this[int index]
    {
        readonly get => index switch { 0 => x, 1 => y, 2 => z, _ => throw new IndexOutOfRangeException("Invalid Vector3Int index.") };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                default: throw new IndexOutOfRangeException("Invalid Vector3Int index.");
            }
        }
    }

    /// <summary>
    /// Takes the root of an int sum, so the components must keep within the range given for
    /// sqrMagnitude.
    /// </summary>
    public readonly float magnitude => MathF.Sqrt(x * x + y * y + z * z);
    /// <summary>
    /// Three squares share one int, so the range is tighter than in two dimensions: components
    /// within ±26754 fit.
    /// </summary>
    public readonly int sqrMagnitude => x * x + y * y + z * z;

    public static Vector3Int Min(Vector3Int a, Vector3Int b) => new(System.Math.Min(a.x, b.x), System.Math.Min(a.y, b.y), System.Math.Min(a.z, b.z));
    public static Vector3Int Max(Vector3Int a, Vector3Int b) => new(System.Math.Max(a.x, b.x), System.Math.Max(a.y, b.y), System.Math.Max(a.z, b.z));
    /// <summary>
    /// The difference is what gets squared, so the range limit applies to the gap between the
    /// points and not to their positions.
    /// </summary>
    public static float Distance(Vector3Int a, Vector3Int b) => (a - b).magnitude;
    public static Vector3Int RoundToInt(Vector3 v) => new(Mathf.RoundToInt(v.x), Mathf.RoundToInt(v.y), Mathf.RoundToInt(v.z));
    public static Vector3Int FloorToInt(Vector3 v) => new(Mathf.FloorToInt(v.x), Mathf.FloorToInt(v.y), Mathf.FloorToInt(v.z));
    public static Vector3Int CeilToInt(Vector3 v) => new(Mathf.CeilToInt(v.x), Mathf.CeilToInt(v.y), Mathf.CeilToInt(v.z));

    public static Vector3Int operator +(Vector3Int a, Vector3Int b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vector3Int operator -(Vector3Int a, Vector3Int b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vector3Int operator -(Vector3Int a) => new(-a.x, -a.y, -a.z);
    public static Vector3Int operator *(Vector3Int a, int d) => new(a.x * d, a.y * d, a.z * d);
    public static Vector3Int operator *(int d, Vector3Int a) => new(a.x * d, a.y * d, a.z * d);
    /// <summary>
    /// Truncates toward zero per component and throws on a zero divisor: (-5, 5, 4) / 2 is (-2, 2,
    /// 2).
    /// </summary>
    public static Vector3Int operator /(Vector3Int a, int d) => new(a.x / d, a.y / d, a.z / d);
    public static bool operator ==(Vector3Int a, Vector3Int b) => a.x == b.x && a.y == b.y && a.z == b.z;
    public static bool operator !=(Vector3Int a, Vector3Int b) => !(a == b);
    /// <summary>
    /// Components beyond 16777216 in size may be rounded to the nearest float.
    /// </summary>
    public static implicit operator Vector3(Vector3Int v) => new(v.x, v.y, v.z);
    /// <summary>
    /// Explicit because z is lost: (1, 2, 3) becomes (1, 2).
    /// </summary>
    public static explicit operator Vector2Int(Vector3Int v) => new(v.x, v.y);

    public readonly bool Equals(Vector3Int other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Vector3Int other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);
    public override readonly string ToString() => $"({x}, {y}, {z})";
}

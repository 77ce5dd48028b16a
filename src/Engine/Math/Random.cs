// Seedable pseudo-random numbers (xorshift128). The state is per thread, so each engine stepped on its
// own thread, and each test, gets a reproducible sequence after InitState(seed).
namespace Jingluo.Engine;

public static class Random
{
    [ThreadStatic] private static uint _x, _y, _z, _w;
    [ThreadStatic] private static bool _seeded;

    public static void InitState(int seed)
    {
        // Spread the seed over four words so nearby seeds give unrelated sequences.
        uint s = (uint)seed;
        _x = s;
        _y = _x * 1812433253u + 1u;
        _z = _y * 1812433253u + 1u;
        _w = _z * 1812433253u + 1u;
        if ((_x | _y | _z | _w) == 0) _w = 1u;
        _seeded = true;
    }

    private static uint NextUInt()
    {
        if (!_seeded) InitState(Environment.TickCount ^ Environment.CurrentManagedThreadId);
        uint t = _x ^ (_x << 11);
        _x = _y; _y = _z; _z = _w;
        _w = _w ^ (_w >> 19) ^ t ^ (t >> 8);
        return _w;
    }

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public static float value => (NextUInt() & 0x7FFFFFu) / 8388607f;

    /// <summary>Uniform in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * value;

    /// <summary>Uniform in [min, max) — max excluded; min when the range is empty.</summary>
    public static int Range(int min, int max)
    {
        if (min == max) return min;
        if (min < max) return (int)(min + (long)(NextUInt() % (uint)((long)max - min)));
        return (int)(min - (long)(NextUInt() % (uint)((long)min - max)));
    }

    public static Vector3 onUnitSphere
    {
        get
        {
            float z = Range(-1f, 1f);
            float a = Range(0f, 2f * MathF.PI);
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
        }
    }

    public static Vector3 insideUnitSphere => onUnitSphere * MathF.Cbrt(value);

    public static Vector2 insideUnitCircle
    {
        get
        {
            float a = Range(0f, 2f * MathF.PI);
            float r = MathF.Sqrt(value);
            return new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
        }
    }

    public static Quaternion rotation
    {
        get
        {
            // Uniform over rotations (Shoemake).
            float u1 = value, u2 = Range(0f, 2f * MathF.PI), u3 = Range(0f, 2f * MathF.PI);
            float a = MathF.Sqrt(1f - u1), b = MathF.Sqrt(u1);
            return new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3));
        }
    }

    public static Color ColorHSV() => Color.HSVToRGB(value, value, value);
}

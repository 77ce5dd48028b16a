// Colours: float RGBA (0..1) for materials and interface, byte RGBA for pixels, HSV and HTML helpers.
using System.Globalization;

namespace Jingluo.Engine;

/// <summary>
/// Channels are not clamped here, so values above 1 survive arithmetic and are cut only on
/// conversion to Color32. Implicit conversions link this type with Vector4 and Color32, which lets
/// ColorUtility parse to bytes and return floats. The == operator allows a small tolerance while
/// Equals is exact, in line with GetHashCode.
/// </summary>
[Serializable]
public struct Color : IEquatable<Color>, IFormattable
{
    public float r;
    public float g;
    public float b;
    public float a;

    public Color(float r, float g, float b, float a) { this.r = r; this.g = g; this.b = b; this.a = a; }
    public Color(float r, float g, float b) : this(r, g, b, 1f) { }

    public static Color white => new(1f, 1f, 1f, 1f);
    public static Color black => new(0f, 0f, 0f, 1f);
    public static Color red => new(1f, 0f, 0f, 1f);
    public static Color green => new(0f, 1f, 0f, 1f);
    public static Color blue => new(0f, 0f, 1f, 1f);
    /// <summary>
    /// Slightly warmer than pure yellow, and not the same as the "yellow" that ColorUtility parses,
    /// which is 255, 255, 0.
    /// </summary>
    public static Color yellow => new(1f, 235f / 255f, 4f / 255f, 1f);
    public static Color cyan => new(0f, 1f, 1f, 1f);
    public static Color magenta => new(1f, 0f, 1f, 1f);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color grey => gray;
    public static Color clear => new(0f, 0f, 0f, 0f);

    public float this[int index]
    {
        readonly get => index switch { 0 => r, 1 => g, 2 => b, 3 => a, _ => throw new IndexOutOfRangeException("Invalid Color index.") };
        set
        {
            switch (index)
            {
                case 0: r = value; break;
                case 1: g = value; break;
                case 2: b = value; break;
                case 3: a = value; break;
                default: throw new IndexOutOfRangeException("Invalid Color index.");
            }
        }
    }

    /// <summary>
    /// The weights add up to 1, so a grey keeps its level, while pure green gives 0.587. Alpha
    /// plays no part.
    /// </summary>
    public readonly float grayscale => 0.299f * r + 0.587f * g + 0.114f * b;
    public readonly float maxColorComponent => MathF.Max(MathF.Max(r, g), b);

    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));
    /// <summary>
    /// With t outside 0..1 this runs past the end colours: from 0 to 1 at t = 1.5 a channel becomes
    /// 1.5.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t)
        => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    /// <summary>Hue, saturation and value, each in 0..1.</summary>
    public static void RGBToHSV(Color rgb, out float H, out float S, out float V)
    {
        float max = rgb.maxColorComponent;
        float min = MathF.Min(MathF.Min(rgb.r, rgb.g), rgb.b);
        float delta = max - min;
        V = max;
        // Black has no saturation to measure; the test avoids dividing by zero.
        S = max > 0f ? delta / max : 0f;
        // Greys have no hue, and the divisions below would be by zero, so hue is reported as 0.
        if (delta <= 0f) { H = 0f; return; }
        float h;
        // The hue is counted in sixths of the circle, with red at 0, green at 2 and blue at 4,
        // plus an offset from −1 to 1 set by the other two channels. Exact comparison works
        // because max is a copy of one of the channels.
        if (max == rgb.r) h = (rgb.g - rgb.b) / delta;
        else if (max == rgb.g) h = 2f + (rgb.b - rgb.r) / delta;
        else h = 4f + (rgb.r - rgb.g) / delta;
        h /= 6f;
        // Reds leaning to blue come out negative: (1, 0, 0.5) gives −0.5, then about −0.083 after
        // the division, and wraps to 0.917.
        if (h < 0f) h += 1f;
        H = h;
    }

    /// <summary>
    /// Uses the hdr form, so a V above 1 passes through unclamped.
    /// </summary>
    public static Color HSVToRGB(float H, float S, float V) => HSVToRGB(H, S, V, true);

    /// <summary>Colour from hue/saturation/value in 0..1; without hdr the channels are clamped to 0..1.</summary>
    public static Color HSVToRGB(float H, float S, float V, bool hdr)
    {
        // Starting from white supplies the alpha of 1; only the other channels are overwritten.
        Color c = white;
        if (S == 0f) { c.r = c.g = c.b = V; }
        else
        {
            // The hue wraps, so 1 gives the same red as 0. Rounding can let Repeat return exactly
            // 1, making h 6; the remainder brings that back to sector 0.
            float h = Mathf.Repeat(H, 1f) * 6f;
            int sector = (int)MathF.Floor(h) % 6;
            float f = h - MathF.Floor(h);
            // p is the lowest channel, q falls and t rises across the sector, while one channel
            // stays at V. Hue 1/12 with S and V at 1 gives sector 0 and f = 0.5, hence (1, 0.5,
            // 0).
            float p = V * (1f - S), q = V * (1f - S * f), t = V * (1f - S * (1f - f));
            (c.r, c.g, c.b) = sector switch
            {
                0 => (V, t, p),
                1 => (q, V, p),
                2 => (p, V, t),
                3 => (p, q, V),
                4 => (t, p, V),
                _ => (V, p, q),
            };
        }
        if (!hdr) { c.r = Mathf.Clamp01(c.r); c.g = Mathf.Clamp01(c.g); c.b = Mathf.Clamp01(c.b); }
        return c;
    }

    public static Color operator +(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);
    public static Color operator -(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);
    /// <summary>
    /// Works channel by channel, alpha included, so multiplying by white changes nothing.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
    /// <summary>
    /// Alpha is scaled too: white * 0.5f is also half transparent. To dim a colour alone, restore
    /// its alpha afterwards.
    /// </summary>
    public static Color operator *(Color a, float f) => new(a.r * f, a.g * f, a.b * f, a.a * f);
    public static Color operator *(float f, Color a) => a * f;
    public static Color operator /(Color a, float f) => new(a.r / f, a.g / f, a.b / f, a.a / f);
    /// <summary>
    /// The squared distance over all four channels must stay below 1e-10, a difference of about
    /// 0.00001. Colours that are equal here may still hash differently, so dictionaries go by the
    /// exact Equals.
    /// </summary>
    public static bool operator ==(Color a, Color b) => ((Vector4)a - (Vector4)b).sqrMagnitude < 1e-10f;
    public static bool operator !=(Color a, Color b) => !(a == b);

    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);
    public static implicit operator Color(Vector4 v) => new(v.x, v.y, v.z, v.w);

    /// <summary>
    /// Loses precision and cuts channels to 0..1. The opposite direction is harmless: a byte turned
    /// into a float and back keeps its value.
    /// </summary>
    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    /// <summary>
    /// Clamping comes before the cast, which could not hold values outside 0..255. 0.5 becomes
    /// 127.5 and rounds to the even 128.
    /// </summary>
    internal static byte ToByte(float f) => (byte)MathF.Round(Mathf.Clamp01(f) * 255f);

    public readonly bool Equals(Color other) => r.Equals(other.r) && g.Equals(other.g) && b.Equals(other.b) && a.Equals(other.a);
    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);
    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        // Defaults to three decimals and the invariant culture, so the text has a decimal point
        // whatever the machine's locale.
        format = string.IsNullOrEmpty(format) ? "F3" : format;
        formatProvider ??= CultureInfo.InvariantCulture;
        return $"RGBA({r.ToString(format, formatProvider)}, {g.ToString(format, formatProvider)}, {b.ToString(format, formatProvider)}, {a.ToString(format, formatProvider)})";
    }
}

/// <summary>
/// Byte channels compare exactly, so here == and Equals agree, unlike in Color.
/// </summary>
[Serializable]
public struct Color32 : IEquatable<Color32>
{
    public byte r;
    public byte g;
    public byte b;
    public byte a;

    public Color32(byte r, byte g, byte b, byte a) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static Color32 Lerp(Color32 a, Color32 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));
    /// <summary>
    /// The subtraction is done in int, so falling channels work. The cast drops the fraction:
    /// halfway from 0 to 255 gives 127, where Color.ToByte would round to 128. t should keep each
    /// result within 0..255.
    /// </summary>
    public static Color32 LerpUnclamped(Color32 a, Color32 b, float t) => new(
        (byte)(a.r + (b.r - a.r) * t), (byte)(a.g + (b.g - a.g) * t), (byte)(a.b + (b.b - a.b) * t), (byte)(a.a + (b.a - a.a) * t));

    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);
    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);
    public readonly bool Equals(Color32 other) => r == other.r && g == other.g && b == other.b && a == other.a;
    public override readonly bool Equals(object? obj) => obj is Color32 other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => $"RGBA({r}, {g}, {b}, {a})";
}

/// <summary>HTML colour strings: "#rgb", "#rgba", "#rrggbb", "#rrggbbaa" and a set of colour names.</summary>
public static class ColorUtility
{
    /// <summary>
    /// Lookup ignores case. Some names differ from Color's properties: "green" is the dark 0, 128,
    /// 0, and Color.green corresponds to "lime".
    /// </summary>
    private static readonly Dictionary<string, Color32> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new(255, 0, 0, 255),
        ["cyan"] = new(0, 255, 255, 255),
        ["aqua"] = new(0, 255, 255, 255),
        ["blue"] = new(0, 0, 255, 255),
        ["darkblue"] = new(0, 0, 160, 255),
        ["lightblue"] = new(173, 216, 230, 255),
        ["purple"] = new(128, 0, 128, 255),
        ["yellow"] = new(255, 255, 0, 255),
        ["lime"] = new(0, 255, 0, 255),
        ["fuchsia"] = new(255, 0, 255, 255),
        ["magenta"] = new(255, 0, 255, 255),
        ["white"] = new(255, 255, 255, 255),
        ["silver"] = new(192, 192, 192, 255),
        ["grey"] = new(128, 128, 128, 255),
        ["gray"] = new(128, 128, 128, 255),
        ["black"] = new(0, 0, 0, 255),
        ["orange"] = new(255, 165, 0, 255),
        ["brown"] = new(165, 42, 42, 255),
        ["maroon"] = new(128, 0, 0, 255),
        ["green"] = new(0, 128, 0, 255),
        ["olive"] = new(128, 128, 0, 255),
        ["navy"] = new(0, 0, 128, 255),
        ["teal"] = new(0, 128, 128, 255),
    };

    public static bool TryParseHtmlString(string? htmlString, out Color color)
    {
        // Set first, so every failed parse leaves opaque black.
        color = Color.black;
        if (string.IsNullOrWhiteSpace(htmlString)) return false;
        string s = htmlString.Trim();
        // Without a leading '#' the text can only be a name, so "ff0000" is refused.
        if (s[0] != '#')
        {
            if (!Names.TryGetValue(s, out Color32 named)) return false;
            color = named;
            return true;
        }
        string hex = s[1..];
        // Checking every digit up front keeps the conversions below from throwing. A bare "#"
        // passes with no digits and fails on its length.
        foreach (char ch in hex) if (!Uri.IsHexDigit(ch)) return false;
        // Multiplying by 17 doubles the digit: 'f' is 15 and gives 255, '8' gives 136, or 0x88. So
        // "#f80" means the same as "#ff8800".
        int Nibble(int i) => Convert.ToInt32(hex[i].ToString(), 16) * 17;
        byte Pair(int i) => (byte)Convert.ToInt32(hex.Substring(i, 2), 16);
        switch (hex.Length)
        {
            case 3: color = new Color32((byte)Nibble(0), (byte)Nibble(1), (byte)Nibble(2), 255); return true;
            case 4: color = new Color32((byte)Nibble(0), (byte)Nibble(1), (byte)Nibble(2), (byte)Nibble(3)); return true;
            case 6: color = new Color32(Pair(0), Pair(2), Pair(4), 255); return true;
            case 8: color = new Color32(Pair(0), Pair(2), Pair(4), Pair(6)); return true;
            default: return false;
        }
    }

    /// <summary>
    /// Drops alpha and adds no '#', which the caller must prepend before TryParseHtmlString will
    /// read it. (1, 0.5, 0) gives FF8000.
    /// </summary>
    public static string ToHtmlStringRGB(Color color)
    {
        Color32 c = color;
        return $"{c.r:X2}{c.g:X2}{c.b:X2}";
    }

    public static string ToHtmlStringRGBA(Color color)
    {
        Color32 c = color;
        return $"{c.r:X2}{c.g:X2}{c.b:X2}{c.a:X2}";
    }
}

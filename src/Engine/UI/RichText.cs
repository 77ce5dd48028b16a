// Rich-text markup of labels: <b>, <i>, <color=name|#rrggbb[aa]>, <size=n> and their closing tags.
// Anything that is not a well-formed known tag stays in the text as typed, so no input can break a
// layout; a closing tag closes the most recent open tag of its kind, and unclosed tags run to the end.
// One pass, constant work per character: the style in force is kept per kind (a count for bold and
// italic, a bounded stack for colour and size), so no markup costs more than its length.
using System.Globalization;

namespace Jingluo.Engine.UI;

/// <summary>One visible character after markup is taken out, with the style in force.</summary>
public struct StyledChar
{
    public int sourceIndex;
    public char character;
    public float size;
    public FontStyle style;
    public Color color;
}

public static class RichText
{
    const float MaxTagSize = 1000f;
    /// <summary>Longest tag body looked at: "color=#rrggbbaa" with quotes and room to spare.</summary>
    const int MaxTagBody = 40;
    /// <summary>Colour and size tags remembered per kind; deeper ones still pair with their closing tags
    /// but keep the style of the deepest one remembered.</summary>
    public const int MaxOpenTags = 64;

    /// <summary>Open tags of one kind with a value: the newest <see cref="MaxOpenTags"/> values, and a count
    /// of those opened past that.</summary>
    sealed class ValueStack<T> where T : struct
    {
        readonly T[] values = new T[MaxOpenTags];
        int count, overflow;

        public void Clear() => count = overflow = 0;
        public void Push(T v) { if (count < values.Length) values[count++] = v; else overflow++; }
        public bool Pop() { if (overflow > 0) { overflow--; return true; } if (count == 0) return false; count--; return true; }
        public T Top(T fallback) => count > 0 ? values[count - 1] : fallback;
    }

    sealed class State
    {
        public int bold, italic;
        public readonly ValueStack<Color> colors = new();
        public readonly ValueStack<float> sizes = new();
        public void Clear() { bold = italic = 0; colors.Clear(); sizes.Clear(); }
    }

    [ThreadStatic] static State? stateCache;

    /// <summary>Fills <paramref name="output"/> with the visible characters of <paramref name="text"/>, at most
    /// <paramref name="maxChars"/> of them. <paramref name="scale"/> multiplies every size (the base and those of
    /// size tags).</summary>
    public static void Parse(string text, bool richText, float baseSize, FontStyle baseStyle, Color baseColor,
        float scale, List<StyledChar> output, int maxChars = int.MaxValue)
    {
        output.Clear();
        var state = stateCache ??= new State();
        state.Clear();
        bool baseBold = baseStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        bool baseItalic = baseStyle is FontStyle.Italic or FontStyle.BoldAndItalic;
        float size = baseSize; FontStyle style = baseStyle; Color color = baseColor;
        int i = 0;
        while (i < text.Length && output.Count < maxChars)
        {
            char c = text[i];
            if (richText && c == '<' && TryTag(text, i, state, out int end))
            {
                size = state.sizes.Top(baseSize);
                color = state.colors.Top(baseColor);
                bool bold = baseBold || state.bold > 0, italic = baseItalic || state.italic > 0;
                style = bold ? (italic ? FontStyle.BoldAndItalic : FontStyle.Bold) : (italic ? FontStyle.Italic : FontStyle.Normal);
                i = end;
                continue;
            }
            output.Add(new StyledChar { sourceIndex = i, character = c, size = size * scale, style = style, color = color });
            i++;
        }
    }

    /// <summary>The text with well-formed tags removed (what a reader sees).</summary>
    public static string Strip(string text)
    {
        var list = new List<StyledChar>(text.Length);
        Parse(text, true, 1, FontStyle.Normal, default, 1, list);
        var chars = new char[list.Count];
        for (int k = 0; k < chars.Length; k++) chars[k] = list[k].character;
        return new string(chars);
    }

    static bool TryTag(string text, int start, State state, out int end)
    {
        end = start;
        // Only as far as a tag can reach: a long run of "<" without ">" must not be scanned again for each one.
        int reach = Math.Min(text.Length - start - 1, MaxTagBody + 1);
        int close = reach > 0 ? text.IndexOf('>', start + 1, reach) : -1;
        if (close < 0) return false;
        var body = text.AsSpan(start + 1, close - start - 1);
        if (body.Length == 0 || body.Length > MaxTagBody) return false;
        end = close + 1;
        if (body[0] == '/')
        {
            var name = body[1..];
            if (name.SequenceEqual("b")) return state.bold > 0 && state.bold-- > 0;
            if (name.SequenceEqual("i")) return state.italic > 0 && state.italic-- > 0;
            if (name.SequenceEqual("color")) return state.colors.Pop();
            if (name.SequenceEqual("size")) return state.sizes.Pop();
            return false;
        }
        if (body.SequenceEqual("b")) { state.bold++; return true; }
        if (body.SequenceEqual("i")) { state.italic++; return true; }
        if (body.StartsWith("color="))
        {
            if (!TryParseColor(Unquote(body[6..]), out var col)) return false;
            state.colors.Push(col);
            return true;
        }
        if (body.StartsWith("size="))
        {
            if (!float.TryParse(Unquote(body[5..]), NumberStyles.Float, CultureInfo.InvariantCulture, out float s)
                || !(s > 0f) || s > MaxTagSize) return false;
            state.sizes.Push(s);
            return true;
        }
        return false;
    }

    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    /// <summary>Named colours and #rrggbb / #rrggbbaa.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> v, out Color color)
    {
        color = default;
        if (v.Length > 0 && v[0] == '#')
        {
            if (v.Length != 7 && v.Length != 9) return false;
            Span<float> ch = stackalloc float[4] { 0, 0, 0, 1 };
            for (int k = 0; k < (v.Length - 1) / 2; k++)
            {
                if (!byte.TryParse(v.Slice(1 + 2 * k, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out byte b))
                    return false;
                ch[k] = b / 255f;
            }
            color = new Color(ch[0], ch[1], ch[2], ch[3]);
            return true;
        }
        switch (v.ToString().ToLowerInvariant())
        {
            case "black": color = new Color(0, 0, 0, 1); return true;
            case "white": color = new Color(1, 1, 1, 1); return true;
            case "red": color = new Color(1, 0, 0, 1); return true;
            case "green": color = new Color(0, 0.5f, 0, 1); return true;
            case "lime": color = new Color(0, 1, 0, 1); return true;
            case "blue": color = new Color(0, 0, 1, 1); return true;
            case "yellow": color = new Color(1, 1, 0, 1); return true;
            case "cyan": case "aqua": color = new Color(0, 1, 1, 1); return true;
            case "magenta": case "fuchsia": color = new Color(1, 0, 1, 1); return true;
            case "grey": case "gray": color = new Color(0.5f, 0.5f, 0.5f, 1); return true;
            case "silver": color = new Color(0.75f, 0.75f, 0.75f, 1); return true;
            case "orange": color = new Color(1, 0.647f, 0, 1); return true;
            case "purple": color = new Color(0.5f, 0, 0.5f, 1); return true;
            case "brown": color = new Color(0.647f, 0.165f, 0.165f, 1); return true;
            case "maroon": color = new Color(0.5f, 0, 0, 1); return true;
            case "navy": color = new Color(0, 0, 0.5f, 1); return true;
            case "olive": color = new Color(0.5f, 0.5f, 0, 1); return true;
            case "teal": color = new Color(0, 0.5f, 0.5f, 1); return true;
            case "lightblue": color = new Color(0.678f, 0.847f, 0.902f, 1); return true;
            case "darkblue": color = new Color(0, 0, 0.545f, 1); return true;
            default: return false;
        }
    }
}

// Rich-text markup of labels: <b>, <i>, <color=name|#rrggbb[aa]>, <size=n> and their closing tags.
// Anything that is not a well-formed known tag stays in the text as typed, so no input can break a
// layout; a closing tag closes the most recent open tag of its kind, and unclosed tags run to the end.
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

    enum TagKind { Bold, Italic, Color, Size }

    struct OpenTag { public TagKind kind; public Color color; public float size; }

    [ThreadStatic] static List<OpenTag>? stackCache;

    /// <summary>Fills <paramref name="output"/> with the visible characters of <paramref name="text"/>.
    /// <paramref name="scale"/> multiplies every size (the base and those of size tags).</summary>
    public static void Parse(string text, bool richText, float baseSize, FontStyle baseStyle, Color baseColor,
        float scale, List<StyledChar> output)
    {
        output.Clear();
        var stack = stackCache ??= new List<OpenTag>();
        stack.Clear();
        float size = baseSize; FontStyle style = baseStyle; Color color = baseColor;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (richText && c == '<' && TryTag(text, i, stack, out int end))
            {
                Resolve(stack, baseSize, baseStyle, baseColor, out size, out style, out color);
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

    static void Resolve(List<OpenTag> stack, float baseSize, FontStyle baseStyle, Color baseColor,
        out float size, out FontStyle style, out Color color)
    {
        size = baseSize; color = baseColor;
        bool bold = baseStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        bool italic = baseStyle is FontStyle.Italic or FontStyle.BoldAndItalic;
        foreach (var t in stack)
        {
            switch (t.kind)
            {
                case TagKind.Bold: bold = true; break;
                case TagKind.Italic: italic = true; break;
                case TagKind.Color: color = t.color; break;
                case TagKind.Size: size = t.size; break;
            }
        }
        style = bold ? (italic ? FontStyle.BoldAndItalic : FontStyle.Bold) : (italic ? FontStyle.Italic : FontStyle.Normal);
    }

    static bool TryTag(string text, int start, List<OpenTag> stack, out int end)
    {
        end = start;
        int close = text.IndexOf('>', start + 1);
        if (close < 0) return false;
        var body = text.AsSpan(start + 1, close - start - 1);
        if (body.Length == 0 || body.Length > 40) return false;
        end = close + 1;
        if (body[0] == '/')
        {
            var name = body[1..];
            TagKind kind;
            if (name.SequenceEqual("b")) kind = TagKind.Bold;
            else if (name.SequenceEqual("i")) kind = TagKind.Italic;
            else if (name.SequenceEqual("color")) kind = TagKind.Color;
            else if (name.SequenceEqual("size")) kind = TagKind.Size;
            else return false;
            for (int k = stack.Count - 1; k >= 0; k--)
                if (stack[k].kind == kind) { stack.RemoveAt(k); return true; }
            return false;
        }
        if (body.SequenceEqual("b")) { stack.Add(new OpenTag { kind = TagKind.Bold }); return true; }
        if (body.SequenceEqual("i")) { stack.Add(new OpenTag { kind = TagKind.Italic }); return true; }
        if (body.StartsWith("color="))
        {
            if (!TryParseColor(Unquote(body[6..]), out var col)) return false;
            stack.Add(new OpenTag { kind = TagKind.Color, color = col });
            return true;
        }
        if (body.StartsWith("size="))
        {
            if (!float.TryParse(Unquote(body[5..]), NumberStyles.Float, CultureInfo.InvariantCulture, out float s)
                || !(s > 0f) || s > MaxTagSize) return false;
            stack.Add(new OpenTag { kind = TagKind.Size, size = s });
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

// Lays out (rich) text inside a rectangle: word wrap, alignment, line spacing, overflow and best fit.
// Coordinates are relative to the rectangle's top-left corner, x to the right and y positive up
// (so every line sits at y <= 0). The same result serves drawing, caret placement and measuring.
namespace Jingluo.Engine.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

public struct TextSettings
{
    public string? font;
    public float fontSize;
    public FontStyle fontStyle;
    public Color color;
    public bool richText;
    public float lineSpacing;
    public TextAnchor alignment;
    public HorizontalWrapMode horizontalOverflow;
    public VerticalWrapMode verticalOverflow;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize;
    public int resizeTextMaxSize;
    public float width;
    public float height;
}

/// <summary>One drawn character: its box (left, top, width, line height) and look.</summary>
public struct TextGlyph
{
    public int charIndex;
    public char character;
    public float x, y, width, height, baseline;
    public float fontSize;
    public FontStyle style;
    public Color color;
}

public struct TextLine
{
    public int startCharIndex;
    public float topY;
    public float height;
    public float width;
    public bool visible;
}

public struct TextCaret
{
    public float x, y;
    public int line;
}

public sealed class TextLayoutResult
{
    public readonly List<TextGlyph> glyphs = new();
    public readonly List<TextLine> lines = new();
    internal readonly List<TextCaret> carets = new();
    internal readonly List<StyledChar> chars = new();
    internal readonly List<float> advances = new();
    public int sourceLength;
    /// <summary>Widest line, before alignment.</summary>
    public float contentWidth;
    /// <summary>Height of all lines, truncated or not.</summary>
    public float contentHeight;
    public float fontSizeUsed;

    public int lineCount => lines.Count;

    /// <summary>Caret position before source character <paramref name="index"/> (0..length), top of its line.</summary>
    public Vector2 GetCaretPosition(int index)
    {
        if (carets.Count == 0) return new Vector2(0, 0);
        var c = carets[Math.Clamp(index, 0, carets.Count - 1)];
        return new Vector2(c.x, c.y);
    }

    public int GetLineOfIndex(int index) =>
        carets.Count == 0 ? 0 : carets[Math.Clamp(index, 0, carets.Count - 1)].line;

    /// <summary>The caret index nearest a point in layout coordinates (x from the left, y from the top, positive up).</summary>
    public int GetIndexAt(Vector2 p)
    {
        if (lines.Count == 0 || carets.Count == 0) return 0;
        int line = lines.Count - 1;
        for (int k = 0; k < lines.Count; k++)
            if (p.y > lines[k].topY - lines[k].height) { line = k; break; }
        int best = -1; float bestDist = float.MaxValue;
        for (int i = 0; i < carets.Count; i++)
        {
            if (carets[i].line != line) continue;
            float d = MathF.Abs(carets[i].x - p.x);
            if (d < bestDist) { bestDist = d; best = i; }
        }
        return best < 0 ? 0 : best;
    }

    /// <summary>Caret index of the first and one past the last caret stop of a line.</summary>
    public (int first, int last) GetLineRange(int line)
    {
        int first = -1, last = -1;
        for (int i = 0; i < carets.Count; i++)
            if (carets[i].line == line) { if (first < 0) first = i; last = i; }
        return (Math.Max(first, 0), Math.Max(last, 0));
    }
}

public static class TextLayout
{
    /// <summary>Most characters one text element lays out; the rest of a longer text is not shown, so that no
    /// text a user can type or load costs more than a few milliseconds a frame.</summary>
    public const int MaxLaidOutChars = 8192;

    [ThreadStatic] static TextLayoutResult? scratch;

    public static TextLayoutResult Layout(string? text, in TextSettings s, IFontMetrics metrics, TextLayoutResult? into = null)
    {
        var r = into ?? new TextLayoutResult();
        text ??= "";
        float size = s.fontSize > 0 ? s.fontSize : 14;
        if (s.resizeTextForBestFit && s.resizeTextMaxSize > 0)
        {
            int lo = Math.Max(1, Math.Min(s.resizeTextMinSize, s.resizeTextMaxSize)), hi = s.resizeTextMaxSize, fit = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                Run(text, s, metrics, mid / size, r);
                bool fits = r.contentHeight <= s.height + 0.001f
                    && (s.horizontalOverflow == HorizontalWrapMode.Wrap || r.contentWidth <= s.width + 0.001f);
                if (fits) { fit = mid; lo = mid + 1; } else hi = mid - 1;
            }
            Run(text, s, metrics, fit / size, r);
            r.fontSizeUsed = fit;
        }
        else
        {
            Run(text, s, metrics, 1f, r);
            r.fontSizeUsed = size;
        }
        return r;
    }

    /// <summary>Width of the text on unbounded lines.</summary>
    public static float PreferredWidth(string? text, TextSettings s, IFontMetrics metrics)
    {
        s.horizontalOverflow = HorizontalWrapMode.Overflow; s.resizeTextForBestFit = false;
        return Layout(text, s, metrics, scratch ??= new TextLayoutResult()).contentWidth;
    }

    /// <summary>Height of the text wrapped at <paramref name="width"/>.</summary>
    public static float PreferredHeight(string? text, TextSettings s, float width, IFontMetrics metrics)
    {
        s.width = width; s.resizeTextForBestFit = false;
        return Layout(text, s, metrics, scratch ??= new TextLayoutResult()).contentHeight;
    }

    static void Run(string text, in TextSettings s, IFontMetrics m, float scale, TextLayoutResult r)
    {
        float baseSize = s.fontSize > 0 ? s.fontSize : 14;
        float spacing = float.IsFinite(s.lineSpacing) && s.lineSpacing > 0 ? s.lineSpacing : 1f;
        RichText.Parse(text, s.richText, baseSize, s.fontStyle, s.color, scale, r.chars, MaxLaidOutChars);
        // Carets stop with what is laid out: one past the last shown character's source index.
        int caretEnd = r.chars.Count < MaxLaidOutChars ? text.Length : r.chars[^1].sourceIndex + 1;
        r.glyphs.Clear(); r.lines.Clear(); r.carets.Clear(); r.advances.Clear();
        r.sourceLength = text.Length;
        var chars = r.chars;
        bool wrap = s.horizontalOverflow == HorizontalWrapMode.Wrap;
        float width = MathF.Max(0, s.width);

        // Break into lines: r.lines[k].startCharIndex indexes chars; widths exclude trailing spaces.
        for (int i = 0; i < chars.Count; i++) r.advances.Add(m.GetAdvance(s.font, chars[i].character, chars[i].size, chars[i].style));
        int lineStart = 0, lastBreak = -1; float x = 0;
        for (int i = 0; i < chars.Count; i++)
        {
            char c = chars[i].character;
            if (c == '\n')
            {
                AddLine(r, lineStart, i + 1);
                lineStart = i + 1; lastBreak = -1; x = 0;
                continue;
            }
            float adv = r.advances[i];
            if (wrap && c != ' ' && i > lineStart && x + adv > width + 0.001f)
            {
                int breakAt = lastBreak > lineStart ? lastBreak : i;
                AddLine(r, lineStart, breakAt);
                lineStart = breakAt; lastBreak = -1; x = 0;
                for (int k = lineStart; k < i; k++) x += r.advances[k];
            }
            x += adv;
            if (c == ' ') lastBreak = i + 1;
        }
        AddLine(r, lineStart, chars.Count);

        // Vertical metrics per line.
        float top = 0, maxWidth = 0;
        for (int k = 0; k < r.lines.Count; k++)
        {
            var line = r.lines[k];
            int end = k + 1 < r.lines.Count ? r.lines[k + 1].startCharIndex : chars.Count;
            float h = 0, w = 0, trailing = 0;
            for (int i = line.startCharIndex; i < end; i++)
            {
                h = MathF.Max(h, m.GetLineHeight(s.font, chars[i].size));
                char c = chars[i].character;
                if (c == '\n') continue;
                if (c == ' ') trailing += r.advances[i]; else { w += trailing + r.advances[i]; trailing = 0; }
            }
            if (h == 0) h = m.GetLineHeight(s.font, baseSize * scale);
            line.height = h; line.width = w; line.topY = top;
            top += k + 1 < r.lines.Count ? h * spacing : h;
            maxWidth = MathF.Max(maxWidth, w);
            r.lines[k] = line;
        }
        r.contentHeight = top;
        r.contentWidth = maxWidth;

        // Place lines by alignment; y becomes positive up from the rect's top.
        int col = (int)s.alignment % 3, row = (int)s.alignment / 3;
        float height = MathF.Max(0, s.height);
        float offY = row == 0 ? 0 : row == 1 ? (height - r.contentHeight) * 0.5f : height - r.contentHeight;
        for (int k = 0; k < r.lines.Count; k++)
        {
            var line = r.lines[k];
            float offX = col == 0 ? 0 : col == 1 ? (width - line.width) * 0.5f : width - line.width;
            line.visible = s.verticalOverflow == VerticalWrapMode.Overflow || line.topY + line.height <= height + 0.001f;
            float lineTop = -(offY + line.topY);
            line.topY = lineTop;
            r.lines[k] = line;
            int end = k + 1 < r.lines.Count ? r.lines[k + 1].startCharIndex : chars.Count;
            float ascent = 0;
            for (int i = line.startCharIndex; i < end; i++) ascent = MathF.Max(ascent, m.GetAscent(s.font, chars[i].size));
            float gx = offX;
            for (int i = line.startCharIndex; i < end; i++)
            {
                var ch = chars[i];
                // Every source index up to this character places the caret before it.
                int from = r.carets.Count;
                for (int si = from; si <= ch.sourceIndex; si++) r.carets.Add(new TextCaret { x = gx, y = lineTop, line = k });
                if (line.visible && !char.IsWhiteSpace(ch.character) && !char.IsControl(ch.character))
                    r.glyphs.Add(new TextGlyph
                    {
                        charIndex = ch.sourceIndex, character = ch.character, x = gx, y = lineTop, width = r.advances[i],
                        height = line.height, baseline = lineTop - ascent, fontSize = ch.size, style = ch.style, color = ch.color,
                    });
                if (ch.character != '\n') gx += r.advances[i];
            }
            if (k == r.lines.Count - 1)
                for (int si = r.carets.Count; si <= caretEnd; si++) r.carets.Add(new TextCaret { x = gx, y = lineTop, line = k });
        }
        // A trailing line break leaves the end caret on the empty last line; markup after it too.
        while (r.carets.Count <= caretEnd) r.carets.Add(r.carets.Count > 0 ? r.carets[^1] : default);
    }

    static void AddLine(TextLayoutResult r, int start, int end) =>
        r.lines.Add(new TextLine { startCharIndex = start });
}

// Layout with the monospace metrics: a character is size/2 wide (bold 10 % wider), a line 1.2 x size high.
namespace Jingluo.Engine.Tests.UI;

/// <summary>
/// Checks wrapping, alignment, tags, measuring, truncation and carets against numbers that can be
/// worked out by hand, first on TextLayout directly and then through a label that keeps its layout
/// between reads.
/// </summary>
public class TextLayoutTests
{
    static readonly IFontMetrics Mono = new MonospaceFontMetrics();

    static TextSettings Settings(float width = 100, float height = 100, TextAnchor align = TextAnchor.UpperLeft, float size = 20) => new()
    {
        fontSize = size, richText = true, lineSpacing = 1, alignment = align, width = width, height = height,
        color = new Color(1, 1, 1, 1), horizontalOverflow = HorizontalWrapMode.Wrap, verticalOverflow = VerticalWrapMode.Overflow,
    };

    /// <summary>
    /// Spaces produce no glyph, so they are missing here; Lines reads r.chars instead, which has
    /// them.
    /// </summary>
    static string Visible(TextLayoutResult r) => new(r.glyphs.Select(g => g.character).ToArray());

    /// <summary>
    /// Cuts the characters at each line's start index. The space or line feed a line broke at
    /// belongs to the line before it, so TrimEnd removes it: "hello world" splits at 6 into "hello
    /// " and "world".
    /// </summary>
    static string[] Lines(string text, TextLayoutResult r) =>
        r.lines.Select((l, k) =>
        {
            int end = k + 1 < r.lines.Count ? r.lines[k + 1].startCharIndex : r.chars.Count;
            return new string(r.chars.Skip(l.startCharIndex).Take(end - l.startCharIndex).Select(c => c.character).ToArray()).TrimEnd();
        }).ToArray();

    /// <summary>
    /// "three four" is ten characters, exactly 100, and stays on one line: only a wider line
    /// breaks. Empty text still has one line.
    /// </summary>
    [Theory]
    [InlineData("hello world", new[] { "hello", "world" })]           // 11 chars = 110 > 100: breaks at the space
    [InlineData("abcdefghijkl", new[] { "abcdefghij", "kl" })]        // no space: breaks inside the word
    [InlineData("one two three four", new[] { "one two", "three four" })]
    [InlineData("a\n\nb", new[] { "a", "", "b" })]                    // line feeds keep empty lines
    [InlineData("", new[] { "" })]
    public void Words_wrap_at_the_width(string text, string[] expected)
    {
        var r = TextLayout.Layout(text, Settings(), Mono);
        Assert.Equal(expected, Lines(text, r));
    }

    /// <summary>
    /// "abc" is 30 wide and 24 high, which leaves 70 across and 76 down to share out. y is 0 at the
    /// top of the rect and negative below it.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.UpperCenter, 35f, 0f)]
    [InlineData(TextAnchor.UpperRight, 70f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 35f, -38f)]   // (100 - 24) / 2 down
    [InlineData(TextAnchor.LowerRight, 70f, -76f)]
    public void Alignment_places_the_line_in_the_rect(TextAnchor align, float x, float y)
    {
        var r = TextLayout.Layout("abc", Settings(align: align), Mono);
        Assert.Equal(x, r.glyphs[0].x, 3);
        Assert.Equal(y, r.glyphs[0].y, 3);
    }

    [Fact]
    public void Tags_nest_and_close_the_innermost_of_their_kind()
    {
        // A width of 1000 keeps the text on one line, so lines[0] holds the size 40 character.
        // Glyph 3 is "d", inside the colour, and glyph 4 is "e", just after it.
        var r = TextLayout.Layout("a<b>b<i>c<color=#ff0000>d</color></i>e</b>f<size=40>g</size>h", Settings(width: 1000), Mono);
        Assert.Equal("abcdefgh", Visible(r));
        var styles = r.glyphs.Select(g => g.style).ToArray();
        Assert.Equal(new[] { FontStyle.Normal, FontStyle.Bold, FontStyle.BoldAndItalic, FontStyle.BoldAndItalic, FontStyle.Bold, FontStyle.Normal, FontStyle.Normal, FontStyle.Normal }, styles);
        Assert.Equal(new Color(1, 0, 0, 1), r.glyphs[3].color);
        Assert.Equal(new Color(1, 1, 1, 1), r.glyphs[4].color);
        Assert.Equal(40, r.glyphs[6].fontSize);
        Assert.Equal(20, r.glyphs[7].fontSize);
        Assert.Equal(48, r.lines[0].height, 3); // the tall character sets the line height
    }

    [Theory]
    [InlineData("1 < 2", "1 < 2")]
    [InlineData("<zz>x</zz>", "<zz>x</zz>")]
    [InlineData("<color=nope>x", "<color=nope>x")]
    [InlineData("<size=-3>x", "<size=-3>x")]
    [InlineData("<size=99999>x", "<size=99999>x")]
    [InlineData("x</b>", "x</b>")]                 // a closing tag with nothing open is text
    [InlineData("<b>unclosed", "unclosed")]
    [InlineData("<", "<")]
    [InlineData("<<b>>", "<>")]
    public void Markup_that_is_not_a_known_well_formed_tag_is_shown_as_typed(string text, string visible)
    {
        var r = TextLayout.Layout(text, Settings(width: 10000), Mono);
        // Visible has no spaces, so the expected text must lose them too.
        Assert.Equal(visible.Replace(" ", ""), Visible(r));
        // Count runs GetCaretPosition for each source index, tag characters and the end included,
        // so an index without a position would throw here.
        Assert.Equal(text.Length + 1, Enumerable.Range(0, text.Length + 1).Select(r.GetCaretPosition).Count());
    }

    [Fact]
    public void Preferred_sizes_measure_wrapped_height_and_unwrapped_width()
    {
        var s = Settings();
        // The width ignores wrapping: 11 characters make 110 although the settings are 100 wide.
        // The height below wraps at the width it is given, so 100 gives two lines and 200 gives
        // one.
        Assert.Equal(110, TextLayout.PreferredWidth("hello world", s, Mono), 3);
        Assert.Equal(48, TextLayout.PreferredHeight("hello world", s, 100, Mono), 3);
        Assert.Equal(24, TextLayout.PreferredHeight("hello world", s, 200, Mono), 3);
        s.lineSpacing = 1.5f;
        // Spacing stretches the step from one line to the next but not the last line, so the
        // result is 60 and not 72.
        Assert.Equal(24 * 1.5f + 24, TextLayout.PreferredHeight("hello world", s, 100, Mono), 3);
    }

    [Fact]
    public void Truncation_hides_lines_that_do_not_fit_and_best_fit_shrinks_to_fit()
    {
        var s = Settings(width: 60, height: 50);
        s.verticalOverflow = VerticalWrapMode.Truncate;
        var r = TextLayout.Layout("aaaa bbbb cccc", s, Mono); // three lines of 24
        // Six characters fit across, so each word has its own line. Two lines take 48 of the 50,
        // and the third would reach 72.
        Assert.Equal("aaaabbbb", Visible(r));

        s.resizeTextForBestFit = true; s.resizeTextMinSize = 4; s.resizeTextMaxSize = 40;
        r = TextLayout.Layout("aaaa bbbb cccc", s, Mono);
        Assert.True(r.contentHeight <= 50, $"height {r.contentHeight}");
        Assert.Equal("aaaabbbbcccc", Visible(r));
        // 19 rules out the original 20, which needs 72. Size 14 still gives three lines of 16.8,
        // or 50.4; at 13 the first two words are 58.5 wide and share a line.
        Assert.InRange(r.fontSizeUsed, 4, 19);
    }

    [Fact]
    public void Carets_sit_before_each_character_and_map_back_from_points()
    {
        var r = TextLayout.Layout("hello world", Settings(), Mono);
        Assert.Equal(new Vector2(0, 0), r.GetCaretPosition(0));
        Assert.Equal(new Vector2(30, 0), r.GetCaretPosition(3));
        // Index 5, the space, is the last of the first line, so the new line's stops count from 6:
        // index 11 lies 5 · 10 = 50 along it.
        Assert.Equal(new Vector2(0, -24), r.GetCaretPosition(6));    // "world" starts the second line
        Assert.Equal(new Vector2(50, -24), r.GetCaretPosition(11));  // the end
        Assert.Equal(1, r.GetLineOfIndex(8));

        Assert.Equal(2, r.GetIndexAt(new Vector2(22, -5)));   // nearest stop: 20
        Assert.Equal(3, r.GetIndexAt(new Vector2(26, -5)));   // nearest stop: 30
        // y -30 falls in the second line, from -24 to -48, where 21 is nearest to the stop at 20:
        // 6 + 2 = 8.
        Assert.Equal(8, r.GetIndexAt(new Vector2(21, -30)));  // second line
        Assert.Equal(11, r.GetIndexAt(new Vector2(500, -500))); // below and right of everything: the end
        // Points outside the text clamp to the nearest end, so a point above and to the left gives
        // the first stop.
        Assert.Equal(0, r.GetIndexAt(new Vector2(-50, 40)));
    }

    [Fact]
    public void Text_component_relayouts_when_its_rect_changes()
    {
        using var ui = new UiFixture();
        var label = ui.canvas.AddLabel("Label", "hello world", 20);
        label.rectTransform.sizeDelta = new Vector2(200, 100);
        // The layout is read without stepping a frame, so a changed rect must take effect by the
        // next read. The text is 110 wide and fits in 200 but not in 100.
        Assert.Equal(1, label.layout.lineCount);
        label.rectTransform.sizeDelta = new Vector2(100, 100);
        Assert.Equal(2, label.layout.lineCount);
        Assert.Equal(48, label.preferredHeight, 3);
    }
    // Metrics whose widths change under the same object, as a window font's do once a glyph first seen is made.
    sealed class GrowingMetrics : IFontMetrics
    {
        public float width = 5;
        /// <summary>
        /// The label compares this number, not the widths, so a change of width goes unseen until
        /// it is raised.
        /// </summary>
        public int version { get; set; }
        /// <summary>
        /// The advance ignores the size: 11 characters measure 55 at first and 110 once width is
        /// 10, which no longer fits in 100.
        /// </summary>
        public float GetAdvance(string? font, char c, float size, FontStyle style) => width;
        public float GetLineHeight(string? font, float size) => size * 1.2f;
        public float GetAscent(string? font, float size) => size * 0.8f;
    }

    [Fact]
    public void Text_component_relayouts_when_its_metrics_say_their_widths_changed()
    {
        using var ui = new UiFixture();
        var metrics = new GrowingMetrics();
        // Set before the label exists, so its first layout already measures with these metrics.
        UIServices.Current.fontMetrics = metrics;
        var label = ui.canvas.AddLabel("Label", "hello world", 20);
        label.rectTransform.sizeDelta = new Vector2(100, 100);
        Assert.Equal(1, label.layout.lineCount);
        Assert.Equal(55, label.preferredWidth, 3);

        metrics.width = 10;
        Assert.Equal(1, label.layout.lineCount);   // the same version: the kept layout stands
        metrics.version++;
        Assert.Equal(2, label.layout.lineCount);
        Assert.Equal(110, label.preferredWidth, 3);
    }
}

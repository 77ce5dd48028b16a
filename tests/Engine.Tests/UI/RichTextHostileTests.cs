// Markup a user can type or load: tag parsing stays linear, deep nesting stays bounded, and one text element
// lays out at most a fixed number of characters. The time bounds are twenty times what the work needs, so
// they catch a quadratic parse (seconds) without racing a slow machine.
using Jingluo.Tests.Fixtures;

namespace Jingluo.Engine.Tests.UI;

/// <summary>
/// Feeds oversized or deeply nested markup to the whole layout under a time limit, and to
/// RichText.Parse alone where the exact characters, colours, sizes and styles matter.
/// </summary>
public class RichTextHostileTests
{
    static readonly IFontMetrics Mono = new MonospaceFontMetrics();
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Vertical overflow keeps the 300-high rect from hiding lines, so the glyph count is held down
    /// by the character cap and not by the height.
    /// </summary>
    static TextSettings Settings() => new()
    {
        fontSize = 14, richText = true, lineSpacing = 1, width = 400, height = 300, color = new Color(1, 1, 1, 1),
        horizontalOverflow = HorizontalWrapMode.Wrap, verticalOverflow = VerticalWrapMode.Overflow,
    };

    public static TheoryData<string, string> Texts => new()
    {
        { "30,000 bold tags (a user's copy)", HostileFixtures.Text("richtext-30000-bold.txt") },
        { "100,000 bold tags", string.Concat(Enumerable.Repeat("<b>", 100_000)) + "x" },
        { "100,000 tags opened and closed", string.Concat(Enumerable.Repeat("<i><color=red>a</color>", 100_000)) },
        { "100,000 '<' without '>'", new string('<', 100_000) + ">" },
        { "100,000 unmatched closing tags", string.Concat(Enumerable.Repeat("</b></size>", 100_000)) },
        { "a megabyte of plain text", new string('x', 1 << 20) },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Hostile_markup_lays_out_quickly_and_within_the_character_cap(string what, string text)
    {
        // Stays null unless the layout returns, so the checks for finishing and for an escaped
        // exception must come before r is used.
        TextLayoutResult? r = null;
        var run = Bounded.Run(() => r = TextLayout.Layout(text, Settings(), Mono), Limit);
        Assert.True(run.Finished, what + ": layout took over " + Limit);
        Assert.Null(run.Escaped);
        Assert.True(r!.glyphs.Count <= TextLayout.MaxLaidOutChars);
        // Asks for the caret after the last source character, an index that must have a position
        // even where the cap ended the layout earlier.
        Assert.True(r.GetCaretPosition(text.Length).x >= 0);
    }

    [Fact]
    public void Nesting_past_the_remembered_depth_still_pairs_every_closing_tag()
    {
        // Ten tags more than the parser remembers. The first is red and the others blue, so the
        // colour of "b" shows whether the closing tags of the forgotten ones were still counted.
        int depth = RichText.MaxOpenTags + 10;
        string text = string.Concat(Enumerable.Range(0, depth).Select(k => k == 0 ? "<color=red>" : "<color=blue>"))
            + "a" + string.Concat(Enumerable.Repeat("</color>", depth - 1)) + "b</color>c";
        var chars = new List<StyledChar>();
        RichText.Parse(text, true, 10, FontStyle.Normal, new Color(1, 1, 1, 1), 1, chars);
        Assert.Equal("abc", new string(chars.Select(c => c.character).ToArray()));
        Assert.Equal(new Color(0, 0, 1, 1), chars[0].color);
        Assert.Equal(new Color(1, 0, 0, 1), chars[1].color);   // only the first colour is still open
        // The last closing tag ends the red one, and "c" returns to the white passed to Parse.
        Assert.Equal(new Color(1, 1, 1, 1), chars[2].color);
    }

    [Fact]
    public void The_most_recent_tag_of_a_kind_wins_and_closing_it_brings_back_the_one_below()
    {
        var chars = new List<StyledChar>();
        // The base style is already italic, but no <i> tag was opened, so the final </i> pairs
        // with nothing and stays as text.
        RichText.Parse("<size=20><b>a<size=30>b</size>c</b>d</size>e</i>", true, 10, FontStyle.Italic, default, 2, chars);
        Assert.Equal("abcde</i>", new string(chars.Select(c => c.character).ToArray()));
        // Sizes are multiplied by the scale of 2: 20 gives 40, 30 gives 60, and "e", outside the
        // tags, has the base 10 and gives 20.
        Assert.Equal(new[] { 40f, 60, 40, 40, 20 }, chars.Take(5).Select(c => c.size));
        Assert.Equal(new[] { FontStyle.BoldAndItalic, FontStyle.BoldAndItalic, FontStyle.BoldAndItalic, FontStyle.Italic, FontStyle.Italic },
            chars.Take(5).Select(c => c.style));
    }
}

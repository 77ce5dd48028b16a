/*
 * Pins down the edge cases of extension helpers on lists, texts, numbers, booleans and option
 * records: what counts as empty, how lines are trimmed, joined and split, which mail addresses
 * pass, and how names are rewritten and numbers read. The tests share no state, so their order
 * does not matter. Helpers that work on a list in place are called first and the same list is
 * inspected afterwards, while the text helpers return a value that is compared directly.
 */
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Tests.Foundation;

public class GenericAndStringHelpersTests
{
    [Fact]
    public void Emptiness_follows_the_declared_kind()
    {
        // An extension method is bound by the static type of its receiver, so the cast on null
        // decides which form is tested. The same rule lets an empty List and an empty IList<int>
        // give different answers below.
        Assert.True(((List<string>?)null).isNullOrEmpty());
        Assert.True(new List<string>().isNullOrEmpty());
        Assert.False(new List<string?> { null }.isNullOrEmpty());          // items are not inspected

        Assert.True("".isNullOrEmpty());
        Assert.False(" ".isNullOrEmpty());                                 // a blank is text
        Assert.True(((string?)null).isNullOrEmpty());

        Assert.True(new string[0].isNullOrEmpty());                        // array form for texts
        Assert.False(new int[0].isNullOrEmpty());                          // any other array: only absence counts
        Assert.False(((IList<int>)new List<int>()).isNullOrEmpty());       // a list interface passed as a value

        // For these plain values the default of the type is the empty one: false and 0 are empty,
        // true is not.
        Assert.True(false.isNullOrEmpty());
        Assert.False(true.isNullOrEmpty());
        Assert.True(0.isNullOrEmpty());
    }

    [Fact]
    public void Options_record_is_empty_only_at_its_default()
    {
        Assert.True(new GetChildrenOptions().isNullOrEmpty());
        // One changed member is enough to make the record non-empty, even when that member is a
        // list without items.
        Assert.False(new GetChildrenOptions { parents = new List<GameObject>() }.isNullOrEmpty());
        Assert.False(new GetChildrenOptions { includeInactive = true }.isNullOrEmpty());
    }

    /// <summary>
    /// A single line with a visible character is enough. A tab counts as blank, a null line is
    /// passed over without throwing, and a list without lines gives false.
    /// </summary>
    [Theory]
    [InlineData(new[] { "", "  ", "x" }, true)]
    [InlineData(new[] { "", "  " }, false)]
    [InlineData(new string?[] { null, "\t" }, false)]
    [InlineData(new string[0], false)]
    public void ContainsText_looks_for_something_besides_blanks(string?[] lines, bool expected) =>
        Assert.Equal(expected, lines.ToList()!.ContainsText());

    [Fact]
    public void Trim_drops_empty_ends_and_keeps_inner_and_blank_lines()
    {
        // Removal works inward from both ends and stops at the first line with text: the empty
        // text and the null go in front, one empty text goes at the back, and six entries become
        // three.
        var lines = new List<string?> { "", null, "a", "", "b", "" };
        lines.Trim();
        Assert.Equal(new[] { "a", "", "b" }, lines);

        // A blank line counts as text here, unlike in ContainsText, so nothing is removed.
        var blanks = new List<string> { " ", "a", " " };
        blanks.Trim();
        Assert.Equal(3, blanks.Count);
    }

    [Fact]
    public void RemoveEmptyIndexes_and_AsString_skip_only_absent_items()
    {
        var list = new List<string?> { "a", null, "", "b", null };
        list.RemoveEmptyIndexes();
        Assert.Equal(new[] { "a", "", "b" }, list);

        // The line feed is put before each item and not between items, so the result begins with
        // one. The null adds neither text nor line feed.
        Assert.Equal("\na\nb", new List<string?> { "a", null, "b" }.AsString());
        Assert.Equal("", new List<int>().AsString());
    }

    /// <summary>
    /// A text with n breaks gives n + 1 pieces, so a final break leaves an empty last piece. CR LF
    /// is one break, which is why it gives two pieces and not three.
    /// </summary>
    [Theory]
    [InlineData("a\r\nb\nc\r", new[] { "a", "b", "c\r" })]
    [InlineData("", new[] { "" })]
    [InlineData("a\n", new[] { "a", "" })]
    [InlineData("a\n\nb", new[] { "a", "", "b" })]
    [InlineData("\r\n", new[] { "", "" })]
    public void SplitLines_splits_at_crlf_and_lf_only(string text, string[] expected) =>
        Assert.Equal(expected, text.SplitLines());

    [Fact]
    public void ToSingleString_joins_with_line_feeds()
    {
        // A null item becomes an empty line here, where AsString leaves it out.
        Assert.Equal("a\n\nb", new List<string> { "a", null!, "b" }.ToSingleString());
        Assert.Equal("", new List<string>().ToSingleString());
    }

    [Theory]
    [InlineData("first.last@example.com", true)]
    [InlineData("a@b.co.uk", false)]                   // "b" is a one-character label
    [InlineData("first..last@example.com", false)]
    [InlineData("user@[300.1.2.3]", true)]
    [InlineData("\"john doe\"@example.com", true)]
    [InlineData("user@example.c0m", false)]
    [InlineData("user@example.com\n", false)]          // a line feed could add a mail header
    [InlineData("user.@example.com", false)]           // the local part must end in a letter or digit
    [InlineData("", false)]
    [InlineData(null, false)]
    public void IsValidMailAdress_follows_the_address_rules(string? address, bool expected) =>
        Assert.Equal(expected, address.IsValidMailAdress());

    [Fact]
    public void Rename_with_options_replaces_inside_prefix_and_suffix_too()
    {
        // The prefix is joined on before the replacement runs: "L_" and "Point_1" give
        // "L_Point_1", and then both underscores become dashes.
        var options = new RenameOptions { prefix = "L_", replaceThis = "_", withThis = "-" };
        Assert.Equal("L-Point-1", "Point_1".Rename(options));
        // An empty replacement text leaves the name as it was; it does not delete the underscore.
        Assert.Equal("Point_1", "Point_1".Rename(new RenameOptions { replaceThis = "_", withThis = "" }));
        Assert.Equal("", "".Rename(options));
        // The cast is needed because Rename also has a form that takes RegexReplaceOptions.
        Assert.Equal("x", "x".Rename((RenameOptions?)null));
    }

    [Fact]
    public void Rename_with_pattern_replaces_every_match_and_survives_a_broken_pattern()
    {
        Assert.Equal("ST 36 / ST 37", "ST_36 / ST_37".Rename(new RegexReplaceOptions { regexPattern = "_", replaceRegexPatternWith = " " }));
        // The first group takes "ST" and the second "36", so "$2-$1" puts them back as "36-ST".
        Assert.Equal("36-ST", "ST36".Rename(new RegexReplaceOptions { regexPattern = "([A-Z]+)(\\d+)", replaceRegexPatternWith = "$2-$1" }));
        Assert.Equal("abc", "abc".Rename(new RegexReplaceOptions { regexPattern = "", replaceRegexPatternWith = "" }));
        // A lone "(" is not a valid pattern and the regex engine throws on it; the caller must
        // still get the name back unchanged.
        Assert.Equal("abc", "abc".Rename(new RegexReplaceOptions { regexPattern = "(", replaceRegexPatternWith = "x" }));
    }

    [Fact]
    public void ManageNewLine_turns_only_the_first_escape_into_a_line_feed()
    {
        Assert.Equal("a\nb\\nc", "a\\nb\\nc".ManageNewLine());
        Assert.Equal("plain", "plain".ManageNewLine());
        Assert.Null(((string?)null).ManageNewLine());
    }

    [Fact]
    public void Suffix_and_control_character_removal()
    {
        Assert.Equal("ab", "a".Suffix("b"));
        Assert.Equal("a", "a".Suffix(""));
        // The tab, U+0085 and U+007F are all control characters, while "é" must survive, so the
        // test is not for plain ASCII. The null entry turns into empty text and the list keeps its
        // three places.
        var lines = new List<string> { "a\tb\u0085c\u007f", null!, "é" };
        lines.RemoveControlCharacters();
        Assert.Equal(new[] { "abc", "", "é" }, lines);
    }

    [Theory]
    [InlineData("ST36", 36)]
    [InlineData("no digits", 0)]
    [InlineData("99999999999", 0)]     // beyond 32 bits
    [InlineData("-12", 12)]            // the sign goes with the non-digits
    [InlineData("1a2b3", 123)]
    [InlineData(null, 0)]
    public void TryGetNumberElseZero_joins_digit_runs(string? input, int expected) =>
        Assert.Equal(expected, input.TryGetNumberElseZero());

    /// <summary>
    /// Blanks around the number and a sign are accepted, other characters are not. 2147483648 is
    /// one more than an int can hold, and a failed parse leaves 0 in the out value.
    /// </summary>
    [Theory]
    [InlineData(" -42 ", true, -42)]
    [InlineData("ST36", false, 0)]
    [InlineData("2147483648", false, 0)]
    public void TryGetNumber_parses_the_whole_text(string input, bool ok, int expected)
    {
        Assert.Equal(ok, input.TryGetNumber(out int number));
        Assert.Equal(expected, number);
    }
}

/*
 * Pins down the text format that LocalDataTools reads and writes: a list of lines in which a
 * bracketed word opens a block that runs to the next such line or to the end. The tests read
 * blocks by header path or by a set of names, replace them, and strip or clean header marks. A
 * missing header raises HeaderNotFoundException, whereas a header with nothing under it gives an
 * empty list. The last test covers the pointer records that name a file and a block in it.
 */
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Tests.Foundation;

public class TextBlockTests
{
    /// <summary>
    /// Builds a new list on each call, so a test can change or compare one without touching
    /// another.
    /// </summary>
    static List<string> File() => new() { "[NAMING]", "a", "[INTRODUCTION]", "b", "c" };
    static List<string> Path(params string[] names) => names.ToList();

    [Fact]
    public void Reads_the_block_under_a_header_with_or_without_its_header_line()
    {
        Assert.Equal(new[] { "a" }, LocalDataTools.GetTextBlockTreeDepth(File(), Path("NAMING"), false));
        Assert.Equal(new[] { "b", "c" }, LocalDataTools.GetTextBlockTreeDepth(File(), Path("INTRODUCTION"), false));
        Assert.Equal(new[] { "[INTRODUCTION]", "b", "c" }, LocalDataTools.GetTextBlockTreeDepth(File(), Path("INTRODUCTION"), true));
    }

    [Fact]
    public void A_header_path_matches_its_names_in_order()
    {
        // For the path A, B the first [B] does not count because [A] has not been met yet. After
        // [A] the search passes over [C], takes the second [B] and stops at [D]. The path D, A
        // fails because no [A] follows [D].
        var text = new List<string> { "[B]", "early", "[A]", "x", "[C]", "[B]", "late", "[D]" };
        Assert.Equal(new[] { "late" }, LocalDataTools.GetTextBlockTreeDepth(text, Path("A", "B"), false));
        Assert.Throws<HeaderNotFoundException>(() => LocalDataTools.GetTextBlockTreeDepth(text, Path("D", "A"), false));
    }

    [Theory]
    [InlineData(new[] { "[A]", "x", "[B]" }, "B")]            // header is the last line
    [InlineData(new[] { "[A]", "[B]", "y" }, "A")]            // followed directly by another header
    public void An_empty_block_reads_as_an_empty_list(string[] text, string name) =>
        Assert.Empty(LocalDataTools.GetTextBlockTreeDepth(text.ToList(), Path(name), false));

    [Fact]
    public void Any_bracketed_word_is_a_header_and_names_are_case_sensitive()
    {
        // The bracketed number in the middle of a sentence ends the block, so "two" is not part of
        // it.
        var text = new List<string> { "[NAMING]", "one", "see [1] below", "two" };
        Assert.Equal(new[] { "one" }, LocalDataTools.GetTextBlockTreeDepth(text, Path("NAMING"), false));
        Assert.Throws<HeaderNotFoundException>(() =>
            LocalDataTools.GetTextBlockTreeDepth(new List<string> { "[naming]", "x" }, Path("NAMING"), false));
    }

    /// <summary>
    /// A header needs at least one character between its brackets, and letters, digits, spaces and
    /// underscores pass while a hyphen does not. "[[x]" counts because it contains "[x]".
    /// </summary>
    [Theory]
    [InlineData("[NAMING]", true)]
    [InlineData("text [a b_1] more", true)]
    [InlineData("[]", false)]
    [InlineData("[a-b]", false)]
    [InlineData("[[x]", true)]
    [InlineData("no header", false)]
    public void Header_lines_are_recognised(string line, bool expected) =>
        Assert.Equal(expected, LocalDataTools.IsHeaderLine(line));

    [Fact]
    public void Replacing_a_block_keeps_the_rest_and_leaves_the_original_alone()
    {
        var original = File();
        Assert.Equal(new[] { "[NAMING]", "a", "[INTRODUCTION]", "x" },
            LocalDataTools.ReplaceTextBlock(original, Path("x"), Path("INTRODUCTION")));
        Assert.Equal(new[] { "[NAMING]", "x", "y", "[INTRODUCTION]", "b", "c" },
            LocalDataTools.ReplaceTextBlock(original, Path("x", "y"), Path("NAMING")));
        // Both replacements must work on a copy; the second one above would already see "x" in
        // place of "b", "c" if they did not.
        Assert.Equal(File(), original);
    }

    [Fact]
    public void Replacing_fails_for_a_missing_header_an_empty_path_or_an_empty_file()
    {
        Assert.Throws<HeaderNotFoundException>(() => LocalDataTools.ReplaceTextBlock(File(), Path("x"), Path("COMBINATIONS")));
        // An empty path names no block, and it is refused like an unknown header rather than taken
        // as the whole file.
        Assert.Throws<HeaderNotFoundException>(() => LocalDataTools.ReplaceTextBlock(File(), Path("x"), Path()));
        Assert.Throws<HeaderNotFoundException>(() => LocalDataTools.ReplaceTextBlock(new List<string>(), Path("x"), Path("NAMING")));
    }

    [Fact]
    public void One_dimension_read_collects_each_named_block_in_file_order()
    {
        var text = new List<string> { "[A]", "a", "[B]", "b", "[C]", "c" };
        // The result follows the file and not the request, so asking for C, A still gives "a"
        // first. One unknown name fails the whole read, even when another name was found.
        Assert.Equal(new[] { "a", "c" }, LocalDataTools.GetTextBlockOneDimension(text, Path("C", "A"), false));
        Assert.Throws<HeaderNotFoundException>(() => LocalDataTools.GetTextBlockOneDimension(text, Path("A", "Z"), false));
    }

    [Fact]
    public void Stripping_headers_and_cleaning_user_text()
    {
        var text = new List<string> { "[NAMING]", "a", "x [1] y", "b" };
        // Works in place and drops the whole line, so the ordinary words around "[1]" are lost
        // with it.
        LocalDataTools.RemoveTextBlockPointers(text);
        Assert.Equal(new[] { "a", "b" }, text);
        Assert.Equal("a b", LocalDataTools.CleanTextForSaving("[a] b"));
        // Cleaning takes away the brackets but keeps the words, so text typed by a user cannot
        // open a block when the file is read again.
        Assert.False(LocalDataTools.IsHeaderLine(LocalDataTools.CleanTextForSaving("[NAMING]")));
    }

    [Fact]
    public void Pointer_records_copy_their_header_path_and_compare_by_value()
    {
        var source = new SaveLoadTextPointers { ID = "info", textBlockPointer = Path("NAMING") };
        var copy = new SaveLoadTextPointers(source);
        // Adding to the copy's list must leave one name in the source, which holds only if the
        // constructor copies the list and not just its reference.
        copy.textBlockPointer!.Add("MORE");
        Assert.Single(source.textBlockPointer);
        Assert.Equal("info", copy.ID);

        var p = new LocalFilePathPointer(BasePath.Resources, "texts/english/lung");
        Assert.Equal(p, new LocalFilePathPointer(p));
        Assert.NotEqual(p, new LocalFilePathPointer(BasePath.PersistantDataPath, "texts/english/lung"));
        Assert.Equal(BasePath.PersistantDataPath, new SaveLoadTextPointers().savePathPointer.basePath);
    }
}

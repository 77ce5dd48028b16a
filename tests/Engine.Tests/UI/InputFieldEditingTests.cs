// Keyboard editing a desktop user expects of a field (word jumps, select all, Home/End, undo) and the
// sideways scrolling of a single line longer than its field. Same field as InputFieldTests: the label is
// 188 wide, starts at screen x 106, and each character is 7 wide.
using static Jingluo.Engine.Tests.UI.InputFieldTests;

namespace Jingluo.Engine.Tests.UI;

public class InputFieldEditingTests
{
    const float LabelLeft = 106, LabelWidth = 188, Char = 7;

    [Theory]
    [InlineData("alpha beta_2 gamma", 18, KeyCode.LeftArrow, false, 13, "")]
    [InlineData("alpha beta_2 gamma", 13, KeyCode.LeftArrow, false, 6, "")]
    [InlineData("alpha, beta", 7, KeyCode.LeftArrow, false, 0, "")]       // separators before the caret are skipped
    [InlineData("alpha beta_2 gamma", 0, KeyCode.RightArrow, false, 6, "")]
    [InlineData("alpha beta_2 gamma", 8, KeyCode.RightArrow, false, 13, "")]
    [InlineData("alpha beta_2 gamma", 13, KeyCode.RightArrow, false, 18, "")]
    [InlineData("alpha beta", 10, KeyCode.LeftArrow, true, 6, "beta")]    // with Shift the jump selects
    [InlineData("alpha beta", 0, KeyCode.RightArrow, true, 6, "alpha ")]
    public void Ctrl_arrows_jump_by_words(string text, int caret, KeyCode key, bool shift, int expected, string selected)
    {
        using var ui = new UiFixture();
        var (field, _) = Field(ui);
        field.text = text;
        field.ActivateInputField();
        field.caretPosition = caret;
        if (shift) Keys(ui, KeyCode.LeftControl, KeyCode.LeftShift, key);
        else Keys(ui, KeyCode.LeftControl, key);
        Assert.Equal(expected, field.caretPosition);
        Assert.Equal(selected, field.selectedText);
        Assert.Equal(text, field.text);
    }

    [Theory]
    [InlineData(10, KeyCode.Backspace, "alpha ", 6)]
    [InlineData(8, KeyCode.Backspace, "alpha ta", 6)]
    [InlineData(0, KeyCode.Delete, "beta", 0)]
    [InlineData(5, KeyCode.Delete, "alphabeta", 5)]
    public void Ctrl_backspace_and_delete_remove_a_word(int caret, KeyCode key, string expected, int expectedCaret)
    {
        using var ui = new UiFixture();
        var (field, _) = Field(ui);
        field.text = "alpha beta";
        field.ActivateInputField();
        field.caretPosition = caret;
        Keys(ui, KeyCode.LeftControl, key);
        Assert.Equal(expected, field.text);
        Assert.Equal(expectedCaret, field.caretPosition);
    }

    // "a", an emoji (two chars), "b": a key or a caret that splits the emoji leaves a half that is no
    // character, which the XML of a saved view or a text's save then refuses or turns into U+FFFD.
    const string Emoji = "a\uD83D\uDE00b";

    [Fact]
    public void Keys_and_the_caret_treat_a_character_outside_the_basic_plane_as_one()
    {
        var cases = new (int caret, KeyCode key, string text, int expectedCaret)[]
        {
            (3, KeyCode.Backspace, "ab", 1),
            (1, KeyCode.Delete, "ab", 1),
            (3, KeyCode.LeftArrow, Emoji, 1),
            (1, KeyCode.RightArrow, Emoji, 3),
            (2, KeyCode.RightArrow, Emoji, 3),   // a caret set between the halves stops before the emoji
        };
        foreach (var (caret, key, text, expectedCaret) in cases)
        {
            using var ui = new UiFixture();
            var (field, _) = Field(ui);
            field.text = Emoji;
            field.ActivateInputField();
            field.caretPosition = caret;
            Keys(ui, key);
            Assert.Equal((text, expectedCaret), (field.text, field.caretPosition));
        }
    }

    [Fact]
    public void A_half_character_is_never_taken_in_and_the_limit_does_not_split_a_pair()
    {
        using var ui = new UiFixture();
        var (field, _) = Field(ui);
        field.text = "x\uD800y\uDC00z";
        Assert.Equal("xyz", field.text);
        field.characterLimit = 2;
        field.text = Emoji;
        Assert.Equal("a", field.text);
        field.characterLimit = 3;
        field.text = Emoji;
        Assert.Equal("a\uD83D\uDE00", field.text);
        field.characterLimit = 0;
        field.text = "";
        field.ActivateInputField();
        ui.host.Input.Type("p\uDE00q\uD83D\uDE00"); ui.Step();
        Assert.Equal("pq\uD83D\uDE00", field.text);
    }

    [Fact]
    public void Home_end_and_select_all()
    {
        using var ui = new UiFixture();
        var (field, _) = Field(ui);
        field.text = "zu san li";
        field.ActivateInputField();
        field.caretPosition = 4;
        Keys(ui, KeyCode.Home);
        Assert.Equal(0, field.caretPosition);
        Keys(ui, KeyCode.LeftShift, KeyCode.End);
        Assert.Equal("zu san li", field.selectedText);
        Keys(ui, KeyCode.End);
        Assert.Equal(("", 9), (field.selectedText, field.caretPosition));
        Keys(ui, KeyCode.LeftControl, KeyCode.A);
        Assert.Equal("zu san li", field.selectedText);
        ui.host.Input.Type("x"); ui.Step();
        Assert.Equal("x", field.text);
    }

    [Fact]
    public void Undo_takes_back_a_run_of_typing_as_one_step_and_redo_brings_it_back()
    {
        using var ui = new UiFixture();
        var (field, changes) = Field(ui);
        field.text = "LU";
        field.ActivateInputField();
        field.caretPosition = 2;
        foreach (var c in " 11") { ui.host.Input.Type(c.ToString()); ui.Step(); }
        Keys(ui, KeyCode.Backspace);
        Assert.Equal("LU 1", field.text);

        Keys(ui, KeyCode.LeftControl, KeyCode.Z);
        Assert.Equal(("LU 11", 5), (field.text, field.caretPosition));
        Keys(ui, KeyCode.LeftControl, KeyCode.Z);
        Assert.Equal(("LU", 2), (field.text, field.caretPosition));
        Keys(ui, KeyCode.LeftControl, KeyCode.Z);              // nothing older in this edit
        Assert.Equal("LU", field.text);
        Keys(ui, KeyCode.LeftControl, KeyCode.Y);
        Assert.Equal("LU 11", field.text);
        Keys(ui, KeyCode.LeftControl, KeyCode.LeftShift, KeyCode.Z);
        Assert.Equal("LU 1", field.text);
        Assert.Equal("LU 1", changes[^1]);                    // undo and redo report the change like any edit

        // A new edit drops what could be redone; text set from code starts a new history.
        Keys(ui, KeyCode.LeftControl, KeyCode.Z);
        ui.host.Input.Type("2"); ui.Step();
        Keys(ui, KeyCode.LeftControl, KeyCode.Y);
        Assert.Equal("LU 112", field.text);
        field.text = "ST 36";
        Keys(ui, KeyCode.LeftControl, KeyCode.Z);
        Assert.Equal("ST 36", field.text);
    }

    static CanvasDrawList Draw(UiFixture ui) => CanvasUpdate.Current.drawLists[0];

    static Jingluo.Engine.UI.DrawItem ItemOf(UiFixture ui, Graphic g) => Draw(ui).Items.First(i => ReferenceEquals(i.graphic, g));

    [Fact]
    public void A_long_single_line_scrolls_to_keep_the_caret_in_view()
    {
        using var ui = new UiFixture();
        var (field, _) = Field(ui);
        var label = field.textComponent!;
        field.ActivateInputField();
        ui.host.Input.Type(new string('a', 20) + new string('b', 20)); ui.Step();   // 280 wide in a 188 label

        // The caret at the end sits at the label's right edge; the line's start is scrolled out of view.
        float scroll = 40 * Char + field.caretWidth - LabelWidth;
        Assert.Equal(scroll, label.scrollOffset.x, 3);
        var caret = label.transform.Find("Caret")!.GetComponent<RectTransform>()!;
        var corners = new Vector3[4];
        caret.GetWorldCorners(corners);
        Assert.InRange(corners[0].x, LabelLeft, LabelLeft + LabelWidth);
        var item = ItemOf(ui, label);
        Assert.True(item.clipped);
        Assert.Equal(LabelLeft, item.screenClipRect.xMin, 3);
        Assert.Equal(LabelLeft + LabelWidth, item.screenClipRect.xMax, 3);
        var last = Draw(ui).Glyphs[item.glyphStart + item.glyphCount - 1];
        Assert.Equal(LabelLeft + 39 * Char - scroll, last.topLeft.x, 3);

        // A click lands on the character drawn there, not the one laid out there.
        ui.host.Click(new Vector2(LabelLeft + 2 * Char + 1, 140));
        Assert.Equal((int)MathF.Round((2 * Char + 1 + scroll) / Char), field.caretPosition);

        // Moving left scrolls only once the caret would leave the view; Home shows the start.
        field.caretPosition = 20; ui.Step();
        Assert.Equal(scroll, label.scrollOffset.x, 3);
        Keys(ui, KeyCode.Home);
        Assert.Equal(0, label.scrollOffset.x, 3);
        Keys(ui, KeyCode.End);
        Assert.Equal(scroll, label.scrollOffset.x, 3);

        // Deleting never leaves empty room past the end, and a line that fits again does not scroll.
        for (int i = 0; i < 5; i++) Keys(ui, KeyCode.Backspace);
        Assert.Equal(35 * Char + field.caretWidth - LabelWidth, label.scrollOffset.x, 3);
        field.caretPosition = 5; ui.Step();
        field.text = "short";
        ui.Step();
        Assert.Equal(0, label.scrollOffset.x, 3);
    }

    [Fact]
    public void A_long_line_shows_its_start_when_the_edit_ends_and_a_short_one_is_not_clipped()
    {
        using var ui = new UiFixture();
        var (field, _) = Field(ui);
        var (other, _) = Field(ui);
        other.GetComponent<RectTransform>()!.Place(Vector2.zero, new Vector2(100, 300), new Vector2(200, 60), Vector2.zero);
        other.text = "fits";
        field.text = new string('x', 60);
        field.ActivateInputField();
        field.caretPosition = 60; ui.Step();
        Assert.True(field.textComponent!.scrollOffset.x > 0);
        field.DeactivateInputField(); ui.Step();
        Assert.Equal(0, field.textComponent.scrollOffset.x, 3);
        Assert.True(ItemOf(ui, field.textComponent).clipped);
        Assert.False(ItemOf(ui, other.textComponent!).clipped);

        // Clicking into it again puts the caret where the user pointed, without scrolling the view away.
        ui.host.Click(new Vector2(LabelLeft + 3 * Char + 1, 140));
        Assert.True(field.isFocused);
        Assert.Equal((3, 0f), (field.caretPosition, field.textComponent.scrollOffset.x));
    }

    [Fact]
    public void A_multi_line_text_taller_than_its_field_scrolls_to_the_caret_line()
    {
        using var ui = new UiFixture();
        var (field, _) = Field(ui, InputField.ContentType.Standard, InputField.LineType.MultiLineNewline);
        var label = field.textComponent!;
        field.ActivateInputField();
        ui.host.Input.Type(string.Join("\n", Enumerable.Range(0, 12).Select(i => "line " + i))); ui.Step();

        var box = new Vector3[4];
        label.rectTransform.GetWorldCorners(box);
        var caret = label.transform.Find("Caret")!.GetComponent<RectTransform>()!;
        var c = new Vector3[4];
        void CaretInView()
        {
            caret.GetWorldCorners(c);
            Assert.InRange(c[0].y, box[0].y - 0.01f, box[1].y + 0.01f);
            Assert.InRange(c[1].y, box[0].y - 0.01f, box[1].y + 0.01f);
        }
        var layout = label.layout;
        var last = layout.lines[^1];
        // The last line's bottom rests on the label's bottom edge; its glyphs are drawn, clipped to the label.
        Assert.Equal(last.height - last.topY - (box[1].y - box[0].y), label.scrollOffset.y, 3);
        CaretInView();
        var item = ItemOf(ui, label);
        Assert.True(item.clipped);
        var lastGlyph = Draw(ui).Glyphs[item.glyphStart + item.glyphCount - 1];
        Assert.Equal('1', lastGlyph.character);
        Assert.InRange(lastGlyph.baseline.y, box[0].y, box[1].y);

        // Up a line stays put while the caret is still in view; the top of the text scrolls back.
        float bottomView = label.scrollOffset.y;
        Keys(ui, KeyCode.UpArrow);
        Assert.Equal(bottomView, label.scrollOffset.y, 3);
        Keys(ui, KeyCode.LeftControl, KeyCode.Home);
        Assert.Equal((0, 0f), (field.caretPosition, label.scrollOffset.y));
        CaretInView();

        // A click lands on the line drawn under it.
        Keys(ui, KeyCode.LeftControl, KeyCode.End);
        var firstShown = layout.lines.FindIndex(line => line.topY <= -label.scrollOffset.y + 0.01f);
        ui.host.Click(new Vector2(LabelLeft + 1, box[1].y - layout.lines[firstShown].height * 0.5f));
        Assert.Equal(layout.GetLineRange(firstShown).first, field.caretPosition);
    }
}

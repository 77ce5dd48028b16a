// The field's text label is 188 wide (200 minus 6 + 6 padding) in 14-point monospace: 7 units a character.
namespace Jingluo.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// The field is placed from its lower-left corner, so it covers x 100 to 300 and y 100 to 160.
    /// The listener is attached before the first step, so the returned list holds every change a
    /// test makes afterwards. A second call in the same test puts another field on the same spot.
    /// </summary>
    internal static (InputField field, List<string> changes) Field(UiFixture ui, InputField.ContentType type = InputField.ContentType.Standard,
        InputField.LineType line = InputField.LineType.SingleLine)
    {
        var field = ui.canvas.AddInputField("Field", "Search...", type, line);
        field.GetComponent<RectTransform>()!.Place(Vector2.zero, new Vector2(100, 100), new Vector2(200, 60), Vector2.zero);
        var changes = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        ui.Step();
        return (field, changes);
    }

    /// <summary>
    /// One call takes two frames: one with all the keys down together, one with them released. The
    /// release lets a later call with the same key count as a fresh press, and a chord is written
    /// by listing the modifier first.
    /// </summary>
    internal static void Keys(UiFixture ui, params KeyCode[] held)
    {
        foreach (var k in held) ui.host.Input.PressKey(k);
        ui.Step();
        foreach (var k in held) ui.host.Input.ReleaseKey(k);
        ui.Step();
    }

    [Fact]
    public void Typing_edits_at_the_caret_and_reports_every_change()
    {
        using var ui = new UiFixture();
        var (field, changes) = Field(ui);
        field.ActivateInputField();
        ui.host.Input.Type("helo"); ui.Step();
        // The caret moves from 4 to 3, between "l" and "o", so the next "l" lands there and leaves
        // the caret at 4. Backspace then removes the character before the caret, index 3.
        Keys(ui, KeyCode.LeftArrow);
        ui.host.Input.Type("l"); ui.Step();
        Assert.Equal("hello", field.text);
        Assert.Equal(4, field.caretPosition);
        Keys(ui, KeyCode.Backspace);
        Assert.Equal("helo", field.text);
        // Four characters typed within one frame give one notification, and moving the caret gives
        // none.
        Assert.Equal(new[] { "helo", "hello", "helo" }, changes);
        Assert.Equal("helo", field.textComponent!.text);
        Assert.False(field.placeholder!.enabled);
    }

    [Fact]
    public void Setting_text_from_code_notifies_unless_asked_not_to_and_obeys_the_limit()
    {
        using var ui = new UiFixture();
        var (field, changes) = Field(ui);
        field.characterLimit = 5;
        // The text is cut to five characters before the listener sees it, so the list below holds
        // "abcde" and not the full string.
        field.text = "abcdefgh";
        Assert.Equal("abcde", field.text);
        field.SetTextWithoutNotify("xy");
        Assert.Equal(new[] { "abcde" }, changes);
        field.ActivateInputField();
        // Focus selects the whole text, so without this line the typing would replace "xy" and
        // give "12345". With the caret at the end there is room for 5 - 2 = 3 more characters.
        field.caretPosition = 2;
        ui.host.Input.Type("12345"); ui.Step();
        Assert.Equal("xy123", field.text);
    }

    /// <summary>
    /// Rejected characters are dropped one by one and the rest of the input still goes in. In the
    /// decimal row the second point and the comma vanish, leaving "3.141"; the integer row keeps a
    /// minus at the start but not a later one, while a pin keeps none.
    /// </summary>
    [Theory]
    [InlineData(InputField.ContentType.EmailAddress, "Jo hn@@ex..ample.org", "John@ex.ample.org")]
    [InlineData(InputField.ContentType.IntegerNumber, "-12-3a4", "-1234")]
    [InlineData(InputField.ContentType.DecimalNumber, "3.1.4,1", "3.141")]
    [InlineData(InputField.ContentType.Alphanumeric, "a-b c_9", "abc9")]
    [InlineData(InputField.ContentType.Pin, "-12ab34", "1234")]
    [InlineData(InputField.ContentType.Standard, "line\nbreak\t<b>", "linebreak<b>")]   // control characters never, markup as typed
    public void Content_type_filters_what_can_be_typed(InputField.ContentType type, string typed, string kept)
    {
        using var ui = new UiFixture();
        var (field, _) = Field(ui, type);
        field.ActivateInputField();
        ui.host.Input.Type(typed); ui.Step();
        Assert.Equal(kept, field.text);
    }

    [Fact]
    public void Password_shows_stars_and_is_not_copied()
    {
        using var ui = new UiFixture();
        var (field, _) = Field(ui, InputField.ContentType.Password);
        // A known value is put in first, so that a copy of either the secret or the stars would
        // show as a change.
        UIServices.Current.clipboard.SetText("before");
        field.ActivateInputField();
        ui.host.Input.Type("secret"); ui.Step();
        Assert.Equal("******", field.textComponent!.text);
        // Everything is selected before the copy; with nothing selected, an unchanged clipboard
        // would prove little.
        Keys(ui, KeyCode.LeftControl, KeyCode.A);
        Keys(ui, KeyCode.LeftControl, KeyCode.C);
        Assert.Equal("before", UIServices.Current.clipboard.GetText());
    }

    [Fact]
    public void Copy_cut_and_paste_go_through_the_clipboard()
    {
        using var ui = new UiFixture();
        var (field, _) = Field(ui);
        field.text = "alpha beta";
        field.ActivateInputField();   // focus selects everything
        Keys(ui, KeyCode.LeftControl, KeyCode.C);
        Assert.Equal("alpha beta", UIServices.Current.clipboard.GetText());

        // Positions 0 to 6 cover "alpha " with its trailing space, so the cut leaves exactly
        // "beta".
        field.selectionAnchorPosition = 0; field.selectionFocusPosition = 6;
        Keys(ui, KeyCode.LeftControl, KeyCode.X);
        Assert.Equal("beta", field.text);
        Assert.Equal("alpha ", UIServices.Current.clipboard.GetText());

        UIServices.Current.clipboard.SetText("two\nlines");
        // Position 4 is the end of "beta", so the paste appends and replaces nothing.
        field.caretPosition = 4;
        Keys(ui, KeyCode.LeftControl, KeyCode.V);
        Assert.Equal("betatwo lines", field.text);   // a single-line field turns line breaks into spaces
    }

    [Fact]
    public void A_click_places_the_caret_at_the_nearest_character_and_a_drag_selects()
    {
        using var ui = new UiFixture();
        var (field, _) = Field(ui);
        field.text = "abcdefghij";
        ui.Step();
        // Text starts at x = 106 (field at 100, 6 padding); each character is 7 wide.
        ui.host.Click(new Vector2(106 + 7 * 3 + 2, 140));
        Assert.True(field.isFocused);
        // The click falls 2 units into the character at index 3. That is less than half of its
        // width of 7, so the caret goes to the left side of it, at 3.
        Assert.Equal(3, field.caretPosition);
        Assert.Equal(field.caretPosition, field.selectionAnchorPosition);

        // The drag runs from the boundary before index 1 to the one before index 6, which selects
        // the five characters at 1 to 5.
        ui.host.Drag(new Vector2(106 + 7 * 1, 140), new Vector2(106 + 7 * 6, 140), frames: 4);
        Assert.Equal(1, field.selectionAnchorPosition);
        Assert.Equal(6, field.selectionFocusPosition);
        Assert.Equal("bcdef", field.selectedText);
    }

    [Fact]
    public void Return_submits_a_single_line_field_and_breaks_a_multi_line_one()
    {
        using var ui = new UiFixture();
        var (single, _) = Field(ui);
        var events = new List<string>();
        // Both listeners write to one list, so the assertion also checks that submit comes before
        // the end of the edit.
        single.onSubmit.AddListener(t => events.Add("submit:" + t));
        single.onEndEdit.AddListener(t => events.Add("end:" + t));
        single.ActivateInputField();
        ui.host.Input.Type("zusanli"); ui.Step();
        Keys(ui, KeyCode.Return);
        Assert.Equal(new[] { "submit:zusanli", "end:zusanli" }, events);
        Assert.False(single.isFocused);

        var (multi, _) = Field(ui, InputField.ContentType.Standard, InputField.LineType.MultiLineNewline);
        multi.ActivateInputField();
        ui.host.Input.Type("a"); ui.Step();
        Keys(ui, KeyCode.Return);
        ui.host.Input.Type("b"); ui.Step();
        Assert.Equal("a\nb", multi.text);
        Assert.True(multi.isFocused);
        // The caret stands at 3, after "b" in column 1 of the second line. Moving up keeps the
        // column, which is index 1, just before the line break.
        Keys(ui, KeyCode.UpArrow);
        Assert.Equal(1, multi.caretPosition);
    }

    [Fact]
    public void Escape_restores_the_text_from_before_editing_and_a_press_elsewhere_ends_the_edit()
    {
        using var ui = new UiFixture();
        var (field, _) = Field(ui);
        field.text = "keep";
        field.ActivateInputField();
        // Focus has selected "keep", so the typing replaces it and Escape has a real change to
        // undo.
        ui.host.Input.Type("changed"); ui.Step();
        Keys(ui, KeyCode.Escape);
        Assert.Equal("keep", field.text);
        Assert.False(field.isFocused);

        int ended = 0;
        // The listener is added after the Escape, so the count covers the second edit alone.
        field.onEndEdit.AddListener(_ => ended++);
        field.ActivateInputField();
        // This point lies well outside the field's rectangle, and the press there must end the
        // edit once.
        ui.host.Click(new Vector2(700, 500));
        Assert.False(field.isFocused);
        Assert.Equal(1, ended);
    }
}

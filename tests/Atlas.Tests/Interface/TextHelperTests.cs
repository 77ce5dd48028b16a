/*
 * Checks the text helpers on the canvas and host that CanvasTest supplies: tagging, saving and
 * restoring, scrolling after the caret, and passing on focus and keys. Editor builds the shared
 * scrolling set-up, a field taller than its view, and the caret tests then call the follower's
 * Step themselves so that one call gives one measurable scroll. The drag and key tests go through
 * the host's simulated input instead, and need frames to pass before the result shows.
 */
using Jingluo.Atlas.Interface;

namespace Jingluo.Atlas.Tests.Interface;

/// <summary>Tagging capital words, the scrolling field and its caret follower, focus and key relays.</summary>
public class TextHelperTests : CanvasTest
{
    /// <summary>
    /// Each line of the result ends in a space and a newline, and blank lines stay. A word with a
    /// digit or hyphen, such as LU-1 or 36, is not tagged. The second run on the tagged text must
    /// return it unchanged: no nested tags and no extra line from the final newline.
    /// </summary>
    [Theory]
    [InlineData("LUNG meridian", "<b>LUNG</b> meridian \n")]
    [InlineData("LU-1 POINT", "LU-1 <b>POINT</b> \n")]
    [InlineData("ST 36\n\nZUSANLI", "<b>ST</b> 36 \n \n<b>ZUSANLI</b> \n")]
    [InlineData("two  spaces", "two  spaces \n")]
    [InlineData("", " \n")]
    public void Capital_words_are_tagged_and_a_second_run_changes_nothing(string text, string tagged)
    {
        var tag = new GameObject("tag").AddComponent<TagText>();
        Assert.Equal(tagged, tag.Tag(text));
        Assert.Equal(tagged, tag.Tag(tagged));
    }

    [Fact]
    public void Tagging_uses_the_tag_and_its_variable_and_logs_no_words_in_a_release_build()
    {
        // The build flag is set before tagging, so that the log check below covers the release
        // behaviour: the user's words must not appear in it.
        Application.isDebugBuild = false;
        var field = root.AddInputField("field", "", lineType: InputField.LineType.MultiLineNewline);
        var tag = field.gameObject.AddComponent<TagText>();
        tag.inputTextToTag = field;
        tag.tagToUse = "color";
        // The variable is added to the opening tag only: "color" and "=red" open the tag, while
        // the closing tag carries just "color".
        tag.variableTouse = "=red";
        field.text = "SECRET words";
        tag.TagNow();
        Assert.Equal("<color=red>SECRET</color> words \n", field.text);
        Assert.DoesNotContain(host.Log, l => l.message.Contains("SECRET") || l.message.Contains("words"));
        // An empty string counts as full capital here, yet Tag puts no tags around the empty
        // pieces between double spaces or on blank lines, as the cases above show.
        Assert.True(tag.isFullCapital(""));
        Assert.False(tag.isFullCapital("Lung"));
    }

    /// <summary>
    /// Clear empties what was saved, so a later restore writes empty strings over both texts
    /// instead of leaving them as they were.
    /// </summary>
    [Fact]
    public void Restoring_after_clear_empties_the_label_and_the_field()
    {
        var label = root.AddLabel("label", "saved label");
        var field = root.AddInputField("field", "");
        field.text = "saved field";
        var keep = root.gameObject.AddComponent<SaveRestoreLabelText>();
        keep.label = label;
        keep.inputField = field;
        keep.SaveLabelText();
        label.text = "changed";
        field.text = "changed";
        keep.RestoreLabelText();
        Assert.Equal(("saved label", "saved field"), (label.text, field.text));
        keep.Clear();
        keep.RestoreLabelText();
        Assert.Equal(("", ""), (label.text, field.text));
    }

    /// <summary>A 100-unit-high view over a field grown to 20 lines of 16 units.</summary>
    (ScrollRect view, InputField field, ScrollToTransform follow) Editor()
    {
        var view = root.AddScrollView("view");
        ((RectTransform)view.transform).Place(new Vector2(0, 1), Vector2.zero, new Vector2(300, 100), new Vector2(0, 1));
        view.movementType = ScrollRect.MovementType.Clamped;
        var field = view.content!.AddInputField("field", "", lineType: InputField.LineType.MultiLineNewline);
        field.text = string.Join("\n", Enumerable.Range(1, 20).Select(i => "line " + i));
        var label = field.textComponent!;
        // The line height is measured rather than fixed, and the content is made exactly 20 such
        // lines high, so one line is a known share of the scroll range.
        float lineHeight = label.GetPreferredHeight("A", 300);
        var content = view.content!;
        content.Place(new Vector2(0, 1), Vector2.zero, new Vector2(300, 20 * lineHeight), new Vector2(0, 1));
        ((RectTransform)field.transform).Stretch();
        label.rectTransform.Stretch();
        var follow = field.gameObject.AddComponent<ScrollToTransform>();
        follow.scrollRect = view;
        follow.inputField = field;
        host.Step(2);
        // A normalized position of 1 is the top and 0 the bottom. The view is put at the top after
        // the layout frames, so each test starts from there.
        view.verticalNormalizedPosition = 1;
        return (view, field, follow);
    }

    [Fact]
    public void A_caret_below_the_window_scrolls_down_one_line_and_one_above_it_scrolls_up_one_line()
    {
        var (view, field, follow) = Editor();
        var label = field.textComponent!;
        float L = label.GetPreferredHeight("A", 300);
        // E is the height that does not fit in the 100-unit view, the full scroll range. With
        // lines of 16 units it is 320 - 100 = 220, so one line moves the normalized position by 16
        // / 220, about 0.073.
        float E = label.rectTransform.rect.height - 100;
        float step = L / E;

        field.caretPosition = field.text.IndexOf("line 12", StringComparison.Ordinal);
        follow.Step();
        Assert.Equal(1 - step, view.verticalNormalizedPosition, 3);

        // Scrolled to the bottom, a caret on the first line lies above the window: one line back up.
        view.verticalNormalizedPosition = 0;
        field.caretPosition = 2;
        follow.Step();
        Assert.Equal(step, view.verticalNormalizedPosition, 3);

        // A caret inside the window leaves the view alone.
        view.verticalNormalizedPosition = 1;
        field.caretPosition = field.text.IndexOf("line 3", StringComparison.Ordinal);
        follow.Step();
        Assert.Equal(1, view.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void The_caret_position_is_the_far_edge_of_the_character_before_the_caret_and_zero_without_text()
    {
        var (_, field, follow) = Editor();
        field.caretPosition = 1;
        var p = follow.GetCaretPosition();
        // The caret is at 1 but the layout is asked for index 2, so the follower's x lies one
        // index beyond the caret. Only x is compared.
        var expected = field.textComponent!.layout.GetCaretPosition(2);
        Assert.Equal(expected.x, p.x, 3);
        field.text = "";
        Assert.Equal(Vector2.zero, follow.GetCaretPosition());
    }

    [Fact]
    public void A_drag_over_the_field_scrolls_without_editing_and_a_tap_edits_with_the_caret_where_tapped()
    {
        var (view, field, follow) = Editor();
        UIBuild.CreateEventSystem();
        var scroll = field.gameObject.AddComponent<ScrollableInputfield>();
        scroll.scrollrect = view;
        // Adding ScrollableInputfield makes the field non-interactable, so a press that turns into
        // a drag does not start editing. Only a tap turns it on.
        Assert.False(field.interactable);

        var rect = (RectTransform)view.transform;
        // The view's pivot is its top left corner, so this point lies 20 units in and 10 units
        // down from it. Dragging up by 60 pulls the content up and takes the normalized position
        // below 1.
        var topLeft = new Vector2(rect.position.x + 20, rect.position.y - 10);
        host.Drag(topLeft - new Vector2(0, 0), topLeft + new Vector2(0, 60), frames: 10);
        host.Step(2);
        Assert.True(view.verticalNormalizedPosition < 0.99f);
        Assert.False(field.isFocused);
        Assert.False(field.interactable);

        view.verticalNormalizedPosition = 1;
        host.Step(2);
        host.Click(topLeft + new Vector2(10, -20));
        host.Step(3);
        Assert.True(field.isFocused);
        Assert.True(field.interactable);
        int line = field.textComponent!.layout.GetLineOfIndex(field.caretPosition);
        Assert.InRange(line, 1, 2);
        Assert.False(follow.disable);
    }

    [Fact]
    public void Focus_changes_and_the_keys_reach_the_scene_s_lists()
    {
        // The hub is created before the key component, whose lists are expected to run when the
        // host presses keys.
        new GameObject("hub").AddComponent<Jingluo.Atlas.Foundation.ApplicationEvents>();
        var field = root.AddInputField("field", "");
        var actions = field.gameObject.AddComponent<InputFieldActions>();
        var focus = new List<bool>();
        actions.OnFocused.AddListener(focus.Add);
        var keys = root.gameObject.AddComponent<OnKeyboardKeyPressedActions>();
        var pressed = new List<string>();
        // The names are easy to mix up: OnReturnKeyPressed runs for Escape, the way back, and
        // OnEnterKeyPressed runs for the Return key.
        keys.OnReturnKeyPressed.AddListener(() => pressed.Add("back"));
        keys.OnEnterKeyPressed.AddListener(() => pressed.Add("return"));

        field.ActivateInputField();
        host.Step();
        field.DeactivateInputField();
        host.Step();
        host.PressAndRelease(KeyCode.Return);
        host.PressAndRelease(KeyCode.Escape);
        // A disabled component must stop listening, so the second Escape adds nothing to the list.
        keys.enabled = false;
        host.PressAndRelease(KeyCode.Escape);
        Assert.Equal(new[] { true, false }, focus);
        Assert.Equal(new[] { "return", "back" }, pressed);
    }
}

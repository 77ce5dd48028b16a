// Escape steps back out of what is open, topmost first: the popup, then the text field, then the open page of
// the left panel, then the information panel (the selection); only with nothing open does it ask to quit.
using Jingluo.App.Scene;
using Jingluo.Atlas.Model;

namespace Jingluo.App.Tests;

public class EscapeOrderTests
{
    [Fact]
    public void Escape_closes_popup_then_text_field_then_panels_and_only_then_asks_to_quit()
    {
        using var w = new HeadlessWorkingScene();
        var selection = w.scene.Selection.manager;
        var st36 = w.scene.Model!.Points.First(p => p.data.Code == "ST_36").part.GetComponent<SelectionObject>()!;
        selection.select(st36);
        w.host.RunSeconds(1.5);
        // This version's first selection shows its hint: Escape answers it like its button.
        Assert.NotNull(w.PopupTitle);
        Escape(w);
        Assert.Null(w.PopupTitle);

        w.ClickText("Browse");
        var field = w.scene.Search!.field;
        field.ActivateInputField();
        w.Step(2);
        ModelHooks.Notify("information", "noCurrSelectionFound", translate: true);
        w.Step(30);
        Assert.Equal("Information", w.PopupTitle);

        bool BrowseOpen() => w.scene.Panels!.leftPages[WorkingScene.BrowsePage].activeInHierarchy;
        (bool popup, bool typing, bool browse, bool selected) State() =>
            (w.PopupTitle != null, field.isFocused, BrowseOpen(), selection.getSingleSelection() != null);
        var states = new[]
        {
            // the popup is modal: the field behind it has no caret while it is up
            (true, false, true, true),
            // Escape 1: the popup closed, and the field has its caret back
            (false, true, true, true),
            (false, false, true, true),
            (false, false, false, true),
            (false, false, false, false),
        };
        Assert.Equal(states[0], State());
        for (int i = 1; i < states.Length; i++)
        {
            Escape(w);
            Assert.True(states[i] == State(), $"after Escape {i}: expected {states[i]}, got {State()}");
        }

        Escape(w);
        Assert.Equal("Quit", w.PopupTitle);
        // With the question up, Escape is its "No": the app goes on.
        Escape(w);
        Assert.Null(w.PopupTitle);
        Assert.False(w.host.Context.QuitRequested);
    }

    static void Escape(HeadlessWorkingScene w)
    {
        w.PressKey(KeyCode.Escape);
        w.Step(30);
    }
}

public class FirstSelectionHintTests
{
    [Fact]
    public void The_first_selection_hint_covers_neither_the_selected_point_nor_the_information_panel()
    {
        using var w = new HeadlessWorkingScene();
        var st36 = w.scene.Model!.Points.First(p => p.data.Code == "ST_36").part;
        st36.GetComponent<AutoLocate>()!.autoLocate();
        w.scene.Selection.manager.select(st36.GetComponent<SelectionObject>()!);
        w.host.RunSeconds(2);
        Assert.NotNull(w.PopupTitle);

        var corners = new Vector3[4];
        ((RectTransform)w.scene.Popups.popupObject.transform.Find("Card")!).GetWorldCorners(corners);
        var card = new Rect(corners[0].x, corners[0].y, corners[2].x - corners[0].x, corners[2].y - corners[0].y);
        Vector2 point = w.scene.Camera.WorldToScreenPoint(st36.transform.position);
        Assert.False(card.Contains(point), $"the hint {card} covers the point at {point}");
        Assert.True(card.xMax <= Screen.width - WindowLayout.RightWidth, $"the hint {card} covers the information panel");
        Assert.True(card.yMax <= Screen.height - WindowLayout.TopBarHeight && card.yMin >= WindowLayout.ToolbarHeight, $"the hint {card} covers a bar");
    }
}

/*
 * Checks toggle groups and scroll rects in a headless engine, through property writes as well as
 * simulated clicks, drags and wheel turns. Group stacks three toggles and logs their change
 * callbacks, while Scroll builds a 100 x 100 view whose content hangs from its top left corner.
 * Both step a frame before returning, so a test starts from a settled state. The mouse positions
 * are screen pixels from the bottom left and depend on where these helpers put things.
 */
namespace Jingluo.Engine.Tests.UI;

public class ToggleAndScrollTests
{
    static (Toggle[] toggles, List<string> calls) Group(UiFixture ui, bool allowSwitchOff)
    {
        var group = ui.canvas.gameObject.AddComponent<ToggleGroup>();
        group.allowSwitchOff = allowSwitchOff;
        var calls = new List<string>();
        var toggles = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            // The lambda needs a copy for each pass: all the callbacks would share i itself and
            // report T3 after the loop.
            int k = i;
            toggles[i] = ui.canvas.AddToggle("T" + i, "T" + i, group: group, onValueChanged: on => calls.Add($"T{k}={on}"));
            // Toggle i covers y from 40 · i to 40 · i + 30, so a click at 10 hits T0 and one at 50
            // hits T1.
            toggles[i].GetComponent<RectTransform>()!.Place(Vector2.zero, new Vector2(0, i * 40), new Vector2(100, 30), Vector2.zero);
        }
        ui.Step();
        return (toggles, calls);
    }

    [Fact]
    public void A_group_keeps_one_toggle_on_and_each_toggle_reports_its_own_change()
    {
        using var ui = new UiFixture();
        var (t, calls) = Group(ui, allowSwitchOff: false);
        Assert.Equal(new[] { true, false, false }, t.Select(x => x.isOn));   // nothing was on: the first comes on
        // Drops what was logged while the group switched its first toggle on, so only later
        // changes are compared.
        calls.Clear();

        t[1].isOn = true;
        Assert.Equal(new[] { false, true, false }, t.Select(x => x.isOn));
        // The order matters: the toggle that goes off reports before the one that comes on.
        Assert.Equal(new[] { "T0=False", "T1=True" }, calls);

        ui.host.Click(new Vector2(10, 50));   // clicking the one that is on leaves it on
        Assert.True(t[1].isOn);

        calls.Clear();
        t[2].SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { false, false, true }, t.Select(x => x.isOn));
        // The silence covers T1 as well, which the group switched off as a result.
        Assert.Empty(calls);
    }

    [Fact]
    public void A_group_that_allows_switching_off_lets_the_last_one_go()
    {
        using var ui = new UiFixture();
        var (t, _) = Group(ui, allowSwitchOff: true);
        Assert.All(t, x => Assert.False(x.isOn));
        ui.host.Click(new Vector2(10, 10));
        Assert.True(t[0].isOn);
        ui.host.Click(new Vector2(10, 10));
        Assert.False(t[0].isOn);
    }

    static ScrollRect Scroll(UiFixture ui, Vector2 contentSize, bool horizontal = false, bool vertical = true)
    {
        var scroll = ui.canvas.AddScrollView("Scroll", vertical, horizontal);
        scroll.GetComponent<RectTransform>()!.Place(Vector2.zero, Vector2.zero, new Vector2(100, 100), Vector2.zero);
        // With both anchors in one corner, sizeDelta is the content's real size, and a positive
        // anchoredPosition.y is the distance scrolled down.
        scroll.content!.anchorMin = scroll.content.anchorMax = new Vector2(0, 1);
        scroll.content.pivot = new Vector2(0, 1);
        scroll.content.sizeDelta = contentSize;
        scroll.content.anchoredPosition = Vector2.zero;
        ui.Step();
        return scroll;
    }

    /// <summary>
    /// Content of 300 in a view of 100 can move 200, so the content's y is (1 - normalized) · 200.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 100f)]
    [InlineData(0f, 200f)]
    public void Vertical_normalized_position_is_one_at_the_top(float normalized, float contentY)
    {
        using var ui = new UiFixture();
        var scroll = Scroll(ui, new Vector2(100, 300));
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        scroll.verticalNormalizedPosition = normalized;
        Assert.Equal(contentY, scroll.content!.anchoredPosition.y, 3);
        Assert.Equal(normalized, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void Horizontal_position_and_content_that_fits_the_view()
    {
        using var ui = new UiFixture();
        var scroll = Scroll(ui, new Vector2(400, 100), horizontal: true, vertical: false);
        Assert.Equal(0f, scroll.horizontalNormalizedPosition, 3);
        scroll.horizontalNormalizedPosition = 1;
        // The range is 400 - 100 = 300, and scrolling right moves the content left, hence the
        // minus.
        Assert.Equal(-300f, scroll.content!.anchoredPosition.x, 3);

        // Content smaller than the view has no range to divide by; the vertical position then
        // reads 0, not the 1 of a long content at its top.
        var small = Scroll(ui, new Vector2(50, 50));
        Assert.Equal(0f, small.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void Dragging_past_the_edge_springs_back_and_the_wheel_scrolls()
    {
        using var ui = new UiFixture();
        var scroll = Scroll(ui, new Vector2(100, 300));
        var positions = new List<Vector2>();
        scroll.onValueChanged.AddListener(positions.Add);

        ui.host.Drag(new Vector2(50, 50), new Vector2(50, 20), frames: 3);   // pulls the top edge down past the view
        Assert.True(scroll.content!.anchoredPosition.y < 0);
        // Gives the spring 60 frames to bring the content back to 0, the point from which the
        // wheel's 30 is measured below.
        ui.Step(60);
        Assert.Equal(0f, scroll.content.anchoredPosition.y, 1);
        Assert.NotEmpty(positions);

        ui.host.Input.MoveMouse(50, 50);
        ui.host.Input.Wheel(-1);   // towards the user: further down the content
        ui.Step();
        Assert.InRange(scroll.content.anchoredPosition.y, 29.5f, 30.5f);
    }

    [Fact]
    public void Rows_inside_a_scroll_view_pass_their_drags_to_it()
    {
        using var ui = new UiFixture();
        var scroll = Scroll(ui, new Vector2(100, 300));
        // Clamping and no inertia make the content follow the pointer exactly, without overshoot
        // or glide, so the distance can be compared.
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.inertia = false;
        var content = scroll.content!;
        var row = content.AddButton("Row", "row");
        // The row covers the whole content, so the press lands on the button and not on the scroll
        // view.
        row.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), Vector2.zero, new Vector2(100, 300), new Vector2(0, 1));
        int clicks = 0;
        row.onClick.AddListener(() => clicks++);
        ui.Step();
        ui.host.Drag(new Vector2(50, 20), new Vector2(50, 80), frames: 3);
        // The pointer moves up 60, past the drag threshold of 10, and the full 60 counts. The
        // press has become a drag, so its release over the same button is no click.
        Assert.Equal(60f, content.anchoredPosition.y, 2);
        Assert.Equal(0, clicks);
    }
}

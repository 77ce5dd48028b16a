/*
 * Checks the user interface helpers on a headless engine: toggles, rect layout, texts, textures,
 * scrolling, layout presets, list rows and fades. For each test the constructor starts a host,
 * fixes the screen size, builds one canvas and runs a first frame; the test then adds its own
 * objects, and Dispose ends the host. Timed helpers are routines handed to a RoutineRunner, which
 * takes the first step inside Run and the later ones on host.Step, so the number of steps decides
 * how far a tween has come.
 */
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Tests.Foundation;

/// <summary>
/// Stands in for a real list row: it keeps the item given to setup, so the row test can check that
/// the very same object arrived.
/// </summary>
public class RowElement : Behaviour, IDataElement
{
    public IData? received;
    public void setup(IData data) => received = data;
}

public class RowItem : IData { }

public class InterfaceHelpersTests : IDisposable
{
    /// <summary>
    /// Seconds per frame. The expected values of the tween and the fade are worked out from this
    /// number and change with it.
    /// </summary>
    readonly HeadlessHost host = new(0.125);
    readonly Canvas canvas;

    public InterfaceHelpersTests()
    {
        // The conform test divides pixels by this size, so its expected anchors hold only for 1000
        // by 2000.
        Screen.SetResolution(1000, 2000, false);
        canvas = UIBuild.CreateCanvas("canvas");
        // Runs one frame up front, so that a routine started in a test already sees the full frame
        // time on its first step.
        host.Step();
    }

    public void Dispose() => host.Dispose();

    RectTransform Rect(string name) => canvas.AddRect(name);

    [Fact]
    public void A_silenced_toggle_changes_without_calling_its_listeners_and_keeps_them()
    {
        var toggle = canvas.AddToggle("toggle", "label");
        int calls = 0;
        toggle.onValueChanged.AddListener(_ => calls++);
        toggle.SetToggleSilenced(true);
        Assert.True(toggle.isOn);
        Assert.Equal(0, calls);
        toggle.SetToggleWithoutEvent(false);
        Assert.False(toggle.isOn);
        Assert.Equal(0, calls);
        // A plain assignment must reach the listener again. Without this check, a helper that
        // silenced the toggle by dropping its listeners for good would pass as well.
        toggle.isOn = true;
        Assert.Equal(1, calls);
    }

    [Fact]
    public void SetToRect_copies_the_layout_with_the_position_winning()
    {
        var from = Rect("from");
        var to = Rect("to");
        to.pivot = new Vector2(0, 1);
        to.anchorMin = new Vector2(0.1f, 0.2f);
        to.anchorMax = new Vector2(0.9f, 0.8f);
        to.offsetMin = new Vector2(5, 6);
        to.offsetMax = new Vector2(-7, -8);
        // Set after the offsets, so it replaces the place they gave the rect. The copy must end at
        // this position and not at the one the offsets alone would give.
        to.localPosition = new Vector3(11, 22, 0);
        to.localScale = new Vector3(2, 2, 1);
        from.SetToRect(to);
        Assert.Equal(to.pivot, from.pivot);
        Assert.Equal(to.anchorMin, from.anchorMin);
        Assert.Equal(to.anchorMax, from.anchorMax);
        Assert.Equal(to.localPosition, from.localPosition);
        Assert.Equal(to.localScale, from.localScale);

        // The second route goes through a captured setting instead of the rect itself, and must
        // give the same position and size.
        var captured = new MyRectSetting(to);
        var third = Rect("third");
        third.SetToRectSetting(captured);
        Assert.Equal(to.localPosition, third.localPosition);
        Assert.Equal(to.sizeDelta, third.sizeDelta);
    }

    [Fact]
    public void A_rect_tween_eases_a_shrinking_share_of_the_gap_then_snaps()
    {
        var moving = Rect("moving");
        var target = Rect("target");
        // Scale is coupled to no other layout value, so it shows the easing alone.
        moving.localScale = Vector3.one;
        target.localScale = new Vector3(5, 5, 1);
        target.localPosition = new Vector3(100, 0, 0);
        var runner = moving.gameObject.AddComponent<RoutineRunner>();
        // Each step closes a share of the remaining gap equal to running time times speed. With
        // 0.125 s frames and speed 2 the shares are 0.25, 0.5, 0.75 and 1: from 1 towards 5 the
        // scale goes to 2, then 3.5, then 4.625, and lands on 5.
        runner.Run(moving.SetToRectTweened(target, 2f));
        var xs = new List<float> { moving.localScale.x };
        for (int i = 0; i < 3; i++) { host.Step(); xs.Add(moving.localScale.x); }
        Assert.Equal(new[] { 2f, 3.5f, 4.625f, 5f }, xs);
        Assert.Equal(100f, moving.localPosition.x, 3);
        // Reaching the goal does not end the routine at once; it takes one more frame before the
        // runner reports it done.
        host.Step();
        Assert.True(runner.done);
    }

    [Fact]
    public void SetPivot_keeps_the_rect_in_place()
    {
        var rect = Rect("rect");
        rect.sizeDelta = new Vector2(200, 100);
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.localPosition = new Vector3(10, 10, 0);
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        rect.SetPivot(new Vector2(0, 1));
        // The pivot goes from the centre to the top left corner of a 200 by 100 rect, so the
        // position must shift by -100 and +50: (10, 10) becomes (-90, 60) while the corners stay
        // where they were.
        Assert.Equal(new Vector3(-90, 60, 0), rect.localPosition);
        var after = new Vector3[4];
        rect.GetWorldCorners(after);
        Assert.Equal(corners, after);
    }

    [Fact]
    public void Texts_alpha_and_interactability()
    {
        var label = canvas.AddLabel("label", "");
        // The joined text loses its outer white space: the blanks before "a" and the line feed
        // left by the empty last item.
        label.SetText(new List<string> { "  a", "b", "" });
        Assert.Equal("a\nb", label.text);

        var panel = canvas.AddPanel("panel");
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        // The value comes from the CanvasGroup on the panel, whereas the next call is checked on
        // the colour of the panel itself.
        Assert.Equal(0.5f, panel.gameObject.GetAlpha());
        panel.gameObject.SetAlpha(0.25f, false);
        Assert.Equal(0.25f, panel.color.a);
        // A missing object counts as fully opaque and does not throw.
        Assert.Equal(1f, ((GameObject?)null).GetAlpha());

        var button = panel.AddButton("button", "go");
        // The call is made on the panel, but the button below it must switch off, so the change
        // has to reach the children.
        panel.gameObject.SetInteractability(false, true);
        Assert.False(button.interactable);
    }

    [Fact]
    public void Textures_are_shown_at_their_pixel_size_only_while_they_exist()
    {
        var image = Rect("picture").gameObject.AddComponent<RawImage>();
        var texture = new Texture2D(64, 32);
        image.SetTextureWithAspect(texture);
        Assert.Same(texture, image.texture);
        Assert.Equal(new Vector2(64, 32), image.rectTransform.sizeDelta);

        var gone = new Texture2D(8, 8);
        // The variable still holds a C# object after this, so a plain reference check would not
        // notice that the texture is gone. Both setters must leave the earlier picture and its
        // size alone.
        Object.DestroyImmediate(gone);
        image.SetTexture(gone);
        image.SetTextureWithAspect(gone);
        Assert.Same(texture, image.texture);
        Assert.Equal(new Vector2(64, 32), image.rectTransform.sizeDelta);
    }

    [Fact]
    public void Rects_conform_to_a_screen_area_on_the_chosen_sides()
    {
        var rect = Rect("safe");
        rect.anchorMin = new Vector2(0.3f, 0.3f);
        rect.anchorMax = new Vector2(0.6f, 0.6f);
        // Anchors are fractions of the screen: a height of 1900 out of 2000 gives 0.95. The last
        // two flags together move all four sides here.
        GUITools.ConfromToRect(rect, new Rect(0, 0, 1000, 1900), false, false, false, true, true);
        Assert.Equal(new Vector2(0, 0), rect.anchorMin);
        Assert.Equal(new Vector2(1, 0.95f), rect.anchorMax);
        // Only the first flag is set, so the left side moves to 100 / 1000 = 0.1. The top keeps
        // 0.95, although this area reaches the full height.
        GUITools.ConfromToRect(rect, new Rect(100, 0, 800, 2000), true, false, false, false, false);
        Assert.Equal(0.1f, rect.anchorMin.x, 5);
        Assert.Equal(0.95f, rect.anchorMax.y, 5);
    }

    /// <summary>
    /// The view is 300 wide, so content of 900 can scroll by 600. An item at 600 is centred when
    /// the view starts at 600 - 150 = 450, and 450 / 600 = 0.75. An item at 100 would need -50,
    /// which is held at 0.
    /// </summary>
    [Theory]
    [InlineData(900, 600, 0.75f)]
    [InlineData(900, 100, 0f)]
    [InlineData(300, 600, float.NaN)] // content no wider than the view: position unchanged
    public void The_centring_scroll_position_follows_the_item(float contentWidth, float itemX, float expected)
    {
        var scroll = canvas.AddScrollView("scroll", vertical: false, horizontal: true);
        ((RectTransform)scroll.transform).sizeDelta = new Vector2(300, 200);
        var content = Rect("content");
        content.sizeDelta = new Vector2(contentWidth, 200);
        var item = Rect("item");
        item.localPosition = new Vector3(itemX, 0, 0);
        var position = GUITools.GetHorizontalNomalPositionToCenterItem(scroll, content, item);
        // NaN is only a marker in the test data for "unchanged". It needs its own branch because
        // no number can be expected when there is nothing to scroll.
        if (float.IsNaN(expected)) Assert.Equal(scroll.normalizedPosition, position);
        else Assert.Equal(expected, position.x, 4);
    }

    [Fact]
    public void A_layout_preset_moves_shows_and_hides()
    {
        var both = Rect("both").gameObject;
        var hidden = Rect("hidden").gameObject;
        hidden.SetActive(false);
        var holder = Rect("holder");
        var moved = Rect("moved");
        var preset = new GameObject("preset").AddComponent<SetUI>();
        preset.show = new() { both, hidden };
        // The same object stands in both lists, and it must end up hidden: hiding wins over
        // showing.
        preset.hide = new() { both };
        preset.reparent = new() { new UIActionsReparent { reparentThese = new() { moved }, toThis = holder } };
        preset.Set();
        Assert.False(both.activeSelf);
        Assert.True(hidden.activeSelf);
        Assert.Same(holder, moved.parent);
    }

    [Fact]
    public void List_rows_are_made_from_a_template_and_handed_their_item()
    {
        var template = Rect("template").gameObject;
        // The row is a copy of the template, so the element that receives the item has to be on
        // the template first.
        template.AddComponent<RowElement>();
        var list = Rect("list");
        var item = new RowItem();
        var row = UIExtensions.InstantitiateElement(item, template, list);
        Assert.Same(list, row.transform.parent);
        Assert.Equal(Vector3.one, row.transform.localScale);
        Assert.Same(item, row.GetComponent<RowElement>()!.received);
    }

    [Fact]
    public void A_canvas_fade_writes_alpha_and_calls_back()
    {
        var group = Rect("fade").gameObject.AddComponent<CanvasGroup>();
        var runner = group.gameObject.AddComponent<RoutineRunner>();
        bool called = false;
        // The 4 is a speed and not a duration: one frame adds 4 * 0.125 = 0.5. The first step runs
        // inside Run, so alpha is at 0.5 before the host has stepped.
        runner.Run(group.TweenFade(1f, 0f, 4f, () => called = true));
        Assert.Equal(0.5f, group.alpha, 4);
        host.Step(2);
        Assert.Equal(0f, group.alpha);
        Assert.True(called);
    }
}

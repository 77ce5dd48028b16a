/*
 * Exercises the small widgets and relays one by one: each test adds a component to the canvas root
 * or a new object, wires its lists to counters or a list of names, acts, and compares what ran.
 * CanvasTest supplies the root and the host. Where a component reads its settings when it is
 * enabled or starts, the test either wires it on an inactive object or steps a frame after wiring.
 * Relays for screen and touch keyboard also get an ApplicationEvents hub first.
 */
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;

namespace Jingluo.Atlas.Tests.Interface;

/// <summary>Centring, toggle setters, copies, fades, and the relays from screen, keyboard, toggles and drop-downs.</summary>
public class WidgetAndRelayTests : CanvasTest
{
    /// <summary>
    /// The target puts the item's middle in the middle of the view, as a share of the scroll range:
    /// (400 - 200) / (800 - 400) = 0.5. Items near the ends would give -0.5 or 4.5 and are held to
    /// 0 and 1. Null means that there is nothing to scroll, also when content and view are equally
    /// wide.
    /// </summary>
    [Theory]
    [InlineData(400, 300, 100, null)]
    [InlineData(400, 400, 100, null)]
    [InlineData(400, 800, 400, 0.5f)]
    [InlineData(400, 800, 0, 0f)]
    [InlineData(400, 800, 2000, 1f)]
    public void Centring_an_item_targets_its_middle_and_content_no_wider_than_the_view_does_not_move(
        float view, float content, float itemX, float? expected)
    {
        Assert.Equal(expected, CenterMenuitem.Target(view, content, itemX));
    }

    [Fact]
    public void Centring_eases_the_view_to_the_item_in_about_half_a_second()
    {
        var view = root.AddScrollView("strip");
        ((RectTransform)view.transform).Place(new Vector2(0, 1), Vector2.zero, new Vector2(400, 50), new Vector2(0, 1));
        view.vertical = false;
        view.content!.Place(new Vector2(0, 1), Vector2.zero, new Vector2(800, 50), new Vector2(0, 1));
        // The same numbers as the 0.5 case above: a view of 400, content of 800 and an item whose
        // middle is at 400.
        var item = view.content!.AddRect("item").Place(new Vector2(0, 1), new Vector2(400, 0), new Vector2(50, 50), new Vector2(0.5f, 1));
        host.Step();
        var centre = view.gameObject.AddComponent<CenterMenuitem>();
        centre.scrollRect = view;
        centre.compScrollContent = view.content;
        centre.itemTocenterOn = item;
        centre.CenterItem();
        // Half a second is 30 frames; the extra one lets the easing reach its end.
        host.Step(31);
        Assert.Equal(0.5f, view.horizontalNormalizedPosition, 3);
    }

    [Fact]
    public void Set_twice_remembers_the_set_state_and_silenced_sets_run_no_listener_but_still_report()
    {
        var toggle = root.AddToggle("t", "t", false);
        int changes = 0, sets = 0;
        toggle.onValueChanged.AddListener(_ => changes++);
        var setter = root.gameObject.AddComponent<SetResetToggles>();
        setter.toggleList.Add(new SetResetToggleItem { toggle = toggle, setState = true });
        // An entry without a toggle must be skipped without stopping the others.
        setter.toggleList.Add(new SetResetToggleItem { toggle = null, setState = true });
        setter.OnSet.AddListener(() => sets++);

        setter.SetToggles();
        // Every set records the state it finds. The second one finds the toggle already on, so the
        // reset goes back to on and not to the original off. The toggle changes only once in these
        // three calls.
        setter.SetToggles();
        setter.ResetToggles();
        Assert.True(toggle.isOn);
        Assert.Equal(1, changes);

        toggle.SetIsOnWithoutNotify(false);
        setter.SetTogglesSilenced();
        Assert.True(toggle.isOn);
        Assert.Equal(1, changes);
        // OnSet counts the two plain sets and the silenced one. The reset does not report here.
        Assert.Equal(3, sets);

        var many = root.gameObject.AddComponent<SetTogglesSilenced>();
        many.togglesToSet.Add(toggle);
        // From here on the toggle is switched by the two silent components. It ends up off, while
        // the change count stays at 1.
        many.TurnOff();
        var one = root.gameObject.AddComponent<SetToggleSilenced>();
        one.toggle = toggle;
        one.TurnOnOff(true);
        one.TurnOff();
        Assert.False(toggle.isOn);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void Copying_pairs_skips_missing_and_unlike_objects_and_copies_the_rest()
    {
        var fromToggle = root.AddToggle("from toggle", "a", true);
        var toToggle = root.AddToggle("to toggle", "b", false);
        var fromLabel = root.AddLabel("from label", "copied");
        var toButton = root.AddButton("to button", "unchanged");
        var copy = root.gameObject.AddComponent<copyElements>();
        // The pairs are matched by index. Toggle to toggle is copied, label to button is unlike,
        // the third has no source, and the fourth source has no partner because copyTo is shorter.
        // None of these may throw or undo the first copy.
        copy.copyFrom = new[] { fromToggle.gameObject, fromLabel.gameObject, null!, fromToggle.gameObject };
        copy.copyTo = new[] { toToggle.gameObject, toButton.gameObject, toToggle.gameObject };
        copy.copy();
        Assert.True(toToggle.isOn);
        Assert.Equal("unchanged", toButton.GetComponentInChildren<Text>()!.text);
    }

    [Fact]
    public void Disabling_and_fading_reach_the_listed_controls_and_a_canvas_group_before_its_image()
    {
        var panel = root.AddPanel("panel", Color.white);
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        var button = root.AddButton("button", "b");
        // One options object serves both Disable and Fade, so both act on the same two controls.
        var options = new GetChildrenOptions { parents = new List<GameObject> { panel.gameObject, button.gameObject } };
        var disable = root.gameObject.AddComponent<Disable>();
        disable.gosToUse = options;
        disable.DisableNow(true);
        Assert.False(button.interactable);
        disable.DisableNow(false);
        Assert.True(button.interactable);

        var fade = root.gameObject.AddComponent<Fade>();
        fade.gosToUse = options;
        fade.FadeNormal();
        // The panel has a CanvasGroup and an image. Only the group is faded; fading both would
        // multiply the two alphas and make the panel too faint. The button has no group, so its
        // image takes the 0.3.
        Assert.Equal(0.3f, group.alpha, 3);
        Assert.Equal(1f, panel.color.a);
        Assert.Equal(0.3f, button.GetComponent<Image>()!.color.a, 3);
        fade.FadeReverse();
        Assert.Equal(1f, group.alpha);
    }

    [Fact]
    public void Colours_set_and_reset_the_alpha_recorded_at_start_and_a_simulated_click_runs_the_button()
    {
        var image = root.AddPanel("image", new Color(1, 1, 1, 0.8f));
        var colours = root.gameObject.AddComponent<SetColor>();
        colours.setColorItems.Add(new SetColorItem { uiItem = image.gameObject, alpha = 0.2f });
        // This frame lets SetColor start and record the alpha of 0.8. SetColors called before that
        // would leave ResetColors without the right value to go back to.
        host.Step();
        colours.SetColors();
        Assert.Equal(0.2f, image.color.a, 3);
        colours.ResetColors();
        Assert.Equal(0.8f, image.color.a, 3);

        int clicks = 0;
        var button = root.AddButton("button", "b", () => clicks++);
        var click = root.gameObject.AddComponent<SimulateButtonClick>();
        click.button = button;
        click.SimulateOnClick();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_drop_down_value_tells_each_dynamic_list_whether_it_is_chosen_and_runs_only_an_existing_entry()
    {
        var events = root.gameObject.AddComponent<DropdownEvents>();
        var calls = new List<string>();
        for (int k = 0; k < 3; k++)
        {
            // The loop variable is shared by all lambdas of a for loop, so each turn needs its own
            // copy; otherwise all listeners would report 3.
            int index = k;
            var dynamic = new EventList<bool>();
            dynamic.AddListener(on => calls.Add($"d{index}:{on}"));
            events.DynamicEventList.Add(dynamic);
            var plain = new EventList();
            plain.AddListener(() => calls.Add($"e{index}"));
            events.eventList.Add(plain);
        }
        // Every dynamic list runs first, told whether its index is the chosen one, and then the
        // plain list at that index.
        events.valueChange(1);
        Assert.Equal(new[] { "d0:False", "d1:True", "d2:False", "e1" }, calls);
        calls.Clear();
        // A value past the end still tells all dynamic lists False, but has no plain list to run.
        // A negative value, below, runs nothing at all.
        events.valueChange(5);
        Assert.Equal(new[] { "d0:False", "d1:False", "d2:False" }, calls);
        calls.Clear();
        events.valueChange(-1);
        Assert.Empty(calls);
    }

    [Fact]
    public void Presses_are_told_apart_inside_and_outside_the_rectangles_and_only_their_first_frame_counts()
    {
        var menu = root.AddRect("menu").Place(new Vector2(0, 0), Vector2.zero, new Vector2(200, 200), new Vector2(0, 0));
        var watch = root.gameObject.AddComponent<OnClickedOutsideRect>();
        watch.rectsToUse = new[] { menu };
        var seen = new List<string>();
        watch.OnClickInSideRect.AddListener(() => seen.Add("in"));
        watch.OnClickOutSideRect.AddListener(() => seen.Add("out"));

        // The mouse is pressed inside the 200×200 menu and held for three frames, which must count
        // as one press.
        host.Input.MoveMouse(50, 50);
        host.Input.PressMouse(0);
        host.Step(3);
        host.Input.ReleaseMouse(0);
        host.Step();
        host.Input.BeginTouch(1, new Vector2(500, 500));
        host.Step();
        // The touch began outside and has been counted as such. Sliding into the menu is no new
        // press, so no second "in" appears.
        host.Input.MoveTouch(1, new Vector2(60, 60));
        host.Step(2);
        host.Input.EndTouch(1);
        host.Step();
        Assert.Equal(new[] { "in", "out" }, seen);

        // Without rectangles nothing can be inside, so a press at a point that was inside before
        // now counts as outside. It also shows that mouse button 1 is watched as well as button 0.
        watch.rectsToUse = Array.Empty<RectTransform>();
        host.Input.MoveMouse(50, 50);
        host.Input.PressMouse(1);
        host.Step();
        Assert.Equal("out", seen[^1]);
    }

    [Fact]
    public void Any_on_and_all_off_each_fire_once_on_entering_their_condition()
    {
        var a = root.AddToggle("a", "a");
        var b = root.AddToggle("b", "b");
        var states = root.gameObject.AddComponent<TogglesStateEvents>();
        states.toggles.AddRange(new[] { a, b });
        var seen = new List<string>();
        states.OnAnyTrue.AddListener(() => seen.Add("any"));
        states.OnAllFalse.AddListener(() => seen.Add("none"));
        // The toggles and lists are filled in before this frame, so that the component has them
        // when it starts listening.
        host.Step();
        // Only the moves between "none on" and "some on" are reported. The second toggle going on
        // and the first going off change nothing, since one is still on; the last line sets a
        // value the toggle already has.
        a.isOn = true;
        b.isOn = true;
        a.isOn = false;
        b.isOn = false;
        a.isOn = false;
        Assert.Equal(new[] { "any", "none" }, seen);

        var single = root.gameObject.AddComponent<ToggleStateEvents>();
        single.toggle = a;
        single.OnTurnedON!.AddListener(() => seen.Add("on"));
        single.OnTurnedOFF!.AddListener(() => seen.Add("off"));
        host.Step();
        a.isOn = true;
        // Switching the flag off takes effect without a restart: the next change no longer reaches
        // OnTurnedOFF.
        single.runOnValueChanged = false;
        a.isOn = false;
        // The group still reports; the single toggle's relay no longer runs on changes.
        Assert.Equal(new[] { "any", "none", "any", "on", "none" }, seen);
    }

    [Fact]
    public void Screen_relays_run_the_orientation_lists_in_order_when_enabled_and_when_the_window_turns()
    {
        new GameObject("hub").AddComponent<ApplicationEvents>();
        var go = new GameObject("relay");
        // The object stays inactive until the listeners are added, because runOnEnable fires the
        // lists during activation and they would otherwise run empty.
        go.SetActive(false);
        var relay = go.AddComponent<OnScreenChangeEvents>();
        relay.runOnEnable = true;
        var seen = new List<string>();
        relay.onScreenOrientationLandscape!.AddListener(() => seen.Add("landscape"));
        relay.onScreenOrientationPortrait!.AddListener(() => seen.Add("portrait"));
        relay.onScreenOrientationLandscape_switch!.AddListener(on => seen.Add("landscape " + on));
        relay.onScreenOrientationPortrait_switch!.AddListener(on => seen.Add("portrait " + on));
        relay.onScreenWindowsizeChange!.AddListener(() => seen.Add("size"));
        go.SetActive(true);
        // The plain list runs for the current orientation only, but both switch lists run and
        // carry True or False.
        Assert.Equal(new[] { "landscape", "landscape True", "portrait False" }, seen);

        seen.Clear();
        // The window grows but stays landscape, so no orientation list runs. Turning it to 500×900
        // does run them. Neither step adds "size" to the list.
        Screen.SetResolution(1100, 700, false);
        host.Step();
        Screen.SetResolution(500, 900, false);
        host.Step();
        Assert.Equal(new[] { "portrait", "landscape False", "portrait True" }, seen);
        // A relay on an inactive object must miss the turn back to landscape, so the count stays
        // at 3.
        go.SetActive(false);
        Screen.SetResolution(900, 500, false);
        host.Step();
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void The_touch_keyboard_relay_stays_silent_on_a_desktop_and_follows_the_keyboard_on_a_handheld()
    {
        new GameObject("hub").AddComponent<ApplicationEvents>();
        var relay = new GameObject("keyboard").AddComponent<OnTouchKeyboardEvents>();
        var seen = new List<string>();
        relay.onTouchKeyboardVisible.AddListener(() => seen.Add("shown"));
        relay.onTouchKeyboardHidden.AddListener(() => seen.Add("hidden"));
        var field = root.AddInputField("field", "");

        // A desktop: a value injected by mistake is still no touch keyboard.
        host.Input.touchKeyboardVisible = true;
        host.Step();
        host.Input.touchKeyboardVisible = false;
        field.ActivateInputField();
        host.Step();
        field.DeactivateInputField();
        host.Step();
        Assert.Empty(seen);

        // With touch support the same focus changes now count as the keyboard showing and hiding,
        // without touchKeyboardVisible being set by the test.
        host.Input.touchSupported = true;
        field.ActivateInputField();
        host.Step();
        field.DeactivateInputField();
        host.Step();
        Assert.Equal(new[] { "shown", "hidden" }, seen);
    }

    [Theory]
    [InlineData(DeviceType.Desktop, "desktop")]
    [InlineData(DeviceType.Handheld, "handheld")]
    [InlineData(DeviceType.Unknown, "unknown")]
    public void The_device_relay_runs_the_list_of_the_device_type(DeviceType type, string expected)
    {
        // The device type is set before the relay is created and RunEvents is called.
        host.Service<SystemInfoState>().deviceType = type;
        var relay = new GameObject("device").AddComponent<OnDeviceTypeEvents>();
        var seen = new List<string>();
        relay.OnDesktop!.AddListener(() => seen.Add("desktop"));
        relay.OnHandheld!.AddListener(() => seen.Add("handheld"));
        relay.OnUnknown!.AddListener(() => seen.Add("unknown"));
        // A missing list must not disturb the others, so the relay has to run with OnConsole set
        // to null.
        relay.OnConsole = null;
        relay.RunEvents();
        Assert.Equal(new[] { expected }, seen);
    }

    [Fact]
    public void Simple_events_run_only_on_an_active_object_and_lifecycle_events_on_enable_and_start()
    {
        var go = new GameObject("simple");
        var simple = go.AddComponent<SimpleVantrelEvent>();
        int runs = 0;
        simple.events.AddListener(() => runs++);
        simple.InvokeEvents();
        // InvokeEvents can still be called on an inactive object, but it must then do nothing, so
        // the count stays at 1.
        go.SetActive(false);
        simple.InvokeEvents();
        Assert.Equal(1, runs);

        var other = new GameObject("lifecycle");
        // Added to an active object, the component would be enabled before the listeners exist and
        // "enable" would be missed. Activation runs the enable list, and the start list follows by
        // the end of the next frame.
        other.SetActive(false);
        var life = other.AddComponent<LumbrelEvents>();
        var seen = new List<string>();
        life.OnEnableDo.AddListener(() => seen.Add("enable"));
        life.OnStartDo.AddListener(() => seen.Add("start"));
        other.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "enable", "start" }, seen);
    }
}

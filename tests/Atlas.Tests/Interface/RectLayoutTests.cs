/*
 * Checks the components that move, resize and reparent rects, and the one that adapts the drag
 * threshold to the screen's dpi. Tests place rects under the root from CanvasTest, add a
 * component, call it or let frames run, and compare anchors, sizes and parents. Expected numbers
 * follow from a 1000 by 600 screen. Components that act on activation are added to an inactive
 * object, so their fields are set before they run. Where a layout can be undone, it is recorded
 * before the first change.
 */
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;

namespace Jingluo.Atlas.Tests.Interface;

/// <summary>Named rect settings, saved home layouts, safe-area strips, the drag threshold and the keyboard fit.</summary>
public class RectLayoutTests : CanvasTest
{
    [Fact]
    public void A_named_setting_applies_the_first_of_its_name_one_rect_per_frame_and_hides_only_after_a_rect()
    {
        // Both start at the lower left while the wide setting is anchored at the upper right, so
        // anchorMin tells whether a rect has been handled yet.
        var a = root.AddRect("a").Place(new Vector2(0, 0), Vector2.zero, new Vector2(10, 10));
        var b = root.AddRect("b").Place(new Vector2(0, 0), Vector2.zero, new Vector2(10, 10));
        var wide = root.AddRect("wide").Place(new Vector2(1, 1), new Vector2(-5, -5), new Vector2(300, 40));
        var other = root.AddRect("other").Place(new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(1, 1));
        var shown = new GameObject("shown");
        shown.SetActive(false);
        var hidden = new GameObject("hidden");
        var set = root.gameObject.AddComponent<SetToRect>();
        set.rectToSet = new List<RectTransform> { a, b };
        set.rectSettingList.Add(new SetUIItem { name = "wide", rectSettingsReference = wide, show = { shown }, hide = { hidden } });
        // Same name, different rect: if this later entry won, the rects would end up 1 by 1
        // instead of 300 by 40.
        set.rectSettingList.Add(new SetUIItem { name = "wide", rectSettingsReference = other });

        // Names are matched with case, so this finds no setting and the show list is left alone.
        set.SetRectToRectSetting("Wide");
        Assert.False(shown.activeSelf);

        set.SetRectToRectSetting("wide");
        // The show list takes effect within the call, while the hide list waits until a rect has
        // been set in the first frame.
        Assert.True(shown.activeSelf);
        Assert.True(hidden.activeSelf);
        host.Step();
        Assert.Equal(wide.anchorMin, a.anchorMin);
        // Only one rect is set per frame, so b keeps its old anchors until the next step.
        Assert.NotEqual(wide.anchorMin, b.anchorMin);
        Assert.False(hidden.activeSelf);
        host.Step();
        Assert.Equal(wide.sizeDelta, b.sizeDelta);

        // No rects: the show list still shows, the hide list is never reached.
        set.rectToSet.Clear();
        shown.SetActive(false);
        hidden.SetActive(true);
        set.SetRectToRectSetting("wide");
        host.Step(2);
        Assert.True(shown.activeSelf);
        Assert.True(hidden.activeSelf);
    }

    [Fact]
    public void Set_twice_keeps_the_first_home_layout_and_reset_before_set_changes_nothing()
    {
        var rect = root.AddRect("rect").Place(new Vector2(0, 0), new Vector2(5, 5), new Vector2(50, 50));
        var t1 = root.AddRect("t1").Place(new Vector2(1, 1), new Vector2(-5, -5), new Vector2(80, 20));
        var t2 = root.AddRect("t2").Place(new Vector2(0.5f, 1), new Vector2(0, -5), new Vector2(120, 30));
        var sets = root.gameObject.AddComponent<SetToRects>();
        var item = new SetToRectItem { thisRect = rect, toThisRect = t1 };
        sets.setRectList.Add(item);
        // Records the layout before any change; the size is kept separately for the comparison
        // after the reset.
        var home = new MyRectSetting(rect);
        var homeSize = rect.sizeDelta;

        // No home layout has been recorded yet, so Reset has nothing to return to and must not
        // move the rect.
        sets.Reset();
        Assert.Equal(home.localPosition, rect.localPosition);
        sets.Set();
        // The first Set leaves a reference object that holds the home layout, named after the rect
        // plus the suffix.
        Assert.Equal("rect" + SetToRects.ReferenceSuffix, item.referenceOriginal!.name);
        item.toThisRect = t2;
        // The rect already has t1's layout here. If this call recorded a new home, Reset would
        // return to 80 by 20 instead of 50 by 50.
        sets.Set();
        Assert.Equal(t2.sizeDelta, rect.sizeDelta);
        sets.Reset();
        Assert.Equal(homeSize, rect.sizeDelta);
        Assert.Equal(home.anchorMin, rect.anchorMin);
        Assert.Equal(home.localPosition, rect.localPosition);
    }

    [Fact]
    public void Parent_and_fit_stretches_each_rect_over_its_new_parent_and_reparent_keeps_world_places()
    {
        var target = root.AddRect("target").Place(new Vector2(0.5f, 0.5f), new Vector2(100, 0), new Vector2(200, 100));
        var rect = root.AddRect("rect").Place(new Vector2(0, 0), new Vector2(5, 5), new Vector2(10, 10));
        var fit = root.gameObject.AddComponent<ParentAndFit>();
        fit.parentAndFitItems.Add(new ParentAndFitItem { thisRect = rect, ParentAndFitToThisRect = target });
        // An entry without a rect must be passed over without an exception.
        fit.parentAndFitItems.Add(new ParentAndFitItem { thisRect = null, ParentAndFitToThisRect = target });
        fit.ParentAndFitNow();
        Assert.Same(target, rect.parent);
        // The rect was 10 by 10; stretched over its new parent it takes the target's 200 by 100.
        Assert.Equal(new Vector2(200, 100), rect.rect.size);

        var moved = new GameObject("moved").transform;
        moved.position = new Vector3(3, 4, 5);
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(1, 1, 1);
        var reparent = parent.gameObject.AddComponent<Reparent>();
        reparent.reparent.Add(new ReparentItem { reparentThese = { moved }, reparentToThis = parent });
        reparent.ReparentNow();
        Assert.Same(parent, moved.parent);
        // Keeping the world position means the local one changes: under a parent at (1, 1, 1) it
        // becomes (2, 3, 4).
        Assert.Equal(new Vector3(3, 4, 5), moved.position);
    }

    [Fact]
    public void The_layout_is_rebuilt_on_the_first_frame_and_again_only_when_the_count_of_active_objects_changes()
    {
        var list = root.AddRect("list");
        var row = list.AddRect("row");
        list.AddRect("row 2").AddRect("inner");
        var rebuild = list.gameObject.AddComponent<rebuildLayout>();
        host.Step();
        // Counts the list itself and nested objects: list, row, row 2 and inner make 4.
        Assert.Equal(4, rebuild.currentNrOfChildren);
        row.gameObject.SetActive(false);
        host.Step();
        // An inactive object drops out of the count although it is still a child, so hiding row
        // gives 3.
        Assert.Equal(3, rebuild.currentNrOfChildren);
    }

    // A 1000 × 600 screen whose safe area leaves 90 px on the left, 40 on the right, 30 at the bottom and 20 at the top.
    [Theory]
    [InlineData(UnsafeAreaType.leftArea, 0, 0, 90, 600)]
    [InlineData(UnsafeAreaType.rightArea, 960, 0, 40, 600)]
    [InlineData(UnsafeAreaType.topArea, 0, 580, 1000, 20)]
    [InlineData(UnsafeAreaType.bottomArea, 0, 0, 1000, 30)]
    public void Each_unsafe_strip_lies_beside_the_safe_area(UnsafeAreaType type, float x, float y, float w, float h)
    {
        // A strip spans the whole screen along its own edge and takes up what the safe area
        // leaves: on the right it starts at 90 + 870 = 960 and is 40 wide, at the top it starts at
        // 30 + 550 = 580 and is 20 high.
        Assert.Equal(new Rect(x, y, w, h), UnsafeAreaFitter.Strip(type, new Rect(90, 30, 870, 550), 1000, 600));
    }

    [Fact]
    public void An_unsafe_strip_sizes_its_rect_and_a_fitter_without_insets_hides_it_until_an_inset_opens()
    {
        var state = host.Service<ScreenState>();
        // Only the left side has an inset, 90 wide over the full height of 600.
        state.safeAreaOverride = new Rect(90, 0, 910, 600);
        var rect = root.AddRect("notch side").Place(new Vector2(0, 0), Vector2.zero, new Vector2(10, 10));
        var fitterObject = root.AddRect("fitter");
        fitterObject.gameObject.SetActive(false);
        var fitter = fitterObject.gameObject.AddComponent<UnsafeAreaFitter>();
        fitter.rectToSet = rect;
        fitter.setWidth = fitter.setHeight = true;
        fitter.hideIfAreaNotUsed = true;
        fitterObject.gameObject.SetActive(true);
        // Activating the object is enough to fit the strip; nothing else has been called. The
        // fitter's area type is not set, and its default yields the left strip.
        Assert.Equal(new Vector2(90, 600), rect.sizeDelta);
        Assert.True(rect.gameObject.activeSelf);

        // A desktop window: the safe area is the whole window, so there is no strip to show.
        state.safeAreaOverride = null;
        fitter.SetUnsafeArea();
        Assert.False(rect.gameObject.activeSelf);
        Assert.Equal(new Rect(0, 0, 1000, 600), ScreenTools.GetSafeArea(false));
    }

    [Fact]
    public void The_safe_area_fitter_anchors_its_own_rect_to_the_safe_area_and_a_desktop_window_to_its_edges()
    {
        var state = host.Service<ScreenState>();
        state.safeAreaOverride = new Rect(100, 60, 800, 480);
        var rect = root.AddRect("safe");
        rect.gameObject.SetActive(false);
        var fitter = rect.gameObject.AddComponent<SafeAreaFitter>();
        int set = 0;
        // Added before activation, so the fit made on activation is counted too.
        fitter.OnSafeAreaSet.AddListener(() => set++);
        rect.gameObject.SetActive(true);
        // Anchors are fractions of the screen: 100 / 1000 and 60 / 600 give 0.1, while (100 + 800)
        // / 1000 and (60 + 480) / 600 give 0.9.
        Assert.Equal(new Vector2(0.1f, 0.1f), rect.anchorMin);
        Assert.Equal(new Vector2(0.9f, 0.9f), rect.anchorMax);
        state.safeAreaOverride = null;
        fitter.SetSafeArea();
        Assert.Equal(Vector2.zero, rect.anchorMin);
        Assert.Equal(Vector2.one, rect.anchorMax);
        // One event comes from activation and one from the explicit call.
        Assert.Equal(2, set);
    }

    [Theory]
    [InlineData(420f, 34)]
    [InlineData(156.25f, 12)]
    [InlineData(168.75f, 14)]
    [InlineData(100f, 8)]
    public void The_drag_threshold_follows_the_dpi_rounding_halves_to_even(float dpi, int expected)
    {
        var go = new GameObject("events");
        var events = go.AddComponent<EventSystem>();
        var threshold = go.AddComponent<SetEventSystemDragThresholdDynamically>();
        // With the default settings the threshold is 0.08 pixels per dpi: 420 gives 33.6, rounded
        // to 34. The halves show the rule: 156.25 gives 12.5, which goes down to 12, and 168.75
        // gives 13.5, which goes up to 14.
        threshold.UpdatePixelDrag(dpi);
        Assert.Equal(expected, events.pixelDragThreshold);
    }

    [Fact]
    public void A_zero_dpi_or_reference_leaves_the_drag_threshold_and_a_missing_event_system_only_warns()
    {
        var go = new GameObject("events");
        var events = go.AddComponent<EventSystem>();
        var threshold = go.AddComponent<SetEventSystemDragThresholdDynamically>();
        // A value that the calls below would not produce by calculation, so finding it afterwards
        // shows that neither of them wrote to it.
        events.pixelDragThreshold = 11;
        threshold.UpdatePixelDrag(0);
        // The reference is what the dpi is divided by, so zero has to be caught even when the dpi
        // itself is valid.
        threshold.referenceDPI = 0;
        threshold.UpdatePixelDrag(300);
        Assert.Equal(11, events.pixelDragThreshold);

        // This object has no EventSystem of its own. The warning appears although another object
        // in the scene has one, so the component does not fall back on that one.
        var lone = new GameObject("lone").AddComponent<SetEventSystemDragThresholdDynamically>();
        lone.UpdatePixelDrag(200);
        Assert.Contains(host.Log, l => l.message.StartsWith("Trying to set pixel drag"));
    }

    [Fact]
    public void A_panel_fitted_above_the_keyboard_twice_goes_back_to_the_layout_before_the_first_fit()
    {
        var input = host.Input;
        // The keyboard covers 240 of 600 pixels, so the panel's lower anchor must be 0.4; the
        // later 300 pixels make it 0.5.
        input.touchKeyboardArea = new Rect(0, 0, 1000, 240);
        var home = root.AddRect("home");
        var editor = home.AddRect("editor").Place(new Vector2(0.5f, 0.5f), new Vector2(5, 6), new Vector2(300, 200));
        var hidden = new GameObject("toolbar");
        var fit = root.gameObject.AddComponent<FullAboveTouchKeyboard>();
        fit.rect = editor;
        fit.parent = root;
        fit.hide.Add(hidden);
        // Taken before the first fit, as this is the layout that Reset has to bring back.
        var before = new MyRectSetting(editor);
        var beforeSize = editor.sizeDelta;

        fit.Set();
        Assert.Same(root, editor.parent);
        Assert.Equal(new Vector2(0, 0.4f), editor.anchorMin);
        Assert.False(hidden.activeSelf);
        input.touchKeyboardArea = new Rect(0, 0, 1000, 300);
        // Fits again without a Reset in between. The new keyboard height must be followed, but the
        // already fitted layout must not replace the recorded one.
        fit.Set();
        Assert.Equal(new Vector2(0, 0.5f), editor.anchorMin);

        fit.Reset();
        // The first fit moved the editor to root, so Reset has to restore its parent as well as
        // its anchors, offsets and size.
        Assert.Same(home, editor.parent);
        Assert.Equal(before.anchorMin, editor.anchorMin);
        Assert.Equal(before.offsetMax, editor.offsetMax);
        Assert.Equal(beforeSize, editor.sizeDelta);
        Assert.True(hidden.activeSelf);
        Assert.False(fit.keyboardModeActive);
    }
}

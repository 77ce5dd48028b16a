// The selection-driven interface components on the small model scene (parts A, B and C): the order their
// event lists fire in, replay when enabled, toggles mirrored silently, and objects shown or hidden as the
// selection comes and goes.
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Model;

namespace Jingluo.Atlas.Tests.Model;

public class SelectionDrivenComponentsTests : IDisposable
{
    readonly ModelScene s = new();
    readonly List<string> fired = new();

    public void Dispose() => s.Dispose();

    SelectionObject_Manager M => s.Manager;

    /// <summary>A component on a fresh object that starts switched off, so the test wires it before it listens.</summary>
    T Make<T>() where T : Behaviour
    {
        var go = new GameObject(typeof(T).Name);
        // On an active object OnEnable would run inside AddComponent, before a listener or setting
        // is in place. Switching the object off first delays it until the test activates the
        // object.
        go.SetActive(false);
        return go.AddComponent<T>();
    }

    /// <summary>
    /// All recorders append to one list, so a test can check the order across different events and
    /// not only that each one fired. The overload for bool adds the value, as in "state True".
    /// </summary>
    void Record(EventList list, string name) => list.AddListener(() => fired.Add(name));
    void Record(EventList<bool> list, string name) => list.AddListener(v => fired.Add(name + " " + v));

    /// <summary>
    /// Every event gets its own word, so a missing or extra event shows up in the expected arrays.
    /// The returned component is still off: the caller decides when it starts to listen.
    /// </summary>
    OnSelectionEvents Events(bool runOnEnable)
    {
        var e = Make<OnSelectionEvents>();
        e.runOnEnable = runOnEnable;
        Record(e.OnSelectionStateChange, "state");
        Record(e.OnSomethingSelected, "something");
        Record(e.OnNothingSelected, "nothing");
        Record(e.OnEverySelection, "every");
        Record(e.OnEverySingleSelection, "single");
        Record(e.OnEveryMultiSelection, "multi");
        Record(e.OnMultiSelectionsEnabledState, "multiAllowed");
        Record(e.OnEnterMultiSelectionMode, "enterMulti");
        Record(e.OnEnterSingleSelectionMode, "enterSingle");
        Record(e.OnSelectionModeChange, "modeChange");
        return e;
    }

    [Fact]
    public void Selection_events_replay_two_selected_parts_when_enabled_in_the_order_given()
    {
        // Multi mode has to come first; in single mode selecting B would replace A and the replay
        // would report a single selection.
        M.SetSelectionMode(SelectionMode.multi);
        M.select(s.A);
        M.select(s.B);
        // Made after both selections, so whatever is recorded comes from the replay on enabling.
        // The replay tells the present state only: the change into multi mode is not repeated.
        var e = Events(runOnEnable: true);
        e.gameObject.SetActive(true);
        Assert.Equal(new[] { "state True", "something", "every", "multi", "multiAllowed True" }, fired);
    }

    [Fact]
    public void Selection_events_follow_selections_mode_changes_and_the_selection_emptying()
    {
        var e = Events(runOnEnable: true);
        e.gameObject.SetActive(true);
        // With nothing selected the replay leaves out the events for a selection and gives the
        // empty state plus whether multi mode is allowed.
        Assert.Equal(new[] { "state False", "nothing", "multiAllowed True" }, fired);

        fired.Clear();
        M.select(s.A);
        Assert.Equal(new[] { "state True", "something", "every", "single" }, fired);

        fired.Clear();
        M.SetSelectionMode(SelectionMode.multi);
        // The mode events come first. Then the selected part is let go and taken again, which is
        // why the state passes through False and back to True although A is selected before and
        // after.
        Assert.Equal(new[] { "enterMulti", "modeChange", "state False", "nothing", "state True", "something", "every", "single" }, fired);

        fired.Clear();
        M.select(s.B);
        // A second part leaves the state at something selected, so the state events stay quiet and
        // only the per-selection ones fire.
        Assert.Equal(new[] { "every", "multi" }, fired);

        fired.Clear();
        M.DeselectCurrentSelection(true);
        // Forbidding multi mode while it is active also leaves it, so the change to single mode is
        // reported before the new permission. The first two entries belong to the deselection
        // above.
        M.DisEnableMultiSelectionMode(false);
        Assert.Equal(new[] { "state False", "nothing", "enterSingle", "modeChange", "multiAllowed False" }, fired);

        fired.Clear();
        // A switched-off component must hear nothing, even though the manager goes on selecting.
        e.gameObject.SetActive(false);
        M.select(s.C);
        Assert.Empty(fired);
    }

    [Theory]
    [InlineData(false, true, new[] { "change False", "nothing" })]          // reports once when enabled, then never again
    [InlineData(true, false, new[] { "change True", "something", "change False", "nothing" })]
    [InlineData(true, true, new[] { "change False", "nothing", "change True", "something", "change False", "nothing" })]
    public void Simple_selection_events_report_on_enable_and_on_change_as_set(bool runOnChange, bool runOnEnable, string[] expected)
    {
        var e = Make<OnSimpleSelectionEvents>();
        e.runOnChange = runOnChange;
        e.runOnEnable = runOnEnable;
        Record(e.OnSelectionChange, "change");
        Record(e.OnSomethingSelected, "something");
        Record(e.OnNothingSelected, "nothing");
        e.gameObject.SetActive(true);
        M.select(s.A);
        // Going from A to B keeps something selected, so it adds no entry. In the second row the
        // four entries therefore stem from the first selection and the final deselection.
        M.select(s.B);
        M.DeselectCurrentSelection(true);
        Assert.Equal(expected, fired);
    }

    [Fact]
    public void The_toggle_mirrors_whether_the_selection_is_in_the_set_without_calling_its_listeners()
    {
        var canvas = UIBuild.CreateCanvas("Toggles");
        // The toggle starts on, so that going off when the setter is enabled is a visible change.
        var toggle = canvas.AddToggle("Mark", "Mark", true, null, v => fired.Add("clicked " + v));
        var setter = Make<SetToggle_SelectionObjectBased>();
        setter.toggleToUse = toggle;
        setter.checkOnEnable = true;
        setter.IfIsSelected_ONelseOFF = new GetChildrenOptions { parents = new List<GameObject> { s.A.gameObject, s.B.gameObject } };

        setter.gameObject.SetActive(true);
        Assert.False(toggle.isOn);               // no selection at all: off

        M.select(s.B);
        // The toggle is brought up to date by an explicit call after each selection: B belongs to
        // the set and turns it on, C does not and turns it off.
        setter.SetToggle();
        Assert.True(toggle.isOn);
        M.select(s.C);
        setter.SetToggle();
        Assert.False(toggle.isOn);
        // The toggle changed three times, yet its listener would have left a "clicked" entry had
        // the value been set as a user's click sets it.
        Assert.Empty(fired);
    }

    [Fact]
    public void Show_hide_on_selection_decides_by_tags_over_the_set_follows_deselection_and_rests_during_an_isolation()
    {
        var shown = new GameObject("shown");
        var hidden = new GameObject("hidden");
        s.B.gameObject.tag = "Meridian";
        var sh = Make<ShowHide_SelectionObjectBased>();
        sh.show.Add(shown);
        sh.hide.Add(hidden);
        // The two conditions point at different parts: the set holds A, the tag sits on B.
        // Whichever object is visible then tells which condition was used.
        sh.ifSelected = new GetChildrenOptions { parents = new List<GameObject> { s.A.gameObject } };
        sh.ifCurrentSelectionHasTag.Add("Meridian");
        Record(sh.OnMatch, "match");
        Record(sh.OnNOMatch, "no match");
        sh.gameObject.SetActive(true);

        M.select(s.A);                           // in the set, but the tags decide
        Assert.Equal((false, true), (shown.activeSelf, hidden.activeSelf));
        M.select(s.B);
        Assert.Equal((true, false), (shown.activeSelf, hidden.activeSelf));
        // Emptying the selection counts as no match, so the objects swap back without another part
        // being chosen.
        M.DeselectCurrentSelection(true);
        Assert.Equal((false, true), (shown.activeSelf, hidden.activeSelf));
        Assert.Equal(new[] { "no match", "match", "no match" }, fired);

        // Without tags the set decides.
        sh.ifCurrentSelectionHasTag.Clear();
        // A matches now through the set although it has no tag. This leaves shown on and hidden
        // off, the state the isolation below must not disturb.
        M.select(s.A);
        Assert.Equal((true, false), (shown.activeSelf, hidden.activeSelf));

        var extended = HideXrayBuilder.Build().manager;
        extended.isolationActive = true;
        fired.Clear();
        // C is outside the set, and both this selection and the deselection would normally swap
        // the objects and fire the no-match event. During the isolation neither happens.
        M.select(s.C);
        M.DeselectCurrentSelection(true);
        Assert.Equal((true, false), (shown.activeSelf, hidden.activeSelf));
        Assert.Empty(fired);
        extended.isolationActive = false;
    }

    /// <summary>
    /// Each row gives the tag of the selected part, whether a miss reverses the sets, and the
    /// expected state of both objects, which start off.
    /// </summary>
    [Theory]
    [InlineData("Meridian", false, true, false)]   // has the tag: show on, hide off
    [InlineData("Point", false, false, false)]     // no tag, no reverse: nothing changes
    [InlineData("Point", true, false, true)]       // no tag, reverse: show off, hide on
    public void Show_hide_by_tag_switches_the_sets(string tag, bool reverse, bool showOn, bool hideOn)
    {
        var show = new GameObject("show");
        show.SetActive(false);
        var hide = new GameObject("hide");
        hide.SetActive(false);
        var sh = Make<ShowHideBasedOnSelection>();
        sh.ifCurrentSelectionHasTag.Add("Meridian");
        sh.elseReverseShowHide = reverse;
        // The objects start inactive, so the options must include inactive ones or there would be
        // nothing to switch on.
        sh.show = new GetChildrenOptions { parents = new List<GameObject> { show }, includeInactive = true };
        sh.hide = new GetChildrenOptions { parents = new List<GameObject> { hide }, includeInactive = true };
        s.A.gameObject.tag = tag;
        M.select(s.A);
        // The component's object is still off, so the result comes from this direct call, which
        // reads the current selection, and not from a reaction to the selection event.
        sh.showHide();
        Assert.Equal((showOn, hideOn), (show.activeSelf, hide.activeSelf));
    }

    [Fact]
    public void Hit_events_tell_a_tap_on_empty_space_from_a_tap_on_a_part()
    {
        var hits = Make<HitEvents>();
        Record(hits.OnNothingHit, "nothing hit");
        Record(hits.OnSomethingHit, "something hit");
        hits.gameObject.SetActive(true);
        // One frame runs between enabling the component and the first press.
        s.host.Step();
        s.Press(ModelScene.EmptyPoint);
        Assert.Equal(new[] { "nothing hit" }, fired);
        fired.Clear();
        s.Tap(s.A);
        Assert.Equal(new[] { "something hit" }, fired);
    }

    [Fact]
    public void Extended_events_replay_the_isolation_state_and_pass_on_undos()
    {
        var manager = HideXrayBuilder.Build().manager;
        // The isolation begins before the component exists, so its "enter" entry can only come
        // from the replay.
        manager.isolationActive = true;
        var e = Make<OnSelectionEventExtended>();
        e.runOnEnable = true;
        Record(e.OnEnterIsolation, "enter");
        Record(e.OnExitIsolation, "exit");
        Record(e.OnActivateShowHideOnSel, "showHide on");
        Record(e.OnDeActivateShowHideOnSel, "showHide off");
        Record(e.OnUndoLast, "undo last");
        Record(e.OnUndoAll, "undo all");
        e.gameObject.SetActive(true);
        // Clearing the flag directly raises no exit event, and the expected list has none. The two
        // undo calls after it are passed on in the order they are made.
        manager.isolationActive = false;
        manager.UndoLastItemNow();
        manager.UndoAllItemsNow();
        Assert.Equal(new[] { "enter", "showHide off", "undo last", "undo all" }, fired);
    }
}

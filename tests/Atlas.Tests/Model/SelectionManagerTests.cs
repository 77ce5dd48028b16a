/*
 * Checks the selection manager on a small scene with the parts A, B and C: which parts are
 * selected, which material they show, and in what order handlers and events run. Each test drives
 * the manager directly or through a tap, then reads the scene's shared log, its recorded popups or
 * the part's renderer. The log gathers entries from the first selection on, so tests that check an
 * order clear it after their set-up. Fades and delays need frames to be stepped; selecting and
 * deselecting take effect at once.
 */
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Model;

namespace Jingluo.Atlas.Tests.Model;

public class SelectionManagerTests : IDisposable
{
    readonly ModelScene s = new();
    public void Dispose() => s.Dispose();

    SelectionObject_Manager M => s.Manager;

    [Fact]
    public void Replacing_a_part_in_single_mode_deselects_it_first_and_keeps_the_state()
    {
        M.select(s.A);
        // Drops the entries for selecting A, so the list below holds the replacement alone. In it
        // each part's own handler runs before the manager's event for that part, and no "nothing"
        // or "state" entry appears, because the selection counts as never empty.
        s.log.Clear();
        M.select(s.B);
        Assert.Equal(new[] { "A:OnDeselection", "deselect A", "B:OnSelection", "select B" }, s.log);
        Assert.Same(s.own, s.A.GetComponent<Renderer>()!.sharedMaterial);
        Assert.Equal(new[] { s.A }, M.prevSelections);

        s.log.Clear();
        // Selecting the part that is already selected must be silent; it neither toggles it off
        // nor repeats the events.
        M.select(s.B);
        Assert.Empty(s.log);
    }

    [Fact]
    public void Multi_mode_adds_parts_and_mode_changes_reselect_only_a_single_part()
    {
        M.select(s.A);
        s.log.Clear();
        M.SetSelectionMode(SelectionMode.multi);
        // A lone part survives the mode change by being deselected and selected again, so
        // listeners see the selection become empty in between.
        Assert.Equal(new[] { "A:OnDeselection", "deselect A", "nothing", "state False", "A:OnSelection", "state True", "something", "select A" }, s.log);

        M.select(s.B);
        M.select(s.C);
        // B is selected already. The repeat must not add it twice, remove it or move it to the
        // end.
        M.select(s.B);
        Assert.Equal(new[] { s.A, s.B, s.C }, M.currSelections);

        s.log.Clear();
        // With three parts there is no single one to carry over, so the selection ends up empty.
        // They are released from the last to the first.
        M.SetSelectionMode(SelectionMode.single);
        Assert.Empty(M.currSelections);
        Assert.Equal(new[] { "deselect C", "deselect B", "deselect A" }, s.log.Where(l => l.StartsWith("deselect")));
        Assert.Equal(new[] { s.A, s.B, s.C }.Select(p => s.own), new[] { s.A, s.B, s.C }.Select(p => p.GetComponent<Renderer>()!.sharedMaterial));
        Assert.Equal("Nothing selected", s.Label);
    }

    [Fact]
    public void Multi_mode_cannot_be_entered_while_forbidden()
    {
        // The ban is set first, and the request that follows leaves the mode at single.
        M.DisEnableMultiSelectionMode(false);
        M.SetSelectionMode(SelectionMode.multi);
        Assert.Equal(SelectionMode.single, M.selectionMode);
    }

    [Fact]
    public void Without_deselections_a_new_part_joins_the_old_one()
    {
        M.select(s.A);
        // The mode is still single. With deselections off the manager cannot release A to make
        // room, so B is added beside it.
        M.deSelectiosnAllowed = false;
        M.select(s.B);
        Assert.True(s.A.isSelected);
        Assert.Equal(new[] { s.A, s.B }, M.currSelections);
    }

    [Fact]
    public void Breadcrumbs_run_from_the_named_root_or_the_top()
    {
        var a = new GameObject("A");
        var b = new GameObject("B");
        var p = new GameObject("P");
        b.transform.SetParent(a.transform);
        p.transform.SetParent(b.transform);
        var part = p.AddComponent<SelectionObject>();
        // The path starts at the named root, which is included: A, B, P.
        part.breadCrumbParent = a;
        M.select(part);
        Assert.Equal("A<color=black> » </color>B<color=black> » </color>P", s.Label);

        // This object is not an ancestor of the part, so the walk up never meets it and goes on to
        // the topmost parent. The new Top above A makes that visible as an extra first entry.
        part.breadCrumbParent = new GameObject("elsewhere");
        var top = new GameObject("Top");
        a.transform.SetParent(top.transform);
        Assert.Equal("Top<color=black> » </color>A<color=black> » </color>B<color=black> » </color>P",
            SelectionObject_Manager.BreadcrumbPath(part, part.breadCrumbParent));
    }

    [Fact]
    public void The_highlight_fades_in_on_a_copy_and_goes_back_to_the_part_s_own_material()
    {
        var renderer = s.A.GetComponent<Renderer>()!;
        M.select(s.A);
        // Taken before a frame is stepped, so the emission check sees the start of the fade.
        var copy = renderer.sharedMaterial!;
        Assert.NotSame(s.selection.highlight, copy);
        Assert.Same(s.own, s.A.originalMaterial);
        Assert.True(copy.GetColor("_EmissionColor").r < SelectionBuilder.HighlightEmission.r, "the emission starts near black");

        // Frames in this scene last 0.02 s, so 15 of them are 0.3 s, by which time the fade has
        // reached its final colours.
        s.host.Step(15);
        Assert.Equal(SelectionBuilder.HighlightEmission, copy.GetColor("_EmissionColor"));
        Assert.Equal(SelectionBuilder.HighlightColor, copy.color);
        Assert.Equal(new Color(0, 0, 0, 1), copy.GetColor("_SpecColor"));
        // The shared highlight keeps its specular colour of 0.3 while the copy's goes to black.
        // Fading the shared material itself would alter it for later selections.
        Assert.Equal(new Color(0.3f, 0.3f, 0.3f, 1f), s.selection.highlight.GetColor("_SpecColor"));

        M.deselect(s.A);
        Assert.Same(s.own, renderer.sharedMaterial);
        // The part has its own material back at once, but the released copy counts as destroyed
        // only after the next frame.
        s.host.Step();
        Assert.True(copy.IsDestroyed);
    }

    [Fact]
    public void Highlighting_again_keeps_the_own_material_and_releases_the_old_copy()
    {
        M.select(s.A);
        var first = s.A.GetComponent<Renderer>()!.sharedMaterial!;
        // At this moment the renderer shows the first copy. Storing the renderer's current
        // material again as the original would lose the part's own one, and the deselection below
        // would put back a highlight.
        M.highlight(s.A, true);
        s.host.Step();
        Assert.Same(s.own, s.A.originalMaterial);
        Assert.True(first.IsDestroyed);
        M.deselect(s.A);
        Assert.Same(s.own, s.A.GetComponent<Renderer>()!.sharedMaterial);
    }

    [Fact]
    public void Refused_selections_change_nothing_and_say_why()
    {
        M.DisableSelections();
        s.Tap(s.A);
        Assert.False(s.A.isSelected);
        Assert.Contains("warning|selDisabled", s.popups.shown);

        M.EnableSelections();
        // Turns off the message about disabled selections, then marks A as x-rayed, which is a
        // different reason to refuse it.
        M.popupIfSelectionsDisaled = false;
        s.A.hiddenType = HiddenType.xray;
        M.select(s.A);
        Assert.False(s.A.isSelected);
        Assert.Same(s.own, s.A.GetComponent<Renderer>()!.sharedMaterial);

        var isolation = new RecordingIsolation();
        s.host.Context.Service<ModelHooks>().isolation = isolation;
        // The isolation hook was installed after the question was shown, so it is looked up when
        // the answer is given. The yes first undoes the hiding of A and then selects it.
        s.popups.lastYes!();
        Assert.Equal(new[] { s.A }, isolation.undone);
        Assert.True(s.A.isSelected);
    }

    [Fact]
    public void During_an_isolation_that_forbids_selections_the_user_is_asked_first()
    {
        var isolation = new RecordingIsolation { isolationActive = true, disableSelectionsOnIsolation = true };
        s.host.Context.Service<ModelHooks>().isolation = isolation;
        M.select(s.A);
        Assert.False(s.A.isSelected);
        Assert.Equal(new[] { "Cannot make a new selection while in 'isolation mode', would you to exit 'isolation mode' and make a new selection?" }, isolation.asked);

        isolation.isolationActive = false;
        isolation.leave!();
        Assert.True(s.A.isSelected);
    }

    [Fact]
    public void Selecting_a_switched_off_part_keeps_it_selected_and_offers_to_show_it()
    {
        const string question = "The item you are trying to select is currently hidden, would you like to make it visible?";
        var menu = new RecordingVisibilityMenu();
        s.host.Context.Service<ModelHooks>().visibilityMenu = menu;
        // Unlike an x-rayed part, one that is switched off is selected straight away; the question
        // is only about showing it.
        s.C.gameObject.SetActive(false);
        M.select(s.C);
        Assert.True(s.C.isSelected);
        Assert.Equal(new[] { "warning|" + question }, s.popups.shown);
        Assert.Equal(new[] { "Yes", "No", "More info" }, s.popups.lastButtons.Select(b => b.label));
        Assert.Null(s.popups.lastButtons[1].action);

        // Kept before pressing More info, since each further popup can replace the recorded
        // buttons. Closing the information brings the question back, and the first yes still works
        // afterwards.
        var yes = s.popups.lastButtons[0].action!;
        s.popups.lastButtons[2].action!();
        Assert.Equal("information|In the visibility menu, you can turn items off or on. The item you are currently trying to select is turned off (hidden) at this moment.", s.popups.shown[^1]);
        s.popups.lastOk!();
        Assert.Equal("warning|" + question, s.popups.shown[^1]);

        yes();
        Assert.Equal(new[] { s.C.gameObject }, menu.switchedOn);
    }

    [Fact]
    public void The_first_selection_of_a_version_s_first_opening_gets_one_hint_after_0_55_s()
    {
        new GameObject("versions").AddComponent<AppVersionDataManager>();
        M.showpopupOnFirstselectionThisVersion = true;
        M.select(s.A);
        // At 0.02 s a frame, 26 frames stay below the 0.55 s delay and two more bring the time to
        // 0.56 s, just past it.
        s.host.Step(26);   // 0.52 s
        Assert.Empty(s.popups.shown);
        s.host.Step(2);
        Assert.Single(s.popups.shown);
        Assert.StartsWith("information| You just made your first selection!", s.popups.shown[0]);

        M.select(s.B);
        // Another 0.8 s is well beyond the delay, so a second hint would have appeared by now.
        s.host.Step(40);
        Assert.Single(s.popups.shown);
    }

    [Fact]
    public void A_refused_tap_still_flies()
    {
        M.DisableSelections();
        M.popupIfSelectionsDisaled = false;
        var before = s.rig.pivot.position;
        s.Tap(s.A);
        // 60 frames are 1.2 s of flight. The check asks for the pivot to come more than 10 units
        // closer to A instead of an exact arrival, so it does not depend on the easing of the
        // movement.
        s.host.Step(60);
        Assert.True(Vector3.Distance(s.rig.pivot.position, s.A.GetComponent<AutoLocate>()!.Position) < Vector3.Distance(before, s.A.GetComponent<AutoLocate>()!.Position) - 10f);
        Assert.Empty(s.popups.shown);
    }

    [Fact]
    public void An_empty_space_tap_with_no_history_does_nothing()
    {
        // Nothing was selected before, so the tap has nothing to release or bring back, and no
        // event may reach the log.
        s.Press(ModelScene.EmptyPoint);
        Assert.Empty(s.log);
    }

    [Fact]
    public void The_single_selection_position_and_id_come_from_the_part()
    {
        // Without a selection both getters return a neutral value, the zero vector and an empty
        // string, instead of throwing.
        Assert.Equal(Vector3.zero, M.getSingleSelectionPosition());
        Assert.Equal("", M.getSingleSelectionID(ObjectIDType.ID));
        M.select(s.C);
        Assert.Equal(new Vector3(0, 60, 0), M.getSingleSelectionPosition());
        // The id comes from this hook, which is given the selected object and the requested type.
        // It prefixes the name only for ID, so "id-C" shows that both arguments were passed on.
        s.host.Context.Service<ModelHooks>().objectId = (go, type) => type == ObjectIDType.ID ? "id-" + go.name : go.name;
        Assert.Equal("id-C", M.getSingleSelectionID(ObjectIDType.ID));
    }
}

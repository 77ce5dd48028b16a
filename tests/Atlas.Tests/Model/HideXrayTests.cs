/*
 * Exercises hiding parts, showing them in xray and undoing both, together with the undo buttons
 * and the popups that guard undo. The constructor builds the rig over the model scene and hooks
 * two static undo events, which Dispose unhooks. Tests select parts through M, act through X and
 * then read the history, the parts' materials and colliders, and the recorded events. Each hide or
 * xray of a selection takes a new group number, and History shows the entries as part name and
 * group.
 */
using Jingluo.Atlas.Model;

namespace Jingluo.Atlas.Tests.Model;

public class HideXrayTests : IDisposable
{
    readonly ModelScene s = new();
    readonly HideXrayRig rig;
    readonly List<string> events = new();

    public HideXrayTests()
    {
        // The field initializers have already run, so the model scene exists before the rig is
        // built over it.
        rig = HideXrayBuilder.Build();
        // These events are static and would keep this instance alive and recording during later
        // tests. Named methods are used so that Dispose can remove the same handlers.
        SelectionObjectExtended_Manager.OnUndoLast += UndoneLast;
        SelectionObjectExtended_Manager.OnUndoAll += UndoneAll;
    }

    public void Dispose()
    {
        SelectionObjectExtended_Manager.OnUndoLast -= UndoneLast;
        SelectionObjectExtended_Manager.OnUndoAll -= UndoneAll;
        s.Dispose();
    }

    void UndoneLast() => events.Add("last");
    void UndoneAll() => events.Add("all");

    SelectionObjectExtended_Manager X => rig.manager;
    SelectionObject_Manager M => s.Manager;
    /// <summary>
    /// Materials are compared by identity: a part counts as restored only when it carries the very
    /// object it had before.
    /// </summary>
    static Material? Shown(Component part) => part.GetComponent<Renderer>()!.sharedMaterial;
    /// <summary>Showing the selection's highlight, or the per-part copy it fades in on.</summary>
    bool Highlighted(SelectionObject part) =>
        Shown(part) is { } m && (m == s.selection.highlight || m == part.highlightInstance);
    static bool ColliderOn(Component part) => part.GetComponent<Collider>()!.enabled;
    IEnumerable<(string, int)> History => X.undoItems.Select(i => (i.selObj!.name, i.grp));

    void SelectMulti(params SelectionObject[] parts)
    {
        M.SetSelectionMode(SelectionMode.multi);
        foreach (var p in parts) M.select(p);
    }

    [Fact]
    public void Hiding_uses_a_group_only_when_something_is_selected_and_skips_parts_already_hidden()
    {
        X.HideCurrentSelections();
        // Nothing was selected, so no group number is used up.
        Assert.Equal(0, X.currentUndoGrpNr);
        Assert.Empty(X.undoItems);

        SelectMulti(s.A, s.B);
        X.HideCurrentSelections();
        Assert.Equal(new[] { ("A", 1), ("B", 1) }, History);
        Assert.False(s.A.gameObject.activeSelf);
        Assert.Equal(HiddenType.hide, s.B.hiddenType);
        // Hiding leaves the parts selected, which is why the next call meets the same two parts
        // again.
        Assert.Equal(new[] { s.A, s.B }, M.currSelections);

        X.HideCurrentSelections();
        // The group number rises to 2 because there is a selection, but both parts are hidden
        // already and get no second entry.
        Assert.Equal(2, X.currentUndoGrpNr);
        Assert.Equal(2, X.undoItems.Count);
    }

    [Fact]
    public void A_selected_part_in_xray_keeps_its_selection_and_its_undo_brings_back_the_highlight()
    {
        M.select(s.A);
        X.XrayCurrentSelections();
        Assert.True(s.A.isSelected);
        Assert.Same(rig.xray, Shown(s.A));
        // Without its collider the part no longer catches pointer rays; the undo has to switch it
        // on again.
        Assert.False(ColliderOn(s.A));
        Assert.Equal(ShadowCastingMode.Off, s.A.GetComponent<Renderer>()!.shadowCastingMode);
        // The part was highlighted when the xray began. Its original material must remain its own
        // and not become the highlight, or deselecting could not bring it back.
        Assert.Same(s.own, s.A.originalMaterial);

        X.Undo(s.A);
        // The part is still selected, so the undo returns to the highlight and not to its own
        // material.
        Assert.True(Highlighted(s.A));
        Assert.Same(s.own, s.A.originalMaterial);
        Assert.True(ColliderOn(s.A));
        Assert.Equal(ShadowCastingMode.On, s.A.GetComponent<Renderer>()!.shadowCastingMode);
        Assert.Equal(HiddenType.none, s.A.hiddenType);
        Assert.Empty(X.undoItems);

        M.deselect(s.A);
        Assert.Same(s.own, Shown(s.A));
    }

    [Fact]
    public void Switching_a_part_between_hide_and_xray_leaves_one_item_in_the_newest_group()
    {
        M.select(s.A);
        X.XrayCurrentSelections();
        X.HideCurrentSelections();
        // The xray entry of group 1 is replaced, not added to. A part has one entry at a time, so
        // a single undo brings it back.
        Assert.Equal(new[] { ("A", 2) }, History);
        Assert.False(s.A.gameObject.activeSelf);

        X.XrayCurrentSelections();
        Assert.Equal(new[] { ("A", 3) }, History);
        // Going from hide to xray must also switch the object on again, since xray is only visible
        // on an active part.
        Assert.True(s.A.gameObject.activeSelf);
        Assert.Same(rig.xray, Shown(s.A));
    }

    [Fact]
    public void Undoing_an_xray_of_a_part_never_highlighted_puts_its_own_material_back()
    {
        // Without a selection material, selecting does not highlight. The undo must then find the
        // part's own material without a highlight ever having been applied.
        M.selectionMaterial = null;
        M.select(s.A);
        X.XrayCurrentSelections();
        M.deselect(s.A);
        // Deselecting does not end the xray; only an undo does.
        Assert.Same(rig.xray, Shown(s.A));

        X.undoLastItem();
        Assert.Same(s.own, Shown(s.A));
    }

    [Fact]
    public void Undo_last_takes_only_the_newest_group_and_always_reports_it()
    {
        // The history is empty, yet the event is raised.
        X.UndoLastItemNow();
        Assert.Equal(new[] { "last" }, events);

        SelectMulti(s.A, s.B);
        X.HideCurrentSelections();
        // In multi mode A and B would stay selected and end up in the xray with C.
        M.DeselectCurrentSelection(true);
        M.select(s.C);
        X.XrayCurrentSelections();
        M.deselect(s.C);

        X.undoLastItem();
        // Only C's group 2 is taken back; A and B of group 1 remain hidden.
        Assert.Equal(new[] { ("A", 1), ("B", 1) }, History);
        Assert.Same(s.own, Shown(s.C));
        Assert.True(ColliderOn(s.C));
        Assert.Equal(new[] { "last", "last" }, events);

        // Nothing is selected now, so this leaves the history alone.
        X.undoCurrentSelectedItem();
        Assert.Equal(2, X.undoItems.Count);

        X.undoAllItems();
        Assert.Empty(X.undoItems);
        Assert.True(s.A.gameObject.activeSelf && s.B.gameObject.activeSelf);
        Assert.Equal(HiddenType.none, s.B.hiddenType);
        Assert.Equal(new[] { "last", "last", "all" }, events);

        // Unlike the undo of the last group, this raises no event on an empty history, so the
        // count stays at 3.
        X.undoAllItems();
        Assert.Equal(3, events.Count);
    }

    [Fact]
    public void Undo_of_the_selected_item_takes_its_whole_group_only_while_it_is_selected()
    {
        SelectMulti(s.A, s.B);
        X.XrayCurrentSelections();
        M.deselect(s.A);

        // B is still selected and leads to group 1, so A is restored too although it is no longer
        // selected.
        X.undoCurrentSelectedItem();
        Assert.Empty(X.undoItems);
        Assert.Same(s.own, Shown(s.A));
        Assert.True(Highlighted(s.B));
        Assert.True(ColliderOn(s.A) && ColliderOn(s.B));

        X.XrayCurrentSelections();
        M.deselect(s.B);
        X.undoCurrentSelectedItem();
        // The number goes on to 2 although group 1 was undone. With B deselected, the undo finds
        // no selected item and its entry stays.
        Assert.Equal(new[] { ("B", 2) }, History);
    }

    [Fact]
    public void During_an_isolation_undo_is_refused_or_asks_to_leave_it_first()
    {
        M.select(s.A);
        X.XrayCurrentSelections();
        // Set directly, without a recipe: for these checks only the flag matters.
        X.isolationActive = true;

        X.undoCurrentSelectedItem();
        X.Undo(1);
        Assert.Equal(new[] { "warning|" + SelectionObjectExtended_Manager.UndoRefusedMessage, "warning|" + SelectionObjectExtended_Manager.UndoRefusedMessage }, s.popups.shown);
        Assert.Single(X.undoItems);

        s.popups.shown.Clear();
        // Undoing the last group is not refused outright but asks first, and until the answer
        // comes neither the history nor the events change.
        X.undoLastItem();
        Assert.Equal(new[] { "warning|" + SelectionObjectExtended_Manager.LeaveIsolationToUndoQuestion }, s.popups.shown);
        Assert.Single(X.undoItems);
        Assert.Empty(events);

        // The first button leaves the isolation and then carries out the undo that was asked for.
        s.popups.lastButtons[0].action!();
        Assert.False(X.isolationActive);
        Assert.Empty(X.undoItems);
        Assert.Equal(new[] { "last" }, events);
    }

    [Fact]
    public void Hiding_during_an_isolation_leaves_it_without_asking()
    {
        M.select(s.A);
        X.isolationActive = true;
        X.HideCurrentSelections();
        // Hiding ends the isolation on its own, where undoing the last group would ask.
        Assert.False(X.isolationActive);
        Assert.Empty(s.popups.shown);
        Assert.Single(X.undoItems);
    }

    [Fact]
    public void Undo_buttons_hide_while_the_only_change_is_on_the_selected_part()
    {
        var undo = new GameObject("undo button");
        undo.AddComponent<Button>();
        var isolate = new GameObject("isolate button");
        var isolateImage = isolate.AddComponent<Image>();
        var isolateButton = isolate.AddComponent<Button>();
        rig.RegisterUndoButton(undo.GetComponent<Button>()!);
        X.fadeDisable_OnIsolation.Add(isolate);
        // Needed because registering the buttons does not go through a selection or an undo.
        // Further down it is called again after the isolation flag is set by hand.
        X.ButtonManagment();
        Assert.False(undo.activeSelf);
        Assert.True(isolateButton.interactable);

        M.select(s.A);
        X.HideCurrentSelections();
        // The one hidden part is also the selected one, so the undo button stays away.
        Assert.False(undo.activeSelf);

        // Selecting B deselects A, whose change now lies outside the selection and brings the
        // button up.
        M.select(s.B);
        Assert.True(undo.activeSelf);
        Assert.True(undo.GetComponent<Button>()!.interactable);

        X.isolationActive = true;
        X.ButtonManagment();
        Assert.False(isolateButton.interactable);
        Assert.Equal(SelectionObjectExtended_Manager.FadedAlpha, isolateImage.color.a, 3);

        X.isolationActive = false;
        X.undoAllItems();
        Assert.False(undo.activeSelf);
        Assert.True(isolateButton.interactable);
        Assert.Equal(1f, isolateImage.color.a, 3);
    }

    [Fact]
    public void Showing_the_selection_restores_and_reselects_it_with_its_events()
    {
        M.select(s.A);
        X.HideCurrentSelections();
        // Drops the entries from the first selection, so the checks below see only what showing
        // the part logs.
        s.log.Clear();

        X.UndoCurrentSelections();
        Assert.Equal(new[] { s.A }, M.currSelections);
        Assert.True(s.A.gameObject.activeSelf);
        Assert.True(Highlighted(s.A));
        Assert.Empty(X.undoItems);
        // The part is deselected and selected again, so listeners get both events and the
        // highlight is applied anew.
        Assert.Contains("deselect A", s.log);
        Assert.Equal("select A", s.log.Last(l => l.StartsWith("select")));
        Assert.Empty(M.prevSelections);
    }

    [Fact]
    public void Tapping_a_hidden_part_asks_then_unhides_and_selects_it()
    {
        M.select(s.A);
        X.XrayCurrentSelections();
        M.deselect(s.A);

        M.select(s.A);
        // Selecting a part in xray only opens a question; the selection waits for the Yes
        // callback.
        Assert.False(s.A.isSelected);
        Assert.NotNull(s.popups.lastYes);

        s.popups.lastYes!();
        Assert.True(s.A.isSelected);
        Assert.Empty(X.undoItems);
        Assert.True(Highlighted(s.A));
        Assert.True(ColliderOn(s.A));
    }

    [Fact]
    public void Parts_under_a_switched_off_parent_are_restored_and_gone_parts_only_leave_the_history()
    {
        var group = new GameObject("group");
        // B keeps its own active flag apart from its parent's, so both can be off at the same
        // time.
        s.B.transform.SetParent(group.transform);
        SelectMulti(s.A, s.B, s.C);
        X.HideCurrentSelections();
        group.SetActive(false);

        X.RemoveInactiveUndoGos();
        // Only B has a switched-off parent. A and C are inactive through hiding itself and must
        // keep their entries.
        Assert.Equal(new[] { "A", "C" }, History.Select(h => h.Item1));
        Assert.Equal(HiddenType.none, s.B.hiddenType);
        // Its own flag is on again, so B appears as soon as its parent is switched on.
        Assert.True(s.B.gameObject.activeSelf);

        // C's entry now points to a destroyed object; the undo must drop it without touching the
        // object and still restore A.
        Object.DestroyImmediate(s.C.gameObject);
        X.UndoAllItemsNow();
        Assert.Empty(X.undoItems);
        Assert.True(s.A.gameObject.activeSelf);
    }

    [Fact]
    public void Taking_the_selection_deselects_it_and_forgets_the_previous_one()
    {
        SelectMulti(s.A, s.B);
        var taken = X.GetCurrentSelectionsThenDeselect();
        // The returned list keeps both parts although the manager's own list is emptied by the
        // same call.
        Assert.Equal(new[] { s.A, s.B }, taken);
        Assert.Empty(M.currSelections);
        Assert.Empty(M.prevSelections);
        // Deselection runs from the end of the list, B before A.
        Assert.Equal(new[] { "deselect B", "deselect A" }, s.log.Where(l => l.StartsWith("deselect")));
    }

    [Fact]
    public void The_toolbar_labels_have_texts_in_every_language()
    {
        var rows = new Dictionary<string, string[]>();
        foreach (var line in File.ReadAllLines(Path.Combine(RepoRoot(), "content", "localisation", "general.csv")))
        {
            var row = line.Split(';');
            // Keys are trimmed and upper-cased, so lookups ignore case; a later row with the same
            // key replaces an earlier one.
            rows[row[0].Trim().ToUpperInvariant()] = row;
        }
        foreach (var tool in rig.tools)
        {
            Assert.True(rows.TryGetValue(tool.key.ToUpperInvariant(), out var row), tool.key);
            // Column 1 must match the label in the code exactly; the other columns only have to be
            // filled in.
            Assert.Equal(tool.label, row![1]);
            Assert.All(row.Skip(1), text => Assert.False(string.IsNullOrWhiteSpace(text)));
        }
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the first one that holds content/localisation, so
    /// the tests have to run from inside the repository tree.
    /// </summary>
    static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "content", "localisation"))) dir = dir.Parent;
        return dir!.FullName;
    }
}

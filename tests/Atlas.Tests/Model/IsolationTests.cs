/*
 * Exercises isolation, where a recipe hides, shows or fades objects around one part, and the
 * related show/hide that follows the selection. The constructor arranges the scene's parts under a
 * model root and builds the hide/xray rig, whose manager the isolation rig then shares.
 * SetIsolation takes effect a frame after the call, so tests step the host before checking.
 * Leaving restores objects, materials, selection locks and, unless told otherwise, the camera view
 * from before the first isolation. Events and display lock calls are recorded in lists so that
 * their order can be checked.
 */
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Model;

namespace Jingluo.Atlas.Tests.Model;

/// <summary>
/// Stands in for the display settings lock and writes down each call in order, so a test can tell
/// that the settings were locked on entry and released on leaving.
/// </summary>
public sealed class RecordingDisplayLock : IDisplaySettingsLock
{
    public readonly List<string> calls = new();
    public void DisableDisplaySetting(string popUpMessageIfTry) => calls.Add("disable " + popUpMessageIfTry);
    public void EnableDisplaySettings() => calls.Add("enable");
}

// The model scene's three parts are moved under Model/Meridians (A and B inside a group G, C directly), next
// to a body, and tagged as parts; the working scene's isolation rig is built over them.
public class IsolationTests : IDisposable
{
    const string Tag = "Part";
    readonly ModelScene s = new();
    readonly HideXrayRig hideXray;
    readonly IsolationRig rig;
    readonly GameObject root, meridians, group, body;
    readonly Material skin = new(ShaderKind.Lit) { name = "skin" };
    readonly RecordingDisplayLock displayLock = new();
    readonly List<string> events = new();

    public IsolationTests()
    {
        root = new GameObject("Model");
        body = new GameObject("body");
        body.transform.SetParent(root.transform, false);
        body.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Sphere(1f, 6, 4);
        body.AddComponent<MeshRenderer>().sharedMaterial = skin;
        meridians = new GameObject("Meridians");
        meridians.transform.SetParent(root.transform, false);
        group = new GameObject("G");
        group.transform.SetParent(meridians.transform, false);
        // Passing true keeps the world position, so the parts stay where the model scene put them.
        s.A.transform.SetParent(group.transform, true);
        s.B.transform.SetParent(group.transform, true);
        s.C.transform.SetParent(meridians.transform, true);
        // The same tag goes to the isolation builder below, so it has to be set before the rig is
        // built.
        foreach (var p in new[] { s.A, s.B, s.C }) p.gameObject.tag = Tag;

        hideXray = HideXrayBuilder.Build();
        rig = IsolationBuilder.Build(hideXray.manager, meridians, body, Tag, displayLock);
        // Static events again: without the removal in Dispose, these handlers would go on
        // recording in later tests.
        SelectionObjectExtended_Manager.OnIsolation += Isolation;
        SelectionObjectExtended_Manager.OnShowHideOnSelection += ShowHide;
    }

    public void Dispose()
    {
        SelectionObjectExtended_Manager.OnIsolation -= Isolation;
        SelectionObjectExtended_Manager.OnShowHideOnSelection -= ShowHide;
        s.Dispose();
    }

    void Isolation(bool on) => events.Add("isolation " + on);
    void ShowHide(bool on) => events.Add("showhide " + on);

    SelectionObjectExtended_Manager X => rig.manager;
    SelectionObject_Manager M => s.Manager;
    Material? Xray => X.xrayMaterial;
    static Material? Shown(GameObject go) => go.GetComponent<Renderer>()!.sharedMaterial;
    /// <summary>
    /// Reads the objects' own active flags, not their parents'. A part can report true and still be
    /// invisible under a switched-off group.
    /// </summary>
    static bool[] On(params Component[] parts) => parts.Select(p => p.gameObject.activeSelf).ToArray();

    /// <summary>
    /// Selects the part, asks for the recipe and lets one frame pass, after which the isolation is
    /// in force. It needs selections to be allowed, so it cannot start a second isolation while one
    /// is active.
    /// </summary>
    void Isolate(SelectionObject part, string recipe = IsolationBuilder.DefaultRecipe)
    {
        M.select(part);
        X.SetIsolation(recipe);
        s.host.Step();
    }

    /// <summary>
    /// Names exactly these objects, with the remaining options left at their defaults.
    /// </summary>
    static GetChildrenOptions Of(params GameObject[] gos) => new() { parents = gos.ToList() };

    [Fact]
    public void The_default_recipe_shows_the_part_alone_with_the_body_in_xray_and_leaving_restores_everything()
    {
        var button = new GameObject("button");
        var image = button.AddComponent<Image>();
        var buttonComponent = button.AddComponent<Button>();
        // A registered button is disabled and faded while an isolation is active, and restored on
        // leaving.
        rig.RegisterIsolationButton(buttonComponent);

        M.select(s.A);
        X.SetIsolation(IsolationBuilder.DefaultRecipe);
        Assert.False(X.isolationActive);  // the step waits one frame
        s.host.Step();

        Assert.True(X.isolationActive);
        Assert.Same(s.A, X.isolationActiveFor);
        Assert.Equal(new[] { true, false, false }, On(s.A, s.B, s.C));
        // The part's group has to stay on, or the part would vanish with it although its own flag
        // is true.
        Assert.True(group.activeSelf);
        Assert.Same(Xray, Shown(body));
        Assert.True(body.activeSelf);
        // Both locks hold for the duration of the isolation, which is why later tests pass the
        // part to SetIsolation directly.
        Assert.False(M.selectionsAllowed);
        Assert.False(M.deSelectiosnAllowed);
        Assert.Equal(new[] { "disable " + SelectionObjectExtended_Manager.DisplaySettingsLockedMessage }, displayLock.calls);
        Assert.True(ModelHooks.Current.isolation!.isolationActive);
        Assert.False(buttonComponent.interactable);
        Assert.Equal(SelectionObjectExtended_Manager.FadedAlpha, image.color.a, 3);
        Assert.Equal(new[] { "isolation True" }, events);

        // Leaving by this call takes effect at once, so no frame is stepped before the checks.
        X.RemoveIsolationNoLoading();
        Assert.False(X.isolationActive);
        Assert.Null(X.isolationActiveFor);
        Assert.Equal(new[] { true, true, true }, On(s.A, s.B, s.C));
        Assert.Same(skin, Shown(body));
        Assert.True(M.selectionsAllowed && M.deSelectiosnAllowed);
        Assert.Equal("enable", displayLock.calls[^1]);
        Assert.False(ModelHooks.Current.isolation!.isolationActive);
        Assert.True(buttonComponent.interactable);
        Assert.Equal(1f, image.color.a, 3);
        // Compares the whole list: one selected part, and that part is A.
        Assert.Equal(new[] { true }, M.currSelections.Select(p => p == s.A));
        Assert.Equal(new[] { "isolation True", "isolation False" }, events);
    }

    [Fact]
    public void Leaving_deselects_a_selected_part_that_stays_switched_off_even_while_selections_were_locked()
    {
        Isolate(s.A);
        // A's own flag stays true, but its switched-off group keeps it out of view after the
        // isolation has ended.
        group.SetActive(false);
        X.RemoveIsolationNow();
        Assert.Empty(M.currSelections);
        // The isolation had locked deselection, yet A must be deselected, or an invisible part
        // would stay selected.
        Assert.False(s.A.isSelected);
        Assert.True(M.deSelectiosnAllowed);
    }

    [Fact]
    public void Refused_isolations_show_their_notice_and_a_missing_recipe_ends_the_one_in_force()
    {
        // Nothing is selected here, and two parts are at the second call; each case gets its own
        // notice.
        X.SetIsolation(IsolationBuilder.DefaultRecipe);
        M.SetSelectionMode(SelectionMode.multi);
        M.select(s.A);
        M.select(s.B);
        X.SetIsolation(IsolationBuilder.DefaultRecipe);
        // Frames pass so that an isolation wrongly queued by either call would have come into
        // force by now.
        s.host.Step(2);
        Assert.Equal(new[] { "defaultErrorTitle|noSelForIsoFound", "defaultErrorTitle|cannotIsoOnMultiSel" }, s.popups.shown);
        Assert.False(X.isolationActive);
        Assert.Equal(new[] { true, true, true }, On(s.A, s.B, s.C));

        // One part remains selected, and that is enough even though multi mode is still on.
        M.deselect(s.B);
        X.SetIsolation(IsolationBuilder.DefaultRecipe);
        s.host.Step();
        Assert.True(X.isolationActive);
        s.popups.shown.Clear();
        // This overload names the part itself, so it works while selections are locked. The
        // unknown recipe ends the running isolation and puts the scene back.
        X.SetIsolation(s.A, "no such recipe");
        s.host.Step();
        Assert.Equal(new[] { "defaultErrorTitle|" + SelectionObjectExtended_Manager.RecipeMissingKey }, s.popups.shown);
        Assert.False(X.isolationActive);
        Assert.Equal(new[] { true, true, true }, On(s.A, s.B, s.C));
        Assert.Same(skin, Shown(body));
    }

    [Fact]
    public void A_recipe_keeps_the_part_and_its_ancestors_and_resolves_overlapping_sets()
    {
        // The hide set covers the whole model; show wins over hide, hide over fade, exclude over both.
        var recipe = new SelectionExtendedDisplayData
        {
            hide = { new GetChildrenOptions { parents = new List<GameObject> { root }, includeChildren = true, includeInactive = true } },
            show = { Of(s.B.gameObject) },
            fade = { Of(s.C.gameObject, body, s.A.gameObject) },
            exclude = { Of(body) },
        };
        // Applies the recipe at once, without waiting a frame or starting an isolation, and
        // returns the captured states for restoring.
        var captured = X.SetDisplayData(recipe, s.A.gameObject);

        // The hide set contains A and its three ancestors. They stay on because the recipe
        // excludes the current part by default, and that also keeps A out of the fade.
        Assert.True(root.activeSelf && meridians.activeSelf && group.activeSelf && s.A.gameObject.activeSelf);
        Assert.Same(s.own, Shown(s.A.gameObject));
        Assert.True(s.B.gameObject.activeSelf);
        // C is in both hide and fade: it is switched off, but its material is still exchanged, so
        // restoring has to bring back both.
        Assert.False(s.C.gameObject.activeSelf);
        Assert.Same(Xray, Shown(s.C.gameObject));
        // Body is in hide through the root and in fade by name; its exclusion cancels both.
        Assert.True(body.activeSelf);
        Assert.Same(skin, Shown(body));

        captured.SetGameobjectStateList();
        Assert.Equal(new[] { true, true, true }, On(s.A, s.B, s.C));
        Assert.Same(s.own, Shown(s.C.gameObject));

        // Without the part's own exclusion the same recipe takes the part down with the rest.
        recipe.excludeCurrentSelection = false;
        // Emptied so that no show entry can hold objects on, which leaves the hide set alone to
        // act on the root.
        recipe.show.Clear();
        X.SetDisplayData(recipe, s.A.gameObject);
        Assert.False(root.activeSelf);
    }

    [Fact]
    public void Isolations_in_a_row_restore_the_previous_recipe_and_leaving_flies_back_to_the_first_view()
    {
        // Taken before the first isolation; this is the view to which the final leaving has to
        // return, not A's view.
        var start = s.Nav.targetPosition;
        s.B.isolationData.Add(new SelectionExtendedDisplayData
        {
            nameID = "other",
            hide = { Of(s.C.gameObject) },
            AutoLocateOnActivation = s.B.GetComponent<AutoLocate>(),
        });
        Isolate(s.A);
        s.host.Step(150);
        Assert.Equal(s.A.GetComponent<AutoLocate>()!.Position, s.Nav.targetPosition);

        // Selections are locked, so the second isolation goes to the part directly.
        X.SetIsolation(s.B, "other");
        s.host.Step(150);
        // B was hidden by A's recipe and is visible again, and the body has its skin back: the
        // first recipe is undone before the second hides C.
        Assert.Equal(new[] { true, true, false }, On(s.A, s.B, s.C));
        Assert.Same(skin, Shown(body));
        Assert.True(X.isolationActive);
        Assert.Same(s.B, X.isolationActiveFor);

        X.RemoveIsolationNow();
        s.host.Step(150);
        // The view saved at the first isolation survived the second one. It is dropped once the
        // flight back has begun.
        Assert.Equal(start, s.Nav.targetPosition);
        Assert.Null(X.camSettingsOnSetIsolation);
    }

    [Fact]
    public void A_recipe_without_a_camera_goal_flies_back_at_once_and_drops_the_view()
    {
        var start = s.Nav.targetPosition;
        // No AutoLocateOnActivation is set, so this recipe has no camera goal of its own.
        s.A.isolationData.Add(new SelectionExtendedDisplayData { nameID = "still", hide = { Of(s.C.gameObject) } });
        Isolate(s.A);
        s.host.Step(150);
        // The default recipe has moved the camera to A, so the return below is a real flight.
        Assert.NotEqual(start, s.Nav.targetPosition);

        X.SetIsolation(s.A, "still");
        s.host.Step(150);
        Assert.True(X.isolationActive);
        // The isolation goes on, but the saved view is used up by flying back now, leaving nothing
        // to return to later.
        Assert.Null(X.camSettingsOnSetIsolation);
        Assert.Equal(start, s.Nav.targetPosition);
        Assert.Equal(new[] { true, true, false }, On(s.A, s.B, s.C));
    }

    [Fact]
    public void The_leave_question_yes_leaves_without_flying_and_acts_no_keeps_more_info_asks_again()
    {
        int ran = 0;
        // Without an isolation the call neither asks nor runs the action; the counter is still 0
        // at the check further down.
        X.IsolationActiveRemoveNowPopup("leave?", () => ran++);
        Assert.Empty(s.popups.shown);

        Isolate(s.A);
        s.host.Step(150);
        // Taken after the flight to A has ended, to show later that answering Yes leaves the
        // camera there.
        var isolatedView = s.Nav.targetPosition;
        X.IsolationActiveRemoveNowPopup("leave?", () => ran++);
        Assert.Equal(new[] { "warning|leave?" }, s.popups.shown);
        Assert.Equal(new[] { "Yes", "No", "More info" }, s.popups.lastButtons.Select(b => b.label));

        // Kept in a local because the following popups replace lastButtons.
        var buttons = s.popups.lastButtons;
        Assert.Null(buttons[1].action);  // No only closes
        buttons[2].action!();
        Assert.Equal("information|" + SelectionObjectExtended_Manager.IsolationInfo, s.popups.shown[^1]);
        // Closing the information popup brings the question back, so reading it does not count as
        // an answer.
        s.popups.lastOk!();
        Assert.Equal("warning|leave?", s.popups.shown[^1]);
        Assert.True(X.isolationActive);
        Assert.Equal(0, ran);

        s.popups.lastButtons[0].action!();
        s.host.Step(150);
        Assert.False(X.isolationActive);
        Assert.Equal(1, ran);
        // After Yes the camera stays put, since the action that follows may have its own use for
        // the view.
        Assert.Equal(isolatedView, s.Nav.targetPosition);
        // Flying back was suppressed for this one exit; the flag is on again, so a later exit
        // flies back as usual.
        Assert.True(X.autolocateResetOnExitIsolation);
        Assert.Null(X.camSettingsOnSetIsolation);
    }

    [Fact]
    public void Tapping_another_part_during_an_isolation_asks_to_leave_then_selects_it()
    {
        // The default recipe would hide B as well. This one hides only C and leaves B on screen to
        // be tapped.
        s.A.isolationData.Clear();
        s.A.isolationData.Add(new SelectionExtendedDisplayData { nameID = IsolationBuilder.DefaultRecipe, hide = { Of(s.C.gameObject) } });
        Isolate(s.A);
        s.Tap(s.B);
        // The tap changes nothing yet: A stays selected and one question is open.
        Assert.Equal(new[] { s.A }, M.currSelections);
        Assert.Single(s.popups.shown);

        // Leaving lifts the selection lock first, and only then can B be selected.
        s.popups.lastButtons[0].action!();
        Assert.False(X.isolationActive);
        Assert.Equal(new[] { s.B }, M.currSelections);
        Assert.True(s.C.gameObject.activeSelf);
    }

    [Fact]
    public void Removing_without_an_isolation_still_reports_the_end_and_the_deferred_removal_waits_a_frame()
    {
        // The immediate removal reports the end even when there was no isolation, while the
        // deferred one below stays silent in that case.
        X.RemoveIsolationNow();
        Assert.Equal(new[] { "isolation False" }, events);

        events.Clear();
        X.RemoveIsolation();
        s.host.Step();
        Assert.Empty(events);

        Isolate(s.A);
        X.RemoveIsolation();
        // The deferred removal only takes effect with the next frame, so the isolation is still on
        // directly after the call.
        Assert.True(X.isolationActive);
        s.host.Step();
        Assert.False(X.isolationActive);
        Assert.Equal(new[] { "isolation True", "isolation False" }, events);
    }

    [Fact]
    public void Show_hide_on_selection_follows_each_new_selection_and_reverts_on_deselection()
    {
        var template = new GameObject("marker");
        template.transform.rotation = Quaternion.Euler(0, 90, 0);
        s.A.instantiateOnSelection = template;
        // A and B each carry their own recipe under the same name; the selected part decides which
        // one is applied.
        s.A.selectionBasedData.Add(new SelectionExtendedDisplayData { nameID = "focus", hide = { Of(s.C.gameObject) } });
        s.B.selectionBasedData.Add(new SelectionExtendedDisplayData { nameID = "focus", fade = { Of(body) } });

        M.select(s.A);
        X.ShowHideOnselection("focus");
        Assert.False(s.C.gameObject.activeSelf);
        Assert.Equal(new[] { "showhide True" }, events);
        // Held in a local because deselecting A clears the reference, and the copy must still be
        // checked for destruction.
        var copy = s.A.instantiateOnSelectedReference!;
        Assert.Same(s.A.transform, copy.transform.parent);
        Assert.Equal(s.A.transform.GetPosition(), copy.transform.position);
        // The copy takes A's position but keeps the template's rotation of 90 degrees.
        Assert.Equal(template.transform.rotation.eulerAngles.y, copy.transform.rotation.eulerAngles.y, 2);

        M.select(s.B);  // single mode: A is deselected first
        s.host.Step();
        Assert.True(copy.IsDestroyed);
        Assert.Null(s.A.instantiateOnSelectedReference);
        // A's recipe is reverted before B's is applied, so C is back while the body turns to xray.
        Assert.True(s.C.gameObject.activeSelf);
        Assert.Same(Xray, Shown(body));

        M.select(s.C);  // C has no such recipe: the previous one is reverted, nothing applied
        Assert.Same(skin, Shown(body));
        Assert.Contains(s.host.Log, l => l.message.Contains(SelectionObjectExtended_Manager.ShowHideRecipeMissing));

        M.select(s.B);
        Assert.Same(Xray, Shown(body));
        X.DisableShowHideOnSelection();
        Assert.Same(skin, Shown(body));
        // The event reports switching the mode on and off, not the selections made in between.
        Assert.Equal(new[] { "showhide True", "showhide False" }, events);
        // With the mode off, selecting A no longer applies its recipe, so C stays visible.
        M.select(s.A);
        Assert.True(s.C.gameObject.activeSelf);
    }

    [Fact]
    public void The_toolbar_labels_and_the_overlay_texts_have_texts_in_every_language()
    {
        var rows = new Dictionary<string, string[]>();
        foreach (var line in File.ReadAllLines(Path.Combine(RepoRoot(), "content", "localisation", "general.csv")))
        {
            var row = line.Split(';');
            rows[row[0].Trim().ToUpperInvariant()] = row;
        }
        // The notices' keys are literals the content checks find in the code; these are not.
        var keys = rig.tools.Select(t => t.key).Concat(new[] { "settingIsolation", "undoingIso" });
        foreach (var key in keys)
        {
            Assert.True(rows.TryGetValue(key.ToUpperInvariant(), out var row), key);
            // A row holds the key and three texts, so a missing or additional column fails here.
            Assert.Equal(4, row!.Length);
            Assert.All(row.Skip(1), text => Assert.False(string.IsNullOrWhiteSpace(text)));
        }
        foreach (var tool in rig.tools) Assert.Equal(tool.label, rows[tool.key.ToUpperInvariant()][1]);
    }

    /// <summary>
    /// Looks upward from the folder of the test binaries until content/localisation appears below a
    /// parent, so it relies on running inside the repository tree.
    /// </summary>
    static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "content", "localisation"))) dir = dir.Parent;
        return dir!.FullName;
    }
}

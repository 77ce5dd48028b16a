// The visibility menu over the small model scene: group "AB" holds parts A and B, group "C" part C. Parts A
// and C show the scene's own material, B one of its own, so restoring remembered materials is visible.
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;
using Jingluo.Atlas.Model;

namespace Jingluo.Atlas.Tests.Model;

public class VisibilityMenuTests : IDisposable
{
    const string File = DisplaySettingsManager.DefaultSavePath;
    readonly ModelScene s = new();
    readonly Material bOwn = new(ShaderKind.Lit) { name = "b own" };
    /// <summary>
    /// Holds the static event and the menu's own OnChange in one list, so their order can be
    /// checked as well as their number.
    /// </summary>
    readonly List<string> events = new();
    /// <summary>
    /// Null until Build has run. A test that needs a saved file has to write it before that,
    /// because the menu takes the file in as it starts.
    /// </summary>
    DisplaySettingsManager M = null!;

    public VisibilityMenuTests()
    {
        // Has to come before Build, so that the menu remembers this material, not the scene's, as
        // the one to restore on B.
        s.B.GetComponent<Renderer>()!.sharedMaterial = bOwn;
        DisplaySettingsManager.OnSystemSettingsChanged += Changed;
    }

    public void Dispose()
    {
        // The event is static, so without this the instance would stay subscribed and go on
        // recording changes made by later tests.
        DisplaySettingsManager.OnSystemSettingsChanged -= Changed;
        s.Dispose();
    }

    void Changed() => events.Add("changed");

    /// <summary>
    /// Called without groups it builds the default pair, AB and C, in that order. The step lets the
    /// menu start, after which any saved states are in force. With no saved file the start itself
    /// raises no event, so tests can compare the events list from its beginning.
    /// </summary>
    DisplaySettingsManager Build(params VisibilityGroup[] groups)
    {
        if (groups.Length == 0)
            groups = new[] { new VisibilityGroup("AB", new GameObject[] { s.A.gameObject, s.B.gameObject }), new VisibilityGroup("C", new[] { s.C.gameObject }) };
        M = VisibilityMenuBuilder.Build(groups);
        M.OnChange.AddListener(() => events.Add("onChange"));
        s.host.Step();
        return M;
    }

    /// <summary>
    /// Single makes a missing or doubled name fail at once, where a first match could hide it.
    /// </summary>
    DisplaySettingsItem Item(string name) => M.currentDisplaySettings.Single(i => i.settingName == name);
    static Material? Shown(Component part) => part.GetComponent<Renderer>()!.sharedMaterial;
    bool InPalette(Material? m) => m != null && M.colorizedMaterials.Contains(m);
    /// <summary>
    /// Gives the states in list order, such as "AB:activated,C:activated", so one comparison covers
    /// names, states and order.
    /// </summary>
    string States => string.Join(",", M.currentDisplaySettings.Select(i => i.settingName + ":" + i.CurrentSettingType));
    /// <summary>
    /// Null means that there is no file, which differs from an empty file, read back as "".
    /// </summary>
    static string? SavedText() => FileLayer.Persistent.FileExists(File) ? FileLayer.Persistent.ReadText(File) : null;

    [Fact]
    public void States_switch_the_group_and_its_materials_but_never_the_defaults()
    {
        Build();
        // The last argument decides about saving: with false the state changes and both events
        // fire, but no file appears, as the final check shows.
        M.setItem(SystemSettingType.colorized, Item("AB"), false);
        Assert.True(InPalette(Shown(s.A)) && InPalette(Shown(s.B)));
        Assert.Same(s.own, Shown(s.C));

        M.setItem(SystemSettingType.deActivated, Item("AB"), false);
        Assert.False(s.A.gameObject.activeSelf || s.B.gameObject.activeSelf);
        Assert.True(s.C.gameObject.activeSelf);
        Assert.True(InPalette(Shown(s.A)));   // switching off leaves materials alone

        // Switching on also gives each part its own remembered material, so A and B end with
        // different ones.
        M.setItem(SystemSettingType.activated, Item("AB"), false);
        Assert.True(s.A.gameObject.activeSelf && s.B.gameObject.activeSelf);
        Assert.Same(s.own, Shown(s.A));
        Assert.Same(bOwn, Shown(s.B));

        // Three changes raise three pairs, and in each the static event comes before the
        // instance's OnChange.
        Assert.Equal(new[] { "changed", "onChange", "changed", "onChange", "changed", "onChange" }, events);
        Assert.All(M.defaultDisplaySettings, d => Assert.Equal(SystemSettingType.activated, d.CurrentSettingType));
        Assert.Null(SavedText());
    }

    [Fact]
    public void Colouring_draws_anew_each_time_and_an_empty_palette_only_switches_on()
    {
        Build();
        M.colorizedMaterials = Enumerable.Range(0, 40).Select(i => new Material(ShaderKind.Lit) { name = "p" + i }).ToList();
        // The fixed seed makes the draws repeatable, and 40 materials make it unlikely that both
        // parts draw the same pair twice.
        Random.InitState(11);
        M.setItem(SystemSettingType.colorized, Item("AB"), false);
        var first = (Shown(s.A), Shown(s.B));
        M.setItem(SystemSettingType.colorized, Item("AB"), false);
        Assert.NotEqual(first, (Shown(s.A), Shown(s.B)));
        Assert.True(InPalette(Shown(s.A)) && InPalette(Shown(s.B)));

        M.setItem(SystemSettingType.deActivated, Item("C"), false);
        // With nothing to draw from, the item still takes the colorized state and its part is
        // switched on, but the part keeps its own material.
        M.colorizedMaterials.Clear();
        M.setItem(SystemSettingType.colorized, Item("C"), false);
        Assert.True(s.C.gameObject.activeSelf);
        Assert.Same(s.own, Shown(s.C));
        Assert.Equal(SystemSettingType.colorized, Item("C").CurrentSettingType);
    }

    [Fact]
    public void A_selected_part_keeps_its_highlight_and_shows_the_new_material_once_deselected()
    {
        Build();
        s.Manager.select(s.A);
        s.host.Step(3);
        var highlighted = Shown(s.A);
        Assert.NotSame(s.own, highlighted);

        // Only B changes at once. For the selected A the new material is held back and appears on
        // deselecting, so the highlight is not overwritten.
        M.setItem(SystemSettingType.colorized, Item("AB"), false);
        Assert.Same(highlighted, Shown(s.A));
        Assert.True(InPalette(Shown(s.B)));
        s.Manager.deselect(s.A);
        Assert.True(InPalette(Shown(s.A)));

        s.Manager.select(s.A);
        // The same holds for restoring: A was selected while coloured, yet deselecting shows its
        // own material, not the colour it had when it was selected.
        M.setItem(SystemSettingType.activated, Item("AB"), false);
        s.Manager.deselect(s.A);
        Assert.Same(s.own, Shown(s.A));
    }

    [Fact]
    public void Saving_writes_names_and_states_only()
    {
        Build();
        M.setItem(SystemSettingType.deActivated, Item("AB"), true);
        var text = SavedText()!;
        Assert.Contains("<ArrayOfDisplaySettingsItem", text);
        Assert.Contains("<settingName>AB</settingName>", text);
        Assert.Contains("<CurrentSettingType>deActivated</CurrentSettingType>", text);
        Assert.Contains("<CurrentSettingType>activated</CurrentSettingType>", text);
        // Object lists and materials belong to the running scene, so they must stay out of the
        // file.
        Assert.DoesNotContain("showHide", text);
        Assert.DoesNotContain("originalMaterial", text);
        // The file keeps the list's order. A missing C would give -1 and fail here too.
        Assert.True(text.IndexOf(">AB<", StringComparison.Ordinal) < text.IndexOf(">C<", StringComparison.Ordinal));
    }

    [Fact]
    public void A_choice_keeps_what_another_copy_of_the_app_chose_in_the_file_meanwhile()
    {
        Build();
        M.setItem(SystemSettingType.deActivated, Item("AB"), true);
        // The other copy, on the same data folder, colours C.
        FileLayer.Persistent.WriteText(File, FileOf(("AB", "deActivated"), ("C", "colorized")));
        // Saving AB rewrites only AB's entry in the file as it now stands, so the colorized C
        // survives there. The running menu does not take C over: its own state stays activated.
        M.setItem(SystemSettingType.activated, Item("AB"), true);
        // Whitespace is stripped because the written file may be indented, which would break up
        // the joined tags searched for below.
        var text = string.Concat(SavedText()!.Where(c => !char.IsWhiteSpace(c)));
        Assert.Contains("<settingName>C</settingName><CurrentSettingType>colorized<", text);
        Assert.Contains("<settingName>AB</settingName><CurrentSettingType>activated<", text);
        Assert.Equal("AB:activated,C:activated", States);
    }

    [Fact]
    public void A_choice_whose_file_cannot_be_written_stays_in_force_and_is_told()
    {
        Build();
        // A folder at the file's own path makes the write fail. The choice is not rolled back, and
        // the user gets exactly one popup.
        FileLayer.Persistent.CreateFolder(File);
        M.setItem(SystemSettingType.deActivated, Item("AB"), true);
        Assert.Equal(SystemSettingType.deActivated, Item("AB").CurrentSettingType);
        Assert.Equal(new[] { "defaultErrorTitle|" + AppSettingsManager.SaveFailedKey }, s.popups.shown);
    }

    /// <summary>
    /// Puts the file together as text, so that it can also hold states the enum lacks, such as
    /// "purple".
    /// </summary>
    static string FileOf(params (string name, string state)[] items) =>
        "<?xml version=\"1.0\" encoding=\"utf-16\"?><ArrayOfDisplaySettingsItem>" +
        string.Concat(items.Select(i => $"<DisplaySettingsItem><settingName>{i.name}</settingName><CurrentSettingType>{i.state}</CurrentSettingType></DisplaySettingsItem>")) +
        "</ArrayOfDisplaySettingsItem>";

    /// <summary>
    /// Pairs a file's text with the States expected after the start. The reversed file shows that
    /// entries match by name, not position. The last three cannot be read as a list of settings and
    /// leave the authored states as they were.
    /// </summary>
    public static TheoryData<string, string> SavedFiles => new()
    {
        // the authored order restores every state
        { FileOf(("AB", "deActivated"), ("C", "colorized")), "AB:deActivated,C:colorized" },
        // another list's file: unknown names ignored, missing items keep their state, the indices stay
        { FileOf(("Ghost", "deActivated"), ("C", "deActivated")), "AB:activated,C:deActivated" },
        { FileOf(("C", "deActivated"), ("AB", "colorized")), "AB:colorized,C:deActivated" },
        { "<<< not a settings file", "AB:activated,C:activated" },
        { FileOf(("AB", "purple")), "AB:activated,C:activated" },
        { "", "AB:activated,C:activated" },
    };

    [Theory, MemberData(nameof(SavedFiles))]
    public void A_saved_file_is_applied_at_start_by_item_name(string file, string expected)
    {
        // The file has to be in place before Build, which is when it is read.
        LocalDataTools.CreateFileAndFolders_PersistantDataPath(File);
        FileLayer.Persistent.WriteText(File, file);
        Build();
        Assert.Equal(expected, States);
        Assert.Equal(new[] { "AB", "C" }, M.getSystemsToSet());
        // The expected string also drives the scene checks. For "AB:deActivated,C:colorized" A
        // must be off, and C on with a palette material.
        Assert.Equal(!expected.Contains("AB:deActivated"), s.A.gameObject.activeSelf);
        Assert.Equal(!expected.Contains("C:deActivated"), s.C.gameObject.activeSelf);
        Assert.Equal(expected.Contains("C:colorized"), InPalette(Shown(s.C)));
        Assert.Equal(file, SavedText());   // reading never rewrites the file
    }

    [Fact]
    public void Reset_restores_the_authored_states_and_keeps_the_file_until_it_is_deleted()
    {
        Build();
        M.setItem(SystemSettingType.deActivated, Item("AB"), true);
        M.setItem(SystemSettingType.colorized, Item("C"), true);
        var saved = SavedText();

        // Reset changes the states and the scene but not the file, so a later load would bring the
        // saved choice back. Only the delete below removes it, and loading without a file changes
        // nothing.
        M.ResetToDefaultSettings();
        Assert.Equal("AB:activated,C:activated", States);
        Assert.True(s.A.gameObject.activeSelf);
        Assert.Same(s.own, Shown(s.C));
        Assert.Equal(saved, SavedText());

        M.DeleteSavedDisplaySettingsXml();
        Assert.Null(SavedText());
        M.LoadAndSetSavedSettings();
        Assert.Equal("AB:activated,C:activated", States);
    }

    [Fact]
    public void Showing_a_hidden_part_switches_on_the_items_that_hide_it()
    {
        // "All" holds every part and stays on while "AB" switches A off: the first item holding A is on,
        // so the request has to go on to the item that really hides it.
        Build(new VisibilityGroup("All", new[] { s.A.gameObject, s.B.gameObject, s.C.gameObject }),
              new VisibilityGroup("AB", new[] { s.A.gameObject, s.B.gameObject }),
              new VisibilityGroup("C", new[] { s.C.gameObject }));
        Assert.Same(M, ModelHooks.Current.visibilityMenu);
        M.setItem(SystemSettingType.deActivated, Item("AB"), false);
        M.setItem(SystemSettingType.colorized, Item("C"), false);
        var cMaterial = Shown(s.C);

        // Switching AB on makes A visible again. The other items keep their states, and the change
        // is saved without a separate call.
        ModelHooks.Current.visibilityMenu!.SetDisplayItemActiveContainsChild(s.A.gameObject);
        Assert.True(s.A.gameObject.activeInHierarchy);
        Assert.Equal("All:activated,AB:activated,C:colorized", States);
        Assert.Contains("<settingName>AB</settingName><CurrentSettingType>activated", SavedText()!.Replace("\r", "").Replace("\n", "").Replace(" ", ""));

        // Switching C to activated would have restored its own material, so the unchanged colour
        // shows that the call stopped early.
        M.SetDisplayItemActiveContainsChild(s.C.gameObject);   // shown in colour already: nothing changes
        Assert.Same(cMaterial, Shown(s.C));
        Assert.Equal("All:activated,AB:activated,C:colorized", States);
    }

    [Fact]
    public void A_locked_isolation_asks_first_and_changes_nothing_until_yes()
    {
        Build();
        var x = HideXrayBuilder.Build().manager;
        x.isolationActive = true;
        x.disableChangingDisplaySettingsOnIsolation = true;

        // While the isolation is locked, the request is held behind the question: no state, part
        // or event changes until a button is pressed.
        M.setItem(SystemSettingType.deActivated, Item("AB"), false);
        Assert.True(s.A.gameObject.activeSelf);
        Assert.Empty(events);
        Assert.EndsWith(DisplaySettingsManager.IsolationQuestion, s.popups.shown.Single());

        // No leaves everything as it is. The recorded buttons can still be pressed, so Yes can be
        // tried on the same question: it ends the isolation and then carries out the held request.
        s.popups.lastButtons[1].action?.Invoke();   // No
        Assert.True(s.A.gameObject.activeSelf);
        s.popups.lastButtons[0].action!.Invoke();   // Yes
        Assert.False(x.isolationActive);
        Assert.False(s.A.gameObject.activeSelf);
        Assert.Equal("AB:deActivated,C:activated", States);

        // Several items set by one button ask once, then all change.
        x.isolationActive = true;
        var setter = new GameObject("Set all").AddComponent<DisplaySettingsSetItems>();
        setter.items = new[] { 0, 1 };
        setter.ToType = SystemSettingType.colorized;
        setter.SetItems();
        // The count includes the first question, so setting two items added only one. After Yes
        // both change and are saved.
        Assert.Equal(2, s.popups.shown.Count);
        s.popups.lastButtons[0].action!.Invoke();
        Assert.Equal("AB:colorized,C:colorized", States);
        Assert.Contains("colorized", SavedText());
    }

    [Fact]
    public void The_toggle_follows_the_item_once_the_work_behind_the_overlay_has_run()
    {
        // The loading manager stands before the menu is built. With it, work started by the toggle
        // runs some frames later, behind the overlay.
        var overlay = new GameObject("Loading");
        var loading = overlay.AddComponent<LoadingManager>();
        loading.loadingScreen = new GameObject("Screen");
        Build();
        M.setItem(SystemSettingType.colorized, Item("AB"), false);
        var canvas = UIBuild.CreateCanvas("Menu");
        var toggle = canvas.AddToggle("AB toggle", "AB");
        var control = toggle.gameObject.AddComponent<DisplaySettingsToggle>();
        control.toggle = toggle;
        control.itemIndex = 0;
        s.host.Step();
        Assert.False(toggle.isOn);   // a coloured item shows off

        // The toggle shows the item's state, not the click. It falls back to off at once and turns
        // on only after the work has run within the next three frames.
        toggle.isOn = true;
        Assert.False(toggle.isOn);   // set back at once
        Assert.Equal(SystemSettingType.colorized, Item("AB").CurrentSettingType);
        s.host.Step(3);
        Assert.Equal(SystemSettingType.activated, Item("AB").CurrentSettingType);
        Assert.True(toggle.isOn);
        Assert.Same(bOwn, Shown(s.B));
        Assert.False(loading.loadingScreen.activeSelf);

        // Turning the toggle off hides the group. It does not return to the colour the item had
        // before.
        toggle.isOn = false;
        s.host.Step(3);
        Assert.False(s.A.gameObject.activeSelf);
        Assert.Contains("deActivated", SavedText());
    }

    /// <summary>
    /// The numbers are read in pairs, an item's index and then a state, where 1 is activated and 2
    /// is colorized. Item 0 is on and item 1 coloured, so { 0, 1, 1, 2 } matches twice. An empty
    /// list fires both "all" events, since nothing contradicts them, and neither "any" event.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 1, 0 }, "anyTrue,anyNotTrue")]   // item 0 on: matches; item 1 coloured: does not
    [InlineData(new[] { 0, 1, 1, 2 }, "allTrue,anyTrue")]
    [InlineData(new[] { 0, 0, 1, 1 }, "allNotTrue,anyNotTrue")]
    [InlineData(new[] { 5, 1 }, "allNotTrue,anyNotTrue")]       // an index outside the list never matches
    [InlineData(new int[0], "allTrue,allNotTrue")]
    public void Actions_fire_from_how_the_items_stand(int[] pairs, string expected)
    {
        Build();
        M.setItem(SystemSettingType.colorized, Item("C"), false);
        var fired = new List<string>();
        var go = new GameObject("Actions");
        // Kept inactive until the pairs and listeners are in place, because the actions are
        // evaluated when the object is switched on. Otherwise they would fire with an empty list
        // and nobody listening.
        go.SetActive(false);
        var actions = go.AddComponent<DisplaySettingsActions>();
        for (int i = 0; i < pairs.Length; i += 2)
            actions.systemActions.Add(new SystemAction { systemToSet = pairs[i], systemSettingType = (SystemSettingType)pairs[i + 1] });
        actions.OnAllTrue.AddListener(() => fired.Add("allTrue"));
        actions.OnAllNotTrue.AddListener(() => fired.Add("allNotTrue"));
        actions.OnAnyTrue.AddListener(() => fired.Add("anyTrue"));
        actions.OnAnyNotTrue.AddListener(() => fired.Add("anyNotTrue"));
        go.SetActive(true);
        Assert.Equal(expected, string.Join(",", fired));
    }

    [Fact]
    public void The_page_has_a_row_per_item_whose_buttons_set_and_mark_its_state()
    {
        Build();
        var canvas = UIBuild.CreateCanvas("Menu");
        var page = VisibilityMenuBuilder.BuildPage(M, canvas.AddRect("Left").Stretch());
        s.host.Step();
        Assert.Equal(2, page.rows.Count);
        var ab = page.rows[0];
        Assert.True(ab.onMark.activeSelf);
        Assert.False(ab.offMark.activeSelf || ab.colourMark.activeSelf);

        // The row's button saves its choice as well. The marks are read after a step, and just one
        // of a row's three is lit at a time.
        ab.off.onClick.Invoke();
        s.host.Step();
        Assert.False(s.A.gameObject.activeSelf);
        Assert.True(ab.offMark.activeSelf);
        Assert.False(ab.onMark.activeSelf);
        Assert.Contains("deActivated", SavedText());

        page.rows[1].colour.onClick.Invoke();
        s.host.Step();
        Assert.True(InPalette(Shown(s.C)));
        Assert.True(page.rows[1].colourMark.activeSelf);
        Assert.True(ab.offMark.activeSelf);

        // Raising the loaded event must leave the marks agreeing with the menu's states, not put
        // them back to the authored ones.
        s.host.Context.Service<ModelHooks>().RaiseStateLoaded();
        Assert.True(page.rows[1].colourMark.activeSelf);
    }
}

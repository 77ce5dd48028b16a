// Saved views on the small model scene: parts A, B and C (identities "id-A", "id-B", "id-C") are the
// covered roots; the restorable materials are the parts' own, the highlight and the x-ray. The list page
// is built on the scene's canvas; popups are recorded.
using System.Xml.Linq;
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;
using Jingluo.Atlas.Model;

namespace Jingluo.Atlas.Tests.Model;

/// <summary>
/// The test framework creates a new instance per test, so the scene, the rig and the callback lists
/// start fresh. Most tests save through Save, then either read the written files back or change the
/// scene and call Load. Both helpers advance the frames that the work needs, so assertions can
/// follow directly.
/// </summary>
public class SavedStatesTests : IDisposable
{
    readonly ModelScene s = new();
    readonly HideXrayRig hideXray;
    readonly SavedStatesRig rig;
    readonly SavedStatesPage page;
    /// <summary>
    /// Receives the result of each save callback. An empty list means the save was refused before
    /// it began, while false means it began and failed; the tests tell these two apart.
    /// </summary>
    readonly List<bool> saved = new();
    readonly List<bool> loaded = new();
    int stateLoadedEvents;
    /// <summary>
    /// Set just by the test that builds a loading overlay; Dispose uses it to decide whether the
    /// static reference is this test's to clear.
    /// </summary>
    LoadingManager? loading;

    public SavedStatesTests()
    {
        // Saved files refer to objects by these identities, so the parts need them before any
        // save; part A becomes "id-A".
        foreach (var part in new[] { s.A, s.B, s.C }) FavouritesBuilder.AddIdentity(part.gameObject, "id-" + part.name);
        hideXray = HideXrayBuilder.Build();
        // The order A, B, C given here is the order in which the format test expects the entries
        // in the files. The x-ray material comes from hideXray, which is why that rig is built
        // first.
        rig = SavedStatesBuilder.Build(new[] { s.A.gameObject, s.B.gameObject, s.C.gameObject },
            new[] { s.own, s.Manager.selectionMaterial!, hideXray.xray });
        page = SavedStatesBuilder.BuildPage(rig, (RectTransform)Object.FindObjectOfType<Canvas>()!.transform);
        // A static event, so Dispose has to take this handler off again or it would count loads of
        // later tests.
        state_load.OnStateLoaded += CountLoaded;
        s.host.Step();
    }

    public void Dispose()
    {
        state_load.OnStateLoaded -= CountLoaded;
        // The path is read while the scene's host still exists, and the folder is deleted after
        // the host is gone. Leftover views would otherwise count towards the limit of twenty in a
        // later test.
        string data = Application.persistentDataPath;
        s.Dispose();
        // The overlay's static reference outlives the scene; later tests must not find this one.
        if (loading != null && LoadingManager.script == loading) LoadingManager.script = null;
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }

    void CountLoaded() => stateLoadedEvents++;

    void Save(string name, params string[] description)
    {
        // The save runs over several frames, and three steps let it finish and call back. Tests
        // that must look at the state in between call saveCurrentState directly.
        rig.save.saveCurrentState(name, description, saved.Add);
        s.host.Step(3);
    }

    void Load(string name)
    {
        // The outcome goes to loaded: true for a complete load, false when some file could not be
        // applied, and no entry when the folder is refused.
        rig.load.LoadState(name, loaded.Add);
        s.host.Step(3);
    }

    /// <summary>
    /// The result is relative to the persistent folder and ends in a slash, so a file name can be
    /// appended directly; Full turns it into an absolute path.
    /// </summary>
    static string Folder(string name) => StateFolderTools.FolderOf(name) + "/";
    static string Full(string relative) => PersistentFolder.FullPath(relative);
    /// <summary>
    /// XDocument.Parse rejects a string that starts with a byte order mark, so a mark left in the
    /// text is cut off first.
    /// </summary>
    static XDocument Xml(string name, string file) => XDocument.Parse(PersistentFolder.ReadText(Folder(name) + file)!.TrimStart('\uFEFF'));
    static string Localized(string key) => Localization.LocalizeKey(key)!;
    /// <summary>
    /// The form is "title|message", as RecordingPopups stores it, and the text is empty when no
    /// popup was shown, so comparisons need no null check.
    /// </summary>
    string LastPopup => s.popups.shown.LastOrDefault() ?? "";
    bool Logged(LogType type, string text) => s.host.Context.Log.Recent.Any(e => e.type == type && e.message.Contains(text));

    /// <summary>B x-rayed through the hide/x-ray service, then A selected (so A shows its highlight).</summary>
    void XrayBSelectA()
    {
        // The x-ray service acts on the current selection, so B has to be selected first. A is
        // selected afterwards and becomes the single current selection, as the format test
        // confirms.
        s.Manager.select(s.B);
        hideXray.manager.XrayCurrentSelections();
        s.host.Step(2);
        s.Manager.select(s.A);
        s.host.Step(2);
    }

    // ---- format ----------------------------------------------------------------------------------

    [Fact]
    public void A_state_folder_holds_exactly_its_files_with_vectors_enumerations_and_materials_by_name()
    {
        XrayBSelectA();
        // Switched off directly, not through the hide service, so C should be saved as inactive
        // with hiddenType "none".
        s.C.gameObject.SetActive(false);
        s.Nav.targetPosition = new Vector3(1.5f, 90, -2);
        s.host.Step(120);

        // The empty middle line checks that blank description lines are written and not skipped.
        Save("front", "a", "", "b");

        Assert.Equal(new[] { true }, saved);
        // Directory order is not guaranteed, so the names are sorted ordinally, which does not
        // depend on the machine's culture, to match the expected list.
        var files = Directory.GetFiles(Full(Folder("front"))).Select(Path.GetFileName).OrderBy(f => f, StringComparer.Ordinal);
        Assert.Equal(new[]
        {
            "camNavigationState.xml", "colliderStates.xml", "description.txt", "gameobjectStates.xml", "icon.png",
            "rendererStates.xml", "selectionManagerState.xml", "selectionObjectStates.xml", "systemSettingsManagerStates.xml",
            "versionControl.txt",
        }, files);
        // A staging folder that is missing and one that is empty both pass; what counts is that
        // the finished save left nothing in it.
        Assert.False(Directory.Exists(Full(StateFolderTools.StagingFolder)) && Directory.EnumerateFileSystemEntries(Full(StateFolderTools.StagingFolder)).Any());

        var icon = new Texture2D(2, 2);
        // LoadImage resizes the 2 x 2 texture to the decoded picture, so the 256 x 256 below is
        // the size of the saved file.
        Assert.True(icon.LoadImage(System.IO.File.ReadAllBytes(Full(Folder("front") + "icon.png"))));
        Assert.Equal((256, 256), (icon.width, icon.height));
        Assert.Equal(new[] { "a", "", "b" }, System.IO.File.ReadAllLines(Full(Folder("front") + "description.txt")));
        var version = System.IO.File.ReadAllLines(Full(Folder("front") + "versionControl.txt"));
        Assert.Equal(new[] { "version: " + Application.version, "platform: " + Application.platform }, version);
        // These three bytes are the UTF-8 byte order mark. ReadAllLines removes it silently, so
        // the mark can be checked just on the raw bytes.
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, System.IO.File.ReadAllBytes(Full(Folder("front") + "versionControl.txt"))[..3]);

        var objects = Xml("front", "gameobjectStates.xml").Root!;
        Assert.Equal("ArrayOfXMLGameobjectState", objects.Name.LocalName);
        Assert.Equal(new[] { "id-A:true", "id-B:true", "id-C:false" },
            objects.Elements().Select(e => e.Element("gameObjectID")!.Value + ":" + e.Element("isActive")!.Value));

        var renderers = Xml("front", "rendererStates.xml").Root!.Elements().ToList();
        Assert.All(renderers, e => Assert.Equal(new[] { "gameObjectID", "materialName", "shadowEnabled" }, e.Elements().Select(x => x.Name.LocalName)));
        // In the order A, B, C: A is selected and shows the highlight, B is x-rayed, and C still
        // wears its own material. B's shadow flag is false in the next check because the x-ray
        // turns shadows off.
        Assert.Equal(new[] { "selection highlight", "x-ray", "own" }, renderers.Select(e => e.Element("materialName")!.Value));
        Assert.Equal(new[] { "true", "false", "true" }, renderers.Select(e => e.Element("shadowEnabled")!.Value));

        var parts = Xml("front", "selectionObjectStates.xml").Root!.Elements().ToList();
        Assert.Equal(new[] { "gameObjectID", "originalMaterialName", "hiddenType", "isolationType", "isSelected" },
            parts[0].Elements().Select(x => x.Name.LocalName));
        // A view keeps the reason for hiding apart from the active flag: B is active but "xray",
        // while C is inactive but "none".
        Assert.Equal(new[] { "none", "xray", "none" }, parts.Select(e => e.Element("hiddenType")!.Value));
        Assert.All(parts, e => Assert.Equal("none", e.Element("isolationType")!.Value));
        Assert.Equal(new[] { "true", "false", "false" }, parts.Select(e => e.Element("isSelected")!.Value));
        // A's renderer entry names the highlight, so its real material has to be stored here for a
        // later deselection to bring it back.
        Assert.Equal("own", parts[0].Element("originalMaterialName")!.Value);

        // The x-rayed B has its collider off. C's collider is still enabled, since deactivating an
        // object does not change its components' own flags.
        Assert.Equal(new[] { "true", "false", "true" },
            Xml("front", "colliderStates.xml").Root!.Elements().Select(e => e.Element("enabled")!.Value));

        var selection = Xml("front", "selectionManagerState.xml").Root!;
        Assert.Equal("SelectionManagerState", selection.Name.LocalName);
        Assert.Equal(new[] { "id-A" }, selection.Element("currSelectionsGoIDs")!.Elements("string").Select(e => e.Value));
        Assert.Equal("single", selection.Element("selectionMode")!.Value);

        var camera = Xml("front", "camNavigationState.xml").Root!;
        Assert.Equal(new[] { "desiredDistance", "targetRotation", "targetPosition", "savedCamMode" }, camera.Elements().Select(e => e.Name.LocalName));
        var position = camera.Element("targetPosition")!;
        Assert.Equal(new[] { "x", "y", "z" }, position.Elements().Select(e => e.Name.LocalName));
        // Numbers are written with a decimal point and without padding, 1.5 and 90, so a view does
        // not depend on the culture it was saved under.
        Assert.Equal(new[] { "1.5", "90", "-2" }, position.Elements().Select(e => e.Value));
        Assert.Equal("ThreeDimensional", camera.Element("savedCamMode")!.Value);

        // No visibility menu in this scene: its kind is an empty list, not a missing file.
        var items = Xml("front", "systemSettingsManagerStates.xml").Root!;
        Assert.Equal("ArrayOfSystemSettingsManagerState", items.Name.LocalName);
        Assert.Empty(items.Elements());
    }

    [Fact]
    public void A_renderer_whose_material_is_not_restorable_is_saved_without_one_and_keeps_its_material_on_load()
    {
        // This material is not among the three given to the rig, so it has no name under which a
        // load could find it. Shadows are switched off as well, to show that the rest of the entry
        // is still recorded.
        var stray = new Material(ShaderKind.Lit) { name = "stray" };
        var c = s.C.GetComponent<Renderer>()!;
        c.sharedMaterial = stray;
        c.shadowCastingMode = ShadowCastingMode.Off;
        Save("stray");

        var entry = Xml("stray", "rendererStates.xml").Root!.Elements().Single(e => e.Element("gameObjectID")!.Value == "id-C");
        // The element is absent, not empty; on load its absence means that the renderer's material
        // is left alone.
        Assert.Null(entry.Element("materialName"));
        Assert.True(Logged(LogType.Error, "could not find mat to save(null input or not in ref mat list) for: stray"));

        // Both values change before the load: the material must stay "other", while the shadow
        // mode must go back to Off. Together they show that the entry was applied except for its
        // material.
        var other = new Material(ShaderKind.Lit) { name = "other" };
        c.sharedMaterial = other;
        c.shadowCastingMode = ShadowCastingMode.On;
        Load("stray");
        Assert.Equal(new[] { true }, loaded);
        Assert.Same(other, c.sharedMaterial);
        Assert.Equal(ShadowCastingMode.Off, c.shadowCastingMode);
    }

    [Fact]
    public void An_object_without_identity_is_left_out_with_an_error()
    {
        // Placed under A because the save also covers children of the roots. The missing identity
        // costs this object its entry but not the save, which still succeeds with the three parts.
        var bare = new GameObject("bare");
        bare.transform.SetParent(s.A.transform);
        Save("bare");
        Assert.Equal(new[] { true }, saved);
        Assert.True(Logged(LogType.Error, "the following object does not contain one: bare"));
        Assert.Equal(3, Xml("bare", "gameobjectStates.xml").Root!.Elements().Count());
    }

    // ---- refusals --------------------------------------------------------------------------------

    [Theory]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("up..down")]
    [InlineData("con")]
    [InlineData("CON.txt")]
    [InlineData("Lpt1")]
    [InlineData("nul .x")]
    [InlineData("dot.")]
    [InlineData("blank ")]
    [InlineData("a:b")]
    [InlineData("a*b")]
    [InlineData("a?b")]
    [InlineData("a\"b")]
    [InlineData("a<b>")]
    [InlineData("a|b")]
    [InlineData("tab\tname")]
    [InlineData("0123456789012345678901234567890123456789012345678901234567890123X")]
    public void Every_unsafe_name_is_refused_with_a_popup_and_nothing_written(string name)
    {
        // The names cover path separators and dots that lead out of a folder, reserved device
        // names in any case or with an extension, trailing dots and blanks, characters that file
        // names may not contain, and a length of 65.
        Save(name);
        Assert.Empty(saved);
        Assert.Equal(Localized("defaultErrorTitle") + "|" + Localized(state_save.UnsafeNameKey), LastPopup);
        Assert.Empty(PersistentFolder.SubfolderNames(StateFolderTools.StatesFolder));
        Assert.False(Directory.Exists(Full("a")));
    }

    /// <summary>
    /// Near misses of the refused names: "console" merely begins like a device name, "v1.2" has a
    /// single inner dot, and the digits are 64 characters long, one fewer than the refused name
    /// ending in X.
    /// </summary>
    [Theory]
    [InlineData("Front view")]
    [InlineData("ST 36 – knee, 2D")]
    [InlineData("console")]
    [InlineData("v1.2")]
    [InlineData("0123456789012345678901234567890123456789012345678901234567890123")]
    public void Ordinary_names_are_single_folders(string name) => Assert.True(StateFolderTools.IsSafeName(name));

    [Fact]
    public void An_empty_name_is_refused_without_callback()
    {
        // An empty name has its own message, different from the one for unsafe names.
        Save("");
        Assert.Empty(saved);
        Assert.Equal(Localized("defaultErrorTitle") + "|" + Localized("saveState_EmptyTitle"), LastPopup);
    }

    [Fact]
    public void Twenty_views_refuse_a_save_and_deleting_one_lets_it_through()
    {
        // Twenty is the limit: the saves numbered 0 to 19 succeed, and the next is refused without
        // a callback, so saved stays at 20 entries.
        for (int i = 0; i < 20; i++) Save("view " + i);
        Assert.Equal(Enumerable.Repeat(true, 20), saved);

        Save("one more");
        Assert.Equal(20, saved.Count);
        Assert.Equal(Localized("defaultErrorTitle") + "|" + Localized("failedToSaveState_maxSaves"), LastPopup);
        Assert.False(PersistentFolder.FolderExists(StateFolderTools.FolderOf("one more")));

        rig.list.GetStateList();
        var row = rig.list.instantiatedElements.Select(r => r.GetComponent<ShowStateElement>()!).First(r => r.title!.text == "view 7");
        // Asking deletes nothing; the folder is still there until the first button's action runs.
        // The list then shrinks to 19 rows without another GetStateList.
        row.deleteStateWithQuestion();
        Assert.Equal(Localized("deleteTitle") + "|" + Localized("deleteState_question"), LastPopup);
        Assert.True(PersistentFolder.FolderExists(StateFolderTools.FolderOf("view 7")));
        s.popups.lastButtons[0].action!();
        Assert.False(PersistentFolder.FolderExists(StateFolderTools.FolderOf("view 7")));
        Assert.Equal(19, rig.list.instantiatedElements.Count);

        Save("one more");
        Assert.True(saved.Last());
        Assert.True(PersistentFolder.FolderExists(StateFolderTools.FolderOf("one more")));
    }

    [Fact]
    public void The_same_name_twice_fails_the_second_save_and_keeps_the_first_view()
    {
        Save("twice", "first");
        byte[] before = System.IO.File.ReadAllBytes(Full(Folder("twice") + "gameobjectStates.xml"));
        // C is switched off and the description differs, so an overwrite by the second save would
        // show in the files compared below.
        s.C.gameObject.SetActive(false);

        Save("twice", "second");
        // Unlike a refused name, a name already taken is reported through the callback as false,
        // in addition to the popup.
        Assert.Equal(new[] { true, false }, saved);
        Assert.Equal(Localized("defaultErrorTitle") + "|" + Localized("failedToSaveState_folderExists"), LastPopup);
        Assert.Equal(before, System.IO.File.ReadAllBytes(Full(Folder("twice") + "gameobjectStates.xml")));
        Assert.Equal(new[] { "first" }, System.IO.File.ReadAllLines(Full(Folder("twice") + "description.txt")));
        Assert.Equal(new[] { "twice" }, StateFolderTools.ListNames());
    }

    [Fact]
    public void A_save_removes_what_a_crashed_save_left_but_not_another_copys_save_in_progress()
    {
        string crashed = Full(StateFolderTools.StagingFolder + "/crashed"), running = Full(StateFolderTools.StagingFolder + "/running");
        Directory.CreateDirectory(crashed);
        Directory.CreateDirectory(running);
        System.IO.File.WriteAllText(Path.Combine(running, "icon.png"), "half");
        // Age decides which staging folder goes: this one is dated one minute beyond the
        // StaleStaging limit, while "running" keeps its current time and has to survive with its
        // content.
        Directory.SetLastWriteTimeUtc(crashed, DateTime.UtcNow - state_save.StaleStaging - TimeSpan.FromMinutes(1));
        Save("mine");
        Assert.Equal(new[] { true }, saved);
        Assert.False(Directory.Exists(crashed));
        Assert.Equal("half", System.IO.File.ReadAllText(Path.Combine(running, "icon.png")));
    }

    [Fact]
    public void A_failed_save_leaves_no_folder_calls_back_and_releases_the_overlay_also_when_switched_off_half_way()
    {
        // The screen is an object of its own and starts inactive, so its active flag shows exactly
        // when the overlay is up.
        loading = new GameObject("Loading").AddComponent<LoadingManager>();
        loading.loadingScreen = new GameObject("screen");
        loading.loadingScreen.SetActive(false);
        // The XML writer cannot write a control character: the save fails after its icon and description.
        s.B.GetComponent<ObjectID>()!.id = "id-\u0001B";

        // Called directly, not through Save, because the overlay must be checked and the component
        // switched off before a frame passes.
        rig.save.saveCurrentState("broken", new[] { "d" }, saved.Add);
        Assert.True(loading.loadingScreen.activeSelf);
        rig.save.enabled = false;
        s.host.Step(4);

        Assert.Equal(new[] { false }, saved);
        Assert.False(loading.loadingScreen.activeSelf);
        // Compared by its beginning, since the message continues in brackets with detail that the
        // test does not fix.
        Assert.StartsWith(Localized("defaultErrorTitle") + "|" + Localized(state_save.WriteFailedKey) + " (", LastPopup);
        // Neither folder may keep a trace: a half-written view would be listed, and a staging
        // remnant would wait for a later cleanup.
        Assert.Empty(PersistentFolder.SubfolderNames(StateFolderTools.StatesFolder));
        Assert.Empty(PersistentFolder.SubfolderNames(StateFolderTools.StagingFolder));

        rig.list.GetStateList();
        s.host.Step(3);
        Assert.Empty(rig.list.instantiatedElements);
        Assert.True(page.empty.gameObject.activeSelf);
        Assert.Equal(Localized("noStateFound"), page.empty.text);

        // Switched off before the overlay's frame, a good save still completes and calls back once.
        s.B.GetComponent<ObjectID>()!.id = "id-B";
        // Enabled for the call and disabled right after it, so the save is accepted but its
        // remaining work has to finish without the component's help.
        rig.save.enabled = true;
        rig.save.saveCurrentState("good", null, saved.Add);
        rig.save.enabled = false;
        s.host.Step(4);
        Assert.Equal(new[] { false, true }, saved);
        Assert.False(loading.loadingScreen.activeSelf);
        Assert.True(StateFolderTools.IsComplete("good"));
    }

    [Fact]
    public void An_overlay_left_behind_by_another_engine_does_not_swallow_the_work()
    {
        LoadingManager? foreign = null;
        using (var other = new HeadlessHost())
            other.LoadScene("other", _ => foreign = new GameObject("Loading").AddComponent<LoadingManager>());
        try
        {
            // Confirms the setup: the other host is already disposed, yet the static reference
            // still points to its overlay. Without this the test could pass without meeting the
            // case.
            Assert.Same(foreign, LoadingManager.script);
            Save("here");
            Load("here");
            Assert.Equal(new[] { true }, saved);
            Assert.Equal(new[] { true }, loaded);
        }
        finally { if (LoadingManager.script == foreign) LoadingManager.script = null; }
    }

    // ---- load ------------------------------------------------------------------------------------

    [Fact]
    public void A_round_trip_gives_back_every_recorded_value()
    {
        // Gives the scene a visibility menu, so the round trip also covers the display settings,
        // which are an empty list in the other tests.
        var menu = VisibilityMenuBuilder.Build(new[] { new VisibilityGroup("C", new[] { s.C.gameObject }) });
        s.host.Step();
        XrayBSelectA();
        s.Nav.targetRotation = new Vector3(20, 140, 0);
        s.Nav.targetPosition = new Vector3(4, 80, 3);
        s.Nav.targetDistance = 150;
        // 200 frames are 4 s. The save records the rotation being shown, so the camera has to
        // arrive first or the restored goal would differ from the one in the snapshot.
        s.host.Step(200);
        string before = Snapshot();
        Save("round");

        // Change all of it: visibility, hides, x-ray, selection and camera.
        menu.setItem(SystemSettingType.deActivated, menu.currentDisplaySettings[0], false);
        // The x-ray is undone before B is selected and hidden, so B changes from one kind of
        // hiding to another, and the load has to reverse that.
        hideXray.manager.UndoAllItemsNow();
        s.Manager.select(s.B);
        hideXray.manager.HideCurrentSelections();
        s.Manager.selectionsAllowed = false;
        s.Nav.targetRotation = new Vector3(-10, 10, 0);
        s.Nav.targetPosition = new Vector3(0, 50, 0);
        s.Nav.targetDistance = 60;
        s.host.Step(200);
        // Guards the test: if the changes had no effect, the comparison after the load would pass
        // without proving anything.
        Assert.NotEqual(before, Snapshot());

        // Remembers how many entries the changes above produced, so that just those logged during
        // the load are examined.
        int logged = s.log.Count;
        Load("round");
        s.host.Step(300);
        Assert.Equal(new[] { true }, loaded);
        Assert.Equal(1, stateLoadedEvents);
        Assert.Equal(before, Snapshot());
        // A load raises no selection events.
        Assert.Empty(s.log.Skip(logged));
    }

    [Theory]
    [InlineData("<desiredDistance>120</desiredDistance>", "<desiredDistance>NaN</desiredDistance>")]
    [InlineData("<y>100</y>", "<y>-INF</y>")]
    [InlineData("<x>5</x>", "<x>1E+38</x>")]
    public void A_stored_camera_that_is_not_a_number_in_range_is_not_applied_and_the_load_reports_failure(string stored, string damaged)
    {
        // These values are chosen to appear in the file exactly as the test data spells them: x 5,
        // y 100 and distance 120.
        s.Nav.targetRotation = new Vector3(30, 90, 0);
        s.Nav.targetPosition = new Vector3(5, 100, 0);
        s.Nav.targetDistance = 120;
        s.host.Step(200);
        Save("damaged");
        string file = Full(Folder("damaged") + state_save.CamNavigationFile);
        string xml = File.ReadAllText(file);
        // Replace leaves the text as it is when nothing matches, so this makes sure the damage
        // really lands in the file.
        Assert.Contains(stored, xml);
        File.WriteAllText(file, xml.Replace(stored, damaged));
        // The camera is moved away from the saved view, so a wrongly applied value could not pass
        // for an unchanged one. 1E+38 is a finite float, so that case tests the range and not just
        // finiteness.
        s.Nav.targetPosition = new Vector3(0, 50, 0);
        s.Nav.targetDistance = 60;
        s.host.Step(200);

        Load("damaged");
        s.host.Step(100);
        Assert.Equal(new[] { false }, loaded);
        Assert.True(Logged(LogType.Error, state_save.CamNavigationFile));
        // The camera stays where it was and usable: no NaN in its goal or where it is drawn from.
        Assert.Equal(new Vector3(0, 50, 0), s.Nav.targetPosition);
        Assert.Equal(60, s.Nav.targetDistance, 3);
        var at = s.Nav.cam!.transform.position;
        Assert.True(float.IsFinite(at.x) && float.IsFinite(at.y) && float.IsFinite(at.z), $"camera at {at}");
    }

    /// <summary>Every value a view records, as one comparable text.</summary>
    string Snapshot()
    {
        var lines = new List<string>();
        foreach (var p in new[] { s.A, s.B, s.C })
        {
            var r = p.GetComponent<Renderer>()!;
            // A selected part draws with its own highlight instance. It is mapped back to the
            // shared selection material so that the line names the material and not the instance.
            var shown = r.sharedMaterial == p.highlightInstance ? s.Manager.selectionMaterial : r.sharedMaterial;
            lines.Add($"{p.name} active={p.gameObject.activeSelf} mat={shown?.name} shadow={r.shadowCastingMode} " +
                $"collider={p.GetComponent<Collider>()!.enabled} hidden={p.hiddenType} selected={p.isSelected} own={p.originalMaterial?.name}");
        }
        var m = s.Manager;
        lines.Add($"curr={string.Join(",", m.currSelections.Select(p => p.name))} prev={string.Join(",", m.prevSelections.Select(p => p.name))} " +
            $"mode={m.selectionMode} multi={m.multiSelectionsAllowed} allowed={m.selectionsAllowed}");
        var n = s.Nav;
        // Rotation and distance are rounded to two decimals, which hides the small rest a glide
        // may leave; the invariant culture keeps the text the same on machines with other number
        // formats.
        lines.Add(FormattableString.Invariant($"rot={n.targetRotation.x:F2},{n.targetRotation.y:F2} pos={n.targetPosition} dist={n.targetDistance:F2} mode={n.currentCamMode} ortho={n.cam!.orthographic}"));
        // Most tests build no visibility menu; the snapshot then has no setting lines.
        var menu = Object.FindObjectOfType<DisplaySettingsManager>();
        if (menu != null) lines.AddRange(menu.currentDisplaySettings.Select(i => i.settingName + "=" + i.CurrentSettingType));
        return string.Join("\n", lines);
    }

    [Fact]
    public void A_save_while_the_camera_glides_keeps_the_rotation_shown_with_the_goal_position_and_distance()
    {
        s.Nav.targetRotation = new Vector3(30, 90, 0);
        s.Nav.targetPosition = new Vector3(5, 100, 0);
        s.Nav.targetDistance = 120;
        // Two frames are 0.04 s, too short for the glide to end; the check below confirms that
        // shown and goal rotation still differ.
        s.host.Step(2);
        var shown = s.Nav.currentRotation;
        Assert.NotEqual(s.Nav.targetRotation, shown);

        rig.save.saveCurrentState("gliding", null, saved.Add);
        // Read before another frame passes. The file must hold this value, which shows that the
        // rotation is taken at the call and not some frames later when the file is written.
        var atSave = s.Nav.currentRotation;
        s.host.Step(3);
        var camera = xmlExtensions.DeserializeXmlFromPath<CamNavigationManagerState>(Folder("gliding") + "camNavigationState.xml")!;
        Assert.Equal(atSave, camera.targetRotation);
        Assert.NotEqual(new Vector3(30, 90, 0), camera.targetRotation);
        Assert.Equal(new Vector3(5, 100, 0), camera.targetPosition);
        Assert.Equal(120, camera.desiredDistance);
    }

    [Fact]
    public void A_state_saved_in_2D_loads_orthographic()
    {
        s.Nav.SwitchCamMode(CamMode.TwoDimension);
        s.host.Step();
        Save("flat");
        s.Nav.SwitchCamMode(CamMode.ThreeDimensional);
        // Makes sure the camera has left the orthographic view, so finding it orthographic after
        // the load is the load's doing.
        Assert.False(s.rig.camera.orthographic);

        Load("flat");
        Assert.Equal(new[] { true }, loaded);
        Assert.True(s.rig.camera.orthographic);
        Assert.Equal(CamMode.TwoDimension, s.Nav.currentCamMode);
    }

    [Theory]
    [InlineData("gone")]
    [InlineData("../settings")]
    [InlineData("")]
    public void A_missing_or_foreign_folder_shows_the_popup_and_applies_nothing(string name)
    {
        // With this folder present, "../settings" leads to something that exists, so the refusal
        // is owed to the path and not to a missing folder.
        System.IO.Directory.CreateDirectory(Full("settings"));
        s.C.gameObject.SetActive(false);
        Load(name);
        // No callback and no event: a refused folder is reported by the popup alone.
        Assert.Empty(loaded);
        Assert.Equal(0, stateLoadedEvents);
        Assert.Equal(Localized("defaultErrorTitle") + "|" + state_load.FolderMissing, LastPopup);
        Assert.False(s.C.gameObject.activeSelf);
    }

    [Fact]
    public void A_missing_kind_file_reads_as_empty_and_a_damaged_one_fails_the_load_while_the_rest_applies()
    {
        Save("older");
        PersistentFolder.DeleteFile(Folder("older") + "colliderStates.xml");
        // C was active when the view was saved, so finding it active again shows that the object
        // states were applied although the collider file is gone.
        s.C.gameObject.SetActive(false);
        Load("older");
        Assert.Equal(new[] { true }, loaded);
        Assert.True(s.C.gameObject.activeSelf);

        PersistentFolder.WriteTextWithMark(Folder("older") + "rendererStates.xml", "<ArrayOfXMLRendererState><oops");
        s.C.gameObject.SetActive(false);
        Load("older");
        Assert.Equal(new[] { true, false }, loaded);
        // The event is raised for the incomplete load too; listeners that need the outcome have to
        // use the callback, which reported false.
        Assert.Equal(2, stateLoadedEvents);
        Assert.True(s.C.gameObject.activeSelf);
        Assert.True(Logged(LogType.Error, "rendererStates.xml"));
    }

    // ---- list ------------------------------------------------------------------------------------

    [Fact]
    public void The_list_shows_newest_first_marks_an_unreadable_folder_and_deletes_only_listed_folders()
    {
        Save("older", "first line", "second line");
        Save("newer");
        // The times are set by hand because two quick saves could lie too close together to sort
        // reliably. "junk" is created afterwards with the current time and therefore comes first.
        System.IO.Directory.SetLastWriteTimeUtc(Full(StateFolderTools.FolderOf("older")), DateTime.UtcNow.AddHours(-2));
        System.IO.Directory.SetLastWriteTimeUtc(Full(StateFolderTools.FolderOf("newer")), DateTime.UtcNow.AddHours(-1));
        // An empty folder among the views is listed but marked unreadable. The "settings" folder
        // below lies outside the views folder and serves as the target of the redirected delete.
        System.IO.Directory.CreateDirectory(Full(StateFolderTools.FolderOf("junk")));
        System.IO.Directory.CreateDirectory(Full("settings"));

        rig.list.GetStateList();
        var rows = rig.list.instantiatedElements.Select(r => r.GetComponent<ShowStateElement>()!).ToList();
        Assert.Equal(new[] { "junk", "newer", "older" }, rows.Select(r => r.title!.text));
        Assert.Equal("states/older", rows[2].StatePath);
        Assert.Equal("first line" + Environment.NewLine + "second line", rows[2].description!.text);
        Assert.Equal(Localized("noDescriptionFound"), rows[1].description!.text);
        Assert.Equal((256, 256), (rows[1].icon!.texture!.width, rows[1].icon!.texture!.height));
        Assert.Equal(Localized(showStates.UnreadableKey), rows[0].description!.text);
        Assert.Same(rig.list.noIconFound, rows[0].icon!.texture);
        Assert.False(rows[0].readable);

        // A row pointed elsewhere removes only itself.
        rows[1].StatePath = "states/../settings";
        // The changed path must delete nothing: neither "settings" nor the row's former view
        // "newer" disappears, though the row itself leaves the list.
        rows[1].deleteStateNow();
        Assert.True(Directory.Exists(Full("settings")));
        Assert.True(PersistentFolder.FolderExists(StateFolderTools.FolderOf("newer")));

        rows[0].deleteStateNow();
        rows[2].deleteStateNow();
        Assert.Equal(new[] { "newer" }, StateFolderTools.ListNames());
        // The list is empty although "newer" is still on disk, since rows are removed one by one
        // and the list is not read again here.
        Assert.Empty(rig.list.instantiatedElements);
        Assert.True(page.empty.gameObject.activeSelf);
    }

    [Fact]
    public void Saving_from_the_page_adds_its_row_at_the_top_and_loading_a_row_raises_its_event()
    {
        Save("first");
        // The list is filled before the page saves, so the new row has to be added to existing
        // ones; the test does not call GetStateList again.
        rig.list.GetStateList();
        int rowLoads = 0;
        page.name.text = "second";
        page.description.text = "line one\nline two";
        page.save.onClick.Invoke();
        s.host.Step(3);
        var rows = rig.list.instantiatedElements.Select(r => r.GetComponent<ShowStateElement>()!).ToList();
        Assert.Equal(new[] { "second", "first" }, rows.Select(r => r.title!.text));
        Assert.Equal("", page.name.text);
        Assert.Equal(new[] { "line one", "line two" }, System.IO.File.ReadAllLines(Full(Folder("second") + "description.txt")));

        // A row has its own event beside the static one. One load raises both once, but the
        // damaged load further down must not raise the row's event again.
        rows[1].OnStateLoaded.AddListener(() => rowLoads++);
        rows[1].loadState();
        s.host.Step(3);
        Assert.Equal(1, rowLoads);
        Assert.Equal(1, stateLoadedEvents);

        // A row whose view is partly damaged says so, not that the user should try again.
        PersistentFolder.WriteTextWithMark(Folder("first") + "rendererStates.xml", "<ArrayOfXMLRendererState><oops");
        rows[1].loadState();
        s.host.Step(3);
        Assert.Equal(1, rowLoads);
        Assert.Contains(Localized(ShowStateElement.IncompleteKey), LastPopup);
    }

    [Fact]
    public void Blanks_typed_around_a_name_on_the_page_are_no_part_of_it()
    {
        // The page trims the text before saving. Passed directly to the save, a name with a
        // trailing blank would be refused as unsafe.
        page.name.text = "  knee  ";
        page.save.onClick.Invoke();
        s.host.Step(3);
        Assert.Equal(new[] { "knee" }, StateFolderTools.ListNames());
        Assert.Equal(new[] { "knee" }, rig.list.instantiatedElements.Select(r => r.GetComponent<ShowStateElement>()!.title!.text));
        Assert.DoesNotContain(Localized(state_save.UnsafeNameKey), LastPopup);
    }

    [Fact]
    public void A_double_click_on_Save_saves_once_without_an_error_and_a_later_press_is_heard()
    {
        page.name.text = "knee";
        // A successful save clears the name field, so the second press finds it empty and would
        // bring up the empty-name error if it were not ignored.
        page.save.onClick.Invoke();
        s.host.Step(3);
        page.save.onClick.Invoke();   // the second press of the double click, a few frames later
        s.host.Step(3);
        Assert.Equal(new[] { "knee" }, StateFolderTools.ListNames());
        Assert.Empty(s.popups.shown);

        // One second outlasts the time in which a repeated press is ignored. The press after it is
        // handled normally, and the empty field now gives its error.
        s.host.RunSeconds(1);
        page.save.onClick.Invoke();
        s.host.Step(3);
        Assert.Equal(Localized("defaultErrorTitle") + "|" + Localized("saveState_EmptyTitle"), LastPopup);
    }

    [Fact]
    public void A_long_name_wraps_whole_in_its_row_and_the_description_starts_below_it()
    {
        // Exactly 64 characters, the longest length the name check accepts, to get the tallest
        // title a row has to hold.
        string name = "Knee view with a rather long name that goes on and on to sixty-4";
        Save(name, "For the knee points.");
        Save("Neck", "For the points of the neck.");
        rig.list.GetStateList();
        s.host.Step(3);
        var rows = rig.list.instantiatedElements.Select(r => r.GetComponent<ShowStateElement>()!).ToList();
        foreach (var row in rows)
        {
            var title = row.title!.rectTransform.rect;
            Assert.True(title.height >= row.title.preferredHeight - 0.5f, $"\"{row.title.text}\" has {title.height} of the {row.title.preferredHeight} its lines need");
            // Compares the description's top edge with the title's bottom edge; y grows upwards,
            // so the top edge must not be the higher one. Half a unit is allowed for rounding.
            Assert.True(row.description!.rectTransform.position.y + row.description.rectTransform.rect.yMax
                <= row.title.rectTransform.position.y + title.yMin + 0.5f, $"the description of \"{row.title.text}\" overlaps its name");
        }
        var longRow = rows.Single(r => r.title!.text == name);
        // Guards the test: a height above one and a half font sizes means at least two lines, so
        // the wrapping really took place.
        Assert.True(longRow.title!.preferredHeight > 1.5f * longRow.title.fontSize, "the long name stands on one line: the test shows nothing");
    }

    [Fact]
    public void A_tap_on_a_thumbnail_shows_it_full_screen_zoomable_and_Close_puts_it_back_unzoomed()
    {
        Save("first");
        rig.list.GetStateList();
        var row = rig.list.instantiatedElements.Single().GetComponent<ShowStateElement>()!;
        var view = page.thumbnailView;
        Assert.False(view.gameObject.activeSelf);

        row.icon!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(view.gameObject.activeInHierarchy);
        // The view borrows the row's texture and makes no copy, which is why closing it must let
        // go of the texture without destroying it.
        Assert.Same(row.icon.texture, view.picture!.texture);
        // The saved icon is 256 x 256, so the fitter's width divided by height has to be 1.
        Assert.Equal(1f, view.fitter!.aspectRatio);

        s.host.Step();
        var zoom = view.GetComponent<PinchZoomImage>()!;
        var middle = new Vector2(Screen.width / 2f, Screen.height / 2f);
        zoom.ZoomStart_Mouse(middle);
        zoom.ZoomUpdate(1.2f, middle);
        Assert.Equal(1.2f, zoom.pinchGo!.localScale.x, 3);

        // Zoomed three times, the picture reaches past its frame but is drawn clipped to the frame.
        zoom.ZoomUpdate(2.5f, middle);
        // Brings layout and draw lists up to date without a frame, so the zoomed picture can be
        // found in them below.
        Canvas.ForceUpdateCanvases();
        var frame = (RectTransform)view.transform.Find("Frame")!;
        var corners = new Vector3[4];
        // The corners run clockwise from the lower left, so index 0 holds the smallest x and y and
        // index 2 the largest.
        frame.GetWorldCorners(corners);
        var item = CanvasUpdate.Current.drawLists.SelectMany(l => l.Items).Single(i => i.graphic == view.picture);
        // Confirms that the picture is larger than its frame; a picture that fits would satisfy
        // the clipping checks without needing them.
        Assert.True(item.corner2.x - item.corner0.x > corners[2].x - corners[0].x, "the zoomed picture is wider than its frame");
        Assert.True(item.clipped);
        Assert.Equal(corners[0].x, item.screenClipRect.xMin, 1);
        Assert.Equal(corners[0].y, item.screenClipRect.yMin, 1);
        Assert.Equal(corners[2].x, item.screenClipRect.xMax, 1);
        Assert.Equal(corners[2].y, item.screenClipRect.yMax, 1);
        view.GetComponentsInChildren<Button>().Single(b => b.name == "Close").onClick.Invoke();
        Assert.False(view.gameObject.activeSelf);
        // Closing also resets the zoom, so the next thumbnail opens at its normal size.
        Assert.Equal(1f, zoom.pinchGo.localScale.x, 3);
        Assert.Null(view.picture.texture);
        // The thumbnail is the row's: closing the view leaves it on the row.
        Assert.False(row.icon.texture!.IsDestroyed);
    }
}

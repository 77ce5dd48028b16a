// App settings across starts of the app: each run is a fresh engine over the same persistent folder with the
// version counter, the camera rig, an interface scaler, the loading overlay, the settings manager (built
// first, so its start runs before the others') and the settings page.
using System.IO;
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;
using Jingluo.Atlas.Model;
using EngineShadows = Jingluo.Engine.ShadowQuality;
using ShadowQuality = Jingluo.Atlas.Model.ShadowQuality;

namespace Jingluo.Atlas.Tests.Model;

/// <summary>
/// Checks how app settings are chosen, applied, stored and merged, by starting the app one or more
/// times over one temporary folder. Start closes the previous engine and builds a new scene, so
/// calling it twice in a test stands for a restart in which the files alone carry over. The tests
/// then act through the manager or the settings page and look at three places: the record in
/// memory, the engine or scene object that uses the value, and the XML file. A counter fed by the
/// static change event shows how often listeners were told; Start and OpenPage reset it.
/// </summary>
public class AppSettingsTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test instance keeps the files of one test out of another's starts.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "jingluo-settings-" + Guid.NewGuid().ToString("N"));
    HeadlessHost? host;
    AppSettingsManager manager = null!;
    CameraRig rig = null!;
    DynamicGUIScale scaler = null!;
    SettingsPage page = null!;
    GameObject overlay = null!;
    Text overlayText = null!;
    int changed;

    static readonly Vector2 Desired = new(1920, 1080);

    string FilePath => Path.Combine(root, "settings", "appSettingsv2.xml");

    /// <summary>
    /// The event is static and outlives the test object, so the handler added here has to be
    /// removed in Dispose or it would go on counting for later tests.
    /// </summary>
    public AppSettingsTests() => AppSettingsManager.OnAppSettingsChanged += Changed;

    void Changed() => changed++;

    /// <summary>
    /// Unsubscribes first, so closing the scene is not counted, and closes the engine before
    /// deleting the folder its components work in.
    /// </summary>
    public void Dispose()
    {
        AppSettingsManager.OnAppSettingsChanged -= Changed;
        Close();
        if (Directory.Exists(root)) Directory.Delete(root, true);
    }

    /// <summary>
    /// Ends one run. The scenes are unloaded while the host still exists, and the list is copied
    /// first because unloading changes it. The two static script references are cleared by hand, or
    /// the next run would find components of the old scene. Does nothing when no host is open.
    /// </summary>
    void Close()
    {
        if (host == null) return;
        foreach (var scene in host.Context.Scenes.Loaded.ToArray()) host.Context.Scenes.Unload(scene);
        host.Dispose();
        host = null;
        LoadingManager.script = null;
        AppVersionDataManager.script = null;
    }

    /// <summary>One start of the app, stepped until the start step has run.</summary>
    void Start(DeviceType device = DeviceType.Desktop, RuntimePlatform platform = RuntimePlatform.WindowsPlayer,
        bool save = true, bool withManager = true, Action? beforeLoad = null)
    {
        // Ends the run before, so a second call acts as a restart over the same folder. The
        // counter is cleared after that, and so counts this start alone.
        Close();
        changed = 0;
        host = new HeadlessHost(0.02);
        // Folder, platform, device type and screen are set before the scene loads, because the
        // start code depends on them for its file, its defaults and its scale.
        Application.persistentDataPath = root;
        Application.platform = platform;
        host.Service<SystemInfoState>().deviceType = device;
        var screen = host.Service<ScreenState>();
        screen.width = 1600;
        // With the width of 1600 and 100 dpi this makes a screen of 16 by 9 inches, which feeds
        // the scaler's inch multiplier.
        screen.height = 900;
        screen.dpi = 100;
        beforeLoad?.Invoke();
        host.LoadScene("settings", _ =>
        {
            if (withManager)
            {
                manager = SettingsBuilder.BuildManager();
                manager.SaveSettings = save;
            }
            new GameObject("versions").AddComponent<AppVersionDataManager>();
            var loc = new GameObject("localisation").AddComponent<Localization>();
            // The English column of this one key is the overlay text that the toggle test expects.
            loc.defaultCsv = new TextAsset("general", "KEY;ENGLISH;DUTCH;SPANISH\nloadingSettingQuality;Applying the setting;x;y\n");
            UIBuild.CreateEventSystem();
            var canvas = UIBuild.CreateCanvas("Interface", 0, Desired);
            scaler = canvas.gameObject.AddComponent<DynamicGUIScale>();
            overlay = canvas.AddPanel("Overlay").gameObject;
            overlayText = overlay.GetComponent<Image>()!.AddLabel("Sub", "");
            // Off from the beginning, so an active overlay in a test means that a loading step
            // switched it on.
            overlay.SetActive(false);
            var loading = new GameObject("loading").AddComponent<LoadingManager>();
            loading.loadingScreen = overlay;
            loading.loadingSubText = overlayText;
            var left = canvas.AddRect("Left");
            left.Dock(RectTransform.Edge.Left, 320);
            page = SettingsBuilder.BuildPanel(left);
            rig = CameraRigBuilder.Build();
        });
        host.Step(3);
    }

    /// <summary>
    /// Shows the page and runs a frame so that its toggles take up the values in force. The counter
    /// is cleared last, which leaves out any notice raised by the opening itself.
    /// </summary>
    void OpenPage()
    {
        page.page.SetActive(true);
        host!.Step();
        changed = 0;
    }

    /// <summary>
    /// Finds a toggle by the value it carries, not by its label. Single throws when no toggle or
    /// more than one fits, so a duplicate value in a group also fails the test.
    /// </summary>
    AppSettingsSet Set(AppSettingsOptions option, Func<AppSettingsSet, bool> which) =>
        page.groups.Single(g => g.option == option).toggles.Single(which);

    bool Logged(LogType type, string text) => host!.Context.Log.Recent.Any(e => e.type == type && e.message.Contains(text));

    /// <summary>
    /// Pairs of device type and saving. Desktop alone gets the desktop defaults; handheld, console
    /// and unknown devices share the handheld ones.
    /// </summary>
    public static TheoryData<DeviceType, bool> FirstOpenings => new()
    {
        { DeviceType.Desktop, true }, { DeviceType.Desktop, false },
        { DeviceType.Handheld, true }, { DeviceType.Console, false }, { DeviceType.Unknown, true },
    };

    [Theory]
    [MemberData(nameof(FirstOpenings))]
    public void The_first_opening_applies_the_device_defaults_notifies_once_and_writes_only_when_saving(DeviceType device, bool save)
    {
        Start(device, save: save);

        bool desktop = device == DeviceType.Desktop;
        var expected = desktop ? SettingsBuilder.DesktopDefaults() : SettingsBuilder.HandheldDefaults();
        // The records are different objects, so they are compared as XML text, which covers their
        // serialised fields in one check.
        Assert.Equal(xmlExtensions.SerializeXml(expected), xmlExtensions.SerializeXml(manager.currentAppSettings));
        // Together these three lines show that the defaults reached the engine: a desktop gets 4
        // samples, all shadows and full textures (limit 0), another device gets 0, hard shadows
        // and limit 1.
        Assert.Equal(desktop ? 4 : 0, QualitySettings.antiAliasing);
        Assert.Equal(desktop ? EngineShadows.All : EngineShadows.HardOnly, QualitySettings.shadows);
        Assert.Equal(desktop ? 0 : 1, QualitySettings.globalTextureMipmapLimit);
        Assert.Equal(1, changed);
        // Listeners are told either way, but the file appears only when the manager may save.
        Assert.Equal(save, File.Exists(FilePath));
        // The defaults set in the scene stay as they were.
        Assert.Equal(ShadowQuality.high, manager.defaultAppSettings_desktop.shadowQuality);
    }

    [Fact]
    public void A_later_start_applies_the_stored_file_after_the_camera_and_the_scaler_have_started_without_notifying()
    {
        Start();
        // The false argument keeps these three changes in memory. They reach the file together in
        // the save below.
        manager.SetCamMode(CamMode.TwoDimension, false);
        manager.SetUIMultiplier(1.2f, false);
        manager.SetShadows(ShadowQuality.off, false);
        manager.SaveCurrentAppSettingsWithLoadingScreen();
        // The overlay is up as soon as the call returns, while the work waits for later frames;
        // the three steps below let it finish and hide the overlay again.
        Assert.True(overlay.activeSelf);
        Assert.Equal(LoadingManager.DefaultSubText, overlayText.text);
        host!.Step(3);
        Assert.False(overlay.activeSelf);
        // This one notice is from the first opening. Neither the unsaved changes nor the save
        // behind the overlay added another.
        Assert.Equal(1, changed);
        // Loading puts the stored values back over a change that was never saved.
        manager.SetUIMultiplier(1.4f, false);
        manager.LoadAndSetAppSettingsWithLoadingScreen();
        host.Step(3);
        // Back at the saved 1.2, not the unsaved 1.4.
        Assert.Equal(1.2f, scaler.multiplier);
        string written = File.ReadAllText(FilePath);

        Start();

        // A start that finds a stored file applies it quietly: no notice, and the next line shows
        // that the file was not rewritten.
        Assert.Equal(0, changed);
        Assert.Equal(written, File.ReadAllText(FilePath));
        Assert.Equal(CamMode.TwoDimension, rig.navigation.currentCamMode);
        Assert.True(rig.camera.orthographic);
        // The orthographic size comes from the start distance the controller recorded.
        Assert.Equal(CameraRigBuilder.StartDistance * MathF.Tan(CameraRigBuilder.FieldOfView * 0.5f * Mathf.Deg2Rad),
            rig.camera.orthographicSize, 2);
        var reference = scaler.canvasScaler!.referenceResolution;
        // The expected width is the design width times the inch multiplier times the stored
        // factor, so 1920 × 1.2 = 2304 before the inch multiplier. A larger factor means a larger
        // reference and so a smaller interface.
        float inch = scaler.GetInchMultiplier(ScreenTools.GetScreenSizeInInch());
        Assert.Equal(Desired.x * inch * 1.2f, reference.x, 1);
        Assert.Equal(EngineShadows.Disable, QualitySettings.shadows);
    }

    [Fact]
    public void A_later_start_without_a_readable_file_applies_the_device_defaults_and_keeps_a_damaged_file()
    {
        // Leaves an opened-once version record but no settings file, so the next start is no
        // longer a first opening and has nothing to load.
        Start(save: false);
        var firstShadows = QualitySettings.shadows;
        var firstFlights = rig.flights.OnClick;
        // Switched off on purpose, so that the match with the first start further down cannot come
        // from a value left in place.
        QualitySettings.shadows = EngineShadows.Disable;
        Start();
        // Nothing stored: the defaults again (not an empty record that would stop the flights), nothing written.
        Assert.False(File.Exists(FilePath));
        Assert.Equal(0, changed);
        Assert.Equal(firstShadows, QualitySettings.shadows);
        Assert.Equal(firstFlights, rig.flights.OnClick);

        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        // Unreadable in two ways: "blurry" is no member of the enum and the root element is never
        // closed.
        const string damaged = "<AppSettings><shadowQuality>blurry</shadowQuality>";
        File.WriteAllText(FilePath, damaged);
        QualitySettings.shadows = EngineShadows.Disable;
        Start();
        Assert.Equal(0, changed);
        Assert.Equal(firstShadows, QualitySettings.shadows);
        Assert.Equal(firstFlights, rig.flights.OnClick);
        // Falling back to defaults must not cost the user the file, so its text has to be
        // untouched after the start.
        Assert.Equal(damaged, File.ReadAllText(FilePath));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("damaged")]
    [InlineData("wrapped")]
    public void A_version_record_that_looks_like_a_first_opening_never_overwrites_readable_settings(string record)
    {
        Start();
        // Moves the file away from the defaults. Had the next start taken itself for a first
        // opening and written them, the shadows would be high again.
        manager.SetShadows(ShadowQuality.off, true);
        string written = File.ReadAllText(FilePath);
        string versions = Path.Combine(root, "settings", "versiondata.xml");
        // Three ways to make the version record useless after one start: gone, cut off in the
        // middle of a tag, or holding the lowest int, which a counter reaches by passing
        // 2147483647. The replacement finds its text because the app has been opened exactly once.
        switch (record)
        {
            case "missing": File.Delete(versions); break;
            case "damaged": File.WriteAllText(versions, "<ArrayOfVersionData><VersionData><timesOpe"); break;
            case "wrapped": File.WriteAllText(versions, File.ReadAllText(versions).Replace("<timesOpened>1<", "<timesOpened>-2147483648<")); break;
        }

        Start();

        // The readable settings file outranks the opening count: same text, same values in force
        // and no notice.
        Assert.Equal(written, File.ReadAllText(FilePath));
        Assert.Equal(ShadowQuality.off, manager.currentAppSettings.shadowQuality);
        Assert.Equal(EngineShadows.Disable, QualitySettings.shadows);
        Assert.Equal(0, changed);
    }

    [Fact]
    public void Saving_over_a_damaged_settings_file_keeps_the_damaged_one_aside_and_logs_it()
    {
        // The first start writes no settings. The second one, further down, meets the damaged file
        // and leaves it alone; the save after that is what has to move it aside.
        Start(save: false);
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        const string damaged = "<AppSettings><shadowQuality>blurry</shadowQuality>";
        File.WriteAllText(FilePath, damaged);
        Start();
        manager.SetShadows(ShadowQuality.low, true);

        Assert.Equal(ShadowQuality.low, xmlExtensions.DeserializeXml<AppSettings>(File.ReadAllText(FilePath))!.shadowQuality);
        // Exactly one file with the damaged suffix may exist, and it must hold the old text
        // unchanged. The new settings take the normal name.
        var kept = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "appSettingsv2.xml.damaged-*"));
        Assert.Equal(damaged, File.ReadAllText(kept));
        // The warning names the kept file, so the log tells where the old content went.
        Assert.True(Logged(LogType.Warning, Path.GetFileName(kept)));
    }

    /// <summary>
    /// Choice and resulting sample count by platform. Players and editors on desktops use the
    /// number chosen, while Android and iPhone stay at 0 whatever is chosen.
    /// </summary>
    public static TheoryData<RuntimePlatform, AntialiasingQuality, int> Antialiasing => new()
    {
        { RuntimePlatform.WindowsPlayer, AntialiasingQuality.two, 2 },
        { RuntimePlatform.OSXEditor, AntialiasingQuality.four, 4 },
        { RuntimePlatform.LinuxPlayer, AntialiasingQuality.four, 4 },
        { RuntimePlatform.Android, AntialiasingQuality.four, 0 },
        { RuntimePlatform.IPhonePlayer, AntialiasingQuality.two, 0 },
        { RuntimePlatform.WindowsPlayer, AntialiasingQuality.off, 0 },
    };

    [Theory]
    [MemberData(nameof(Antialiasing))]
    public void Anti_aliasing_is_offered_on_desktops_only_but_the_choice_is_always_stored(RuntimePlatform platform, AntialiasingQuality choice, int samples)
    {
        Start(platform: platform);
        // Sets four samples first, so that on a desktop the choices two and off have to change
        // something to pass.
        manager.SetAntialiasing(AntialiasingQuality.four, false);
        manager.SetAntialiasing(choice, true);
        Assert.Equal(samples, QualitySettings.antiAliasing);
        // The stored text is the enum member's name as chosen, even on a phone where the engine
        // keeps 0 samples.
        Assert.Contains("<antialiasingQuality>" + choice + "</antialiasingQuality>", File.ReadAllText(FilePath));
    }

    [Fact]
    public void Each_value_reaches_the_engine_or_its_owner_and_values_outside_their_set_are_only_stored()
    {
        Start();
        // High is set before off to show that switching shadows off touches that one switch: the
        // resolution and distance below are still those of high.
        manager.SetShadows(ShadowQuality.high, false);
        manager.SetShadows(ShadowQuality.off, false);
        Assert.Equal(EngineShadows.Disable, QualitySettings.shadows);
        Assert.Equal(ShadowResolution.VeryHigh, QualitySettings.shadowResolution);
        Assert.Equal(manager.shadowDistance_high, QualitySettings.shadowDistance);
        manager.SetShadows(ShadowQuality.low, false);
        Assert.Equal((EngineShadows.HardOnly, ShadowResolution.Medium, manager.shadowDistance_low),
            (QualitySettings.shadows, QualitySettings.shadowResolution, QualitySettings.shadowDistance));

        // Each step of the limit halves the texture's sides, so 2 leaves a quarter and 1 a half.
        // Full comes last and leaves the limit at 0 for the out-of-range check below.
        foreach (var (quality, limit) in new[] { (TextureQuality.quater, 2), (TextureQuality.half, 1), (TextureQuality.full, 0) })
        {
            manager.SetTextureQuality(quality, false);
            Assert.Equal(limit, QualitySettings.globalTextureMipmapLimit);
        }

        var channels = new AutolocateType(true, false, true);
        manager.SetAutolocateOnClickType(channels, false);
        Assert.Equal(channels, rig.flights.OnClick);

        // Neither number belongs to its enum. The engine keeps what was set before, limit 0 and
        // hard shadows, while the record takes the 7 as given.
        manager.SetTextureQuality((TextureQuality)7, false);
        manager.SetShadows((ShadowQuality)9, false);
        Assert.Equal(0, QualitySettings.globalTextureMipmapLimit);
        Assert.Equal(EngineShadows.HardOnly, QualitySettings.shadows);
        Assert.Equal((TextureQuality)7, manager.currentAppSettings.textureQuality);
        // The single notice is the first opening's; calls with false told nobody.
        Assert.Equal(1, changed);
    }

    [Fact]
    public void An_interface_factor_outside_its_range_is_refused_on_screen_and_in_the_record()
    {
        Start();
        manager.SetUIMultiplier(1.2f, false);
        // A factor of 1e30 hid every bar off the window; 1e-6 made each control larger than the window.
        var refused = new[] { float.NaN, float.PositiveInfinity, 0f, -1f, 1e30f, 1e-6f, 2.01f, 0.49f };
        // Each refused value is passed with saving on, the case where a bad factor could reach the
        // file as well as the screen.
        foreach (var bad in refused)
        {
            manager.SetUIMultiplier(bad, true);
            // The factor on screen and the one in the record (and so in the file) stay the same.
            Assert.Equal(1.2f, scaler.multiplier);
            Assert.Equal(1.2f, manager.currentAppSettings.UIMultiplier);
        }
        // The 1.2 was set without saving, so finding it in the file shows that a refused call
        // still writes the record with its last accepted factor.
        Assert.Contains("<UIMultiplier>1.2</UIMultiplier>", File.ReadAllText(FilePath));
        // One warning for each refused value, eight in all. NaN is among them, although it
        // compares false with both ends of the range.
        Assert.Equal(refused.Length, host!.Log.Count(e => e.type == LogType.Warning && e.message.Contains("is outside 0.5 to 2")));
        // The page's own sizes and the ends of the range are taken.
        foreach (var good in new[] { 1f / 1.4f, 1f / 0.8f, 0.5f, 2f })
        {
            // 1/1.4 is about 0.71 and 1/0.8 is 1.25, both inside; 0.5 and 2 show that the ends
            // belong to the range.
            manager.SetUIMultiplier(good, false);
            Assert.Equal(good, scaler.multiplier);
        }
    }

    [Fact]
    public void The_file_holds_the_fields_in_order_by_member_name_reads_back_and_a_failed_write_keeps_the_record()
    {
        Start();
        manager.SetAutolocateOnClickType(new AutolocateType(true, false, true), false);
        manager.SetTextureQuality(TextureQuality.quater, false);
        manager.SetUIMultiplier(1.4f, true);
        string text = File.ReadAllText(FilePath);
        // Fragments in the order they must appear. The root is given without its closing bracket,
        // so attributes on it do no harm.
        string[] order = { "<AppSettings", "<shadowQuality>high<", "<antialiasingQuality>four<", "<textureQuality>quater<",
            "<camMode>ThreeDimensional<", "<autoLocateOnClickType>", "<rotate>true</rotate>", "<locate>false</locate>",
            "<zoom>true</zoom>", "<UIMultiplier>1.4</UIMultiplier>" };
        // Positions in the text, -1 for a missing fragment. The next check rules out -1 and prints
        // the whole file on failure, and the one after compares the positions with their sorted
        // copy to prove the order.
        var at = order.Select(o => text.IndexOf(o, StringComparison.Ordinal)).ToArray();
        Assert.All(at, i => Assert.True(i >= 0, text));
        Assert.Equal(at.OrderBy(i => i), at);
        Assert.True(manager.GotSavedAppSettings());
        // A round trip: the loaded record, written again, must give the file's text. A leading
        // byte order mark is trimmed from both sides because it is no part of the content.
        Assert.Equal(text.TrimStart('\uFEFF'), xmlExtensions.SerializeXml(manager.LoadAppSettings()).TrimStart('\uFEFF'));

        manager.DeleteSavedSettings();
        Assert.False(File.Exists(FilePath));
        // With no file, loading hands back the very record in force, not a copy and not null.
        Assert.Same(manager.currentAppSettings, manager.LoadAppSettings());

        // The path climbs out of the persistent folder. The save has to fail with a logged error
        // and create nothing there, while the change stays in the record.
        manager.xmlPathRelative = "../outside/appSettings.xml";
        manager.SetShadows(ShadowQuality.low, true);
        Assert.True(Logged(LogType.Error, "could not save AppSettings"));
        Assert.Equal(ShadowQuality.low, manager.currentAppSettings.shadowQuality);
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(root)!, "outside", "appSettings.xml")));
    }

    [Fact]
    public void A_change_keeps_the_settings_another_copy_of_the_app_changed_in_the_file_meanwhile()
    {
        Start();
        // Plays a second running copy: it reads the file, changes one field and writes it back
        // without this manager hearing of it.
        void OtherCopy(Action<AppSettings> change)
        {
            var record = xmlExtensions.DeserializeXmlFromPath<AppSettings>(AppSettingsManager.DefaultFile)!;
            change(record);
            xmlExtensions.SerializeAndSaveXml(record, AppSettingsManager.DefaultFile, true);
        }
        // The file goes from half textures, to half and low when this copy saves, to half and off
        // by the other copy, to half, off and 1.2. Each save by the manager must carry over the
        // one field it changed, or the older values in its memory would undo the other copy's.
        OtherCopy(r => r.textureQuality = TextureQuality.half);
        manager.SetShadows(ShadowQuality.low, true);
        OtherCopy(r => r.shadowQuality = ShadowQuality.off);
        manager.SetUIMultiplier(1.2f, true);
        var stored = manager.LoadAppSettings();
        Assert.Equal((TextureQuality.half, ShadowQuality.off, 1.2f), (stored.textureQuality, stored.shadowQuality, stored.UIMultiplier));
        // This copy keeps what it has in force.
        Assert.Equal(ShadowQuality.low, manager.currentAppSettings.shadowQuality);

        // A later start reads the merged file.
        Start();
        Assert.Equal((TextureQuality.half, ShadowQuality.off), (manager.currentAppSettings.textureQuality, manager.currentAppSettings.shadowQuality));
    }

    [Fact]
    public void A_settings_file_that_cannot_be_written_is_told_once_until_a_save_works_again()
    {
        Start();
        var popups = new RecordingPopups();
        // The recorder replaces the popups of this run's host, so it has to be set after Start.
        host!.Context.Service<ModelHooks>().popups = popups;
        // A folder in the file's place: the write fails whatever the permissions.
        File.Delete(FilePath);
        Directory.CreateDirectory(FilePath);
        manager.SetShadows(ShadowQuality.low, true);
        // Fails like the save before it but adds no popup. Both changes still enter the record, as
        // the check on high shows.
        manager.SetShadows(ShadowQuality.high, true);
        string told = "defaultErrorTitle|" + AppSettingsManager.SaveFailedKey;
        Assert.Equal(new[] { told }, popups.shown);
        Assert.Equal(ShadowQuality.high, manager.currentAppSettings.shadowQuality);

        // Clears the way so that the next save works, which arms the message again.
        Directory.Delete(FilePath);
        manager.SetShadows(ShadowQuality.low, true);
        Assert.True(File.Exists(FilePath));
        Directory.CreateDirectory(Path.Combine(root, "settings", "blocked.xml"));
        // Another blocked path after a working save: the failure is told a second time, giving two
        // entries in total.
        manager.xmlPathRelative = "settings/blocked.xml";
        manager.SetShadows(ShadowQuality.high, true);
        Assert.Equal(new[] { told, told }, popups.shown);
    }

    [Fact]
    public void A_toggle_turned_on_applies_its_value_behind_the_overlay_and_saves_and_turned_off_changes_nothing()
    {
        Start();
        OpenPage();
        var twoD = Set(AppSettingsOptions.camMode, t => t.camMode == CamMode.TwoDimension);
        var threeD = Set(AppSettingsOptions.camMode, t => t.camMode == CamMode.ThreeDimensional);
        Assert.True(threeD.toggle!.isOn);
        Assert.False(twoD.toggle!.isOn);
        changed = 0;
        // Removed so that the text read later can only have been written by the click.
        File.Delete(FilePath);

        var corners = new Vector3[4];
        ((RectTransform)twoD.transform).GetWorldCorners(corners);
        // Corners 0 and 2 lie opposite each other, so their average is the middle of the toggle.
        // Press and release come in separate frames, which takes the click through the real input
        // path instead of setting isOn.
        host!.Input.MoveMouse((corners[0].x + corners[2].x) / 2, (corners[0].y + corners[2].y) / 2);
        host.Input.PressMouse(0);
        host.Step();
        host.Input.ReleaseMouse(0);
        host.Step();
        // The overlay must be seen before the value is applied, so it is checked right after the
        // click and the mode only after three more frames.
        Assert.True(overlay.activeSelf);
        Assert.Equal("Applying the setting", overlayText.text);
        host.Step(3);
        Assert.False(overlay.activeSelf);
        Assert.Equal(CamMode.TwoDimension, rig.navigation.currentCamMode);
        Assert.False(threeD.toggle.isOn);
        // Two toggles changed, one on and one off by the group, yet listeners were told once:
        // turning off does not apply anything.
        Assert.Equal(1, changed);
        Assert.Contains("<camMode>TwoDimension</camMode>", File.ReadAllText(FilePath));

        var flightNone = Set(AppSettingsOptions.AutolocateOnClick, t => !t.autoLocateType.locate);
        var group = page.groups.Single(g => g.option == AppSettingsOptions.AutolocateOnClick).group;
        var on = group.GetFirstActiveToggle()!;
        // Makes sure that the toggle about to be switched off is not the one without locating, so
        // the later check on All has a meaning.
        Assert.NotSame(on, flightNone.toggle);
        // Leaves the group with nothing on. The record and the flights must keep their last value,
        // since no toggle offers a new one.
        on.isOn = false;
        host.Step(4);
        Assert.Equal(1, changed);
        Assert.False(group.AnyTogglesOn());
        Assert.Equal(AutolocateType.All, manager.currentAppSettings.autoLocateOnClickType);
        Assert.Equal(AutolocateType.All, rig.flights.OnClick);
    }

    [Fact]
    public void Enabling_the_page_marks_the_values_in_force_by_exact_equality_and_reapplies_a_newly_marked_one()
    {
        Start();
        OpenPage();
        // "120%": the factor on the reference resolution that makes the interface 1.2 times as large
        const float size120 = 1f / 1.2f;
        var size12 = Set(AppSettingsOptions.UIMultiplier, t => t.UIMultiplier == size120);
        var size10 = Set(AppSettingsOptions.UIMultiplier, t => t.UIMultiplier == 1f);
        Assert.True(size10.toggle!.isOn);

        page.page.SetActive(false);
        // The page is hidden while the value changes, because marking happens when it is enabled.
        // BitIncrement gives the next float above the toggle's value, the smallest possible
        // difference, and that is enough to leave the group unmarked.
        manager.SetUIMultiplier(MathF.BitIncrement(size120), false);
        page.page.SetActive(true);
        Assert.False(size12.toggle!.isOn);
        Assert.False(size10.toggle.isOn);
        host!.Step(4);
        // Toggles that merely went off apply nothing, so there is no notice even after the frames.
        Assert.Equal(0, changed);

        page.page.SetActive(false);
        // Both values are set without saving. What saves them below is the toggles turning on when
        // the page appears.
        manager.SetUIMultiplier(size120, false);
        manager.SetShadows(ShadowQuality.off, false);
        page.page.SetActive(true);
        Assert.True(size12.toggle.isOn);
        Assert.True(Set(AppSettingsOptions.shadows, t => t.shadowQuality == ShadowQuality.off).toggle!.isOn);
        Assert.False(Set(AppSettingsOptions.shadows, t => t.shadowQuality == ShadowQuality.high).toggle!.isOn);
        host.Step(4);
        // The size and the shadows toggles that turned on applied their values again, each with a save.
        Assert.Equal(2, changed);
        // Written with the round-trip format for XML numbers, so the file gives back the same
        // float and the exact comparison still holds after a restart.
        Assert.Contains("<UIMultiplier>" + System.Xml.XmlConvert.ToString(size120) + "</UIMultiplier>", File.ReadAllText(FilePath));
    }

    [Fact]
    public void Without_a_manager_the_start_and_a_toggle_log_the_missing_service_and_change_nothing()
    {
        Start(withManager: false);
        OpenPage();
        Assert.True(Logged(LogType.Error, "no appsettingsmanager found in scene, could not initialize"));
        // Picks the low shadows toggle, whose value would show as hard shadows if it were applied.
        var high = page.groups.Single(g => g.option == AppSettingsOptions.shadows).toggles.Single(t => t.shadowQuality == ShadowQuality.low);
        high.toggle!.isOn = true;
        host!.Step(4);
        Assert.Equal(0, changed);
        // All is neither what this toggle would set nor what a start applied here, so the engine's
        // value was left alone.
        Assert.Equal(EngineShadows.All, QualitySettings.shadows);
        Assert.False(File.Exists(FilePath));
    }
}

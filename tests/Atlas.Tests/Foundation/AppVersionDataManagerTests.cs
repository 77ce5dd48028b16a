/*
 * Follows the record of app versions and opening counts through repeated starts, damaged files,
 * extreme counts and a refused save. Most of the tests go through Run, which builds an engine,
 * loads a scene with the manager, steps a frame and tears the engine down, leaving only the file
 * in the shared folder to link one start to the next. Tests alter or read that file between runs.
 * The manager's static reference outlives an engine, so it is cleared before a new start.
 */
using System.IO;
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Tests.Foundation;

/// <summary>Each "run" is a fresh engine over the same persistent folder, as the app started again.</summary>
public class AppVersionDataManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives every case its own
    /// empty history.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "jingluo-version-" + Guid.NewGuid().ToString("N"));
    string VersionFile => Path.Combine(root, "settings", "versiondata.xml");

    public void Dispose()
    {
        AppVersionDataManager.script = null;
        if (Directory.Exists(root)) Directory.Delete(root, true);
    }

    /// <summary>One start of the app; <paramref name="inspect"/> runs while that engine is still current.</summary>
    AppVersionDataManager Run(string version, DateTime? now = null, Action<AppVersionDataManager>? inspect = null)
    {
        // Without this, Instance could hand back the manager of the previous, already disposed
        // engine.
        AppVersionDataManager.script = null;
        var host = new HeadlessHost();
        // The folder, version and clock are set after the host exists and before the scene loads,
        // so they are in place when the manager wakes and reads its file.
        Application.persistentDataPath = root;
        Application.version = version;
        if (now != null) host.Service<LocalClock>().now = () => now.Value;
        host.LoadScene("version", _ => new GameObject("services").AddComponent<AppVersionDataManager>());
        host.Step();
        var manager = AppVersionDataManager.Instance()!;
        inspect?.Invoke(manager);
        // The engine is gone once this returns. The returned manager is good for its loaded
        // records, but anything that depends on the clock or on the current engine belongs in
        // inspect.
        host.Dispose();
        return manager;
    }

    [Fact]
    public void Openings_are_counted_across_first_run_same_version_and_update()
    {
        var first = Run("1.0");
        Assert.True(File.Exists(VersionFile));
        Assert.Single(first.versionDataList);
        Assert.Equal(1, first.GetTimesThisVersionOpened());
        Assert.True(first.IsFirstTimeOpenedThisVersion());
        Assert.True(first.IsFirstTimeOpenedThisApp());

        var second = Run("1.0");
        Assert.Equal(2, second.GetTimesThisVersionOpened());
        Assert.False(second.IsFirstTimeOpenedThisVersion());
        Assert.False(second.IsFirstTimeOpenedThisApp());

        var update = Run("1.1");
        Assert.Equal(2, update.GetNrOfVersionsInstalledOnThisDevice());
        Assert.True(update.IsFirstTimeOpenedThisVersion());
        Assert.False(update.IsFirstTimeOpenedThisApp());

        var back = Run("1.0");                     // only the last record is compared
        Assert.Equal(3, back.GetNrOfVersionsInstalledOnThisDevice());
        Assert.Equal(new[] { "1.0", "1.1", "1.0" }, back.versionDataList.Select(v => v.applicationVersion));
        // Going back to 1.0 appends a third record with a count of 1; the first 1.0 record stays
        // at 2 and is not raised to 3.
        Assert.Equal(new[] { 2, 1, 1 }, back.versionDataList.Select(v => v.timesOpened));
    }

    /// <summary>
    /// Three ways to have a file without usable records: text that does not parse, no text at all,
    /// and a valid but empty array.
    /// </summary>
    [Theory]
    [InlineData("this is not xml")]
    [InlineData("")]
    [InlineData("<?xml version=\"1.0\" encoding=\"utf-16\"?><ArrayOfVersionData />")]
    public void A_broken_or_empty_version_file_counts_as_a_later_opening_and_a_broken_one_is_kept_aside(string content)
    {
        // The file proves an earlier opening; calling this start the first would put first-opening defaults
        // over the user's settings.
        Directory.CreateDirectory(Path.GetDirectoryName(VersionFile)!);
        File.WriteAllText(VersionFile, content);
        var manager = Run("2.0");
        Assert.Single(manager.versionDataList);
        // The count is 2 because the file stands for one earlier opening and this start adds
        // another.
        Assert.Equal(2, manager.GetTimesThisVersionOpened());
        Assert.False(manager.IsFirstTimeOpenedThisApp());

        // Reading the file back shows that the corrected count was also saved, not only held in
        // memory.
        var reread = xmlExtensions.DeserializeXml<List<AppVersionDataManager.VersionData>>(File.ReadAllText(VersionFile));
        Assert.Equal(2, Assert.Single(reread!).timesOpened);
        var kept = Directory.GetFiles(Path.GetDirectoryName(VersionFile)!, "versiondata.xml.damaged-*");
        // Only the unparsable text has content worth keeping, so it must survive unchanged in
        // exactly one copy; the other two leave no copy behind.
        if (content == "this is not xml") Assert.Equal(content, File.ReadAllText(Assert.Single(kept)));
        else Assert.Empty(kept);
    }

    [Theory]
    [InlineData(int.MaxValue, int.MaxValue)]   // saturates instead of wrapping negative
    [InlineData(int.MinValue, 2)]              // a wrapped or damaged count is a later opening
    [InlineData(0, 2)]
    public void Counts_saturate_and_a_count_below_one_is_a_later_opening(int stored, int expected)
    {
        // A real first run writes a record whose version matches the next start, so the altered
        // count is the one that gets raised.
        Run("1.0");
        var records = xmlExtensions.DeserializeXml<List<AppVersionDataManager.VersionData>>(File.ReadAllText(VersionFile))!;
        records[0].timesOpened = stored;
        File.WriteAllText(VersionFile, xmlExtensions.SerializeXml(records));
        var manager = Run("1.0");
        Assert.Equal(expected, manager.GetTimesThisVersionOpened());
        Assert.False(manager.IsFirstTimeOpenedThisApp());
    }

    [Fact]
    public void The_file_is_an_array_of_records_with_the_packed_local_date()
    {
        var firstUse = new DateTime(2026, 3, 1, 8, 30, 0, DateTimeKind.Local);
        Run("1.0", firstUse);
        string xml = File.ReadAllText(VersionFile);
        Assert.Contains("<ArrayOfVersionData", xml);
        Assert.Contains("<applicationVersion>1.0</applicationVersion>", xml);
        Assert.Contains("<dateTime_FirstUsed>-", xml);            // top bit marks local time

        // The time checks run inside the callback because they measure against the replaced clock
        // of this second engine.
        Run("1.0", firstUse.AddDays(3).AddMinutes(30), later =>
        {
            Assert.Equal(firstUse, DateTime.FromBinary(long.Parse(later.GetLastSavedAppVersionData().dateTime_FirstUsed)));
            // Three days and 30 minutes are 3 + 30 / 1440 = 3.0208 days, or 4320 + 30 = 4350
            // minutes.
            Assert.Equal(3.0208f, later.GetDaysSinceFirstUsedThisVersion(), 3);
            Assert.Equal(3 * 24 * 60 + 30, later.GetMinutesSinceFirstUsedThisVersion(), 1);
        });
    }

    [Fact]
    public void A_refused_save_is_logged_and_the_count_still_answers()
    {
        Directory.CreateDirectory(root);
        // Run is not used here because the save location must be changed before the manager wakes.
        using var host = new HeadlessHost();
        Application.persistentDataPath = root;
        host.LoadScene("version", _ =>
        {
            var go = new GameObject("services");
            // On an inactive object the component does not wake when added, which leaves time to
            // set the path; activating the object then wakes it with that path.
            go.SetActive(false);
            go.AddComponent<AppVersionDataManager>().xmlSaveLocation = "../outside/versiondata.xml";
            go.SetActive(true);
        });
        var manager = Object.FindObjectOfType<AppVersionDataManager>()!;
        // The opening is counted in memory, so the answer is 1 although nothing could be written.
        Assert.Equal(1, manager.GetTimesThisVersionOpened());
        Assert.Contains(host.Log, e => e.type == LogType.Error && e.message.StartsWith("error trying to save new versiondata to xml: "));
        // The path climbs one level out of the persistent folder, so a save that followed it would
        // have created this sibling folder.
        Assert.False(Directory.Exists(Path.Combine(Path.GetDirectoryName(root)!, "outside")));
    }

    [Fact]
    public void Without_a_manager_Instance_logs_and_returns_nothing()
    {
        AppVersionDataManager.script = null;
        using var host = new HeadlessHost();
        host.LoadScene("empty", _ => new GameObject("nothing"));
        Assert.Null(AppVersionDataManager.Instance());
        Assert.Contains(host.Log, e => e.type == LogType.Error && e.message == "no AppVersionDataManager found in scene, could not initialize");
    }
}

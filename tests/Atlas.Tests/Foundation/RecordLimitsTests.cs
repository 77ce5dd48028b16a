// Record files are read whole and parsed by the serialiser; a hostile one must fail the usual way (nothing
// read) without costing the start hundreds of megabytes.
using System.IO;
using Jingluo.Atlas.Foundation;
using Jingluo.Tests.Fixtures;

namespace Jingluo.Atlas.Tests.Foundation;

/// <summary>
/// xUnit builds a fresh instance for each test, so every test below gets its own folder and host.
/// </summary>
public sealed class RecordLimitsTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "jingluo-records-" + Guid.NewGuid().ToString("N"));
    readonly HeadlessHost host = new();

    /// <summary>
    /// The relative path given to DeserializeXmlFromPath is resolved under persistentDataPath, so
    /// the folder and this setting must exist before a test reads.
    /// </summary>
    public RecordLimitsTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "settings"));
        Application.persistentDataPath = root;
    }

    public void Dispose()
    {
        host.Dispose();
        if (Directory.Exists(root)) Directory.Delete(root, true);
    }

    [Fact]
    public void A_million_unclosed_elements_read_as_nothing_within_a_small_allocation()
    {
        string xml = HostileFixtures.Text("xml-deep-unclosed.xml");
        ReadsAsNothing(() => xmlExtensions.DeserializeXml<List<AppVersionDataManager.VersionData>>(xml), 16 << 20);
    }

    /// <summary>
    /// result starts as a non-null object, so a read that throws or never completes cannot pass for
    /// one that returned null.
    /// </summary>
    static void ReadsAsNothing(Func<object?> read, long allocationBound)
    {
        object? result = new object();
        var run = Bounded.Run(() => result = read(), TimeSpan.FromSeconds(2));
        Assert.True(run.Finished);
        Assert.Null(run.Escaped);
        Assert.Null(result);
        Assert.True(run.AllocatedBytes < allocationBound, $"{run.AllocatedBytes >> 10} KB allocated");
    }

    [Fact]
    public void A_record_file_over_the_size_limit_is_refused_before_it_is_read()
    {
        var path = Path.Combine(root, "settings", "appSettingsv2.xml");
        // SetLength gives the file its length without writing content: one byte over the limit,
        // the smallest size that must be refused.
        using (var f = File.Create(path)) f.SetLength(xmlExtensions.MaxRecordBytes + 1);
        ReadsAsNothing(() => xmlExtensions.DeserializeXmlFromPath<List<string>>("settings/appSettingsv2.xml"), 1 << 20);
    }

    [Fact]
    public void Nesting_as_deep_as_a_record_may_go_still_reads()
    {
        var ok = "<ArrayOfString><string>a</string></ArrayOfString>";
        Assert.Equal(["a"], xmlExtensions.DeserializeXml<List<string>>(ok)!);
        // The root counts as one level, so MaxDepth - 1 nested x elements reach exactly MaxDepth.
        // They close before the string element, which shows that unknown elements are skipped and
        // reading goes on after them.
        var deep = "<ArrayOfString>" + string.Concat(Enumerable.Repeat("<x>", xmlExtensions.MaxDepth - 1))
            + string.Concat(Enumerable.Repeat("</x>", xmlExtensions.MaxDepth - 1)) + "<string>b</string></ArrayOfString>";
        Assert.Equal(["b"], xmlExtensions.DeserializeXml<List<string>>(deep)!);
    }
}

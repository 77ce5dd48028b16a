// The deployment settings file beside the program: defaults without it, its values with it (comments
// allowed, as in the committed example), and the defaults with a note that names no contents when broken.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Tests.Foundation;

/// <summary>
/// Each case has its own folder and its own host, whose log is where the tests look for the note
/// about a broken file.
/// </summary>
public sealed class DeploymentSettingsTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly string folder = Path.Combine(Path.GetTempPath(), "jingluo-deploy-" + Guid.NewGuid().ToString("N"));

    public DeploymentSettingsTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// The rows are no file, a file with a comment and a trailing comma, valid JSON without the
    /// key, and JSON cut off inside a string. Only the last is reported; a missing file or key
    /// quietly gives the default.
    /// </summary>
    [Theory]
    [InlineData(null, DeploymentSettings.DefaultEncyclopediaHost, false)]
    [InlineData("{ // a note\n \"encyclopediaHost\": \"http://127.0.0.1:8080/{prefix}\", }", "http://127.0.0.1:8080/{prefix}", false)]
    [InlineData("{ \"other\": 1 }", DeploymentSettings.DefaultEncyclopediaHost, false)]
    [InlineData("{ \"encyclopediaHost\": \"secret-looking", DeploymentSettings.DefaultEncyclopediaHost, true)]
    public void The_file_beside_the_program_gives_the_hosts(string? file, string expectedHost, bool reported)
    {
        // The data path must point to the test folder before Current is read, since that is where
        // the file is looked for.
        Application.dataPath = folder;
        if (file != null) File.WriteAllText(Path.Combine(folder, DeploymentSettings.FileName), file);
        Assert.Equal(expectedHost, DeploymentSettings.Current.encyclopediaHost);
        var errors = host.Log.Where(l => l.type == LogType.Error && l.message.Contains(DeploymentSettings.FileName)).ToList();
        Assert.Equal(reported, errors.Count > 0);
        // The broken row contains the word "secret", so finding it in a message would mean that
        // file contents had leaked into the log.
        Assert.DoesNotContain(errors, e => e.message.Contains("secret"));
    }

    [Fact]
    public void The_committed_example_reads_with_its_placeholders()
    {
        // Climbs from the test's output folder to the first parent that holds the example.
        // Reaching the drive root leaves null, which fails the next assertion.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "src", "Atlas.App", "deployment.example.json"))) dir = dir.Parent;
        Assert.NotNull(dir);
        // Load takes the path directly, so this test needs no data path and leaves the committed
        // file where it is.
        var example = DeploymentSettings.Load(Path.Combine(dir!.FullName, "src", "Atlas.App", "deployment.example.json"));
        Assert.Equal(DeploymentSettings.DefaultEncyclopediaHost, example.encyclopediaHost);
        Assert.Equal("https://maker.example.org", example.makerHost);
        Assert.DoesNotContain(host.Log, l => l.type == LogType.Error);
    }
}

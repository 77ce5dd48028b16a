// A child process saves one file over and over and is killed at random moments: after every kill the file is
// one whole version (the old one or a newer one), never a mix, a cut or an empty file, and the temporary
// files the kills leave are removed by the next start's clean-up.
using System.Diagnostics;

namespace Jingluo.Atlas.Tests.Foundation;

public class KillDuringWriteTests : IDisposable
{
    const int Payload = 256 * 1024;
    static readonly TimeSpan Budget = TimeSpan.FromSeconds(
        double.TryParse(Environment.GetEnvironmentVariable("JINGLUO_KILL_SECONDS"), out var s) ? s : 4);

    readonly string root = Path.Combine(Path.GetTempPath(), "jingluo-kill-" + Guid.NewGuid().ToString("N"));

    public KillDuringWriteTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    static string ChildPath => Path.Combine(AppContext.BaseDirectory, "Jingluo.SaveKiller.dll");

    /// <summary>Starts the child in a mode, kills it at random moments (many trials, bounded in time) and
    /// checks the file after each kill.</summary>
    void KillAtRandom(string mode, string file, Action<string?> check)
    {
        var random = new System.Random(21);
        var watch = Stopwatch.StartNew();
        for (int trial = 1; trial <= 5 || (watch.Elapsed < Budget && trial <= 200); trial++)
        {
            using var child = Process.Start(new ProcessStartInfo("dotnet", [ChildPath, mode, root, file, Payload.ToString()])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            try
            {
                var ready = child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
                Assert.Equal("writing", ready);
                Thread.Sleep(random.Next(0, 25));
                Thread.SpinWait(random.Next(0, 200_000));
            }
            finally
            {
                child.Kill();
                Assert.True(child.WaitForExit(10_000));
            }
            var full = Path.Combine(root, file);
            check(File.Exists(full) ? File.ReadAllText(full) : null);
        }
    }

    [Fact]
    public void A_save_killed_at_any_moment_leaves_the_old_or_a_new_whole_file()
    {
        var layer = new FileLayer(root);
        layer.WriteText("settings.xml", SavedVersion.Text(0, Payload));
        var seen = new HashSet<string>();
        KillAtRandom("layer", "settings.xml", text =>
        {
            Assert.True(text != null && SavedVersion.IsWhole(text, Payload), $"not one whole version ({text?.Length} characters)");
            seen.Add(text!.Split('\n')[0]);
        });
        Assert.True(seen.Count > 1, "no trial saw a newer version: the kills never met a save");

        layer.CleanStrayTempFiles(TimeSpan.Zero);
        Assert.Equal(["settings.xml"], Directory.GetFiles(root).Select(Path.GetFileName));
    }

    [Fact]
    public void A_first_save_killed_at_any_moment_leaves_no_file_or_a_whole_one_never_an_empty_one()
    {
        int whole = 0;
        KillAtRandom("first-save", "texts/english/stomach/ST_36.txt", text =>
        {
            if (text == null) return;
            Assert.True(SavedVersion.IsWhole(text, Payload), $"a first save left {text.Length} characters");
            whole++;
        });
        Assert.True(whole > 0, "no trial ended with a saved file");
    }
}

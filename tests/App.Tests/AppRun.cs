// Runs the real app in its own process on the test display and collects what it printed and wrote. Its data
// folder, scripts and screenshots live in the test process's temporary folder, which goes when the run ends.
using System.Diagnostics;

namespace Jingluo.App.Tests;

public sealed class AppRun
{
    /// <summary>The folder of the program the checks run: this build's own, or the one JINGLUO_TEST_PROGRAM
    /// names (a published build, to run the window checks against what users get).</summary>
    public static readonly string ProgramFolder =
        Environment.GetEnvironmentVariable("JINGLUO_TEST_PROGRAM") is { Length: > 0 } folder ? Path.GetFullPath(folder) : AppContext.BaseDirectory;

    public int ExitCode;
    public string Output = "";
    public string DataFolder = "";

    public static AppRun Start(string display, params string[] args) => StartIn(null, display, args);

    /// <summary>A scripted session: the script's lines may name screenshots as {name}, which become files
    /// in a fresh folder (see <see cref="Shot"/>); the run must end with exit code 0.</summary>
    public static AppRun Script(string display, bool openedBefore, IEnumerable<string> lines, params string[] args) =>
        RunScript(lines, all => openedBefore ? StartOpenedBefore(display, all) : Start(display, all), args);

    /// <summary>A scripted session on the data folder of an earlier run (a restart of the app).</summary>
    public static AppRun ScriptIn(string display, string dataFolder, IEnumerable<string> lines, params string[] args) =>
        RunScript(lines, all => StartIn(dataFolder, display, all), args);

    static AppRun RunScript(IEnumerable<string> lines, Func<string[], AppRun> start, string[] args)
    {
        string dir = NewFolder("script");
        Directory.CreateDirectory(dir);
        string script = Path.Combine(dir, "script.txt");
        File.WriteAllLines(script, lines.Select(l => System.Text.RegularExpressions.Regex.Replace(l, @"\{(\w+)\}", m => Path.Combine(dir, m.Groups[1].Value + ".png"))));
        var all = new[] { "--script", script }.Concat(args).ToArray();
        var run = start(all);
        run.ScriptFolder = dir;
        Assert.True(run.ExitCode == 0, run.Output);
        return run;
    }

    public string ScriptFolder = "";

    /// <summary>A screenshot the script named {name}.</summary>
    public Picture Shot(string name) => Picture.Load(Path.Combine(ScriptFolder, name + ".png"));

    public string Log => File.ReadAllText(Path.Combine(DataFolder, "Player.log"));

    /// <summary>A run on a data folder that an earlier run already used: not the first opening of the
    /// version any more, so no first-time notices.</summary>
    public static AppRun StartOpenedBefore(string display, params string[] args)
    {
        var first = StartIn(null, display, new[] { "--frames", "3", "--size", "640x480" });
        Assert.True(first.ExitCode == 0, first.Output);
        return StartIn(first.DataFolder, display, args);
    }

    /// <summary>A fresh folder in the test run's temporary folder.</summary>
    public static string NewFolder(string what) =>
        Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), $"jingluo-{what}-{Guid.NewGuid():N}")).FullName;

    /// <summary>The app with no display at all (DISPLAY and WAYLAND_DISPLAY unset, or set as given): for the
    /// checks that end before a window opens.</summary>
    public static AppRun WithoutWindow(IDictionary<string, string?>? environment, params string[] args) =>
        StartIn(null, null, args, environment);

    /// <summary>A scripted session of the program in another folder (a copy with its own files beside it), with
    /// extra environment.</summary>
    public static AppRun ScriptFrom(string programFolder, string display, string? dataFolder, IDictionary<string, string?> environment,
        IEnumerable<string> lines, params string[] args) =>
        RunScript(lines, all => StartIn(dataFolder, display, all, environment, programFolder), args);

    static AppRun StartIn(string? dataFolder, string? display, string[] args, IDictionary<string, string?>? environment = null,
        string? programFolder = null)
    {
        string dll = Path.Combine(programFolder ?? ProgramFolder, "Jingluo.dll");
        string data = dataFolder ?? Path.Combine(Path.GetTempPath(), "jingluo-apptest-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (!args.Contains("--data"))
        {
            psi.ArgumentList.Add("--data");
            psi.ArgumentList.Add(data);
        }
        psi.Environment["DISPLAY"] = display;
        psi.Environment["WAYLAND_DISPLAY"] = null;
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>()) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // Long scripts under software rendering on a busy machine take minutes; a hung run still ends the check.
        if (!p.WaitForExit(300_000)) { p.Kill(true); throw new TimeoutException("the app did not exit within 300 s"); }
        return new AppRun { ExitCode = p.ExitCode, Output = stdout.Result + stderr.Result, DataFolder = data };
    }
}

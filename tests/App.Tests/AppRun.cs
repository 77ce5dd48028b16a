// Runs the real app in its own process on the test display and collects what it printed and wrote.
using System.Diagnostics;

namespace Jingluo.App.Tests;

public sealed class AppRun
{
    public int ExitCode;
    public string Output = "";
    public string DataFolder = "";

    public static AppRun Start(string display, params string[] args) => StartIn(null, display, args);

    /// <summary>A scripted session: the script's lines may name screenshots as {name}, which become files
    /// in a fresh folder (see <see cref="Shot"/>); the run must end with exit code 0.</summary>
    public static AppRun Script(string display, bool openedBefore, IEnumerable<string> lines, params string[] args)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"jingluo-script-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        string script = Path.Combine(dir, "script.txt");
        File.WriteAllLines(script, lines.Select(l => System.Text.RegularExpressions.Regex.Replace(l, @"\{(\w+)\}", m => Path.Combine(dir, m.Groups[1].Value + ".png"))));
        var all = new[] { "--script", script }.Concat(args).ToArray();
        var run = openedBefore ? StartOpenedBefore(display, all) : Start(display, all);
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
        var first = StartIn(null, display, "--frames", "3", "--size", "640x480");
        Assert.True(first.ExitCode == 0, first.Output);
        return StartIn(first.DataFolder, display, args);
    }

    static AppRun StartIn(string? dataFolder, string display, params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Jingluo.dll");
        string data = dataFolder ?? Path.Combine(Path.GetTempPath(), "jingluo-apptest-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data");
        psi.ArgumentList.Add(data);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the app did not exit within 120 s"); }
        return new AppRun { ExitCode = p.ExitCode, Output = stdout.Result + stderr.Result, DataFolder = data };
    }
}

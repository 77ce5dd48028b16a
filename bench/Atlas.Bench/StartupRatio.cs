// "startup" mode of the benchmark program: whole starts, process start to first frame, interleaved run by run
// (so a busy machine slows every kind alike): the bare raylib program of the same mesh ("bare-start"), the
// app's direct start ("--frames 1"), and the user's start through the loader ("--loader"), whose loader's
// first frame and the working scene's first frame after it are both read. Optionally a second build of the app
// (an earlier one, to compare with, or the published one) started the same two ways. Prints the medians and
// their ratios to the bare program's. Needs an X display.
//   startup [runs] [--app DIR] [--reference DIR]     DIR holds Jingluo.dll (default: beside this program)
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Jingluo.Bench;

public static partial class StartupRatio
{
    [GeneratedRegex(@"^first frame after (\d+) ms", RegexOptions.Multiline)]
    private static partial Regex FirstFrameLine();

    [GeneratedRegex(@"^working scene first frame after (\d+) ms", RegexOptions.Multiline)]
    private static partial Regex WorkingSceneLine();

    [GeneratedRegex(@"^window open after (\d+) ms", RegexOptions.Multiline)]
    private static partial Regex WindowLine();

    public static void Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("the start-up ratio needs an X display: start Xvfb and set DISPLAY");
        int runs = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 15;
        string App(string option, string fallback)
        {
            int at = Array.IndexOf(args, option);
            string dir = at >= 0 && at + 1 < args.Length ? args[at + 1] : fallback;
            string dll = Path.Combine(Path.GetFullPath(dir), "Jingluo.dll");
            if (!File.Exists(dll)) throw new FileNotFoundException("no app build there", dll);
            return dll;
        }
        string app = App("--app", AppContext.BaseDirectory);
        string? reference = args.Contains("--reference") ? App("--reference", "") : null;
        string data = Path.Combine(Path.GetTempPath(), "jingluo-startup-" + Guid.NewGuid().ToString("N"));
        string bare = Path.Combine(AppContext.BaseDirectory, "Atlas.Bench.dll");

        var kinds = new List<(string name, string[] command, bool loader)>
        {
            ("bare raylib", new[] { bare, "bare-start" }, false),
            ("app, direct", new[] { app, "--frames", "1", "--report-startup", "--data", data }, false),
            ("app, through the loader", new[] { app, "--loader", "--frames", "90", "--report-startup", "--data", data }, true),
        };
        if (reference != null)
        {
            kinds.Add(("reference app, direct", new[] { reference, "--frames", "1", "--report-startup", "--data", data }, false));
            kinds.Add(("reference app, through the loader", new[] { reference, "--loader", "--frames", "90", "--report-startup", "--data", data }, true));
        }
        Console.WriteLine($"app {app}" + (reference != null ? $"\nreference {reference}" : "") + $"\n{runs} interleaved runs of each (one warm-up each first)");
        var first = kinds.ToDictionary(k => k.name, _ => new List<double>());
        var working = kinds.ToDictionary(k => k.name, _ => new List<double>());
        var window = kinds.ToDictionary(k => k.name, _ => new List<double>());
        try
        {
            for (int run = -1; run < runs; run++)
                foreach (var (name, command, loader) in kinds)
                {
                    var (f, w, open) = Start(command);
                    if (run < 0) continue;
                    first[name].Add(f);
                    if (open is double o) window[name].Add(o);
                    if (loader && w is double ws) working[name].Add(ws);
                }
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }

        static double Median(List<double> xs) { var s = xs.OrderBy(x => x).ToArray(); return s.Length == 0 ? double.NaN : s[s.Length / 2]; }
        double bareMedian = Median(first["bare raylib"]);
        // What no program of this window library gets below here: its window's opening.
        Report("bare raylib, window open", window["bare raylib"]);
        foreach (var (name, _, loader) in kinds)
        {
            if (name != "bare raylib" && window[name].Count > 0) Report(name + ", window open", window[name]);
            Report(loader ? name + ", the loader's first frame" : name + ", first frame", first[name]);
            if (loader) Report(name + ", the working scene's first frame", working[name]);
        }
        void Report(string what, List<double> xs) => Console.WriteLine(
            $"{what,-60} median {Median(xs),5:F0} ms (min {xs.DefaultIfEmpty(double.NaN).Min(),5:F0}, max {xs.DefaultIfEmpty(double.NaN).Max(),5:F0})  = {Median(xs) / bareMedian:F2} × bare");
    }

    /// <summary>One start: the first frame, and the working scene's first frame and the window's opening when
    /// they are reported.</summary>
    internal static (double first, double? working, double? window) Start(string[] command)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in command) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60_000)) { p.Kill(true); throw new TimeoutException("the program did not exit within 60 s"); }
        var m = FirstFrameLine().Match(output);
        if (p.ExitCode != 0 || !m.Success)
            throw new InvalidOperationException($"{string.Join(' ', command)} exited with {p.ExitCode} without reporting its first frame:\n{output}{stderr.Result}");
        static double? Ms(Match x) => x.Success ? double.Parse(x.Groups[1].Value, CultureInfo.InvariantCulture) : null;
        return (Ms(m)!.Value, Ms(WorkingSceneLine().Match(output)), Ms(WindowLine().Match(output)));
    }
}

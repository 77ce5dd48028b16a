// "memory" mode of the benchmark program: the peak resident memory (VmHWM) of the app's process running the
// full atlas at the first-opening defaults for a few hundred frames, against the bare raylib program of the
// same mesh (the "bare-start" mode), runs interleaved, medians reported with their ratio. Optionally a second
// build of the app (an earlier one, to compare with) runs in the same rounds. A folder holding the program's
// own executable (a self-contained publish, the form users get) is run through that executable; otherwise
// through dotnet. For each app's last run and the bare program's it also splits the resident memory by kind
// (the C heap, other anonymous memory with the managed heap, shared memory with the JIT's code, mapped files,
// the largest of them named) as it was when the peak was reached: each run's, and the medians. With
// --report-memory the apps print their managed heap's figures whenever their peak rose (the app's option of that
// name; an app build without it refuses to start), and the frame nearest the peak is reported too. Linux only (reads /proc); needs an X display.
// With --loader the app starts as a user's start does, through the loader (else straight into the working scene).
// --view close flies the camera close to the chest and arms, --view tap taps a point on the leg (it is selected,
// named in the information panel and flown to), both early in the run; --view orbit turns the start view with a
// drag for most of the run; the default is the start view.
//   memory [frames] [runs] [--app DIR] [--reference DIR] [--loader] [--view start|close|tap|orbit] [--report-memory]
//   DIR holds Jingluo.dll (default: beside this program)
using System.Diagnostics;

namespace Jingluo.Bench;

public static class MemoryPeak
{
    public static void Run(string[] args)
    {
        int frames = args.Length > 1 && int.TryParse(args[1], out int f) ? f : 300;
        int runs = args.Length > 2 && int.TryParse(args[2], out int r) ? r : 3;
        var kinds = new List<(string name, string[] command)> { ("app", App(args, "--app", AppContext.BaseDirectory)) };
        if (args.Contains("--reference")) kinds.Add(("reference", App(args, "--reference", "")));
        kinds.Add(("bare", ["dotnet", Path.Combine(AppContext.BaseDirectory, "Atlas.Bench.dll"), "bare-start"]));
        foreach (var k in kinds) Console.WriteLine($"{k.name}: {string.Join(' ', k.command)}");
        string view = Option(args, "--view") ?? "start";
        string[]? script = ViewScript(view);
        string? scriptFile = null;
        if (script != null)
        {
            scriptFile = Path.Combine(Path.GetTempPath(), $"jingluo-memory-{view}-{Guid.NewGuid():N}.txt");
            File.WriteAllLines(scriptFile, script);
            Console.WriteLine($"view {view}: {string.Join(" | ", script.Take(3))}{(script.Length > 3 ? $" | ... ({script.Length} lines)" : "")}");
        }
        try { Measure(args, frames, runs, kinds, scriptFile); }
        finally { if (scriptFile != null) File.Delete(scriptFile); }
    }

    /// <summary>The script that brings the working scene to a named view, or null for the start view.</summary>
    static string[]? ViewScript(string view) => view switch
    {
        "start" => null,
        // Close to the chest and arms from the front and a little to the side: the shadow map at its largest.
        "close" => ["20 view 10 35 90 0 120 0"],
        // A tapped point flies the camera to it and opens its text in the information panel.
        "tap" => ["20 tappart ST 36 Zusanli"],
        // The start view turned by a left drag across the window for 230 frames: every frame is drawn, as a
        // user turning the body sees it (a still view is drawn once and kept).
        "orbit" => Orbit(),
        _ => throw new ArgumentException($"--view {view}: expected start, close, tap or orbit"),
    };

    static string[] Orbit()
    {
        var lines = new List<string> { "30 move 400 450", "31 press" };
        for (int frame = 32; frame < 262; frame++) lines.Add($"{frame} move {400 + (frame - 32) * 4} 450");
        lines.Add("262 release");
        return [.. lines];
    }

    static string? Option(string[] args, string name)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    static void Measure(string[] args, int frames, int runs, List<(string name, string[] command)> kinds, string? scriptFile)
    {
        bool managed = args.Contains("--report-memory");
        var peaks = kinds.ToDictionary(k => k.name, _ => new List<double>());
        var splits = kinds.ToDictionary(k => k.name, _ => new List<Split>());
        var heaps = kinds.ToDictionary(k => k.name, _ => new List<string>());
        for (int i = 0; i < runs; i++)
            foreach (var (name, command) in kinds)
            {
                string data = Path.Combine(Path.GetTempPath(), "jingluo-memory-" + Guid.NewGuid().ToString("N"));
                try
                {
                    string[] run = name == "bare" ? command
                        : [.. command, "--frames", frames.ToString(), "--data", data, .. args.Contains("--loader") ? new[] { "--loader" } : [],
                           .. scriptFile != null ? new[] { "--script", scriptFile } : [], .. managed ? new[] { "--report-memory" } : []];
                    var (peak, atPeak, heap) = Watch(run);
                    peaks[name].Add(peak);
                    splits[name].Add(atPeak);
                    if (heap != null) heaps[name].Add(heap);
                    Console.WriteLine($"  run {i + 1} {name,-10} {peak:F0} MB: {atPeak.Short()}");
                }
                finally { try { if (Directory.Exists(data)) Directory.Delete(data, true); } catch (IOException) { } }
            }
        double bare = Median(peaks["bare"]);
        Console.WriteLine($"peak resident memory (MiB), medians of {runs} interleaved runs:");
        foreach (var (name, _) in kinds)
        {
            var xs = peaks[name];
            Console.WriteLine($"  {name,-10} {Median(xs):F0} MB, ratio {Median(xs) / bare:F2} to bare (runs {string.Join(", ", xs.Select(x => x.ToString("F0")))})");
        }
        Console.WriteLine($"load {string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3))}");
        Console.WriteLine("split at the peak (MB), medians of the runs: C heap, other anonymous (managed heap, large blocks, "
                          + "thread arenas, GL buffers), shared (JIT code, window image), mapped files");
        foreach (var (name, _) in kinds)
        {
            var s = splits[name];
            double M(Func<Split, double> of) => Median(s.Select(of).ToList());
            Console.WriteLine($"  {name,-10} C heap {M(x => x.Heap):F0}, other anonymous {M(x => x.Anon):F0}, shared {M(x => x.Shared):F0}, "
                              + $"mapped files {M(x => x.Files):F0}; last run's largest files: {s.LastOrDefault()?.Largest}");
        }
        if (!managed) return;
        Console.WriteLine("managed heap at the frame nearest the peak (the app's --report-memory), medians of the runs:");
        foreach (var (name, _) in kinds)
        {
            var lines = heaps[name];
            if (lines.Count == 0) continue;
            double M(string figure) => Median(lines.Select(l => Figure(l, figure)).ToList());
            Console.WriteLine($"  {name,-10} committed {M("managed committed"):F1} MB, heap {M("heap"):F1} MB, threads {M("threads"):F0}");
            Console.WriteLine($"  {name,-10} last run: {lines[^1]}");
        }
    }

    /// <summary>The number after a figure's name in a --report-memory line ("heap 35.2 MB" → 35.2), NaN if absent.</summary>
    static double Figure(string line, string name)
    {
        int at = line.IndexOf(", " + name + " ", StringComparison.Ordinal);
        if (at < 0) return double.NaN;
        var rest = line.AsSpan(at + name.Length + 3);
        int end = rest.IndexOfAny(' ', ',');
        return double.TryParse(end < 0 ? rest : rest[..end], System.Globalization.CultureInfo.InvariantCulture, out double x) ? x : double.NaN;
    }

    /// <summary>The command that starts the app build in the folder an option names: its own executable where the
    /// folder holds one, else dotnet with its Jingluo.dll.</summary>
    static string[] App(string[] args, string option, string fallback)
    {
        string dir = Path.GetFullPath(Option(args, option) ?? fallback);
        string dll = Path.Combine(dir, "Jingluo.dll"), exe = Path.Combine(dir, "Jingluo");
        if (!File.Exists(dll)) throw new FileNotFoundException("no app build there", dll);
        return File.Exists(exe) ? [exe] : ["dotnet", dll];
    }

    static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s.Count == 0 ? double.NaN : s[s.Count / 2];
    }

    /// <summary>Runs the program to its end, reading its peak (MB) every few milliseconds, and the split of its
    /// resident memory whenever the peak rose; with the last "memory frame" line the program printed.</summary>
    static (double peak, Split atPeak, string? heap) Watch(string[] command)
    {
        var psi = new ProcessStartInfo(command[0]) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string? heap = null;
        p.OutputDataReceived += (_, e) => { if (e.Data?.StartsWith("memory frame ") == true) heap = e.Data; };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        double peak = 0, split = 0;
        Split atPeak = Split.None;
        while (!p.HasExited)
        {
            try
            {
                foreach (var line in File.ReadLines($"/proc/{p.Id}/status"))
                    if (line.StartsWith("VmHWM:")) peak = Math.Max(peak, Kb(line) / 1024.0);
                // Split again only when the peak rose by a megabyte or more: reading the map costs some milliseconds.
                if (peak >= split + 1 && Split.Of(p.Id) is { } now) { atPeak = now; split = peak; }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            Thread.Sleep(10);
        }
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{string.Join(' ', command)} exited with {p.ExitCode}");
        return (peak, atPeak, heap);
    }

    static long Kb(string line) => long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);

    /// <summary>Resident memory by kind (MB) from a process's map, with the mapped files that hold the most.</summary>
    sealed record Split(double Heap, double Anon, double Shared, double Files, string Largest)
    {
        public static readonly Split None = new(double.NaN, double.NaN, double.NaN, double.NaN, "");

        public string Short() => $"C heap {Heap:F0}, other anonymous {Anon:F0}, shared {Shared:F0}, mapped files {Files:F0}";

        /// <summary>Null when the map could not be read or held nothing yet.</summary>
        public static Split? Of(int pid)
        {
            long heap = 0, anon = 0, shared = 0, files = 0;
            var perFile = new Dictionary<string, long>();
            string kind = "anon", file = "";
            foreach (var line in File.ReadLines($"/proc/{pid}/smaps"))
            {
                if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
                {
                    var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    file = f.Length < 6 ? "" : f[5];
                    kind = file == "" ? "anon" : file == "[heap]" ? "heap"
                        : file.StartsWith("/memfd:") || file.StartsWith("/SYSV") ? "shared" : file.StartsWith('/') ? "file" : "anon";
                }
                else if (line.StartsWith("Rss:"))
                {
                    long kb = Kb(line);
                    if (kind == "heap") heap += kb;
                    else if (kind == "file") { files += kb; perFile[Path.GetFileName(file)] = perFile.GetValueOrDefault(Path.GetFileName(file)) + kb; }
                    else if (kind == "shared") shared += kb;
                    else anon += kb;
                }
            }
            if (heap + anon == 0) return null;
            string largest = string.Join(", ", perFile.OrderByDescending(x => x.Value).Take(6).Select(x => $"{x.Key} {x.Value / 1024.0:F1}"));
            return new(heap / 1024.0, anon / 1024.0, shared / 1024.0, files / 1024.0, largest);
        }
    }
}

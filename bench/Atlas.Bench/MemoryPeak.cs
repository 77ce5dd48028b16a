// "memory" mode of the benchmark program: the peak resident memory (VmHWM) of the app's process running the
// full atlas at the first-opening defaults for a few hundred frames, against the bare raylib program of the
// same mesh (the "bare-start" mode), runs interleaved, medians reported with their ratio. Optionally a second
// build of the app (an earlier one, to compare with) runs in the same rounds. A folder holding the program's
// own executable (a self-contained publish, the form users get) is run through that executable; otherwise
// through dotnet. For each app's last run and the bare program's it also splits the resident memory by kind
// (the C heap, other anonymous memory with the managed heap, shared memory with the JIT's code, mapped files,
// the largest of them named) as it was when the peak was reached. Linux only (reads /proc); needs an X display.
// With --loader the app starts as a user's start does, through the loader (else straight into the working scene).
// --view close flies the camera close to the chest and arms, --view tap taps a point on the leg (it is selected,
// named in the information panel and flown to), both early in the run; the default is the start view.
//   memory [frames] [runs] [--app DIR] [--reference DIR] [--loader] [--view start|close|tap]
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
            Console.WriteLine($"view {view}: {string.Join(" | ", script)}");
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
        _ => throw new ArgumentException($"--view {view}: expected start, close or tap"),
    };

    static string? Option(string[] args, string name)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    static void Measure(string[] args, int frames, int runs, List<(string name, string[] command)> kinds, string? scriptFile)
    {

        var peaks = kinds.ToDictionary(k => k.name, _ => new List<double>());
        var splits = kinds.ToDictionary(k => k.name, _ => "");
        for (int i = 0; i < runs; i++)
            foreach (var (name, command) in kinds)
            {
                string data = Path.Combine(Path.GetTempPath(), "jingluo-memory-" + Guid.NewGuid().ToString("N"));
                try
                {
                    string[] run = name == "bare" ? command
                        : [.. command, "--frames", frames.ToString(), "--data", data, .. args.Contains("--loader") ? new[] { "--loader" } : [],
                           .. scriptFile != null ? new[] { "--script", scriptFile } : []];
                    var (peak, atPeak) = Watch(run);
                    peaks[name].Add(peak);
                    splits[name] = atPeak;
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
        foreach (var (name, _) in kinds) Console.WriteLine($"{name} at its peak: {splits[name]}");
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
    /// resident memory whenever the peak rose.</summary>
    static (double peak, string atPeak) Watch(string[] command)
    {
        var psi = new ProcessStartInfo(command[0]) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        double peak = 0, split = 0;
        string atPeak = "";
        while (!p.HasExited)
        {
            try
            {
                foreach (var line in File.ReadLines($"/proc/{p.Id}/status"))
                    if (line.StartsWith("VmHWM:")) peak = Math.Max(peak, Kb(line) / 1024.0);
                // Split again only when the peak rose by a megabyte or more: reading the map costs some milliseconds.
                if (peak >= split + 1 && Split(p.Id) is { Length: > 0 } now) { atPeak = now; split = peak; }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            Thread.Sleep(10);
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{string.Join(' ', command)} exited with {p.ExitCode}");
        return (peak, atPeak);
    }

    static long Kb(string line) => long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);

    /// <summary>Resident memory by kind from the process's map, with the mapped files that hold the most.</summary>
    static string Split(int pid)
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
        if (heap + anon == 0) return "";
        string largest = string.Join(", ", perFile.OrderByDescending(x => x.Value).Take(6).Select(x => $"{x.Key} {x.Value / 1024.0:F1}"));
        return $"C heap {heap / 1024} MB, other anonymous (managed heap, large blocks, GL buffers) {anon / 1024} MB, "
             + $"shared (JIT code, window image) {shared / 1024} MB, mapped files {files / 1024} MB ({largest})";
    }
}

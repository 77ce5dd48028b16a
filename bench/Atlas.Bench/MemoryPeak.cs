// "memory" mode of the benchmark program: the peak resident memory (VmHWM) of the app's process running the
// full atlas at the first-opening defaults for a few hundred frames, against the bare raylib program of the
// same mesh (the "bare-start" mode), runs interleaved, medians reported with their ratio. For the app's last
// run and the bare program's it also splits the resident memory by kind (the C heap, other anonymous memory
// with the managed heap, shared memory with the JIT's code, mapped files) as it was when the peak was reached.
// Linux only (reads /proc); needs an X display.
using System.Diagnostics;

namespace Jingluo.Bench;

public static class MemoryPeak
{
    public static void Run(int frames, int runs)
    {
        string app = Path.Combine(AppContext.BaseDirectory, "Jingluo.dll");
        string bench = Path.Combine(AppContext.BaseDirectory, "Atlas.Bench.dll");
        var ours = new List<double>();
        var bare = new List<double>();
        string split = "", bareSplit = "";
        for (int i = 0; i < runs; i++)
        {
            string data = Path.Combine(Path.GetTempPath(), "jingluo-memory-" + Guid.NewGuid().ToString("N"));
            try
            {
                var (peak, last) = Watch(app, "--frames", frames.ToString(), "--data", data);
                ours.Add(peak);
                split = last;
            }
            finally { try { Directory.Delete(data, true); } catch (IOException) { } }
            var (barePeak, bareAtPeak) = Watch(bench, "bare-start");
            bare.Add(barePeak);
            bareSplit = bareAtPeak;
        }
        ours.Sort();
        bare.Sort();
        double o = ours[ours.Count / 2], b = bare[bare.Count / 2];
        Console.WriteLine($"peak resident memory, median of {runs}: app {o:F0} MB, bare {b:F0} MB, ratio {o / b:F2} (app runs {string.Join(", ", ours.Select(x => x.ToString("F0")))})");
        Console.WriteLine($"load {string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3))}");
        Console.WriteLine("app at its peak:  " + split);
        Console.WriteLine("bare at its peak: " + bareSplit);
    }

    /// <summary>Runs the program to its end, reading its peak (MB) every few milliseconds, and the split of its
    /// resident memory whenever the peak rose.</summary>
    static (double peak, string atPeak) Watch(string dll, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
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
        return (peak, atPeak);
    }

    static long Kb(string line) => long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);

    /// <summary>Resident memory by kind from the process's map.</summary>
    static string Split(int pid)
    {
        long heap = 0, anon = 0, shared = 0, files = 0;
        string kind = "anon";
        foreach (var line in File.ReadLines($"/proc/{pid}/smaps"))
        {
            if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
            {
                var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                kind = f.Length < 6 ? "anon" : f[5] == "[heap]" ? "heap"
                    : f[5].StartsWith("/memfd:") || f[5].StartsWith("/SYSV") ? "shared" : f[5].StartsWith('/') ? "file" : "anon";
            }
            else if (line.StartsWith("Rss:"))
            {
                long kb = Kb(line);
                if (kind == "heap") heap += kb; else if (kind == "file") files += kb; else if (kind == "shared") shared += kb; else anon += kb;
            }
        }
        if (heap + anon == 0) return "";
        return $"C heap {heap / 1024} MB, other anonymous (managed heap, large blocks, GL buffers) {anon / 1024} MB, "
             + $"shared (JIT code, window image) {shared / 1024} MB, mapped files {files / 1024} MB";
    }
}

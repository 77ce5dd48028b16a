// --report-memory: one line whenever the process's peak resident memory rose by a megabyte or more since the last
// line (and one after the first frame), with the managed heap's own figures at that frame. The memory benchmark
// keeps the last line, the one nearest the process's peak. Off by default: reading the process's status allocates.
using System.Globalization;

namespace Jingluo.App;

public sealed class MemoryReport(TextWriter output)
{
    const double MB = 1024.0 * 1024.0;
    double reportedPeak;

    /// <summary>After a frame: a line when the peak rose since the last line.</summary>
    public void AfterFrame(int frame)
    {
        var (peak, resident, threads) = Status();
        if (frame > 1 && peak < reportedPeak + 1) return;
        reportedPeak = peak;
        output.WriteLine(Line(frame, peak, resident, threads));
    }

    /// <summary>"memory frame N: …": the peak and the resident memory, the threads, and the managed heap as the
    /// last collection left it (committed, its generations) with what was allocated since.</summary>
    public static string Line(int frame, double peak, double resident, int threads)
    {
        var gc = GC.GetGCMemoryInfo();
        double After(int i) => i < gc.GenerationInfo.Length ? gc.GenerationInfo[i].SizeAfterBytes / MB : 0;
        // The heap now, against its size after the last collection: what gen0 has taken since.
        double now = GC.GetTotalMemory(false) / MB;
        return string.Create(CultureInfo.InvariantCulture,
            $"memory frame {frame}: peak {peak:F1} MB, resident {resident:F1} MB, threads {threads}, managed committed {gc.TotalCommittedBytes / MB:F1} MB, "
            + $"heap {now:F1} MB (after the last collection {gc.HeapSizeBytes / MB:F1}: gen0 {After(0):F1}, gen1 {After(1):F1}, gen2 {After(2):F1}, "
            + $"large {After(3):F1}, pinned {After(4):F1}, fragmented {gc.FragmentedBytes / MB:F1}), "
            + $"collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}, allocated {GC.GetTotalAllocatedBytes() / MB:F0} MB");
    }

    /// <summary>Peak and current resident memory (MB) and the thread count: from /proc where there is one.</summary>
    static (double peak, double resident, int threads) Status()
    {
        double peak = 0, resident = 0;
        int threads = 0;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmHWM:")) peak = Kb(line) / 1024.0;
                else if (line.StartsWith("VmRSS:")) resident = Kb(line) / 1024.0;
                else if (line.StartsWith("Threads:")) threads = (int)Kb(line);
            }
            return (peak, resident, threads);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            return (self.PeakWorkingSet64 / MB, self.WorkingSet64 / MB, self.Threads.Count);
        }
    }

    static long Kb(string line) => long.Parse(line.AsSpan(line.IndexOf(':') + 1).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
}

// Start-up: the app is launched as its own process with "--frames 1 --report-startup" and the benchmark reads
// its "first frame after N ms" line (measured from the process's start). The run time of the method is the
// whole process, start to exit; the figure that matters is N, printed at the end as the median of all runs.
// Beside it the user's start through the loader ("--loader"): the loader's first frame, and the working scene's
// first frame once it took over ("working scene first frame after N ms").
// Needs an X display (DISPLAY, e.g. Xvfb).
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Jingluo.Bench;

/// <summary>A short job in the benchmark process: each operation is a whole app run of about a second.</summary>
public sealed class InProcessShortConfig : ManualConfig
{
    public InProcessShortConfig() => AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance));
}

[Config(typeof(InProcessShortConfig))]
public class StartupBenchmark
{
    readonly List<double> firstFrame = new();
    string dll = "", data = "";

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("the start-up benchmark needs an X display: start Xvfb and set DISPLAY");
        dll = Path.Combine(AppContext.BaseDirectory, "Jingluo.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("the app is not built next to the benchmarks", dll);
        data = Path.Combine(Path.GetTempPath(), "jingluo-startup-" + Guid.NewGuid().ToString("N"));
    }

    [Benchmark]
    public double ProcessToFirstFrame() => FirstFrame(firstFrame, dll, "--frames", "1", "--report-startup", "--data", data);

    /// <summary>The bare raylib program of the same mesh, started the same way (this benchmark program itself).</summary>
    [Benchmark(Baseline = true)]
    public double BareProcessToFirstFrame() => FirstFrame(bareFirstFrame, Path.Combine(AppContext.BaseDirectory, "Atlas.Bench.dll"), "bare-start");

    readonly List<double> bareFirstFrame = new();

    /// <summary>The user's start: process start to the loader's first frame (returned); the working scene's first
    /// frame after the loader is collected for the summary.</summary>
    [Benchmark]
    public double ProcessToLoaderFirstFrame() =>
        FirstFrame(loaderFirstFrame, dll, "--loader", "--frames", "90", "--report-startup", "--data", data);

    readonly List<double> loaderFirstFrame = new(), loaderWorkingScene = new();

    double FirstFrame(List<double> into, params string[] args)
    {
        var (first, working, _) = StartupRatio.Start(args);
        into.Add(first);
        if (args.Contains("--loader") && working is double w) loaderWorkingScene.Add(w);
        return first;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        static double Median(List<double> xs) { var s = xs.OrderBy(x => x).ToArray(); return s[s.Length / 2]; }
        foreach (var (name, runs) in new[] { ("app", firstFrame), ("bare raylib", bareFirstFrame),
                     ("app through the loader, the loader's", loaderFirstFrame), ("app through the loader, the working scene's", loaderWorkingScene) })
            if (runs.Count > 0)
                Console.WriteLine($"// {name}: first frame after process start: median {Median(runs):F0} ms, " +
                    $"min {runs.Min():F0} ms, max {runs.Max():F0} ms over {runs.Count} runs");
        if (firstFrame.Count > 0 && bareFirstFrame.Count > 0)
            Console.WriteLine($"// start-up ratio app / bare: {Median(firstFrame) / Median(bareFirstFrame):F2}");
        try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

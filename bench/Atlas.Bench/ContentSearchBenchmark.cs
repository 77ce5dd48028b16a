// One search over the whole shipped model, as it runs once the typing wait is over, set up as the app's
// search panel sets it up: every point part (left and right), names and the "NAMING" and "INTRODUCTION"
// blocks of the current language's texts (the user's copy where one is usable), point codes recognised,
// found lines marked, one row per part.
// "after the first": the texts are cached, as they are from the second search on. "first after start": the
// cache is empty and the read-ahead a start begins is given the typing wait's time to finish, with what the
// panel does after it (gathering what the search goes over), then the first search runs. "after a text
// changed": one file was saved by the user just before, so the search reads it again and gathers afresh what
// it goes over. Each reports the median and the allocation of one search. In one process the code is compiled
// by then; the "search-first" mode (FirstSearchAfterStart below) times the very first search of fresh processes
// instead, compilation included.
using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Jingluo.Atlas.Content;
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Model;

namespace Jingluo.Bench;

[MemoryDiagnoser, MedianColumn]
public class ContentSearchBenchmark
{
    HeadlessHost host = null!;
    SearchSelectionObjects_Manager manager = null!;
    string persistent = "";

    [Params("zusanli", "knee pain", "headache, insomnia", "st36", "b")]
    public string Typed = "";

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        persistent = Path.Combine(Path.GetTempPath(), "jingluo-search-" + Guid.NewGuid().ToString("N"));
        manager = BuildScene(host, persistent);
        host.Step(2);
        if (manager.FindResults("zusanli").Count == 0)
            throw new InvalidOperationException("the shipped model's texts were not found under " + ContentFolder());
    }

    /// <summary>Every point part of the shipped model with its texts, and the search set up as the app's panel
    /// sets it up; the user's copies are looked for in <paramref name="persistent"/> (made here).</summary>
    internal static SearchSelectionObjects_Manager BuildScene(HeadlessHost host, string persistent)
    {
        string content = ContentFolder();
        Application.streamingAssetsPath = content;
        Directory.CreateDirectory(persistent);
        Application.persistentDataPath = persistent;
        var names = File.ReadAllLines(Path.Combine(content, "localisation", "app.csv"))
            .Select(l => l.Split(';')).Where(c => c.Length > 1).GroupBy(c => c[0]).ToDictionary(g => g.Key, g => g.First()[1]);
        var points = File.ReadAllLines(Path.Combine(content, "model", "points.csv")).Skip(1)
            .Select(l => l.Split(';')).Where(c => c.Length > 4).ToList();
        if (points.Count < 600) throw new InvalidOperationException("the shipped model was not found under " + content);
        SearchSelectionObjects_Manager manager = null!;
        host.LoadScene("search", _ =>
        {
            var model = new GameObject("Model");
            foreach (var row in points)
            {
                string code = row[1], meridian = row[2];
                var part = new GameObject(names.TryGetValue(code, out var n) ? n : code);
                part.transform.SetParent(model.transform, false);
                part.AddComponent<SelectionObject>();
                PartTextPointers.Add(part, PartTextPointers.FolderOf(meridian) ?? meridian.ToLowerInvariant(), code);
            }
            manager = new GameObject("Search").AddComponent<SearchSelectionObjects_Manager>();
            manager.gosToUse = new GetChildrenOptions { parents = new() { model }, includeChildren = true };
            manager.pointerIdsToUse = new() { PartTextPointers.Naming, PartTextPointers.Introduction };
            manager.useTextBlockPointers = true;
            manager.onlyUseLoadFromPath = false;
            manager.highlightFoundStrings = true;
            manager.onlyIncludeFoundSentences = true;
            manager.recogniseCodeQueries = true;
            manager.oneResultPerPart = true;
        });
        return manager;
    }

    [Benchmark(Description = "after the first")]
    public int SearchAfterTheWait() => manager.FindResults(Typed).Count;

    [IterationSetup(Target = nameof(FirstSearchAfterStart))]
    public void Restart()
    {
        SearchTextCache.Current.Clear();
        manager.WarmTextCache();
        // The read-ahead has the typing wait (a second) to finish; it must not be what is measured.
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (SearchTextCache.Current.Warming && sw.ElapsedMilliseconds < 10_000) Thread.Sleep(5);
        SearchTextCache.Current.TakeInWarmed();
        foreach (var _ in manager.PrepareAfterReadAhead()) { }
    }

    [Benchmark(Description = "first after start"), InvocationCount(1)]
    public int FirstSearchAfterStart() => manager.FindResults(Typed).Count;

    [IterationSetup(Target = nameof(SearchAfterATextChanged))]
    public void ChangeAText()
    {
        manager.FindResults(Typed);
        // What the information panel's writer does when the user saves a copy of a text.
        var part = manager.gosToUse.parents![0].transform.GetChild(0).gameObject;
        var pointer = part.GetComponent<LocalTextFile_Pointer>()!.GetSaveLoadPointerForID(PartTextPointers.Introduction)!;
        SearchTextCache.Current.Invalidate(pointer.savePathPointer);
    }

    [Benchmark(Description = "after a text changed"), InvocationCount(1)]
    public int SearchAfterATextChanged() => manager.FindResults(Typed).Count;

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try { Directory.Delete(persistent, true); } catch (IOException) { }
    }

    internal static string ContentFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "content", "texts"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? throw new InvalidOperationException("no content folder above " + AppContext.BaseDirectory), "content");
    }
}

/// <summary>"search-first [runs]": the very first search of fresh processes, one query each, the queries
/// interleaved run by run. Each process builds the search's scene, runs frames for the typing wait (a second,
/// in which the texts are read ahead), then times one search and what it allocated. Prints the medians and the
/// load.</summary>
public static class FirstSearchAfterStart
{
    public static readonly string[] Queries = { "zusanli", "knee pain", "headache, insomnia", "st36", "pain", "b" };

    public static void Run(int runs)
    {
        string self = Path.Combine(AppContext.BaseDirectory, "Atlas.Bench.dll");
        var times = Queries.ToDictionary(q => q, _ => new List<double>());
        var bytes = Queries.ToDictionary(q => q, _ => new List<double>());
        Console.WriteLine($"{runs} fresh processes per query, interleaved; load {FrameRatio.Load()}");
        for (int run = 0; run < runs; run++)
            foreach (string q in Queries)
            {
                var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
                info.ArgumentList.Add(self);
                info.ArgumentList.Add("search-first-child");
                info.ArgumentList.Add(q);
                using var p = Process.Start(info)!;
                string output = p.StandardOutput.ReadToEnd();
                p.WaitForExit();
                var parts = output.Trim().Split(' ');
                if (p.ExitCode != 0 || parts.Length != 3) throw new InvalidOperationException($"the search process for \"{q}\" said: {output}");
                times[q].Add(double.Parse(parts[0], CultureInfo.InvariantCulture));
                bytes[q].Add(double.Parse(parts[1], CultureInfo.InvariantCulture));
            }
        static double Median(List<double> xs) { var s = xs.OrderBy(x => x).ToArray(); return s[s.Length / 2]; }
        foreach (string q in Queries)
            Console.WriteLine($"{"\"" + q + "\"",-22} first search median {Median(times[q]),7:F3} ms (min {times[q].Min():F3}, max {times[q].Max():F3}), allocated {Median(bytes[q]) / 1024:F1} KB");
        Console.WriteLine($"load {FrameRatio.Load()}");
    }

    /// <summary>One fresh process: prints "milliseconds bytes rows".</summary>
    public static void Child(string typed)
    {
        string persistent = Path.Combine(Path.GetTempPath(), "jingluo-search-first-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost();
            var manager = ContentSearchBenchmark.BuildScene(host, persistent);
            // The typing wait: frames at about 60 a second for a second, as the window would run them.
            var wait = Stopwatch.StartNew();
            while (wait.ElapsedMilliseconds < 1000)
            {
                host.Step();
                Thread.Sleep(16);
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            int rows = manager.FindResults(typed).Count;
            double ms = clock.Elapsed.TotalMilliseconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{ms:F3} {allocated} {rows}"));
        }
        finally
        {
            try { Directory.Delete(persistent, true); } catch (IOException) { }
        }
    }
}

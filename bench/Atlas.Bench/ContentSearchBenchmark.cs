// One search over the whole shipped model, as it runs once the typing wait is over, set up as the app's
// search panel sets it up: every point part (left and right), names and the "NAMING" and "INTRODUCTION"
// blocks of the current language's texts (the user's copy where one is usable), point codes recognised,
// found lines marked, one row per part.
// "after the first": the texts are cached, as they are from the second search on. "first after start": the
// cache is empty and the read-ahead a start begins is given the typing wait's time to finish, then the
// first search runs. Both report the median and the allocation of one search.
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
        string content = ContentFolder();
        Application.streamingAssetsPath = content;
        persistent = Path.Combine(Path.GetTempPath(), "jingluo-search-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(persistent);
        Application.persistentDataPath = persistent;
        var names = File.ReadAllLines(Path.Combine(content, "localisation", "app.csv"))
            .Select(l => l.Split(';')).Where(c => c.Length > 1).GroupBy(c => c[0]).ToDictionary(g => g.Key, g => g.First()[1]);
        var points = File.ReadAllLines(Path.Combine(content, "model", "points.csv")).Skip(1)
            .Select(l => l.Split(';')).Where(c => c.Length > 4).ToList();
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
        host.Step(2);
        if (points.Count < 600 || manager.FindResults("zusanli").Count == 0)
            throw new InvalidOperationException("the shipped model or its texts were not found under " + content);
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
    }

    [Benchmark(Description = "first after start"), InvocationCount(1)]
    public int FirstSearchAfterStart() => manager.FindResults(Typed).Count;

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

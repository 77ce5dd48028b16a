// One search over the whole shipped model, as it runs once the typing wait is over: every point part
// (left and right), names and the "NAMING" and "INTRODUCTION" blocks of the current language's texts,
// found lines marked. The texts are already cached, as they are from the second keystroke on.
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

    [Params("zusanli", "knee pain", "headache, insomnia", "b")]
    public string Typed = "";

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        string content = ContentFolder();
        Application.streamingAssetsPath = content;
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
            manager.highlightFoundStrings = true;
            manager.onlyIncludeFoundSentences = true;
        });
        host.Step(2);
        if (points.Count < 600 || manager.FindResults("zusanli").Count == 0)
            throw new InvalidOperationException("the shipped model or its texts were not found under " + content);
    }

    [Benchmark]
    public int SearchAfterTheWait() => manager.FindResults(Typed).Count;

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    internal static string ContentFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "content", "texts"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? throw new InvalidOperationException("no content folder above " + AppContext.BaseDirectory), "content");
    }
}

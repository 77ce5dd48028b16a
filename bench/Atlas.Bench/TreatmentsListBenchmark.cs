// The treatments page's list over the shipped table, as one level build runs once its frame comes: the
// table read from its text, the treatments listed and shown (each row measured and laid out in the
// page), then one search over them ("co gh", both pieces marked) shown the same way.
using BenchmarkDotNet.Attributes;
using Jingluo.Atlas.Content;
using Jingluo.Atlas.Foundation;

namespace Jingluo.Bench;

[MemoryDiagnoser, MedianColumn]
public class TreatmentsListBenchmark
{
    HeadlessHost host = null!;
    CSVDisplayList list = null!;
    byte[] table = null!;
    readonly List<string> keywords = new() { "co", "gh" };

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        string content = ContentSearchBenchmark.ContentFolder();
        Application.streamingAssetsPath = content;
        table = File.ReadAllBytes(Path.Combine(content, "lists", "combinations.csv"));
        host.Service<ScreenState>().width = 1280;
        host.Service<ScreenState>().height = 800;
        host.LoadScene("treatments", _ =>
        {
            var canvas = UIBuild.CreateCanvas("Interface");
            var left = canvas.AddPanel("LeftPanel").rectTransform;
            left.anchorMin = new Vector2(0, 0);
            left.anchorMax = new Vector2(0, 1);
            left.offsetMax = new Vector2(300, -56);
            var page = TreatmentsPageBuilder.Build(left, new GetChildrenOptions());
            list = page.list;
            list.ShowBaseListOnStart = false;
        });
        host.Step(2);
        if (BuildAndSearch() != 1) throw new InvalidOperationException("the shipped treatments table was not found under " + content);
    }

    /// <summary>The number of search results.</summary>
    [Benchmark]
    public int BuildAndSearch()
    {
        list.CSVList = new TextAsset("combinations", table);
        list.FillColumn(TreatmentsPageBuilder.TreatmentColumn, "", null);
        list.ShowList();
        if (list.columnList.Count < 40) throw new InvalidOperationException("the treatments were not listed");
        list.FillColumn(TreatmentsPageBuilder.TreatmentColumn, "", keywords);
        list.ShowList();
        return list.columnList.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}

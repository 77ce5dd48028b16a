// Reading and writing a favourites file far larger than a user makes (a damaged or hostile file just under
// the record limit): 20 000 identities the scene does not know, kept in the file at every save. Each toggle
// reads the file again (another copy of the app may have written it), so both costs come with every click.
using BenchmarkDotNet.Attributes;
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Model;

namespace Jingluo.Bench;

[MemoryDiagnoser, MedianColumn]
public class FavouritesFileBenchmark
{
    HeadlessHost host = null!;
    SelectionFavorites_Manager manager = null!;
    string data = "";

    [Params(2_000, 20_000)]
    public int Identities;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        data = Path.Combine(Path.GetTempPath(), "jingluo-bench-favourites-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        Application.persistentDataPath = data;
        host.LoadScene("favourites", _ => manager = FavouritesBuilder.Build().manager);
        host.Step(2);
        LocalDataTools.CreateFileAndFolders_PersistantDataPath(SelectionFavorites_Manager.DefaultFile);
        var ids = Enumerable.Range(0, Identities).Select(i => "unknown-" + i).ToList();
        xmlExtensions.SerializeAndSaveXml(ids, SelectionFavorites_Manager.DefaultFile, true);
    }

    [Benchmark(Description = "read the file")]
    public int Load()
    {
        manager.LoadCurrentFavoriteSelectionsFromXml();
        return manager.unknownFavoriteIds.Count;
    }

    [Benchmark(Description = "read and write the file (one toggle's file work)")]
    public bool LoadAndSave()
    {
        manager.LoadCurrentFavoriteSelectionsFromXml();
        return manager.SaveCurrentFavoriteSelectionsToXml();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(data, recursive: true);
    }
}

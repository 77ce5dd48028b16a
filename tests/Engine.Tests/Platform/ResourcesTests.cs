/*
 * Checks how Resources finds text files under the current engine's content folder. The field t
 * makes that engine current before the constructor body runs, and the constructor then writes the
 * small file tree that the tests read.
 */
namespace Jingluo.Engine.Tests.Platform;

public class ResourcesTests : IDisposable
{
    readonly PlatformTestContext t = new();

    public ResourcesTests()
    {
        Write("localisation/general.csv", "KEY;ENGLISH\nloading;Loading");
        Write("texts/english/lung/LU_1.txt", "\uFEFF[NAMING]\nZhongfu");
        Write("texts/english/lung/LU_2", "no extension");
        Write("both/name.txt", "from txt");
        Write("both/name.csv", "from csv");
        // This is where "../secret" would lead, so that case is null because the path is refused
        // and not because the file is absent.
        File.WriteAllText(Path.Combine(t.Folder, "secret.txt"), "outside the content folder");
    }

    void Write(string relative, string text)
    {
        var path = Path.Combine(t.Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Dispose() => t.Dispose();

    [Fact]
    public void Text_assets_load_by_path_without_extension()
    {
        var csv = Resources.Load<TextAsset>("localisation/general");
        Assert.NotNull(csv);
        Assert.Equal("general", csv.name);
        Assert.Equal("KEY;ENGLISH\nloading;Loading", csv.text);

        var text = Resources.Load<TextAsset>("texts\\english\\lung\\LU_1")!;
        Assert.Equal("[NAMING]\nZhongfu", text.text);                  // the byte-order mark is not part of the text
        Assert.Equal(0xEF, text.bytes[0]);                              // but the bytes are the file's

        Assert.Equal("no extension", Resources.Load<TextAsset>("texts/english/lung/LU_2")!.text);
        // Without an extension the .txt file wins over the .csv; giving the extension picks the
        // other one.
        Assert.Equal("from txt", Resources.Load<TextAsset>("both/name")!.text);
        Assert.Equal("from csv", Resources.Load<TextAsset>("both/name.csv")!.text);
    }

    [Theory]
    [InlineData("localisation/missing")]
    [InlineData("")]
    [InlineData("localisation")]
    [InlineData("../secret")]
    public void Missing_or_refused_resources_are_null(string path) => Assert.Null(Resources.Load<TextAsset>(path));

    [Fact]
    public void LoadAll_returns_every_text_in_a_folder_in_path_order()
    {
        // The files lie one level further down, in lung, so the search includes subfolders.
        Assert.Equal(["LU_1", "LU_2"], Resources.LoadAll<TextAsset>("texts/english").Select(a => a.name));
        Assert.Empty(Resources.LoadAll<TextAsset>("no/such/folder"));
    }
}

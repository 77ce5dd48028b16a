// Which content folder the program reads: the one the build puts beside it, one given with --content, and
// never an unrelated folder that merely has the name "content".
namespace Jingluo.App.Tests;

public class ContentFolderTests
{
    static void Complete(string root)
    {
        foreach (var entry in ContentFolder.Required)
        {
            string path = Path.Combine(root, entry);
            if (Path.HasExtension(entry)) { Directory.CreateDirectory(Path.GetDirectoryName(path)!); File.WriteAllText(path, ""); }
            else Directory.CreateDirectory(path);
        }
    }

    [Fact]
    public void The_build_output_carries_the_content_beside_the_program()
    {
        string beside = Path.Combine(AppContext.BaseDirectory, "content");
        Assert.Equal(beside, ContentFolder.Resolve(null, AppContext.BaseDirectory));
        Assert.Empty(ContentFolder.Missing(beside));
    }

    [Fact]
    public void An_unrelated_content_folder_above_is_passed_over_for_a_complete_one_and_named_when_none_is()
    {
        string top = AppRun.NewFolder("content-walk");
        string program = Path.Combine(top, "shop", "unrelated", "bin");
        Directory.CreateDirectory(program);
        Directory.CreateDirectory(Path.Combine(top, "shop", "unrelated", "content", "images"));
        // Nothing complete anywhere: the folder beside the program is the one named, with all it lacks.
        Assert.Equal(Path.Combine(program, "content"), ContentFolder.Resolve(null, program));
        Assert.Equal(ContentFolder.Required, ContentFolder.Missing(Path.Combine(program, "content")));

        Complete(Path.Combine(top, "content"));
        Assert.Equal(Path.Combine(top, "content"), ContentFolder.Resolve(null, program));
        // A given folder is used as given, complete or not.
        Assert.Equal(Path.Combine(top, "shop", "unrelated", "content"), ContentFolder.Resolve(Path.Combine(top, "shop", "unrelated", "content"), program));
        File.Delete(Path.Combine(top, "content", "model", "points.csv"));
        Assert.Equal(new[] { "model/points.csv" }, ContentFolder.Missing(Path.Combine(top, "content")));
    }
}

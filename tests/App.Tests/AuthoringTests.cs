// The authoring commands on the shipped content: the splitter rebuilds the committed point texts from one
// source made of them, and the combinations import writes the treatments of a CSV into the real scene's texts.
using Jingluo.Atlas.Content;

namespace Jingluo.App.Tests;

public class AuthoringTests
{
    static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    static string Normal(string text) => text.TrimStart('\uFEFF').Replace("\r\n", "\n").TrimEnd('\n');

    [Theory]
    [InlineData("english")]
    [InlineData("dutch")]
    [InlineData("spanish")]
    public void Splitting_one_source_of_every_point_text_gives_back_the_committed_files(string language)
    {
        string dir = AppRun.NewFolder("split");
        // Point files are named after the point ("ST_36.txt"); the meridians' own texts ("ST.txt") carry no marker.
        var points = Directory.EnumerateFiles(Path.Combine(Content, "texts", language), "*_*.txt", SearchOption.AllDirectories).Order().ToList();
        Assert.True(points.Count > 300);
        string source = Path.Combine(dir, "source.txt");
        File.WriteAllText(source, string.Concat(points.Select(f =>
            TEMPGETPOINTTOFILE.Separator + "\n" + Path.GetFileNameWithoutExtension(f) + "\n" + File.ReadAllText(f))));

        var output = new StringWriter();
        var opts = AppOptions.Parse(new[] { "--author", "split-source", "--input", source, "--output", Path.Combine(dir, "out") });
        Assert.Equal(0, Authoring.Run(opts, Content, output));
        Assert.Contains($"source split: {points.Count} point texts written", output.ToString());
        foreach (var committed in points)
        {
            string folder = Path.GetFileName(Path.GetDirectoryName(committed))!;
            string regenerated = Path.Combine(dir, "out", folder, Path.GetFileName(committed));
            Assert.True(File.Exists(regenerated), $"{folder}/{Path.GetFileName(committed)} was not written to its meridian folder");
            Assert.Equal(Normal(File.ReadAllText(committed)), Normal(File.ReadAllText(regenerated)));
        }
    }

    [Fact]
    public void The_combinations_import_writes_each_treatment_once_into_the_scenes_point_texts()
    {
        string dir = AppRun.NewFolder("combinations");
        string csv = Path.Combine(dir, "combinations.csv");
        File.WriteAllText(csv, "TREATMENT;SELECTIONOBJECTS\nSea sickness;ST_36|P_6\nStomach pain;ST_36\n");
        var opts = AppOptions.Parse(new[] { "--author", "combinations-import", "--input", csv, "--data", Path.Combine(dir, "data") });
        var output = new StringWriter();
        Assert.Equal(0, Authoring.Run(opts, Content, output));
        Assert.Contains("combinations import: 2 point texts written", output.ToString());

        string st36 = Normal(File.ReadAllText(Path.Combine(dir, "data", "texts", "english", "stomach", "ST_36.txt")));
        string shipped = Normal(File.ReadAllText(Path.Combine(Content, "texts", "english", "stomach", "ST_36.txt")));
        // The shipped text already lists stomach pain; sea sickness is appended with the points' names.
        Assert.Equal(shipped + "\n•Sea sickness: ST 36 Zusanli, P 6 Neiguan", st36);
        Assert.EndsWith("•Sea sickness: ST 36 Zusanli, P 6 Neiguan", Normal(File.ReadAllText(Path.Combine(dir, "data", "texts", "english", "pericardium", "P_6.txt"))));

        output = new StringWriter();
        Assert.Equal(0, Authoring.Run(opts, Content, output));
        Assert.Contains("combinations import: 0 point texts written", output.ToString());
    }
}

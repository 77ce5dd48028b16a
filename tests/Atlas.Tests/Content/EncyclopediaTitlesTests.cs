// The encyclopedia titles shipped beside the point tables: every point and meridian of the model has a
// title in every language (its own or its meridian's), and the table names no part the model lacks.
using Jingluo.Atlas.Content;
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Tests.Content;

public class EncyclopediaTitlesTests : IClassFixture<ContentFixture>
{
    readonly ContentFixture content;
    public EncyclopediaTitlesTests(ContentFixture content) => this.content = content;

    string Model(string file) => Path.Combine(content.ContentFolder, "model", file);

    [Fact]
    public void Every_part_has_a_title_in_every_language_and_every_row_is_a_part()
    {
        var titles = EncyclopediaTitles.Load(Model(EncyclopediaTitles.FileName));
        // Column 1 holds the point's code and column 2 its meridian. Distinct folds rows that
        // repeat the same pair, so the 361 below counts points and not table rows.
        var rows = File.ReadAllLines(Model("points.csv")).Skip(1).Select(l => l.Split(';')).ToList();
        var points = rows.Select(r => (code: r[1], meridian: r[2])).Distinct().ToList();
        var meridians = ContentFixture.Meridians.Select(m => m.code).ToList();
        Assert.Equal(361, points.Count);

        // Gaps are gathered over all the languages before the assert, so one failing run lists
        // every missing title.
        var missing = new List<string>();
        foreach (var language in Enum.GetValues<Languages>())
        {
            foreach (var m in meridians)
                if (string.IsNullOrWhiteSpace(titles.Title(m, language))) missing.Add($"{m} {language}");
            foreach (var (code, meridian) in points)
                if (string.IsNullOrWhiteSpace(titles.PointTitle(code, meridian, language))) missing.Add($"{code} {language}");
        }
        Assert.Empty(missing);

        // The opposite direction: the first cell of each title row must be a meridian or point
        // code, so a row left behind after a part is renamed or removed fails here.
        var known = new HashSet<string>(meridians.Concat(points.Select(p => p.code)));
        var stale = File.ReadAllLines(Model(EncyclopediaTitles.FileName)).Skip(1).Select(l => l.Split(';')[0]).Where(k => !known.Contains(k));
        Assert.Empty(stale);
    }

    [Fact]
    public void A_point_takes_its_own_title_where_it_has_one_and_its_meridians_elsewhere()
    {
        // ST_36 has only an English cell, so Dutch falls back to the ST row and gives Maag. ST_1
        // has no row and takes Estómago the same way; LU has neither row, hence null.
        var titles = EncyclopediaTitles.Parse("KEY;ENGLISH;DUTCH;SPANISH\r\nST;Stomach;Maag;Estómago\r\nST_36;Zusanli;;\n");
        Assert.Equal("Zusanli", titles.PointTitle("ST_36", "ST", Languages.english));
        Assert.Equal("Maag", titles.PointTitle("ST_36", "ST", Languages.dutch));
        Assert.Equal("Estómago", titles.PointTitle("ST_1", "ST", Languages.spanish));
        Assert.Null(titles.PointTitle("LU_1", "LU", Languages.english));
    }
}

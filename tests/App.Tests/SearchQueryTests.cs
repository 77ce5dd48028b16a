// The search in the working scene with the shipped texts: point codes as practitioners type them find the
// point first, and every point has one row however many of its texts hold the search.
using Jingluo.Atlas.Content;

namespace Jingluo.App.Tests;

public class SearchQueryTests
{
    [Fact]
    public void Codes_find_their_point_first_and_each_point_has_one_row()
    {
        using var w = new HeadlessWorkingScene();
        var search = w.scene.Search!.manager;
        List<string> Rows(string query) => search.FindResults(query).Select(r => r.associatedGo!.name).ToList();

        foreach (var (typed, point) in new[] { ("st36", "ST 36 Zusanli"), ("ST-36", "ST 36 Zusanli"), ("St 36", "ST 36 Zusanli"),
                     ("LI4", "LI 4 Hegu"), ("li-4", "LI 4 Hegu"), ("LI 4", "LI 4 Hegu"), ("HT7", "HE 7 Shenmen") })
        {
            var rows = Rows(typed);
            Assert.True(rows.FirstOrDefault() == point, $"\"{typed}\" lists {string.Join(", ", rows.Take(3))} first");
        }
        // "LI 4" is a code: LI 14 does not come up as if it were LI 4.
        Assert.DoesNotContain("LI 14 Binao", Rows("LI 4"));

        // Name and texts of one point make one row; literal text search is as before ("knee pain" finds lines).
        var zusanli = search.FindResults("zusanli");
        Assert.Single(zusanli, r => r.associatedGo!.name == "ST 36 Zusanli");
        Assert.Contains("Found in: Naming", zusanli.Single(r => r.associatedGo!.name == "ST 36 Zusanli").textContentString);
        var knee = Rows("knee pain");
        Assert.Contains("ST 35 Dubi", knee);
        Assert.Equal(knee.Count, knee.Distinct().Count());
    }
}

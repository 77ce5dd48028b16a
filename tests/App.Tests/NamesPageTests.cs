// The names page of the real working scene, headless: the name search over the shipped model.
namespace Jingluo.App.Tests;

public class NamesPageTests
{
    [Fact]
    public void Zu_lists_ST_36_Zusanli_and_every_other_name_with_a_word_starting_Zu_once()
    {
        using var w = new HeadlessWorkingScene();
        w.ClickText("Names");
        w.Step(3);
        var names = w.scene.Names!;
        w.ClickText("search names...");
        w.Input.Type("zu");
        w.Step();
        w.host.RunSeconds(1.2);

        var shown = names.search.searchData.Select(d => d.title).ToList();
        Assert.Contains("ST 36 <b>Zu</b>sanli", shown);
        var expected = w.scene.Model!.Points.Select(p => p.part.name).Distinct()
            .Where(n => n.Split(' ').Any(word => word.StartsWith("Zu", StringComparison.OrdinalIgnoreCase))).Order().ToList();
        Assert.True(expected.Count > 3, "the model has hardly any Zu... names");
        Assert.Equal(expected, shown.Select(t => t.Replace("<b>", "").Replace("</b>", "")).Order().ToList());
        Assert.True(names.results.gameObject.activeInHierarchy);
        Assert.False(names.browserView.activeSelf);
    }
}

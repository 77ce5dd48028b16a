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

public class TextSearchPageLookTests
{
    [Fact]
    public void The_source_toggles_look_ticked_only_when_on_light_boxes_with_a_dark_mark()
    {
        using var w = new HeadlessWorkingScene(width: 1280, height: 800);
        var page = w.scene.TextSearch!;
        static float Light(Color c) => (c.r + c.g + c.b) / 3;
        foreach (var toggle in new[] { page.selectedText, page.partNames })
        {
            // On a light panel a dark box reads as ticked: an unticked box must be light, and the mark stand out.
            Assert.True(Light(toggle.targetGraphic!.color) > 0.6f, $"{toggle.name}'s box is dark");
            Assert.True(Light(toggle.targetGraphic.color) - Light(toggle.graphic!.color) > 0.3f, $"{toggle.name}'s mark does not stand out");
        }
    }
}

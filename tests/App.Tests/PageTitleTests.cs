using Jingluo.Atlas.Foundation;

namespace Jingluo.App.Tests;

/// <summary>The pages of the side panel open with the same title line.</summary>
public class PageTitleTests
{
    [Fact]
    public void The_pages_titles_and_headings_are_bold()
    {
        using var w = new HeadlessWorkingScene();
        var plain = new List<string>();
        var titled = new List<string>();
        foreach (string page in new[] { "browse", "favourites", "treatments", "names", "textSearch", "visibility", "quiz",
                     "savedViews", "settings", "Support", "Subscribe", "OtherApps" })
        {
            string button = Localization.Localize(page);
            w.ClickText(button);
            w.Step(3);
            // A title is a translated line named "Title" (or the text inside one); headings end in "Heading".
            var lines = w.ShownTexts().Where(t => t.GetComponent<TranslateText>() != null
                && (IsTitle(t) || t.gameObject.name.EndsWith("Heading", StringComparison.Ordinal))).ToList();
            if (lines.Any(IsTitle)) titled.Add(page);
            plain.AddRange(lines.Where(t => t.fontStyle != FontStyle.Bold).Select(t => $"{page}: \"{t.text}\""));
            w.ClickText(button);
            w.Step(2);
        }
        // Every page opens with a title line.
        Assert.Equal(12, titled.Count);
        Assert.True(plain.Count == 0, "plain title lines: " + string.Join(", ", plain));
    }

    static bool IsTitle(Text t) => t.gameObject.name == "Title" || t.transform.parent?.name == "Title";
}

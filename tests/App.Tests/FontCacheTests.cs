// Which characters the interface font's next atlases hold: everything common from the start, or, when the first
// screen names its few characters, printable ASCII and those until the full list comes.
using Jingluo.Engine.RaylibBackend;

namespace Jingluo.App.Tests;

public class FontCacheTests
{
    static readonly (string?, string?, string?) Files = ("/fonts/regular.ttf", "/fonts/bold.ttf", null);

    static string Held(FontCache fonts) => new(fonts.Characters.Select(c => (char)c).Order().ToArray());

    [Fact]
    public void A_lean_start_holds_ascii_and_the_first_screens_characters_until_the_full_list_brings_the_rest()
    {
        using var host = new HeadlessHost();
        var fonts = new FontCache(Files, "Jingluo 经络 45.6%");
        string held = Held(fonts);
        Assert.Equal(95, held.Length);
        Assert.Equal(' ', held[0]);
        Assert.Equal('~', held[^1]);

        // A character measured meanwhile joins the next atlases; until then it is measured by estimate.
        Assert.Equal(0.6f * 20, fonts.GetAdvance(null, 'é', 20, FontStyle.Normal));
        Assert.Contains('é', Held(fonts));

        fonts.Require("Zúsanli €");
        held = Held(fonts);
        foreach (char c in "AZaz09 ú€–•ąé") Assert.Contains(c, held);
    }

    [Fact]
    public void Without_first_characters_the_common_ones_are_held_from_the_start()
    {
        using var host = new HeadlessHost();
        var fonts = new FontCache(Files);
        string held = Held(fonts);
        foreach (char c in "AZaz09 ú€–•") Assert.Contains(c, held);
    }
}

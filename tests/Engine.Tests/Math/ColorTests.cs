/*
 * Checks colour parsing, formatting and conversion between RGB, HSV and bytes. Parsed text is
 * compared as Color32, so the expected values are whole bytes, while HSV results are floats and go
 * through the tolerant Near.
 */
using static Jingluo.Engine.Tests.Maths.MathAssert;

namespace Jingluo.Engine.Tests.Maths;

public class ColorTests
{
    /// <summary>
    /// Short forms double each digit, so 8 becomes 88 hex, or 136. Names ignore case, outer spaces
    /// are trimmed, and missing alpha means 255.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("#ff800040", 255, 128, 0, 64)]
    [InlineData("#f80", 255, 136, 0, 255)]
    [InlineData("#f808", 255, 136, 0, 136)]
    [InlineData("red", 255, 0, 0, 255)]
    [InlineData("Grey", 128, 128, 128, 255)]
    [InlineData("  #000000 ", 0, 0, 0, 255)]
    public void TryParseHtmlString_reads_hex_and_names(string text, int r, int g, int b, int a)
    {
        Assert.True(ColorUtility.TryParseHtmlString(text, out Color c));
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), (Color32)c);
    }

    /// <summary>
    /// Hex needs its leading # and one of the accepted lengths; null returns false instead of
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    [InlineData("notacolour")]
    [InlineData("FF0000")]
    public void TryParseHtmlString_rejects_malformed_text(string? text)
        => Assert.False(ColorUtility.TryParseHtmlString(text, out _));

    [Fact]
    public void Html_strings_round_trip_through_bytes()
    {
        // These channels are whole bytes (0.2 × 255 = 51 = 33 hex), so the round trip loses
        // nothing.
        var c = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        Assert.Equal("336699", ColorUtility.ToHtmlStringRGB(c));
        Assert.Equal("336699CC", ColorUtility.ToHtmlStringRGBA(c));
        Assert.True(ColorUtility.TryParseHtmlString("#" + ColorUtility.ToHtmlStringRGBA(c), out Color back));
        Assert.True(c == back);
        Assert.Equal(new Color32(255, 0, 0, 255), (Color32)new Color(2f, -1f, 0f, 1f)); // clamped
    }

    [Fact]
    public void HSV_round_trips_and_knows_the_primaries()
    {
        Color.RGBToHSV(Color.green, out float h, out float s, out float v);
        // Hue runs from 0 to 1, so green's 120 degrees read as one third.
        Near(1f / 3f, h);
        Near(1f, s);
        Near(1f, v);
        var c = new Color(0.9f, 0.3f, 0.45f);
        Color.RGBToHSV(c, out h, out s, out v);
        Color back = Color.HSVToRGB(h, s, v);
        Near(c.r, back.r); Near(c.g, back.g); Near(c.b, back.b);
        // A factor of 2 is clamped to 1.
        Assert.True(Color.Lerp(Color.black, Color.white, 2f) == Color.white);
    }
}

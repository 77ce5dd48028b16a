// What one text element costs to lay out: a shipped information text, a user's copy of 30,000 "<b>" tags,
// and the longest text an element lays out (the character cap) with best fit. The markup parse is one
// pass, so the tag-heavy copy costs about what its length does.
using BenchmarkDotNet.Attributes;

namespace Jingluo.Bench;

[MemoryDiagnoser, MedianColumn]
public class RichTextBenchmark
{
    static readonly IFontMetrics Metrics = new MonospaceFontMetrics();
    readonly TextLayoutResult result = new();
    string shipped = "", boldTags = "", atCap = "";
    TextSettings settings;

    [GlobalSetup]
    public void Setup()
    {
        shipped = string.Concat(Enumerable.Repeat("<b>Location:</b> on the anterior lower leg, <color=#8a5a00>3 cun</color> below ST 35. ", 16));
        boldTags = "A user copy: " + string.Concat(Enumerable.Repeat("<b>", 30_000)) + "end";
        atCap = string.Concat(Enumerable.Repeat("word <i>word</i> ", TextLayout.MaxLaidOutChars / 10));
        settings = new TextSettings
        {
            fontSize = 14, richText = true, lineSpacing = 1, width = 340, height = 600, color = new Color(1, 1, 1, 1),
            horizontalOverflow = HorizontalWrapMode.Wrap, verticalOverflow = VerticalWrapMode.Truncate,
        };
    }

    [Benchmark(Baseline = true)]
    public int ShippedText() => TextLayout.Layout(shipped, settings, Metrics, result).glyphs.Count;

    [Benchmark]
    public int ThirtyThousandBoldTags() => TextLayout.Layout(boldTags, settings, Metrics, result).glyphs.Count;

    [Benchmark]
    public int CapWithBestFit()
    {
        var s = settings;
        s.resizeTextForBestFit = true;
        s.resizeTextMinSize = 8;
        s.resizeTextMaxSize = 40;
        return TextLayout.Layout(atCap, s, Metrics, result).glyphs.Count;
    }
}

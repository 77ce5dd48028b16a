// The engine's readers of outside data under the mutation fuzzer (tests/Fixtures/Fuzz.cs): the image
// decoder, rich-text layout and the file layer's path rules. JINGLUO_FUZZ_SECONDS sets the time per reader.
using System.Text;
using Jingluo.Tests.Fixtures;
using Xunit.Abstractions;

namespace Jingluo.Engine.Tests;

public class FuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// Records the report in the test output and in a file beside the test binaries before
    /// asserting, so a failing run still leaves its details. The file is appended to, so reports
    /// from the different readers and from repeated runs collect there.
    /// </summary>
    void Check(FuzzReport report)
    {
        output.WriteLine(report.ToString());
        File.AppendAllText(Path.Combine(AppContext.BaseDirectory, "fuzz-report.txt"), report + Environment.NewLine);
        Assert.True(report.Faults == 0, report.ToString());
    }

    static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Mixes images encoded here, at two JPEG qualities and two sizes, with stored hostile files.
    /// The result of TryDecode is dropped, so refusing an input is as acceptable as decoding it.
    /// </summary>
    [Fact]
    public void The_image_decoder()
    {
        var small = new Texture2D(7, 5);
        small.SetPixel(2, 3, Color.red);
        byte[][] seeds =
        [
            small.EncodeToPNG(), small.EncodeToJPG(90), new Texture2D(40, 24).EncodeToJPG(30),
            HostileFixtures.Bytes("jpeg-endless-comment.jpg"), HostileFixtures.Bytes("png-chunk-length.png"),
            HostileFixtures.Bytes("tga-header-only.tga"), HostileFixtures.Bytes("hdr-huge.hdr"),
        ];
        // The most an accepted image may cost: its pixels three times over (the decoder's, ours, slack).
        Check(Fuzz.Run("image decoder", seeds, data => ImageCodec.TryDecode(data, out _, out _, out _), ImageCodec.MaxPixels * 4 * 3,
            ["IHDR", "IDAT", "IEND", "\u00FF\u00C0", "\u00FF\u00DA", "\u00FF\u00D9"]));
    }

    [Fact]
    public void Rich_text_layout()
    {
        var metrics = new MonospaceFontMetrics();
        // Wrapping, truncation and best fit are all switched on, so each input has to be laid out
        // within 300 by 200 at a size between 8 and 40.
        var settings = new TextSettings
        {
            fontSize = 14, richText = true, lineSpacing = 1, width = 300, height = 200, color = new Color(1, 1, 1, 1),
            horizontalOverflow = HorizontalWrapMode.Wrap, verticalOverflow = VerticalWrapMode.Truncate,
            resizeTextForBestFit = true, resizeTextMinSize = 8, resizeTextMaxSize = 40,
        };
        byte[][] seeds =
        [
            Utf8("<b>Location:</b> below the knee, <i>one finger</i> lateral"),
            Utf8("<color=#ff000080>red</color> <size=30>big</size> <color=navy>x</color>"),
            Utf8(HostileFixtures.Text("richtext-30000-bold.txt")),
            Utf8("plain text\nwith lines\n\nand a long wordwithoutanyspaceatallthatmustbreaksomewhere"),
        ];
        Check(Fuzz.Run("rich-text layout", seeds, data =>
        {
            // Mutated bytes need not be valid UTF-8; this decoder puts replacement characters in
            // their place instead of throwing, so the layout receives a string in every case.
            var text = Encoding.UTF8.GetString(data);
            var r = TextLayout.Layout(text, settings, metrics);
            // The caret index counts characters of the raw text, tags included, and is 0 for empty
            // text. Both queries run on the finished layout, so hit testing is fuzzed along with
            // it.
            r.GetCaretPosition(text.Length / 2);
            r.GetIndexAt(new Vector2(10, -10));
        }, 8L << 20, allocationPerByte: 64, tokens: ["<b>", "</b>", "<i>", "</i>", "<color=", "</color>", "<size=", "</size>", "<", ">", "\n", " ", "#ffffff", "1e38"]));
    }

    [Fact]
    public void File_layer_path_rules()
    {
        // The GUID gives each run a folder of its own, which the finally block removes even when
        // the check fails.
        var root = Path.Combine(Path.GetTempPath(), "jingluo-fuzz-paths-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "settings"));
        try
        {
            byte[][] seeds = [.. new[] { "settings/appSettingsv2.xml", "a/../b", "..\\x", "/x", "C:\\x", "texts/english/stomach/ST_36.txt", "" }.Select(Utf8)];
            Check(Fuzz.Run("file layer paths", seeds, data =>
            {
                string full;
                // FileLayerException is the agreed way to refuse a path, so it ends the input
                // quietly; another exception type passes on to the fuzzer.
                try { full = FileLayer.ResolveUnder(root, Encoding.UTF8.GetString(data)); }
                catch (FileLayerException) { return; }
                // The separator matters: with root /tmp/r, the sibling /tmp/rx/a starts with
                // /tmp/r but not with /tmp/r/. The root itself is also an accepted result.
                if (full != root && !full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                    throw new InvalidOperationException("resolved outside the root: " + full);
            }, 1L << 20, allocationPerByte: 64, tokens: ["..", "/", "\\", ":", "\0", "~", ".", "%2e%2e", "//", "\\\\?\\"]));
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}

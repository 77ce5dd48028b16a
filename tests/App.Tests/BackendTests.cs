// The Raylib backend in this process, in a hidden window: captures into render textures and real glyphs.
using Jingluo.Engine.RaylibBackend;

namespace Jingluo.App.Tests;

public class BackendTests
{
    static Camera MakeCamera(string name, float depth, CameraClearFlags clear, Color background, Rect viewport)
    {
        var cam = new GameObject(name).AddComponent<Camera>();
        cam.depth = depth;
        cam.clearFlags = clear;
        cam.backgroundColor = background;
        cam.rect = viewport;
        cam.transform.position = new Vector3(0, 0, -10);
        return cam;
    }

    static void Quad(string name, Vector3 at, Color colour, int layer)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        go.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Box(new Vector3(20, 20, 0.1f));
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Unlit) { color = colour };
    }

    /// <summary>Runs the check with a fresh engine in a small hidden window.</summary>
    internal static void InHiddenWindow(Action<RaylibHost> check)
    {
        Display.Require();
        var ctx = new EngineContext();
        EngineContext.Current = ctx;
        using var host = new RaylibHost(ctx, new RaylibHostOptions { Width = 320, Height = 240, Hidden = true });
        try
        {
            host.Open();
            check(host);
        }
        finally
        {
            EngineContext.Current = new EngineContext();
        }
    }

    // Only Mesa's software rasterisers get their passes drawn in parts; a graphics card's driver (Mesa's own
    // hardware drivers included) would only be held up by it.
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa X11 Software Rasterizer", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("NVIDIA GeForce GTX 1060/PCIe/SSE2", false)]
    [InlineData("", false)]
    public void Passes_are_drawn_in_parts_only_by_software_rasterisers(string renderer, bool software)
        => Assert.Equal(software, GlDirect.IsSoftwareRenderer(renderer));

    // What the window library reports as typed reaches the text fields as whole characters; a code that is no
    // character is dropped instead of ending the frame with an exception.
    [Theory]
    [InlineData(0x61, "a")]
    [InlineData(0xE9, "\u00E9")]
    [InlineData(0x1F600, "\U0001F600")]
    [InlineData(0xD83D, "")]
    [InlineData(0xDC00, "")]
    [InlineData(0x110000, "")]
    [InlineData(-5, "")]
    public void Typed_codes_become_whole_characters_or_nothing(int code, string expected)
    {
        var typed = new System.Text.StringBuilder();
        RaylibHost.AppendTyped(typed, code);
        Assert.Equal(expected, typed.ToString());
    }

    // A frame in which nothing changes makes no garbage: the window's own work (opening checks, input, drawing
    // the scene and the interface, presenting) allocates nothing once the first frames are done.
    [SkippableFact]
    public void A_steady_window_frame_allocates_nothing() => InHiddenWindow(host =>
    {
        Quad("box", Vector3.zero, Color.red, 0);
        MakeCamera("camera", 0, CameraClearFlags.SolidColor, Color.black, new Rect(0, 0, 1, 1));
        UIBuild.CreateCanvas("Interface").AddLabel("label", "Zusanli — 足三里");
        for (int i = 0; i < 30; i++) host.RunFrame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++) host.RunFrame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    });

    [SkippableFact]
    public void Second_camera_draws_over_the_first_in_a_render_texture_capture() => InHiddenWindow(_ =>
    {
            Quad("red", Vector3.zero, Color.red, 8);
            Quad("blue", Vector3.zero, Color.blue, 9);
            var first = MakeCamera("first", 0, CameraClearFlags.SolidColor, Color.black, new Rect(0, 0, 1, 1));
            first.cullingMask = 1 << 8;
            // The second covers the right half only and clears depth, so the first shows through on the left.
            var second = MakeCamera("second", 1, CameraClearFlags.Depth, Color.black, new Rect(0.5f, 0, 0.5f, 1));
            second.cullingMask = 1 << 9;

            var rt = new RenderTexture(200, 100, 24);
            foreach (var cam in new[] { first, second }) { cam.targetTexture = rt; cam.Render(); cam.targetTexture = null; }
            RenderTexture.active = rt;
            var tex = new Texture2D(200, 100);
            tex.ReadPixels(new Rect(0, 0, 200, 100), 0, 0);
            RenderTexture.active = null;

            Color32 left = tex.GetPixel(50, 50), right = tex.GetPixel(150, 50);
            Assert.True(left.r > 200 && left.b < 50, $"left half should be the first camera's red, is {left}");
            Assert.True(right.b > 200 && right.r < 50, $"right half should be the second camera's blue, is {right}");
    });

    [SkippableFact]
    public void Accented_and_Spanish_characters_have_real_glyphs() => InHiddenWindow(host =>
    {
            Assert.False(host.UsesFallbackFont, "no system font found (install fonts-dejavu-core)");
            var fonts = new FontCache();
            foreach (char c in "éëñ¿¡") 
            {
                var font = fonts.Get(Jingluo.Engine.UI.FontStyle.Normal, 24, c, out _);
                int index = Raylib_cs.Raylib.GetGlyphIndex(font, c);
                Raylib_cs.Rectangle rec;
                unsafe { rec = font.Recs[index]; }
                Assert.True(rec.Width > 0 && rec.Height > 0, $"'{c}' has no glyph");
                Assert.True(fonts.GetAdvance(null, c, 24, Jingluo.Engine.UI.FontStyle.Normal) > 3, $"'{c}' has no advance");
            }
            fonts.Dispose();
    });

    [SkippableFact]
    public void Every_glyph_of_a_lean_or_a_full_atlas_has_its_place_at_every_size() => InHiddenWindow(host =>
    {
        Assert.False(host.UsesFallbackFont, "no system font found (install fonts-dejavu-core)");
        foreach (string? first in new[] { Jingluo.App.Scene.LoaderScene.Characters, null })
        {
            var fonts = new FontCache(FontLocator.Locate(), first);
            foreach (var style in new[] { Jingluo.Engine.UI.FontStyle.Normal, Jingluo.Engine.UI.FontStyle.Bold })
                foreach (int size in new[] { 8, 12, 16, 24, 34, 48 })
                {
                    var font = fonts.Get(style, size, 'A', out _);
                    Assert.True(font.GlyphCount >= 95, $"{style} {size}: only {font.GlyphCount} glyphs");
                    for (int i = 0; i < font.GlyphCount; i++)
                    {
                        Raylib_cs.Rectangle rec;
                        int value;
                        unsafe { rec = font.Recs[i]; value = font.Glyphs[i].Value; }
                        bool inside = rec.X >= 0 && rec.Y >= 0 && rec.X + rec.Width <= font.Texture.Width && rec.Y + rec.Height <= font.Texture.Height;
                        // Only a space may have nothing to draw.
                        bool empty = rec.Width == 0 || rec.Height == 0;
                        bool placed = float.IsFinite(rec.X + rec.Y + rec.Width + rec.Height) && (empty ? char.IsWhiteSpace((char)value) : inside);
                        Assert.True(placed, $"{(first == null ? "full" : "lean")} {style} {size}: '{(char)value}' has no place in the atlas ({rec.X}, {rec.Y}, {rec.Width}, {rec.Height})");
                    }
                }
            fonts.Dispose();
        }
    });
    [SkippableFact]
    public void A_character_first_seen_gets_a_stand_in_width_alone_and_texts_lay_out_again_once_it_is_made() => InHiddenWindow(host =>
    {
        Assert.False(host.UsesFallbackFont, "no system font found (install fonts-dejavu-core)");
        var normal = Jingluo.Engine.UI.FontStyle.Normal;
        var reference = new FontCache();
        float i = reference.GetAdvance(null, 'i', 20, normal), w = reference.GetAdvance(null, 'W', 20, normal);
        Assert.NotEqual(i, w);
        reference.Dispose();

        // A new character marks the atlases for a rebuild; the characters they hold keep their own widths meanwhile.
        var fonts = new FontCache();
        int before = fonts.version;
        Assert.Equal(0.6f * 20, fonts.GetAdvance(null, '\u2603', 20, normal));
        Assert.Equal(i, fonts.GetAdvance(null, 'i', 20, normal));
        Assert.Equal(w, fonts.GetAdvance(null, 'W', 20, normal));

        // The stand-in was handed out, so texts measured with it are told once the glyph is made.
        Assert.Equal(before, fonts.version);
        fonts.Refresh();
        Assert.True(fonts.version > before);
        Assert.NotEqual(0.6f * 20, fonts.GetAdvance(null, '\u2603', 20, normal));
        int after = fonts.version;
        fonts.Refresh();
        Assert.Equal(after, fonts.version);
        fonts.Dispose();
    });
}

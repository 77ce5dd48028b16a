namespace Jingluo.Engine.Tests.Rendering;

public class TextureTests
{
    static Texture2D Gradient(int w, int h)
    {
        var t = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, new Color32((byte)(x * 40), (byte)(y * 60), 200, (byte)(255 - x)));
        t.Apply();
        return t;
    }

    [Fact]
    public void Png_round_trips_exactly_and_stores_the_top_row_first()
    {
        using var host = new HeadlessHost();
        Texture2D source = Gradient(5, 3);
        byte[] png = source.EncodeToPNG();
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);

        var loaded = new Texture2D(2, 2);
        int version = loaded.version;
        Assert.True(loaded.LoadImage(png));
        Assert.True(loaded.version > version);
        Assert.Equal((5, 3), (loaded.width, loaded.height));
        Assert.Equal(source.GetPixels32(), loaded.GetPixels32());

        // Files list the top row first; textures the bottom row first.
        var raw = StbImageSharp.ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        Color32 topLeft = source.GetPixels32()[2 * 5];
        Assert.Equal(new byte[] { topLeft.r, topLeft.g, topLeft.b, topLeft.a }, raw.Data[..4]);
    }

    [Fact]
    public void Jpeg_decodes_to_about_the_same_colours()
    {
        using var host = new HeadlessHost();
        var t = new Texture2D(16, 16);
        t.SetPixels32(Enumerable.Repeat(new Color32(200, 40, 90, 255), 256).ToArray());
        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(t.EncodeToJPG(95)));
        Color32 c = back.GetPixels32()[8 * 16 + 8];
        Assert.InRange(c.r, 190, 210);
        Assert.InRange(c.g, 30, 50);
        Assert.InRange(c.b, 80, 100);
    }

    public static TheoryData<string, byte[]?> BadImages => new()
    {
        { "null", null },
        { "empty", Array.Empty<byte>() },
        { "text", "<html>not found</html>"u8.ToArray() },
        { "truncated png", TruncatedPng() },
        { "huge header", HugePngHeader() },
    };

    static byte[] TruncatedPng()
    {
        using var host = new HeadlessHost();
        byte[] png = Gradient(8, 8).EncodeToPNG();
        return png[..(png.Length / 2)];
    }

    // A valid PNG header that claims 100 000 × 100 000 pixels: refused before anything is allocated.
    static byte[] HugePngHeader()
    {
        var bytes = new List<byte> { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' };
        bytes.AddRange(BitConverter.GetBytes(System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(100_000)));
        bytes.AddRange(BitConverter.GetBytes(System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(100_000)));
        bytes.AddRange(new byte[] { 8, 6, 0, 0, 0, 0, 0, 0, 0 });
        return bytes.ToArray();
    }

    [Theory]
    [MemberData(nameof(BadImages))]
    public void Bad_image_data_is_refused_and_the_texture_is_left_as_it_was(string _, byte[]? data)
    {
        using var host = new HeadlessHost();
        Texture2D t = Gradient(3, 2);
        Color32[] before = t.GetPixels32();
        int version = t.version;
        Assert.False(t.LoadImage(data));
        Assert.Equal((3, 2), (t.width, t.height));
        Assert.Equal(before, t.GetPixels32());
        Assert.Equal(version, t.version);
        Assert.Contains(host.Log, e => e.type == LogType.Warning);
    }

    [Fact]
    public void Pixel_access_honours_wrap_mode_and_ignores_writes_outside()
    {
        using var host = new HeadlessHost();
        Texture2D t = Gradient(4, 4);
        t.SetPixel(9, 9, Color.red);
        Assert.DoesNotContain(new Color32(255, 0, 0, 255), t.GetPixels32());
        t.wrapMode = TextureWrapMode.Clamp;
        Assert.Equal(t.GetPixel(3, 0), t.GetPixel(7, -2));
        t.wrapMode = TextureWrapMode.Repeat;
        Assert.Equal(t.GetPixel(1, 3), t.GetPixel(5, -1));
        Assert.Throws<ArgumentException>(() => t.SetPixels32(new Color32[3]));
    }

    [Fact]
    public void ReadPixels_copies_from_the_screen_frame_or_the_active_render_texture()
    {
        using var host = new HeadlessHost();
        var frame = new Color32[4 * 3];
        for (int i = 0; i < frame.Length; i++) frame[i] = new Color32((byte)i, 0, 0, 255);
        host.Service<FrameReadback>().SetTestFrame(4, 3, frame);

        var shot = new Texture2D(3, 2);
        shot.ReadPixels(new Rect(2, 1, 3, 2), 0, 0); // runs past the right edge: those pixels read black
        Color32[] got = shot.GetPixels32();
        Assert.Equal(new byte[] { 6, 7, 0, 10, 11, 0 }, got.Select(c => c.r));

        var rt = new RenderTexture(2, 2, 0);
        rt.Create();
        rt.pixels![3] = new Color32(1, 2, 3, 4);
        RenderTexture.active = rt;
        var fromTarget = new Texture2D(2, 2);
        fromTarget.ReadPixels(new Rect(0, 0, 2, 2), 0, 0);
        Assert.Equal(new Color32(1, 2, 3, 4), fromTarget.GetPixels32()[3]);
        rt.Release();
        Assert.Null(RenderTexture.active);
    }

    [Fact]
    public void Quality_settings_keep_to_their_allowed_values()
    {
        using var host = new HeadlessHost();
        QualitySettings.antiAliasing = 3;
        Assert.Equal(4, QualitySettings.antiAliasing);
        QualitySettings.antiAliasing = 1;
        Assert.Equal(2, QualitySettings.antiAliasing);
        QualitySettings.antiAliasing = -5;
        Assert.Equal(0, QualitySettings.antiAliasing);
        QualitySettings.masterTextureLimit = 7;
        Assert.Equal(2, QualitySettings.globalTextureMipmapLimit);
        using var other = new HeadlessHost();
        Assert.Equal(0, other.Service<QualityState>().globalTextureMipmapLimit);
    }
}

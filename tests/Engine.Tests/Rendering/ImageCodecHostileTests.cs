// Images from outside: only PNG and JPEG are decoded, the header is checked before anything is allocated,
// and every failure is a refusal within bounded time and memory.
using Jingluo.Tests.Fixtures;

namespace Jingluo.Engine.Tests.Rendering;

public class ImageCodecHostileTests
{
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(2);
    const long AllocationBound = 1 << 20;

    [Theory]
    [InlineData("jpeg-endless-comment.jpg")]   // a comment longer than the file: the decoder looped for ever
    [InlineData("tga-header-only.tga")]        // 8000 × 8000 declared in 18 bytes: half a gigabyte
    [InlineData("hdr-huge.hdr")]               // 9000 × 9000 floats declared: over a gigabyte
    [InlineData("png-chunk-length.png")]       // a chunk length of 4 GB: out of memory
    public void A_hostile_image_is_refused_quickly_and_without_allocating_its_claims(string fixture)
    {
        var data = HostileFixtures.Bytes(fixture);
        bool decoded = true;
        string? error = null;
        var run = Bounded.Run(() => decoded = ImageCodec.TryDecode(data, out _, out _, out _, out error), Limit);
        Assert.True(run.Finished, "the decoder did not finish");
        Assert.Null(run.Escaped);
        Assert.False(decoded);
        Assert.False(string.IsNullOrEmpty(error));
        Assert.True(run.AllocatedBytes < AllocationBound, $"{run.AllocatedBytes} bytes allocated");
    }

    static byte[] Png(int w, int h) => new Texture2D(w, h).EncodeToPNG();

    static byte[] Jpeg(int w, int h) => new Texture2D(w, h).EncodeToJPG();

    // Patches the size in a PNG header (and its checksum) so the header claims what the data cannot hold.
    static byte[] WithPngSize(byte[] png, uint w, uint h)
    {
        var copy = (byte[])png.Clone();
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(16), w);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(20), h);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(29), Crc32(copy.AsSpan(12, 17)));
        return copy;
    }

    static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }

    public static TheoryData<string, byte[], bool> Headers => new()
    {
        { "a small PNG", Png(5, 3), true },
        { "a small JPEG", Jpeg(16, 8), true },
        { "a PNG cut short", Png(5, 3)[..40], false },
        { "a JPEG cut inside a segment", Jpeg(16, 8)[..12], false },
        { "a PNG over the pixel limit", WithPngSize(Png(64, 64), 4097, 4096), false },
        { "a PNG claiming more pixels than its data can hold", WithPngSize(Png(4, 4), 4000, 4000), false },
        { "a GIF", "GIF89a\u0001\0\u0001\0"u8.ToArray(), false },
        { "a BMP", "BM\0\0\0\0\0\0\0\0"u8.ToArray(), false },
        { "nothing", [], false },
    };

    [Theory]
    [MemberData(nameof(Headers))]
    public void Only_well_formed_PNG_and_JPEG_within_the_limits_pass_the_header_check(string what, byte[] data, bool accepted)
    {
        Assert.True(accepted == ImageCodec.TryReadHeader(data, out _, out _, out _, out var error), what + ": " + error);
        Assert.Equal(accepted, ImageCodec.TryDecode(data, out _, out _, out _));
    }

    [Fact]
    public void A_decode_that_overruns_its_time_limit_is_abandoned_and_reported()
    {
        var (inTime, _) = ImageCodec.RunWithin(TimeSpan.FromMilliseconds(50), () => { Thread.Sleep(2000); return 1; });
        Assert.False(inTime);
        Assert.True(ImageCodec.TryDecodeWithin(Png(5, 3), Limit, out int w, out int h, out var pixels, out _));
        Assert.Equal((5, 3, 15), (w, h, pixels.Length));
    }
}

// PNG and JPEG decoding, PNG and JPEG encoding, on managed ports of the stb image libraries.
// Pixels are RGBA32 with the bottom row first (the texture convention); files store the top row first.
// Outside images are untrusted, so the decoder only ever sees data our own header walk accepted: PNG or
// JPEG by signature, every chunk or segment inside the data, a size within the pixel limit and no larger
// than the compressed bytes could possibly hold. Whatever else the decoder meets costs bounded memory;
// TryDecodeWithin adds a time limit for data from the network.
using StbImageSharp;
using StbImageWriteSharp;
using ReadComponents = StbImageSharp.ColorComponents;
using WriteComponents = StbImageWriteSharp.ColorComponents;

namespace Jingluo.Engine;

public enum ImageFormat { Unknown, Png, Jpeg }

public static class ImageCodec
{
    /// <summary>Largest width or height accepted from a file.</summary>
    public const int MaxDimension = 16384;
    /// <summary>Largest pixel count accepted from a file (4096 × 4096 = 64 MB decoded).</summary>
    public const long MaxPixels = 4096L * 4096;
    // Deflate expands at most about 1032:1, and a PNG row of 1-bit pixels holds 8 per byte; a JPEG needs at
    // least one bit per 8 × 8 block of each component. Sizes beyond these cannot be in the data.
    const long PngMaxPixelsPerByte = 1032L * 8;
    const long JpegMaxPixelsPerByte = 8 * 64;

    static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Reads the image's format and size from its header without decoding; false, with a reason, when
    /// the data is not a well-formed PNG or JPEG or its size is over the limits.</summary>
    public static bool TryReadHeader(ReadOnlySpan<byte> data, out ImageFormat format, out int width, out int height, out string? error)
    {
        width = height = 0;
        format = ImageFormat.Unknown;
        long payload;
        if (data.StartsWith(PngSignature))
        {
            format = ImageFormat.Png;
            error = WalkPng(data, out width, out height, out payload);
            if (error == null && (long)width * height > payload * PngMaxPixelsPerByte) error = "The image data is too short for its size.";
        }
        else if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF)
        {
            format = ImageFormat.Jpeg;
            error = WalkJpeg(data, out width, out height, out payload);
            if (error == null && (long)width * height > payload * JpegMaxPixelsPerByte) error = "The image data is too short for its size.";
        }
        else error = data.IsEmpty ? "The image data is empty." : "The data is not a PNG or JPEG image.";
        if (error == null && (width <= 0 || height <= 0 || width > MaxDimension || height > MaxDimension || (long)width * height > MaxPixels))
            error = $"The image is too large ({width}×{height}).";
        return error == null;
    }

    static uint BigEndian32(ReadOnlySpan<byte> d, int at) => (uint)(d[at] << 24 | d[at + 1] << 16 | d[at + 2] << 8 | d[at + 3]);

    static string? WalkPng(ReadOnlySpan<byte> data, out int width, out int height, out long idat)
    {
        width = height = 0;
        idat = 0;
        int at = PngSignature.Length;
        bool header = false;
        while (true)
        {
            if (at + 8 > data.Length) return "The image data ends inside a chunk.";
            uint length = BigEndian32(data, at);
            var type = data.Slice(at + 4, 4);
            if (length > int.MaxValue || at + 12L + length > data.Length) return "A chunk of the image is longer than the data.";
            if (!header)
            {
                if (!type.SequenceEqual("IHDR"u8) || length < 13) return "The image has no header chunk.";
                uint w = BigEndian32(data, at + 8), h = BigEndian32(data, at + 12);
                if (w > int.MaxValue || h > int.MaxValue) return "The image is too large.";
                width = (int)w;
                height = (int)h;
                header = true;
            }
            else if (type.SequenceEqual("IDAT"u8)) idat += length;
            else if (type.SequenceEqual("IEND"u8)) return idat > 0 ? null : "The image has no pixel data.";
            at += 12 + (int)length;
        }
    }

    static string? WalkJpeg(ReadOnlySpan<byte> data, out int width, out int height, out long entropy)
    {
        width = height = 0;
        entropy = 0;
        int at = 2;
        bool frame = false;
        while (true)
        {
            if (at >= data.Length || data[at] != 0xFF) return "The image data ends or breaks before its pixels.";
            while (at < data.Length && data[at] == 0xFF) at++;          // fill bytes
            if (at >= data.Length) return "The image data ends before its pixels.";
            byte marker = data[at++];
            if (marker is 0x01 or >= 0xD0 and <= 0xD7) continue;       // markers without a segment
            if (marker == 0xD9) return "The image ends before its pixels.";
            if (at + 2 > data.Length) return "The image data ends inside a segment.";
            int length = data[at] << 8 | data[at + 1];
            if (length < 2 || at + length > data.Length) return "A segment of the image is longer than the data.";
            bool startOfFrame = marker is >= 0xC0 and <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC);
            if (startOfFrame)
            {
                if (length < 8) return "The image's frame header is too short.";
                height = data[at + 3] << 8 | data[at + 4];
                width = data[at + 5] << 8 | data[at + 6];
                frame = true;
            }
            if (marker == 0xDA)
            {
                if (!frame) return "The image has no frame header.";
                entropy = data.Length - (at + length);
                return entropy > 0 ? null : "The image has no pixel data.";
            }
            at += length;
        }
    }

    /// <summary>Decodes a PNG or JPEG. False, with a reason, on data that is not one, is damaged or is oversized.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, out int width, out int height, out Color32[] pixels, out string? error)
    {
        width = height = 0;
        pixels = Array.Empty<Color32>();
        if (!TryReadHeader(data, out _, out int w, out int h, out error)) return false;
        byte[] bytes = data.ToArray();
        try
        {
            var result = ImageResult.FromMemory(bytes, ReadComponents.RedGreenBlueAlpha);
            if (result?.Data == null || result.Width != w || result.Height != h || result.Data.Length < (long)w * h * 4)
            {
                error = "The image could not be decoded.";
                return false;
            }
            width = w;
            height = h;
            pixels = FromTopDownRgba(result.Data, w, h);
            error = null;
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = $"The image could not be decoded: {e.Message}";
            return false;
        }
    }

    /// <summary>Like <see cref="TryDecode(ReadOnlySpan{byte}, out int, out int, out Color32[], out string?)"/>, but
    /// gives up after <paramref name="limit"/>: the decode runs on a thread of its own, which is abandoned
    /// (it cannot be stopped from outside) when it overruns. For untrusted data, off the main thread.</summary>
    public static bool TryDecodeWithin(byte[] data, TimeSpan limit, out int width, out int height, out Color32[] pixels, out string? error)
    {
        bool ok;
        (bool decoded, int w, int h, Color32[] p, string? e) result;
        try
        {
            (ok, result) = RunWithin(limit, () =>
            {
                bool decoded = TryDecode(data, out int w, out int h, out Color32[] p, out string? e);
                return (decoded, w, h, p, e);
            });
        }
        catch (InvalidOperationException e)
        {
            (width, height, pixels, error) = (0, 0, Array.Empty<Color32>(), "The image could not be decoded: " + e.InnerException?.Message);
            return false;
        }
        (width, height, pixels) = ok ? (result.w, result.h, result.p) : (0, 0, Array.Empty<Color32>());
        error = ok ? result.e : "The image took too long to decode.";
        return ok && result.decoded;
    }

    /// <summary>Runs the work on a background thread of its own; false when it did not end within the limit.</summary>
    internal static (bool inTime, T result) RunWithin<T>(TimeSpan limit, Func<T> work)
    {
        T result = default!;
        Exception? failed = null;
        var thread = new Thread(() =>
        {
            try { result = work(); }
            catch (Exception e) { failed = e; }
        }) { IsBackground = true, Name = "image decode" };
        thread.Start();
        if (!thread.Join(limit)) return (false, default!);
        if (failed != null) throw new InvalidOperationException("The work failed.", failed);
        return (true, result);
    }

    public static bool TryDecode(ReadOnlySpan<byte> data, out int width, out int height, out Color32[] pixels)
        => TryDecode(data, out width, out height, out pixels, out _);

    public static byte[] EncodePng(int width, int height, ReadOnlySpan<Color32> pixels)
    {
        byte[] rgba = ToTopDownRgba(width, height, pixels);
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, WriteComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>JPEG at quality 1..100; alpha is dropped.</summary>
    public static byte[] EncodeJpg(int width, int height, ReadOnlySpan<Color32> pixels, int quality = 75)
    {
        byte[] rgba = ToTopDownRgba(width, height, pixels);
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(rgba, width, height, WriteComponents.RedGreenBlueAlpha, stream, System.Math.Clamp(quality, 1, 100));
        return stream.ToArray();
    }

    static Color32[] FromTopDownRgba(byte[] data, int width, int height)
    {
        var pixels = new Color32[width * height];
        for (int row = 0; row < height; row++)
        {
            int src = (height - 1 - row) * width * 4, dst = row * width;
            for (int x = 0; x < width; x++, src += 4)
                pixels[dst + x] = new Color32(data[src], data[src + 1], data[src + 2], data[src + 3]);
        }
        return pixels;
    }

    static byte[] ToTopDownRgba(int width, int height, ReadOnlySpan<Color32> pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"An image needs a positive size, not {width}×{height}.");
        if (pixels.Length < width * height) throw new ArgumentException($"{pixels.Length} pixels cannot fill {width}×{height}.");
        var data = new byte[width * height * 4];
        for (int row = 0; row < height; row++)
        {
            int src = row * width, dst = (height - 1 - row) * width * 4;
            for (int x = 0; x < width; x++, dst += 4)
            {
                Color32 c = pixels[src + x];
                data[dst] = c.r; data[dst + 1] = c.g; data[dst + 2] = c.b; data[dst + 3] = c.a;
            }
        }
        return data;
    }
}

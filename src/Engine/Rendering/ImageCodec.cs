// PNG and JPEG decoding, PNG and JPEG encoding, on managed ports of the stb image libraries.
// Pixels are RGBA32 with the bottom row first (the texture convention); files store the top row first.
// Outside images are untrusted: the header is read first and oversized images are refused before decoding.
using StbImageSharp;
using StbImageWriteSharp;
using ReadComponents = StbImageSharp.ColorComponents;
using WriteComponents = StbImageWriteSharp.ColorComponents;

namespace Jingluo.Engine;

public static class ImageCodec
{
    /// <summary>Largest width or height accepted from a file.</summary>
    public const int MaxDimension = 16384;
    /// <summary>Largest pixel count accepted from a file (64 M pixels = 256 MB decoded).</summary>
    public const long MaxPixels = 64L * 1024 * 1024;

    /// <summary>Decodes a PNG or JPEG (or any format the decoder knows). False, with a reason, on bad or oversized data.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, out int width, out int height, out Color32[] pixels, out string? error)
    {
        width = height = 0;
        pixels = Array.Empty<Color32>();
        if (data.IsEmpty) { error = "The image data is empty."; return false; }
        byte[] bytes = data.ToArray();
        try
        {
            var info = ImageInfo.FromStream(new MemoryStream(bytes, writable: false));
            if (info == null) { error = "The data is not an image in a known format."; return false; }
            var (w, h) = (info.Value.Width, info.Value.Height);
            if (w <= 0 || h <= 0 || w > MaxDimension || h > MaxDimension || (long)w * h > MaxPixels)
            {
                error = $"The image is too large ({w}×{h}).";
                return false;
            }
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

// A decoded screenshot with the few questions the window checks ask of it.
namespace Jingluo.App.Tests;

public sealed class Picture
{
    public int Width, Height;
    public Color32[] Pixels = [];   // bottom row first

    public static Picture Load(string file)
    {
        Assert.True(File.Exists(file), $"no screenshot at {file}");
        Assert.True(ImageCodec.TryDecode(File.ReadAllBytes(file), out int w, out int h, out var px, out string? error), error);
        return new Picture { Width = w, Height = h, Pixels = px };
    }

    /// <summary>Pixel with the origin at the bottom-left.</summary>
    public Color32 At(int x, int y) => Pixels[y * Width + x];

    /// <summary>How many distinct colours (quantised to 5 bits a channel) the picture holds.</summary>
    public int DistinctColours() => Pixels.Select(c => (c.r >> 3) << 10 | (c.g >> 3) << 5 | (c.b >> 3)).Distinct().Count();

    /// <summary>Share of pixels in the block that differ from the other picture's by more than the tolerance
    /// in any channel.</summary>
    public double ShareDifferent(Picture other, int x0, int y0, int w, int h, int tolerance)
    {
        int differ = 0, all = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                Color32 a = At(x, y), b = other.At(x, y);
                all++;
                if (Math.Abs(a.r - b.r) > tolerance || Math.Abs(a.g - b.g) > tolerance || Math.Abs(a.b - b.b) > tolerance) differ++;
            }
        return all == 0 ? 0 : (double)differ / all;
    }

    /// <summary>Share of pixels in the block whose colour is within tolerance of the reference.</summary>
    public double ShareNear(int x0, int y0, int w, int h, Color32 reference, int tolerance)
    {
        int hits = 0, all = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                var c = At(x, y);
                all++;
                if (Math.Abs(c.r - reference.r) <= tolerance && Math.Abs(c.g - reference.g) <= tolerance && Math.Abs(c.b - reference.b) <= tolerance) hits++;
            }
        return all == 0 ? 0 : (double)hits / all;
    }

    /// <summary>Mean x of the pixels in the block whose colour is within tolerance of the reference (NaN when
    /// there are none): where something of that colour sits across the block.</summary>
    public double MeanX(int x0, int y0, int w, int h, Color32 reference, int tolerance)
    {
        double sum = 0;
        int hits = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                var c = At(x, y);
                if (Math.Abs(c.r - reference.r) <= tolerance && Math.Abs(c.g - reference.g) <= tolerance && Math.Abs(c.b - reference.b) <= tolerance) { sum += x; hits++; }
            }
        return hits == 0 ? double.NaN : sum / hits;
    }
}

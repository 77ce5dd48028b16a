// Reading pixels back from the screen or a render texture. The window backend installs a reader; without
// one (headless) the screen reads from a frame that tests can set, and render textures from their CPU buffer.
namespace Jingluo.Engine;

public interface IPixelReader
{
    /// <summary>Fills into (width·height, bottom row first) from target (null = the screen). False when it cannot.</summary>
    bool ReadPixels(RenderTexture? target, int x, int y, int width, int height, Color32[] into);
}

public sealed class FrameReadback
{
    internal RenderTexture? activeTarget;

    /// <summary>Installed by the window backend.</summary>
    public IPixelReader? Reader;

    int frameWidth, frameHeight;
    Color32[]? frame;

    /// <summary>What the screen shows when no backend reads it (tests).</summary>
    public void SetTestFrame(int width, int height, Color32[] pixels)
    {
        if (pixels.Length != width * height) throw new ArgumentException($"{pixels.Length} pixels given for {width}×{height}.");
        frameWidth = width;
        frameHeight = height;
        frame = pixels;
    }

    /// <summary>The block, bottom row first; pixels outside the source read as black. Null for an empty block.</summary>
    internal Color32[]? Read(RenderTexture? target, int x, int y, int width, int height)
    {
        if (width <= 0 || height <= 0) return null;
        var block = new Color32[width * height];
        if (Reader != null)
        {
            try
            {
                if (Reader.ReadPixels(target, x, y, width, height, block)) return block;
            }
            catch (Exception e) { Debug.LogException(e); }
            Array.Clear(block);
        }
        if (target != null) Copy(target.pixels, target.width, target.height, x, y, width, height, block);
        else Copy(frame, frameWidth, frameHeight, x, y, width, height, block);
        return block;
    }

    static void Copy(Color32[]? source, int sw, int sh, int x, int y, int width, int height, Color32[] into)
    {
        if (source == null) { Array.Fill(into, new Color32(0, 0, 0, 255)); return; }
        for (int row = 0; row < height; row++)
        for (int col = 0; col < width; col++)
        {
            int px = x + col, py = y + row;
            into[row * width + col] = (uint)px < (uint)sw && (uint)py < (uint)sh ? source[py * sw + px] : new Color32(0, 0, 0, 255);
        }
    }
}

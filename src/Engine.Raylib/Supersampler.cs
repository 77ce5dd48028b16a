// Anti-aliasing that follows the quality setting from one frame to the next without reopening the window:
// the cameras that draw to the window draw into a larger render target, which is then filtered down onto
// the window (2 samples: 1.5× a side; 4 samples: 2× a side, where bilinear filtering at the block centres
// is exactly a 2×2 box). The interface is drawn afterwards at the window's own resolution.
using Raylib_cs;

namespace Jingluo.Engine.RaylibBackend;

internal sealed class Supersampler : IDisposable
{
    RenderTexture2D target;

    /// <summary>Scale of a side for the quality's sample count.</summary>
    public static float Factor(int antiAliasing) => antiAliasing >= 4 ? 2f : antiAliasing >= 2 ? 1.5f : 1f;

    public int Width => target.Texture.Width;
    public int Height => target.Texture.Height;

    /// <summary>Binds the large target for a window of this size, cleared to black.</summary>
    public RenderTexture2D Begin(int windowWidth, int windowHeight, float factor)
    {
        int w = Math.Max(1, (int)MathF.Round(windowWidth * factor)), h = Math.Max(1, (int)MathF.Round(windowHeight * factor));
        if (target.Id == 0 || target.Texture.Width != w || target.Texture.Height != h)
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        }
        Raylib.BeginTextureMode(target);
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();
        Raylib.EndTextureMode();
        return target;
    }

    /// <summary>Filters the large image down over the whole window, replacing what was there (alpha included:
    /// see-through surfaces leave partial alpha in the target, which must not blend with the window).</summary>
    public void Resolve()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var src = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
        var dst = new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.DrawTexturePro(target.Texture, src, dst, System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
    }
}

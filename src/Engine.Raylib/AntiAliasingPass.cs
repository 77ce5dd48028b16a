// Anti-aliasing that follows the quality setting from one frame to the next without reopening the window:
// the cameras that draw to the window draw into an off-screen target of the window's own size, which a
// post-process pass then copies onto the window, smoothing the edges it finds by their contrast (a
// luminance edge filter in the FXAA family). 2 samples searches a short span along an edge, 4 a longer one
// with a lower contrast threshold. This costs one full-window pass instead of drawing the scene at a larger
// size, which on software GL was the most expensive part of a frame. The interface is drawn afterwards.
using Raylib_cs;

namespace Jingluo.Engine.RaylibBackend;

internal sealed class AntiAliasingPass : IDisposable
{
    RenderTexture2D target;
    Raylib_cs.Shader shader;
    int locTexel, locSpan, locEdgeMin, locEdgeRel;
    bool shaderLoaded;

    /// <summary>Whether the quality's sample count smooths edges at all.</summary>
    public static bool Wanted(int antiAliasing) => antiAliasing >= 2;

    public int Width => target.Texture.Width;
    public int Height => target.Texture.Height;

    /// <summary>Whether the target holds an image of this size (the last one drawn into it).</summary>
    public bool Holds(int windowWidth, int windowHeight)
        => target.Id != 0 && target.Texture.Width == Math.Max(1, windowWidth) && target.Texture.Height == Math.Max(1, windowHeight);

    /// <summary>Binds the off-screen target for a window of this size, cleared to black.</summary>
    public RenderTexture2D Begin(int windowWidth, int windowHeight)
    {
        int w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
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

    /// <summary>Filters the image onto the window inside <paramref name="area"/> (render pixels, bottom-left
    /// origin: where the cameras drew), replacing what was there (alpha included: see-through surfaces leave
    /// partial alpha in the target, which must not blend with the window).</summary>
    public void Resolve(int antiAliasing, Rect area)
    {
        EnsureShader();
        bool strong = antiAliasing >= 4;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.SetShaderValue(shader, locTexel, new System.Numerics.Vector2(1f / target.Texture.Width, 1f / target.Texture.Height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, locSpan, strong ? 8f : 4f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, locEdgeMin, strong ? 1f / 24f : 1f / 16f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, locEdgeRel, strong ? 1f / 10f : 1f / 8f, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(shader);
        int tw = target.Texture.Width, th = target.Texture.Height;
        float x0 = Math.Clamp(MathF.Floor(area.x), 0, tw), y0 = Math.Clamp(MathF.Floor(area.y), 0, th);
        float x1 = Math.Clamp(MathF.Ceiling(area.xMax), 0, tw), y1 = Math.Clamp(MathF.Ceiling(area.yMax), 0, th);
        // The target's rows run bottom-up like the engine's pixels; the window's top-down in screen units.
        float k = tw > 0 ? (float)Raylib.GetScreenWidth() / tw : 1f;
        var src = new Rectangle(x0, y0, x1 - x0, -(y1 - y0));
        var dst = new Rectangle(x0 * k, (th - y1) * k, (x1 - x0) * k, (y1 - y0) * k);
        Raylib.DrawTexturePro(target.Texture, src, dst, System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    void EnsureShader()
    {
        if (shaderLoaded) return;
        shader = Raylib.LoadShaderFromMemory(null, ShaderSources.EdgeFilterFragment);
        // A driver without gathers refuses the first; raylib then hands back its default shader.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Debug.Log("anti-aliasing: texture gathers not offered by the GL driver, using the portable edge filter");
            shader = Raylib.LoadShaderFromMemory(null, ShaderSources.EdgeFilterPortableFragment);
        }
        locTexel = Raylib.GetShaderLocation(shader, "texel");
        locSpan = Raylib.GetShaderLocation(shader, "span");
        locEdgeMin = Raylib.GetShaderLocation(shader, "edgeMin");
        locEdgeRel = Raylib.GetShaderLocation(shader, "edgeRel");
        shaderLoaded = true;
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
        if (shaderLoaded) Raylib.UnloadShader(shader);
        shaderLoaded = false;
    }
}

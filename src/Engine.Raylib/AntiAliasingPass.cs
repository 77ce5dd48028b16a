// Anti-aliasing that follows the quality setting from one frame to the next without reopening the window:
// the cameras that draw to the window draw into an off-screen target of the window's own size, which a
// post-process pass then copies onto the window, smoothing the edges it finds by their contrast (a
// luminance edge filter in the FXAA family). 2 samples searches a short span along an edge, 4 a longer one
// with a lower contrast threshold. This costs one full-window pass instead of drawing the scene at a larger
// size, which on software GL was the most expensive part of a frame. The interface is drawn afterwards.
//
// On software GL the pass costs its texture reads, so it reads as little as it can. The filter runs only
// where the cameras' items can be (their projected boxes): elsewhere the image is the flat clear, which the
// filter would leave as it is. That part is copied with one read a pixel, or not at all when one camera
// clears the whole window: the window is then cleared to the same colour, which costs next to nothing.
// The target is not cleared when that camera clears all of it anyway.
using Raylib_cs;

namespace Jingluo.Engine.RaylibBackend;

internal sealed class AntiAliasingPass : IDisposable
{
    RenderTexture2D target;
    Raylib_cs.Shader filter, copy;
    int locTexel, locSpan, locEdgeMin, locEdgeRel;
    bool shaderLoaded;

    /// <summary>Whether the quality's sample count smooths edges at all.</summary>
    public static bool Wanted(int antiAliasing) => antiAliasing >= 2;

    public int Width => target.Texture.Width;
    public int Height => target.Texture.Height;

    /// <summary>Whether the target holds an image of this size (the last one drawn into it).</summary>
    public bool Holds(int windowWidth, int windowHeight)
        => target.Id != 0 && target.Texture.Width == Math.Max(1, windowWidth) && target.Texture.Height == Math.Max(1, windowHeight);

    /// <summary>Makes the off-screen target fit a window of this size. Unless the first window camera clears
    /// all of it (colour and depth) anyway, it is cleared to black here.</summary>
    public RenderTexture2D Begin(int windowWidth, int windowHeight, List<(Camera camera, List<DrawItem> items)> cameras)
    {
        int w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        if (target.Id == 0 || target.Texture.Width != w || target.Texture.Height != h)
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        }
        if (FirstClearCovers(cameras, w, h)) return target;
        Raylib.BeginTextureMode(target);
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();
        Raylib.EndTextureMode();
        return target;
    }

    /// <summary>Whether the first camera drawing to the window clears colour and depth over the whole target.</summary>
    static bool FirstClearCovers(List<(Camera camera, List<DrawItem> items)> cameras, int w, int h)
    {
        foreach (var (camera, _) in cameras)
        {
            if (camera.targetTexture != null) continue;
            if (camera.clearFlags is not (CameraClearFlags.SolidColor or CameraClearFlags.Skybox)) return false;
            // The viewport the scene renderer sets is the rounded pixel rect.
            Rect r = camera.pixelRect;
            return MathF.Round(r.x) <= 0 && MathF.Round(r.y) <= 0 && MathF.Round(r.xMax) >= w && MathF.Round(r.yMax) >= h;
        }
        return false;
    }

    /// <summary>The bounding box of the window cameras' pixel rects, and of where their items can have drawn
    /// (render pixels, bottom-left origin).</summary>
    static (Rect area, Rect edges) Areas(List<(Camera camera, List<DrawItem> items)> cameras)
    {
        Rect area = default, edges = default;
        foreach (var (camera, items) in cameras)
        {
            if (camera.targetTexture != null) continue;
            area = Union(area, camera.pixelRect);
            edges = Union(edges, DrawnArea.Of(camera, items));
        }
        return (area, edges);
    }

    static Rect Union(Rect a, Rect b)
    {
        if (b.width <= 0 || b.height <= 0) return a;
        if (a.width <= 0 || a.height <= 0) return b;
        return Rect.MinMaxRect(MathF.Min(a.xMin, b.xMin), MathF.Min(a.yMin, b.yMin), MathF.Max(a.xMax, b.xMax), MathF.Max(a.yMax, b.yMax));
    }

    /// <summary>The one camera that draws to the window, or null when there are more (or none).</summary>
    public static Camera? OnlyCamera(List<(Camera camera, List<DrawItem> items)> cameras)
    {
        Camera? found = null;
        foreach (var (camera, _) in cameras)
        {
            if (camera.targetTexture != null) continue;
            if (found != null) return null;
            found = camera;
        }
        return found;
    }

    /// <summary>Puts the window cameras' image onto the window where they drew, replacing what was there (alpha
    /// included: see-through surfaces leave partial alpha in the target, which must not blend with the window).
    /// Edges are smoothed where the cameras' items can be; elsewhere the image is the clear. With one camera
    /// that clears all of the window, the window is cleared to its colour instead of copying that part.</summary>
    public void Resolve(int antiAliasing, List<(Camera camera, List<DrawItem> items)> cameras)
    {
        var (area, edges) = Areas(cameras);
        EnsureShaders();
        bool strong = antiAliasing >= 4;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        int tw = target.Texture.Width, th = target.Texture.Height;
        int x0 = PixelFloor(area.x, tw), y0 = PixelFloor(area.y, th), x1 = PixelCeiling(area.xMax, tw), y1 = PixelCeiling(area.yMax, th);
        int ex0 = Math.Clamp(PixelFloor(edges.x, tw), x0, x1), ey0 = Math.Clamp(PixelFloor(edges.y, th), y0, y1);
        int ex1 = Math.Clamp(PixelCeiling(edges.xMax, tw), ex0, x1), ey1 = Math.Clamp(PixelCeiling(edges.yMax, th), ey0, y1);
        if (ex1 <= ex0 || ey1 <= ey0) { ex0 = ex1 = x0; ey0 = ey1 = y0; }

        if (OnlyCamera(cameras) is Camera only && FirstClearCovers(cameras, tw, th))
        {
            // The window's own clear is nearly free on software GL, where copying costs a read a pixel.
            Jingluo.Engine.Color bg = only.backgroundColor;
            Rlgl.ClearColor(SceneRenderer.ToByte(bg.r), SceneRenderer.ToByte(bg.g), SceneRenderer.ToByte(bg.b), 255);
            Rlgl.ClearScreenBuffers();
        }
        else
        {
            Raylib.BeginShaderMode(copy);
            // Below and above the edge area across the whole width, then left and right of it.
            Quad(x0, y0, x1, ey0);
            Quad(x0, ey1, x1, y1);
            Quad(x0, ey0, ex0, ey1);
            Quad(ex1, ey0, x1, ey1);
            Raylib.EndShaderMode();
        }

        if (ex1 > ex0 && ey1 > ey0)
        {
            Raylib.SetShaderValue(filter, locTexel, new System.Numerics.Vector2(1f / tw, 1f / th), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(filter, locSpan, strong ? 8f : 4f, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(filter, locEdgeMin, strong ? 1f / 24f : 1f / 16f, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(filter, locEdgeRel, strong ? 1f / 10f : 1f / 8f, ShaderUniformDataType.Float);
            Raylib.BeginShaderMode(filter);
            Quad(ex0, ey0, ex1, ey1);
            Raylib.EndShaderMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    static int PixelFloor(float v, int limit) => Math.Clamp((int)MathF.Floor(v), 0, limit);
    static int PixelCeiling(float v, int limit) => Math.Clamp((int)MathF.Ceiling(v), 0, limit);

    /// <summary>Draws the target's pixels [x0, x1) × [y0, y1) onto the same place of the window.</summary>
    void Quad(int x0, int y0, int x1, int y1)
    {
        if (x1 <= x0 || y1 <= y0) return;
        int th = target.Texture.Height;
        // The target's rows run bottom-up like the engine's pixels; the window's top-down in screen units.
        float k = target.Texture.Width > 0 ? (float)Raylib.GetScreenWidth() / target.Texture.Width : 1f;
        var src = new Rectangle(x0, y0, x1 - x0, -(y1 - y0));
        var dst = new Rectangle(x0 * k, (th - y1) * k, (x1 - x0) * k, (y1 - y0) * k);
        Raylib.DrawTexturePro(target.Texture, src, dst, System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    void EnsureShaders()
    {
        if (shaderLoaded) return;
        filter = Raylib.LoadShaderFromMemory(null, ShaderSources.EdgeFilterFragment);
        copy = Raylib.LoadShaderFromMemory(null, ShaderSources.CopyFragment);
        // A shader that does not compile comes back as raylib's default one, which copies without smoothing.
        if (filter.Id == Rlgl.GetShaderIdDefault()) Debug.LogWarning("anti-aliasing: the edge filter did not compile, so edges are not smoothed");
        locTexel = Raylib.GetShaderLocation(filter, "texel");
        locSpan = Raylib.GetShaderLocation(filter, "span");
        locEdgeMin = Raylib.GetShaderLocation(filter, "edgeMin");
        locEdgeRel = Raylib.GetShaderLocation(filter, "edgeRel");
        shaderLoaded = true;
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
        if (shaderLoaded) { Raylib.UnloadShader(filter); Raylib.UnloadShader(copy); }
        shaderLoaded = false;
    }
}

// The engine's cursor image, drawn over everything at the pointer with its hot spot there; the system's
// arrow is hidden while an image is set (and while the engine hides the pointer) and comes back otherwise.
// raylib offers no way to hand an image to the system cursor, so both cursor modes draw the sprite.
using Raylib_cs;

namespace Jingluo.Engine.RaylibBackend;

internal sealed class PointerSprite
{
    readonly GpuCache gpu;
    bool systemHidden;

    public PointerSprite(GpuCache gpu) => this.gpu = gpu;

    public void Draw(EngineContext ctx)
    {
        var cursor = ctx.Service<CursorState>();
        Texture2D? image = cursor.texture is { IsDestroyed: false, width: > 0, height: > 0 } t ? t : null;
        bool hideSystem = !cursor.visible || image != null;
        if (hideSystem != systemHidden)
        {
            if (hideSystem) Raylib.HideCursor(); else Raylib.ShowCursor();
            systemHidden = hideSystem;
        }
        if (image == null || !cursor.visible) return;

        // Engine pixels have their origin at the bottom-left; raylib's 2D space is top-left in window units.
        var screen = ctx.Service<ScreenState>();
        float k = Raylib.GetRenderWidth() > 0 ? (float)Raylib.GetScreenWidth() / Raylib.GetRenderWidth() : 1f;
        Vector3 at = ctx.Service<InputState>().mousePosition;
        float left = at.x - cursor.hotspot.x, top = screen.height - at.y - cursor.hotspot.y;
        var tex = gpu.Texture(image, 0);
        // Texture rows are stored bottom row first: a negative source height puts the image's top row on top.
        var src = new Rectangle(0, 0, tex.Width, -tex.Height);
        var dst = new Rectangle(left * k, top * k, image.width * k, image.height * k);
        Rlgl.DrawRenderBatchActive();
        Raylib.DrawTexturePro(tex, src, dst, System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
    }
}

// The pointer's look: the system's arrow, or an image with its hot spot (in image pixels from the top-left
// corner, the point that clicks). One state per engine; the window backend shows it, headless runs only keep it.
namespace Jingluo.Engine;

public enum CursorMode { Auto, ForceSoftware }

public sealed class CursorState
{
    public Texture2D? texture;
    public Vector2 hotspot;
    public CursorMode mode;
    /// <summary>False hides the pointer altogether (image or arrow).</summary>
    public bool visible = true;
}

public static class Cursor
{
    static CursorState S => EngineContext.Current.Service<CursorState>();

    /// <summary>Shows the image at the pointer with its hot spot there; null brings the system's arrow back.</summary>
    public static void SetCursor(Texture2D? texture, Vector2 hotspot, CursorMode cursorMode)
    {
        var s = S;
        s.texture = texture;
        s.hotspot = texture == null ? Vector2.zero : hotspot;
        s.mode = cursorMode;
    }

    public static bool visible { get => S.visible; set => S.visible = value; }
}

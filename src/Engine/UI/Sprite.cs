// A region of a texture with nine-slice borders (left, bottom, right, top in pixels) and a density.
namespace Jingluo.Engine.UI;

public sealed class Sprite
{
    public string name = "";
    public Texture2D? texture { get; private set; }
    /// <summary>Region in texture pixels, origin at the bottom-left.</summary>
    public Rect rect { get; private set; }
    /// <summary>Borders in pixels: x left, y bottom, z right, w top.</summary>
    public Vector4 border { get; private set; }
    public Vector2 pivot { get; private set; }
    public float pixelsPerUnit { get; private set; } = 100f;

    public static Sprite Create(Texture2D? texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default) =>
        new() { texture = texture, rect = rect, pivot = pivot, pixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f, border = border };

    /// <summary>The whole texture as a sprite.</summary>
    public static Sprite Create(Texture2D texture) =>
        Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));

    /// <summary>Texture coordinates of the region (0..1, origin at the bottom-left).</summary>
    public Rect uvRect
    {
        get
        {
            if (texture == null || texture.width <= 0 || texture.height <= 0) return new Rect(0, 0, 1, 1);
            float w = texture.width, h = texture.height;
            return new Rect(rect.x / w, rect.y / h, rect.width / w, rect.height / h);
        }
    }
}

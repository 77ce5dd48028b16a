// The pointer shown while it rests on a tappable part: a pointing arrow with a ring, drawn once in code,
// with its tip at the hot spot the selection uses (90, 0) from the image's top-left corner.
using Jingluo.Atlas.Model;

namespace Jingluo.App.Scene;

public static class HoverCursor
{
    public const int Size = 128;

    public static Texture2D Make()
    {
        var tex = new Texture2D(Size, Size) { name = "hover cursor" };
        var px = new Color32[Size * Size];
        var tip = new Vector2(90, 0);
        var ink = new Color32(25, 28, 34, 255);
        var fill = new Color32(255, 255, 255, 255);
        var ring = new Color32(245, 169, 61, 255);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // image rows are bottom-first; (x, top) counts from the top-left like the hot spot
                int top = Size - 1 - y;
                var p = new Vector2(x + 0.5f, top + 0.5f) - tip;
                // an arrow pointing up-left: inside the wedge between the two edges, up to 34 px long
                float along = (p.x * -0.45f + p.y * 0.9f);
                float across = Mathf.Abs(p.x * 0.9f + p.y * 0.45f);
                Color32 c = default;
                if (along > 0 && along < 34 && across < along * 0.42f)
                    c = across > along * 0.42f - 2.2f || along > 31.5f ? ink : fill;
                float r = Vector2.Distance(new Vector2(x + 0.5f, top + 0.5f), tip + new Vector2(-14, 30));
                if (c.a == 0 && r > 15 && r < 19) c = ring;
                px[y * Size + x] = c;
            }
        tex.SetPixels32(px);
        tex.Apply();
        return tex;
    }

    /// <summary>The selection's hover calls reach the window's cursor.</summary>
    public static void Install(SelectionObject_Manager manager)
    {
        manager.hoverCursor = Make();
        ModelHooks.Current.setCursor = (texture, hotspot) =>
            Cursor.SetCursor(texture as Texture2D, hotspot, CursorMode.Auto);
    }
}

// The two usual looks of a toggle, drawn in code so they need no image files: a check box (a white box with a
// dark frame, a tick when on) for choices that stand alone, and a radio button (a white circle with a dark
// ring, a dot when on) for one choice among several. Both read the same on light and dark panels.
namespace Jingluo.Atlas.Foundation;

public static class ToggleLooks
{
    public const int Size = 18;
    public static readonly Color Frame = new(0.22f, 0.24f, 0.28f, 1f), Fill = new(1f, 1f, 1f, 1f), Mark = new(0.13f, 0.38f, 0.75f, 1f);

    static Sprite? box, tick, ring, dot;

    public static void CheckBox(Toggle toggle) => Apply(toggle, box ??= Draw("check box", BoxShape), tick ??= Draw("tick", TickShape));

    public static void Radio(Toggle toggle) => Apply(toggle, ring ??= Draw("radio", RingShape), dot ??= Draw("radio dot", DotShape));

    static void Apply(Toggle toggle, Sprite background, Sprite mark)
    {
        if (toggle.targetGraphic is Image b)
        {
            b.sprite = background;
            b.color = Color.white;
            b.rectTransform.sizeDelta = new Vector2(Size, Size);
        }
        if (toggle.graphic is Image m)
        {
            m.sprite = mark;
            m.color = Color.white;
            m.rectTransform.Stretch();
        }
    }

    // Each shape gives a pixel's colour from its centre in a box of Size pixels (0..Size), alpha for the edge.
    static Color BoxShape(float x, float y)
    {
        float edge = Mathf.Min(Mathf.Min(x, Size - x), Mathf.Min(y, Size - y));
        if (edge < 0) return Color.clear;
        return edge < 1.6f ? Frame : Fill;
    }

    static Color TickShape(float x, float y)
    {
        // Two strokes: down from (4, 9.5) to (7.5, 5.5), then up to (14, 13.5) (origin at the bottom-left).
        float d = Mathf.Min(Segment(x, y, 4f, 9.5f, 7.5f, 5.5f), Segment(x, y, 7.5f, 5.5f, 14f, 13.5f));
        return new Color(Mark.r, Mark.g, Mark.b, Mathf.Clamp01(2.1f - d));
    }

    static Color RingShape(float x, float y)
    {
        float r = Distance(x, y);
        float alpha = Mathf.Clamp01(Size / 2f - r + 0.5f);
        return r > Size / 2f - 2.1f ? new Color(Frame.r, Frame.g, Frame.b, alpha) : Fill;
    }

    static Color DotShape(float x, float y) => new(Mark.r, Mark.g, Mark.b, Mathf.Clamp01(4.6f - Distance(x, y)));

    static float Distance(float x, float y) => Mathf.Sqrt((x - Size / 2f) * (x - Size / 2f) + (y - Size / 2f) * (y - Size / 2f));

    static float Segment(float px, float py, float ax, float ay, float bx, float by)
    {
        float vx = bx - ax, vy = by - ay;
        float t = Mathf.Clamp01(((px - ax) * vx + (py - ay) * vy) / (vx * vx + vy * vy));
        float dx = px - (ax + t * vx), dy = py - (ay + t * vy);
        return Mathf.Sqrt(dx * dx + dy * dy);
    }

    static Sprite Draw(string name, Func<float, float, Color> shape)
    {
        var texture = new Texture2D(Size, Size) { name = name };
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                texture.SetPixel(x, y, shape(x + 0.5f, y + 0.5f));
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, Size, Size), new Vector2(0.5f, 0.5f));
    }
}

// A sprite drawn whole (optionally keeping its aspect), nine-sliced, or partly filled: along an axis, or
// radially about a corner (90°), an edge's middle (180°) or the centre (360°).
namespace Jingluo.Engine.UI;

/// <summary>
/// Turns a sprite, a rect and a colour into quads and triangles in Populate, which writes them to
/// the draw builder. Sliced cuts the rect into nine cells if the sprite has a border; Filled crops
/// the rect along an axis or hands it to Radial, which builds a fan of triangles from angles; what
/// is left is one quad over the whole rect. A fill cuts positions and texture coordinates by the
/// same share, so it uncovers the picture instead of squashing it. Without a sprite the full 0 to 1
/// texture range is used.
/// </summary>
public class Image : Graphic
{
    public enum Type { Simple, Sliced, Tiled, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial360: 0 bottom, 1 right, 2 top, 3 left.
    /// Radial180 (the edge it turns on): 0 bottom, 1 left, 2 top, 3 right. Radial90 (the corner): 0 bottom-left,
    /// 1 top-left, 2 top-right, 3 bottom-right.</summary>
    public enum Origin { First, Second, Third, Fourth }

    Sprite? _sprite;
    public Sprite? sprite { get => _sprite; set { _sprite = value; SetLayoutDirty(); } }
    public Type type = Type.Simple;
    public bool preserveAspect;
    public bool fillCenter = true;
    public FillMethod fillMethod = FillMethod.Radial360;
    /// <summary>
    /// Read according to fillMethod: the linear fills only compare it with 1, the radial ones keep
    /// its lowest two bits, so 5 counts as 1.
    /// </summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    float _fillAmount = 1f;
    /// <summary>
    /// NaN becomes 0 before the clamp, so the stored share stays within 0 to 1. The preferred size
    /// does not depend on it, hence only the vertices are marked.
    /// </summary>
    public float fillAmount { get => _fillAmount; set { _fillAmount = float.IsNaN(value) ? 0 : Mathf.Clamp01(value); SetVerticesDirty(); } }

    public Texture2D? mainTexture => _sprite?.texture;

    /// <summary>Canvas units per sprite pixel.</summary>
    public float pixelsPerUnit
    {
        // The result is sprite pixels to one canvas unit, which is why callers divide by it: 200
        // over 100 gives 2, and a sprite 64 pixels wide is 32 units wide.
        get
        {
            float spritePpu = _sprite?.pixelsPerUnit ?? 100f;
            float canvasPpu = canvas?.referencePixelsPerUnit ?? 100f;
            return spritePpu / canvasPpu;
        }
    }

    public override float preferredWidth => _sprite == null ? 0 : _sprite.rect.width / pixelsPerUnit;
    public override float preferredHeight => _sprite == null ? 0 : _sprite.rect.height / pixelsPerUnit;

    public void SetNativeSize()
    {
        if (_sprite == null) return;
        // Brings the anchors together first, because sizeDelta is the full size only when they
        // coincide.
        rectTransform.anchorMax = rectTransform.anchorMin;
        rectTransform.sizeDelta = new Vector2(preferredWidth, preferredHeight);
    }

    internal override void Populate(CanvasDrawBuilder b, Rect r, Color c)
    {
        var uv = _sprite?.uvRect ?? new Rect(0, 0, 1, 1);
        if (preserveAspect && _sprite != null && _sprite.rect.height > 0 && type is Type.Simple or Type.Filled)
            r = FitAspect(r, _sprite.rect.width / _sprite.rect.height);
        switch (type)
        {
            case Type.Sliced when _sprite != null && _sprite.border != default:
                Sliced(b, r, uv, c);
                break;
            case Type.Filled:
                Filled(b, r, uv, c);
                break;
            default:
                b.Quad(r, uv, c);
                break;
        }
    }

    static Rect FitAspect(Rect r, float aspect)
    {
        if (r.height <= 0 || aspect <= 0) return r;
        // A rect that is too wide loses width, otherwise height, and the result is centred: 200 by
        // 100 with aspect 1 becomes 100 by 100, moved right by 50.
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
    }

    void Sliced(CanvasDrawBuilder b, Rect r, Rect uv, Color c)
    {
        var s = _sprite!;
        var bd = s.border;
        float ppu = pixelsPerUnit;
        float l = bd.x / ppu, bt = bd.y / ppu, rt = bd.z / ppu, tp = bd.w / ppu;
        // Borders wider than the rect shrink in proportion rather than overlap.
        if (l + rt > r.width && l + rt > 0) { float k = r.width / (l + rt); l *= k; rt *= k; }
        // Borders of 30 and 10 in a height of 20 give k = 0.5, so 15 and 5; the middle row is then
        // empty and skipped below.
        if (bt + tp > r.height && bt + tp > 0) { float k = r.height / (bt + tp); bt *= k; tp *= k; }
        float tw = s.texture?.width ?? 1, th = s.texture?.height ?? 1;
        float[] xs = { r.xMin, r.xMin + l, r.xMax - rt, r.xMax };
        float[] ys = { r.yMin, r.yMin + bt, r.yMax - tp, r.yMax };
        // Uses the border in texture pixels, not the shrunken sizes above, so a squeezed corner
        // still shows its whole picture.
        float[] us = { uv.xMin, uv.xMin + bd.x / tw, uv.xMax - bd.z / tw, uv.xMax };
        float[] vs = { uv.yMin, uv.yMin + bd.y / th, uv.yMax - bd.w / th, uv.yMax };
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !fillCenter) continue;
                if (xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0) continue;
                b.Quad(Rect.MinMaxRect(xs[x], ys[y], xs[x + 1], ys[y + 1]), Rect.MinMaxRect(us[x], vs[y], us[x + 1], vs[y + 1]), c);
            }
    }

    void Filled(CanvasDrawBuilder b, Rect r, Rect uv, Color c)
    {
        float f = _fillAmount;
        if (f <= 0) return;
        if (fillMethod == FillMethod.Horizontal || fillMethod == FillMethod.Vertical)
        {
            bool horizontal = fillMethod == FillMethod.Horizontal;
            bool fromEnd = fillOrigin == 1;
            if (horizontal)
            {
                float w = r.width * f, uw = uv.width * f;
                b.Quad(fromEnd ? new Rect(r.xMax - w, r.y, w, r.height) : new Rect(r.x, r.y, w, r.height),
                    fromEnd ? new Rect(uv.xMax - uw, uv.y, uw, uv.height) : new Rect(uv.x, uv.y, uw, uv.height), c);
            }
            else
            {
                float h = r.height * f, uh = uv.height * f;
                b.Quad(fromEnd ? new Rect(r.x, r.yMax - h, r.width, h) : new Rect(r.x, r.y, r.width, h),
                    fromEnd ? new Rect(uv.x, uv.yMax - uh, uv.width, uh) : new Rect(uv.x, uv.y, uv.width, uh), c);
            }
            return;
        }
        if (f >= 1) { b.Quad(r, uv, c); return; }
        Radial(b, r, uv, c, f);
    }

    /// <summary>A fan from the pivot (a corner for 90°, an edge's middle for 180°, the centre for 360°) out to the
    /// rect's outline, swept from the origin; the outline's corners inside the sweep are vertices of the fan, so
    /// the filled part is exactly the share of the rect the sweep covers.</summary>
    void Radial(CanvasDrawBuilder b, Rect r, Rect uv, Color c, float f)
    {
        int o = fillOrigin & 3;
        Vector2 pivot;
        float low, span;   // the sweep covers the angles low .. low + span (degrees, counter-clockwise from +x)
        switch (fillMethod)
        {
            case FillMethod.Radial90:
                pivot = o switch { 0 => new(r.xMin, r.yMin), 1 => new(r.xMin, r.yMax), 2 => new(r.xMax, r.yMax), _ => new(r.xMax, r.yMin) };
                // The lowest angle at which the rect lies as seen from the pivot: from the
                // top-left corner it spans -90 to 0.
                low = o switch { 0 => 0f, 1 => -90f, 2 => 180f, _ => 90f };
                span = 90;
                break;
            case FillMethod.Radial180:
                pivot = o switch { 0 => new(r.center.x, r.yMin), 1 => new(r.xMin, r.center.y), 2 => new(r.center.x, r.yMax), _ => new(r.xMax, r.center.y) };
                low = o switch { 0 => 0f, 1 => -90f, 2 => 180f, _ => 90f };
                span = 180;
                break;
            default:
                pivot = r.center;
                low = o switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
                span = 360;
                break;
        }
        float dir = fillClockwise ? -1 : 1;
        // A clockwise sweep starts at the high end and turns down: Radial90 in the bottom-left
        // corner starts at 90 and at half fill stops at 45.
        float start = fillClockwise ? low + span : low;
        float sweep = span * f;

        // Room for the start, at most four corners and the end.
        Span<float> at = stackalloc float[6];
        int n = 0;
        at[n++] = 0;
        Span<Vector2> corners = stackalloc Vector2[] { new(r.xMin, r.yMin), new(r.xMin, r.yMax), new(r.xMax, r.yMax), new(r.xMax, r.yMin) };
        foreach (var q in corners)
        {
            var d = q - pivot;
            if (d.sqrMagnitude < 1e-8f) continue;
            // Degrees turned from the start to reach the corner, wrapped to 0..360 so that they
            // compare with the sweep. In a square filled counter-clockwise from the bottom, start
            // is -90 and the corner at -45 gives 45.
            float rel = Mathf.Repeat(dir * (MathF.Atan2(d.y, d.x) * Mathf.Rad2Deg - start), 360f);
            // Corners at either end of the sweep are left out, since the start and end vertices
            // stand there already.
            if (rel > 1e-3f && rel < sweep - 1e-3f) at[n++] = rel;
        }
        at[n++] = sweep;
        // The corners come in a fixed order; the fan needs them in sweep order or its triangles
        // would overlap.
        at[..n].Sort();

        int centre = b.Vertex(pivot, Map(pivot, r, uv), c);
        int prev = -1;
        for (int k = 0; k < n; k++)
        {
            var p = OnOutline(r, pivot, start + dir * at[k]);
            int vi = b.Vertex(p, Map(p, r, uv), c);
            if (prev >= 0) b.Triangle(centre, prev, vi);
            prev = vi;
        }
    }

    /// <summary>Where a ray from <paramref name="from"/> (inside the rect or on its edge) leaves the rect.</summary>
    static Vector2 OnOutline(Rect r, Vector2 from, float degrees)
    {
        float rad = degrees * Mathf.Deg2Rad;
        float dx = MathF.Cos(rad), dy = MathF.Sin(rad);
        float t = float.MaxValue;
        // The nearest side the ray heads for ends it, and a component near zero is skipped to
        // avoid dividing by it: from the bottom-left of a 100 by 50 rect at 45° the top side wins,
        // 50 across and 50 up.
        if (dx > 1e-6f) t = MathF.Min(t, (r.xMax - from.x) / dx);
        else if (dx < -1e-6f) t = MathF.Min(t, (r.xMin - from.x) / dx);
        if (dy > 1e-6f) t = MathF.Min(t, (r.yMax - from.y) / dy);
        else if (dy < -1e-6f) t = MathF.Min(t, (r.yMin - from.y) / dy);
        if (t == float.MaxValue) t = 0;
        return new Vector2(from.x + dx * t, from.y + dy * t);
    }

    /// <summary>
    /// A rect without width or height maps to the low edge of the uv instead of dividing by zero.
    /// </summary>
    static Vector2 Map(Vector2 p, Rect r, Rect uv) =>
        new(uv.x + (r.width > 0 ? (p.x - r.x) / r.width : 0) * uv.width, uv.y + (r.height > 0 ? (p.y - r.y) / r.height : 0) * uv.height);
}

// A sprite drawn whole (optionally keeping its aspect), nine-sliced, or partly filled.
// Radial fills of 90 and 180 degrees are drawn as the full-circle fill from the same origin.
namespace Jingluo.Engine.UI;

public class Image : Graphic
{
    public enum Type { Simple, Sliced, Tiled, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public enum Origin { First, Second, Third, Fourth }

    Sprite? _sprite;
    public Sprite? sprite { get => _sprite; set { _sprite = value; SetLayoutDirty(); } }
    public Type type = Type.Simple;
    public bool preserveAspect;
    public bool fillCenter = true;
    public FillMethod fillMethod = FillMethod.Radial360;
    public int fillOrigin;
    public bool fillClockwise = true;
    float _fillAmount = 1f;
    public float fillAmount { get => _fillAmount; set { _fillAmount = float.IsNaN(value) ? 0 : Mathf.Clamp01(value); SetVerticesDirty(); } }

    public Texture2D? mainTexture => _sprite?.texture;

    /// <summary>Canvas units per sprite pixel.</summary>
    public float pixelsPerUnit
    {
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
        if (bt + tp > r.height && bt + tp > 0) { float k = r.height / (bt + tp); bt *= k; tp *= k; }
        float tw = s.texture?.width ?? 1, th = s.texture?.height ?? 1;
        float[] xs = { r.xMin, r.xMin + l, r.xMax - rt, r.xMax };
        float[] ys = { r.yMin, r.yMin + bt, r.yMax - tp, r.yMax };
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
        // Radial: a fan from the centre through the rect's outline, swept from the origin.
        float start = (fillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = 360f * f * (fillClockwise ? -1 : 1);
        var centre = r.center;
        int centreIndex = b.Vertex(centre, Map(centre, r, uv), c);
        int prev = -1;
        const int steps = 4;
        for (int k = 0; k <= 4 * steps; k++)
        {
            float a = start + sweep * k / (4 * steps);
            var p = OnOutline(r, a);
            int vi = b.Vertex(p, Map(p, r, uv), c);
            if (prev >= 0) b.Triangle(centreIndex, prev, vi);
            prev = vi;
        }
    }

    static Vector2 OnOutline(Rect r, float degrees)
    {
        float rad = degrees * Mathf.Deg2Rad;
        float dx = MathF.Cos(rad), dy = MathF.Sin(rad);
        float hx = r.width * 0.5f, hy = r.height * 0.5f;
        float tx = MathF.Abs(dx) > 1e-6f ? hx / MathF.Abs(dx) : float.MaxValue;
        float ty = MathF.Abs(dy) > 1e-6f ? hy / MathF.Abs(dy) : float.MaxValue;
        float t = MathF.Min(tx, ty);
        return new Vector2(r.center.x + dx * t, r.center.y + dy * t);
    }

    static Vector2 Map(Vector2 p, Rect r, Rect uv) =>
        new(uv.x + (r.width > 0 ? (p.x - r.x) / r.width : 0) * uv.width, uv.y + (r.height > 0 ? (p.y - r.y) / r.height : 0) * uv.height);
}

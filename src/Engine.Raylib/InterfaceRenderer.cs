// Draws the interface's draw lists over the 3D image: textured or plain triangles, and the glyphs the
// engine's text layout placed, each clipped by its mask. Engine positions have their origin at the
// bottom-left in render pixels; raylib's 2D space has its origin at the top-left in window units.
using Raylib_cs;
using Jingluo.Engine.UI;
using SN = System.Numerics;

namespace Jingluo.Engine.RaylibBackend;

internal sealed class InterfaceRenderer
{
    readonly GpuCache gpu;
    readonly FontCache fonts;

    public InterfaceRenderer(GpuCache gpu, FontCache fonts)
    {
        this.gpu = gpu;
        this.fonts = fonts;
    }

    public void Draw(EngineContext ctx)
    {
        fonts.Refresh();
        var s = ctx.Service<ScreenState>();
        float h = s.height;
        float k = Raylib.GetRenderWidth() > 0 ? (float)Raylib.GetScreenWidth() / Raylib.GetRenderWidth() : 1f;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        // Index loops: these are read-only list interfaces, whose enumerators would be garbage every frame.
        var lists = ctx.Service<CanvasUpdate>().drawLists;
        for (int li = 0; li < lists.Count; li++)
        {
            var list = lists[li];
            // Camera-space and world-space canvases go through their camera like meshes.
            Camera? cam = list.renderMode != RenderMode.ScreenSpaceOverlay ? list.camera : null;
            bool scissor = false;
            Rect current = default;
            var listItems = list.Items;
            for (int ii = 0; ii < listItems.Count; ii++)
            {
                var item = listItems[ii];
                if (item.clipped)
                {
                    Rect r = item.screenClipRect;
                    if (!scissor || r != current)
                    {
                        if (r.width <= 0 || r.height <= 0) continue;
                        Rlgl.DrawRenderBatchActive();
                        Raylib.BeginScissorMode((int)(r.x * k), (int)((h - r.yMax) * k), (int)MathF.Ceiling(r.width * k), (int)MathF.Ceiling(r.height * k));
                        scissor = true;
                        current = r;
                    }
                }
                else if (scissor)
                {
                    Raylib.EndScissorMode();
                    scissor = false;
                }
                if (item.kind == DrawItemKind.Mesh) DrawMesh(list, item, cam, h, k);
                else DrawGlyphs(list, item, cam, h, k);
            }
            if (scissor) Raylib.EndScissorMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    SN.Vector2 ToScreen(Vector3 p, Camera? cam, float h, float k)
    {
        if (cam != null) p = cam.WorldToScreenPoint(p);
        return new SN.Vector2(p.x * k, (h - p.y) * k);
    }

    void DrawMesh(CanvasDrawList list, Jingluo.Engine.UI.DrawItem item, Camera? cam, float h, float k)
    {
        if (item.indexCount < 3) return;
        var tex = gpu.Texture(item.texture, 0);
        var verts = list.Vertices;
        var idx = list.Indices;
        // Everything goes through rlgl's quad batch, as raylib's own texture drawing does: each triangle is a
        // quad with its last corner doubled. Switching the batch to triangle mode would reset its texture.
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = item.indexStart; i + 2 < item.indexStart + item.indexCount; i += 3)
        {
            // raylib's 2D space is y-down, which flips the winding; emit each triangle in reverse.
            for (int j = 3; j >= 0; j--)
            {
                DrawVertex v = verts[idx[i + Math.Min(j, 2)]];
                Color32 c = v.color;
                Rlgl.Color4ub(c.r, c.g, c.b, c.a);
                Rlgl.TexCoord2f(v.uv.x, v.uv.y);
                var p = ToScreen(v.position, cam, h, k);
                Rlgl.Vertex2f(p.X, p.Y);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static readonly float[] WorldFontSizes = { 8, 10, 12, 16, 20, 24, 32, 40, 48, 64 };

    static float AtlasSize(float pixels)
    {
        foreach (float s in WorldFontSizes) if (s >= pixels) return s;
        return WorldFontSizes[^1];
    }

    void DrawGlyphs(CanvasDrawList list, Jingluo.Engine.UI.DrawItem item, Camera? cam, float h, float k)
    {
        var glyphs = list.Glyphs;
        float lineBaseline = float.NaN, lineShift = 0;
        for (int i = item.glyphStart; i < item.glyphStart + item.glyphCount; i++)
        {
            DrawGlyph g = glyphs[i];
            if (g.character == ' ' || char.IsControl(g.character)) continue;
            Color32 c = g.color;
            if (c.a == 0) continue;
            float size = g.fontSize * k;
            float fontSize = g.fontSize;
            if (list.renderMode == RenderMode.WorldSpace && cam != null)
            {
                // A world-space glyph is as tall on screen as its font size seen at its distance; one behind
                // the camera is not drawn.
                var at = cam.WorldToScreenPoint(g.baseline);
                if (at.z <= 0) continue;
                var up = cam.WorldToScreenPoint(g.baseline + list.canvas.transform.up * g.fontSize);
                size = new Vector2(up.x - at.x, up.y - at.y).magnitude * k;
                if (size < 1) continue;
                // Drawn from a few atlas sizes: a size that changes every frame as the camera moves would
                // otherwise load a font atlas for each pixel size it passes.
                fontSize = AtlasSize(size / k);
            }
            Font f = fonts.Get(g.style, fontSize, g.character, out _);
            float scale = size / Math.Max(1, f.BaseSize);
            var baseline = ToScreen(g.baseline, cam, h, k);
            var pos = new SN.Vector2(baseline.X, baseline.Y - fonts.BaselineOffset(f) * scale);
            // The atlas is sampled bilinearly: a screen-space line placed between pixels comes out blurred and grey
            // (a label centred in a button of odd width), so each line starts on a whole pixel. Its glyphs keep
            // their spacing: rounding each one alone would jitter the gaps wherever the advances are fractional.
            if (list.renderMode != RenderMode.WorldSpace)
            {
                if (baseline.Y != lineBaseline)
                {
                    lineBaseline = baseline.Y;
                    lineShift = MathF.Round(pos.X) - pos.X;
                }
                pos = new SN.Vector2(pos.X + lineShift, MathF.Round(pos.Y));
            }
            var tint = new Raylib_cs.Color(c.r, c.g, c.b, c.a);
            Raylib.DrawTextCodepoint(f, g.character, pos, size, tint);
        }
    }
}

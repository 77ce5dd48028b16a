// What the window backend draws of the interface, rebuilt every frame before rendering.
// CanvasUpdate.drawLists holds one list per root canvas, in drawing order (lowest sorting order first).
// Positions are world space: for overlay canvases that is screen pixels with the origin at the bottom-left.
// Each item is one graphic in drawing order: triangles (texture or plain colour) or laid-out glyphs,
// with its colour already multiplied by the transition tint and the canvas-group alpha, and its clip rect.
namespace Jingluo.Engine.UI;

public enum DrawItemKind { Mesh, Text }

public struct DrawVertex
{
    public Vector3 position;
    public Vector2 uv;
    public Color color;
}

/// <summary>One laid-out character: the top-left of its box and its baseline in world space, its size in
/// world units (already scaled by the canvas), colour, style and font name.</summary>
public struct DrawGlyph
{
    public char character;
    public Vector3 topLeft;
    public Vector3 baseline;
    public float width;
    public float height;
    public float fontSize;
    public Color color;
    public FontStyle style;
    public string? font;
}

public struct DrawItem
{
    public Graphic graphic;
    public DrawItemKind kind;
    /// <summary>Texture of a mesh item; null draws plain colour.</summary>
    public Texture? texture;
    /// <summary>World corners of the graphic's rect: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3 corner0, corner1, corner2, corner3;
    /// <summary>The graphic's colour × tint × group alpha (vertex and glyph colours include it already).</summary>
    public Color color;
    public bool clipped;
    /// <summary>Clip rect in canvas units (the root canvas's own space).</summary>
    public Rect clipRect;
    /// <summary>Clip rect in screen pixels, origin at the bottom-left; what a scissor test needs.</summary>
    public Rect screenClipRect;
    public bool blocksRaycasts;
    public bool interactable;
    public int vertexStart, vertexCount, indexStart, indexCount;
    public int glyphStart, glyphCount;
}

public sealed class CanvasDrawList
{
    public Canvas canvas { get; internal set; } = null!;
    public int sortingOrder { get; internal set; }
    public RenderMode renderMode { get; internal set; }
    public Camera? camera { get; internal set; }

    internal readonly List<DrawItem> items = new();
    internal readonly List<DrawVertex> vertices = new();
    /// <summary>Triangle indices into <see cref="vertices"/> (absolute).</summary>
    internal readonly List<int> indices = new();
    internal readonly List<DrawGlyph> glyphs = new();

    public IReadOnlyList<DrawItem> Items => items;
    public IReadOnlyList<DrawVertex> Vertices => vertices;
    public IReadOnlyList<int> Indices => indices;
    public IReadOnlyList<DrawGlyph> Glyphs => glyphs;

    internal void Clear()
    {
        items.Clear(); vertices.Clear(); indices.Clear(); glyphs.Clear();
    }
}

/// <summary>Collects the geometry of one graphic into a draw list.</summary>
public sealed class CanvasDrawBuilder
{
    internal CanvasDrawList list = null!;
    internal Matrix4x4 toWorld;
    internal float worldScale = 1;
    /// <summary>Tint × group alpha, for graphics that colour parts themselves (rich text).</summary>
    public Color modulate { get; internal set; }

    public int Vertex(Vector2 p, Vector2 uv, Color c)
    {
        list.vertices.Add(new DrawVertex { position = toWorld.MultiplyPoint3x4(new Vector3(p.x, p.y, 0)), uv = uv, color = c });
        return list.vertices.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        list.indices.Add(a); list.indices.Add(b); list.indices.Add(c);
    }

    public void Quad(Rect r, Rect uv, Color c)
    {
        int i0 = Vertex(new Vector2(r.xMin, r.yMin), new Vector2(uv.xMin, uv.yMin), c);
        int i1 = Vertex(new Vector2(r.xMin, r.yMax), new Vector2(uv.xMin, uv.yMax), c);
        int i2 = Vertex(new Vector2(r.xMax, r.yMax), new Vector2(uv.xMax, uv.yMax), c);
        int i3 = Vertex(new Vector2(r.xMax, r.yMin), new Vector2(uv.xMax, uv.yMin), c);
        Triangle(i0, i1, i2);
        Triangle(i2, i3, i0);
    }

    public void Glyphs(TextLayoutResult layout, Vector2 topLeft, string? font)
    {
        var m = modulate;
        foreach (var g in layout.glyphs)
        {
            list.glyphs.Add(new DrawGlyph
            {
                character = g.character,
                topLeft = toWorld.MultiplyPoint3x4(new Vector3(topLeft.x + g.x, topLeft.y + g.y, 0)),
                baseline = toWorld.MultiplyPoint3x4(new Vector3(topLeft.x + g.x, topLeft.y + g.baseline, 0)),
                width = g.width * worldScale,
                height = g.height * worldScale,
                fontSize = g.fontSize * worldScale,
                color = g.color * m,
                style = g.style,
                font = font,
            });
        }
    }
}

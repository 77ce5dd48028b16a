// A small software rasteriser for looking at the model data without a window: orthographic views with a
// depth buffer and Lambert shading, points drawn as dots and meridian courses as lines, saved as PNG.
using System.IO.Compression;
using System.Numerics;
using Jingluo.App.Content;

namespace Jingluo.Tools.BodyModel;

/// <summary>
/// Draws the body, its meridian courses and its points into one PNG per fixed view. RenderViews
/// makes a new instance for each view, because the depth and colour buffers belong to one image.
/// DrawMesh fills both buffers; DrawLine and DrawDot then go through Splat, which tests against the
/// depth but does not write it. The mesh must therefore be drawn before the marks, and among marks
/// the later one covers the earlier. Save turns the colours into bytes and hands them to Png.
/// </summary>
public sealed class Renderer
{
    /// <summary>A view: screen right, screen up and the direction toward the viewer, and the world box shown.</summary>
    public readonly record struct View(string Name, Vector3 Right, Vector3 Up, Vector3 Toward, Vector2 Min, Vector2 Max, int Width);

    public static void RenderViews(ModelContent content, string folder)
    {
        Directory.CreateDirectory(folder);
        var x = Vector3.UnitX; var y = Vector3.UnitY; var z = Vector3.UnitZ;
        // Min and Max are measured along the view's own Right and Up, not along world axes.
        // hand_back has Right = -x, so its -42 to -20 frames world x from 20 to 42, the same hand
        // as hand_palm.
        var views = new[]
        {
            new View("front", x, y, -z, new(-45, -2), new(45, 178), 900),
            new View("back", -x, y, z, new(-45, -2), new(45, 178), 900),
            new View("side", z, y, x, new(-30, -2), new(30, 178), 600),
            new View("face", x, y, -z, new(-11, 146), new(11, 177), 900),
            new View("face_side", z, y, x, new(-14, 146), new(14, 177), 900),
            new View("neck", x, y, -z, new(-24, 136), new(24, 162), 900),
            new View("neck_side", z, y, x, new(-14, 136), new(14, 162), 700),
            new View("hand_palm", x, y, -z, new(20, 64), new(42, 96), 800),
            new View("hand_back", -x, y, z, new(-42, 64), new(-20, 96), 800),
            new View("foot_medial", -z, y, -x, new(-10, -1), new(22, 16), 900),
            new View("foot_top", -x, -z, y, new(-19, -10), new(-3, 21), 500),
            new View("trunk", x, y, -z, new(-25, 80), new(25, 150), 800),
            new View("back_trunk", -x, y, z, new(-25, 80), new(25, 150), 800),
        };
        foreach (var v in views)
        {
            var r = new Renderer(v);
            r.DrawMesh(content.Body);
            foreach (var course in content.Meridians)
                foreach (var stroke in course.Strokes)
                    for (int i = 1; i < stroke.Length; i++) r.DrawLine(stroke[i - 1], stroke[i], ParseColor(course.Color));
            foreach (var p in content.Points)
            {
                var color = ParseColor(Courses.Colors.GetValueOrDefault(p.Meridian, "#FFFFFF"));
                // The dot is lifted 0.3 along the normal, so that the skin it sits on does not
                // hide it in the depth test.
                r.DrawDot(p.Position + p.Normal * 0.3f, color);
            }
            r.Save(Path.Combine(folder, v.Name + ".png"));
        }
    }

    readonly View view;
    readonly int width, height;
    readonly float scale;
    readonly float[] depth;
    readonly Vector3[] color;

    public Renderer(View v)
    {
        view = v;
        width = v.Width;
        // One scale serves both axes and the height follows from it, so shapes are not stretched:
        // "front" is 90 units across 900 pixels, giving 10 pixels per unit and a height of 1800.
        scale = width / (v.Max.X - v.Min.X);
        height = (int)MathF.Round((v.Max.Y - v.Min.Y) * scale);
        depth = new float[width * height];
        Array.Fill(depth, float.MaxValue);
        color = new Vector3[width * height];
        Array.Fill(color, new Vector3(0.16f, 0.18f, 0.22f));
    }

    /// <summary>Screen x, screen y (down), depth (smaller = nearer).</summary>
    Vector3 Project(Vector3 p) => new(
        (Vector3.Dot(p, view.Right) - view.Min.X) * scale,
        (view.Max.Y - Vector3.Dot(p, view.Up)) * scale,
        -Vector3.Dot(p, view.Toward));

    public void DrawMesh(MeshData mesh)
    {
        // The light is built from the view's axes, so it comes from the viewer's side, above and
        // to the right, in each image.
        var light = Vector3.Normalize(view.Toward * 0.8f + view.Up * 0.45f + view.Right * 0.35f);
        var skin = new Vector3(0.90f, 0.74f, 0.62f);
        var screen = new Vector3[mesh.VertexCount];
        for (int i = 0; i < screen.Length; i++) screen[i] = Project(mesh.Position(i));
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            int i0 = (int)mesh.Indices[3 * t], i1 = (int)mesh.Indices[3 * t + 1], i2 = (int)mesh.Indices[3 * t + 2];
            Vector3 a = screen[i0], b = screen[i1], c = screen[i2];
            // Twice the signed area on screen. Triangles seen edge-on are dropped before it is
            // used as a divisor; the sign may be either, since dividing by it makes the weights
            // positive inside for both windings.
            float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            if (MathF.Abs(area) < 1e-9f) continue;
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
            int x1 = Math.Min(width - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
            int y1 = Math.Min(height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
            Vector3 n0 = mesh.Normal(i0), n1 = mesh.Normal(i1), n2 = mesh.Normal(i2);
            for (int py = y0; py <= y1; py++)
                for (int px = x0; px <= x1; px++)
                {
                    // Sampled at the pixel's centre. The weights sum to 1, and a negative one
                    // means the centre lies outside the triangle.
                    float sx = px + 0.5f, sy = py + 0.5f;
                    float w0 = ((b.X - sx) * (c.Y - sy) - (b.Y - sy) * (c.X - sx)) / area;
                    float w1 = ((c.X - sx) * (a.Y - sy) - (c.Y - sy) * (a.X - sx)) / area;
                    float w2 = 1 - w0 - w1;
                    if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                    // The projection is orthographic, so depth varies linearly over the screen
                    // triangle and plain weights give it exactly.
                    float d = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                    int k = py * width + px;
                    if (d >= depth[k]) continue;
                    depth[k] = d;
                    var n = Vector3.Normalize(n0 * w0 + n1 * w1 + n2 * w2);
                    float lambert = MathF.Max(0, Vector3.Dot(n, light));
                    // Skin facing away from the light keeps 0.28 of its colour; skin facing it
                    // squarely gets 0.28 + 0.72 = 1.
                    color[k] = skin * (0.28f + 0.72f * lambert);
                }
        }
    }

    public void DrawLine(Vector3 from, Vector3 to, Vector3 rgb)
    {
        Vector3 a = Project(from), b = Project(to);
        // The added 1 keeps steps at 1 or more, so a segment of no length does not divide by zero,
        // and it keeps neighbouring splats less than a pixel apart.
        int steps = (int)MathF.Ceiling(Vector2.Distance(new(a.X, a.Y), new(b.X, b.Y))) + 1;
        float radius = MathF.Max(1.0f, 0.22f * scale);
        for (int s = 0; s <= steps; s++)
        {
            var p = Vector3.Lerp(a, b, s / (float)steps);
            Splat(p, radius, rgb, 0.35f);
        }
    }

    public void DrawDot(Vector3 at, Vector3 rgb)
    {
        var p = Project(at);
        float radius = MathF.Max(2.5f, 0.45f * scale);
        // The dark disc goes first and is 1.2 pixels wider, so a rim stays visible round the
        // coloured one. At 10 pixels per unit the radii are 5.7 and 4.5.
        Splat(p, radius + 1.2f, new Vector3(0.05f, 0.05f, 0.05f), 0.6f);
        Splat(p, radius, rgb, 0.6f);
    }

    void Splat(Vector3 p, float radius, Vector3 rgb, float tolerance)
    {
        int r = (int)MathF.Ceiling(radius);
        for (int dy = -r; dy <= r; dy++)
            for (int dx = -r; dx <= r; dx++)
            {
                if (dx * dx + dy * dy > radius * radius) continue;
                int px = (int)p.X + dx, py = (int)p.Y + dy;
                if (px < 0 || py < 0 || px >= width || py >= height) continue;
                int k = py * width + px;
                // The whole disc uses its centre's depth, and the tolerance lets it show slightly
                // behind the surface: with skin at depth 10 and tolerance 0.35, a mark at 10.3 is
                // drawn and one at 10.4 is hidden. Background pixels hold float.MaxValue, so marks
                // show there.
                if (p.Z - tolerance > depth[k]) continue;
                color[k] = rgb;
            }
    }

    public void Save(string path)
    {
        // Each row starts with a filter byte, left at 0 for "no filter", followed by three bytes
        // per pixel; a row 900 pixels wide takes 2701 bytes.
        var raw = new byte[(width * 3 + 1) * height];
        for (int y = 0; y < height; y++)
        {
            int row = y * (width * 3 + 1);
            for (int x = 0; x < width; x++)
            {
                var c = Vector3.Clamp(color[y * width + x], Vector3.Zero, Vector3.One) * 255f;
                raw[row + 1 + 3 * x] = (byte)c.X; raw[row + 2 + 3 * x] = (byte)c.Y; raw[row + 3 + 3 * x] = (byte)c.Z;
            }
        }
        Png.Write(path, width, height, raw);
    }

    /// <summary>
    /// Anything but six hex digits after the leading # gives white instead of an exception.
    /// "#FF8000" gives about (1, 0.5, 0).
    /// </summary>
    public static Vector3 ParseColor(string hex)
    {
        hex = hex.TrimStart('#');
        if (hex.Length != 6 || !int.TryParse(hex, System.Globalization.NumberStyles.HexNumber, null, out int v)) return Vector3.One;
        return new Vector3((v >> 16) & 255, (v >> 8) & 255, v & 255) / 255f;
    }
}

/// <summary>Writes 8-bit RGB PNG files from rows that already carry their filter byte.</summary>
public static class Png
{
    /// <summary>
    /// Entry n is the CRC-32 remainder of the byte n after eight shifts, so Chunk can take a whole
    /// byte per step.
    /// </summary>
    static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    /// <summary>
    /// Expects filteredRows to hold height rows of width * 3 + 1 bytes, top row first; the length
    /// is not checked here. An existing file at path is replaced.
    /// </summary>
    public static void Write(string path, int width, int height, byte[] filteredRows)
    {
        using var file = File.Create(path);
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BigEndian(header, 0, (uint)width); BigEndian(header, 4, (uint)height);
        // Bit depth 8 and colour type 2, which is RGB. The last three bytes stay 0: deflate, the
        // standard filter set and no interlacing.
        header[8] = 8; header[9] = 2;
        Chunk(file, "IHDR", header);
        using var packed = new MemoryStream();
        // The compressor must be disposed before packed is read, since that is when it writes its
        // last block and checksum.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(filteredRows);
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
    }

    /// <summary>
    /// A chunk is the data length, a four-letter ASCII type, the data and a CRC. The CRC covers
    /// type and data but not the length, hence the span from 4.
    /// </summary>
    static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BigEndian(head, 0, (uint)data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        uint crc = 0xFFFFFFFFu;
        foreach (var b in head.AsSpan(4)) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        var tail = new byte[4];
        BigEndian(tail, 0, crc ^ 0xFFFFFFFFu);
        s.Write(tail);
    }

    static void BigEndian(byte[] b, int at, uint v)
    {
        // PNG stores integers with the highest byte first: 900 becomes 0, 0, 3, 132.
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }
}

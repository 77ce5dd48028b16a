// Reads the committed model data under content/model: the body mesh (body.mesh), the measured
// landmarks, the projected points and the meridian courses, into plain arrays. The body tool writes
// the mesh through WriteMesh here, so reader and writer cannot drift apart. Bad files raise
// ModelDataException naming the file and line; callers show that message instead of crashing.
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using NVector3 = System.Numerics.Vector3;

namespace Jingluo.App.Content;

/// <summary>A triangle mesh: xyz per vertex in <see cref="Positions"/> and <see cref="Normals"/>, three indices per triangle.</summary>
public sealed class MeshData
{
    public float[] Positions = [];
    public float[] Normals = [];
    public uint[] Indices = [];
    /// <summary>
    /// Counted from Positions alone, so Normals must have the same length: WriteMesh puts this
    /// count in the header for both arrays, and ReadMesh refuses a file whose size disagrees with
    /// it.
    /// </summary>
    public int VertexCount => Positions.Length / 3;
    public int TriangleCount => Indices.Length / 3;
    /// <summary>
    /// Vertex i takes three neighbouring floats: vertex 2 is read from elements 6, 7 and 8.
    /// </summary>
    public NVector3 Position(int i) => new(Positions[3 * i], Positions[3 * i + 1], Positions[3 * i + 2]);
    public NVector3 Normal(int i) => new(Normals[3 * i], Normals[3 * i + 1], Normals[3 * i + 2]);
}

/// <summary>A named landmark measured on the body's left side (mirror x for the right).</summary>
public readonly record struct Landmark(string Name, NVector3 Position, NVector3 Normal);

/// <summary>One part of a point: "ST_36_L", "ST_36_R" or, on the midline, "DU_20".</summary>
public readonly record struct PointPart(string Id, string Code, string Meridian, int Number, string Part, NVector3 Position, NVector3 Normal);

/// <summary>One meridian on one side ("LU_L", "LU_R", "DU"): its colour and its drawn strokes, lifted off the skin.</summary>
public sealed record MeridianCourse(string Id, string Meridian, string Side, string Color, IReadOnlyList<NVector3[]> Strokes);

public sealed class ModelDataException(string message) : Exception(message);

public sealed class ModelContent
{
    public MeshData Body = new();
    public MeshData? BodyShadow;
    public IReadOnlyList<Landmark> Landmarks = [];
    public IReadOnlyList<PointPart> Points = [];
    public IReadOnlyList<MeridianCourse> Meridians = [];
}

public static class ModelData
{
    public const string BodyMeshFile = "body.mesh";
    /// <summary>The body simplified for the shadow pass; optional (without it the body casts itself).</summary>
    public const string BodyShadowMeshFile = "body-shadow.mesh";
    public const string LandmarksFile = "landmarks.csv";
    public const string PointsFile = "points.csv";
    public const string MeridiansFile = "meridians.csv";

    /// <summary>
    /// ReadTable compares the first line with this text and takes the column count from it. A
    /// changed column also needs the cell numbers in the matching Load method changed.
    /// </summary>
    public const string LandmarksHeader = "name;x;y;z;nx;ny;nz";
    public const string PointsHeader = "id;code;meridian;number;part;px;py;pz;nx;ny;nz";
    public const string MeridiansHeader = "id;meridian;side;color;strokes";

    /// <summary>
    /// Eight bytes, the closing zero included; a u8 literal's array holds no terminator beyond
    /// those written out.
    /// </summary>
    static readonly byte[] Magic = "JLMESH1\0"u8.ToArray();
    /// <summary>
    /// Bounds what a header can make ReadMesh allocate, and keeps the vertex count times three
    /// (12,000,000 at most) well inside an int.
    /// </summary>
    const int MaxVertices = 4_000_000;

    /// <summary>Loads everything from a model folder (content/model).</summary>
    public static ModelContent Load(string folder) => new()
    {
        Body = LoadMesh(Path.Combine(folder, BodyMeshFile)),
        BodyShadow = File.Exists(Path.Combine(folder, BodyShadowMeshFile)) ? LoadMesh(Path.Combine(folder, BodyShadowMeshFile)) : null,
        Landmarks = LoadLandmarks(Path.Combine(folder, LandmarksFile)),
        Points = LoadPoints(Path.Combine(folder, PointsFile)),
        Meridians = LoadMeridians(Path.Combine(folder, MeridiansFile)),
    };

    // ---- mesh: "JLMESH1\0", uint32 vertex count, uint32 index count, float32 xyz positions, float32 xyz normals, uint32 indices (little-endian) ----

    public static MeshData LoadMesh(string path)
    {
        if (!File.Exists(path)) throw new ModelDataException($"{path}: mesh file not found");
        using var stream = File.OpenRead(path);
        return ReadMesh(stream, path);
    }

    /// <summary>
    /// Reads from the stream's current position and leaves the stream open for its owner; the name
    /// serves only the error messages.
    /// </summary>
    public static MeshData ReadMesh(Stream stream, string name = "mesh")
    {
        using var r = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        try
        {
            // ReadBytes returns a shorter array at the end of the stream instead of throwing, so a
            // file under eight bytes fails the comparison and is reported as a bad header.
            var magic = r.ReadBytes(Magic.Length);
            if (!magic.AsSpan().SequenceEqual(Magic)) throw new ModelDataException($"{name}: not a mesh file (bad header)");
            uint vertices = r.ReadUInt32(), indices = r.ReadUInt32();
            // Checked before anything is allocated. The index limit is six per vertex of the
            // maximum, 24,000,000, and a count that is not a multiple of three would leave an
            // incomplete triangle.
            if (vertices > MaxVertices || indices > 3L * 2 * MaxVertices || indices % 3 != 0)
                throw new ModelDataException($"{name}: implausible sizes ({vertices} vertices, {indices} indices)");
            // Two arrays of three 4-byte floats per vertex, then 4 bytes per index: 3 vertices and
            // 3 indices give 72 + 12 = 84 bytes.
            long expected = 3L * 4 * vertices * 2 + 4L * indices;
            // The position is already past the header, so the difference is the data still to
            // come. A stream that cannot seek skips this check, and a truncation there is found by
            // the reads below.
            if (stream.CanSeek && stream.Length - stream.Position != expected)
                throw new ModelDataException($"{name}: size does not match its header (truncated or padded)");
            // The initialisers run in the order written and each one advances the stream, so
            // Positions must stay before Normals as in the file.
            var mesh = new MeshData
            {
                Positions = ReadFloats(r, (int)vertices * 3, name),
                Normals = ReadFloats(r, (int)vertices * 3, name),
                Indices = new uint[indices],
            };
            ReadInto(r, MemoryMarshal.AsBytes(mesh.Indices.AsSpan()), name, "index");
            // After this check each index can be used on the vertex arrays without a further test;
            // a mesh with no vertices passes only if it has no indices.
            foreach (var i in mesh.Indices)
                if (i >= vertices) throw new ModelDataException($"{name}: index {i} out of range ({vertices} vertices)");
            return mesh;
        }
        catch (EndOfStreamException) { throw new ModelDataException($"{name}: truncated mesh file"); }
    }

    /// <summary>
    /// Fills the array in one read and then looks through it, so NaN and infinity are refused here
    /// and do not reach the code that uses the mesh.
    /// </summary>
    static float[] ReadFloats(BinaryReader r, int count, string name)
    {
        var values = new float[count];
        ReadInto(r, MemoryMarshal.AsBytes(values.AsSpan()), name, "vertex");
        foreach (var v in values)
            if (!float.IsFinite(v)) throw new ModelDataException($"{name}: vertex data holds a non-finite number");
        return values;
    }

    // Straight into the array (the file is little-endian, as this machine is): no buffer of the same size beside it.
    static void ReadInto(BinaryReader r, Span<byte> into, string name, string what)
    {
        if (!BitConverter.IsLittleEndian) throw new PlatformNotSupportedException("mesh files are little-endian");
        // A single Read may return fewer bytes than asked for; ReadAtLeast goes on until the span
        // is full or the stream ends, so a smaller count means truncated data.
        if (r.BaseStream.ReadAtLeast(into, into.Length, throwOnEndOfStream: false) != into.Length)
            throw new ModelDataException($"{name}: truncated {what} data");
    }

    /// <summary>
    /// Writes the layout ReadMesh expects, in the same order, and leaves the stream open; a change
    /// to one needs the same change in the other.
    /// </summary>
    public static void WriteMesh(Stream stream, MeshData mesh)
    {
        if (!BitConverter.IsLittleEndian) throw new PlatformNotSupportedException("mesh files are little-endian");
        using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        w.Write(Magic);
        w.Write((uint)mesh.VertexCount);
        w.Write((uint)mesh.Indices.Length);
        // One buffer serves all three arrays, sized for the longer of positions and indices. It
        // keeps bytes of the previous array past the current one's end, so each write passes its
        // own length.
        var buffer = new byte[Math.Max(mesh.Positions.Length, mesh.Indices.Length) * 4];
        Buffer.BlockCopy(mesh.Positions, 0, buffer, 0, mesh.Positions.Length * 4);
        w.Write(buffer, 0, mesh.Positions.Length * 4);
        Buffer.BlockCopy(mesh.Normals, 0, buffer, 0, mesh.Normals.Length * 4);
        w.Write(buffer, 0, mesh.Normals.Length * 4);
        Buffer.BlockCopy(mesh.Indices, 0, buffer, 0, mesh.Indices.Length * 4);
        w.Write(buffer, 0, mesh.Indices.Length * 4);
    }

    // ---- tables ----

    public static IReadOnlyList<Landmark> LoadLandmarks(string path) => ReadTable(path, LandmarksHeader, (c, where) =>
        new Landmark(c[0], Vec(c, 1, where), Vec(c, 4, where)));

    public static IReadOnlyList<PointPart> LoadPoints(string path) => ReadTable(path, PointsHeader, (c, where) =>
        new PointPart(c[0], c[1], c[2], Int(c[3], where), c[4], Vec(c, 5, where), Vec(c, 8, where)));

    /// <summary>
    /// Strokes are split by "|", their points by "," and the coordinates by spaces: "0 1 0,0 2 0|1
    /// 1 1" gives one stroke of two points, as the second has a single point and is dropped.
    /// </summary>
    public static IReadOnlyList<MeridianCourse> LoadMeridians(string path) => ReadTable(path, MeridiansHeader, (c, where) =>
    {
        var strokes = new List<NVector3[]>();
        foreach (var stroke in c[4].Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            var pts = stroke.Split(',', StringSplitOptions.RemoveEmptyEntries);
            var line = new NVector3[pts.Length];
            for (int i = 0; i < pts.Length; i++)
            {
                var xyz = pts[i].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (xyz.Length != 3) throw new ModelDataException($"{where}: a course point needs three numbers, found \"{pts[i]}\"");
                line[i] = new NVector3(Float(xyz[0], where), Float(xyz[1], where), Float(xyz[2], where));
            }
            // A line needs two points; a course whose strokes are all shorter is still returned,
            // with an empty list.
            if (line.Length >= 2) strokes.Add(line);
        }
        return new MeridianCourse(c[0], c[1], c[2], c[3], strokes);
    });

    /// <summary>
    /// Rounds to at most three decimals and always uses a point, which Float reads back: 1.5 stays
    /// "1.5" and 0.0004 becomes "0".
    /// </summary>
    public static string FormatFloat(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// Rows come back in file order, and the first bad one ends the load. Cells are split at every
    /// semicolon with no quoting, so a value cannot contain one.
    /// </summary>
    static List<T> ReadTable<T>(string path, string header, Func<string[], string, T> row)
    {
        if (!File.Exists(path)) throw new ModelDataException($"{path}: file not found");
        var lines = File.ReadAllLines(path, Encoding.UTF8);
        // Trim does not count U+FEFF as white space, so a byte order mark left in the text is
        // removed separately. The rest must match exactly, column order and case included.
        if (lines.Length == 0 || lines[0].Trim().TrimStart('\uFEFF') != header)
            throw new ModelDataException($"{path}: first line must be \"{header}\"");
        int columns = header.Split(';').Length;
        var result = new List<T>();
        for (int i = 1; i < lines.Length; i++)
        {
            // Blank lines give no row but still count in the line numbers of the messages.
            if (lines[i].Trim().Length == 0) continue;
            var cells = lines[i].Split(';');
            string where = $"{path}:{i + 1}";
            // The row functions index their cells directly and rely on this count having been
            // checked.
            if (cells.Length != columns) throw new ModelDataException($"{where}: expected {columns} cells, found {cells.Length}");
            result.Add(row(cells, where));
        }
        return result;
    }

    static NVector3 Vec(string[] c, int at, string where) => new(Float(c[at], where), Float(c[at + 1], where), Float(c[at + 2], where));

    /// <summary>
    /// The finite test is needed because TryParse accepts "NaN" and turns an overflow such as
    /// "1e99" into infinity. A decimal comma is refused whatever the machine's culture.
    /// </summary>
    static float Float(string s, string where) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v : throw new ModelDataException($"{where}: \"{s}\" is not a number");

    /// <summary>
    /// A sign and surrounding spaces are accepted; "36.5" or a number beyond the int range is
    /// refused.
    /// </summary>
    static int Int(string s, string where) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
            ? v : throw new ModelDataException($"{where}: \"{s}\" is not a whole number");
}

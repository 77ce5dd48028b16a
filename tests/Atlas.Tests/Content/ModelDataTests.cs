// Content checks of the body model under content/model: the committed mesh, landmarks, points and
// meridian courses, their agreement with the point tables, and the loader's handling of damaged files.
using System.Globalization;
using System.Text;
using Jingluo.App.Content;
using Jingluo.Tools.BodyModel;
using NVector3 = System.Numerics.Vector3;

namespace Jingluo.Atlas.Tests.Content;

/// <summary>
/// xUnit builds one instance and hands it to the test class through IClassFixture, so the files are
/// loaded and the triangle grid is filled once for all the tests. The tests share these objects and
/// must only read them; a test that changed the mesh or a list would change what the others see.
/// </summary>
public sealed class ModelFixture
{
    public readonly string Folder;
    public readonly ModelContent Content;
    public readonly SkinDistance Skin;
    public readonly Dictionary<string, Landmark> Landmarks;

    public ModelFixture()
    {
        // The search climbs from the folder of the test binaries to the first parent that holds
        // Jingluo.slnx. DirectoryInfo.Parent is null above the drive root, which ends the loop,
        // and the next statement turns that null into a clear exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Jingluo.slnx"))) dir = dir.Parent;
        Folder = Path.Combine(dir?.FullName ?? throw new InvalidOperationException("repository root not found"), "content", "model");
        Content = ModelData.Load(Folder);
        Skin = new SkinDistance(Content.Body);
        // ToDictionary throws on a repeated landmark name, so a duplicate in the landmark table
        // fails the fixture and with it the tests that depend on it.
        Landmarks = Content.Landmarks.ToDictionary(l => l.Name);
    }
}

/// <summary>Distance to the mesh by a grid of triangles and a plain point-triangle distance.</summary>
public sealed class SkinDistance
{
    /// <summary>
    /// Edge of a grid cube in cm. To() looks two cubes out each way, so wherever the point lies in
    /// its own cube, triangles with centroids within 3 cm of it on each axis are found. A smaller
    /// cell needs a wider search to keep that reach.
    /// </summary>
    const float Cell = 1.5f;
    readonly MeshData mesh;
    readonly Dictionary<(int, int, int), List<int>> cells = new();

    public SkinDistance(MeshData mesh)
    {
        this.mesh = mesh;
        // A triangle is filed once, under the cube of its centroid, and not under the cubes its
        // corners touch. The lookup is therefore exact only while triangles are small beside the 3
        // cm reach, as they are in a finely divided body mesh.
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var c = (Vertex(t, 0) + Vertex(t, 1) + Vertex(t, 2)) / 3;
            var key = Key(c);
            if (!cells.TryGetValue(key, out var list)) cells[key] = list = [];
            list.Add(t);
        }
    }

    NVector3 Vertex(int t, int k) => mesh.Position((int)mesh.Indices[3 * t + k]);
    /// <summary>
    /// Floor rather than a plain cast, which rounds toward zero: x = -0.5 and x = 0.5 would both
    /// land in cube 0, making it twice as wide. With Floor they get cubes -1 and 0, which matters
    /// because the body straddles X = 0.
    /// </summary>
    static (int, int, int) Key(NVector3 p) => ((int)MathF.Floor(p.X / Cell), (int)MathF.Floor(p.Y / Cell), (int)MathF.Floor(p.Z / Cell));

    /// <summary>
    /// Gives the smallest distance in cm over the triangles filed in the 125 cubes around the
    /// point. The value has no sign, so the two sides of the skin look alike. With no triangle in
    /// reach it stays float.MaxValue, which callers see as far off the skin and not as an error.
    /// </summary>
    public float To(NVector3 p)
    {
        var k = Key(p);
        float best = float.MaxValue;
        for (int x = -2; x <= 2; x++)
            for (int y = -2; y <= 2; y++)
                for (int z = -2; z <= 2; z++)
                    if (cells.TryGetValue((k.Item1 + x, k.Item2 + y, k.Item3 + z), out var list))
                        foreach (var t in list) best = MathF.Min(best, PointTriangle(p, Vertex(t, 0), Vertex(t, 1), Vertex(t, 2)));
        return best;
    }

    /// <summary>
    /// When the point's foot on the triangle's plane falls inside the triangle, the answer is the
    /// distance to the plane; otherwise the nearest spot lies on the outline, and the smallest of
    /// the three edge distances is taken.
    /// </summary>
    static float PointTriangle(NVector3 p, NVector3 a, NVector3 b, NVector3 c)
    {
        var n = NVector3.Cross(b - a, c - a);
        float len = n.Length();
        // A sliver with almost no area has no usable normal, and dividing by its length would give
        // NaN or noise. It skips the plane test and is measured by its edges alone.
        if (len > 1e-9f)
        {
            n /= len;
            float d = NVector3.Dot(p - a, n);
            var q = p - n * d;
            // Each term asks whether q lies on the inner side of one edge. The normal comes from
            // the same corner order as the edges, so the test holds for either winding, and >=
            // counts a foot exactly on an edge as inside.
            if (NVector3.Dot(NVector3.Cross(b - a, q - a), n) >= 0 && NVector3.Dot(NVector3.Cross(c - b, q - b), n) >= 0
                && NVector3.Dot(NVector3.Cross(a - c, q - c), n) >= 0)
                return MathF.Abs(d);
        }
        return MathF.Min(Segment(p, a, b), MathF.Min(Segment(p, b, c), Segment(p, c, a)));
    }

    static float Segment(NVector3 p, NVector3 a, NVector3 b)
    {
        var ab = b - a;
        // t is the place of the foot along the edge, held to its ends. For a = (0,0,0), b =
        // (2,0,0), p = (3,1,0) it is 6/4 = 1.5, clamped to 1, so the distance is taken to b. The
        // 1e-12 floor keeps an edge of zero length from dividing 0 by 0; t is then 0 and a is
        // used.
        float t = Math.Clamp(NVector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-12f), 0, 1);
        return NVector3.Distance(p, a + ab * t);
    }
}

/// <summary>
/// Lengths are in cm, with Y up from the floor, the body facing -Z and its left side at +X. xUnit
/// makes a new instance of this class for each test case but passes the same fixture, so the cases
/// don't depend on the order they run in.
/// </summary>
public class ModelDataTests(ModelFixture model) : IClassFixture<ModelFixture>
{
    /// <summary>
    /// Number of points per meridian; the keys also serve as the list of meridians the course test
    /// expects. The counts add up to 361. DU and REN (28 + 24 = 52) lie on the midline and have one
    /// part each, the other 309 have a left and a right part.
    /// </summary>
    static readonly Dictionary<string, int> StandardCounts = new()
    {
        ["LU"] = 11, ["LI"] = 20, ["ST"] = 45, ["SP"] = 21, ["HE"] = 9, ["SI"] = 19, ["BL"] = 67,
        ["KID"] = 27, ["P"] = 9, ["SJ"] = 23, ["GB"] = 44, ["LIV"] = 14, ["DU"] = 28, ["REN"] = 24,
    };

    /// <summary>
    /// Largest distance in cm from the mesh at which a landmark or point still counts as lying on
    /// the skin.
    /// </summary>
    const float OnSkin = 0.3f;

    // ---- the body mesh ----

    [Fact]
    public void BodyMesh_IsAClosedOutwardFacingSurfaceOfAnAdult()
    {
        var mesh = model.Content.Body;
        Assert.InRange(mesh.TriangleCount, 80_000, 300_000);

        // The extremes start at the opposite ends of the float range so that the first vertex
        // replaces them all. An empty mesh would leave them there, but the triangle count above
        // has already ruled that out.
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (int v = 0; v < mesh.VertexCount; v++)
        {
            var p = mesh.Position(v);
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
            Assert.InRange(mesh.Normal(v).Length(), 0.99f, 1.01f);
        }
        Assert.InRange(minY, -0.1f, 0.6f);           // stands on the floor
        Assert.InRange(maxY, 173f, 177f);            // about 175 cm
        Assert.InRange(maxX - minX, 60f, 90f);       // fingertips of the spread arms
        Assert.True(MathF.Abs(minX + maxX) < 0.01f, $"not symmetric: x from {minX} to {maxX}");

        AssertClosedAndOutward(mesh);
    }

    /// <summary>Closed and consistently wound (every directed edge once, and its reverse once), with the
    /// triangles turned the way of their normals.</summary>
    static void AssertClosedAndOutward(MeshData mesh)
    {
        // Holds edges as (from, to) pairs. In a closed surface with one winding, two neighbours
        // run along their shared edge in opposite directions, so (a, b) comes from one triangle
        // and (b, a) from the other.
        var directed = new HashSet<(uint, uint)>();
        int outward = 0;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            uint a = mesh.Indices[3 * t], b = mesh.Indices[3 * t + 1], c = mesh.Indices[3 * t + 2];
            Assert.True(a != b && b != c && a != c, $"triangle {t} is degenerate");
            // Add returns false when the pair is already present. That means either a neighbour
            // wound the other way or a third triangle on the same edge.
            Assert.True(directed.Add((a, b)) & directed.Add((b, c)) & directed.Add((c, a)), $"triangle {t} repeats an edge direction");
            // Edge pairing alone can't tell a sound surface from one turned wholly inside out,
            // since both are consistent. Comparing the face normal given by the winding with the
            // sum of the three stored vertex normals settles it.
            var face = NVector3.Cross(mesh.Position((int)b) - mesh.Position((int)a), mesh.Position((int)c) - mesh.Position((int)a));
            if (NVector3.Dot(face, mesh.Normal((int)a) + mesh.Normal((int)b) + mesh.Normal((int)c)) > 0) outward++;
        }
        // An edge without its reverse borders a hole. Five are enough to find the place without
        // flooding the message.
        var open = directed.Where(e => !directed.Contains((e.Item2, e.Item1))).Take(5).ToList();
        Assert.True(open.Count == 0, $"open edges, e.g. {string.Join(", ", open)}");
        // Up to half a percent may disagree, since averaged vertex normals can point away from a
        // small face in a tight fold: of 100,000 triangles, more than 99,500 must agree.
        Assert.True(outward > 0.995 * mesh.TriangleCount, $"only {outward} of {mesh.TriangleCount} triangles face along their normals");
    }

    // The shadow pass draws the stand-in one-sided in the body's place: a stale, open, inside-out or shrunken
    // one would cut light through the body or drop the shadows of its ends.
    [Fact]
    public void ShadowCaster_IsWhatTheToolMakesFromTheCommittedBody_ClosedAndCoveringIt()
    {
        var shadow = model.Content.BodyShadow ?? throw new Xunit.Sdk.XunitException($"{ModelData.BodyShadowMeshFile} is missing: run the body tool's shadow mode");
        var rebuilt = ShadowMesh.Build(model.Content.Body);
        Assert.True(shadow.Positions.AsSpan().SequenceEqual(rebuilt.Positions) && shadow.Indices.AsSpan().SequenceEqual(rebuilt.Indices),
            $"{ModelData.BodyShadowMeshFile} is stale: run the body tool's shadow mode");
        Assert.InRange(shadow.TriangleCount, 8_000, 20_000);
        AssertClosedAndOutward(shadow);

        var (bodyMin, bodyMax) = Bounds(model.Content.Body);
        var (min, max) = Bounds(shadow);
        Assert.True(NVector3.Distance(min, bodyMin) < 0.5f && NVector3.Distance(max, bodyMax) < 0.5f,
            $"the stand-in spans {min}..{max}, the body {bodyMin}..{bodyMax}");
        double volume = Volume(shadow), bodyVolume = Volume(model.Content.Body);
        Assert.InRange(volume / bodyVolume, 0.98, 1.02);
    }

    /// <summary>
    /// Corners of the axis-aligned box around all vertices, whether a triangle uses them or not. A
    /// mesh without vertices returns the box inverted, with min above max.
    /// </summary>
    static (NVector3 min, NVector3 max) Bounds(MeshData mesh)
    {
        NVector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int v = 0; v < mesh.VertexCount; v++) { min = NVector3.Min(min, mesh.Position(v)); max = NVector3.Max(max, mesh.Position(v)); }
        return (min, max);
    }

    /// <summary>
    /// Sums the signed volumes of the tetrahedra between the origin and each triangle; for a closed
    /// mesh the parts outside the body cancel, so the position of the origin doesn't matter. On the
    /// small tetrahedron of the round-trip test, three faces touch the origin and give 0, and the
    /// last gives 1/6, its true volume.
    /// </summary>
    static double Volume(MeshData mesh)
    {
        double sum = 0;
        for (int t = 0; t < mesh.TriangleCount; t++)
            sum += NVector3.Dot(mesh.Position((int)mesh.Indices[3 * t]),
                NVector3.Cross(mesh.Position((int)mesh.Indices[3 * t + 1]), mesh.Position((int)mesh.Indices[3 * t + 2]))) / 6.0;
        return sum;
    }

    [Fact]
    public void MeshFile_RoundTrips_AndDamagedFilesAreRefusedWithAReason()
    {
        // The smallest closed mesh: four vertices and four faces. Its highest valid index is 3,
        // which is why the damaged copy below uses 4 as the first index out of range.
        var tetra = new MeshData
        {
            Positions = [0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0, 1],
            Normals = [-0.577f, -0.577f, -0.577f, 1, 0, 0, 0, 1, 0, 0, 0, 1],
            Indices = [0, 2, 1, 0, 1, 3, 0, 3, 2, 1, 2, 3],
        };
        var bytes = new MemoryStream();
        ModelData.WriteMesh(bytes, tetra);
        var good = bytes.ToArray();
        var back = ModelData.ReadMesh(new MemoryStream(good));
        Assert.Equal(tetra.Positions, back.Positions);
        Assert.Equal(tetra.Normals, back.Normals);
        Assert.Equal(tetra.Indices, back.Indices);

        // The damage relies on the layout of the file: an eight-byte signature, a count at byte 8,
        // vertex numbers from byte 16 and the last index in the final four bytes. A change of
        // format has to move these offsets, or a case will hit another field and report a
        // different reason.
        var cases = new (string Name, byte[] Data, string Reason)[]
        {
            ("empty", [], "bad header"),
            ("bad header", [.. "NOTAMESH"u8, .. good[8..]], "bad header"),
            ("truncated", good[..^5], "size"),
            ("index out of range", Patch(good, good.Length - 4, BitConverter.GetBytes(4u)), "out of range"),
            ("not a number", Patch(good, 16, BitConverter.GetBytes(float.NaN)), "non-finite"),
            ("absurd size", Patch(good, 8, BitConverter.GetBytes(uint.MaxValue)), "implausible"),
        };
        foreach (var (name, data, reason) in cases)
        {
            // The case name is passed as the source name, so the checks below also prove that the
            // message opens with the file it blames.
            var e = Assert.Throws<ModelDataException>(() => ModelData.ReadMesh(new MemoryStream(data), name));
            Assert.Contains(reason, e.Message);
            Assert.StartsWith(name, e.Message);
        }
    }

    /// <summary>
    /// Works on a clone, because the cases are all cut from the same good bytes and one edit must
    /// not leak into the next. The length stays the same; CopyTo throws if the new bytes would run
    /// past the end.
    /// </summary>
    static byte[] Patch(byte[] data, int at, byte[] with)
    {
        var copy = (byte[])data.Clone();
        with.CopyTo(copy, at);
        return copy;
    }

    [Fact]
    public void Tables_WithAWrongHeaderOrABadCell_AreRefusedNamingFileAndLine()
    {
        string dir = Directory.CreateTempSubdirectory("jingluo-model").FullName;
        try
        {
            string header = Path.Combine(dir, "header.csv");
            File.WriteAllText(header, "id;code;side\nLU_1_L;LU_1;left\n");
            Assert.Contains("first line", Assert.Throws<ModelDataException>(() => ModelData.LoadPoints(header)).Message);

            string cell = Path.Combine(dir, "cell.csv");
            File.WriteAllText(cell, ModelData.PointsHeader + "\nLU_1_L;LU_1;LU;1;left;1;2;3;0;0;-1\nLU_1_R;LU_1;LU;1;right;-1;two;3;0;0;-1\n");
            var e = Assert.Throws<ModelDataException>(() => ModelData.LoadPoints(cell));
            Assert.Contains("cell.csv:3", e.Message);
            Assert.Contains("\"two\"", e.Message);

            // Commas separate the samples of a course and spaces their coordinates, so "1 2 3" is
            // whole and "4 5" is one number short.
            string course = Path.Combine(dir, "course.csv");
            File.WriteAllText(course, ModelData.MeridiansHeader + "\nLU_L;LU;left;#FFFFFF;1 2 3,4 5\n");
            Assert.Contains("three numbers", Assert.Throws<ModelDataException>(() => ModelData.LoadMeridians(course)).Message);

            // An absent file must come out as ModelDataException too, so that a caller needs to
            // handle only one kind of failure.
            Assert.Contains("not found", Assert.Throws<ModelDataException>(() => ModelData.LoadLandmarks(Path.Combine(dir, "none.csv"))).Message);
        }
        finally { Directory.Delete(dir, true); }
    }

    // ---- landmarks ----

    [Fact]
    public void Landmarks_LieOnTheSkin_MidlineOnesOnTheMidline()
    {
        var off = model.Content.Landmarks.Where(l => model.Skin.To(l.Position) > OnSkin).Select(l => l.Name).ToList();
        Assert.True(off.Count == 0, $"off the skin: {string.Join(", ", off)}");
        // These are compared with exactly 0, without tolerance: a midline landmark has to be
        // placed on the plane of symmetry, and not merely measured close to it.
        foreach (var name in new[] { "vertex", "glabella", "nose_tip", "chin", "suprasternal_notch", "xiphoid", "navel", "pubic_symphysis", "spine_C7", "coccyx_tip" })
            Assert.Equal(0f, model.Landmarks[name].Position.X);
        var wrongSide = model.Content.Landmarks.Where(l => l.Position.X < 0).Select(l => l.Name).ToList();
        Assert.True(wrongSide.Count == 0, $"paired landmarks are measured on the left (+X): {string.Join(", ", wrongSide)}");
    }

    // name, x range, y range, z range (cm; the body faces -Z, its left is +X)
    public static TheoryData<string, float, float, float, float, float, float> AnatomicalLandmarks => new()
    {
        { "vertex", 0, 0, 174, 176, -5, 5 },
        { "glabella", 0, 0, 163, 167, -12, -7 },
        { "nose_tip", 0, 0, 156, 160, -14, -10 },
        { "pupil", 2.5f, 4, 162, 164.5f, -10, -7 },
        { "suprasternal_notch", 0, 0, 142, 146, -8, -3 },
        { "nipple", 9, 11, 126, 130, -12, -6 },
        { "navel", 0, 0, 102, 106, -12, -7 },
        { "pubic_symphysis", 0, 0, 88, 93, -12, -5 },
        { "acromion", 17, 21, 143, 148, -3, 5 },
        { "elbow_crease_mid", 22, 27, 108, 116, -8, -1 },
        { "wrist_crease_mid", 27, 33, 84, 91, -4, 0 },
        { "middle_tip", 30, 38, 64, 72, -3, 3 },
        { "spine_C7", 0, 0, 145, 149, 5, 12 },
        { "spine_L4", 0, 0, 102, 107, 5, 13 },
        { "patella_top", 8, 12, 51, 56, -9, -3 },
        { "malleolus_lateral", 12, 16, 5, 10, -2, 6 },
        { "heel", 8, 13, 0, 6, 5, 10 },
        { "big_toe_tip", 6, 11, 0, 3, -22, -15 },
        { "sole_centre", 8, 13, -0.1f, 1.0f, -7, -3 },
    };

    [Theory]
    [MemberData(nameof(AnatomicalLandmarks))]
    public void Landmark_SitsWhereAnAnatomistPutsIt(string name, float x0, float x1, float y0, float y1, float z0, float z1)
    {
        // Only X gets 0.01 of slack, because the midline rows give it the empty range 0 to 0. The
        // Y and Z ranges already have width and are used as written.
        var p = model.Landmarks[name].Position;
        Assert.True(p.X >= x0 - 0.01f && p.X <= x1 + 0.01f && p.Y >= y0 && p.Y <= y1 && p.Z >= z0 && p.Z <= z1,
            $"{name} at ({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0})");
    }

    [Fact]
    public void Spine_RunsDownTheBackInOrder()
    {
        // Builds 22 names from the neck down: C7, T1 to T12, L1 to L5 and sacral 1 to 4. The loop
        // then compares each with the one before it.
        var names = new[] { "spine_C7" }.Concat(Enumerable.Range(1, 12).Select(i => $"spine_T{i}"))
            .Concat(Enumerable.Range(1, 5).Select(i => $"spine_L{i}")).Concat(Enumerable.Range(1, 4).Select(i => $"sacral_{i}")).ToList();
        for (int i = 1; i < names.Count; i++)
        {
            // Y points up, so the step is positive when the next vertebra lies lower. The lower
            // bound of 1.2 cm thus also proves the order, as two swapped names would give a
            // negative step.
            float step = model.Landmarks[names[i - 1]].Position.Y - model.Landmarks[names[i]].Position.Y;
            Assert.True(step is > 1.2f and < 4.5f, $"{names[i - 1]} to {names[i]}: {step:0.0} cm");
            Assert.True(model.Landmarks[names[i]].Normal.Z > 0.5f, $"{names[i]} does not face backward");
        }
        Assert.True(model.Landmarks["malleolus_lateral"].Position.Y < model.Landmarks["malleolus_medial"].Position.Y, "the lateral malleolus sits lower");
    }

    // ---- points ----

    [Fact]
    public void Points_LieOnTheSkin_AndLeftAndRightMirror()
    {
        var points = model.Content.Points;
        var off = points.Select(p => (p.Id, D: model.Skin.To(p.Position))).Where(x => x.D > OnSkin).Select(x => $"{x.Id} ({x.D:0.00} cm)").ToList();
        Assert.True(off.Count == 0, $"off the skin: {string.Join(", ", off)}");

        var byId = points.ToDictionary(p => p.Id);   // throws on a repeated id
        foreach (var p in points)
        {
            // The mirror is checked once, from the left part, and the right part only has to show
            // a proper id and an existing partner. A left part without a right one fails at the
            // dictionary lookup.
            switch (p.Part)
            {
                case "midline":
                    Assert.Equal(p.Code, p.Id);
                    Assert.Contains(p.Meridian, new[] { "DU", "REN" });
                    Assert.Equal(0f, p.Position.X);
                    break;
                case "left":
                    Assert.Equal(p.Code + "_L", p.Id);
                    Assert.True(p.Position.X > 0, $"{p.Id} is not on the left (+X)");
                    var r = byId[p.Code + "_R"];
                    // Exact equality, so the right part must be the left one with X negated; a
                    // right side projected on its own could differ in the last digits and fail.
                    Assert.Equal(-p.Position.X, r.Position.X);
                    Assert.Equal(p.Position.Y, r.Position.Y);
                    Assert.Equal(p.Position.Z, r.Position.Z);
                    Assert.Equal(-p.Normal.X, r.Normal.X);
                    break;
                case "right":
                    Assert.Equal(p.Code + "_R", p.Id);
                    Assert.True(byId.ContainsKey(p.Code + "_L"), $"{p.Id} has no left part");
                    break;
                default:
                    Assert.Fail($"{p.Id}: unknown part \"{p.Part}\"");
                    break;
            }
            Assert.Equal($"{p.Meridian}_{p.Number}", p.Code);
            Assert.InRange(p.Normal.Length(), 0.99f, 1.01f);
        }
    }

    [Fact]
    public void Points_CoverTheStandardSet_361PointsIn670Parts()
    {
        var points = model.Content.Points;
        // Problems are gathered and reported together at the end, so one run shows all the gaps in
        // the tables instead of the first one only.
        var problems = new List<string>();
        var missing = StandardCounts.Keys.Where(m => points.All(p => p.Meridian != m)).ToList();
        if (missing.Count > 0) problems.Add($"missing meridians: {string.Join(", ", missing)}");
        foreach (var (meridian, count) in StandardCounts)
        {
            var numbers = points.Where(p => p.Meridian == meridian).Select(p => p.Number).Distinct().Order().ToList();
            // A meridian with no points is already in the list as missing; going on would also
            // report each of its numbers as absent.
            if (numbers.Count == 0) continue;
            // With a count of 11 and the numbers 1 to 10 and 12, 11 is absent and 12 is extra.
            // Both are checked because the total alone would still look right.
            var absent = Enumerable.Range(1, count).Except(numbers).ToList();
            var extra = numbers.Where(n => n > count).ToList();
            if (absent.Count > 0) problems.Add($"{meridian} lacks {string.Join(", ", absent)}");
            if (extra.Count > 0) problems.Add($"{meridian} has numbers beyond {count}: {string.Join(", ", extra)}");
        }
        var unknown = points.Select(p => p.Meridian).Distinct().Except(StandardCounts.Keys).ToList();
        if (unknown.Count > 0) problems.Add($"unknown meridians: {string.Join(", ", unknown)}");
        Assert.True(problems.Count == 0, string.Join("; ", problems));
        Assert.Equal(361, points.Select(p => p.Code).Distinct().Count());
        // 309 paired points in two parts each make 618, and the 52 on the midline bring it to 670.
        Assert.Equal(670, points.Count);
    }

    [Fact]
    public void CommittedPoints_AreWhatTheToolMakesFromTheTables_WithStableIds()
    {
        var log = new StringWriter();
        var index = new MeshIndex(model.Content.Body);
        var landmarks = Jingluo.Tools.BodyModel.Landmarks.Measure(index);
        // Repeats the tool's own steps on the committed mesh: index it, measure the landmarks,
        // then lay the points of the tables out from them. Problems go to the log, which must stay
        // empty.
        var projector = new PointProjector(landmarks, index, log);
        var rerun = projector.ProjectFolder(Path.Combine(model.Folder, "points"));

        Assert.True(log.ToString().Length == 0, "the point tables have problems:\n" + log);
        Assert.Equal(model.Content.Landmarks.Select(l => l.Name), landmarks.Keys);
        foreach (var l in model.Content.Landmarks)
            Assert.True(NVector3.Distance(l.Position, landmarks[l.Name].Position) < 0.01f, $"landmark {l.Name} moved: rerun the body tool");
        // Zip pairs by position and stops at the shorter list, so ids and their order have to
        // match before the positions are compared.
        Assert.Equal(model.Content.Points.Select(p => p.Id), rerun.Select(p => p.Id));
        var moved = model.Content.Points.Zip(rerun).Where(x => NVector3.Distance(x.First.Position, x.Second.Position) > 0.01f)
            .Select(x => x.First.Id).ToList();
        Assert.True(moved.Count == 0, $"points.csv is stale (rerun the body tool): {string.Join(", ", moved.Take(10))}");
    }

    [Fact]
    public void PointTables_WithUnknownNames_AreReportedAndSkipped_NotFatal()
    {
        string dir = Directory.CreateTempSubdirectory("jingluo-points").FullName;
        try
        {
            // XX_1, XX_7 and XX_8 are sound and the other rows have one defect each. XX_4 is well
            // formed but starts from XX_2, which was skipped, so it shows that a dropped point
            // also drops those that build on it. YY.csv lacks columns and must not stop XX.csv
            // from being read.
            File.WriteAllText(Path.Combine(dir, "XX.csv"), string.Join("\n",
                string.Join(";", PointProjector.Columns),
                "XX_1;XX;1;bilateral;A;A;A;A;甲;navel;lowerabdomen;-1;1;0;anterior",
                "XX_2;XX;2;bilateral;B;B;B;B;乙;no_such_place;lowerabdomen;0;0;0;anterior",
                "XX_3;XX;3;bilateral;C;C;C;C;丙;navel;elbowpit;0;0;0;anterior",
                "XX_4;XX;4;bilateral;D;D;D;D;丁;XX_2;lowerabdomen;1;0;0;anterior",
                "XX_5;XX;5;sideways;E;E;E;E;戊;navel;lowerabdomen;0;0;0;anterior",
                "XX_6;XX;6;bilateral;F;F;F;F;己;navel;lowerabdomen;zero;0;0;anterior",
                "XX_7;XX;7;midline;G;G;G;G;庚;XX_1;lowerabdomen;-1;0;0;anterior",
                "XX_8;XX;8;bilateral;H;H;H;H;辛;navel;upperabdomen;1;2;0;around",
                "XX_9;XX;9;bilateral;I;I;I;I;壬;patella_top;thigh;1;2;0;around"));
            File.WriteAllText(Path.Combine(dir, "YY.csv"), "code;meridian\nYY_1;YY\n");
            var log = new StringWriter();
            var index = new MeshIndex(model.Content.Body);
            var parts = new PointProjector(model.Landmarks, index, log).ProjectFolder(dir);

            // Parts come in table order with left before right, and the indexes 0, 2 and 3 used
            // below depend on that.
            Assert.Equal(["XX_1_L", "XX_1_R", "XX_7", "XX_8_L", "XX_8_R"], parts.Select(p => p.Id));
            var report = log.ToString();
            foreach (var expected in new[] { "no_such_place", "elbowpit", "XX_4", "sideways", "XX_6", "XX_9 is laid \"around\"", "YY.csv: missing columns" })
                Assert.Contains(expected, report);
            // XX_7 starts from XX_1 (a point, not a landmark) and lies on the midline below it.
            var x1 = parts[0].Position; var x7 = parts[2].Position;
            Assert.Equal(0f, x7.X);
            Assert.True(x7.Y < x1.Y - 1.5f, "a point may start from an earlier point");
            // XX_8 laid round the belly: 1 cun above the navel, 2 of the chest's cun (half the nipple's 4) round from the midline.
            var x8 = parts[3].Position; var nipple = model.Landmarks["nipple"].Position; var navel = model.Landmarks["navel"].Position;
            Assert.InRange(x8.Y - navel.Y, 1.5f, 3.5f);
            Assert.InRange(x8.X, 0.4f * nipple.X, 0.6f * nipple.X);
            Assert.True(x8.Z < navel.Z + 3, "XX_8 lies on the front of the belly");
        }
        finally { Directory.Delete(dir, true); }
    }

    // code (left part), facing on the left side, y range: where a practitioner looks for it.
    public static TheoryData<string, string, float, float> PracticePoints => new()
    {
        { "LU_9", "anterior", 84, 91 },
        { "LI_4", "posterior", 74, 86 },          // the back of the hand faces backward, palms forward
        { "ST_1", "anterior", 159, 163 },
        { "ST_36", "anterior", 37, 46 },
        { "SP_6", "medial", 12, 24 },
        { "HE_7", "anterior", 84, 91 },
        { "SI_3", "medial", 70, 80 },
        { "BL_23", "posterior", 106, 116 },
        { "BL_40", "posterior", 45, 51 },
        { "KID_1", "plantar", -0.2f, 1.5f },
        { "KID_3", "medial", 4, 11 },
        { "P_6", "anterior", 88, 97 },
        { "SJ_5", "posterior", 88, 97 },
        { "GB_20", "posterior", 154, 162 },
        { "GB_34", "lateral", 40, 48 },
        { "LIV_3", "superior", 0, 7 },
        { "DU_20", "superior", 172, 176 },
        { "REN_12", "anterior", 110, 118 },
    };

    [Theory]
    [MemberData(nameof(PracticePoints))]
    public void Point_SitsWhereAPractitionerExpectsIt(string code, string facing, float y0, float y1)
    {
        // Leaving out the right part gives the left one of a pair or the only one of a midline
        // point. Single throws if the code is missing or appears twice.
        var p = model.Content.Points.Single(x => x.Code == code && x.Part != "right");
        var dir = facing switch
        {
            "anterior" => -NVector3.UnitZ, "posterior" => NVector3.UnitZ, "lateral" => NVector3.UnitX,
            "medial" => -NVector3.UnitX, "superior" => NVector3.UnitY, "plantar" => -NVector3.UnitY,
            _ => throw new ArgumentException(facing),
        };
        // For unit vectors the dot product is the cosine of the angle between them, so 0.4 allows
        // about 66 degrees off the named direction. That leaves room for slanting skin but rejects
        // a point on a neighbouring side of the limb.
        Assert.True(NVector3.Dot(p.Normal, dir) > 0.4f, $"{code} faces ({p.Normal.X:0.00}, {p.Normal.Y:0.00}, {p.Normal.Z:0.00}), not {facing}");
        Assert.InRange(p.Position.Y, y0, y1);
    }

    [Fact]
    public void Points_StartingFromTheSameLandmark_KeepTheirCunDistances()
    {
        // REN 8 is the navel; REN 12 lies 4 cun above it, REN 4 3 cun below it: the units of the two halves of the abdomen.
        var navel = model.Landmarks["navel"].Position;
        // Works for midline codes only: a paired code has two parts, and Single would throw.
        NVector3 At(string code) => model.Content.Points.Single(p => p.Code == code).Position;
        Assert.True(NVector3.Distance(At("REN_8"), navel) < 0.5f);
        // The cun is taken from the body itself: xiphoid to navel counts as 8, navel to pubic
        // symphysis as 5, so the unit differs above and below the navel.
        float upper = NVector3.Distance(model.Landmarks["xiphoid"].Position, navel) / 8;
        float lower = NVector3.Distance(navel, model.Landmarks["pubic_symphysis"].Position) / 5;
        // REN 12 lies above the navel, so the difference is negative and the larger multiple forms
        // the lower bound. With a unit of 2 cm the range would run from -8.8 to -7.2.
        Assert.InRange(navel.Y - At("REN_12").Y, -4 * upper * 1.1f, -4 * upper * 0.9f);
        Assert.InRange(navel.Y - At("REN_4").Y, 3 * lower * 0.9f, 3 * lower * 1.1f);
    }

    // ---- meridian courses ----

    [Fact]
    public void Meridians_RunThroughTheirPoints_JustAboveTheSkin()
    {
        var courses = model.Content.Meridians;
        // Paired meridians need a left and a right course, DU and REN a single one. Meridians
        // without points are left out here, as the coverage test reports them; Split turns "LU_L"
        // back into "LU" for that lookup.
        var expected = StandardCounts.Keys.SelectMany(m => m is "DU" or "REN" ? new[] { m } : new[] { m + "_L", m + "_R" })
            .Where(id => model.Content.Points.Any(p => p.Meridian == id.Split('_')[0]));
        Assert.Equal(expected.Order(), courses.Select(c => c.Id).Order());

        foreach (var course in courses)
        {
            Assert.Matches("^#[0-9A-F]{6}$", course.Color);
            var samples = course.Strokes.SelectMany(s => s).ToList();
            foreach (var p in model.Content.Points.Where(p => p.Meridian == course.Meridian && p.Part == course.Side))
            {
                // Measured to the nearest sample and not to the line between samples, so the
                // course needs a sample within half a centimetre of each of its points.
                float nearest = samples.Min(s => NVector3.Distance(s, p.Position));
                Assert.True(nearest < 0.5f, $"{course.Id} passes {nearest:0.0} cm from {p.Id}");
            }
            // Gaps are measured inside a stroke only. Separate strokes of one course may start far
            // apart, and that break is no jump.
            foreach (var stroke in course.Strokes)
                for (int i = 1; i < stroke.Length; i++)
                {
                    float gap = NVector3.Distance(stroke[i - 1], stroke[i]);
                    Assert.True(gap < 3f, $"{course.Id} jumps {gap:0.0} cm at ({stroke[i].X:0.0}, {stroke[i].Y:0.0}, {stroke[i].Z:0.0})");
                }
            // The course has to float between 0.1 and 0.8 cm from the mesh: nearer and it could
            // sink into the skin when drawn, farther and it would seem to hang loose.
            var sunk = samples.Where(s => model.Skin.To(s) is < 0.1f or > 0.8f).Take(3).ToList();
            Assert.True(sunk.Count == 0, $"{course.Id} leaves the skin at {string.Join(", ", sunk)}");
        }
        foreach (var left in courses.Where(c => c.Side == "left"))
        {
            var right = courses.Single(c => c.Id == left.Meridian + "_R");
            Assert.Equal(left.Color, right.Color);
            Assert.Equal(left.Strokes.Select(s => s.Length), right.Strokes.Select(s => s.Length));
        }
    }

    [Fact]
    public void Meridians_AreSmoothCurvesOverTheSkin_NeverTurningSharplyOrDoublingBack_BetweenTheirPoints()
    {
        // A course may turn sharply at a point where the traditional course turns (LU 2, the loop of KID 3–6 round
        // the malleolus, the zigzags of GB and SI), nowhere between points.
        const float MaxTurn = 50f, NearPoint = 1.6f;
        var problems = new List<string>();
        foreach (var course in model.Content.Meridians)
            foreach (var stroke in course.Strokes)
                for (int i = 1; i + 1 < stroke.Length; i++)
                {
                    // Samples within 1.6 cm of a point are passed over, whichever meridian the
                    // point belongs to, since courses may turn sharply there.
                    if (model.Content.Points.Any(p => NVector3.Distance(p.Position, stroke[i]) < NearPoint)) continue;
                    var a = stroke[i] - stroke[i - 1]; var b = stroke[i + 1] - stroke[i];
                    // Steps shorter than 0.05 cm have a direction made mostly of rounding, and a
                    // zero step would divide by zero in the angle below.
                    if (a.Length() < 0.05f || b.Length() < 0.05f) continue;
                    // Angle between the incoming and outgoing step: 0 when straight on, 90 at a
                    // right angle, 180 when doubling back. Rounding can push the cosine slightly
                    // past 1, where Acos gives NaN and the comparison would let it through, hence
                    // the clamp.
                    float turn = MathF.Acos(Math.Clamp(NVector3.Dot(a, b) / (a.Length() * b.Length()), -1, 1)) * 180 / MathF.PI;
                    if (turn > MaxTurn)
                    {
                        problems.Add($"{course.Id} turns {turn:0} degrees at ({stroke[i].X:0.0}, {stroke[i].Y:0.0}, {stroke[i].Z:0.0})");
                        // Leaves only the loop over this stroke, so a ragged stroke is reported
                        // once and the remaining strokes are still checked.
                        break;
                    }
                }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void BladderOuterLine_RunsDownThePosterolateralThighOnItsOwn_ToTheKnee()
    {
        foreach (var id in new[] { "BL_L", "BL_R" })
        {
            var course = model.Content.Meridians.Single(c => c.Id == id);
            Assert.Equal(2, course.Strokes.Count);
            // The order of the strokes carries meaning: the inner line comes first and the outer
            // second.
            var inner = course.Strokes[0]; var outer = course.Strokes[1];
            var bl40 = model.Content.Points.Single(p => p.Code == "BL_40" && p.Part == course.Side).Position;
            var bl38 = model.Content.Points.Single(p => p.Code == "BL_38" && p.Part == course.Side).Position;
            // The comparison covers the thigh only, from 2 cm below the gluteal fold to 3 cm above
            // BL 38. Outside that band the two lines may draw together, as they must on the way to
            // BL 40.
            float top = model.Landmarks["gluteal_fold_mid"].Position.Y - 2, bottom = bl38.Y + 3;
            var thigh = outer.Where(p => p.Y < top && p.Y > bottom).ToList();
            // More than ten samples must lie in the band. This also keeps Min from throwing on an
            // empty list and the last check from passing with nothing to look at.
            Assert.True(thigh.Count > 10, $"{id}: the outer line does not run down the thigh");
            float closest = thigh.Min(p => inner.Min(q => NVector3.Distance(p, q)));
            Assert.True(closest >= 2f, $"{id}: the outer line comes within {closest:0.0} cm of the inner line on the thigh");
            Assert.Contains(outer, p => NVector3.Distance(p, bl40) < 0.5f);
            // On the posterolateral thigh: lateral of the inner line and on the back of the limb.
            Assert.All(thigh, p => Assert.True(MathF.Abs(p.X) > MathF.Abs(inner.OrderBy(q => MathF.Abs(q.Y - p.Y)).First().X),
                $"{id}: the outer line at ({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0}) is not lateral of the inner line"));
        }
    }
}

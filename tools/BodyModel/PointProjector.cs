// Reads the point tables (content/model/points/*.csv), places every location (a landmark or an earlier
// point, moved by cun offsets in its region's frame) on the skin, and writes content/model/points.csv.
// A row with an unknown landmark, region or side, or a bad number, is reported and skipped; a table
// without the expected columns is reported and skipped; nothing here stops the run.
using System.Globalization;
using System.Numerics;
using System.Text;
using Jingluo.App.Content;

namespace Jingluo.Tools.BodyModel;

public sealed class PointProjector
{
    public static readonly string[] Columns =
        ["code", "meridian", "number", "side", "pinyin", "english", "dutch", "spanish", "chinese", "landmark", "region", "up", "lateral", "forward", "surface"];

    /// <summary>The meridians in their traditional order, which is also the order of the output.</summary>
    public static readonly string[] MeridianOrder = ["LU", "LI", "ST", "SP", "HE", "SI", "BL", "KID", "P", "SJ", "GB", "LIV", "DU", "REN"];

    public sealed record Row(string File, int Line, string Code, string Meridian, int Number, string Side,
        string Landmark, string Region, float Up, float Lateral, float Forward, string Surface);

    readonly IReadOnlyDictionary<string, Landmark> landmarks;
    readonly Dictionary<string, Region> regions;
    readonly MeshIndex mesh;
    readonly TextWriter log;
    public int Problems { get; private set; }

    public PointProjector(IReadOnlyDictionary<string, Landmark> landmarks, MeshIndex mesh, TextWriter log)
    {
        this.landmarks = landmarks;
        this.mesh = mesh;
        this.log = log;
        regions = Regions.Measure(landmarks);
    }

    public List<PointPart> ProjectFolder(string folder)
    {
        var rows = new List<Row>();
        if (Directory.Exists(folder))
            foreach (var file in Directory.GetFiles(folder, "*.csv").OrderBy(f => f, StringComparer.Ordinal))
                rows.AddRange(ReadTable(file));
        else Report($"{folder}: no point tables");
        return Project(rows);
    }

    public List<Row> ReadTable(string path)
    {
        var rows = new List<Row>();
        string[] lines;
        try { lines = File.ReadAllLines(path, Encoding.UTF8); }
        catch (IOException e) { Report($"{path}: cannot read ({e.Message})"); return rows; }
        if (lines.Length == 0) { Report($"{path}: empty"); return rows; }
        var header = lines[0].TrimStart('\uFEFF').Trim().Split(';');
        var at = Columns.ToDictionary(c => c, c => Array.IndexOf(header, c));
        var missing = at.Where(kv => kv.Value < 0).Select(kv => kv.Key).ToList();
        if (missing.Count > 0) { Report($"{path}: missing columns {string.Join(", ", missing)}; table skipped"); return rows; }
        for (int i = 1; i < lines.Length; i++)
        {
            if (lines[i].Trim().Length == 0) continue;
            var c = lines[i].Split(';');
            string where = $"{Path.GetFileName(path)}:{i + 1}";
            if (c.Length < header.Length) { Report($"{where}: {c.Length} cells, expected {header.Length}; row skipped"); continue; }
            string Cell(string name) => c[at[name]].Trim();
            if (!int.TryParse(Cell("number"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int number)
                || !TryFloat(Cell("up"), out float up) || !TryFloat(Cell("lateral"), out float lateral) || !TryFloat(Cell("forward"), out float forward))
            {
                Report($"{where}: {Cell("code")} has a number that does not parse; row skipped");
                continue;
            }
            rows.Add(new Row(Path.GetFileName(path), i + 1, Cell("code"), Cell("meridian"), number, Cell("side"),
                Cell("landmark"), Cell("region"), up, lateral, forward, Cell("surface")));
        }
        return rows;
    }

    /// <summary>Places the rows; a row may start from another row's point, in any table, as long as that one resolves.</summary>
    public List<PointPart> Project(IReadOnlyList<Row> rows)
    {
        var placed = new Dictionary<string, (Vector3 P, Vector3 N)>();
        var codes = new HashSet<string>();
        var pending = new List<Row>();
        foreach (var row in rows)
        {
            string where = $"{row.File}:{row.Line}";
            if (!codes.Add(row.Code)) { Report($"{where}: {row.Code} appears twice; the later row is skipped"); continue; }
            if (row.Code != $"{row.Meridian}_{row.Number}") { Report($"{where}: code {row.Code} does not match meridian {row.Meridian} and number {row.Number}; row skipped"); continue; }
            if (row.Side is not ("bilateral" or "midline")) { Report($"{where}: {row.Code} has unknown side \"{row.Side}\"; row skipped"); continue; }
            if (!regions.TryGetValue(row.Region, out var region)) { Report($"{where}: {row.Code} has unknown region \"{row.Region}\"; row skipped"); continue; }
            if (row.Region == "scalp" && row.Up != 0) { Report($"{where}: {row.Code} gives \"up\" on the scalp, which is measured forward and lateral only; row skipped"); continue; }
            if (row.Surface == "around" && (row.Region is not ("chest" or "upperabdomen" or "lowerabdomen") || row.Forward != 0 || row.Side != "bilateral"))
            { Report($"{where}: {row.Code} is laid \"around\", which takes a bilateral row on the chest or abdomen with up and lateral only; row skipped"); continue; }
            if (region.Side(row.Surface) == null) { Report($"{where}: {row.Code} has unknown surface \"{row.Surface}\"; row skipped"); continue; }
            if (!landmarks.ContainsKey(row.Landmark) && !rows.Any(r => r.Code == row.Landmark))
            { Report($"{where}: {row.Code} starts from unknown landmark \"{row.Landmark}\"; row skipped"); continue; }
            pending.Add(row);
        }
        // Resolve rows whose start is known, until no more can be placed (a cycle or a skipped start remains).
        bool progress = true;
        while (pending.Count > 0 && progress)
        {
            progress = false;
            for (int i = 0; i < pending.Count; i++)
            {
                var row = pending[i];
                Vector3 start;
                if (landmarks.TryGetValue(row.Landmark, out var lm)) start = lm.Position;
                else if (placed.TryGetValue(row.Landmark, out var from)) start = from.P;
                else continue;
                placed[row.Code] = Place(row, start);
                pending.RemoveAt(i--);
                progress = true;
            }
        }
        foreach (var row in pending)
            Report($"{row.File}:{row.Line}: {row.Code} starts from {row.Landmark}, which could not be placed; row skipped");

        var parts = new List<PointPart>();
        foreach (var row in rows.Where(r => placed.ContainsKey(r.Code))
                     .OrderBy(r => Rank(r.Meridian)).ThenBy(r => r.Meridian, StringComparer.Ordinal).ThenBy(r => r.Number))
        {
            var (p, n) = placed[row.Code];
            if (row.Side == "midline")
                parts.Add(new PointPart(row.Code, row.Code, row.Meridian, row.Number, "midline", p, n));
            else
            {
                parts.Add(new PointPart(row.Code + "_L", row.Code, row.Meridian, row.Number, "left", p, n));
                parts.Add(new PointPart(row.Code + "_R", row.Code, row.Meridian, row.Number, "right", Mirror(p), Mirror(n)));
            }
        }
        return parts;
    }

    (Vector3, Vector3) Place(Row row, Vector3 start)
    {
        var region = regions[row.Region];
        var side = region.Side(row.Surface)!.Value;
        Vector3 p;
        if (row.Region == "scalp") p = OnScalp(row, start, region.Cun, regions["headwidth"].Cun);
        else if (row.Surface == "around") p = RoundTheTrunk(row, start, region);
        else
        {
            var spot = start + region.Offset(row.Up, row.Lateral, row.Forward);
            if (row.Side == "midline") spot.X = 0;
            p = Surface.Project(Body.Distance, spot, side);
        }
        p = mesh.Nearest(p) ?? p;
        var n = Body.Normal(p);
        if (row.Side == "midline") { p.X = 0; n = Vector3.Normalize(n with { X = 0 }); }
        else if (p.X < 0.05f) Report($"{row.File}:{row.Line}: {row.Code} is bilateral but lands on the midline");
        return (p, n);
    }

    List<Vector3>? scalpArc;
    List<float>? scalpAt;

    /// <summary>The scalp's midline from the anterior hairline over the vertex to the posterior hairline, as a
    /// tape measure lies on it, with the length along it at each sample.</summary>
    (List<Vector3> Arc, List<float> At) ScalpMidline()
    {
        if (scalpArc == null || scalpAt == null)
        {
            scalpArc = Courses.SurfacePath(landmarks["anterior_hairline_mid"].Position, landmarks["vertex"].Position, 0.25f);
            scalpArc.AddRange(Courses.SurfacePath(landmarks["vertex"].Position, landmarks["posterior_hairline_mid"].Position, 0.25f).Skip(1));
            for (int i = 0; i < scalpArc.Count; i++) scalpArc[i] = scalpArc[i] with { X = 0 };
            scalpAt = [0];
            for (int i = 1; i < scalpArc.Count; i++) scalpAt.Add(scalpAt[^1] + Vector3.Distance(scalpArc[i - 1], scalpArc[i]));
        }
        return (scalpArc, scalpAt);
    }

    /// <summary>A scalp row: from the start's place on the midline arc, <c>forward</c> cun along the arc toward the
    /// face (negative: toward the nape), then <c>lateral</c> cun (of the unit across the head) sideways over the skin.
    /// <c>up</c> is not used.</summary>
    Vector3 OnScalp(Row row, Vector3 start, float cun, float acrossCun)
    {
        var (arc, at) = ScalpMidline();
        int nearest = 0;
        for (int i = 1; i < arc.Count; i++)
            if (Vector3.DistanceSquared(arc[i], start) < Vector3.DistanceSquared(arc[nearest], start)) nearest = i;
        float s = at[nearest] - row.Forward * cun;
        if (s < 0 || s > at[^1]) Report($"{row.File}:{row.Line}: {row.Code} runs off the scalp's midline; it stops at its end");
        s = Math.Clamp(s, 0, at[^1]);
        int k = 1;
        while (k < at.Count - 1 && at[k] < s) k++;
        float t = at[k] > at[k - 1] ? (s - at[k - 1]) / (at[k] - at[k - 1]) : 0;
        var p = Vector3.Lerp(arc[k - 1], arc[k], Math.Clamp(t, 0, 1));
        // Sideways in short steps across the midline's direction there (on the forehead level, over the vertex
        // down toward the ears), each along the skin and back onto it.
        float left = MathF.Abs(row.Lateral) * acrossCun;
        var dir = row.Lateral >= 0 ? Vector3.UnitX : -Vector3.UnitX;
        var along = Vector3.Normalize(arc[k] - arc[k - 1]);
        while (left > 1e-4f)
        {
            float step = MathF.Min(0.2f, left);
            var n = Body.Normal(p);
            var tangent = Vector3.Cross(along, n);
            if (Vector3.Dot(tangent, dir) < 0) tangent = -tangent;
            if (tangent.LengthSquared() < 1e-6f) break;
            p = Surface.Pull(Body.Distance, p + Vector3.Normalize(tangent) * step);
            left -= step;
        }
        return p;
    }

    float? aroundCun;

    /// <summary>A row laid round the front of the trunk as a tape lies: <c>up</c> cun of its region from the start's
    /// height, then <c>lateral</c> cun round the trunk over the skin from the anterior midline at that height, in the
    /// chest's cun measured the same way (the nipple lies 4 round from the midline).</summary>
    Vector3 RoundTheTrunk(Row row, Vector3 start, Region region)
    {
        aroundCun ??= Round(landmarks["nipple"].Position.Y, float.MaxValue, landmarks["nipple"].Position.X).Walked / 4f;
        return Round(start.Y + row.Up * region.Cun, row.Lateral * aroundCun.Value, float.MaxValue).At;
    }

    /// <summary>From the anterior midline at height <paramref name="y"/> sideways over the skin, staying at that height,
    /// until <paramref name="length"/> is walked or x reaches <paramref name="untilX"/>.</summary>
    static (Vector3 At, float Walked) Round(float y, float length, float untilX)
    {
        var p = (Surface.RayOut(Body.Distance, new Vector3(0, y, 0), -Vector3.UnitZ) ?? new Vector3(0, y, -10)) with { X = 0 };
        float walked = 0;
        for (int i = 0; i < 500 && walked < length - 1e-4f && p.X < untilX; i++)
        {
            float step = MathF.Min(0.2f, length - walked);
            var n = Body.Normal(p);
            var tangent = Vector3.UnitX - n * Vector3.Dot(n, Vector3.UnitX);
            tangent.Y = 0;
            if (tangent.LengthSquared() < 1e-6f) break;
            var next = Surface.Pull(Body.Distance, p + Vector3.Normalize(tangent) * step) with { Y = y };
            walked += Vector3.Distance(p, next);
            p = next;
        }
        return (Surface.Pull(Body.Distance, p), walked);
    }

    public static Vector3 Mirror(Vector3 v) => v with { X = -v.X };

    static int Rank(string meridian)
    {
        int i = Array.IndexOf(MeridianOrder, meridian);
        return i < 0 ? MeridianOrder.Length : i;
    }

    static bool TryFloat(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    void Report(string message)
    {
        Problems++;
        log.WriteLine(message);
    }

    public static void Write(string path, IEnumerable<PointPart> parts)
    {
        using var w = new StreamWriter(path, false, new UTF8Encoding(false));
        w.NewLine = "\n";
        w.WriteLine(ModelData.PointsHeader);
        foreach (var p in parts)
            w.WriteLine(string.Join(";", p.Id, p.Code, p.Meridian, p.Number.ToString(CultureInfo.InvariantCulture), p.Part,
                F(p.Position.X), F(p.Position.Y), F(p.Position.Z), F(p.Normal.X), F(p.Normal.Y), F(p.Normal.Z)));
    }

    static string F(float v) => ModelData.FormatFloat(v);
}

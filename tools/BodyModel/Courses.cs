// Meridian courses: for each meridian and side, strokes through its points in their traditional order,
// with samples in between that follow the skin (midpoints settled on the surface, recursively), lifted
// a little off the skin so a tube drawn along them stays visible. The internal course is left out.
using System.Globalization;
using System.Numerics;
using System.Text;
using Jingluo.App.Content;

namespace Jingluo.Tools.BodyModel;

public static class Courses
{
    public const float Lift = 0.3f;
    public const float Spacing = 0.8f;

    /// <summary>Traditional colour family of each meridian: metal white, earth yellow, fire red, water blue, wood green; the two vessels violet.</summary>
    public static readonly Dictionary<string, string> Colors = new()
    {
        ["LU"] = "#F4F4F8", ["LI"] = "#A8B4C4",
        ["ST"] = "#D9A400", ["SP"] = "#F2D22E",
        ["HE"] = "#D41A1A", ["SI"] = "#F0524A",
        ["BL"] = "#2158C8", ["KID"] = "#12307E",
        ["P"] = "#A8123E", ["SJ"] = "#F2773A",
        ["GB"] = "#2FA84A", ["LIV"] = "#0E6E2C",
        ["DU"] = "#7A36C0", ["REN"] = "#C44BC4",
    };

    /// <summary>
    /// Where the drawn course does not simply run 1, 2, 3, …: strokes as point numbers, with a landmark
    /// name where the course passes a place that holds no point of its own.
    /// </summary>
    static readonly Dictionary<string, string[][]> Strokes = new()
    {
        // The face branch runs up to the forehead corner; the main course turns down the neck from ST 5.
        ["ST"] = [Range(1, 8), ["5", .. Range(9, 45)]],
        // The outer line of the back runs down to the knee crease and joins the inner line at BL 40.
        ["BL"] = [Range(1, 40), [.. Range(41, 54), "40", .. Range(55, 67)]],
        // From the top of the shoulder the course passes in front of the axilla to the side of the chest.
        ["GB"] = [[.. Range(1, 21), "anterior_axillary_fold", .. Range(22, 44)]],
    };

    static string[] Range(int from, int to) => Enumerable.Range(from, to - from + 1).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();

    public static List<MeridianCourse> Build(IReadOnlyList<PointPart> points, IReadOnlyDictionary<string, Landmark> landmarks)
    {
        var courses = new List<MeridianCourse>();
        foreach (var group in points.GroupBy(p => (p.Meridian, p.Part)))
        {
            var byNumber = group.ToDictionary(p => p.Number);
            var plan = Strokes.TryGetValue(group.Key.Meridian, out var s)
                ? s : [byNumber.Keys.Order().Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray()];
            bool right = group.Key.Part == "right";
            Vector3? Stop(string item)
            {
                if (int.TryParse(item, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
                    return byNumber.TryGetValue(n, out var part) ? part.Position : null;
                if (!landmarks.TryGetValue(item, out var l)) return null;
                return right ? PointProjector.Mirror(l.Position) : l.Position;
            }
            var strokes = new List<Vector3[]>();
            foreach (var numbers in plan)
            {
                var stops = numbers.Select(Stop).OfType<Vector3>().ToList();
                if (stops.Count < 2) continue;
                var line = new List<Vector3> { stops[0] };
                for (int i = 1; i < stops.Count; i++) line.AddRange(SurfacePath(stops[i - 1], stops[i], Spacing).Skip(1));
                strokes.Add(line.Select(p => p + Body.Normal(p) * Lift).ToArray());
            }
            if (strokes.Count == 0) continue;
            string side = group.Key.Part;
            string id = side switch { "left" => group.Key.Meridian + "_L", "right" => group.Key.Meridian + "_R", _ => group.Key.Meridian };
            courses.Add(new MeridianCourse(id, group.Key.Meridian, side, Colors.GetValueOrDefault(group.Key.Meridian, "#FFFFFF"), strokes));
        }
        return courses;
    }

    /// <summary>Samples from a to b (both on the skin), no further apart than <paramref name="spacing"/>, each on the skin.</summary>
    public static List<Vector3> SurfacePath(Vector3 a, Vector3 b, float spacing)
    {
        var path = new List<Vector3> { a };
        Subdivide(a, b, spacing, 0, path);
        return path;
    }

    static void Subdivide(Vector3 a, Vector3 b, float spacing, int depth, List<Vector3> path)
    {
        if (Vector3.Distance(a, b) <= spacing || depth > 14) { path.Add(b); return; }
        var mid = (a + b) / 2;
        var m = Surface.Pull(Body.Distance, mid);
        // Where the nearest skin faces away from both ends (the chord cut under a fold), come out along their
        // mean normal instead, unless that exit is much further (through a limb joined to the trunk).
        var outward = Body.Normal(a) + Body.Normal(b);
        if (outward.Length() > 0.3f && Vector3.Dot(Body.Normal(m), outward) < 0 && Body.Distance(mid) < 0
            && Surface.RayOut(Body.Distance, mid, outward) is { } exit
            && Vector3.Distance(exit, mid) < 3 * Vector3.Distance(m, mid) + 1f)
            m = Surface.Pull(Body.Distance, exit);
        Subdivide(a, m, spacing, depth + 1, path);
        Subdivide(m, b, spacing, depth + 1, path);
    }

    public static float Length(IReadOnlyList<Vector3> path)
    {
        float sum = 0;
        for (int i = 1; i < path.Count; i++) sum += Vector3.Distance(path[i - 1], path[i]);
        return sum;
    }

    public static void Write(string path, IEnumerable<MeridianCourse> courses)
    {
        using var w = new StreamWriter(path, false, new UTF8Encoding(false));
        w.NewLine = "\n";
        w.WriteLine(ModelData.MeridiansHeader);
        foreach (var c in courses)
        {
            var strokes = c.Strokes.Select(s => string.Join(",", s.Select(p => $"{F(p.X)} {F(p.Y)} {F(p.Z)}")));
            w.WriteLine(string.Join(";", c.Id, c.Meridian, c.Side, c.Color, string.Join("|", strokes)));
        }
    }

    static string F(float v) => ModelData.FormatFloat(v);
}

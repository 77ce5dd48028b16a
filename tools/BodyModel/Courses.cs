// Meridian courses: for each meridian and side, strokes through its points in their traditional order as
// smooth curves over the skin: a centripetal Catmull-Rom spline through the points (no overshoot, no loops
// between close points), sampled, each sample brought onto the skin, then relaxed along the skin, and lifted
// a little off it so a tube drawn along them stays visible. The internal course is left out.
using System.Globalization;
using System.Numerics;
using System.Text;
using Jingluo.App.Content;

namespace Jingluo.Tools.BodyModel;

public static class Courses
{
    public const float Lift = 0.3f;
    public const float Spacing = 0.8f;
    /// <summary>The spline is sampled this finely before the samples are brought onto the skin.</summary>
    const float Sampling = 0.5f;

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
    /// name, another meridian's point code or one of the <see cref="Waypoints"/> where the course passes a place
    /// that holds no point of its own.
    /// </summary>
    static readonly Dictionary<string, string[][]> Strokes = new()
    {
        // The face branch runs up to the forehead corner; the main course turns down the neck from ST 5.
        // On the foot it runs over the back of the second toe to its nail, not down into the web beside it.
        ["ST"] = [Range(1, 8), ["5", .. Range(9, 44), "toe2_dorsolateral", "45"]],
        // The outer line of the back passes GB 30 on the hip and runs down the posterolateral thigh on its own
        // to the knee, where it joins the inner line at the crease (BL 39) and runs with it to BL 40 and on.
        ["BL"] = [Range(1, 40), [.. Range(41, 54), "GB_30", "thigh_posterolateral_upper", "thigh_posterolateral_lower", "39", "40", .. Range(55, 67)]],
        // From GB 12 behind the ear the course goes back up the curve behind the ear (GB 11, 10, 9) and over the ear
        // to the forehead; from the top of the shoulder it passes in front of the axilla to the side of the chest.
        ["GB"] = [[.. Range(1, 12), "11", "10", "9", .. Range(13, 21), "anterior_axillary_fold", .. Range(22, 44)]],
        // Above the ear the course turns down in front of it to the front of the tragus.
        ["SJ"] = [[.. Range(1, 20), "ear_front_upper", .. Range(21, 23)]],
    };

    /// <summary>Places on the skin (left side) that a course passes between its points.</summary>
    public static readonly Dictionary<string, Vector3> Waypoints = new()
    {
        // The posterolateral thigh, a third and two thirds of the way from the hip to the knee.
        ["thigh_posterolateral_upper"] = OnSkin(Vector3.Lerp(Body.Hip, Body.Knee, 0.35f), new Vector3(1, 0, 1.1f)),
        ["toe2_dorsolateral"] = OnSkin(Vector3.Lerp(Body.Toes[1].Base, Body.Toes[1].Tip, 0.45f), new Vector3(0.45f, 1, 0)),
        // In front of the ear's upper part, where SJ runs down from above the ear to the front of the tragus.
        ["ear_front_upper"] = OnSkin(new Vector3(6.0f, 163.8f, 3.6f), Vector3.UnitX),
        ["thigh_posterolateral_lower"] = OnSkin(Vector3.Lerp(Body.Hip, Body.Knee, 0.66f), new Vector3(1, 0, 0.6f)),
    };

    static Vector3 OnSkin(Vector3 inside, Vector3 dir) => Surface.Pull(Body.Distance, Surface.RayOut(Body.Distance, inside, dir) ?? inside);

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
                if (item.Contains('_') && char.IsUpper(item[0]) && points.FirstOrDefault(p => p.Code == item && p.Part == group.Key.Part) is { } other)
                    return other.Position;
                Vector3 at;
                if (Waypoints.TryGetValue(item, out var w)) at = w;
                else if (landmarks.TryGetValue(item, out var l)) at = l.Position;
                else return null;
                return right ? PointProjector.Mirror(at) : at;
            }
            var strokes = new List<Vector3[]>();
            foreach (var numbers in plan)
            {
                var stops = numbers.Select(Stop).OfType<Vector3>().ToList();
                if (stops.Count < 2) continue;
                strokes.Add(Lifted(SkinCurve(stops)));
            }
            if (strokes.Count == 0) continue;
            string side = group.Key.Part;
            string id = side switch { "left" => group.Key.Meridian + "_L", "right" => group.Key.Meridian + "_R", _ => group.Key.Meridian };
            courses.Add(new MeridianCourse(id, group.Key.Meridian, side, Colors.GetValueOrDefault(group.Key.Meridian, "#FFFFFF"), strokes));
        }
        return courses;
    }

    /// <summary>A smooth curve over the skin through <paramref name="stops"/> (on the skin), in samples no further
    /// apart than <see cref="Spacing"/>, each on the skin; the stops themselves are samples.</summary>
    public static List<Vector3> SkinCurve(IReadOnlyList<Vector3> stops)
    {
        // The samples, whether each is one of the stops, and the outward direction there.
        var samples = new List<Vector3> { stops[0] };
        var isStop = new List<bool> { true };
        var outward = new List<Vector3> { Body.Normal(stops[0]) };
        for (int i = 0; i + 1 < stops.Count; i++)
        {
            var p1 = stops[i]; var p2 = stops[i + 1];
            // Where the course itself turns back at a stop (LU 2, SI 15), the curve has a corner there, not a loop.
            var p0 = i > 0 && !Corner(stops, i) ? stops[i - 1] : 2 * p1 - p2;
            var p3 = i + 2 < stops.Count && !Corner(stops, i + 1) ? stops[i + 2] : 2 * p2 - p1;
            // The skin path between the two stops, and the spline's bend away from their chord carried onto it.
            var path = SurfacePath(p1, p2, 0.3f);
            var at = new float[path.Count];
            for (int k = 1; k < path.Count; k++) at[k] = at[k - 1] + Vector3.Distance(path[k - 1], path[k]);
            int pieces = Math.Max(1, (int)MathF.Ceiling(at[^1] / Sampling));
            int seg = 1;
            for (int k = 1; k <= pieces; k++)
            {
                float u = (float)k / pieces;
                if (k == pieces) { samples.Add(p2); isStop.Add(true); outward.Add(Body.Normal(p2)); break; }
                float want = u * at[^1];
                while (seg < path.Count - 1 && at[seg] < want) seg++;
                float f = at[seg] > at[seg - 1] ? (want - at[seg - 1]) / (at[seg] - at[seg - 1]) : 0;
                var onPath = Vector3.Lerp(path[seg - 1], path[seg], Math.Clamp(f, 0, 1));
                var bend = CatmullRom(p0, p1, p2, p3, u) - Vector3.Lerp(p1, p2, u);
                var n = Body.Normal(onPath);
                samples.Add(onPath + bend - n * Vector3.Dot(bend, n));
                isStop.Add(false);
                outward.Add(n);
            }
        }
        for (int i = 0; i < samples.Count; i++)
            if (!isStop[i]) samples[i] = ToSkin(samples[i], outward[i]);
        // Relax along the skin: each sample toward the middle of its neighbours, back onto the skin.
        for (int pass = 0; pass < 8; pass++)
            for (int i = 1; i + 1 < samples.Count; i++)
                if (!isStop[i])
                    samples[i] = ToSkin(samples[i] * 0.5f + (samples[i - 1] + samples[i + 1]) * 0.25f, Body.Normal(samples[i]));
        // Where a sample still kinks the curve (at a crease: the axilla, behind the ear), it moves to the middle
        // of its neighbours on the skin.
        for (int pass = 0; pass < 6; pass++)
            for (int i = 1; i + 1 < samples.Count; i++)
            {
                if (isStop[i]) continue;
                var a = samples[i] - samples[i - 1]; var b = samples[i + 1] - samples[i];
                if (Vector3.Dot(a, b) < MathF.Cos(30 * MathF.PI / 180) * a.Length() * b.Length())
                    samples[i] = ToSkin((samples[i - 1] + samples[i + 1]) / 2, Body.Normal(samples[i]));
            }
        // No doubling back: a sample that turns the curve around (under a fold, between two close stops) goes.
        var curve = new List<Vector3> { samples[0] };
        for (int i = 1; i < samples.Count; i++)
        {
            if (!isStop[i] && curve.Count >= 2 && i + 1 < samples.Count
                && Vector3.Dot(samples[i] - curve[^1], curve[^1] - curve[^2]) < 0) continue;
            if (Vector3.DistanceSquared(samples[i], curve[^1]) < 1e-6f) continue;
            curve.Add(samples[i]);
        }
        // Fill any gap that opened over the skin.
        var result = new List<Vector3> { curve[0] };
        for (int i = 1; i < curve.Count; i++)
        {
            if (Vector3.Distance(result[^1], curve[i]) > Spacing) result.AddRange(SurfacePath(result[^1], curve[i], Spacing).Skip(1));
            else result.Add(curve[i]);
        }
        return result;
    }

    /// <summary>Whether the stops turn by more than a right angle at stop <paramref name="j"/>.</summary>
    static bool Corner(IReadOnlyList<Vector3> stops, int j)
    {
        if (j <= 0 || j >= stops.Count - 1) return false;
        var a = stops[j] - stops[j - 1]; var b = stops[j + 1] - stops[j];
        return Vector3.Dot(a, b) < -0.1f * a.Length() * b.Length();
    }

    /// <summary>The curve lifted off the skin, then eased where the skin under it folds (behind the ear, beside the
    /// nose, over a spinous process): each sample moves toward its neighbours' middle as long as it keeps between
    /// 0.2 and 0.65 cm off the skin and within 0.18 cm of where it was lifted to, so the line spans a crease instead
    /// of diving into it and still passes over its points.</summary>
    static Vector3[] Lifted(List<Vector3> curve)
    {
        var start = curve.Select(p => p + Body.Normal(p) * Lift).ToArray();
        var lifted = (Vector3[])start.Clone();
        for (int pass = 0; pass < 20; pass++)
            for (int i = 1; i + 1 < lifted.Length; i++)
            {
                var q = lifted[i] * 0.5f + (lifted[i - 1] + lifted[i + 1]) * 0.25f;
                var moved = q - start[i];
                if (moved.Length() > 0.18f) q = start[i] + Vector3.Normalize(moved) * 0.18f;
                float off = Body.Distance(q);
                if (off is >= 0.2f and <= 0.65f) lifted[i] = q;
            }
        return lifted;
    }

    /// <summary>A centripetal Catmull-Rom spline between p1 and p2 (u from 0 to 1), with p0 and p3 its neighbours.</summary>
    public static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        static float Knot(Vector3 a, Vector3 b) => MathF.Max(MathF.Sqrt(Vector3.Distance(a, b)), 1e-3f);
        float t0 = 0, t1 = t0 + Knot(p0, p1), t2 = t1 + Knot(p1, p2), t3 = t2 + Knot(p2, p3);
        float t = t1 + (t2 - t1) * u;
        var a1 = (t1 - t) / (t1 - t0) * p0 + (t - t0) / (t1 - t0) * p1;
        var a2 = (t2 - t) / (t2 - t1) * p1 + (t - t1) / (t2 - t1) * p2;
        var a3 = (t3 - t) / (t3 - t2) * p2 + (t - t2) / (t3 - t2) * p3;
        var b1 = (t2 - t) / (t2 - t0) * a1 + (t - t0) / (t2 - t0) * a2;
        var b2 = (t3 - t) / (t3 - t1) * a2 + (t - t1) / (t3 - t1) * a3;
        return (t2 - t) / (t2 - t1) * b1 + (t - t1) / (t2 - t1) * b2;
    }

    /// <summary>The skin for a spot near it: the nearest skin, unless that faces away from <paramref name="outward"/>
    /// (a spot under a fold), where the spot comes out along <paramref name="outward"/> instead when that is near.</summary>
    static Vector3 ToSkin(Vector3 spot, Vector3 outward)
    {
        var near = Surface.Pull(Body.Distance, spot);
        if (Body.Distance(spot) >= 0 || Vector3.Dot(Body.Normal(near), outward) >= 0) return near;
        return Surface.RayOut(Body.Distance, spot, outward) is { } exit && Vector3.Distance(exit, spot) < 3 * Vector3.Distance(near, spot) + 1f
            ? Surface.Pull(Body.Distance, exit) : near;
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

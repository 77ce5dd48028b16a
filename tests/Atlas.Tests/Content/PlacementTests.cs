// The points checked against the standard's proportional measure: content/model/placement.csv names, for each
// point, a reference (a landmark, another point, or a spot on the skin between two of them) and the standard's
// distance from it in the cun of a region: over the skin, along the region's up, lateral or forward axis
// (which is how "level with", "directly above" and "lateral to the midline" are stated), or round the trunk from
// the midline at the point's height (the chest's and abdomen's lines). Every row is measured
// on this body and every point off by more than half a cun is reported. Landmarks whose place is a relation are
// checked by those relations.
using System.Globalization;
using Jingluo.Tools.BodyModel;
using Xunit.Abstractions;
using NVector3 = System.Numerics.Vector3;

namespace Jingluo.Atlas.Tests.Content;

public class PlacementTests(ModelFixture model, ITestOutputHelper output) : IClassFixture<ModelFixture>
{
    const float Tolerance = 0.5f;

    NVector3 At(string name) => model.Landmarks.TryGetValue(name, out var l) ? l.Position
        : model.Content.Points.Single(p => p.Code == name && p.Part != "right").Position;

    /// <summary>Rows this body cannot meet, with the reason. They are reported, not failed, and the test fails once
    /// one of them is met, so the entry goes when the body is mended.</summary>
    static readonly Dictionary<string, string> Unmet = new();

    /// <summary>Meridians whose every point has a row in the table.</summary>
    static readonly string[] Covered = ["DU", "REN", "BL", "GB", "SJ", "SI", "LU", "LI", "ST", "SP", "HE", "KID", "P", "LIV"];

    /// <summary>A reference: a landmark or a point, or "A/B" (the middle of the skin path from A to B) or
    /// "A/B@t" (the spot t of the way along it).</summary>
    NVector3? Reference(string reference)
    {
        var parts = reference.Split('@');
        var ends = parts[0].Split('/');
        if (ends.Any(e => !Known(e)) || ends.Length > 2 || parts.Length > 2) return null;
        if (ends.Length == 1) return parts.Length == 1 ? At(ends[0]) : null;
        float t = 0.5f;
        if (parts.Length == 2 && !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out t)) return null;
        var path = Courses.SurfacePath(At(ends[0]), At(ends[1]), 0.25f);
        float goal = Courses.Length(path) * t, run = 0;
        for (int i = 1; i < path.Count; i++)
        {
            float step = NVector3.Distance(path[i - 1], path[i]);
            if (run + step >= goal) return NVector3.Lerp(path[i - 1], path[i], step > 0 ? (goal - run) / step : 0);
            run += step;
        }
        return path[^1];
    }

    bool Known(string name) => model.Landmarks.ContainsKey(name) || model.Content.Points.Any(p => p.Code == name);

    /// <summary>"v" (within the tolerance of v) or "lo..hi" (anywhere from lo to hi, for "anterior to", "just below").</summary>
    static bool TryRange(string cell, out float lo, out float hi)
    {
        var ends = cell.Split("..");
        lo = hi = 0;
        if (ends.Length > 2 || !ends.All(e => float.TryParse(e, NumberStyles.Float, CultureInfo.InvariantCulture, out _))) return false;
        lo = float.Parse(ends[0], CultureInfo.InvariantCulture);
        hi = float.Parse(ends[^1], CultureInfo.InvariantCulture);
        if (ends.Length == 1) { lo -= Tolerance; hi += Tolerance; }
        return lo <= hi;
    }

    [Fact]
    public void Points_LieWhereTheStandardPutsThem_ByCunFromTheirReference()
    {
        var regions = Regions.Measure(model.Landmarks);
        var lines = File.ReadAllLines(Path.Combine(model.Folder, "placement.csv"));
        Assert.Equal("point;reference;cun;region;relation", lines[0]);
        var problems = new List<string>();
        int rows = 0;
        for (int i = 1; i < lines.Length; i++)
        {
            if (lines[i].Length == 0 || lines[i].StartsWith('#')) continue;
            var c = lines[i].Split(';');
            string relation = c.Length == 5 ? c[4] : "";
            string where = $"placement.csv:{i + 1}";
            var reference = c.Length is 4 or 5 ? Reference(c[1]) : null;
            if (reference == null || !model.Content.Points.Any(p => p.Code == c[0]) || !TryRange(c[2], out float lo, out float hi)
                || !regions.TryGetValue(c[3], out var region) || relation is not ("" or "up" or "lateral" or "forward" or "around"))
            { problems.Add($"{where}: not \"point;reference;cun;region;relation\" with a known point, reference, region and relation"); continue; }
            rows++;
            var p = At(c[0]);
            var r = reference.Value;
            float measured = relation switch
            {
                "up" => NVector3.Dot(p - r, region.Up) / region.Cun,
                "lateral" => NVector3.Dot(p - r, region.Lateral) / region.LateralCun,
                "forward" => NVector3.Dot(p - r, region.Forward) / region.Cun,
                "around" => Around(p, r.Z) / AroundCun,
                _ => Courses.Length(Courses.SurfacePath(r, p, 0.25f)) / region.Cun,
            };
            bool met = measured >= lo && measured <= hi;
            if (Unmet.TryGetValue(lines[i], out var why))
            {
                output.WriteLine($"{c[0]}: {measured:0.00} cun {(relation == "" ? "over the skin" : relation)} from {c[1]}, the standard says {c[2]}: not met on this body ({why})");
                if (met) problems.Add($"{lines[i]} is met now: take it off the list of rows this body cannot meet");
            }
            else if (!met)
                problems.Add($"{c[0]}: {measured:0.00} cun {(relation == "" ? "over the skin" : relation)} from {c[1]}, the standard says {c[2]} ({c[3]} cun {region.Cun:0.00} cm; the point at {Cm(p)}, the reference at {Cm(r)})");
        }
        Assert.True(rows > 0, "placement.csv has no rows");
        Assert.True(Unmet.Keys.All(lines.Contains), "a row this body cannot meet is no longer in the table");
        Assert.True(problems.Count == 0, problems.Count + " points off the standard:\n" + string.Join("\n", problems));
    }

    /// <summary>Over the skin from the anterior (or, for a reference behind the body's middle, posterior) midline at
    /// the point's own height to the point: a tape laid round the trunk.</summary>
    static float Around(NVector3 point, float side)
    {
        var start = Surface.Pull(Body.Distance, new NVector3(0, point.Y, side)) with { X = 0 };
        return Courses.Length(Courses.SurfacePath(start, point, 0.25f));
    }

    /// <summary>The trunk's cun across, measured round it as a tape lies: the nipple is 4 from the midline.</summary>
    float AroundCun => aroundCun ??= Around(At("nipple"), At("nipple").Z) / 4;
    float? aroundCun;

    static string Cm(NVector3 v) => string.Create(CultureInfo.InvariantCulture, $"{v.X:0.0} {v.Y:0.0} {v.Z:0.0}");

    [Fact]
    public void EveryPoint_OfTheCoveredMeridians_HasARowInTheTable()
    {
        var listed = File.ReadAllLines(Path.Combine(model.Folder, "placement.csv")).Skip(1)
            .Where(l => l.Length > 0 && !l.StartsWith('#')).Select(l => l.Split(';')[0]).ToHashSet();
        var missing = model.Content.Points.Where(p => Covered.Contains(p.Meridian) && !listed.Contains(p.Code))
            .Select(p => p.Code).Distinct().ToList();
        Assert.True(missing.Count == 0, "no placement row for " + string.Join(", ", missing));
    }

    [Fact]
    public void Landmarks_AndPoints_KeepTheStandardsRelations()
    {
        var problems = new List<string>();
        void Check(bool ok, string what) { if (!ok) problems.Add(what); }
        var web = At("toe_web_2_3"); var heel = At("heel"); var sole = At("sole_centre");
        // KID 1: a third of the way from the 2nd/3rd toe web to the back of the heel, not the ball of the foot.
        float third = (sole.Z - web.Z) / (heel.Z - web.Z);
        Check(third is > 0.28f and < 0.38f, $"sole_centre lies {third:0.00} of the way from the toe web to the heel");
        // ST 41: the front of the ankle joint, level with the malleoli's tips, above and behind ST 42.
        var ankle = At("ankle_front_mid");
        float malleoli = (At("malleolus_medial").Y + At("malleolus_lateral").Y) / 2;
        Check(MathF.Abs(ankle.Y - malleoli) < 0.6f, $"ankle_front_mid at y {ankle.Y:0.0}, the malleoli's middle at {malleoli:0.0}");
        Check(At("ST_41").Z > At("ST_42").Z + 1 && At("ST_41").Y > At("ST_42").Y, "ST 41 is not proximal to ST 42");
        Check(ankle.Z > At("malleolus_medial").Z - 4, $"ankle_front_mid {At("malleolus_medial").Z - ankle.Z:0.0} cm in front of the malleoli");
        // ST 7 and GB 3 lie in front of the ear on the arch, not on the tragus.
        foreach (var code in new[] { "ST_7", "GB_3" })
            Check(At("tragus").Z - At(code).Z > 1.5f, $"{code} only {At("tragus").Z - At(code).Z:0.0} cm in front of the tragus");
        Check(At("GB_3").Y > At("ST_7").Y, "GB 3 is not above ST 7");
        // The ear's apex is the top of the auricle: SJ 20 just above it, GB 6 above GB 7 at its level.
        Check(At("ear_apex").Y - At("earlobe").Y is > 4.5f and < 8f, $"the auricle is {At("ear_apex").Y - At("earlobe").Y:0.0} cm high");
        Check(At("SJ_20").Y - At("ear_apex").Y is > 0 and < 1.5f, "SJ 20 is not just above the ear's apex");
        Check(MathF.Abs(At("GB_7").Y - At("ear_apex").Y) < 0.8f, "GB 7 is not level with the ear's apex");
        for (int n = 4; n < 7; n++)
            Check(At($"GB_{n}").Y > At($"GB_{n + 1}").Y && At($"GB_{n}").Z < At($"GB_{n + 1}").Z, $"GB {n} is not above and in front of GB {n + 1}");
        Check(At("GB_11").Y < At("GB_10").Y && At("GB_10").Y < At("GB_9").Y, "GB 9–11 do not come down behind the ear in order");
        // DU 26–28 run down the lip: DU 28 at the upper lip's edge toward the gum, never back up the philtrum.
        Check(At("DU_26").Y > At("DU_27").Y && At("DU_27").Y > At("DU_28").Y, "DU 26, 27 and 28 do not run down the lip");
        Check(At("DU_28").Y > At("mouth_corner").Y, "DU 28 is below the mouth");
        // The ST line below ST 36 runs one finger-breadth (1–3 cm) lateral to the tibia's crest, which goes from the
        // tuberosity down to the front of the ankle.
        var tuberosity = At("tibial_tuberosity");
        foreach (var code in new[] { "ST_36", "ST_37", "ST_38", "ST_39" })
        {
            var p = At(code);
            float crest = tuberosity.X + (ankle.X - tuberosity.X) * (tuberosity.Y - p.Y) / (tuberosity.Y - ankle.Y);
            Check(p.X - crest is > 1f and < 3f, $"{code} lies {p.X - crest:0.0} cm lateral to the tibial crest");
        }
        // SP 8 behind the tibia's medial border, like SP 6 and SP 9 around it.
        Check(At("SP_8").Z > At("SP_9").Z + 0.8f, $"SP 8 only {At("SP_8").Z - At("SP_9").Z:0.0} cm behind SP 9: on the tibia, not behind its border");
        // KID 27 below the clavicle 2 cun from the midline; REN 1 in the middle of the perineum, not the crotch's front.
        float chest = Regions.Measure(model.Landmarks)["chest"].Cun;
        Check(MathF.Abs(At("KID_27").X / chest - 2) < 0.5f, $"KID 27 lies {At("KID_27").X / chest:0.00} cun from the midline");
        Check(At("REN_1").Z > At("pubic_symphysis").Z + 6 && At("REN_1").Z < At("coccyx_tip").Z - 4, $"REN 1 at z {At("REN_1").Z:0.0}, not between the genitals and the anus");
        // GB 24 on the nipple line, 4 cun from the midline (the chest's other rows are in the table, measured round the trunk).
        Check(MathF.Abs(At("GB_24").X / chest - 4) < 0.5f, $"GB_24 lies {At("GB_24").X / chest:0.00} cun from the midline, not 4");
        // The 11th rib's free end (LIV 13 below it) on the side of the abdomen, 2–4 cun above the navel's level where GB 26
        // lies below it; the costal margin higher up is not it.
        float upper = Regions.Measure(model.Landmarks)["upperabdomen"].Cun;
        float rib = (At("rib_lowest").Y - At("navel").Y) / upper;
        Check(rib is > 2f and < 4f, $"rib_lowest lies {rib:0.00} cun above the navel");
        // LIV 9 4 cun above the base of the patella, on the medial thigh behind SP 10.
        float thigh = Regions.Measure(model.Landmarks)["thigh"].Cun;
        Check(MathF.Abs((At("LIV_9").Y - At("patella_top").Y) / thigh - 4) < 0.5f, $"LIV 9 lies {(At("LIV_9").Y - At("patella_top").Y) / thigh:0.00} cun above the patella's base");
        Check(At("LIV_9").Z > At("SP_10").Z, "LIV 9 is not behind SP 10");
        // P 8 and HE 8 on the palm just proximal to the knuckles, between the 2nd/3rd and 4th/5th metacarpals.
        foreach (var (code, a, b) in new[] { ("P_8", "index_knuckle", "middle_knuckle"), ("HE_8", "ring_knuckle", "little_knuckle") })
        {
            var p = At(code); var k = (At(a) + At(b)) / 2;
            Check(p.Y - k.Y is > 0.3f and < 2.5f && MathF.Abs(p.X - k.X) < 1f, $"{code} is not on the palm just proximal to the knuckles of {a} and {b}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}

// The proportional units (cun) and axes of each body region, taken from the measured landmarks.
// Axes are for the left side: up toward the head or the limb's root, lateral away from the midline
// (thumb side, little-toe side), forward anterior; the foot's up runs toward the heel, its forward
// toward the dorsum.
using System.Numerics;
using Jingluo.App.Content;
using static Jingluo.Tools.BodyModel.Body;

namespace Jingluo.Tools.BodyModel;

/// <summary>A region's cun and axes. <paramref name="AcrossCun"/>, when set, is the cun of the lateral axis (the
/// abdomen is measured up and down by its own cun but across by the chest's, 8 between the nipples).</summary>
public readonly record struct Region(string Name, float Cun, Vector3 Up, Vector3 Lateral, Vector3 Forward, float AcrossCun = 0)
{
    /// <summary>The cun along the lateral axis.</summary>
    public float LateralCun => AcrossCun > 0 ? AcrossCun : Cun;

    public Vector3 Offset(float up, float lateral, float forward) => (Up * up + Forward * forward) * Cun + Lateral * lateral * LateralCun;

    /// <summary>World direction of a named surface side, or null for an unknown name.</summary>
    public Vector3? Side(string surface) => surface switch
    {
        "anterior" => Forward,
        "posterior" => -Forward,
        "lateral" => Lateral,
        "medial" => -Lateral,
        "superior" => Vector3.UnitY,
        "inferior" => -Vector3.UnitY,
        "palmar" => Name == "foot" ? -Vector3.UnitY : Forward,
        "plantar" => -Vector3.UnitY,
        "dorsal" => Name == "foot" ? Forward : -Forward,
        // Laid round the front of the trunk over the skin (see PointProjector); it comes out at the front.
        "around" => Forward,
        _ => null,
    };
}

public static class Regions
{
    public static Dictionary<string, Region> Measure(IReadOnlyDictionary<string, Landmark> l)
    {
        Vector3 P(string name) => l[name].Position;
        float Dist(string a, string b) => Vector3.Distance(P(a), P(b));
        float Height(string a, string b) => MathF.Abs(P(a).Y - P(b).Y);

        // The head unit follows the scalp over the vertex, as a tape measure would.
        var arc = Courses.SurfacePath(P("anterior_hairline_mid"), P("vertex"), 0.5f);
        arc.AddRange(Courses.SurfacePath(P("vertex"), P("posterior_hairline_mid"), 0.5f).Skip(1));
        float headCun = Courses.Length(arc) / 12f;
        // Across the head the unit is its own: 9 cun between the two corners of the forehead hairline, over the skin.
        var corner = P("anterior_hairline_corner");
        float acrossCun = Courses.Length(Courses.SurfacePath(corner, corner with { X = -corner.X }, 0.5f)) / 9f;
        float handCun = 2f * ThumbRadius;

        var trunk = (Up: Vector3.UnitY, Lat: Vector3.UnitX, Fwd: -Vector3.UnitZ);
        Region Trunk(string name, float cun, float across = 0) => new(name, cun, trunk.Up, trunk.Lat, trunk.Fwd, across);
        float chestCun = 2f * P("nipple").X / 8f;
        Region Limb(string name, float cun, Vector3 root, Vector3 end)
        {
            var up = Vector3.Normalize(root - end);
            var lat = Vector3.Normalize(Vector3.UnitX - up * up.X);
            var fwd = Vector3.Normalize(Vector3.Cross(up, lat));
            if (fwd.Z > 0) fwd = -fwd;
            return new Region(name, cun, up, lat, fwd);
        }

        var regions = new[]
        {
            Trunk("head", headCun),
            // The scalp is measured over the skin: "forward" along the midline arc from the hairline over the
            // vertex, "lateral" sideways over the skin in the unit across the head (see PointProjector).
            Trunk("scalp", headCun),
            Trunk("headwidth", acrossCun),
            Trunk("face", headCun),
            Trunk("neck", headCun),
            Trunk("chest", chestCun),
            Trunk("upperabdomen", Dist("xiphoid", "navel") / 8f, chestCun),
            Trunk("lowerabdomen", Dist("navel", "pubic_symphysis") / 5f, chestCun),
            Trunk("back", P("scapula_spine_medial").X / 3f),
            Limb("upperarm", Dist("anterior_axillary_fold", "elbow_crease_mid") / 9f, Shoulder, Elbow),
            Limb("forearm", Dist("elbow_crease_mid", "wrist_crease_mid") / 12f, Elbow, Wrist),
            Limb("hand", handCun, Wrist, Wrist + ArmDown),
            Limb("thigh", Height("pubic_symphysis", "knee_medial") / 18f, Hip, Knee),
            Limb("lowerleg", Height("knee_crease_mid", "malleolus_lateral") / 16f, Knee, Ankle),
            new Region("foot", handCun, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        };
        return regions.ToDictionary(r => r.Name);
    }
}

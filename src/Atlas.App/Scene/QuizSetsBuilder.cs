// The sets the quiz can ask about: one per meridian (its points) and five body regions, each point placed in
// a region by where it lies on the body in its standing pose (arms hang beside the trunk, palms forward).
using Jingluo.App.Content;
using Jingluo.Atlas.Content;

namespace Jingluo.App.Scene;

public static class QuizSetsBuilder
{
    public enum Region { HeadNeck, TrunkFront, Back, Arm, Leg }

    static readonly (Region region, string key, string label)[] Regions =
    {
        (Region.HeadNeck, "regionHeadNeck", "Head and neck"),
        (Region.TrunkFront, "regionTrunkFront", "Trunk, front"),
        (Region.Back, "regionBack", "Back"),
        (Region.Arm, "regionArm", "Arm"),
        (Region.Leg, "regionLeg", "Leg"),
    };

    /// <summary>Heights and widths in cm on the model: the notch above the sternum, the top of the pubic bone,
    /// and how far from the middle the arm begins beside the trunk.</summary>
    const float NeckBase = 144.6f, Groin = 90f, ArmFromMiddle = 18f, ShoulderFromMiddle = 10f;

    public static Region RegionOf(PointPart p)
    {
        float x = MathF.Abs(p.Position.X), y = p.Position.Y;
        if (y >= NeckBase + 2f && x < ArmFromMiddle) return Region.HeadNeck;
        if (y >= NeckBase && x < ShoulderFromMiddle) return Region.HeadNeck;
        if (x >= ArmFromMiddle && y > Groin - 25f) return Region.Arm;
        if (y < Groin) return Region.Leg;
        return p.Normal.Z > 0 ? Region.Back : Region.TrunkFront;
    }

    /// <param name="onByDefault">the meridian whose toggle starts switched on</param>
    public static List<QuizSetOption> Build(ModelParts model, string onByDefault = "LU")
    {
        var sets = new List<QuizSetOption>();
        foreach (string code in ModelBuilder.MeridianOrder)
        {
            var parts = model.Points.Where(p => p.data.Meridian == code).Select(p => p.part).ToList();
            sets.Add(new QuizSetOption("Quiz_" + code, code, ModelBuilder.MeridianNames[code], parts, code == onByDefault));
        }
        foreach (var (region, key, label) in Regions)
        {
            var parts = model.Points.Where(p => RegionOf(p.data) == region).Select(p => p.part).ToList();
            bool first = region == Regions[0].region;
            sets.Add(new QuizSetOption("Quiz_" + region, key, label, parts,
                headingKey: first ? "quizRegions" : null, heading: first ? "Body regions" : null));
        }
        return sets;
    }
}

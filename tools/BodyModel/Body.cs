// The body: an adult of about 175 cm in anatomical position, standing on y = 0 and facing -Z, built as
// smooth unions of capsules, round cones and ellipsoids. Everything is modelled on the left side (+X)
// and evaluated at |x|, so the body is exactly symmetric and a mirrored point is on the surface too.
using System.Numerics;
using static Jingluo.Tools.BodyModel.Sdf;

namespace Jingluo.Tools.BodyModel;

public static class Body
{
    static Vector3 V(float x, float y, float z) => new(x, y, z);

    // ---- joints and frames (left side) ----
    public const float ArmAbduction = 15f * MathF.PI / 180f;
    /// <summary>Down the arm, toward the fingertips.</summary>
    public static readonly Vector3 ArmDown = V(MathF.Sin(ArmAbduction), -MathF.Cos(ArmAbduction), 0);
    /// <summary>Across the arm toward the thumb (lateral in anatomical position).</summary>
    public static readonly Vector3 ArmLateral = V(MathF.Cos(ArmAbduction), MathF.Sin(ArmAbduction), 0);
    /// <summary>Hand frame: U lateral (thumb side), V toward the fingertips, W palmar (forward, -Z).</summary>
    public static readonly Frame Hand = new(ArmLateral, ArmDown, -Vector3.UnitZ);

    public static readonly Vector3 Shoulder = V(17.3f, 141.5f, 1.0f);
    public const float UpperArmLength = 30f, ForearmLength = 26f;
    public static readonly Vector3 Elbow = Shoulder + ArmDown * UpperArmLength;
    public static readonly Vector3 Wrist = Elbow + ArmDown * ForearmLength;

    public static readonly Vector3 Hip = V(9.2f, 87.0f, 1.0f);
    public static readonly Vector3 Knee = V(10.0f, 50.0f, 0.5f);
    public static readonly Vector3 Ankle = V(10.8f, 8.0f, 1.6f);

    // Fingers: lateral offset in the hand frame, knuckle row distance from the wrist, length, radius.
    public readonly record struct Finger(string Name, float Across, float Length, float Radius);
    public const float KnuckleRow = 10.2f;
    public static readonly Finger[] Fingers =
    [
        new("index", 2.7f, 8.2f, 0.92f),
        new("middle", 0.88f, 8.9f, 0.95f),
        new("ring", -0.92f, 8.4f, 0.88f),
        new("little", -2.6f, 6.7f, 0.8f),
    ];

    // The thumb: carpometacarpal joint, metacarpophalangeal joint and tip, in the hand frame.
    public static readonly Vector3 ThumbBase = V(2.9f, 1.6f, 0.35f);
    public static readonly Vector3 ThumbMcp = ThumbBase + Vector3.Normalize(V(0.5f, 0.85f, 0.15f)) * 4.6f;
    public static readonly Vector3 ThumbTip = ThumbMcp + Vector3.Normalize(V(0.2f, 0.96f, 0.06f)) * 5.4f;
    public const float ThumbRadius = 1.0f;

    public static Vector3 HandPoint(float across, float along, float palmar) => Wrist + Hand.ToWorld(across, along, palmar);
    public static Vector3 FingerTip(Finger f) => HandPoint(f.Across, KnuckleRow + f.Length - f.Radius, 0.25f);

    // Toes: base and tip centres (left foot) and radius.
    public static readonly (string Name, Vector3 Base, Vector3 Tip, float Radius)[] Toes =
    [
        ("big", V(8.5f, 1.75f, -13.6f), V(8.4f, 1.4f, -17.6f), 1.4f),
        ("toe2", V(10.65f, 1.35f, -13.2f), V(10.8f, 1.0f, -16.9f), 0.86f),
        ("toe3", V(12.25f, 1.25f, -12.5f), V(12.45f, 0.9f, -15.9f), 0.8f),
        ("toe4", V(13.65f, 1.15f, -11.6f), V(13.95f, 0.85f, -14.7f), 0.75f),
        ("little", V(14.9f, 1.05f, -10.5f), V(15.25f, 0.8f, -13.1f), 0.7f),
    ];

    // ---- the distance function ----
    public static float Distance(Vector3 p)
    {
        p.X = MathF.Abs(p.X);
        float d = Trunk(p);
        d = SMin(d, HeadAndNeck(p), 2.0f);
        d = SMin(d, Arm(p), 2.2f);
        d = SMin(d, Leg(p), 3.0f);
        return d;
    }

    public static Vector3 Gradient(Vector3 p)
    {
        const float e = 0.01f;
        return new Vector3(
            Distance(p + V(e, 0, 0)) - Distance(p - V(e, 0, 0)),
            Distance(p + V(0, e, 0)) - Distance(p - V(0, e, 0)),
            Distance(p + V(0, 0, e)) - Distance(p - V(0, 0, e))) / (2 * e);
    }

    public static Vector3 Normal(Vector3 p)
    {
        var g = Gradient(p);
        float l = g.Length();
        return l > 1e-8f ? g / l : Vector3.UnitY;
    }

    static float HeadAndNeck(Vector3 p)
    {
        // Skull and face masses.
        float d = Ellipsoid(p, V(0, 164.6f, 1.2f), V(7.6f, 10.3f, 9.7f));
        d = SMin(d, Ellipsoid(p, V(0, 159.2f, -2.2f), V(6.4f, 7.2f, 6.9f)), 2.5f);
        d = SMin(d, Sphere(p, V(0, 153.3f, -6.6f), 2.0f), 1.8f);                             // chin
        d = SMin(d, Capsule(p, V(5.3f, 154.3f, 0.8f), V(2.0f, 152.2f, -5.8f), 1.15f), 2.0f); // jaw line
        d = SMin(d, Ellipsoid(p, V(4.5f, 160.4f, -6.0f), V(2.3f, 1.5f, 2.1f)), 1.2f);        // cheekbone
        d = SMin(d, Capsule(p, V(5.2f, 160.6f, -4.2f), V(6.9f, 160.6f, 0.6f), 0.9f), 1.0f);  // zygomatic arch
        d = SMin(d, Capsule(p, V(0.6f, 165.4f, -8.1f), V(4.9f, 165.6f, -7.3f), 0.7f), 1.5f); // brow ridge
        // Eye sockets carved, eyeballs set back into them.
        d = SCut(d, Sphere(p, V(3.2f, 163.2f, -9.0f), 1.7f), 0.8f);
        d = SMin(d, Sphere(p, V(3.2f, 163.15f, -6.7f), 1.2f), 0.35f);
        // Nose: bridge, tip and wings.
        float nose = RoundCone(p, V(0, 163.8f, -8.7f), V(0, 158.7f, -11.2f), 0.62f, 0.95f);
        nose = SMin(nose, Ellipsoid(p, V(0, 159.4f, -9.5f), V(0.9f, 2.0f, 1.4f)), 0.6f);
        nose = SMin(nose, Sphere(p, V(1.25f, 157.9f, -10.0f), 0.78f), 0.8f);
        nose = SMin(nose, Capsule(p, V(0, 157.6f, -9.0f), V(0, 158.2f, -10.9f), 0.5f), 0.5f);  // columella
        d = SMin(d, nose, 0.8f);
        // Lips and the grooves around them.
        d = SMin(d, Ellipsoid(p, V(0, 156.0f, -8.9f), V(2.2f, 0.55f, 0.85f)), 0.8f);
        d = SMin(d, Ellipsoid(p, V(0, 154.65f, -8.75f), V(1.95f, 0.6f, 0.85f)), 0.8f);
        d = SCut(d, Capsule(p, V(0, 155.3f, -10.0f), V(2.35f, 155.3f, -9.1f), 0.15f), 0.3f);   // mouth
        d = SCut(d, Capsule(p, V(0, 153.75f, -9.5f), V(1.7f, 153.8f, -9.0f), 0.3f), 0.7f);     // mentolabial groove
        d = SCut(d, Capsule(p, V(0, 157.0f, -10.0f), V(0, 156.5f, -9.9f), 0.2f), 0.4f);        // philtrum
        // Ears.
        float ear = Ellipsoid(p, V(7.45f, 161.4f, 1.5f), V(0.85f, 3.1f, 1.9f));
        ear = SCut(ear, Sphere(p, V(8.35f, 161.0f, 1.7f), 1.05f), 0.4f);
        d = SMin(d, ear, 0.5f);
        d = SMin(d, Sphere(p, V(7.05f, 160.6f, -0.55f), 0.45f), 0.5f);                     // tragus
        // Neck with its muscles and the larynx.
        float neck = Capsule(p, V(0, 145.5f, 1.4f), V(0, 157.5f, 1.8f), 5.5f);
        neck = SMin(neck, Capsule(p, V(5.8f, 158.2f, 3.3f), V(1.7f, 145.0f, -4.3f), 1.25f), 2.0f); // sternocleidomastoid
        neck = SMin(neck, Sphere(p, V(0, 148.2f, -4.3f), 1.0f), 1.2f);                   // larynx
        d = SMin(d, neck, 2.5f);
        return d;
    }

    static float Trunk(Vector3 p)
    {
        float d = Ellipsoid(p, V(0, 131.0f, 0.4f), V(14.0f, 16.0f, 10.3f));                 // rib cage
        d = SMin(d, Ellipsoid(p, V(0, 132.0f, 4.0f), V(12.8f, 15.0f, 6.9f)), 3.0f);         // flat of the back
        d = SMin(d, Ellipsoid(p, V(7.8f, 132.0f, -5.8f), V(7.4f, 5.6f, 2.5f)), 3.0f);       // pectoral
        d = SMin(d, Sphere(p, V(10.0f, 128.0f, -8.1f), 0.45f), 0.5f);                      // nipple
        d = SMin(d, Ellipsoid(p, V(11.0f, 136.0f, 6.6f), V(5.0f, 7.3f, 2.6f)), 2.0f);       // scapula
        d = SMin(d, Capsule(p, V(3.3f, 144.0f, 8.3f), V(3.2f, 100.0f, 7.9f), 2.4f), 2.5f);  // erector muscles
        d = SMin(d, Capsule(p, V(2.5f, 149.5f, 4.3f), V(15.5f, 144.3f, 1.8f), 2.2f), 3.0f); // trapezius ridge
        d = SMin(d, Capsule(p, V(1.8f, 144.3f, -4.6f), V(16.5f, 145.7f, -0.4f), 0.85f), 1.5f); // clavicle
        d = SMin(d, Ellipsoid(p, V(0, 108.5f, 0.0f), V(14.0f, 15.0f, 9.9f)), 6.0f);         // abdomen
        d = SMin(d, Ellipsoid(p, V(0, 94.0f, 1.0f), V(14.6f, 11.0f, 10.0f)), 7.0f);         // pelvis
        d = SMin(d, Ellipsoid(p, V(6.8f, 90.5f, 6.2f), V(7.3f, 8.5f, 6.1f)), 3.0f);          // buttock
        d = SMin(d, Ellipsoid(p, V(0, 90.4f, -6.4f), V(5.2f, 3.6f, 2.7f)), 2.5f);           // pubic mound
        d = SCut(d, Sphere(p, V(0, 104.0f, -9.95f), 0.75f), 0.5f);                          // navel
        d = SCut(d, Capsule(p, V(0, 143.0f, 12.4f), V(0, 101.0f, 11.4f), 1.1f), 1.6f);      // spinal groove
        return d;
    }

    static float Arm(Vector3 p)
    {
        var down = ArmDown; var lat = ArmLateral; var fwd = -Vector3.UnitZ;
        float d = Ellipsoid(p, Shoulder + V(1.6f, -2.0f, 0), V(5.0f, 5.8f, 5.4f));          // deltoid
        d = SMin(d, Sphere(p, V(18.7f, 143.4f, 1.0f), 2.0f), 2.0f);                          // acromion
        d = SMin(d, RoundCone(p, Shoulder, Elbow, 4.5f, 3.4f), 3.0f);
        var armFrame = new Frame(lat, down, Vector3.UnitZ);
        d = SMin(d, Ellipsoid(p, Shoulder + down * 17f + fwd * 1.3f, armFrame, V(3.0f, 8.0f, 3.2f)), 2.0f); // biceps
        // Elbow: epicondyles and olecranon.
        d = SMin(d, Sphere(p, Elbow - lat * 3.25f + V(0, 0, 0.4f), 0.95f), 1.0f);
        d = SMin(d, Sphere(p, Elbow + lat * 2.95f + V(0, 0, 0.3f), 0.8f), 1.0f);
        d = SMin(d, Sphere(p, Elbow + V(0, 0, 2.7f) - down * 0.3f, 1.2f), 1.2f);
        // Forearm: the radial and ulnar sides and the muscle mass below the elbow.
        d = SMin(d, RoundCone(p, Elbow + lat * 0.9f, Wrist + lat * 1.5f, 2.9f, 1.55f), 2.5f);
        d = SMin(d, RoundCone(p, Elbow - lat * 1.2f, Wrist - lat * 1.35f, 2.6f, 1.45f), 2.5f);
        d = SMin(d, Ellipsoid(p, Elbow + down * 6.5f, armFrame, V(3.9f, 7.0f, 3.3f)), 2.5f);
        d = SMin(d, Sphere(p, Wrist + lat * 2.5f - down * 0.6f, 0.75f), 0.8f);               // radial styloid
        d = SMin(d, Sphere(p, Wrist - lat * 2.3f - down * 0.5f + V(0, 0, 0.5f), 0.7f), 0.8f); // ulnar styloid
        return SMin(d, HandShape(p), 1.2f);
    }

    static float HandShape(Vector3 p)
    {
        var q = Hand.ToLocal(p - Wrist);               // x thumb side, y toward fingertips, z palmar
        // Far from the hand's box, the box distance is a safe lower bound and saves the finger work.
        float box = Vector3.Max(Vector3.Abs(q - V(0, 9.5f, 0)) - V(9f, 11f, 5f), Vector3.Zero).Length();
        if (box > 1f) return box;
        float d = RoundBox(q, V(-0.1f, 5.4f, 0.05f), Frame.World, V(3.95f, 5.0f, 1.45f), 1.1f); // palm
        d = SMin(d, Ellipsoid(q, V(2.3f, 3.2f, 0.85f), V(1.9f, 2.7f, 1.25f)), 1.0f);       // thenar
        d = SMin(d, Ellipsoid(q, V(-2.7f, 4.2f, 0.6f), V(1.4f, 3.1f, 1.0f)), 1.0f);        // hypothenar
        float fingers = float.MaxValue;
        foreach (var f in Fingers)
        {
            var b = V(f.Across, KnuckleRow - 0.6f, 0);
            var t = V(f.Across * 0.96f, KnuckleRow + f.Length - f.Radius, 0.25f);
            fingers = SMin(fingers, RoundCone(q, b, t, f.Radius * 1.06f, f.Radius * 0.9f), 0.9f);
            fingers = SMin(fingers, Sphere(q, V(f.Across, KnuckleRow, -0.6f), f.Radius * 0.8f), 0.5f); // knuckle
        }
        d = SMin(d, fingers, 1.0f);
        float thumb = RoundCone(q, ThumbBase, ThumbMcp, 1.35f, 1.08f);
        thumb = SMin(thumb, RoundCone(q, ThumbMcp, ThumbTip, 1.05f, 0.92f), 0.4f);
        return SMin(d, thumb, 0.9f);
    }

    static float Leg(Vector3 p)
    {
        float d = RoundCone(p, Hip, Knee, 8.2f, 5.2f);
        d = SMin(d, Ellipsoid(p, V(10.0f, 70.0f, -2.6f), V(5.6f, 13.0f, 4.4f)), 3.0f);     // quadriceps
        d = SMin(d, Sphere(p, V(14.6f, 90.5f, 1.2f), 2.2f), 3.0f);                         // greater trochanter
        d = SMin(d, Ellipsoid(p, V(10.0f, 50.8f, -4.6f), V(2.3f, 2.7f, 1.3f)), 1.5f);      // patella
        d = SMin(d, Sphere(p, V(10.0f, 44.6f, -3.7f), 1.0f), 1.2f);                        // tibial tuberosity
        d = SMin(d, RoundCone(p, Knee - V(0, 2, 0), Ankle, 4.8f, 2.6f), 3.0f);
        d = SMin(d, Ellipsoid(p, V(8.9f, 38.5f, 3.0f), V(3.2f, 8.5f, 3.5f)), 3.0f);        // calf, medial head
        d = SMin(d, Ellipsoid(p, V(11.5f, 39.5f, 2.8f), V(2.8f, 8.0f, 3.2f)), 3.0f);       // calf, lateral head
        d = SMin(d, Capsule(p, V(9.4f, 45.5f, -3.0f), V(10.1f, 13.0f, -1.0f), 1.2f), 2.0f); // shin
        d = SMin(d, Sphere(p, V(13.9f, 46.3f, 1.6f), 1.15f), 1.2f);                        // fibula head
        d = SMin(d, Sphere(p, V(8.3f, 8.9f, 1.3f), 1.3f), 1.0f);                           // medial malleolus
        d = SMin(d, Sphere(p, V(13.4f, 7.5f, 2.4f), 1.2f), 1.0f);                          // lateral malleolus
        d = SMin(d, Capsule(p, V(10.8f, 20f, 4.2f), V(10.8f, 5.5f, 5.0f), 0.9f), 2.5f);    // Achilles tendon
        return SMin(d, Foot(p), 2.0f);
    }

    static float Foot(Vector3 p)
    {
        if (p.Y > 9f) return p.Y - 8f;                                                      // nothing of the foot is above 8 cm
        float d = Sphere(p, V(10.8f, 3.6f, 4.4f), 3.6f);                                   // heel
        d = SMin(d, Capsule(p, V(9.6f, 2.9f, 2.8f), V(8.4f, 2.3f, -11.8f), 2.3f), 2.0f);   // medial arch to ball
        d = SMin(d, Capsule(p, V(12.6f, 2.1f, 2.8f), V(13.8f, 1.85f, -9.8f), 1.85f), 2.0f); // lateral border
        d = SMin(d, Ellipsoid(p, V(10.9f, 4.6f, -3.0f), V(3.9f, 2.9f, 7.2f)), 2.0f);       // dorsum
        d = SMin(d, Capsule(p, V(8.8f, 1.3f, -10.6f), V(13.4f, 1.2f, -8.8f), 1.3f), 1.5f);  // ball of the foot
        d = SMax(d, -p.Y, 0.4f);                                                            // a flat sole
        float toes = float.MaxValue;
        foreach (var t in Toes)
            toes = SMin(toes, Capsule(p, t.Base, t.Tip, t.Radius), 0.5f);
        d = SMin(d, toes, 0.7f);
        return d;
    }
}

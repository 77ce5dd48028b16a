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
    public static readonly Vector3 Acromion = V(18.7f, 143.4f, 1.0f);
    public const float UpperArmLength = 30f, ForearmLength = 26f;
    public static readonly Vector3 Elbow = Shoulder + ArmDown * UpperArmLength;
    public static readonly Vector3 Wrist = Elbow + ArmDown * ForearmLength;

    public static readonly Vector3 Hip = V(9.2f, 87.0f, 1.0f);
    public static readonly Vector3 Knee = V(10.0f, 50.0f, 0.5f);
    public static readonly Vector3 Ankle = V(10.8f, 8.0f, 1.6f);

    // Fingers: lateral offset of the knuckle in the hand frame, length from the knuckle to the tip, radius at the
    // knuckle, and the spread (degrees toward the thumb) that keeps them apart in anatomical position.
    public readonly record struct Finger(string Name, float Across, float Length, float Radius, float Spread);
    public const float KnuckleRow = 10.2f;
    public static readonly Finger[] Fingers =
    [
        new("index", 2.76f, 8.3f, 0.85f, 6.5f),
        new("middle", 0.87f, 9.0f, 0.88f, 1.0f),
        new("ring", -1.04f, 8.5f, 0.82f, -5.0f),
        new("little", -2.84f, 6.9f, 0.72f, -11.5f),
    ];
    /// <summary>How far each finger joint bends toward the palm (radians): a relaxed, not a rigid, hand.</summary>
    const float FingerFlexion = 0.09f;

    /// <summary>A finger's knuckle, middle and end joints and the centre of its tip, in the hand frame.</summary>
    public static Vector3[] FingerJoints(Finger f)
    {
        float s = f.Spread * MathF.PI / 180f;
        var dir = V(MathF.Sin(s), MathF.Cos(s), 0);
        var joints = new Vector3[4];
        joints[0] = V(f.Across, KnuckleRow - 0.2f, 0.05f);
        float[] share = [0.46f, 0.29f, 0.25f];
        for (int n = 0; n < 3; n++)
        {
            float bend = FingerFlexion * (n + 1);
            var d = Vector3.Normalize(dir * MathF.Cos(bend) + Vector3.UnitZ * MathF.Sin(bend));
            float len = f.Length * share[n] - (n == 2 ? f.Radius * 0.7f : 0);
            joints[n + 1] = joints[n] + d * len;
        }
        return joints;
    }

    /// <summary>The radius of a finger at its knuckle, middle joint, end joint and tip.</summary>
    static float[] FingerRadii(Finger f) => [f.Radius, f.Radius * 0.88f, f.Radius * 0.78f, f.Radius * 0.72f];

    // The thumb: carpometacarpal, metacarpophalangeal and interphalangeal joints and tip, in the hand frame. It
    // stands off the index finger across the web; its nail faces laterally and backward.
    public static readonly Vector3 ThumbBase = V(3.1f, 1.6f, 0.45f);
    public static readonly Vector3 ThumbMcp = ThumbBase + Vector3.Normalize(V(0.52f, 0.84f, 0.3f)) * 4.6f;
    public static readonly Vector3 ThumbIp = ThumbMcp + Vector3.Normalize(V(0.3f, 0.95f, 0.12f)) * 3.0f;
    public static readonly Vector3 ThumbTip = ThumbIp + Vector3.Normalize(V(0.18f, 0.98f, 0.02f)) * 2.1f;
    public const float ThumbRadius = 1.0f;
    /// <summary>The back of the thumb (its nail side) in the hand frame: dorsal, turned toward the radial side.</summary>
    public static readonly Vector3 ThumbDorsal = Vector3.Normalize(V(0.75f, -0.1f, -0.65f));

    public static Vector3 HandPoint(float across, float along, float palmar) => Wrist + Hand.ToWorld(across, along, palmar);
    public static Vector3 FingerTip(Finger f) => Wrist + Hand.ToWorld(FingerJoints(f)[3]);
    /// <summary>A finger's direction at its tip, in world space.</summary>
    public static Vector3 FingerAxis(Finger f) { var j = FingerJoints(f); return Vector3.Normalize(Hand.ToWorld(j[3] - j[2])); }

    // Toes: base (the joint with the foot) and tip centres (left foot), and the radius at the base.
    public static readonly (string Name, Vector3 Base, Vector3 Tip, float Radius)[] Toes =
    [
        ("big", V(8.4f, 1.75f, -13.4f), V(8.25f, 1.35f, -17.6f), 1.25f),
        ("toe2", V(10.5f, 1.4f, -13.0f), V(10.9f, 0.95f, -16.7f), 0.7f),
        ("toe3", V(12.15f, 1.3f, -12.3f), V(12.9f, 0.88f, -15.75f), 0.66f),
        ("toe4", V(13.6f, 1.2f, -11.4f), V(14.6f, 0.82f, -14.55f), 0.62f),
        ("little", V(14.9f, 1.1f, -10.3f), V(16.1f, 0.78f, -13.0f), 0.58f),
    ];

    // ---- the distance function ----
    public static float Distance(Vector3 p)
    {
        p.X = MathF.Abs(p.X);
        float d = Trunk(p);
        d = SMin(d, HeadAndNeck(p), 2.0f);
        d = SMin(d, Arm(p), 2.2f);
        d = SMin(d, Leg(p), 3.0f);
        return SMin(d, Relief.Value.Distance(p), 0.7f);
    }

    /// <summary>The bones a practitioner palpates, raised a little under the skin: the spinous processes, the costal
    /// margin, the iliac crest, the sternum and the tibial crest. Each is a chain of small capsules laid just under the
    /// skin of the body without them (found by walking out from inside), so they stand in relief wherever the skin
    /// lies.</summary>
    sealed class Reliefs(List<(Vector3 A, Vector3 B, float R)> bones)
    {
        public float Distance(Vector3 p)
        {
            float d = float.MaxValue;
            foreach (var (a, b, r) in bones)
            {
                if (MathF.Abs(p.Y - (a.Y + b.Y) / 2) > MathF.Abs(a.Y - b.Y) / 2 + r + 1.5f) continue;
                d = MathF.Min(d, Capsule(p, a, b, r));
            }
            return d;
        }
    }

    static readonly Lazy<Reliefs> Relief = new(() =>
    {
        float Base(Vector3 q)
        {
            q.X = MathF.Abs(q.X);
            float d = SMin(Trunk(q), HeadAndNeck(q), 2.0f);
            d = SMin(d, Arm(q), 2.2f);
            return SMin(d, Leg(q), 3.0f);
        }
        // A point of the bone: the skin reached from inside along dir, then sunk so the bone shows by height.
        Vector3 Under(Vector3 inside, Vector3 dir, float radius, float height)
        {
            var skin = Surface.RayOut(Base, inside, dir) ?? inside;
            return skin - Surface.Normal(Base, skin) * (radius - height);
        }
        var bones = new List<(Vector3, Vector3, float)>();
        void Chain(float radius, float height, params (Vector3 Inside, Vector3 Dir)[] at)
        {
            var pts = at.Select(x => Under(x.Inside, x.Dir, radius, height)).ToList();
            for (int i = 1; i < pts.Count; i++) bones.Add((pts[i - 1], pts[i], radius));
        }
        var back = Vector3.UnitZ; var front = -Vector3.UnitZ;
        // Spinous processes: C7 the most prominent, then the thoracic and lumbar ones, each a short knob.
        var levels = new List<(float Y, float Height)> { (147.0f, 0.45f) };
        for (int t = 1; t <= 12; t++) levels.Add((144.7f - 2.4f * (t - 1), t == 1 ? 0.35f : 0.22f));
        for (int l = 1; l <= 5; l++) levels.Add((115.0f - 3.3f * (l - 1), 0.22f));
        foreach (var (y, h) in levels)
            Chain(0.5f, h, (V(0, y + 0.35f, 5), back), (V(0, y - 0.35f, 5), back));
        // The costal margin from the xiphoid down and out to the 10th rib.
        Chain(0.45f, 0.25f, (V(0, 122.5f, -2), front), (V(4.5f, 120.5f, -2), N(0.15f, 0, -1)), (V(8.5f, 117.5f, -2), N(0.35f, 0, -1)),
            (V(11.5f, 114.5f, -1), N(0.7f, 0, -1)));
        // The iliac crest from the anterior superior spine over its top to the back.
        Chain(0.55f, 0.3f, (V(11.0f, 100.8f, -4), N(0.4f, 0, -1)), (V(12.5f, 104.0f, -2), N(1, 0, -0.5f)), (V(12.5f, 106.3f, 1), Vector3.UnitX),
            (V(11.0f, 105.8f, 4), N(1, 0, 0.7f)), (V(7.5f, 103.0f, 5), N(0.4f, 0, 1)));
        // The sternum: the manubrium and the body as a low, broad plate on the midline (wide capsules barely raised),
        // the sternal angle a slight transverse step between them, the xiphoid a narrow tip; the manubrium's upper
        // edge stops short of the skin's notch, so the jugular notch reads above it.
        Chain(2.2f, 0.32f, (V(0, 143.2f, -2), front), (V(0, 140.6f, -2), front));
        Chain(0.8f, 0.3f, (V(0, 140.0f, -2), front), (V(1.0f, 140.0f, -2), front));
        Chain(2.0f, 0.28f, (V(0, 139.4f, -2), front), (V(0, 134.0f, -2), front), (V(0, 128.5f, -2), front));
        Chain(1.4f, 0.24f, (V(0, 128.5f, -2), front), (V(0, 124.4f, -2), front));
        Chain(0.5f, 0.14f, (V(0, 123.8f, -2), front), (V(0, 121.9f, -2), front));
        // The tibial crest: the anterior border of the tibia, a narrow ridge from below the tuberosity down the middle
        // of the shin's front, turning a little medially and fading toward the ankle; the ST line below ST 36 lies one
        // finger-breadth lateral of it.
        Chain(0.4f, 0.22f, (V(10.0f, 42.8f, -2.6f), front), (V(10.0f, 36.0f, -2.2f), front), (V(9.9f, 28.0f, -1.8f), front),
            (V(9.8f, 20.0f, -1.4f), front));
        Chain(0.4f, 0.12f, (V(9.8f, 20.0f, -1.4f), front), (V(9.5f, 15.0f, -1.1f), front));
        return new Reliefs(bones);
    });

    static Vector3 N(float x, float y, float z) => Vector3.Normalize(V(x, y, z));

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

    static readonly float EarFlareCos = MathF.Cos(20f * MathF.PI / 180f), EarFlareSin = MathF.Sin(20f * MathF.PI / 180f);

    static float HeadAndNeck(Vector3 p)
    {
        // Skull and face masses.
        float d = Ellipsoid(p, V(0, 164.6f, 1.2f), V(7.6f, 10.3f, 9.7f));
        d = SMin(d, Ellipsoid(p, V(0, 159.2f, -2.2f), V(6.4f, 7.2f, 6.9f)), 2.5f);
        d = SMin(d, Sphere(p, V(0, 153.3f, -6.6f), 2.0f), 1.8f);                             // chin
        d = SMin(d, Capsule(p, V(5.3f, 154.3f, 2.6f), V(2.0f, 152.2f, -5.8f), 1.15f), 2.0f); // jaw line
        d = SMin(d, Ellipsoid(p, V(4.5f, 160.4f, -6.0f), V(2.3f, 1.5f, 2.1f)), 1.2f);        // cheekbone
        d = SMin(d, Capsule(p, V(5.2f, 160.6f, -4.2f), V(7.1f, 160.6f, 3.2f), 0.9f), 1.0f);  // zygomatic arch
        d = SMin(d, Ellipsoid(p, V(2.9f, 165.5f, -7.3f), V(2.6f, 0.95f, 1.0f)), 1.8f);       // brow ridge
        // Eye sockets carved, eyeballs set back into them, and the lids around an almond-shaped opening.
        d = SCut(d, Sphere(p, V(3.2f, 163.2f, -9.0f), 1.7f), 0.8f);
        var eye = V(3.2f, 163.15f, -6.7f);
        float eyes = Sphere(p, eye, 1.2f);
        // The lids: a shell over the eyeball with an almond-shaped opening (the palpebral fissure) cut smoothly
        // out of its front, the outer corner a little higher than the inner.
        float lids = Ellipsoid(p, eye + V(0, 0.05f, -0.02f), V(1.55f, 1.45f, 1.45f));
        var fissure = p with { Y = p.Y - 0.08f * (p.X - eye.X) };
        lids = SCut(lids, Ellipsoid(fissure, eye + V(0.05f, -0.05f, -1.35f), V(1.22f, 0.5f, 0.95f)), 0.22f);
        eyes = SMin(eyes, lids, 0.1f);
        d = SMin(d, eyes, 0.35f);
        // Nose: a narrow bridge, the tip, the wings around the nostrils and the columella between them.
        float nose = RoundCone(p, V(0, 164.0f, -8.5f), V(0, 159.0f, -10.9f), 0.5f, 0.78f);
        nose = SMin(nose, Ellipsoid(p, V(0, 159.6f, -9.5f), V(0.85f, 2.0f, 1.3f)), 0.6f);
        nose = SMin(nose, Sphere(p, V(0, 158.55f, -10.75f), 0.72f), 0.5f);                      // tip
        nose = SMin(nose, Ellipsoid(p, V(1.3f, 158.0f, -9.55f), V(0.72f, 0.62f, 0.88f)), 0.45f); // wing (ala)
        nose = SMin(nose, Capsule(p, V(0, 157.7f, -9.3f), V(0, 158.1f, -10.6f), 0.32f), 0.35f);  // columella
        nose = SCut(nose, Ellipsoid(p, V(0.72f, 157.55f, -10.0f), V(0.34f, 0.2f, 0.5f)), 0.15f); // nostril
        d = SMin(d, nose, 0.7f);
        // Lips: the upper with its bow and the philtrum's ridges above it, the fuller lower lip, the mouth between.
        var arch = p with { Z = p.Z - 0.26f * p.X * p.X };                                    // the mouth follows the face's curve
        float lips = Ellipsoid(arch, V(0, 156.05f, -9.0f), V(2.3f, 0.5f, 0.62f));
        lips = SMin(lips, Ellipsoid(arch, V(0, 156.1f, -9.35f), V(0.5f, 0.4f, 0.4f)), 0.3f);   // tubercle
        lips = SMin(lips, Ellipsoid(arch, V(0, 154.95f, -8.9f), V(1.95f, 0.55f, 0.66f)), 0.3f);
        d = SMin(d, lips, 0.55f);
        d = SCut(d, Capsule(arch, V(0, 155.45f, -9.9f), V(2.3f, 155.5f, -9.9f), 0.1f), 0.25f);   // mouth
        d = SCut(d, Capsule(arch, V(0, 153.8f, -9.45f), V(1.7f, 153.85f, -9.45f), 0.28f), 0.7f); // mentolabial groove
        d = SCut(d, Capsule(p, V(0, 157.4f, -10.0f), V(0, 156.6f, -9.9f), 0.16f), 0.3f);         // philtrum
        d = SCut(d, Capsule(p, V(1.75f, 157.9f, -9.2f), V(2.5f, 155.7f, -8.4f), 0.16f), 0.6f);   // nasolabial fold
        // Ears: the auricle with its rim (helix), the bowl (concha), the tragus in front of it, the antitragus
        // and the lobe, standing a little off the side of the head. The auricle sits behind the head's middle, under
        // the crown: the line joining the two apices crosses the midline where the scalp's proportional measure puts
        // DU 20 (5 cun behind the front hairline, 7 in front of the back one).
        // The auricle turns out from the head about its front root, so its back edge stands off the skull (the
        // groove behind the ear) and the ear shows from the front.
        var earRoot = V(7.1f, 161.6f, 4.1f);
        var ea = p - earRoot;
        var pe = new Vector3(earRoot.X + ea.X * EarFlareCos - ea.Z * EarFlareSin, p.Y, earRoot.Z + ea.X * EarFlareSin + ea.Z * EarFlareCos);
        var earC = V(7.4f, 161.6f, 5.9f);
        float ear = Ellipsoid(pe, earC, V(0.5f, 3.05f, 1.85f));
        var e2 = new Vector2((pe.Y - earC.Y) / 2.9f, (pe.Z - earC.Z) / 1.7f);
        float rim = new Vector2((e2.Length() - 1f) * 1.7f, pe.X - 7.75f).Length() - 0.3f;
        ear = SMin(ear, rim, 0.25f);
        ear = SCut(ear, Ellipsoid(pe, V(8.05f, 161.0f, 5.75f), V(0.55f, 1.35f, 0.95f)), 0.3f);   // concha
        ear = SCut(ear, Ellipsoid(pe, V(8.0f, 162.9f, 6.1f), V(0.3f, 0.9f, 0.5f)), 0.2f);        // the fossa above it
        ear = SMin(ear, Ellipsoid(pe, V(7.35f, 158.9f, 5.45f), V(0.42f, 0.9f, 0.78f)), 0.4f);    // lobe
        ear = SMin(ear, Ellipsoid(pe, V(7.75f, 159.8f, 6.15f), V(0.3f, 0.38f, 0.35f)), 0.2f);    // antitragus
        d = SMin(d, ear, 0.5f);
        d = SMin(d, Ellipsoid(p, V(7.15f, 160.6f, 3.9f), V(0.4f, 0.52f, 0.32f)), 0.35f);       // tragus
        // Neck with its muscles and the larynx.
        float neck = Capsule(p, V(0, 145.5f, 1.4f), V(0, 157.5f, 1.8f), 5.5f);
        neck = SMin(neck, Capsule(p, V(5.2f, 158.2f, 6.4f), V(1.7f, 145.0f, -4.3f), 1.25f), 2.0f); // sternocleidomastoid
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
        d = SMin(d, Ellipsoid(p, V(8.5f, 140.8f, -1.2f), V(8.0f, 4.6f, 3.5f)), 3.0f);       // upper chest under the clavicle
        d = SMin(d, Ellipsoid(p, V(11.5f, 141.6f, 3.2f), V(5.6f, 4.0f, 4.6f)), 3.0f);       // the shoulder girdle between them (supraspinatus)
        d = SMin(d, Ellipsoid(p, V(5.6f, 146.0f, 1.2f), V(4.6f, 2.8f, 4.0f)), 2.5f);        // the root of the neck above the clavicle
        // The clavicle, bowed forward at its inner two thirds and back toward the acromion, under the skin.
        float clavicle = Capsule(p, V(2.0f, 144.5f, -4.2f), V(9.0f, 145.0f, -3.7f), 0.72f);
        clavicle = SMin(clavicle, Capsule(p, V(9.0f, 145.0f, -3.7f), V(16.3f, 145.6f, -0.6f), 0.62f), 1.0f);
        d = SMin(d, clavicle, 1.8f);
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
        d = SMin(d, Sphere(p, Acromion, 2.0f), 2.0f);                                         // acromion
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
        float d = RoundBox(q, V(-0.1f, 5.3f, 0.1f), Frame.World, V(4.1f, 5.0f, 1.35f), 1.1f);   // palm
        d = SMin(d, Ellipsoid(q, V(2.35f, 3.3f, 0.95f), V(1.9f, 2.7f, 1.25f)), 1.0f);      // thenar
        d = SMin(d, Ellipsoid(q, V(-2.9f, 4.3f, 0.7f), V(1.35f, 3.1f, 1.0f)), 1.0f);       // hypothenar
        // The first dorsal interosseous between the thumb's and the index finger's metacarpals (LI 4 sits on it).
        d = SMin(d, Ellipsoid(q, V(3.75f, 5.6f, 0.05f), V(0.95f, 2.2f, 0.8f)), 0.9f);
        // The extensor tendons and the knuckles on the back of the hand.
        foreach (var f in Fingers)
        {
            d = SMin(d, Capsule(q, V(f.Across * 0.55f, 1.2f, -1.05f), V(f.Across, KnuckleRow - 0.5f, -0.95f), 0.28f), 0.7f);
            d = SMin(d, Sphere(q, V(f.Across, KnuckleRow - 0.2f, -0.35f), f.Radius * 0.8f), 0.6f);
        }
        // Fingers apart from each other, each joined to the palm by a small blend (the webs).
        float fingers = float.MaxValue;
        foreach (var f in Fingers)
        {
            var j = FingerJoints(f); var r = FingerRadii(f);
            float finger = RoundCone(q, j[0], j[1], r[0], r[1]);
            finger = SMin(finger, RoundCone(q, j[1], j[2], r[1], r[2]), 0.25f);
            finger = SMin(finger, RoundCone(q, j[2], j[3], r[2], r[3]), 0.25f);
            // The nail on the back of the last phalanx (dorsal is -z here).
            finger = WithNail(q, finger, j[2], j[3], r[3], V(0, 0, -1));
            fingers = MathF.Min(fingers, finger);
        }
        d = SMin(d, fingers, 0.55f);
        float thumb = RoundCone(q, ThumbBase, ThumbMcp, 1.3f, 1.02f);
        thumb = SMin(thumb, RoundCone(q, ThumbMcp, ThumbIp, 1.02f, 0.9f), 0.35f);
        thumb = SMin(thumb, RoundCone(q, ThumbIp, ThumbTip, 0.9f, 0.8f), 0.3f);
        thumb = WithNail(q, thumb, ThumbIp, ThumbTip, 0.8f, ThumbDorsal);
        return SMin(d, thumb, 0.7f);
    }

    /// <summary>A digit with its nail: on the back of the last phalanx, from <paramref name="joint"/> to the tip's
    /// centre, the skin stands about a millimetre proud over a rounded oblong (the nail plate following the curve of the
    /// fingertip), so that the nail's edges and corners show. <paramref name="back"/> is the nail's side.</summary>
    static float WithNail(Vector3 p, float digit, Vector3 joint, Vector3 tip, float tipRadius, Vector3 back)
    {
        var axis = Vector3.Normalize(tip - joint);
        var up = Vector3.Normalize(back - axis * Vector3.Dot(back, axis));
        var side = Vector3.Cross(axis, up);
        float len = Vector3.Distance(joint, tip);
        var d = p - (tip - axis * (len * 0.32f));
        float halfWidth = tipRadius * 0.72f, halfLength = len * 0.36f + 0.05f, round = tipRadius * 0.45f;
        var q = new Vector2(MathF.Abs(Vector3.Dot(d, side)) - (halfWidth - round), MathF.Abs(Vector3.Dot(d, axis)) - (halfLength - round));
        float outline = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - round;
        float plate = SMax(digit - 0.18f, SMax(outline, tipRadius * 0.25f - Vector3.Dot(d, up), 0.2f), 0.25f);
        return SMin(digit, plate, 0.08f);
    }

    static float Leg(Vector3 p)
    {
        float d = RoundCone(p, Hip, Knee, 8.2f, 5.2f);
        d = SMin(d, Ellipsoid(p, V(10.0f, 70.0f, -2.6f), V(5.6f, 13.0f, 4.4f)), 3.0f);     // quadriceps
        d = SMin(d, Sphere(p, V(14.6f, 90.5f, 1.2f), 2.2f), 3.0f);                         // greater trochanter
        d = SMin(d, Ellipsoid(p, V(10.0f, 50.8f, -4.6f), V(2.3f, 2.7f, 1.3f)), 1.0f);      // patella
        d = SMin(d, Capsule(p, V(10.0f, 48.6f, -4.7f), V(10.0f, 44.9f, -4.1f), 0.55f), 0.8f);  // patellar ligament
        d = SCut(d, Sphere(p, V(12.0f, 47.3f, -4.6f), 0.7f), 0.9f);                        // the knee's eyes either side of it
        d = SCut(d, Sphere(p, V(8.0f, 47.3f, -4.6f), 0.7f), 0.9f);
        d = SMin(d, Sphere(p, V(10.0f, 44.6f, -3.7f), 1.0f), 1.2f);                        // tibial tuberosity
        d = SMin(d, RoundCone(p, Knee - V(0, 2, 0), Ankle, 4.8f, 2.6f), 3.0f);
        d = SMin(d, Ellipsoid(p, V(8.9f, 38.5f, 3.0f), V(3.2f, 8.5f, 3.5f)), 3.0f);        // calf, medial head
        d = SMin(d, Ellipsoid(p, V(11.5f, 39.5f, 2.8f), V(2.8f, 8.0f, 3.2f)), 3.0f);       // calf, lateral head
        d = SMin(d, Capsule(p, V(9.4f, 45.5f, -3.0f), V(10.1f, 13.0f, -1.0f), 1.2f), 2.0f); // shin
        d = SMin(d, Sphere(p, V(13.9f, 46.3f, 1.6f), 1.15f), 1.2f);                        // fibula head
        d = SMin(d, Sphere(p, V(8.3f, 8.9f, 1.3f), 1.3f), 0.7f);                           // medial malleolus
        d = SMin(d, Sphere(p, V(13.4f, 7.5f, 2.4f), 1.2f), 0.7f);                          // lateral malleolus
        d = SMin(d, Capsule(p, V(10.8f, 20f, 4.2f), V(10.8f, 5.5f, 5.0f), 0.9f), 2.5f);    // Achilles tendon
        return SMin(d, Foot(p), 2.0f);
    }

    static float Foot(Vector3 p)
    {
        if (p.Y > 11.5f) return p.Y - 7.5f;                                                 // nothing of the foot is above 7.5 cm
        float d = Sphere(p, V(10.8f, 3.6f, 4.4f), 3.6f);                                   // heel
        d = SMin(d, Capsule(p, V(9.6f, 2.9f, 2.8f), V(8.4f, 2.3f, -11.8f), 2.3f), 2.0f);   // medial arch to ball
        d = SMin(d, Capsule(p, V(12.6f, 2.1f, 2.8f), V(13.8f, 1.85f, -9.8f), 1.85f), 2.0f); // lateral border
        d = SMin(d, Ellipsoid(p, V(10.9f, 4.6f, -3.0f), V(3.9f, 2.9f, 7.2f)), 2.0f);       // dorsum
        d = SMin(d, Capsule(p, V(8.8f, 1.3f, -10.6f), V(13.4f, 1.2f, -8.8f), 1.3f), 1.5f);  // ball of the foot
        d = SMin(d, Ellipsoid(p, V(11.6f, 1.0f, -4.0f), V(2.8f, 1.0f, 5.6f)), 1.2f);         // the sole's pad, ball to heel
        d = SMax(d, -p.Y, 0.4f);                                                            // a flat sole
        // Toes apart from each other, each with its nail; the big toe's is the broadest.
        float toes = float.MaxValue;
        foreach (var t in Toes)
        {
            float tipRadius = t.Radius * 0.82f;
            float toe = RoundCone(p, t.Base, t.Tip, t.Radius, tipRadius);
            var joint = Vector3.Lerp(t.Base, t.Tip, 0.55f);
            toe = WithNail(p, toe, joint, t.Tip, tipRadius, Vector3.UnitY);
            toes = MathF.Min(toes, toe);
        }
        d = SMin(d, toes, 0.5f);
        return d;
    }
}

// The named landmarks, measured on the body: each starts from a spot inside the anatomy it names
// and walks out along a direction to the skin, then settles on the mesh. Paired landmarks are
// measured on the left side (+X); midline landmarks lie on x = 0.
using System.Globalization;
using System.Numerics;
using Jingluo.App.Content;
using static Jingluo.Tools.BodyModel.Body;

namespace Jingluo.Tools.BodyModel;

public static class Landmarks
{
    static Vector3 V(float x, float y, float z) => new(x, y, z);
    static Vector3 N(float x, float y, float z) => Vector3.Normalize(new Vector3(x, y, z));
    static readonly Vector3 Front = -Vector3.UnitZ, Back = Vector3.UnitZ, Up = Vector3.UnitY, Down = -Vector3.UnitY;
    static readonly Vector3 Lat = ArmLateral, Dorsal = Vector3.UnitZ;

    /// <summary>Thoracic and lumbar spinous processes, top to bottom.</summary>
    public static float SpineHeight(string name) => name switch
    {
        "spine_C7" => 147.0f,
        _ when name.StartsWith("spine_T") => 144.7f - 2.4f * (int.Parse(name[7..], CultureInfo.InvariantCulture) - 1),
        _ => 115.0f - 3.3f * (int.Parse(name[7..], CultureInfo.InvariantCulture) - 1),
    };

    /// <summary>Every landmark as (name, spot inside the body, direction out to the skin).</summary>
    public static IEnumerable<(string Name, Vector3 From, Vector3 Dir)> Definitions()
    {
        var head = V(0, 164.6f, 1.2f);
        // Head and face.
        yield return ("vertex", head, Up);
        yield return ("glabella", V(0, 165.2f, -4), Front);
        yield return ("anterior_hairline_mid", head, N(0, 0.74f, -0.67f));
        // The corner of the forehead hairline, where it turns down to the temple: 4.5 cun across the head from the
        // midline (ST 8), about above the outer end of the eyebrow; not on the forehead above the pupil.
        yield return ("anterior_hairline_corner", head, N(5.8f, 6.0f, -3.1f));
        yield return ("posterior_hairline_mid", V(0, 156.0f, 2), Back);
        yield return ("inion", V(0, 161.8f, 2), Back);
        yield return ("eyebrow_medial", V(1.6f, 165.6f, -5), Front);
        yield return ("eyebrow_mid", V(3.2f, 165.8f, -5), Front);
        yield return ("eyebrow_lateral", V(5.0f, 165.6f, -4), N(0.3f, 0, -1));
        yield return ("inner_canthus", V(1.6f, 163.2f, -6), Front);
        yield return ("outer_canthus", V(4.9f, 163.1f, -5), N(0.25f, 0, -1));
        yield return ("pupil", V(3.2f, 163.15f, -6), Front);
        yield return ("infraorbital_ridge", V(3.2f, 161.5f, -6), Front);
        yield return ("nose_tip", V(0, 158.5f, -9), Front);
        yield return ("nose_wing", V(1.3f, 157.9f, -10.0f), N(1, 0, -0.3f));
        yield return ("philtrum_mid", V(0, 156.8f, -8), Front);
        yield return ("upper_lip_mid", V(0, 156.0f, -8), Front);
        yield return ("mouth_corner", V(2.3f, 155.3f, -7.5f), Front);
        yield return ("mentolabial_groove", V(0, 153.75f, -8), Front);
        yield return ("chin", V(0, 152.8f, -5), Front);
        yield return ("mandible_angle", V(5.0f, 154.0f, 2.6f), N(1, -0.35f, 0.1f));
        yield return ("cheek_masseter", V(4.5f, 155.8f, -0.3f), Vector3.UnitX);
        // The middle of the arch, some three centimetres in front of the tragus (the arch runs forward from the ear).
        yield return ("zygomatic_arch_mid", V(6.1f, 160.7f, 0.2f), Vector3.UnitX);
        yield return ("temple", V(5.2f, 164.6f, -4), N(1, 0, -0.35f));
        // On the tragus itself, its outer face (from further forward the ray came out on the cheek in front of it).
        yield return ("tragus", V(7.15f, 160.6f, 3.9f), N(1, 0, -0.5f));
        // The top of the auricle itself, measured on its outer face: from inside it straight up would reach the skull.
        yield return ("ear_apex", V(7.9f, 164.2f, 5.7f), Vector3.UnitX);
        yield return ("earlobe", V(7.8f, 159.2f, 5.7f), Down);
        yield return ("mastoid", V(3.6f, 158.9f, 7.6f), N(1, 0, 0.4f));
        yield return ("occiput_hollow", V(0, 158.8f, 3), Back);
        // Neck.
        yield return ("laryngeal_prominence", V(0, 148.2f, -2), Front);
        yield return ("suprasternal_notch", V(0, 144.6f, -2), Front);
        yield return ("neck_side_mid", V(3.5f, 148.2f, -1), N(1, 0, -0.6f));
        yield return ("spine_C7", V(0, SpineHeight("spine_C7"), 4), Back);
        // Trunk, front.
        // The lower border of the clavicle above the nipple: from inside the bone down and forward to its lower front edge
        // (from the chest below, the ray would miss the bone and the nearest skin is the back of the clavicle).
        yield return ("clavicle_mid", V(10, 145.08f, -2.26f), N(0, -1, -1));
        yield return ("clavicle_medial", V(2.3f, 144.4f, -2), Front);
        yield return ("acromion", Acromion, Up);
        yield return ("coracoid", V(14.5f, 142.0f, -1), Front);
        yield return ("anterior_axillary_fold", V(15.6f, 134.5f, -1), Front);
        yield return ("axilla_apex", V(15.4f, 138.0f, 1.0f), Down);
        yield return ("posterior_axillary_fold", V(15.6f, 134.5f, 3), Back);
        yield return ("nipple", V(10, 128, -8), Front);
        yield return ("sternal_angle", V(0, 140, -2), Front);
        yield return ("xiphoid", V(0, 123, -2), Front);
        // The free end of the 11th rib on the side of the abdomen, some 3 cun above the navel's level (where the elbow
        // reaches with the arm at the side), not the costal margin higher up.
        yield return ("rib_lowest", V(11, 111.5f, -1), N(1, 0, -0.2f));
        yield return ("rib12_tip", V(11, 113.5f, 3), N(1, 0, 0.6f));
        yield return ("navel", V(0, 104, -5), Front);
        yield return ("pubic_symphysis", V(0, 91.2f, -5), Front);
        yield return ("asis", V(11.6f, 100.5f, -5), N(0.3f, 0, -1));
        yield return ("iliac_crest_top", V(13, 106.5f, 1), Vector3.UnitX);
        yield return ("inguinal_mid", V(8.5f, 88.5f, -3), N(0, 0.35f, -1));
        // Back.
        for (int t = 1; t <= 12; t++) yield return ($"spine_T{t}", V(0, SpineHeight($"spine_T{t}"), 5), Back);
        for (int l = 1; l <= 5; l++) yield return ($"spine_L{l}", V(0, SpineHeight($"spine_L{l}"), 5), Back);
        for (int s = 1; s <= 4; s++) yield return ($"sacral_{s}", V(0, 100.5f - 2f * s, 5), Back);
        yield return ("coccyx_tip", V(0, 88.5f, 4), Back);
        yield return ("scapula_spine_medial", V(7.2f, SpineHeight("spine_T3"), 5), Back);
        // The middle of the scapula's spine, halfway from its root (T3) to the acromion, about level with T2.
        yield return ("scapula_spine_mid", V(12.9f, 142.8f, 5), Back);
        yield return ("scapula_infraspinous", V(11.5f, 134.5f, 4), Back);
        yield return ("scapula_inferior_angle", V(10.5f, 129.0f, 4), Back);
        yield return ("shoulder_top", V(9.5f, 145.0f, 2.5f), Up);
        yield return ("greater_trochanter", V(14.5f, 90.5f, 1.2f), Vector3.UnitX);
        // The fold itself, where the buttock meets the thigh (14 cun above the popliteal crease), not the buttock above it.
        yield return ("gluteal_fold_mid", V(8.5f, 80.8f, 3), Back);
        yield return ("buttock_centre", V(8, 90, 6), Back);
        // Arm.
        yield return ("deltoid_insertion", Shoulder + ArmDown * 12, N(Lat.X, Lat.Y, -0.15f));
        yield return ("elbow_crease_mid", Elbow + ArmDown * 0.3f, Front);
        yield return ("elbow_crease_lateral", Elbow + Lat * 2.0f, Vector3.Normalize(Front + Lat * 0.6f));
        yield return ("elbow_crease_medial", Elbow - Lat * 2.2f, Vector3.Normalize(Front - Lat * 0.6f));
        yield return ("lateral_epicondyle", Elbow + Lat * 2.95f + V(0, 0, 0.3f), Lat);
        yield return ("medial_epicondyle", Elbow - Lat * 3.25f + V(0, 0, 0.4f), -Lat);
        yield return ("olecranon", Elbow + V(0, 0, 2.7f) - ArmDown * 0.3f, Back);
        yield return ("wrist_crease_mid", Wrist, Front);
        yield return ("wrist_crease_radial", Wrist + Lat * 1.7f, Vector3.Normalize(Front + Lat * 0.3f));
        yield return ("wrist_crease_ulnar", Wrist - Lat * 1.8f, Vector3.Normalize(Front - Lat * 0.3f));
        yield return ("wrist_dorsal_mid", Wrist, Back);
        yield return ("styloid_radial", Wrist + Lat * 2.5f - ArmDown * 0.6f, Lat);
        yield return ("styloid_ulnar", Wrist - Lat * 2.3f - ArmDown * 0.5f + V(0, 0, 0.5f), Vector3.Normalize(-Lat + Back * 0.6f));
        yield return ("palm_centre", HandPoint(0.3f, 5.5f, 0), Front);
        yield return ("hand_webbing_1_2", HandPoint(3.8f, 5.6f, 0), Dorsal);
        // The corners of each nail: from inside the last phalanx, out across its back toward either side.
        var thumbAxis = Vector3.Normalize(Hand.ToWorld(ThumbTip - ThumbIp));
        var thumbTip = Wrist + Hand.ToWorld(ThumbTip);
        var thumbBack = Hand.ToWorld(ThumbDorsal);
        var thumbSide = Vector3.Normalize(Vector3.Cross(thumbAxis, thumbBack));   // toward the radial (lateral) edge
        if (Vector3.Dot(thumbSide, Lat) < 0) thumbSide = -thumbSide;
        yield return ("thumb_tip", thumbTip, thumbAxis);
        yield return ("thumb_nail_radial", thumbTip - thumbAxis * 0.55f + thumbSide * 0.3f, Vector3.Normalize(thumbBack + thumbSide * 0.9f));
        yield return ("thumb_nail_ulnar", thumbTip - thumbAxis * 0.55f - thumbSide * 0.3f, Vector3.Normalize(thumbBack - thumbSide * 0.9f));
        yield return ("thumb_knuckle", Wrist + Hand.ToWorld(ThumbMcp), Dorsal);
        foreach (var f in Fingers)
        {
            var tip = FingerTip(f);
            var axis = FingerAxis(f);
            var side = Vector3.Normalize(Lat - axis * Vector3.Dot(Lat, axis));
            yield return ($"{f.Name}_tip", tip, axis);
            var nail = tip - axis * 0.5f;
            yield return ($"{f.Name}_nail_radial", nail + side * f.Radius * 0.3f, Vector3.Normalize(Dorsal + side * 0.9f));
            yield return ($"{f.Name}_nail_ulnar", nail - side * f.Radius * 0.3f, Vector3.Normalize(Dorsal - side * 0.9f));
            yield return ($"{f.Name}_knuckle", HandPoint(f.Across, KnuckleRow - 0.2f, -0.3f), Dorsal);
        }
        // Leg.
        yield return ("femur_lateral_mid", V(14, 70, 0), Vector3.UnitX);
        yield return ("patella_top", V(10, 53.4f, -3), Front);
        yield return ("patella_bottom", V(10, 48.3f, -3), Front);
        yield return ("knee_eye_lateral", V(11.8f, 47.2f, -2), N(0.4f, 0, -1));
        yield return ("knee_eye_medial", V(8.2f, 47.2f, -2), N(-0.4f, 0, -1));
        yield return ("knee_medial", V(8, 51, 0), -Vector3.UnitX);
        yield return ("knee_crease_mid", V(10, 48.5f, 2), Back);
        yield return ("knee_crease_lateral", V(12.5f, 48.5f, 1.5f), N(0.7f, 0, 1));
        yield return ("knee_crease_medial", V(7.5f, 48.5f, 1.5f), N(-0.7f, 0, 1));
        yield return ("tibia_medial_condyle", V(8, 44.5f, -0.5f), N(-1, 0, -0.2f));
        yield return ("tibial_tuberosity", V(10, 44.6f, -3), Front);
        yield return ("fibula_head", V(13.9f, 46.3f, 1.6f), N(1, 0, 0.2f));
        yield return ("calf_centre", V(10.2f, 38, 3), Back);
        yield return ("malleolus_medial", V(8.3f, 8.9f, 1.3f), -Vector3.UnitX);
        yield return ("malleolus_lateral", V(13.4f, 7.5f, 2.4f), Vector3.UnitX);
        // The front of the ankle joint, level with the midpoint of the two malleoli' tips (not the instep below it).
        yield return ("ankle_front_mid", V(10.8f, 8.2f, 1.8f), Front);
        yield return ("heel", V(10.8f, 3.2f, 4), Back);
        yield return ("achilles", V(10.8f, 8.0f, 4), Back);
        yield return ("navicular", V(8.8f, 3.8f, -2.5f), -Vector3.UnitX);
        yield return ("cuboid", V(13.3f, 2.6f, -1.5f), Vector3.UnitX);
        // A third of the way from the web of the 2nd and 3rd toes to the back of the heel (the toe web at z -11.3,
        // the heel at z 8.0), not on the ball of the foot.
        yield return ("sole_centre", V(11.1f, 2, -4.85f), Down);
        yield return ("instep_high", V(10.9f, 5, -3), Up);
        var big = Toes[0]; var little = Toes[4];
        yield return ("big_toe_tip", big.Tip, Front);
        yield return ("big_toe_nail_medial", big.Tip + V(-0.6f, 0, 1.0f), N(-0.8f, 1, 0));
        yield return ("big_toe_nail_lateral", big.Tip + V(0.6f, 0, 1.0f), N(0.8f, 1, 0));
        yield return ("toe2_nail_lateral", Toes[1].Tip + V(0.35f, 0, 0.7f), N(0.8f, 1, 0));
        yield return ("toe4_nail_lateral", Toes[3].Tip + V(0.3f, 0, 0.6f), N(0.8f, 1, 0));
        yield return ("little_toe_nail_lateral", little.Tip + V(0.3f, 0, 0.6f), N(0.8f, 1, 0));
        yield return ("little_toe_tip", little.Tip, N(0.3f, 0, -1));
        yield return ("toe_web_1_2", V(9.7f, 1.5f, -12.0f), N(0, 1, -0.3f));
        yield return ("toe_web_2_3", V(11.45f, 1.4f, -11.6f), N(0, 1, -0.3f));
        yield return ("toe_web_4_5", V(14.3f, 1.3f, -10.3f), N(0, 1, -0.3f));
        yield return ("metatarsal1_head", V(8.4f, 2.3f, -11.0f), -Vector3.UnitX);
        yield return ("metatarsal5_head", V(13.7f, 1.9f, -9.3f), Vector3.UnitX);
        yield return ("metatarsal5_base", V(13.0f, 2.1f, -2.5f), Vector3.UnitX);
    }

    public static Dictionary<string, Landmark> Measure(MeshIndex mesh, TextWriter? log = null)
    {
        var result = new Dictionary<string, Landmark>();
        foreach (var (name, from, dir) in Definitions())
        {
            bool midline = from.X == 0 && dir.X == 0;
            var hit = Surface.RayOut(Body.Distance, from, dir);
            if (hit == null) log?.WriteLine($"landmark {name}: its spot is not inside the body; taking the nearest skin");
            var p = Surface.Pull(Body.Distance, hit ?? from);
            if (midline) p.X = 0;
            p = mesh.Nearest(p) ?? p;
            if (midline) p.X = 0;
            var n = Body.Normal(p);
            if (midline) n = Vector3.Normalize(n with { X = 0 });
            result[name] = new Landmark(name, p, n);
        }
        return result;
    }

    public static void Write(string path, IReadOnlyDictionary<string, Landmark> landmarks)
    {
        using var w = new StreamWriter(path, false, new System.Text.UTF8Encoding(false));
        w.NewLine = "\n";
        w.WriteLine(ModelData.LandmarksHeader);
        foreach (var l in landmarks.Values)
            w.WriteLine(string.Join(";", l.Name, F(l.Position.X), F(l.Position.Y), F(l.Position.Z), F(l.Normal.X), F(l.Normal.Y), F(l.Normal.Z)));
    }

    static string F(float v) => ModelData.FormatFloat(v);
}

/*
 * Checks quaternion conventions and operations: Euler order and signs, reading angles back, look
 * and from-to rotations, and interpolation. Rotations are judged by their effect on known vectors
 * or by the angle between them, because different Euler triples can stand for the same rotation.
 * The random tests seed the generator first, so each run sees the same sequence and a failure can
 * be repeated.
 */
using static Jingluo.Engine.Tests.Maths.MathAssert;

namespace Jingluo.Engine.Tests.Maths;

public class QuaternionTests
{
    [Fact]
    public void Yaw_and_pitch_turn_the_way_the_world_expects()
    {
        Near(Vector3.right, Quaternion.Euler(0, 90, 0) * Vector3.forward);
        Vector3 tilted = Quaternion.Euler(30, 0, 0) * Vector3.forward;
        Assert.True(tilted.y < 0, $"pitch should tilt forward downward, got {tilted}");
        // A 30 degree pitch gives -sin 30 = -0.5 on Y and cos 30 = √3/2 on Z.
        Near(new Vector3(0, -0.5f, MathF.Sqrt(3) / 2), tilted);
        Near(Vector3.up, Quaternion.Euler(0, 0, 90) * Vector3.right);
    }

    [Fact]
    public void Euler_applies_roll_then_pitch_then_yaw_about_world_axes()
    {
        // Pitch before yaw: forward dips, then swings toward +X keeping its dip.
        Near(new Vector3(MathF.Sqrt(3) / 2, -0.5f, 0), Quaternion.Euler(30, 90, 0) * Vector3.forward);
        // Roll before yaw: right becomes up, which yaw leaves alone.
        Near(Vector3.up, Quaternion.Euler(0, 90, 90) * Vector3.right);
        // Roll before pitch: up becomes left, which pitch leaves alone.
        Near(Vector3.left, Quaternion.Euler(45, 0, 90) * Vector3.up);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(80, 350, 5)]
    [InlineData(300, 45, 270)]
    [InlineData(0, 180, 0)]
    [InlineData(45, 0, 0)]
    public void EulerAngles_reads_back_the_same_angles_in_0_to_360(float x, float y, float z)
    {
        Vector3 back = Quaternion.Euler(x, y, z).eulerAngles;
        Near(new Vector3(x, y, z), back, 0.01f);
        // Near alone would accept a value slightly below zero, so the range check makes sure that
        // angles are wrapped.
        for (int i = 0; i < 3; i++) Assert.InRange(back[i], 0f, 359.9999f);
    }

    [Fact]
    public void EulerAngles_of_any_rotation_rebuild_that_rotation_even_at_gimbal_lock()
    {
        Random.InitState(7);
        for (int i = 0; i < 200; i++)
        {
            Quaternion q = Random.rotation;
            // Compares the rebuilt rotation, not the angles, since the angles read back may be
            // another valid triple.
            SameRotation(q, Quaternion.Euler(q.eulerAngles), 0.05f);
        }
        // At a pitch of ±90 yaw and roll turn about the same axis, so the original split between
        // them cannot be recovered, only the rotation they form together.
        SameRotation(Quaternion.Euler(90, 30, 20), Quaternion.Euler(Quaternion.Euler(90, 30, 20).eulerAngles), 0.05f);
        SameRotation(Quaternion.Euler(-90, 10, 0), Quaternion.Euler(Quaternion.Euler(-90, 10, 0).eulerAngles), 0.05f);
    }

    [Fact]
    public void LookRotation_points_forward_along_the_direction_with_up_kept_upright()
    {
        Random.InitState(3);
        for (int i = 0; i < 100; i++)
        {
            // Lengths from 0.5 to 20 show that the direction need not be normalized.
            Vector3 dir = Random.onUnitSphere * Random.Range(0.5f, 20f);
            Quaternion q = Quaternion.LookRotation(dir);
            Near(dir.normalized, q * Vector3.forward, 1e-3f);
            Vector3 up = q * Vector3.up;
            Assert.True(up.y >= -1e-4f, $"up flipped for {dir}: {up}");
            Near(0, Vector3.Dot(up, dir.normalized), 1e-3f);
            Near(0, (q * Vector3.right).y, 1e-3f); // no roll
        }
        // Looking straight up is parallel to the default up vector, so that vector cannot fix the
        // roll; forward must still be right. A zero direction gives identity.
        Near(Vector3.up, Quaternion.LookRotation(Vector3.up) * Vector3.forward, 1e-3f);
        Assert.Equal(Quaternion.identity, Quaternion.LookRotation(Vector3.zero));
    }

    /// <summary>
    /// Opposite vectors have a zero cross product, which gives no rotation axis, so another
    /// perpendicular one has to be found. The cases also cover inputs of unequal length and the
    /// same direction.
    /// </summary>
    [Fact]
    public void FromToRotation_maps_from_onto_to_including_opposite_vectors()
    {
        (Vector3 from, Vector3 to)[] cases =
        {
            (Vector3.forward, Vector3.right), (Vector3.up, new Vector3(1, 1, 1)), (Vector3.right, Vector3.left),
            (Vector3.forward, Vector3.back), (new Vector3(0, 2, 0), new Vector3(0, 5, 0)),
        };
        foreach (var (from, to) in cases) Near(to.normalized, Quaternion.FromToRotation(from, to) * from.normalized, 1e-3f);
    }

    [Fact]
    public void Angle_AngleAxis_and_Inverse_agree()
    {
        // This rotation is about 0.06 degrees, small enough that Angle reports exactly 0.
        Assert.Equal(0f, Quaternion.Angle(Quaternion.identity, new Quaternion(0, 0, 0.0005f, 1f).normalized));
        Near(90f, Quaternion.Angle(Quaternion.identity, Quaternion.Euler(0, 90, 0)), 1e-3f);
        // Angle is unsigned, so a turn of -90 also reads 90.
        Near(90f, Quaternion.Angle(Quaternion.identity, Quaternion.Euler(0, -90, 0)), 1e-3f);

        Quaternion q = Quaternion.AngleAxis(70, new Vector3(1, 2, 3));
        q.ToAngleAxis(out float angle, out Vector3 axis);
        Near(70f, angle, 1e-2f);
        Near(new Vector3(1, 2, 3).normalized, axis, 1e-3f);

        Vector3 v = new(3, -1, 2);
        Near(v, Quaternion.Inverse(q) * (q * v));
        SameRotation(Quaternion.identity, q * Quaternion.Inverse(q));
    }

    [Fact]
    public void Slerp_and_RotateTowards_stay_on_the_short_arc()
    {
        // From 10 to 350 the short way is 20 degrees through 0, so the midpoint is 0, not 180.
        Quaternion a = Quaternion.Euler(0, 10, 0), b = Quaternion.Euler(0, 350, 0);
        SameRotation(Quaternion.Euler(0, 0, 0), Quaternion.Slerp(a, b, 0.5f), 0.01f);
        SameRotation(b, Quaternion.Slerp(a, b, 2f)); // clamped
        SameRotation(Quaternion.Euler(0, 5, 0), Quaternion.RotateTowards(a, b, 5f), 0.01f);
        // A step of 45 is more than the 20 left, so it stops at b without overshooting.
        SameRotation(b, Quaternion.RotateTowards(a, b, 45f));
        Near(Quaternion.Euler(0, 45, 0) * Vector3.forward, Vector3.Slerp(Vector3.forward, Vector3.right * 3, 0.5f).normalized);
        // Vector Slerp turns the direction and blends the length separately: halfway between 1 and
        // 3 is 2.
        Near(2f, Vector3.Slerp(Vector3.forward, Vector3.right * 3, 0.5f).magnitude);
    }
}

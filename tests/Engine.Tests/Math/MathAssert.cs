/*
 * Gives the maths tests assertions that accept small rounding errors, measured as an absolute
 * difference, the length of a difference vector, or an angle in degrees, with the limit itself
 * still passing.
 */
namespace Jingluo.Engine.Tests.Maths;

internal static class MathAssert
{
    public static void Near(float expected, float actual, float tolerance = 1e-4f)
        => Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True((expected - actual).magnitude <= tolerance, $"expected {expected:F5}, got {actual:F5}");

    public static void SameRotation(Quaternion expected, Quaternion actual, float degrees = 0.01f)
        => Assert.True(Quaternion.Angle(expected, actual) <= degrees, $"expected {expected}, got {actual}");
}

/*
 * Pins the results of the angle, matrix-blend and aspect-fit helpers at the inputs where rounding,
 * wrapping or clamping decides the answer. The tests share no state and build no engine host, so a
 * failure points at the arithmetic alone.
 */
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Tests.Foundation;

public class AngleAndCameraMathTests
{
    [Theory]
    [InlineData(44, 0)]
    [InlineData(45, 0)]
    [InlineData(46, 90)]
    [InlineData(135, 180)]
    [InlineData(-45, 0)]
    [InlineData(-135, -180)]
    public void GetClosestHardAngle_snaps_x_and_y_halves_to_even(float angle, float expected)
    {
        // Halves go to the even multiple of 90: 45 / 90 = 0.5 gives 0, while 135 / 90 = 1.5 gives
        // 2 and so 180.
        var snapped = TransformTools.GetClosestHardAngle(new Vector3(angle, angle, 33f));
        Assert.Equal(expected, snapped.x);
        Assert.Equal(expected, snapped.y);
        Assert.Equal(0f, snapped.z);
    }

    /// <summary>
    /// Both bounds count as inside: -350 + 360 = 10 meets the lower one and 45 the upper. 370 is
    /// expected outside 0 to 90 although 370 - 360 = 10 lies within it.
    /// </summary>
    [Theory]
    [InlineData(350, -45, 45, true)]
    [InlineData(200, -45, 45, false)]
    [InlineData(370, 0, 90, false)]
    [InlineData(-350, 10, 80, true)]
    [InlineData(45, -45, 45, true)]
    public void IsAngleInbetween_shifts_by_one_turn_toward_the_range(float angle, float min, float max, bool expected) =>
        Assert.Equal(expected, TransformTools.IsAngleInbetween(angle, min, max));

    /// <summary>
    /// Angles are brought near the range before clamping: 200 becomes -160, so the nearer bound is
    /// -80, and 340 becomes -20, which already fits.
    /// </summary>
    [Theory]
    [InlineData(200, -80, 80, -80)]
    [InlineData(340, -80, 80, -20)]
    [InlineData(-20, 10, 80, 10)]
    [InlineData(30, 10, 80, 30)]
    [InlineData(-100, -90, -10, -90)]
    public void ClampAngle_returns_the_angle_or_the_nearer_bound(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, TransformTools.ClampAngle(angle, min, max), 4);

    [Fact]
    public void MatrixLerp_clamps_its_time()
    {
        var a = Matrix4x4.identity;
        var b = Matrix4x4.Scale(new Vector3(3f, 5f, 7f));
        Assert.Equal(a, CamTools.MatrixLerp(a, b, -1f));
        Assert.Equal(b, CamTools.MatrixLerp(a, b, 2f));
        Assert.Equal(2f, CamTools.MatrixLerp(a, b, 0.5f)[0, 0], 5);
        Assert.Equal(3f, CamTools.MatrixLerp(a, b, 0.5f)[1, 1], 5);
    }

    /// <summary>
    /// The scale comes from the larger side: 4000 by 3000 at 8 shrinks by 0.002 to 8 by 6. Smaller
    /// sizes are not enlarged, a maximum of 0 behaves as 8, and a zero size stays zero without a
    /// division giving NaN.
    /// </summary>
    [Theory]
    [InlineData(4000, 3000, 8, 8, 6)]
    [InlineData(3, 6, 8, 3, 6)]
    [InlineData(10, 10, 0, 8, 8)]
    [InlineData(0, 0, 8, 0, 0)]
    [InlineData(0, 0, 0, 0, 0)]
    [InlineData(1000, 4000, 100, 25, 100)]
    public void ClampAspect_fits_the_larger_side(float x, float y, float max, float ex, float ey)
    {
        var clamped = ImageTools.ClampAspect(new Vector2(x, y), max);
        Assert.Equal(ex, clamped.x, 4);
        Assert.Equal(ey, clamped.y, 4);
    }
}

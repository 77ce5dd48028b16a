// Angle snapping, clamping and range tests in degrees, for the camera-mode switch and angle-based
// show/hide. Ranges may straddle 0 (-45..45): an angle outside is first shifted by one turn toward them.
namespace Jingluo.Atlas.Foundation;

public static class TransformTools
{
    /// <summary>x and y snapped to the nearest multiple of 90 (halves to even), z zeroed.</summary>
    public static Vector3 GetClosestHardAngle(Vector3 fromAngle) =>
        new(Mathf.Round(fromAngle.x / 90f) * 90f, Mathf.Round(fromAngle.y / 90f) * 90f, 0f);

    public static bool IsAngleInbetween(float angle, float min, float max)
    {
        angle = ShiftIntoRange(angle, min, max);
        return min <= angle && angle <= max;
    }

    /// <summary>The angle when it lies in the range (after the shift), else the bound nearer by angular distance
    /// (ties give <paramref name="max"/>).</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        angle = ShiftIntoRange(angle, min, max);
        if (min <= angle && angle <= max) return angle;
        return MathF.Abs(AngularDistance(angle, min)) < MathF.Abs(AngularDistance(angle, max)) ? min : max;
    }

    static float ShiftIntoRange(float angle, float min, float max)
    {
        if (angle >= min && angle <= max) return angle;
        if (min < 0f && 0f < max) return angle - 360f;
        if (min > 0f) return angle + 360f;
        return angle;
    }

    /// <summary>bound - angle wrapped into [0, 360], then taken below 180.</summary>
    static float AngularDistance(float angle, float bound)
    {
        float d = bound - angle;
        d %= 360f;
        if (d < 0f) d += 360f;
        if (d > 180f) d -= 360f;
        return d;
    }
}

// Makes a part of the model tappable: the selection component and a camera goal generated from the
// part's surface point and normal (the pivot on the point, looking at it along the normal, framing its
// neighbourhood) wherever the content does not author one. The part brings its renderer and collider.
namespace Jingluo.Atlas.Model;

public static class PartBuilder
{
    /// <summary>The side of the area a flight frames around a point, in cm.</summary>
    public const float DefaultFrameSize = 30f;

    public static SelectionObject AddTappablePart(GameObject part, Vector3 surfacePoint, Vector3 normal,
        float frameSize = DefaultFrameSize, GameObject? breadCrumbParent = null)
    {
        var selection = part.GetComponent<SelectionObject>() ?? part.AddComponent<SelectionObject>();
        selection.breadCrumbParent = breadCrumbParent;
        var goal = part.GetComponent<AutoLocate>() ?? part.AddComponent<AutoLocate>();
        goal.Position = surfacePoint;
        goal.Rotation = RotationLookingAlong(-normal);
        goal.Frustum = new Vector2(frameSize, frameSize);
        return selection;
    }

    /// <summary>The pivot's Euler angles whose forward axis is the direction, with no roll and the pitch
    /// inside the orbit's limits (straight up or down looks from 80 degrees).</summary>
    public static Vector3 RotationLookingAlong(Vector3 direction)
    {
        var f = direction.normalized;
        if (f.sqrMagnitude == 0f) return Vector3.zero;
        float pitch = -MathF.Asin(Mathf.Clamp(f.y, -1f, 1f)) * Mathf.Rad2Deg;
        float yaw = MathF.Abs(f.x) < 1e-6f && MathF.Abs(f.z) < 1e-6f ? 0f : MathF.Atan2(f.x, f.z) * Mathf.Rad2Deg;
        return new Vector3(Mathf.Clamp(pitch, CamNavigation.MinPitch, CamNavigation.MaxPitch), yaw, 0f);
    }
}

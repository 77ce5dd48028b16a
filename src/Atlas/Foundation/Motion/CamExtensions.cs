namespace Jingluo.Atlas.Foundation;

public static class CamExtensions
{
    /// <summary>Width and height of the camera's view at a distance; (0, 0) without a camera.</summary>
    public static Vector2 GetFustrumSizeAtDistance(this Camera? cam, float distance)
    {
        if (cam == null || cam.IsDestroyed) return Vector2.zero;
        float height = cam.orthographic
            ? 2f * cam.orthographicSize
            : 2f * distance * MathF.Tan(cam.fieldOfView * 0.5f * 0.017453292f);
        return new Vector2(height * cam.aspect, height);
    }
}

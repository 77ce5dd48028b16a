namespace Jingluo.Atlas.Foundation;

public static class ImageTools
{
    /// <summary>Used in place of a maximum of 0 or less.</summary>
    public const float FallbackMaxSize = 8f;

    /// <summary>The size with its larger side clamped into [0, max] and the other side keeping the aspect; a size
    /// already inside comes back unchanged and (0, 0) stays (0, 0).</summary>
    public static Vector2 ClampAspect(Vector2 sizeToClamp, float maxSize)
    {
        if (maxSize <= 0f)
        {
            if (Application.isDebugBuild)
                Debug.LogError("trying to clamp an aspect with max as 0 (returns zero vector, auto set to 8)");
            maxSize = FallbackMaxSize;
        }
        float a = Mathf.Clamp(sizeToClamp.x, 0f, maxSize);
        float b = Mathf.Clamp(sizeToClamp.y, 0f, maxSize);
        if (sizeToClamp.x > sizeToClamp.y) return new Vector2(a, sizeToClamp.y * a / sizeToClamp.x);
        // Both sides 0 would divide 0 by 0.
        if (sizeToClamp.y == 0f) return Vector2.zero;
        return new Vector2(sizeToClamp.x * b / sizeToClamp.y, b);
    }
}

using System.Collections;

namespace Jingluo.Atlas.Foundation;

public static class TransformExtension
{
    /// <summary>Moves the transform's world position from one point to another over about 1/speed seconds.</summary>
    public static IEnumerator TweenPosition(this Transform? transform, Vector3 fromV, Vector3 toV, float speed) =>
        TweenLoop.Run(speed, () => TweenLoop.Alive(transform),
            t => transform!.position = fromV + (toV - fromV) * Mathf.Clamp01(t), null);
}

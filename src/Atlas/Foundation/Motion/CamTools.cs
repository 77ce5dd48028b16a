// Blending two projection matrices entry by entry: the automatic switch between perspective and flat view.
using System.Collections;

namespace Jingluo.Atlas.Foundation;

public static class CamTools
{
    public static Matrix4x4 MatrixLerp(Matrix4x4 fr, Matrix4x4 to, float time)
    {
        time = Mathf.Clamp01(time);
        var result = new Matrix4x4();
        for (int i = 0; i < 16; i++) result[i] = fr[i] + time * (to[i] - fr[i]);
        return result;
    }

    /// <summary>Blends the camera's projection along the curve (read at the unclamped running time), then sets
    /// <paramref name="dest"/> exactly and calls back.</summary>
    public static IEnumerator MatrixLerpCoroutine(Camera cam, Matrix4x4 src, Matrix4x4 dest, float speed,
        AnimationCurve animCurve, Action? callback) =>
        TweenLoop.Run(speed, () => TweenLoop.Alive(cam),
            t => cam.projectionMatrix = MatrixLerp(src, dest, Mathf.Clamp01(animCurve.Evaluate(t))),
            () =>
            {
                cam.projectionMatrix = dest;
                callback?.Invoke();
            });
}

// The one frame-stepped tween loop behind every fraction-driven tween of the atlas: t grows by frame
// duration x speed each frame, the value for clamp(t, 0, 1) is written, and the routine ends on the first
// resume with t >= 1, so a speed of s lasts about 1/s seconds. A speed of 0 or less would never arrive,
// so it writes the goal at once and ends. A target that goes away mid-tween ends it without the callback.
using System.Collections;

namespace Jingluo.Atlas.Foundation;

internal static class TweenLoop
{
    /// <param name="alive">False once the target is gone; checked before every write.</param>
    /// <param name="write">Writes the value for a fraction, given the unclamped running time.</param>
    /// <param name="finish">Runs when the loop ends normally (the final snap and the caller's callback).</param>
    public static IEnumerator Run(float speed, Func<bool> alive, Action<float> write, Action? finish)
    {
        if (!alive()) yield break;
        if (speed <= 0f)
        {
            write(1f);
            finish?.Invoke();
            yield break;
        }
        float t = 0f;
        while (true)
        {
            t += Time.deltaTime * speed;
            write(t);
            yield return null;
            if (!alive()) yield break;
            if (t >= 1f) break;
        }
        finish?.Invoke();
    }

    public static bool Alive(Object? target) => target != null && !target.IsDestroyed;
}

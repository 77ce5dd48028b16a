using System.Collections;

namespace Jingluo.Atlas.Foundation;

public static class MiscTools
{
    /// <summary>A routine that sums frame durations until <paramref name="time"/> seconds have passed, then calls
    /// back once. The starting frame's duration counts; 0 s or less calls back within the start.</summary>
    public static IEnumerator DeltaTimer(float time, Action? callback = null)
    {
        float timeTaken = 0f;
        while (timeTaken < time)
        {
            timeTaken += Time.deltaTime;
            yield return null;
        }
        callback?.Invoke();
    }
}

// Fire animation triggers and call back once the clip they lead into has played: one frame, the
// trigger, one frame, then the next clip's length. An absent or inactive animator completes at once,
// and a missing next clip waits 0 s, so the callback always comes (the popup close relies on it).
using System.Collections;

namespace Jingluo.Atlas.Foundation;

[Serializable]
public struct AnimatorTrigger
{
    public Animator animator;
    public string trigger;
}

public static class AnimatorExtensions
{
    static bool Usable(Animator? animator) => animator != null && !animator.IsDestroyed && animator.gameObject.activeInHierarchy;

    public static IEnumerator PlayTriggerWithCallback(this AnimatorTrigger animatorTrigger, Action? completed = null)
    {
        var animator = animatorTrigger.animator;
        if (!Usable(animator))
        {
            completed?.Invoke();
            yield break;
        }
        yield return null;
        animator.SetTrigger(animatorTrigger.trigger);
        yield return null;
        float wait = NextClipLength(animator);
        if (wait > 0f) yield return new WaitForSeconds(wait);
        completed?.Invoke();
    }

    public static IEnumerator PlayTriggerWithCallback(this AnimatorTrigger[]? AnimatorTriggers, Action? completed = null)
    {
        if (AnimatorTriggers == null || AnimatorTriggers.Length == 0)
        {
            completed?.Invoke();
            yield break;
        }
        var usable = AnimatorTriggers.Where(t => Usable(t.animator)).ToList();
        yield return null;
        foreach (var t in usable) t.animator.SetTrigger(t.trigger);
        yield return null;
        float wait = 0f;
        foreach (var t in usable)
            if (Usable(t.animator)) wait = Math.Max(wait, NextClipLength(t.animator));
        if (wait > 0f) yield return new WaitForSeconds(wait);
        completed?.Invoke();
    }

    /// <summary>The length of the clip the animator is moving into on layer 0; 0 when it moves into none.</summary>
    static float NextClipLength(Animator animator)
    {
        var next = animator.GetNextAnimatorClipInfo(0);
        return next.Length > 0 && next[0].clip != null ? next[0].clip.length : 0f;
    }
}

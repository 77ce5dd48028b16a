// Fires a set of animation triggers and reports once the longest resulting clip has played.
using System.Collections;
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Interface;

/// <summary>
/// The isPlaying flag works as a lock: play sets it, starts the coroutine and ignores further calls
/// until Completed clears it.
/// </summary>
public class PlayAnimations : Behaviour
{
    public AnimatorTrigger[] animatorsTriggerToSet = Array.Empty<AnimatorTrigger>();
    public EventList BeforeAnimationStarts = new();
    public EventList OnAnimationsCompleted = new();
    public bool isPlaying;

    /// <summary>
    /// Deactivating the object stops its coroutines, so Completed may never run; without this reset
    /// play would keep refusing.
    /// </summary>
    protected override void OnEnable() => isPlaying = false;

    public void play()
    {
        if (isPlaying || !isActiveAndEnabled) return;
        isPlaying = true;
        BeforeAnimationStarts.Invoke();
        StartCoroutine(animatorsTriggerToSet.PlayTriggerWithCallback(Completed));
    }

    void Completed()
    {
        if (Application.isDebugBuild) Debug.Log("animation completed " + name);
        // Cleared before the event, so a listener may call play again at once.
        isPlaying = false;
        OnAnimationsCompleted.Invoke();
    }
}

// Keeps one slide panel of a group shown: the one shown before slides out before the caller shows the next.
namespace Jingluo.Atlas.Interface;

public class TweenTransformGroup : Behaviour
{
    public TweenToRect? currentTweenedItem;

    public void TweenWithinGroup(TweenToRect? newTweenItem, Action? callback)
    {
        Debug.Log("tween within group");
        if (currentTweenedItem != null && !currentTweenedItem.IsDestroyed && currentTweenedItem != newTweenItem)
        {
            currentTweenedItem.TweenOut(() =>
            {
                currentTweenedItem = newTweenItem;
                callback?.Invoke();
            });
            return;
        }
        callback?.Invoke();
        currentTweenedItem = newTweenItem;
    }
}

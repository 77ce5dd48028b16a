// Moves rects under a target rect and stretches them to fill it.
namespace Jingluo.Atlas.Interface;

[Serializable]
public class ParentAndFitItem
{
    public RectTransform? thisRect;
    public RectTransform? ParentAndFitToThisRect;
}

public class ParentAndFit : Behaviour
{
    public bool runOnEnable;
    public List<ParentAndFitItem> parentAndFitItems = new();

    protected override void OnEnable()
    {
        if (runOnEnable) ParentAndFitNow();
    }

    public void ParentAndFitNow()
    {
        foreach (var item in parentAndFitItems)
        {
            var rect = item.thisRect;
            var target = item.ParentAndFitToThisRect;
            // A pair with a missing or destroyed rect is skipped, and the remaining pairs are
            // still fitted.
            if (rect == null || rect.IsDestroyed || target == null || target.IsDestroyed) continue;
            rect.SetParent(target, true);
            rect.anchorMax = Vector2.one;
            rect.anchorMin = Vector2.zero;
            // With the anchors on the target's opposite corners, zero offsets put each edge on the
            // target's edge. This also overrides the position that SetParent preserved; an offset
            // left at 10 would leave that edge 10 units off.
            rect.offsetMax = Vector2.zero;
            rect.offsetMin = Vector2.zero;
        }
    }
}

// Rebuilds the layout of its rect whenever the number of active objects under it changes (a row that
// appears or goes away), which a layout group alone would notice only for direct children.
namespace Jingluo.Atlas.Interface;

public class rebuildLayout : Behaviour
{
    public int currentNrOfChildren;

    protected override void Update()
    {
        int count = CountActive(transform);
        // Never 0 (the object itself counts), so the first frame always rebuilds.
        if (count == currentNrOfChildren) return;
        currentNrOfChildren = count;
        markForRebuildNow();
    }

    public void markForRebuildNow()
    {
        if (transform is RectTransform rect) LayoutRebuilder.MarkLayoutForRebuild(rect);
    }

    static int CountActive(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (child.gameObject.activeSelf) n += CountActive(child);
        }
        return n;
    }
}

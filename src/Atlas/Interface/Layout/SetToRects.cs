// Copies target layouts onto rects and back: the home layout of each rect is saved at the first Set.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Interface;

[Serializable]
public class SetToRectItem
{
    public RectTransform? thisRect;
    public RectTransform? toThisRect;
    /// <summary>
    /// Holds the home layout that Reset returns to; one assigned beforehand is used instead of a
    /// captured one.
    /// </summary>
    public RectTransform? referenceOriginal;
}

public class SetToRects : Behaviour
{
    public const string ReferenceSuffix = "-(setToRectOrigReference)";

    public List<SetToRectItem> setRectList = new();

    public void Set()
    {
        foreach (var item in setRectList)
        {
            if (!Present(item.thisRect) || !Present(item.toThisRect)) continue;
            // The capture must come before SetToRect moves the rect, and only when no reference
            // exists: a second Set would otherwise save the moved layout as home.
            if (!Present(item.referenceOriginal)) item.referenceOriginal = item.thisRect!.CreateReferenceRect(ReferenceSuffix);
            item.thisRect!.SetToRect(item.toThisRect);
        }
    }

    public void Reset()
    {
        // Items without a reference, such as those never Set, are left alone. The reference is
        // kept, so Set and Reset can alternate.
        foreach (var item in setRectList)
            if (Present(item.thisRect) && Present(item.referenceOriginal)) item.thisRect!.SetToRect(item.referenceOriginal);
    }

    static bool Present(Object? o) => o != null && !o.IsDestroyed;
}

// Gives the favourites list as many columns as its width holds cells of the target width (or of the widest
// favourite's name, when that is wider), so one column in a side panel, more in a wide sheet, and no name
// is cut. The list itself recycles its cells; this only tells it how many stand side by side.
namespace Jingluo.Atlas.Model;

public sealed class FavouritesColumnsFit : Behaviour
{
    /// <summary>Room beside the name inside its cell.</summary>
    public const float NameMargins = 2 * 8 + 4;

    public RecyclingList list = null!;
    public SelectionFavorites_Manager manager = null!;
    public float targetCellWidth = 200;
    float arrangedWidth = -1;
    int arrangedCount = -1;

    protected override void LateUpdate()
    {
        if (list == null || list.IsDestroyed || list.scrollRect == null || manager == null) return;
        float width = list.scrollRect.viewRect.rect.width;
        int count = manager.favoriteSelections.Count;
        if (width == arrangedWidth && count == arrangedCount) return;
        arrangedWidth = width;
        arrangedCount = count;
        float target = targetCellWidth;
        var label = manager.elementPrefabToInstantiate?.name;
        if (label != null)
            foreach (var fav in manager.favoriteSelections)
                if (fav != null && !fav.IsDestroyed) target = Mathf.Max(target, Mathf.Ceil(label.GetPreferredWidth(fav.name) + NameMargins));
        list.columns = Jingluo.Atlas.Interface.DynamicGridLayout.Columns(width, 0, target, list.columnSpacing, count, 0) ?? 1;
    }
}

// Put on the favourites page: each time the page is opened the list is read again from the file.
namespace Jingluo.Atlas.Model;

public class DisplayFavoritesOnEnable : Behaviour
{
    public SelectionFavorites_Manager? manager;
    [NonSerialized] bool shown;

    protected override void OnEnable() => Display();

    // A page made outside a scene builder is enabled before its manager is set.
    protected override void Start()
    {
        if (!shown) Display();
    }

    void Display()
    {
        if (manager == null || manager.IsDestroyed) return;
        manager.DisplayFavorites();
        shown = true;
    }
}

// Starts the level browser the first time its page is shown; later showings keep the user's place.
// Start, not OnEnable: it comes once, on the first showing, after the builder has set the manager.
namespace Jingluo.Atlas.Model;

public class BrowseOnFirstShow : Behaviour
{
    public SelectionObjectNavigation_Manager? manager;

    protected override void Start()
    {
        if (manager != null && !manager.IsDestroyed) manager.DisplayBaseList();
    }
}

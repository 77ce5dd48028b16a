// Reads the saved-view folders again each time the page is shown, so rows follow what is on disk.
namespace Jingluo.Atlas.Model;

public class ShowStatesOnEnable : Behaviour
{
    public showStates? list;

    protected override void OnEnable()
    {
        if (list != null && !list.IsDestroyed) list.GetStateList();
    }
}

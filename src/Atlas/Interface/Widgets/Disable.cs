// Switches the toggles and buttons of a set of objects off (not interactable) or on again.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Interface;

public class Disable : Behaviour
{
    public GetChildrenOptions gosToUse = new();
    public bool state;

    public void DisableState() => DisableNow(state);

    public void DisableNow(bool state)
    {
        foreach (var go in gosToUse.GetChildren())
        {
            if (go == null || go.IsDestroyed) continue;
            if (go.GetComponent<Toggle>() is { } toggle) toggle.interactable = !state;
            if (go.GetComponent<Button>() is { } button) button.interactable = !state;
        }
    }
}

// Switches the colliders of a set of objects on or off (what a tap can hit).
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Model;

public class SetCollidersTest : Behaviour
{
    public GetChildrenOptions gameobjectToSet = new();
    public bool stateToSet;

    public void Set() => Set(stateToSet);

    public void Set(bool state)
    {
        foreach (var go in gameobjectToSet.GetChildren())
            if (go != null && !go.IsDestroyed && go.GetComponent<Collider>() is { } collider) collider.enabled = state;
    }
}

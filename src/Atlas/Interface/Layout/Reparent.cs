// Moves listed transforms under new parents in one call, keeping their world placement.
namespace Jingluo.Atlas.Interface;

[Serializable]
public class ReparentItem
{
    public List<Transform> reparentThese = new();
    public Transform? reparentToThis;
}

public class Reparent : Behaviour
{
    public List<ReparentItem> reparent = new();

    public void ReparentNow()
    {
        foreach (var item in reparent)
            foreach (var t in item.reparentThese)
                if (t != null && !t.IsDestroyed) t.SetParent(item.reparentToThis, true);
    }
}

// A layout preset: one interface-bound call shows, reparents and re-lays-out a set of interface objects.
namespace Jingluo.Atlas.Foundation;

[Serializable]
public class UIActionsRect
{
    public RectTransform thisRect;
    public RectTransform toRect;
}

[Serializable]
public class UIActionsReparent
{
    public List<Transform> reparentThese = new();
    public Transform toThis;
}

public class SetUI : Behaviour
{
    public List<UIActionsRect> setRects = new();
    public List<UIActionsReparent> reparent = new();
    public List<GameObject> show = new();
    public List<GameObject> hide = new();

    public void Set()
    {
        // Hidden objects are switched on first so that they can be moved and laid out.
        show.setActive(true);
        hide.setActive(true);
        foreach (var entry in reparent)
        {
            if (entry?.reparentThese == null || entry.toThis == null || entry.toThis.IsDestroyed) continue;
            foreach (var t in entry.reparentThese)
                if (t != null && !t.IsDestroyed) t.SetParent(entry.toThis, true);
        }
        foreach (var entry in setRects)
            if (entry != null) entry.thisRect.SetToRect(entry.toRect);
        show.setActive(true);
        hide.setActive(false);
    }
}

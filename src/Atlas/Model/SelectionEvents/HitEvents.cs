// Turns the tap input's "something hit" report into two scene-wired event lists.
namespace Jingluo.Atlas.Model;

public class HitEvents : Behaviour
{
    public EventList OnNothingHit = new();
    public EventList OnSomethingHit = new();

    protected override void OnEnable() => eventHit_Manager.somethingHitOnTab += Hit;
    protected override void OnDisable() => eventHit_Manager.somethingHitOnTab -= Hit;

    void Hit(bool hit)
    {
        if (hit) OnSomethingHit?.Invoke();
        else OnNothingHit?.Invoke();
    }
}

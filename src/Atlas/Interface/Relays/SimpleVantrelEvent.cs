// A scene event list that runs on request (and when enabled, if set), only while its object is active.
namespace Jingluo.Atlas.Interface;

public class SimpleVantrelEvent : Behaviour
{
    public bool runOnEnable;
    public EventList events = new();

    protected override void OnEnable()
    {
        if (runOnEnable) InvokeEvents();
    }

    public void InvokeEvents()
    {
        if (gameObject.activeInHierarchy) events.Invoke();
    }
}

// Runs scene event lists by a drop-down's value: each dynamic list learns whether it is the chosen one,
// then the chosen entry of the plain lists runs.
namespace Jingluo.Atlas.Interface;

public class DropdownEvents : Behaviour
{
    public bool runOnEnable;
    public Dropdown? dropDown;
    public List<EventList> eventList = new();
    public List<EventList<bool>> DynamicEventList = new();

    protected override void OnEnable()
    {
        if (runOnEnable) InvokeEvents();
    }

    public void InvokeEvents()
    {
        if (dropDown != null) valueChange(dropDown.value);
    }

    /// <summary>A negative value (a drop-down with nothing chosen) runs nothing.</summary>
    public void valueChange(int i)
    {
        if (i < 0) return;
        for (int k = 0; k < DynamicEventList.Count; k++) DynamicEventList[k]?.Invoke(k == i);
        if (eventList != null && i < eventList.Count) eventList[i]?.Invoke();
    }
}

// The selection state alone as scene-wired events: whether anything is selected, as a bool and as a
// something/nothing pair. runOnChange follows every change; runOnEnable reports the state when enabled.
namespace Jingluo.Atlas.Model;

public class OnSimpleSelectionEvents : Behaviour
{
    public bool runOnEnable;
    public bool runOnChange = true;
    public EventList OnNothingSelected = new();
    public EventList OnSomethingSelected = new();
    public EventList<bool> OnSelectionChange = new();

    // What was subscribed, so a flag changed while enabled cannot leave a subscription behind.
    bool subscribed;

    protected override void OnEnable()
    {
        if (runOnChange)
        {
            SelectionObject_Manager.OnSelectionStateChange += StateChange;
            subscribed = true;
        }
        if (runOnEnable) InvokeEvents();
    }

    protected override void OnDisable()
    {
        if (!subscribed) return;
        SelectionObject_Manager.OnSelectionStateChange -= StateChange;
        subscribed = false;
    }

    /// <summary>Reports whether any part is selected now.</summary>
    public void InvokeEvents() => StateChange(SelectionObject_Manager.Instance()?.gotAnySelection() == true);

    void StateChange(bool state)
    {
        OnSelectionChange?.Invoke(state);
        if (state) OnSomethingSelected?.Invoke();
        else OnNothingSelected?.Invoke();
    }
}

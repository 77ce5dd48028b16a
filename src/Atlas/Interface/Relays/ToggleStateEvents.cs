// Runs one scene event list when a toggle is on and another when it is off.
namespace Jingluo.Atlas.Interface;

public class ToggleStateEvents : Behaviour
{
    public bool runOnStart, runOnEnable;
    public bool runOnValueChanged = true;
    public Toggle? toggle;
    public EventList? OnTurnedON = new();
    public EventList? OnTurnedOFF = new();

    protected override void Start()
    {
        toggle?.onValueChanged.AddListener(_ =>
        {
            if (runOnValueChanged) InvokeEvents();
        });
        if (runOnStart) InvokeEvents();
    }

    protected override void OnEnable()
    {
        if (runOnEnable) InvokeEvents();
    }

    public void InvokeEvents()
    {
        if (toggle == null) return;
        (toggle.isOn ? OnTurnedON : OnTurnedOFF)?.Invoke();
    }
}

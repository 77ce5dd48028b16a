// Runs one scene event list when the first of some toggles turns on and another when the last turns off;
// each fires once on entering its condition, not again until the other condition has been seen.
namespace Jingluo.Atlas.Interface;

public class TogglesStateEvents : Behaviour
{
    public bool RunOnEnable;
    public List<Toggle> toggles = new();
    public EventList OnAnyTrue = new();
    public EventList OnAllFalse = new();
    public bool allFalseEventJustRan, anyTrueEventJustRan;

    protected override void Start()
    {
        foreach (var toggle in toggles)
            if (toggle != null && !toggle.IsDestroyed) toggle.onValueChanged.AddListener(_ => CheckState());
    }

    protected override void OnEnable()
    {
        if (RunOnEnable) CheckState();
    }

    public void CheckState()
    {
        if (!isActiveAndEnabled) return;
        bool anyOn = toggles.Any(t => t != null && !t.IsDestroyed && t.isOn);
        if (!anyOn)
        {
            if (!allFalseEventJustRan) OnAllFalse.Invoke();
            allFalseEventJustRan = true;
        }
        else allFalseEventJustRan = false;
        if (anyOn)
        {
            if (!anyTrueEventJustRan) OnAnyTrue.Invoke();
            anyTrueEventJustRan = true;
        }
        else anyTrueEventJustRan = false;
    }
}

// Scene events fired from how the visibility-menu items stand against a list of wanted states: all, none,
// any or not all of them matching. An index outside the current list counts as not matching.
namespace Jingluo.Atlas.Model;

public class DisplaySettingsActions : DisplaySettingsStateView
{
    public List<SystemAction> systemActions = new();
    public List<string> itemsAvailable = new();
    public EventList OnAllTrue = new();
    public EventList OnAllNotTrue = new();
    public EventList OnAnyTrue = new();
    public EventList OnAnyNotTrue = new();

    public override void CheckActiveState()
    {
        var manager = DisplaySettingsManager.Instance();
        if (manager == null) return;
        int matches = systemActions.Count(a => manager.ItemAt(a.systemToSet)?.CurrentSettingType == a.systemSettingType);
        int misses = systemActions.Count - matches;
        if (misses == 0) OnAllTrue.Invoke();
        if (matches == 0) OnAllNotTrue.Invoke();
        if (matches > 0) OnAnyTrue.Invoke();
        if (misses > 0) OnAnyNotTrue.Invoke();
    }

    public void getSystemsToSet() => itemsAvailable = DisplaySettingsManager.Instance()?.getSystemsToSet() ?? new List<string>();
}

// One button that puts several visibility-menu items into one state, saving once at the end.
namespace Jingluo.Atlas.Model;

/// <summary>
/// SetItems asks about leaving isolation and then runs SetItemsWihoutLoad behind the overlay;
/// calling the latter directly changes the items with neither step.
/// </summary>
public class DisplaySettingsSetItems : Behaviour
{
    public List<string> itemsAvailable = new();
    public int nrItemsToSet = 1;
    public int[] items = Array.Empty<int>();
    public SystemSettingType ToType;

    public void SetItems()
    {
        if (DisplaySettingsManager.AskToLeaveIsolation(SetItems)) return;
        DisplaySettingsManager.RunBehindOverlay(this, DisplaySettingsSetItemGlobal.FixedOverlayText, SetItemsWihoutLoad);
    }

    public void SetItemsWihoutLoad()
    {
        var manager = DisplaySettingsManager.Instance();
        if (manager == null) return;
        foreach (int index in items ?? Array.Empty<int>())
        {
            var item = manager.ItemAt(index);
            // Passing false holds back the save for each item, so five items cost one save after
            // the loop instead of five. Indexes without an item are skipped.
            if (item != null) manager.setItem(ToType, item, false);
        }
        if (manager.saveSettingsEachChange) manager.SaveCurrentSettings();
    }

    public void getSystemsToSet() => itemsAvailable = DisplaySettingsManager.Instance()?.getSystemsToSet() ?? new List<string>();
}

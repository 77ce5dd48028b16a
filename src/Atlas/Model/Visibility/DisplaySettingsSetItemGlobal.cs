// Three buttons for one visibility-menu item (on, coloured, off) and three sets of marks, each shown
// exactly while the item is in its state.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Model;

/// <summary>
/// Clicks go through Set, which hands the change to DisplaySettingsManager behind an overlay and
/// leaves the marks alone. The marks follow through CheckActiveState, which the base class calls on
/// enabling and again on the manager's change event. Both methods look the item up afresh by
/// systemToSet and do nothing when there is none.
/// </summary>
public class DisplaySettingsSetItemGlobal : DisplaySettingsStateView
{
    // Fixed overlay lines, shown as they are in every language.
    public const string FixedOverlayText = "setting system";

    public List<string> itemsAvailable = new();
    public int systemToSet;
    public List<GameObject> showIfActiveElseHide = new();
    public Button? setActiveButton;
    public List<GameObject> showIfColorizedElseHide = new();
    public Button? setColorizedButton;
    public List<GameObject> showIfNotActiveElseHide = new();
    public Button? setNonActiveButton;

    bool bound;

    protected override void Start()
    {
        // A second Start would otherwise add the listeners again, and one click would then call
        // Set twice.
        if (bound) return;
        bound = true;
        setActiveButton?.onClick.AddListener(() => Set(SystemSettingType.activated));
        setColorizedButton?.onClick.AddListener(() => Set(SystemSettingType.colorized));
        setNonActiveButton?.onClick.AddListener(() => Set(SystemSettingType.deActivated));
    }

    public void Set(SystemSettingType state)
    {
        var manager = DisplaySettingsManager.Instance();
        var item = manager?.ItemAt(systemToSet);
        if (item == null) return;
        // saveSettingsEachChange is read when the lambda runs, while the item is the one found at
        // the click.
        DisplaySettingsManager.RunBehindOverlay(this, FixedOverlayText, () => manager!.setItem(state, item, manager.saveSettingsEachChange));
    }

    public override void CheckActiveState()
    {
        var item = DisplaySettingsManager.Instance()?.ItemAt(systemToSet);
        // Without an item the marks keep their last visibility; they are not all hidden.
        if (item == null) return;
        showIfActiveElseHide.setActive(item.CurrentSettingType == SystemSettingType.activated);
        showIfColorizedElseHide.setActive(item.CurrentSettingType == SystemSettingType.colorized);
        showIfNotActiveElseHide.setActive(item.CurrentSettingType == SystemSettingType.deActivated);
    }

    public void getSystemsToSet() => itemsAvailable = DisplaySettingsManager.Instance()?.getSystemsToSet() ?? new List<string>();
}

// A toggle for one visibility-menu item: on switches the item on with its own materials, off switches it
// off. The toggle always shows whether the item is on with its own materials (a coloured item shows off);
// a click is set back at once and follows once the work behind the overlay has run.
namespace Jingluo.Atlas.Model;

public class DisplaySettingsToggle : Behaviour
{
    // A fixed overlay line, shown as it is in every language.
    public const string FixedOverlayText = "setting...";

    public Toggle? toggle;
    public List<string> itemsAvailable = new();
    public int itemIndex;
    public bool settingToggleInternally;

    bool listening;

    protected override void Start()
    {
        if (toggle != null && !listening)
        {
            toggle.onValueChanged.AddListener(OnToggleChanged);
            listening = true;
        }
    }

    protected override void OnEnable()
    {
        SetToggleToCurrentDisplaySetting();
        DisplaySettingsManager.OnSystemSettingsChanged += SetToggleToCurrentDisplaySetting;
    }

    protected override void OnDisable() => DisplaySettingsManager.OnSystemSettingsChanged -= SetToggleToCurrentDisplaySetting;

    void OnToggleChanged(bool value)
    {
        if (!settingToggleInternally) SetDisplaySettings(value);
    }

    public void SetDisplaySettings(bool activate)
    {
        var manager = DisplaySettingsManager.Instance();
        var item = manager?.ItemAt(itemIndex);
        if (item == null) return;
        var state = activate ? SystemSettingType.activated : SystemSettingType.deActivated;
        DisplaySettingsManager.RunBehindOverlay(this, FixedOverlayText, () => manager!.setItem(state, item, manager.saveSettingsEachChange));
        SetToggleToCurrentDisplaySetting();
    }

    public void SetToggleToCurrentDisplaySetting()
    {
        if (toggle == null) return;
        var item = DisplaySettingsManager.Instance()?.ItemAt(itemIndex);
        if (item == null) return;
        settingToggleInternally = true;
        try { toggle.isOn = item.CurrentSettingType == SystemSettingType.activated; }
        finally { settingToggleInternally = false; }
    }

    public void getSystemsToSet() => itemsAvailable = DisplaySettingsManager.Instance()?.getSystemsToSet() ?? new List<string>();
}

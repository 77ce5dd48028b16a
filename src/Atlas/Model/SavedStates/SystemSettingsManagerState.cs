// One visibility-menu item's state in a saved view, by the item's name.
namespace Jingluo.Atlas.Model;

[Serializable]
public class SystemSettingsManagerState
{
    public string? settingName;
    public SystemSettingType type;
}

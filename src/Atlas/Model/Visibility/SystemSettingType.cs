namespace Jingluo.Atlas.Model;

/// <summary>The state of one visibility-menu item. Saved files write the member name.</summary>
public enum SystemSettingType
{
    deActivated = 0,
    activated = 1,
    colorized = 2,
}

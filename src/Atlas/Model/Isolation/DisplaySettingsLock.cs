namespace Jingluo.Atlas.Model;

/// <summary>The display lock made of a menu's own two operations, so the menu need not know the isolation.</summary>
public sealed class DisplaySettingsLock(Action<string> disable, Action enable) : IDisplaySettingsLock
{
    public void DisableDisplaySetting(string popUpMessageIfTry) => disable(popUpMessageIfTry);
    public void EnableDisplaySettings() => enable();
}

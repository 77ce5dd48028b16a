namespace Jingluo.Atlas.Model;

/// <summary>The visibility menu's lock as the isolation drives it: locked while an isolation is in force
/// (with the message the menu shows when someone tries), unlocked when it ends.</summary>
public interface IDisplaySettingsLock
{
    void DisableDisplaySetting(string popUpMessageIfTry);
    void EnableDisplaySettings();
}

namespace Jingluo.Atlas.Model;

/// <summary>Which one of the settings a settings-panel toggle sets.</summary>
public enum AppSettingsOptions
{
    shadows = 0,
    antialiasing = 1,
    textureQuality = 2,
    camMode = 3,
    AutolocateOnClick = 4,
    UIMultiplier = 5,
}

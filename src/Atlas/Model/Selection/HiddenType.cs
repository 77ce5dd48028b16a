namespace Jingluo.Atlas.Model;

/// <summary>How the user has hidden a part.</summary>
public enum HiddenType
{
    none = 0,
    /// <summary>Shown with the x-ray material, collider and shadows off.</summary>
    xray = 1,
    /// <summary>Deactivated by the user.</summary>
    hide = 2,
}

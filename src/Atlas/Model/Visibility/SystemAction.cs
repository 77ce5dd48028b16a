namespace Jingluo.Atlas.Model;

/// <summary>A wanted state for the current item at an index.</summary>
[Serializable]
public struct SystemAction
{
    public int systemToSet;
    public SystemSettingType systemSettingType;
}

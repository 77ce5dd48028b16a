// One named group of the visibility menu. Only the name and the state go into the settings file; the object
// set and the remembered materials belong to the scene and are joined back in by name when a file is read.
using System.Xml.Serialization;
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Model;

[Serializable]
public class DisplaySettingsItem
{
    public string settingName = "";
    public SystemSettingType CurrentSettingType;
    [XmlIgnore] public GetChildrenOptions showHide;
    [XmlIgnore] public List<GoMaterial>? originalMaterial;
    /// <summary>The material an object takes in the coloured state; null (or a null answer) draws one from the
    /// menu's palette.</summary>
    [XmlIgnore] public Func<GameObject, Material?>? colourOf;

    /// <summary>A new record with the same name, state and object set, sharing the material list.</summary>
    public DisplaySettingsItem Copy() => new()
    {
        settingName = settingName,
        CurrentSettingType = CurrentSettingType,
        showHide = showHide,
        originalMaterial = originalMaterial,
        colourOf = colourOf,
    };
}

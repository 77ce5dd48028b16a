using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Interface;

/// <summary>One named layout of <see cref="SetToRect"/>: a reference rect (preferred) or a captured setting,
/// an optional new parent, and objects shown before and hidden after it is applied.</summary>
[Serializable]
public class SetUIItem
{
    public string name = "";
    public MyRectSetting? rectSetting;
    public RectTransform? rectSettingsReference;
    public Transform? reparentTo;
    public List<GameObject> show = new();
    public List<GameObject> hide = new();
}

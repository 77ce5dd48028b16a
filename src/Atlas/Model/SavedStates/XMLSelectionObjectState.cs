// One covered part's selection state in a saved view. The isolation type is written for older readers and
// always holds none: a view keeps no isolation.
namespace Jingluo.Atlas.Model;

[Serializable]
public class XMLSelectionObjectState
{
    public string? gameObjectID;
    public string? originalMaterialName;
    public HiddenType hiddenType;
    public HiddenType isolationType = HiddenType.none;
    public bool isSelected;
}

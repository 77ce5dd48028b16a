// One covered object's own active flag in a saved view, found again by its identity.
namespace Jingluo.Atlas.Model;

[Serializable]
public class XMLGameobjectState
{
    public string? gameObjectID;
    public bool isActive;
}

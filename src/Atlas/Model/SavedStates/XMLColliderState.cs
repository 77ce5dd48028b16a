// One covered collider's enabled flag in a saved view.
namespace Jingluo.Atlas.Model;

[Serializable]
public class XMLColliderState
{
    public string? gameObjectID;
    public bool enabled;
}

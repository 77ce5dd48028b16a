// One covered renderer in a saved view: its material by name (none when the material is not one the view
// can restore) and whether it casts shadows.
namespace Jingluo.Atlas.Model;

[Serializable]
public class XMLRendererState
{
    public string? gameObjectID;
    public string? materialName;
    public bool shadowEnabled;
}

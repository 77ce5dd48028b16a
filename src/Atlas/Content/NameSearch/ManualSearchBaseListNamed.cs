namespace Jingluo.Atlas.Content;

/// <summary>A named base-level entry of the name-based browser (declared; the browser does not use it yet).</summary>
[Serializable]
public class ManualSearchBaseListNamed
{
    public string name = "baseItemName";
    public bool translateName;
    public List<GameObject> childrenList = new();
}

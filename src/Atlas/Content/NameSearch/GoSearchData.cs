namespace Jingluo.Atlas.Content;

/// <summary>One hit of the name search: the object's name with the hits marked, and the object.</summary>
public sealed class GoSearchData
{
    public string title = "";
    public GameObject? associatedGo;
}

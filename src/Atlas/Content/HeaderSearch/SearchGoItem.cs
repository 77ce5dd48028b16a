namespace Jingluo.Atlas.Content;

/// <summary>One object hit of the header-block search: the name with the hits marked, and the object.</summary>
public sealed class SearchGoItem
{
    public string elementName = "";
    public GameObject? associatedGo;
}

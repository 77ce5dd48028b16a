namespace Jingluo.Atlas.Content;

/// <summary>The hits of one block of a searched text: the block's name (its header) and the lines found.</summary>
public sealed class SearchTextItem
{
    public string header = "";
    public string objectReferenceID = "";
    public List<string> foundLines = new();
}

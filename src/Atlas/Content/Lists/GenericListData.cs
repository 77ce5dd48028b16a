namespace Jingluo.Atlas.Content;

/// <summary>One entry of a level list: a title (may hold markup), the id a final pick writes, and the level it
/// opens (none: a leaf).</summary>
[Serializable]
public class GenericListData
{
    public string title = "";
    public string? id;
    public GenericListDisplayData? nextData;
    public EventList? OnClick;

    public bool IsLeaf => nextData == null || nextData.IsDestroyed;
}

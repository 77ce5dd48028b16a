// Unfinished leftover of an endless list: one row per entry of a text list, every row a copy of one template.
namespace Jingluo.Atlas.Content;

public class dataPlacing_placeDataInstantiated_infiniteList : Behaviour
{
    [Serializable] public class ContentInfo { }

    public GameObject? listItemPrefab;
    public List<string> itemsList = new();

    public GameObject? GetListItem(int position, int itemType, GameObject? existing)
    {
        if (existing != null && !existing.IsDestroyed) return existing;
        return listItemPrefab == null ? null : Object.Instantiate(listItemPrefab);
    }

    public int GetItemCount() => itemsList.Count;

    public int GetItemType(int position) => 0;
}

// A list of live engine objects (renderers, colliders) that joins and leaves in constant time: each item's
// place is kept in a map, and a leaving item's place is taken by the last one. The order is therefore the
// order of joining only until something leaves; callers that need an order sort for themselves.
namespace Jingluo.Engine;

internal sealed class LiveList<T> where T : class
{
    readonly List<T> items = new();
    readonly Dictionary<T, int> places = new(ReferenceEqualityComparer.Instance);

    public List<T> Items => items;
    public int Count => items.Count;

    /// <summary>False when the item is already in.</summary>
    public bool Add(T item)
    {
        if (places.ContainsKey(item)) return false;
        places[item] = items.Count;
        items.Add(item);
        return true;
    }

    /// <summary>False when the item was not in.</summary>
    public bool Remove(T item)
    {
        if (!places.Remove(item, out int at)) return false;
        int last = items.Count - 1;
        if (at != last)
        {
            T moved = items[last];
            items[at] = moved;
            places[moved] = at;
        }
        items.RemoveAt(last);
        return true;
    }

    public bool Contains(T item) => places.ContainsKey(item);
}

// How the whole system names a set of scene objects: starting objects plus optional children, ancestors
// and tag filters, evaluated by gameObjectExtensions.GetChildren. A value record: copies share the three
// lists. The all-absent, all-false value counts as empty; a record holding an empty list does not.
namespace Jingluo.Atlas.Foundation;

[Serializable]
public struct GetChildrenOptions : IEquatable<GetChildrenOptions>
{
    public List<GameObject>? parents;
    public List<string>? onlyWithTag;
    public List<string>? removeWithTag;
    public bool includeChildren;
    public bool onlyDirectChildren;
    public bool includeInactive;
    public bool excludeParents;
    public bool includeParentsChain;

    /// <summary>Shares the three lists and copies the five flags.</summary>
    public GetChildrenOptions(GetChildrenOptions getChildrenOptionsToCopy)
    {
        this = getChildrenOptionsToCopy;
    }

    /// <summary>Each list whose counterpart holds items becomes a new list: the own items, then the other's
    /// distinct items not yet present. Flags stay.</summary>
    public void Concat(GetChildrenOptions getChildrenOptionsToConcat)
    {
        onlyWithTag = ConcatList(onlyWithTag, getChildrenOptionsToConcat.onlyWithTag);
        removeWithTag = ConcatList(removeWithTag, getChildrenOptionsToConcat.removeWithTag);
        parents = ConcatList(parents, getChildrenOptionsToConcat.parents);
    }

    /// <summary>Each list whose counterpart holds items becomes its distinct items that the other lacks.</summary>
    public void Subtract(GetChildrenOptions getChildrenOptionsToConcat)
    {
        onlyWithTag = SubtractList(onlyWithTag, getChildrenOptionsToConcat.onlyWithTag);
        removeWithTag = SubtractList(removeWithTag, getChildrenOptionsToConcat.removeWithTag);
        parents = SubtractList(parents, getChildrenOptionsToConcat.parents);
    }

    static List<T>? ConcatList<T>(List<T>? own, List<T>? other)
    {
        if (other.isNullOrEmpty()) return own;
        var result = own == null ? new List<T>() : new List<T>(own);
        foreach (var item in other!.Distinct())
            if (!result.Contains(item)) result.Add(item);
        return result;
    }

    static List<T>? SubtractList<T>(List<T>? own, List<T>? other)
    {
        if (other.isNullOrEmpty()) return own;
        if (own == null) return new List<T>();
        return own.Distinct().Where(item => !other!.Contains(item)).ToList();
    }

    public bool Equals(GetChildrenOptions other) =>
        ReferenceEquals(parents, other.parents) && ReferenceEquals(onlyWithTag, other.onlyWithTag) &&
        ReferenceEquals(removeWithTag, other.removeWithTag) && includeChildren == other.includeChildren &&
        onlyDirectChildren == other.onlyDirectChildren && includeInactive == other.includeInactive &&
        excludeParents == other.excludeParents && includeParentsChain == other.includeParentsChain;

    public override bool Equals(object? obj) => obj is GetChildrenOptions other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(parents, onlyWithTag, removeWithTag, includeChildren,
        onlyDirectChildren, includeInactive, excludeParents, includeParentsChain);
}

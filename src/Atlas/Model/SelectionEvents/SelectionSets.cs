// The two selection tests the selection-driven interface components share: whether a current selection is
// among a set of scene objects, and whether one carries one of a list of tags.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Model;

public static class SelectionSets
{
    static IEnumerable<SelectionObject> Current()
    {
        var manager = SelectionObject_Manager.Instance();
        if (manager == null) yield break;
        foreach (var part in manager.currSelections)
            if (part != null && !part.IsDestroyed) yield return part;
    }

    /// <summary>True when the object of at least one current selection is among the objects the options name.</summary>
    public static bool InSet(GetChildrenOptions set)
    {
        var members = new HashSet<GameObject>(set.GetChildren());
        return members.Count > 0 && Current().Any(p => members.Contains(p.gameObject));
    }

    /// <summary>True when at least one current selection's object carries one of the tags (exact comparison).</summary>
    public static bool HasTag(List<string>? tags)
    {
        if (tags == null || tags.Count == 0) return false;
        return Current().Any(p => tags.Contains(p.gameObject.tag, StringComparer.Ordinal));
    }

    internal static void SetActive(List<GameObject>? objects, bool on)
    {
        if (objects == null) return;
        foreach (var go in objects)
            if (go != null && !go.IsDestroyed) go.SetActive(on);
    }
}

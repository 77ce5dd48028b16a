using Jingluo.Atlas.Foundation;
// The two list operations the quiz-set components edit the quiz's working lists with.
namespace Jingluo.Atlas.Content;

internal static class QuizSets
{
    /// <summary>The list followed by the distinct objects of the set it does not hold yet (its own doubles stay).</summary>
    public static List<GameObject> Add(List<GameObject>? list, List<GameObject> set)
    {
        var result = list != null ? new List<GameObject>(list) : new List<GameObject>();
        var held = new HashSet<GameObject>(result);
        foreach (var go in set) if (go != null && held.Add(go)) result.Add(go);
        return result;
    }

    /// <summary>The distinct objects of the list, in its order, that are not in the set.</summary>
    public static List<GameObject> Remove(List<GameObject>? list, List<GameObject> set)
    {
        var drop = new HashSet<GameObject>(set.Where(go => go != null));
        var seen = new HashSet<GameObject>();
        return (list ?? new List<GameObject>()).Where(go => go != null && !drop.Contains(go) && seen.Add(go)).ToList();
    }

    /// <summary>A set is given when its list holds at least one entry.</summary>
    public static bool Given(List<GetChildrenOptions>? set) => set != null && set.Count > 0;
}

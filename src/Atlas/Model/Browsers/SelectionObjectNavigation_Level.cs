// One level of the level browser, set up in the scene: authored rows, a query for automatic rows, or both.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Model;

public class SelectionObjectNavigation_Level : Behaviour
{
    public SelectionObjectNavigation_type levelType;
    public List<SelectionObjectNavigation_ManualLevel> manualLevel = new();
    public SelectionObjectNavigation_AutoLevel autoLevel = new();
    public bool loopScrolling;

    /// <summary>Turns the query into authored rows: one per distinct name, in first-occurrence order, selecting
    /// every queried object of that name. Existing rows stay.</summary>
    public void SetLevel()
    {
        var byName = new Dictionary<string, SelectionObjectNavigation_ManualLevel>(StringComparer.Ordinal);
        foreach (var go in autoLevel.goList.GetChildren())
        {
            if (!byName.TryGetValue(go.name, out var entry))
            {
                entry = new SelectionObjectNavigation_ManualLevel { name = go.name.Rename(autoLevel.replace) };
                byName[go.name] = entry;
                manualLevel.Add(entry);
            }
            entry.endLevelSelect.Add(go);
        }
    }

    public void LogAutoLevelObjects()
    {
        var names = autoLevel.goList.GetChildren().RemoveWithDoubleName(false).Select(go => go.name + "|");
        Debug.Log(string.Concat(names));
    }
}

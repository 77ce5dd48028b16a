namespace Jingluo.Atlas.Model;

/// <summary>An authored row of a browser level: it selects a part, or opens a further level.</summary>
[Serializable]
public class SelectionObjectNavigation_ManualLevel
{
    public string? name;
    public List<GameObject> endLevelSelect = new();
    public SelectionObjectNavigation_Level? NextLevelToUse;
    public EventList OnClick = new();
}

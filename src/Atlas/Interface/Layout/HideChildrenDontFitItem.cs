namespace Jingluo.Atlas.Interface;

/// <summary>Objects shown while the measured width is above a threshold, hidden otherwise.</summary>
[Serializable]
public class HideChildrenDontFitItem
{
    public float rectSmallerThen;
    public List<GameObject> hideElseShow = new();
}

namespace Jingluo.Atlas.Model;

/// <summary>Which rows a browser level shows: its authored rows, the rows of its query, or both (authored first).</summary>
public enum SelectionObjectNavigation_type
{
    manual = 0,
    auto = 1,
    combination = 2,
}

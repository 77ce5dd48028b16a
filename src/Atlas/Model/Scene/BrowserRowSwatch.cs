// The colour swatch at the start of a browser row: the colour of the line of the row's meridian (the row's
// own group, or the group its part stands in), shown only for rows whose part belongs to a coloured line.
namespace Jingluo.Atlas.Model;

public sealed class BrowserRowSwatch : Behaviour
{
    public SelectionObjectNavigation_Element? row;
    public Image? swatch;

    protected override void LateUpdate()
    {
        if (row == null || swatch == null) return;
        var colour = LineColour(row.elementGo);
        if (swatch.enabled != (colour != null)) swatch.enabled = colour != null;
        if (colour is { } c && swatch.color != c) swatch.color = c;
    }

    /// <summary>The colour of the first line (a renderer with children-free object) of the part's group: the
    /// part itself when it holds lines, else its parent. A selected line counts with its own material.</summary>
    public static Color? LineColour(GameObject? part)
    {
        if (part == null || part.IsDestroyed) return null;
        var group = part.transform.childCount > 0 ? part.transform : part.transform.parent;
        if (group == null) return null;
        for (int i = 0; i < group.childCount; i++)
        {
            var child = group.GetChild(i).gameObject;
            var renderer = child.GetComponent<MeshRenderer>();
            if (renderer == null || child.transform.childCount > 0 || child.GetComponent<MeshCollider>() == null) continue;
            var sel = child.GetComponent<SelectionObject>();
            var material = sel != null && (sel.isSelected || sel.hiddenType != HiddenType.none) ? sel.originalMaterial : renderer.sharedMaterial;
            return material?.color is { } c ? new Color(c.r, c.g, c.b, 1f) : null;
        }
        return null;
    }
}

// Rows and columns. Along the main axis children get their minimum size, then grow towards their
// preferred size as room allows, then share what is left by their flexible sizes; across it each child
// fills the inner height/width up to its preferred (or all of it when flexible).
namespace Jingluo.Engine.UI;

/// <summary>
/// Lays children out in two steps for each axis, 0 for width and 1 for height. The calculate step
/// measures the children, keeps their sizes and reports padded totals; the set step shares out the
/// group's actual size from those figures, so it has to follow the calculate step of the same axis.
/// Both compare the axis with isVertical to choose between stacking children one after another and
/// fitting each on its own across the group. The two concrete classes differ only in that flag.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    /// <summary>
    /// Gives a child a flexible size of at least 1, so it takes part in sharing spare room; a child
    /// whose size is not controlled keeps its size and is aligned inside the larger slot.
    /// </summary>
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight = true;
    public bool childControlWidth = true;
    public bool childControlHeight = true;
    public bool reverseArrangement;

    protected abstract bool isVertical { get; }

    public override void CalculateLayoutInputHorizontal() { base.CalculateLayoutInputHorizontal(); CalcAlongAxis(0, isVertical); }
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, isVertical);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, isVertical);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, isVertical);

    /// <summary>
    /// The settings are plain fields, so a changed value shows only through this hash; a new field
    /// that affects layout belongs in it too.
    /// </summary>
    protected override int SettingsHash() =>
        HashCode.Combine(base.SettingsHash(), spacing, childForceExpandWidth, childForceExpandHeight, childControlWidth, childControlHeight, reverseArrangement);

    // Child sizes read in the calculate step, reused by the set step of the same axis.
    readonly List<float>[] mins = { new(), new() }, prefs = { new(), new() }, flexes = { new(), new() };

    void GetChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        if (control) LayoutUtility.GetSizes(child, axis, out min, out preferred, out flexible);
        else
        {
            min = preferred = RectTransform.Get(child.sizeDelta, axis);
            flexible = 0;
        }
        if (expand) flexible = MathF.Max(flexible, 1);
    }

    void CachedSizes(int axis, int i, out float min, out float preferred, out float flexible)
    {
        min = mins[axis][i]; preferred = prefs[axis][i]; flexible = flexes[axis][i];
    }

    protected void CalcAlongAxis(int axis, bool vertical)
    {
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0;
        // False on the stacking axis: a row gives false ^ false for axis 0 and false ^ true for
        // axis 1, a column the reverse.
        bool alongOtherAxis = vertical ^ (axis == 1);
        int n = rectChildren.Count;
        mins[axis].Clear(); prefs[axis].Clear(); flexes[axis].Clear();
        for (int i = 0; i < n; i++)
        {
            GetChildSizes(rectChildren[i], axis, control, expand, out float min, out float pref, out float flex);
            mins[axis].Add(min); prefs[axis].Add(pref); flexes[axis].Add(flex);
            if (alongOtherAxis)
            {
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(pref + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flex, totalFlexible);
            }
            else
            {
                totalMin += min + spacing;
                totalPreferred += pref + spacing;
                totalFlexible += flex;
            }
        }
        // The loop adds a gap after each child, one too many: three children of 20 with spacing 5
        // and padding 10 come to 85, then 80.
        if (!alongOtherAxis && n > 0) { totalMin -= spacing; totalPreferred -= spacing; }
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool vertical)
    {
        if (mins[axis].Count != rectChildren.Count) CalcAlongAxis(axis, vertical);
        float size = RectTransform.Get(rectTransform.rect.size, axis);
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = vertical ^ (axis == 1);
        int n = rectChildren.Count;
        if (alongOtherAxis)
        {
            float inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (int i = 0; i < n; i++)
            {
                var child = rectChildren[i];
                CachedSizes(axis, i, out float min, out float pref, out float flex);
                // With 100 inside, minimum 20 and preferred 60, a rigid child gets 60 and a
                // flexible one 100; with only 10 inside both get 20 and overflow.
                float required = Mathf.Clamp(inner, min, flex > 0 ? size : pref);
                float start = GetStartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else SetChildAlongAxis(child, axis, start + (required - RectTransform.Get(child.sizeDelta, axis)) * alignment);
            }
            return;
        }
        float pos = axis == 0 ? padding.left : padding.top;
        float multiplier = 0;
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            // With nothing flexible the whole block is moved by the alignment; otherwise a surplus
            // of 100 over flexible sizes 1 and 3 gives 25 a unit, so 25 and 75.
            if (GetTotalFlexibleSize(axis) == 0) pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? padding.horizontal : padding.vertical));
            else multiplier = surplus / GetTotalFlexibleSize(axis);
        }
        float minMaxLerp = 0;
        // Equal totals would divide by zero, so the factor stays 0 there. Totals of 100 and 200 in
        // a size of 150 give 0.5: a child of 40 to 80 gets 60. Below the total minimum the clamp
        // holds children at their minimum and they overflow.
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = Mathf.Clamp01((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)));
        for (int k = 0; k < n; k++)
        {
            int index = reverseArrangement ? n - 1 - k : k;
            var child = rectChildren[index];
            CachedSizes(axis, index, out float min, out float pref, out float flex);
            float childSize = Mathf.LerpUnclamped(min, pref, minMaxLerp) + flex * multiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else SetChildAlongAxis(child, axis, pos + (childSize - RectTransform.Get(child.sizeDelta, axis)) * alignment);
            // Advances by the slot rather than the child's own size, so uncontrolled children do
            // not shift the ones after them.
            pos += childSize + spacing;
        }
    }
}

public class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool isVertical => false;
}

public class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool isVertical => true;
}

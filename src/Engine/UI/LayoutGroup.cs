// Base of the layout groups: the children it arranges, padding and alignment, and the helpers that place
// a child along an axis. Settings are plain fields; the rebuilder notices a change (or a new size, or a
// child appearing or going) by comparing a signature each frame, so a group relays out only then.
namespace Jingluo.Engine.UI;

public sealed class RectOffset
{
    public int left, right, top, bottom;
    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
    public int horizontal => left + right;
    public int vertical => top + bottom;
    internal int Hash => HashCode.Combine(left, right, top, bottom);
}

public abstract class LayoutGroup : LayoutController, ILayoutElement, ILayoutGroup
{
    public RectOffset padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    protected readonly List<RectTransform> rectChildren = new();
    readonly float[] totalMin = new float[2], totalPreferred = new float[2], totalFlexible = new float[2];

    public virtual void CalculateLayoutInputHorizontal() => CollectChildren();
    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public float minWidth => totalMin[0];
    public float preferredWidth => totalPreferred[0];
    public float flexibleWidth => totalFlexible[0];
    public float minHeight => totalMin[1];
    public float preferredHeight => totalPreferred[1];
    public float flexibleHeight => totalFlexible[1];
    public int layoutPriority => 0;

    protected float GetTotalMinSize(int axis) => totalMin[axis];
    protected float GetTotalPreferredSize(int axis) => totalPreferred[axis];
    protected float GetTotalFlexibleSize(int axis) => totalFlexible[axis];

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        totalMin[axis] = min; totalPreferred[axis] = preferred; totalFlexible[axis] = flexible;
    }

    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? ((int)childAlignment % 3) * 0.5f : ((int)childAlignment / 3) * 0.5f;

    /// <summary>Offset from the top/left edge where content of the given size starts, by the alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? padding.horizontal : padding.vertical);
        float available = RectTransform.Get(rectTransform.rect.size, axis);
        float surplus = available - required;
        return (axis == 0 ? padding.left : padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Anchors the child to the top-left and places it <paramref name="pos"/> from that corner.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos, float? size = null)
    {
        if (rect == null) return;
        var anchorTopLeft = new Vector2(0, 1);
        rect.anchorMin = anchorTopLeft;
        rect.anchorMax = anchorTopLeft;
        float s = size ?? RectTransform.Get(rect.sizeDelta, axis);
        if (size.HasValue) rect.sizeDelta = RectTransform.Set(rect.sizeDelta, axis, s);
        var ap = rect.anchoredPosition;
        float pivot = RectTransform.Get(rect.pivot, axis);
        rect.anchoredPosition = RectTransform.Set(ap, axis, axis == 0 ? pos + s * pivot : -pos - s * (1 - pivot));
    }

    void CollectChildren()
    {
        rectChildren.Clear();
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            if (t.GetChild(i) is not RectTransform child || !child.gameObject.activeInHierarchy) continue;
            if (Ignores(child)) continue;
            rectChildren.Add(child);
        }
    }

    internal static bool Ignores(RectTransform child)
    {
        var ignorer = child.GetComponent<ILayoutIgnorer>();
        return ignorer != null && ignorer is Behaviour b && b.isActiveAndEnabled && ignorer.ignoreLayout;
    }

    protected virtual int SettingsHash() => HashCode.Combine(padding.Hash, childAlignment);

    protected override int LayoutSignature()
    {
        var r = rectTransform.rect;
        int active = 0;
        var t = transform;
        for (int i = 0; i < t.childCount; i++) if (t.GetChild(i).gameObject.activeSelf) active = active * 31 + i + 1;
        return HashCode.Combine(r.width, r.height, t.childCount, active, SettingsHash());
    }
}

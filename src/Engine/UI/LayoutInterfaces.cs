// The layout protocol: elements report minimum, preferred and flexible sizes (computed bottom-up, width
// before height), controllers then set sizes and positions top-down. LayoutUtility reads an object's
// combined answer: the highest-priority component that reports a value (>= 0) wins.
namespace Jingluo.Engine.UI;

/// <summary>
/// Defines the contracts LayoutRebuilder drives and the lookup that turns several components'
/// answers into one size. For each axis, the rebuilder first calls the calculate methods, children
/// before parents, then the set methods, parents before children. LayoutUtility only reads the
/// reported values, so they must have been calculated beforehand. GetSizes with Pick, and Get,
/// apply the same selection rule separately, so a change to one must be made in the other.
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    /// <summary>
    /// Runs after widths have been set across the subtree, so a height may depend on the final
    /// width.
    /// </summary>
    void CalculateLayoutInputVertical();
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    int layoutPriority { get; }
}

public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller that lays out its children.</summary>
public interface ILayoutGroup : ILayoutController { }

/// <summary>A controller that sizes its own rect.</summary>
public interface ILayoutSelfController : ILayoutController { }

/// <summary>
/// LayoutGroup leaves a child out when the ignorer it finds there is an active, enabled Behaviour
/// with ignoreLayout true.
/// </summary>
public interface ILayoutIgnorer
{
    bool ignoreLayout { get; }
}

public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Get(rect, e => e.minWidth, 0);
    public static float GetMinHeight(RectTransform rect) => Get(rect, e => e.minHeight, 0);
    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, e => e.flexibleWidth, 0);
    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, e => e.flexibleHeight, 0);
    /// <summary>Preferred size is never below the minimum size.</summary>
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(Get(rect, e => e.minWidth, 0), Get(rect, e => e.preferredWidth, 0));
    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(Get(rect, e => e.minHeight, 0), Get(rect, e => e.preferredHeight, 0));

    /// <summary>Minimum, preferred (never below the minimum) and flexible size along an axis in one look at the components.</summary>
    public static void GetSizes(RectTransform rect, int axis, out float min, out float preferred, out float flexible)
    {
        min = 0; preferred = 0; flexible = 0;
        if (rect == null) return;
        // Each size tracks its own priority, so a component can override one and leave the rest.
        // With minimum 50 and preferred -1 at priority 1, and preferred 200 at priority 0, the
        // result is 50 and 200.
        int pMin = int.MinValue, pPref = int.MinValue, pFlex = int.MinValue;
        var components = rect.gameObject.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement e || components[i].IsDestroyed) continue;
            if (e is Behaviour b && !b.isActiveAndEnabled) continue;
            int p = e.layoutPriority;
            Pick(axis == 0 ? e.minWidth : e.minHeight, p, ref min, ref pMin);
            Pick(axis == 0 ? e.preferredWidth : e.preferredHeight, p, ref preferred, ref pPref);
            Pick(axis == 0 ? e.flexibleWidth : e.flexibleHeight, p, ref flexible, ref pFlex);
        }
        // The two may come from different components: minimum 100 and preferred 40 give 100.
        preferred = MathF.Max(min, preferred);
    }

    static void Pick(float v, int p, ref float result, ref int priority)
    {
        // Zero counts as a reported value, so 0 at priority 1 replaces 80 at priority 0. At equal
        // priority the larger value wins, whatever the component order.
        if (p < priority || v < 0 || float.IsNaN(v)) return;
        if (p > priority) { result = v; priority = p; }
        else if (v > result) result = v;
    }

    /// <summary>
    /// Reads one size through the delegate; the fallback is returned for a null rect or when no
    /// active element reports a usable value.
    /// </summary>
    static float Get(RectTransform rect, Func<ILayoutElement, float> read, float fallback)
    {
        if (rect == null) return fallback;
        float result = fallback; int priority = int.MinValue;
        var components = rect.gameObject.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement e || components[i].IsDestroyed) continue;
            if (e is Behaviour b && !b.isActiveAndEnabled) continue;
            int p = e.layoutPriority;
            if (p < priority) continue;
            float v = read(e);
            // Skipping before priority is raised keeps an unset value from hiding a lower-priority
            // one.
            if (v < 0 || float.IsNaN(v)) continue;
            if (p > priority) { result = v; priority = p; }
            else if (v > result) result = v;
        }
        return result;
    }
}

// Overrides of the sizes an object reports to its layout group (values below 0 leave them alone).
namespace Jingluo.Engine.UI;

/// <summary>
/// Holds layout sizes set by hand and hands them to LayoutUtility, which weighs them against the
/// other layout elements on the same object. Each setter stores its value and calls Dirty, as do
/// enabling and disabling, so the enclosing layout root is queued for a rebuild.
/// </summary>
public class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    bool _ignoreLayout;
    float _minWidth = -1, _minHeight = -1, _preferredWidth = -1, _preferredHeight = -1, _flexibleWidth = -1, _flexibleHeight = -1;
    /// <summary>
    /// One above the 0 that LayoutGroup reports, so a minWidth of 50 here beats a group's 80 on the
    /// same object.
    /// </summary>
    int _layoutPriority = 1;

    public bool ignoreLayout { get => _ignoreLayout; set { _ignoreLayout = value; Dirty(); } }
    public float minWidth { get => _minWidth; set { _minWidth = value; Dirty(); } }
    public float minHeight { get => _minHeight; set { _minHeight = value; Dirty(); } }
    public float preferredWidth { get => _preferredWidth; set { _preferredWidth = value; Dirty(); } }
    public float preferredHeight { get => _preferredHeight; set { _preferredHeight = value; Dirty(); } }
    public float flexibleWidth { get => _flexibleWidth; set { _flexibleWidth = value; Dirty(); } }
    public float flexibleHeight { get => _flexibleHeight; set { _flexibleHeight = value; Dirty(); } }
    public int layoutPriority { get => _layoutPriority; set { _layoutPriority = value; Dirty(); } }

    /// <summary>
    /// Empty because the sizes are stored, not computed from children.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    /// <summary>
    /// Does nothing without a RectTransform; LayoutRebuilder also drops marks made while it is
    /// rebuilding.
    /// </summary>
    void Dirty() { if (transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt); }
    protected override void OnEnable() => Dirty();
    protected override void OnDisable() => Dirty();
}

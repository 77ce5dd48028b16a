// Base of everything an interface draws: a colour, whether it takes pointer hits, and the geometry it emits
// for the canvas draw list (in its own rect space; the draw list moves it to world space). A transition
// tint (from Selectable) multiplies the colour and can fade over time.
namespace Jingluo.Engine.UI;

public abstract class Graphic : Behaviour, ILayoutElement
{
    Color _color = new(1, 1, 1, 1);
    public virtual Color color { get => _color; set { _color = value; SetVerticesDirty(); } }
    public bool raycastTarget = true;

    Color tint = new(1, 1, 1, 1), tintFrom, tintTo;
    float tintElapsed, tintDuration;
    bool tintIgnoresTimeScale, tinting;

    /// <summary>Bumped whenever something that changes the emitted geometry changes.</summary>
    public int version { get; private set; }
    /// <summary>Position in the last draw order of its canvas (-1 before it was drawn).</summary>
    public int depth { get; internal set; } = -1;

    public RectTransform rectTransform => (RectTransform)transform;
    public Canvas? canvas => GetComponentInParent<Canvas>();
    /// <summary>The transition tint in force (white when none).</summary>
    public Color tintColor => tint;

    public void SetVerticesDirty() => version++;

    public virtual void SetLayoutDirty()
    {
        version++;
        if (transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    public void SetAllDirty() => SetLayoutDirty();

    /// <summary>Moves the transition tint to <paramref name="target"/> over <paramref name="duration"/> seconds.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        if (!useAlpha) target.a = tint.a;
        if (duration <= 0 || !isActiveAndEnabled) { tint = target; tinting = false; version++; return; }
        tintFrom = tint; tintTo = target; tintElapsed = 0; tintDuration = duration;
        tintIgnoresTimeScale = ignoreTimeScale; tinting = true;
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var t = tint; t.a = alpha;
        CrossFadeColor(t, duration, ignoreTimeScale, true);
    }

    protected override void Update()
    {
        if (!tinting) return;
        tintElapsed += tintIgnoresTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        float f = Mathf.Clamp01(tintElapsed / tintDuration);
        tint = Color.Lerp(tintFrom, tintTo, f);
        version++;
        if (f >= 1) tinting = false;
    }

    protected override void OnEnable() => SetLayoutDirty();
    protected override void OnDisable() => SetLayoutDirty();

    /// <summary>Whether a point (in this rect's space, already inside the rect) counts as a hit.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 localPoint) => true;

    /// <summary>Emits the geometry of this graphic; the rect is this transform's rect.</summary>
    internal abstract void Populate(CanvasDrawBuilder builder, Rect rect, Color color);

    // Layout: a plain graphic asks for nothing.
    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public virtual float minWidth => 0;
    public virtual float preferredWidth => 0;
    public virtual float flexibleWidth => -1;
    public virtual float minHeight => 0;
    public virtual float preferredHeight => 0;
    public virtual float flexibleHeight => -1;
    public virtual int layoutPriority => 0;
}

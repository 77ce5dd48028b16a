// A value between minValue and maxValue set by pressing or dragging along the slider; the fill and the
// handle follow the value through their anchors.
namespace Jingluo.Engine.UI;

/// <summary>
/// Holds a number within two limits and mirrors it in the anchors of the fill and the handle. A
/// press or drag runs through UpdateDrag, which turns the pointer's place into a 0..1 fraction and
/// assigns normalizedValue, which maps it onto the limits. Each way of changing the value ends in
/// Set, which clamps, redraws and then reports a change if wanted.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public Direction direction = Direction.LeftToRight;
    public EventList<float> onValueChanged = new();

    float _min, _max = 1, _value;
    bool _wholeNumbers;

    /// <summary>
    /// A new limit pushes the current value back into range and reports it if that changed it: with
    /// a value of 0.8, setting maxValue to 0.5 gives 0.5.
    /// </summary>
    public float minValue { get => _min; set { _min = value; Set(_value, true); } }
    public float maxValue { get => _max; set { _max = value; Set(_value, true); } }
    public bool wholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, true); } }
    public float value { get => _value; set => Set(value, true); }

    public float normalizedValue
    {
        // Equal limits leave no range to divide by, so the slider shows as empty.
        get => Mathf.Approximately(_min, _max) ? 0 : Mathf.InverseLerp(_min, _max, _value);
        set => this.value = Mathf.Lerp(_min, _max, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    int axis => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    bool reverse => direction is Direction.RightToLeft or Direction.TopToBottom;

    /// <summary>
    /// NaN becomes _min first, since clamping would not catch it. The limits are put in order here,
    /// so a minValue above maxValue also works. Rounding sends ties to the even number: 2.5 becomes
    /// 2, 3.5 becomes 4.
    /// </summary>
    float Clamp(float v)
    {
        if (float.IsNaN(v)) v = _min;
        v = Mathf.Clamp(v, MathF.Min(_min, _max), MathF.Max(_min, _max));
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float input, bool sendCallback)
    {
        float v = Clamp(input);
        bool changed = v != _value;
        _value = v;
        // Runs even when the value is unchanged, because a moved limit shifts the fraction shown.
        UpdateVisuals();
        if (changed && sendCallback) onValueChanged.Invoke(v);
    }

    /// <summary>
    /// Brings the value into range and the visuals up to date without telling listeners.
    /// </summary>
    protected override void OnEnable() { base.OnEnable(); Set(_value, false); }

    void UpdateVisuals()
    {
        float n = normalizedValue;
        if (fillRect != null)
        {
            var min = Vector2.zero; var max = Vector2.one;
            // At 0.25 the fill spans 0 to 0.25; reversed, it spans 0.75 to 1 and grows from the
            // far end.
            if (reverse) min = RectTransform.Set(min, axis, 1 - n); else max = RectTransform.Set(max, axis, n);
            fillRect.anchorMin = min; fillRect.anchorMax = max;
        }
        if (handleRect != null)
        {
            var min = Vector2.zero; var max = Vector2.one;
            float p = reverse ? 1 - n : n;
            // Both anchors share one point along the axis, so the handle moves without being
            // stretched in that direction.
            min = RectTransform.Set(min, axis, p); max = RectTransform.Set(max, axis, p);
            handleRect.anchorMin = min; handleRect.anchorMax = max;
        }
    }

    void UpdateDrag(PointerEventData e)
    {
        // Prefers the handle's parent, the rect its anchors refer to, so the handle ends up at the
        // pointer; the fill's parent and then the slider itself stand in for it.
        var area = (handleRect?.parent as RectTransform) ?? (fillRect?.parent as RectTransform) ?? (RectTransform)transform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, e.position, e.pressEventCamera, out var local)) return;
        var r = area.rect;
        float size = RectTransform.Get(r.size, axis);
        if (size <= 0) return;
        // 50 units into an area of 200 gives 0.25, or 0.75 when reversed; with limits 0 and 10
        // that means 2.5 or 7.5. Pointers beyond the ends stop at 0 or 1.
        float t = Mathf.Clamp01((RectTransform.Get(local, axis) - RectTransform.Get(r.min, axis)) / size);
        normalizedValue = reverse ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        // The base call handles selection and the pressed state; the value then jumps to the
        // pressed point without waiting for a drag.
        base.OnPointerDown(eventData);
        if (eventData.button == PointerEventData.InputButton.Left && IsInteractable()) UpdateDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left && isActiveAndEnabled && IsInteractable()) UpdateDrag(eventData);
    }

    /// <summary>
    /// Dragging starts with the first movement, so small adjustments are not swallowed by the
    /// threshold.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;
}

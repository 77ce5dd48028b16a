// A handle of relative size `size` positioned by `value` (0..1) along a track; dragging the handle or
// pressing the track moves it. A scroll view drives it and listens to it.
namespace Jingluo.Engine.UI;

/// <summary>
/// Keeps a position and a handle size, both within 0..1, and shows them through the anchors of
/// handleRect inside its parent, the track. Presses on the track and drags go through MoveTo, which
/// converts the pointer's place on the track into a value and assigns it. Assignments end in Set,
/// which clamps, redraws and, unless told to be silent, reports a changed value. OnBeginDrag stores
/// the grab offset that the following OnDrag calls use.
/// </summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    public RectTransform? handleRect;
    public Direction direction = Direction.LeftToRight;
    public EventList<float> onValueChanged = new();

    /// <summary>
    /// _value stays unrounded; rounding to steps happens when `value` is read.
    /// </summary>
    float _value, _size = 0.2f;
    int _steps;
    Vector2 grabOffset;

    public float value { get => Stepped(_value); set => Set(value, true); }
    public float size { get => _size; set { _size = float.IsNaN(value) ? 0 : Mathf.Clamp01(value); UpdateVisuals(); } }
    /// <summary>0 or 1: continuous; otherwise the number of positions.</summary>
    public int numberOfSteps { get => _steps; set { _steps = Math.Max(0, value); Set(_value, true); } }

    int axis => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    bool reverse => direction is Direction.RightToLeft or Direction.TopToBottom;

    /// <summary>
    /// Rounds to the nearest of the evenly spaced positions, both ends included: with 5 steps, 0.6
    /// * 4 = 2.4 rounds to 2 and gives 0.5. A single step would divide by zero, so it counts as
    /// continuous.
    /// </summary>
    float Stepped(float v) => _steps > 1 ? MathF.Round(v * (_steps - 1)) / (_steps - 1) : v;

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float input, bool sendCallback)
    {
        float old = value;
        _value = float.IsNaN(input) ? 0 : Mathf.Clamp01(input);
        UpdateVisuals();
        // Compares the stepped values, so dragging within one step raises no event.
        if (sendCallback && value != old) onValueChanged.Invoke(value);
    }

    void UpdateVisuals()
    {
        if (handleRect == null) return;
        float v = value;
        // The handle's near edge travels only over the part it does not cover: size 0.2 at value
        // 0.5 starts at 0.4 and ends at 0.6.
        float start = (1 - _size) * (reverse ? 1 - v : v);
        handleRect.anchorMin = RectTransform.Set(Vector2.zero, axis, start);
        handleRect.anchorMax = RectTransform.Set(Vector2.one, axis, start + _size);
    }

    protected override void OnEnable() { base.OnEnable(); UpdateVisuals(); }

    RectTransform? Track => handleRect?.parent as RectTransform;

    public void OnBeginDrag(PointerEventData e)
    {
        grabOffset = Vector2.zero;
        if (handleRect != null && RectTransformUtility.ScreenPointToLocalPointInRectangle(handleRect, e.pressPosition, e.pressEventCamera, out var local)
            && handleRect.rect.Contains(local))
            grabOffset = local - handleRect.rect.center;
    }

    public void OnDrag(PointerEventData e)
    {
        if (e.button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        MoveTo(e, grabOffset);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (e.button != PointerEventData.InputButton.Left || !IsInteractable() || handleRect == null) return;
        // A press on the track (not the handle) jumps the handle there.
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(handleRect, e.position, e.pressEventCamera, out var onHandle)
            && !handleRect.rect.Contains(onHandle))
            MoveTo(e, Vector2.zero);
    }

    void MoveTo(PointerEventData e, Vector2 offset)
    {
        var track = Track;
        if (track == null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(track, e.position, e.pressEventCamera, out var local)) return;
        var r = track.rect;
        // The distance the handle's centre can travel. A handle that fills the track has none, and
        // the division below would fail.
        float length = RectTransform.Get(r.size, axis) * (1 - _size);
        if (length <= 0) return;
        float handleCentre = RectTransform.Get(local - offset, axis) - RectTransform.Get(r.min, axis);
        // On a track of 200 with size 0.2 the centre runs from 20 to 180, so a centre at 100 gives
        // (100 - 20) / 160 = 0.5.
        float v = Mathf.Clamp01((handleCentre - RectTransform.Get(r.size, axis) * _size * 0.5f) / length);
        value = reverse ? 1 - v : v;
    }

    /// <summary>
    /// Lets the handle follow the smallest movement instead of waiting for the drag threshold.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;
}

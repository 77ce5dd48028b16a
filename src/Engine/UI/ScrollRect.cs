// A viewport onto larger content, moved by dragging, the wheel, scrollbars or normalizedPosition
// (0 = left/bottom, 1 = right/top). Elastic content springs back past its edges, clamped content stops
// there; released content keeps moving with inertia. Children that do not handle drags themselves
// (buttons, rows) pass their drags and wheel turns up to the scroll view.
namespace Jingluo.Engine.UI;

/// <summary>
/// Moves `content` by writing its anchoredPosition from pointer and wheel handlers, the normalized
/// setters (which the scrollbars also call) and a per-frame step in LateUpdate. UpdateBounds
/// measures the view and content into viewBounds and contentBounds, and CalculateOffset only reads
/// those cached rects, so measuring has to come first. OnBeginDrag stores the starting points
/// OnDrag works from; LateUpdate builds up velocity during the drag and spends it after release. At
/// its end LateUpdate compares with the prev fields and, on a difference, refreshes the scrollbars
/// and raises onValueChanged.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>Seconds the content takes to spring back.</summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Share of the velocity left after one second.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units per wheel notch.</summary>
    public float scrollSensitivity = 30f;
    public Scrollbar? horizontalScrollbar;
    public Scrollbar? verticalScrollbar;
    public EventList<Vector2> onValueChanged = new();

    /// <summary>
    /// In anchoredPosition units per second, one component per axis; LateUpdate sets a component to
    /// zero once it falls below 1.
    /// </summary>
    public Vector2 velocity;
    bool dragging;
    /// <summary>
    /// The press point in the view's local space, the content's anchoredPosition when the drag
    /// began, and its anchoredPosition when LateUpdate last reported a change.
    /// </summary>
    Vector2 pointerStartLocal, contentStartPosition, prevPosition;
    Rect prevViewBounds, prevContentBounds;
    /// <summary>
    /// Both are in the local space of viewRect, so their edges can be compared directly.
    /// contentBounds may be larger than the real content, see UpdateBounds.
    /// </summary>
    Rect viewBounds, contentBounds;
    readonly Vector3[] corners = new Vector3[4];
    /// <summary>
    /// The listeners are lambdas that no field keeps, so they cannot be removed later; this flag
    /// stops a second enable from adding them again.
    /// </summary>
    [NonSerialized] bool hooked;

    public RectTransform viewRect => viewport ?? (RectTransform)transform;
    public RectTransform rectTransform => (RectTransform)transform;

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalizedPosition(value.x, 0); SetNormalizedPosition(value.y, 1); }
    }

    public float horizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalizedPosition(value, 0); }
    public float verticalNormalizedPosition { get => GetNormalized(1); set => SetNormalizedPosition(value, 1); }

    public void StopMovement() => velocity = Vector2.zero;

    /// <summary>
    /// The share of the hidden length that lies before the view's min edge. With a view of 0..100
    /// and content of -50..250, 50 of the 200 hidden units lie before it, giving 0.25. It is not
    /// clamped, so content pulled past an edge reads below 0 or above 1.
    /// </summary>
    float GetNormalized(int axis)
    {
        UpdateBounds();
        float contentSize = RectTransform.Get(contentBounds.size, axis), viewSize = RectTransform.Get(viewBounds.size, axis);
        float viewMin = RectTransform.Get(viewBounds.min, axis), contentMin = RectTransform.Get(contentBounds.min, axis);
        // Nothing is hidden here, and the division below would be by zero or nearly so; the answer
        // is one of the two ends.
        if (contentSize <= viewSize + 0.001f) return viewMin > contentMin + 0.001f ? 1 : 0;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    /// <summary>
    /// Inverse of GetNormalized: finds where the content's min edge must be and shifts the content
    /// by the difference. For 0.25 with a view of 0..100 and 300 units of content, the hidden
    /// length is 200 and the edge goes to -50. Values outside 0..1 are not clamped; NaN and missing
    /// content are ignored.
    /// </summary>
    protected virtual void SetNormalizedPosition(float value, int axis)
    {
        if (content == null || float.IsNaN(value)) return;
        UpdateBounds();
        float hidden = RectTransform.Get(contentBounds.size, axis) - RectTransform.Get(viewBounds.size, axis);
        float targetMin = RectTransform.Get(viewBounds.min, axis) - value * hidden;
        float delta = targetMin - RectTransform.Get(contentBounds.min, axis);
        var ap = content.anchoredPosition;
        float next = RectTransform.Get(ap, axis) + delta;
        if (MathF.Abs(RectTransform.Get(ap, axis) - next) > 0.01f)
        {
            content.anchoredPosition = RectTransform.Set(ap, axis, next);
            // Otherwise inertia would carry the content away from the position just asked for. The
            // other axis keeps its speed.
            velocity = RectTransform.Set(velocity, axis, 0);
            UpdateBounds();
        }
    }

    /// <summary>
    /// Must run again after anything moves or resizes the content or the view, as the rects are
    /// snapshots. Without content both rects are equal, which makes offsets zero and the normalized
    /// position 0.
    /// </summary>
    void UpdateBounds()
    {
        var vr = viewRect;
        viewBounds = vr.rect;
        if (content == null) { contentBounds = viewBounds; return; }
        content.GetWorldCorners(corners);
        // Starting from the opposite extremes lets the first corner set all four edges. Taking min
        // and max over the corners gives an upright box even when the content is rotated relative
        // to the view.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = vr.InverseTransformPoint(corners[i]);
            x0 = MathF.Min(x0, p.x); y0 = MathF.Min(y0, p.y); x1 = MathF.Max(x1, p.x); y1 = MathF.Max(y1, p.y);
        }
        // Content smaller than the view is treated as view-sized around its pivot, so it rests in place.
        float w = x1 - x0, h = y1 - y0, vw = viewBounds.width, vh = viewBounds.height;
        var pivot = content.pivot;
        // Content 60 wide in a view 100 wide lacks 40: pivot 0 adds it all on the right, pivot 0.5
        // adds 20 on each side.
        if (w < vw) { float ex = vw - w; x0 -= ex * pivot.x; x1 += ex * (1 - pivot.x); }
        if (h < vh) { float ey = vh - h; y0 -= ey * pivot.y; y1 += ey * (1 - pivot.y); }
        contentBounds = Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>
    /// The correction that brings the content back to covering the view after a move by `delta`,
    /// counted from the position at which the bounds were measured. With a view of 0..100 and
    /// content of -200..100, a delta of 230 puts the left edge at 30, so the result is -30. A
    /// switched-off axis gives 0.
    /// </summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted) return Vector2.zero;
        var off = Vector2.zero;
        float minX = contentBounds.xMin + delta.x, maxX = contentBounds.xMax + delta.x;
        float minY = contentBounds.yMin + delta.y, maxY = contentBounds.yMax + delta.y;
        if (horizontal)
        {
            // UpdateBounds pads content to at least the view's size, so both edges cannot lie
            // inside the view at once and one correction is enough.
            if (minX > viewBounds.xMin) off.x = viewBounds.xMin - minX;
            else if (maxX < viewBounds.xMax) off.x = viewBounds.xMax - maxX;
        }
        if (vertical)
        {
            if (maxY < viewBounds.yMax) off.y = viewBounds.yMax - maxY;
            else if (minY > viewBounds.yMin) off.y = viewBounds.yMin - minY;
        }
        return off;
    }

    /// <summary>
    /// Damps an overshoot so that it grows ever more slowly and stays below the view's size,
    /// keeping its sign. In a view of 100, an overshoot of 100 shows as about 35.5. An empty view
    /// gives 0 instead of dividing by zero.
    /// </summary>
    static float RubberDelta(float over, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(over) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(over);

    /// <summary>
    /// Holds a switched-off axis at its current position whatever the caller computed, and measures
    /// again after a real move so that later reads of the bounds match.
    /// </summary>
    void SetContentAnchoredPosition(Vector2 position)
    {
        if (content == null) return;
        var ap = content.anchoredPosition;
        if (!horizontal) position.x = ap.x;
        if (!vertical) position.y = ap.y;
        if (position.x != ap.x || position.y != ap.y) { content.anchoredPosition = position; UpdateBounds(); }
    }

    // ---- events -----------------------------------------------------------------------------------

    public virtual void OnInitializePotentialDrag(PointerEventData e)
    {
        // Acts on the press itself, before any drag starts, so touching gliding content stops it.
        if (e.button == PointerEventData.InputButton.Left) velocity = Vector2.zero;
    }

    public virtual void OnBeginDrag(PointerEventData e)
    {
        if (e.button != PointerEventData.InputButton.Left || !isActiveAndEnabled || content == null) return;
        UpdateBounds();
        // From the press, not from where the drag threshold was crossed, so the content stays under the finger.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, e.pressPosition, e.pressEventCamera, out pointerStartLocal)) return;
        contentStartPosition = content.anchoredPosition;
        // Reached only when both starting points are known; after an early return OnDrag has
        // nothing to work from and ignores the movement.
        dragging = true;
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (!dragging || e.button != PointerEventData.InputButton.Left || !isActiveAndEnabled || content == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, e.position, e.pressEventCamera, out var local)) return;
        UpdateBounds();
        // Computed from the start of the drag, not added up per event, so rounding does not
        // accumulate and returning the pointer returns the content.
        var position = contentStartPosition + (local - pointerStartLocal);
        // The bounds were measured at the current anchoredPosition, so the move has to be
        // expressed relative to it.
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            // The content now sits exactly at the edge. The offset points back inwards, so
            // subtracting its damped value lets the content out again: 100 units past the edge of
            // a 100-wide view become about 35.5.
            if (offset.x != 0) position.x -= RubberDelta(offset.x, viewBounds.width);
            if (offset.y != 0) position.y -= RubberDelta(offset.y, viewBounds.height);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData e)
    {
        // The velocity is left alone, because LateUpdate turns it into the glide after release.
        if (e.button == PointerEventData.InputButton.Left) dragging = false;
    }

    public virtual void OnScroll(PointerEventData e)
    {
        if (!isActiveAndEnabled || content == null) return;
        UpdateBounds();
        // Wheel delta is 0.1 per notch, positive away from the user: that scrolls up (content moves down).
        var delta = e.scrollDelta * 10f;
        delta.y = -delta.y;
        // With one axis in use, the larger wheel component drives it, so a sideways wheel also
        // scrolls a vertical list: (3, -1) becomes (0, 3).
        if (vertical && !horizontal) { if (MathF.Abs(delta.x) > MathF.Abs(delta.y)) delta.y = delta.x; delta.x = 0; }
        if (horizontal && !vertical) { if (MathF.Abs(delta.y) > MathF.Abs(delta.x)) delta.x = delta.y; delta.y = 0; }
        var position = content.anchoredPosition + delta * scrollSensitivity;
        // Elastic content may pass the edge here; LateUpdate then springs it back.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    // ---- frame ------------------------------------------------------------------------------------

    protected override void OnEnable()
    {
        if (!hooked)
        {
            horizontalScrollbar?.onValueChanged.AddListener(v => SetNormalizedPosition(v, 0));
            verticalScrollbar?.onValueChanged.AddListener(v => SetNormalizedPosition(v, 1));
            hooked = true;
        }
    }

    protected override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.zero;
    }

    protected override void LateUpdate()
    {
        if (content == null) return;
        UpdateBounds();
        float dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.zero);
        // Skipped when the content is at rest within its limits. A dt of 0 would move nothing here
        // and would be a divisor in the velocity step below.
        if (!dragging && dt > 0 && (offset != Vector2.zero || velocity != Vector2.zero))
        {
            var position = content.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float v = RectTransform.Get(velocity, axis);
                float p = RectTransform.Get(position, axis);
                float o = RectTransform.Get(offset, axis);
                if (movementType == MovementType.Elastic && o != 0)
                {
                    // The target p + o is the position at which the edge meets the view. `v`
                    // carries the spring's speed from frame to frame through the velocity field.
                    p = Mathf.SmoothDamp(p, p + o, ref v, elasticity, float.PositiveInfinity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (inertia)
                {
                    // Raising to the power of dt makes the slowdown independent of frame rate: at
                    // 0.135, a speed of 1000 is 135 after one second, however many frames that
                    // took.
                    v *= MathF.Pow(decelerationRate, dt);
                    // Exponential decay alone would take very long to reach zero, and this block
                    // would keep running for invisible movement.
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                velocity = RectTransform.Set(velocity, axis, v);
                position = RectTransform.Set(position, axis, p);
            }
            if (movementType == MovementType.Clamped)
            {
                offset = CalculateOffset(position - content.anchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (dragging && inertia && dt > 0)
        {
            // Uses the position stored by the last report, so it must come before prevPosition is
            // updated below.
            var newVelocity = (content.anchoredPosition - prevPosition) / dt;
            // Blends instead of replacing, so one jerky frame does not decide the throw: at dt
            // 0.02 the velocity moves 20% towards the new one. Holding still before release lets
            // it fade.
            velocity = Vector2.Lerp(velocity, newVelocity, dt * 10);
        }
        if (viewBounds != prevViewBounds || contentBounds != prevContentBounds || content.anchoredPosition != prevPosition)
        {
            var n = normalizedPosition;
            // A notifying set would come back through the listener into SetNormalizedPosition and
            // could stop the movement.
            horizontalScrollbar?.SetValueWithoutNotify(n.x);
            verticalScrollbar?.SetValueWithoutNotify(n.y);
            // The handle shows the visible share: a view of 100 over content of 400 gives 0.25.
            if (horizontalScrollbar != null) horizontalScrollbar.size = contentBounds.width > 0 ? Mathf.Clamp01(viewBounds.width / contentBounds.width) : 1;
            if (verticalScrollbar != null) verticalScrollbar.size = contentBounds.height > 0 ? Mathf.Clamp01(viewBounds.height / contentBounds.height) : 1;
            onValueChanged.Invoke(n);
            prevViewBounds = viewBounds;
            prevContentBounds = contentBounds;
            prevPosition = content.anchoredPosition;
        }
    }
}

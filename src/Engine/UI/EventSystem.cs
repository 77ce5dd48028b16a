// Turns the frame's pointer and key input into interface events. Each frame: the focused object gets its
// update (typing), Tab and Return move focus and submit, then every pointer (the touches, else the mouse
// buttons) is ray cast and gets enter/exit, down/up/click, drag and scroll. Hits of the interface sort
// before 3D hits, so a panel occludes the model behind it. A click needs press and release on the same
// handler and no movement beyond pixelDragThreshold in between; the release always goes to the pressed object.
namespace Jingluo.Engine.UI;

public class EventSystem : Behaviour
{
    /// <summary>
    /// Held as a service of the engine context rather than in static fields, so each lookup through
    /// Registry follows the context that is current at that moment.
    /// </summary>
    internal sealed class State
    {
        public EventSystem? current;
        public readonly List<BaseRaycaster> raycasters = new();
    }

    internal static State Registry => EngineContext.Current.Service<State>();

    /// <summary>
    /// A destroyed system reads as null, so callers need no check of their own for that.
    /// </summary>
    public static EventSystem? current
    {
        get { var s = Registry; return s.current != null && !s.current.IsDestroyed ? s.current : null; }
        set => Registry.current = value;
    }

    /// <summary>
    /// In screen units, and the limit itself counts as beyond: with 10, a move of (6, 8) gives 36 +
    /// 64 = 100, which reaches 10 * 10 and turns the press into a drag.
    /// </summary>
    public int pixelDragThreshold = 10;
    /// <summary>
    /// When false, Tab, submit and cancel are left out, but the selected object still gets its
    /// update event.
    /// </summary>
    public bool sendNavigationEvents = true;
    public GameObject? firstSelectedGameObject;
    /// <summary>Seconds within which a second press on the same object counts as a double click.</summary>
    public float doubleClickTime = 0.3f;

    /// <summary>
    /// May still refer to a destroyed object; read it through currentSelectedGameObject, which
    /// turns that into null.
    /// </summary>
    GameObject? selected;
    /// <summary>
    /// True while the deselect and select handlers run; a further change of selection during that
    /// time is ignored.
    /// </summary>
    bool selecting;
    /// <summary>
    /// Keyed by pointer id. Mouse entries stay, so the next frame can work out a delta and count
    /// clicks; a touch entry is removed when its finger is gone.
    /// </summary>
    readonly Dictionary<int, PointerEventData> pointers = new();
    /// <summary>
    /// One buffer for all pointers, overwritten by each ray cast. What has to last is the first
    /// hit, copied into pointerCurrentRaycast.
    /// </summary>
    readonly List<RaycastResult> raycastResults = new();
    readonly List<int> staleTouches = new();
    readonly List<BaseRaycaster> raycasterScratch = new();
    BaseEventData? baseData;
    /// <summary>
    /// Also takes the finger id of the last touch processed, so the parameterless
    /// IsPointerOverGameObject asks about whichever pointer was in use last.
    /// </summary>
    int lastMousePointer = MouseLeftId;

    /// <summary>
    /// The ids must stay negative and in steps of one: ProcessMouse computes them as -1 - button,
    /// and EndStaleTouches tells mouse entries from touches by the sign.
    /// </summary>
    public const int MouseLeftId = -1, MouseRightId = -2, MouseMiddleId = -3;

    public GameObject? currentSelectedGameObject => selected != null && !selected.IsDestroyed ? selected : null;
    public bool alreadySelecting => selecting;

    /// <summary>
    /// Takes the role only when it is vacant or its holder is destroyed or inactive, so enabling a
    /// second system does not push out a working one.
    /// </summary>
    protected override void OnEnable()
    {
        var s = Registry;
        if (s.current == null || s.current.IsDestroyed || !s.current.isActiveAndEnabled) s.current = this;
    }

    protected override void OnDisable()
    {
        var s = Registry;
        // Gives up only its own role; if another system is current, that one stays.
        if (s.current == this) s.current = null;
    }

    protected override void Start()
    {
        // Leaves a selection alone that was made before Start ran.
        if (firstSelectedGameObject != null && selected == null) SetSelectedGameObject(firstSelectedGameObject);
    }

    /// <summary>
    /// Hands out one shared instance with the used flag cleared, so its state holds only until the
    /// next call.
    /// </summary>
    BaseEventData BaseData() { baseData ??= new BaseEventData(this); baseData.Reset(); return baseData; }

    public void SetSelectedGameObject(GameObject? go, BaseEventData? data = null)
    {
        // A handler that selects something from inside OnSelect or OnDeselect would otherwise
        // start a nested change in the middle of this one.
        if (selecting) return;
        data ??= BaseData();
        if (go == currentSelectedGameObject) return;
        selecting = true;
        try
        {
            // During OnDeselect currentSelectedGameObject still gives the old object, during
            // OnSelect the new one. Either may be null, in which case Execute does nothing.
            ExecuteEvents.Execute(currentSelectedGameObject, data, ExecuteEvents.deselectHandler);
            selected = go;
            ExecuteEvents.Execute(selected, data, ExecuteEvents.selectHandler);
        }
        finally { selecting = false; }
    }

    /// <summary>Whether the mouse (or the given pointer) was over an object some raycaster reports.</summary>
    public bool IsPointerOverGameObject() => IsPointerOverGameObject(lastMousePointer);

    /// <summary>
    /// Uses the hover state of the last processed frame and casts no ray. An unknown id gives
    /// false, and so does a finger that has been lifted, since its entry is removed.
    /// </summary>
    public bool IsPointerOverGameObject(int pointerId) =>
        pointers.TryGetValue(pointerId, out var p) && p.pointerEnter != null && !p.pointerEnter.IsDestroyed;

    /// <summary>Every hit under the event's position, topmost first: interface hits by canvas sorting order and
    /// drawing depth, then 3D hits by distance.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
    {
        raycastResults.Clear();
        raycasterScratch.Clear();
        // Works on a copy, so a raycaster that is registered or removed while the rays are cast
        // does not break the loop.
        raycasterScratch.AddRange(Registry.raycasters);
        foreach (var r in raycasterScratch)
        {
            if (r == null || r.IsDestroyed || !r.isActiveAndEnabled) continue;
            // A raycaster that throws is logged and the others still run; hits it added before the
            // exception stay in the list.
            try { r.Raycast(eventData, raycastResults); }
            catch (Exception e) { Debug.LogException(e); }
        }
        raycastResults.Sort(Compare);
    }

    /// <summary>The hits under a screen point (bottom-left origin).</summary>
    public List<RaycastResult> RaycastAll(Vector2 screenPosition)
    {
        // A fresh event, not one from pointers, so the query leaves hover, press and drag state
        // untouched.
        var data = new PointerEventData(this) { position = screenPosition };
        var list = new List<RaycastResult>();
        RaycastAll(data, list);
        return list;
    }

    /// <summary>
    /// Negative means a comes first, that is, lies on top. List.Sort does not keep the order of
    /// equal elements, so ties are carried on to the next criterion.
    /// </summary>
    static int Compare(RaycastResult a, RaycastResult b)
    {
        bool ag = a.module is GraphicRaycaster, bg = b.module is GraphicRaycaster;
        if (ag != bg) return ag ? -1 : 1;
        if (ag)
        {
            // The operands are swapped to sort downwards: sorting order 5 comes before 2, and
            // likewise for draw order and depth.
            if (a.sortingOrder != b.sortingOrder) return b.sortingOrder.CompareTo(a.sortingOrder);
            // Among equal sorting orders the canvas drawn later is on top; that is the order canvases were
            // (re-)enabled, not the order their raycasters were made.
            if (!ReferenceEquals(a.module, b.module)) return DrawOrder(b).CompareTo(DrawOrder(a));
            if (a.depth != b.depth) return b.depth.CompareTo(a.depth);
            return a.distance.CompareTo(b.distance);
        }
        // Nearest first; at the same distance the order in which the raycaster found the hits
        // decides.
        if (a.distance != b.distance) return a.distance.CompareTo(b.distance);
        return a.index.CompareTo(b.index);
    }

    /// <summary>
    /// A hit without a canvas counts as 0.
    /// </summary>
    static int DrawOrder(RaycastResult r) => (r.module as GraphicRaycaster)?.canvas?.registrationOrder ?? 0;

    // ---- the frame -------------------------------------------------------------------------------

    protected override void Update()
    {
        // With several systems enabled only the current one works, otherwise each input would be
        // sent more than once.
        if (current != this) return;
        ProcessKeys();
        if (Input.touchCount > 0) ProcessTouches();
        else
        {
            // Going back to the mouse releases any touch still on record, so no object stays
            // pressed or hovered by a finger that is gone.
            EndStaleTouches(keepNone: true);
            ProcessMouse();
        }
    }

    void ProcessKeys()
    {
        // One event for the frame: a key the focused object used (Return, Escape) is not also a submit.
        var data = BaseData();
        var sel = currentSelectedGameObject;
        // The handler may change the selection, so the code below asks for
        // currentSelectedGameObject again instead of using sel.
        if (sel != null) ExecuteEvents.Execute(sel, data, ExecuteEvents.updateSelectedHandler);
        if (!sendNavigationEvents) return;
        // The branches exclude each other, so at most one acts per frame: Tab goes before Return,
        // and Return before Escape.
        if (Input.GetKeyDown(KeyCode.Tab))
        {
            bool back = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
            var next = InputField.NextInTabOrder(currentSelectedGameObject, back);
            if (next != null) next.ActivateInputField();
        }
        else if ((Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) && currentSelectedGameObject != null && !data.used)
        {
            var focused = currentSelectedGameObject.GetComponent<InputField>();
            // A focused input field gets no submit from here.
            if (focused == null || !focused.isFocused)
                ExecuteEvents.Execute(currentSelectedGameObject, data, ExecuteEvents.submitHandler);
        }
        else if (Input.GetKeyDown(KeyCode.Escape) && currentSelectedGameObject != null && !data.used)
            ExecuteEvents.Execute(currentSelectedGameObject, data, ExecuteEvents.cancelHandler);
    }

    /// <summary>
    /// Tells through created whether the entry is new; its position is then not a real earlier one,
    /// and the caller must use a zero delta.
    /// </summary>
    PointerEventData Pointer(int id, out bool created)
    {
        created = !pointers.TryGetValue(id, out var p);
        if (created) { p = new PointerEventData(this) { pointerId = id }; pointers[id] = p; }
        return p!;
    }

    /// <summary>
    /// One ray cast serves all three buttons, and only the left entry carries hover and scrolling.
    /// The right and middle entries copy position, delta and hit from it.
    /// </summary>
    void ProcessMouse()
    {
        var pos = (Vector2)Input.mousePosition;
        var left = Pointer(MouseLeftId, out bool created);
        left.Reset();
        // Has to come before the position is overwritten, as it needs the one from the last frame.
        left.delta = created ? Vector2.zero : pos - left.position;
        left.position = pos;
        left.scrollDelta = Input.mouseScrollDelta;
        left.button = PointerEventData.InputButton.Left;
        RaycastAll(left, raycastResults);
        left.pointerCurrentRaycast = raycastResults.Count > 0 ? raycastResults[0] : default;
        lastMousePointer = MouseLeftId;
        // Hover first, so a pointer that arrives and presses in one frame enters before it presses.
        HandlePointerExitAndEnter(left, left.pointerCurrentRaycast.gameObject);

        for (int b = 0; b < 3; b++)
        {
            var data = b == 0 ? left : Pointer(-1 - b, out _);
            if (b > 0)
            {
                data.Reset();
                data.delta = left.delta; data.position = pos; data.scrollDelta = Vector2.zero;
                data.button = (PointerEventData.InputButton)b;
                data.pointerCurrentRaycast = left.pointerCurrentRaycast;
            }
            bool down = Input.GetMouseButtonDown(b), up = Input.GetMouseButtonUp(b);
            // Down and up may both be true in one frame; the press is then handled first and the
            // release after it. The drag step follows the press because it reads pressPosition and
            // pointerDrag.
            ProcessPress(data, down, up);
            ProcessDrag(data);
        }
        if (left.IsScrolling())
            ExecuteEvents.ExecuteHierarchy(left.pointerCurrentRaycast.gameObject, left, ExecuteEvents.scrollHandler);
    }

    void ProcessTouches()
    {
        for (int i = 0; i < Input.touchCount; i++)
        {
            var t = Input.GetTouch(i);
            var data = Pointer(t.fingerId, out bool created);
            data.Reset();
            // The phase is tested as well, because a finger id can return while an entry for it
            // still exists; the distance between the two touches is not a movement.
            data.delta = created || t.phase == TouchPhase.Began ? Vector2.zero : t.position - data.position;
            data.position = t.position;
            data.button = PointerEventData.InputButton.Left;
            data.scrollDelta = Vector2.zero;
            RaycastAll(data, raycastResults);
            data.pointerCurrentRaycast = raycastResults.Count > 0 ? raycastResults[0] : default;
            bool down = t.phase == TouchPhase.Began;
            bool up = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
            // Enters before the press, as for the mouse. The call further down then finds the same
            // object and returns without sending anything.
            if (down) HandlePointerExitAndEnter(data, data.pointerCurrentRaycast.gameObject);
            ProcessPress(data, down, up);
            if (!up)
            {
                HandlePointerExitAndEnter(data, data.pointerCurrentRaycast.gameObject);
                ProcessDrag(data);
            }
            else
            {
                // A lifted finger hovers over nothing, so all its hovered objects get their exit
                // after the up and click events, and only then is the entry dropped.
                HandlePointerExitAndEnter(data, null);
                pointers.Remove(t.fingerId);
            }
            lastMousePointer = t.fingerId;
        }
        EndStaleTouches(keepNone: false);
    }

    /// <summary>Touches that vanished without an end phase are released where they were.</summary>
    void EndStaleTouches(bool keepNone)
    {
        // The ids are gathered first, so events are sent and entries removed only after the walk
        // through pointers has ended.
        staleTouches.Clear();
        foreach (var id in pointers.Keys)
        {
            if (id < 0) continue;
            bool live = false;
            if (!keepNone)
                for (int i = 0; i < Input.touchCount && !live; i++) live = Input.GetTouch(i).fingerId == id;
            if (!live) staleTouches.Add(id);
        }
        foreach (var id in staleTouches)
        {
            var data = pointers[id];
            // Uses the last known hit, so such a release can still end in a click if the press was
            // eligible.
            ProcessPress(data, false, true);
            HandlePointerExitAndEnter(data, null);
            pointers.Remove(id);
        }
    }

    void ProcessPress(PointerEventData data, bool pressed, bool released)
    {
        var over = data.pointerCurrentRaycast.gameObject;
        if (pressed)
        {
            // The press state is set before any handler runs, so that handlers see this press and
            // can change its settings.
            data.eligibleForClick = true;
            data.delta = Vector2.zero;
            data.dragging = false;
            data.useDragThreshold = true;
            data.pressPosition = data.position;
            data.pointerPressRaycast = data.pointerCurrentRaycast;
            // Comes before the down event: an object that selects itself in OnPointerDown would
            // otherwise lose the selection again at once.
            if (data.button == PointerEventData.InputButton.Left) DeselectIfSelectionChanged(over, data);

            // If nothing handles the down event, the click handler stands in as the pressed
            // object, so a component that only implements click can still be clicked.
            var newPressed = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.pointerDownHandler)
                ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            float now = Time.unscaledTime;
            // The time is measured from the previous press, not from the first. With 0.3 seconds,
            // presses at 1.00, 1.25 and 1.50 on one object count 1, 2, 3; a pause of 0.3 or more
            // starts again at 1.
            if (newPressed != null && newPressed == data.lastPress && now - data.clickTime < doubleClickTime) data.clickCount++;
            else data.clickCount = 1;
            data.clickTime = now;
            data.pointerPress = newPressed;
            data.rawPointerPress = over;
            data.lastPress = newPressed;
            data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
            if (data.pointerDrag != null) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
        }
        if (released)
        {
            // Goes to the pressed object wherever the pointer is now. After a drag that took the
            // press away pointerPress is null and nothing is sent.
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            // The click handler is looked up under the release point and must be the pressed
            // object itself: pressing one button and releasing over another gives no click.
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            if (data.pointerPress != null && data.pointerPress == clickHandler && data.eligibleForClick)
                ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerClickHandler);
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
            // A drag that never passed its start gets no end event. The flag is cleared
            // afterwards, so OnEndDrag still sees dragging as true.
            if (data.pointerDrag != null && data.dragging)
                ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
            data.dragging = false;
            data.pointerDrag = null;
        }
    }

    void ProcessDrag(PointerEventData data)
    {
        if (data.pointerPress == null && data.pointerDrag == null) return;
        // Compares squares, which needs no root; the cast makes the product a float, so a large
        // threshold can't overflow an int.
        bool beyond = (data.pressPosition - data.position).sqrMagnitude >= (float)pixelDragThreshold * pixelDragThreshold;
        // Movement beyond the threshold turns the press into a drag: no click at the release.
        if (beyond && data.useDragThreshold) data.eligibleForClick = false;
        if (data.pointerDrag == null) return;
        // Being beyond the threshold is not enough, the pointer must also move in this frame. The
        // first drag event follows in the same frame as the begin event.
        if (!data.dragging && (beyond || !data.useDragThreshold) && data.IsPointerMoving())
        {
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
            data.dragging = true;
            data.eligibleForClick = false;
        }
        if (data.dragging && data.IsPointerMoving())
        {
            // When a button inside a draggable parent is pressed and dragged, the button gets its
            // up event once and is forgotten, and the parent goes on with the drag.
            if (data.pointerPress != data.pointerDrag && data.pointerPress != null)
            {
                ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
                data.pointerPress = null;
                data.rawPointerPress = null;
            }
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
        }
    }

    /// <summary>
    /// Only clears the selection. A press on the selected object or on a child without a select
    /// handler of its own keeps it; selecting something new is left to the handlers.
    /// </summary>
    void DeselectIfSelectionChanged(GameObject? over, BaseEventData data)
    {
        var selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        if (selectHandler != currentSelectedGameObject) SetSelectedGameObject(null, data);
    }

    /// <summary>Exit for the objects left (deepest first), enter for those reached (outermost first);
    /// objects above both keep their hover.</summary>
    void HandlePointerExitAndEnter(PointerEventData data, GameObject? newEnter)
    {
        if (newEnter != null && newEnter.IsDestroyed) newEnter = null;
        // With no object on one side there is no common ancestor to keep, so everything hovered is
        // left, walking the list from its end.
        if (newEnter == null || data.pointerEnter == null)
        {
            for (int i = data.hovered.Count - 1; i >= 0; i--)
                ExecuteEvents.Execute(data.hovered[i], data, ExecuteEvents.pointerExitHandler);
            data.hovered.Clear();
            if (newEnter == null) { data.pointerEnter = null; return; }
        }
        if (data.pointerEnter == newEnter) return;
        // Going from panel/a to panel/b gives panel: a gets an exit, b an enter, and panel and its
        // parents get neither. Without a common ancestor both walks run up to the top.
        var common = CommonRoot(data.pointerEnter, newEnter);
        if (data.pointerEnter != null)
        {
            for (var t = data.pointerEnter.transform; t != null && t.gameObject != common; t = t.parent)
            {
                ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerExitHandler);
                data.hovered.Remove(t.gameObject);
            }
        }
        data.pointerEnter = newEnter;
        // Walks upwards from the new object, so hovered receives a child before its parent.
        for (var t = newEnter.transform; t != null && t.gameObject != common; t = t.parent)
        {
            ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerEnterHandler);
            data.hovered.Add(t.gameObject);
        }
    }

    /// <summary>
    /// The nearest object on the way up from a that also contains b; null if either is missing or
    /// they are in separate trees.
    /// </summary>
    static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a == null || b == null) return null;
        for (var t = a.transform; t != null; t = t.parent)
            if (b.transform.IsChildOf(t)) return t.gameObject;
        return null;
    }
}

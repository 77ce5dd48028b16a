// What a pointer or key event carries to its handlers, and the handler interfaces components implement.
namespace Jingluo.Engine.UI;

/// <summary>
/// Carries one flag that handlers share: a handler calls Use, and the sender can look at used
/// before it sends something else. ExecuteEvents itself does not stop at a used event;
/// EventSystem.ProcessKeys checks the flag before submit and cancel.
/// </summary>
public class BaseEventData
{
    public EventSystem? eventSystem { get; internal set; }
    public bool used { get; private set; }
    public void Use() => used = true;
    public void Reset() => used = false;
    /// <summary>
    /// Reads and writes through to the event system and passes this event on as the data of the
    /// deselect and select calls. Without an event system the getter gives null and the setter does
    /// nothing.
    /// </summary>
    public GameObject? selectedObject { get => eventSystem?.currentSelectedGameObject; set => eventSystem?.SetSelectedGameObject(value, this); }
    public BaseEventData(EventSystem? eventSystem) { this.eventSystem = eventSystem; }
}

/// <summary>One hit of a screen point: the object, how far it is and how it sorts against other hits.</summary>
public struct RaycastResult
{
    /// <summary>
    /// A default value stands for no hit: gameObject is null, isValid is false and layer reads 0.
    /// EventSystem stores such a value when a ray cast finds nothing.
    /// </summary>
    public GameObject gameObject;
    public BaseRaycaster module;
    /// <summary>Along the ray for 3D hits and camera-space canvases; 0 for overlay canvases.</summary>
    public float distance;
    /// <summary>Order among the hits of its raycaster (0 = first found).</summary>
    public float index;
    /// <summary>Drawing order of a graphic in its canvas (higher = drawn later, on top); 0 for 3D hits.</summary>
    public int depth;
    public int sortingOrder;
    public Vector3 worldPosition;
    public Vector3 worldNormal;
    public Vector2 screenPosition;
    public int layer => gameObject != null ? gameObject.layer : 0;
    public bool isValid => module != null && gameObject != null;
    public void Clear() => this = default;
    public override string ToString() => gameObject == null ? "(none)" : $"{gameObject.name} d={distance} depth={depth}";
}

/// <summary>
/// EventSystem keeps one instance per pointer and changes it in place from frame to frame, so a
/// handler that needs a value later has to copy it rather than hold on to the event.
/// </summary>
public class PointerEventData : BaseEventData
{
    public enum InputButton { Left = 0, Right = 1, Middle = 2 }
    public enum FramePressState { Pressed, Released, PressedAndReleased, NotChanged }

    public PointerEventData(EventSystem? eventSystem) : base(eventSystem) { }

    /// <summary>
    /// Negative for the mouse buttons (-1 left, -2 right, -3 middle); for a touch it is the finger
    /// id.
    /// </summary>
    public int pointerId;
    public Vector2 position;
    /// <summary>
    /// Movement since the last frame. It is zero for a pointer seen for the first time, and a press
    /// sets it back to zero.
    /// </summary>
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    public InputButton button;
    public GameObject? pointerEnter;
    /// <summary>
    /// The object that took the press: the nearest down handler, else the nearest click handler.
    /// Null after the release, and also once a drag goes to a different object.
    /// </summary>
    public GameObject? pointerPress { get; set; }
    public GameObject? rawPointerPress;
    /// <summary>
    /// Kept after the release, unlike pointerPress, because the next press is compared with it to
    /// count double clicks.
    /// </summary>
    public GameObject? lastPress;
    public GameObject? pointerDrag;
    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;
    public readonly List<GameObject> hovered = new();
    /// <summary>
    /// Set by a press; cleared by the release, by movement beyond the threshold or by the start of
    /// a drag.
    /// </summary>
    public bool eligibleForClick;
    public int clickCount;
    public float clickTime;
    /// <summary>
    /// Set back to true at each press before the handlers run, so OnPointerDown or
    /// OnInitializePotentialDrag can turn it off for that press. The drag then starts with the
    /// first movement.
    /// </summary>
    public bool useDragThreshold = true;
    public bool dragging;

    public bool IsPointerMoving() => delta.sqrMagnitude > 0;
    public bool IsScrolling() => scrollDelta.sqrMagnitude > 0;
    /// <summary>
    /// Null when nothing is hit or when the hit came from a raycaster that is not a
    /// GraphicRaycaster.
    /// </summary>
    public Camera? enterEventCamera => (pointerCurrentRaycast.module as GraphicRaycaster)?.eventCamera;
    public Camera? pressEventCamera => (pointerPressRaycast.module as GraphicRaycaster)?.eventCamera;
}

public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(BaseEventData eventData); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(BaseEventData eventData); }
public interface IUpdateSelectedHandler : IEventSystemHandler { void OnUpdateSelected(BaseEventData eventData); }
public interface ISubmitHandler : IEventSystemHandler { void OnSubmit(BaseEventData eventData); }
public interface ICancelHandler : IEventSystemHandler { void OnCancel(BaseEventData eventData); }

/// <summary>Sends events to handlers: to one object, or to the nearest object up the hierarchy that handles them.
/// A handler is an active and enabled behaviour; an exception in it is logged and the dispatch goes on.</summary>
public static class ExecuteEvents
{
    /// <summary>
    /// Used like a stack: each call notes the count, appends its components and removes just those
    /// at the end, so a handler may dispatch another event without disturbing the loop that called
    /// it. Created on demand because an initializer on a ThreadStatic field runs for one thread
    /// only.
    /// </summary>
    [ThreadStatic] static List<Component>? scratch;

    public static bool Execute<T>(GameObject? target, BaseEventData data, Action<T, BaseEventData> functor) where T : class, IEventSystemHandler
    {
        if (target == null || target.IsDestroyed) return false;
        var list = scratch ??= new List<Component>();
        int start = list.Count;
        target.CollectComponents(list);
        bool any = false;
        for (int i = start; i < list.Count; i++)
        {
            // Checked right before each call, so a component that an earlier handler disabled or
            // destroyed is skipped.
            if (list[i] is not T handler || !IsLive(list[i])) continue;
            // Set before the call, so a handler that throws still counts as having handled the
            // event.
            any = true;
            try { functor(handler, data); }
            catch (Exception e) { Debug.LogException(e); }
        }
        list.RemoveRange(start, list.Count - start);
        return any;
    }

    /// <summary>Executes on the nearest handler from <paramref name="root"/> upwards; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData data, Action<T, BaseEventData> functor) where T : class, IEventSystemHandler
    {
        // The event goes to this one object and does not travel further up, even if its handler
        // throws.
        var target = GetEventHandler<T>(root);
        if (target == null) return null;
        Execute(target, data, functor);
        return target;
    }

    /// <summary>
    /// Looks only at the components of this object and stops at the first live match; whether the
    /// object is active is checked by GetEventHandler.
    /// </summary>
    public static bool CanHandle<T>(GameObject go) where T : class, IEventSystemHandler
    {
        var list = scratch ??= new List<Component>();
        int start = list.Count;
        go.CollectComponents(list);
        bool any = false;
        for (int i = start; i < list.Count && !any; i++) any = list[i] is T && IsLive(list[i]);
        list.RemoveRange(start, list.Count - start);
        return any;
    }

    /// <summary>
    /// Sends nothing, it only searches, starting with root itself. For a label inside a button, a
    /// search for a click handler passes the label and returns the button. Null when root is null
    /// or nothing up to the top handles the event.
    /// </summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        for (var t = root?.transform; t != null; t = t.parent)
            if (t.gameObject.activeInHierarchy && CanHandle<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    /// <summary>
    /// A component that is not a Behaviour has no enabled state here, so it counts as live until it
    /// is destroyed.
    /// </summary>
    static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.isActiveAndEnabled);

    /// <summary>
    /// The pointer delegates cast the data, so they must be sent with a PointerEventData; with any
    /// other event the cast throws, and Execute logs that instead of calling the handler.
    /// </summary>
    public static readonly Action<IPointerEnterHandler, BaseEventData> pointerEnterHandler = (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly Action<IPointerExitHandler, BaseEventData> pointerExitHandler = (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly Action<IPointerDownHandler, BaseEventData> pointerDownHandler = (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly Action<IPointerUpHandler, BaseEventData> pointerUpHandler = (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly Action<IPointerClickHandler, BaseEventData> pointerClickHandler = (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly Action<IInitializePotentialDragHandler, BaseEventData> initializePotentialDrag = (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly Action<IBeginDragHandler, BaseEventData> beginDragHandler = (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly Action<IDragHandler, BaseEventData> dragHandler = (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly Action<IEndDragHandler, BaseEventData> endDragHandler = (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly Action<IScrollHandler, BaseEventData> scrollHandler = (h, d) => h.OnScroll((PointerEventData)d);
    /// <summary>
    /// These take the base type because they are sent both for keys and for a pointer press that
    /// changes the selection; a handler has to test the type before it reads pointer fields.
    /// </summary>
    public static readonly Action<ISelectHandler, BaseEventData> selectHandler = (h, d) => h.OnSelect(d);
    public static readonly Action<IDeselectHandler, BaseEventData> deselectHandler = (h, d) => h.OnDeselect(d);
    public static readonly Action<IUpdateSelectedHandler, BaseEventData> updateSelectedHandler = (h, d) => h.OnUpdateSelected(d);
    public static readonly Action<ISubmitHandler, BaseEventData> submitHandler = (h, d) => h.OnSubmit(d);
    public static readonly Action<ICancelHandler, BaseEventData> cancelHandler = (h, d) => h.OnCancel(d);
}

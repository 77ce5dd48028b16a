// A long multi-line field inside a scroll view: a drag over it scrolls the view without entering edit
// mode; a tap makes it editable with the caret at the tapped character.
using System.Collections;

namespace Jingluo.Atlas.Interface;

/// <summary>
/// Passes drag and wheel events on to the scroll view and keeps the field locked until a click
/// arrives outside a drag. A press locks the field and hides its caret; the click shows the caret
/// again, unlocks and activates the field, and starts PlaceCaret, which replays the same pointer
/// event on the field a frame later. The colours swapped along the way are those Awake stored, and
/// wasDragging carries the drag's outcome to the click.
/// </summary>
public class ScrollableInputfield : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public InputField? inputField;
    public ScrollRect? scrollrect;
    public bool dragging, wasDragging, wasOutOfFocus;
    public Color caretColorOriginal, caretColorOff, selectionColorOriginal, selectionColorOff;

    protected override void Awake()
    {
        inputField ??= GetComponent<InputField>();
        if (inputField == null) return;
        caretColorOriginal = inputField.caretColor;
        selectionColorOriginal = inputField.selectionColor;
        // Hiding is done with the same colour at alpha 0, so the caret and selection stay present
        // but cannot be seen.
        caretColorOff = new Color(caretColorOriginal.r, caretColorOriginal.g, caretColorOriginal.b, 0);
        selectionColorOff = new Color(selectionColorOriginal.r, selectionColorOriginal.g, selectionColorOriginal.b, 0);
    }

    protected override void OnEnable()
    {
        if (inputField != null) inputField.interactable = false;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        Debug.Log("drag begin");
        dragging = wasDragging = true;
        scrollrect?.OnBeginDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData) => scrollrect?.OnDrag(eventData);

    public void OnScroll(PointerEventData eventData) => scrollrect?.OnScroll(eventData);

    public void OnEndDrag(PointerEventData eventData)
    {
        Debug.Log("dragend");
        // Clearing wasDragging here means a drag's own click is ignored only if it arrives before
        // this call.
        dragging = wasDragging = false;
        scrollrect?.OnEndDrag(eventData);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        Debug.Log("down");
        wasDragging = false;
        if (inputField == null) return;
        inputField.interactable = false;
        // A field that already has focus keeps its selection visible; otherwise it stays hidden
        // until PlaceCaret ends.
        if (!inputField.isFocused)
        {
            wasOutOfFocus = true;
            inputField.selectionColor = selectionColorOff;
        }
        inputField.caretColor = caretColorOff;
    }

    public void OnPointerUp(PointerEventData eventData) => Debug.Log("up");

    public void OnPointerClick(PointerEventData eventData)
    {
        Debug.Log("click");
        if (inputField == null) return;
        // Restored before the drag check, so a click that ends a drag also brings back the caret
        // colour that OnPointerDown hid.
        inputField.caretColor = caretColorOriginal;
        if (wasDragging) return;
        if (Application.isDebugBuild) Debug.Log("on pointer click set caret");
        inputField.interactable = true;
        inputField.ActivateInputField();
        if (isActiveAndEnabled) StartCoroutine(PlaceCaret(eventData));
        wasOutOfFocus = false;
    }

    IEnumerator PlaceCaret(PointerEventData eventData)
    {
        var follower = GetComponent<ScrollToTransform>();
        // Paused so that the caret jumps caused by activation and the replayed tap do not scroll
        // the view.
        if (follower != null) follower.disable = true;
        var field = inputField!;
        field.selectionColor = selectionColorOff;
        yield return null;
        // The field itself places its caret at the tapped character, as if it had been tapped while editable.
        field.OnPointerDown(eventData);
        field.OnPointerClick(eventData);
        field.OnPointerUp(eventData);
        field.selectionColor = selectionColorOriginal;
        // Enable takes over the new caret position before resuming, so the tap itself is not
        // followed as a caret move.
        follower?.Enable();
    }
}

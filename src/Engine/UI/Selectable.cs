// Base of the controls: interactable or not (also through canvas groups), a colour tint on a target
// graphic for the states normal / highlighted / pressed / selected / disabled, and selection on press.
// A control that is not interactable still receives pointer events; it just ignores them.
namespace Jingluo.Engine.UI;

/// <summary>
/// Derives one of five visual states from pointer, selection and interactable flags, and fades the
/// target graphic to the matching colour of a ColorBlock. Event handlers update their flag and call
/// Evaluate, which does nothing unless the state differs from shownState and otherwise hands over
/// to DoStateTransition. Selection takes a detour: Select only asks the EventSystem, and the flag
/// changes in OnSelect and OnDeselect. Derived controls that override a handler need to call the
/// base one to keep the flags right.
/// </summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    /// <summary>
    /// Scales the colour of whichever state is shown. It is 0 in a zero-initialised block, which
    /// would wipe out the tint, so start from defaultColorBlock.
    /// </summary>
    public float colorMultiplier;
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = new Color(1, 1, 1, 1),
        highlightedColor = new Color(0.961f, 0.961f, 0.961f, 1),
        pressedColor = new Color(0.784f, 0.784f, 0.784f, 1),
        selectedColor = new Color(0.961f, 0.961f, 0.961f, 1),
        disabledColor = new Color(0.784f, 0.784f, 0.784f, 0.502f),
        colorMultiplier = 1,
        fadeDuration = 0.1f,
    };
}

public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition { None, ColorTint }
    protected enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public Graphic? targetGraphic;

    bool _interactable = true;
    public bool interactable { get => _interactable; set { if (_interactable == value) return; _interactable = value; Evaluate(false); } }

    protected bool isPointerInside { get; private set; }
    protected bool isPointerDown { get; private set; }
    protected bool hasSelection { get; private set; }
    /// <summary>
    /// -1 matches no real state, so the first Evaluate after creation or disabling applies a
    /// colour.
    /// </summary>
    [NonSerialized] SelectionState shownState = (SelectionState)(-1);

    public Image? image { get => targetGraphic as Image; set => targetGraphic = value; }

    /// <summary>Interactable itself and not switched off by an enclosing canvas group.</summary>
    public virtual bool IsInteractable()
    {
        // The control's own flag settles the matter without looking up the canvas groups.
        if (!_interactable) return false;
        CanvasGroup.Resolve(transform, out _, out bool groupsAllow, out _);
        return groupsAllow;
    }

    /// <summary>
    /// The order is the priority: a control that is selected and hovered shows Selected, and one
    /// that is not interactable shows Disabled even while held down.
    /// </summary>
    protected SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : isPointerDown ? SelectionState.Pressed
        : hasSelection ? SelectionState.Selected
        : isPointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected override void Awake()
    {
        // A graphic that is already assigned is kept; only a missing one is looked up on the same
        // object.
        targetGraphic ??= GetComponent<Graphic>();
    }

    /// <summary>
    /// Instant, so a control appears in its proper colour instead of fading into it.
    /// </summary>
    protected override void OnEnable() => Evaluate(true);

    protected override void OnDisable()
    {
        // Otherwise a control switched off in mid-press would come back looking pressed.
        isPointerDown = isPointerInside = hasSelection = false;
        shownState = (SelectionState)(-1);
        // White is the neutral tint, so the graphic is left with its own colour while no state is
        // being shown.
        if (targetGraphic != null && transition == Transition.ColorTint) targetGraphic.CrossFadeColor(new Color(1, 1, 1, 1), 0, true, true);
    }

    // Canvas groups can change interactability without telling us; look each frame.
    protected override void Update() => Evaluate(false);

    protected void Evaluate(bool instant)
    {
        // Flags may still change while inactive; OnEnable evaluates them afterwards.
        if (!isActiveAndEnabled) return;
        var state = currentSelectionState;
        if (state == shownState) return;
        // Stored before the transition runs, so an override that triggers Evaluate again finds the
        // state already shown and does not recurse.
        shownState = state;
        DoStateTransition(state, instant);
    }

    /// <summary>
    /// The place for derived controls to add or replace visuals. It is called on a change of state,
    /// not each frame, and `instant` asks for no fade.
    /// </summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (transition != Transition.ColorTint || targetGraphic == null) return;
        var c = state switch
        {
            SelectionState.Highlighted => colors.highlightedColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Selected => colors.selectedColor,
            SelectionState.Disabled => colors.disabledColor,
            _ => colors.normalColor,
        } * colors.colorMultiplier;
        targetGraphic.CrossFadeColor(c, instant ? 0 : colors.fadeDuration, true, true);
    }

    public virtual void Select()
    {
        var es = EventSystem.current;
        // A selection change already in progress must not start another one from inside its
        // callbacks.
        if (es == null || es.alreadySelecting) return;
        es.SetSelectedGameObject(gameObject);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (IsInteractable()) Select();
        // Set even when the control is not interactable; Disabled hides it until the control
        // becomes interactable again.
        isPointerDown = true;
        Evaluate(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // No interactability check here, so a control disabled while held still gets its release
        // and does not stay pressed.
        isPointerDown = false;
        Evaluate(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { isPointerInside = true; Evaluate(false); }
    public virtual void OnPointerExit(PointerEventData eventData) { isPointerInside = false; Evaluate(false); }
    public virtual void OnSelect(BaseEventData eventData) { hasSelection = true; Evaluate(false); }
    public virtual void OnDeselect(BaseEventData eventData) { hasSelection = false; Evaluate(false); }
}

// An on/off control. In a group, turning one on turns the others off (each with its own events), and a
// group that does not allow switching off keeps one on.
namespace Jingluo.Engine.UI;

/// <summary>
/// Holds an on/off state that clicks and submits flip through InternalToggle, and that code sets
/// through isOn or SetIsOnWithoutNotify; both end in Set. Set settles the new state with the group,
/// fades the mark and then tells the listeners. The group turns its other toggles off by calling
/// back into their Set. OnEnable joins the group and OnDisable leaves it, so a disabled toggle
/// takes no part.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    public enum ToggleTransition { None, Fade }

    public ToggleTransition toggleTransition = ToggleTransition.Fade;
    /// <summary>The mark shown while on.</summary>
    public Graphic? graphic;
    public EventList<bool> onValueChanged = new();

    bool _isOn;
    ToggleGroup? _group;

    public bool isOn { get => _isOn; set => Set(value, true); }

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.UnregisterToggle(this);
            _group = value;
            if (_group != null && isActiveAndEnabled)
            {
                _group.RegisterToggle(this);
                if (_isOn) _group.NotifyToggleOn(this);
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool sendCallback)
    {
        if (_isOn == value) return;
        _isOn = value;
        if (_group != null && _group.isActiveAndEnabled && isActiveAndEnabled)
        {
            // _isOn is already written here, so AnyTogglesOn counts the new state: switching off
            // the only lit toggle finds none on, and without allowSwitchOff it goes back on. The
            // others can then switch off, since this one counts as on.
            if (_isOn || (!_group.AnyTogglesOn() && !_group.allowSwitchOff))
            {
                _isOn = true;
                _group.NotifyToggleOn(this, sendCallback);
            }
        }
        PlayEffect(toggleTransition == ToggleTransition.None);
        if (sendCallback) onValueChanged.Invoke(_isOn);
    }

    void PlayEffect(bool instant)
    {
        if (graphic == null) return;
        graphic.CrossFadeAlpha(_isOn ? 1f : 0f, instant ? 0f : 0.1f, true);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_group != null) _group.RegisterToggle(this);
        PlayEffect(true);
    }

    protected override void OnDisable()
    {
        _group?.UnregisterToggle(this);
        base.OnDisable();
    }

    void InternalToggle()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOn;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        InternalToggle();
    }

    public virtual void OnSubmit(BaseEventData eventData) => InternalToggle();
}

// A control that raises onClick on a left click (or on submit with Return while selected).
namespace Jingluo.Engine.UI;

public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public EventList onClick = new();

    void Press()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Press();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Press();
}

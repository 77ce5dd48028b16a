// A popup authored entirely in the scene: its buttons fire the scene-wired event lists.
namespace Jingluo.Atlas.Interface;

public class ShowPopup : Behaviour
{
    public PopupDetails popupDetails = new();
    public EventList OnButton1Click = new();
    public EventList OnButton2Click = new();
    public EventList OnButton3Click = new();

    /// <summary>Drops the buttons without a label, routes the others to the event lists and queues the popup.</summary>
    public void ShowPopupNow()
    {
        popupDetails ??= new PopupDetails();
        popupDetails.button1 = Route(popupDetails.button1, ButtonOne);
        popupDetails.button2 = Route(popupDetails.button2, ButtonTwo);
        popupDetails.button3 = Route(popupDetails.button3, ButtonThree);
        PopupManager.Instance()?.show(popupDetails);
    }

    static PopupButtonDetails? Route(PopupButtonDetails? button, Action action)
    {
        if (button == null || string.IsNullOrEmpty(button.buttonText)) return null;
        button.action = action;
        return button;
    }

    public void ButtonOne() => OnButton1Click.Invoke();
    public void ButtonTwo() => OnButton2Click.Invoke();
    public void ButtonThree() => OnButton3Click.Invoke();
}

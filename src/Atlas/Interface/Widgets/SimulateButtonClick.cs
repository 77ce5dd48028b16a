// Clicks a button from code, as a tap would.
namespace Jingluo.Atlas.Interface;

public class SimulateButtonClick : Behaviour
{
    public Button? button;

    public void SimulateOnClick() => button?.onClick.Invoke();
}

// Turns a toggle on or off without running its listeners (mirroring state into the interface).
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Interface;

public class SetToggleSilenced : Behaviour
{
    public Toggle? toggle;

    public void TurnOn() => TurnOnOff(true);
    public void TurnOff() => TurnOnOff(false);
    public void TurnOnOff(bool state) => toggle.SetToggleSilenced(state);
}

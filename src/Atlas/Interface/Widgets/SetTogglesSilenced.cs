// Turns a list of toggles on or off without running their listeners.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Interface;

public class SetTogglesSilenced : Behaviour
{
    public List<Toggle> togglesToSet = new();

    public void TurnOn() => TurnOnOff(true);
    public void TurnOff() => TurnOnOff(false);

    public void TurnOnOff(bool state)
    {
        foreach (var toggle in togglesToSet) toggle.SetToggleSilenced(state);
    }
}

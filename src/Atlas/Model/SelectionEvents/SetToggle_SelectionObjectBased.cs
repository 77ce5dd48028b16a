// Marks a toggle on while a current selection is among a set of objects, off otherwise. The toggle only
// mirrors the selection here, so it is set without calling its own listeners (which act on a click).
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Model;

public class SetToggle_SelectionObjectBased : Behaviour
{
    public bool checkOnEnable;
    public Toggle? toggleToUse;
    public GetChildrenOptions IfIsSelected_ONelseOFF = new();

    protected override void OnEnable()
    {
        if (checkOnEnable) SetToggle();
    }

    public void SetToggle() => toggleToUse.SetToggleSilenced(SelectionSets.InSet(IfIsSelected_ONelseOFF));
}

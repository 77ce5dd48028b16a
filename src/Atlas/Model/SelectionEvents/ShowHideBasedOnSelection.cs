// Bound in the scene: shows one set of objects and hides another when a current selection carries one of
// the listed tags; otherwise, when so set, the reverse.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Model;

public class ShowHideBasedOnSelection : Behaviour
{
    public List<string> ifCurrentSelectionHasTag = new();
    public bool elseReverseShowHide;
    public GetChildrenOptions show = new();
    public GetChildrenOptions hide = new();

    public void showHide()
    {
        if (SelectionSets.HasTag(ifCurrentSelectionHasTag))
        {
            SelectionSets.SetActive(show.GetChildren(), true);
            SelectionSets.SetActive(hide.GetChildren(), false);
        }
        else if (elseReverseShowHide)
        {
            SelectionSets.SetActive(show.GetChildren(), false);
            SelectionSets.SetActive(hide.GetChildren(), true);
        }
    }
}

// Switches two sets of objects: the first on and the second off, or the reverse.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Model;

public class ShowHide : Behaviour
{
    public GetChildrenOptions show = new();
    public GetChildrenOptions hide = new();

    public void showHide()
    {
        show.GetChildren().setActive(true);
        hide.GetChildren().setActive(false);
    }

    public void ReverseShowHide()
    {
        show.GetChildren().setActive(false);
        hide.GetChildren().setActive(true);
    }
}

// A named display recipe authored on a part: what to hide, show, fade or leave alone when the part is
// isolated or selected. The isolation and show/hide-on-selection services read it.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Model;

[Serializable]
public class SelectionExtendedDisplayData
{
    public string nameID = "";
    public List<GetChildrenOptions> hide = new();
    public List<GetChildrenOptions> show = new();
    public List<GetChildrenOptions> fade = new();
    public List<GetChildrenOptions> exclude = new();
    public bool excludeCurrentSelection = true;
    public AutoLocate? AutoLocateOnActivation;
    public EventList OnIsolation = new();
}

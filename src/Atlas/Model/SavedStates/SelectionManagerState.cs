// The selection manager's lists (by part identity, in order) and flags in a saved view.
namespace Jingluo.Atlas.Model;

[Serializable]
public class SelectionManagerState
{
    public List<string> currSelectionsGoIDs = new();
    public List<string> prevSelectionsGoIDs = new();
    public SelectionMode selectionMode;
    public bool multiSelectionsAllowed;
    public bool selectionsAllowed;
}

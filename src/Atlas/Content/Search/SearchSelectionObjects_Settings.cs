// A button or toggle that switches what the search manager searches: the set of parts, the texts and
// whether names or texts count. It changes settings only; the next search uses them.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Content;

public class SearchSelectionObjects_Settings : Behaviour
{
    public SearchSelectionObjects_Manager? managerToSet;
    public bool setGosToUse;
    public GetChildrenOptions gosToUse = new();
    public bool setTextPointer;
    public List<string> specifyPointerIDsTouse = new();
    public bool useTextBlockPointers = true;
    public bool onlyUseLoadFromPath = true;
    public bool setSearchType;
    public bool searchGoTextPointers;
    public bool searchGoNames;

    public void SetSettings()
    {
        bool present = managerToSet != null && !managerToSet.IsDestroyed;
        Debug.Log("set settings: " + name + (present ? managerToSet!.name + " (" + managerToSet.GetType().Name + ")" : ""));
        if (!present) return;
        if (setGosToUse) managerToSet!.gosToUse = gosToUse;
        if (setTextPointer)
        {
            managerToSet!.onlyUseLoadFromPath = onlyUseLoadFromPath;
            managerToSet.pointerIdsToUse = specifyPointerIDsTouse;
            managerToSet.useTextBlockPointers = useTextBlockPointers;
        }
        if (setSearchType)
        {
            managerToSet!.useGoNameAsSearchHit = searchGoNames;
            managerToSet.useTextFileLinesAsSearchHit = searchGoTextPointers;
        }
    }
}

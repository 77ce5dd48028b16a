// A source for the header-block search, bound to a toggle: switching it on hands its source to the search
// and resets it; switching it off does nothing.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Content;

public class SearchSettings : Behaviour
{
    public SearchType searchType;
    public LocalFilePathPointer filePath = new(BasePath.Resources, "");
    public TextAsset? fileToSearch;
    public GetChildrenOptions gosToSearchThrough = new();

    public void SetSettings()
    {
        if (ContentNotices.ToggleIsOff(gameObject)) return;
        var manager = SearchManager.Instance();
        if (manager == null) return;
        manager.gosToSearchThrough = gosToSearchThrough;
        manager.fileToSearch = fileToSearch;
        manager.filePath = filePath;
        manager.searchType = searchType;
        manager.resetSearch();
    }
}

// Unfinished leftover: display lists of parts read from a CSV. Nothing fills or shows them.
using Jingluo.Atlas.Model;

namespace Jingluo.Atlas.Content;

[Serializable]
public class CSVSelectionObjectList
{
    public string itemName = "";
    public List<CSVSelectionObjectList> nextLevel = new();
    public List<SelectionObject> selectionObjects = new();
}

[Serializable]
public class CSVSelectionObjectListItem
{
    public List<string> stringList = new();
    public List<SelectionObject> selObjList = new();
}

public class CSVSelectionObjectDisplayList : Behaviour
{
    public List<CSVSelectionObjectList> displayList = new();
    public List<CSVSelectionObjectListItem> displayList2 = new();
}

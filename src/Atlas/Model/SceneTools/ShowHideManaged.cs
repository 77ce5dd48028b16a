// Named show/hide lists: switching to a name shows that name's objects (only the tagged ones when the record
// names a tag) and hides its other objects; hiding the name switches all of its objects off, whatever their tag.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Model;

[Serializable]
public class ShowHideManagedList
{
    public string listName = "";
    public string onlyWithTag = "";
    public List<GameObject> show = new();
    public List<GameObject> hide = new();
}

public class ShowHideManaged : Behaviour
{
    public string listNameToUse = "";
    public List<ShowHideManagedList> showHideManagedList = new();

    public void SetListName(string listName) => listNameToUse = listName ?? "";

    public void showHideListWithCurrenName() => showHideListWithName(listNameToUse);

    public void showHideListWithName(string listName)
    {
        foreach (var list in showHideManagedList.Where(l => l.listName == listName))
        {
            list.show.setActive(true, list.onlyWithTag);
            list.hide.setActive(false, list.onlyWithTag);
        }
    }

    public void hideListWithCurrenName()
    {
        foreach (var list in showHideManagedList.Where(l => l.listName == listNameToUse))
        {
            list.show.setActive(false);
            list.hide.setActive(false);
        }
    }

    public void SwitchCurrentListNameOffOn(bool state)
    {
        if (!showHideManagedList.Any(l => l.listName == listNameToUse)) return;
        if (state) showHideListWithCurrenName();
        else hideListWithCurrenName();
    }
}

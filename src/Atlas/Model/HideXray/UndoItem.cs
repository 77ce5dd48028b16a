namespace Jingluo.Atlas.Model;

/// <summary>One hide or x-ray change of a part in the undo history: the action's group number and the part.</summary>
[Serializable]
public class UndoItem
{
    public int grp;
    public SelectionObject? selObj;

    public UndoItem() { }

    public UndoItem(int grp, SelectionObject selObj)
    {
        this.grp = grp;
        this.selObj = selObj;
    }
}

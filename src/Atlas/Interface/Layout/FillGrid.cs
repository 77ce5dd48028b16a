// Stacks the grid's children in one column that fills its rect.
namespace Jingluo.Atlas.Interface;

public class FillGrid : Behaviour
{
    public Rect rect;
    public GridLayoutGroup? gridLayoutGroup;
    public Vector2 desiredCellSize;

    protected override void Awake()
    {
        gridLayoutGroup = GetComponent<GridLayoutGroup>();
        if (gridLayoutGroup == null) Debug.LogError("dynamic grid needs a grid layout group!");
    }

    protected override void OnEnable()
    {
        if (gridLayoutGroup == null) return;
        rect = ((RectTransform)transform).rect;
        int n = transform.childCount;
        // No children: nothing to stack, and a division by 0 would give an infinite cell.
        if (n == 0) return;
        desiredCellSize = new Vector2(rect.width, rect.height / n);
        gridLayoutGroup.cellSize = desiredCellSize;
    }
}

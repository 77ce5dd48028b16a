// Authoring: drags an interface shape with the pointer.
namespace Jingluo.Atlas.Model;

public class MoveShape : Behaviour, IDragHandler
{
    public RectTransform? ShapeToMove;

    public void OnDrag(PointerEventData eventData)
    {
        Debug.Log("screen pos " + eventData.position);
        // The pointer's screen position is used unchanged as the shape's position, with z set to
        // 0; an unset or destroyed shape is skipped.
        if (ShapeToMove != null && !ShapeToMove.IsDestroyed)
            ShapeToMove.position = new Vector3(eventData.position.x, eventData.position.y, 0);
    }
}

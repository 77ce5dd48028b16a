// Tells the scene whether a press landed inside one of some rectangles or outside all of them (closing a
// menu when the user taps elsewhere).
namespace Jingluo.Atlas.Interface;

public class OnClickedOutsideRect : Behaviour
{
    public EventList OnClickOutSideRect = new();
    public EventList OnClickInSideRect = new();
    public RectTransform[] rectsToUse = Array.Empty<RectTransform>();

    protected override void Update()
    {
        Vector2 point;
        if (Input.touchCount > 0)
        {
            var touch = Input.GetTouch(0);
            if (touch.phase != TouchPhase.Began) return;
            point = touch.position;
        }
        else if (Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1)) point = Input.mousePosition;
        else return;
        Pressed(point);
    }

    public void Pressed(Vector2 screenPoint)
    {
        foreach (var rect in rectsToUse)
        {
            if (rect == null || rect.IsDestroyed) continue;
            if (RectTransformUtility.RectangleContainsScreenPoint(rect, screenPoint, null))
            {
                OnClickInSideRect.Invoke();
                return;
            }
        }
        OnClickOutSideRect.Invoke();
    }
}

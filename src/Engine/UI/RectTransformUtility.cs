// Conversions between screen points (pixels, bottom-left origin) and rect spaces, through a camera for
// camera-space canvases or directly for overlays (camera null).
namespace Jingluo.Engine.UI;

/// <summary>
/// Turns a screen point into a point on a rect's plane, then into the rect's own space, then into a
/// hit test, each method calling the one before. The two conversions accept points outside the
/// rect's bounds; when they return false, the out point is zero.
/// </summary>
public static class RectTransformUtility
{
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector3 worldPoint)
    {
        worldPoint = Vector3.zero;
        if (rect == null) return false;
        // Position and rotation are read below, and they lag behind parent layout changes until
        // the chain is synced.
        rect.SyncChain();
        if (cam == null) { worldPoint = new Vector3(screenPoint.x, screenPoint.y, rect.position.z); return true; }
        var ray = cam.ScreenPointToRay(new Vector3(screenPoint.x, screenPoint.y, 0));
        var plane = new Plane(rect.rotation * Vector3.back, rect.position);
        if (!plane.Raycast(ray, out float d)) return false;
        worldPoint = ray.GetPoint(d);
        return true;
    }

    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        localPoint = Vector2.zero;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, cam, out var world)) return false;
        var l = rect.InverseTransformPoint(world);
        localPoint = new Vector2(l.x, l.y);
        return true;
    }

    /// <summary>
    /// Local points and rect both have the pivot as origin: a 100-wide rect with pivot 0.5 spans
    /// -50 to 50, so local x 60 misses.
    /// </summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var local) && rect.rect.Contains(local);

    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 worldPoint)
    {
        // Overlay world x and y already are pixels, so only depth is dropped.
        if (cam == null) return new Vector2(worldPoint.x, worldPoint.y);
        var p = cam.WorldToScreenPoint(worldPoint);
        return new Vector2(p.x, p.y);
    }
}

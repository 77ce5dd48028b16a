// Keeps every point of the model at least a few pixels wide on screen: a point (with its tap collider, which
// scales with it) grows as the camera backs away and is its real size up close, so each point of the start
// view can be seen and tapped.
namespace Jingluo.App.Scene;

public sealed class PointScreenSize : Behaviour
{
    /// <summary>The smallest diameter of a point's marker on screen, in pixels (of a 900 px high window:
    /// the interface's scale applies).</summary>
    public float minPixels = 6f;
    public float realRadius = ModelBuilder.PointRadius;
    public Camera? cam;
    public readonly List<Transform> points = new();

    protected override void LateUpdate()
    {
        if (cam == null || points.Count == 0) return;
        float pixels = minPixels * Mathf.Max(1f, Screen.height / 900f);
        float height = Mathf.Max(1f, Screen.height * cam.rect.height);
        var camPos = cam.transform.position;
        var forward = cam.transform.forward;
        float tan = Mathf.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad);
        foreach (var p in points)
        {
            if (p == null || !p.gameObject.activeInHierarchy) continue;
            float worldPerPixel = cam.orthographic
                ? 2f * cam.orthographicSize / height
                : 2f * Mathf.Max(0.01f, Vector3.Dot(p.position - camPos, forward)) * tan / height;
            float scale = Mathf.Max(1f, pixels * worldPerPixel / (2f * realRadius));
            // Only a change the eye can see: a layout of hundreds of points is not redone for a hair's breadth.
            // (but a point back at its real size is exactly that)
            float now = p.localScale.x;
            if (Mathf.Abs(now - scale) > 0.02f * scale || (scale == 1f && now != 1f)) p.localScale = new Vector3(scale, scale, scale);
        }
    }

}

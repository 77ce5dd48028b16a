/*
 * Checks how Camera maps between screen, viewport and world, how its viewport rect and projection
 * behave, and how cameras are ordered and the main one chosen. Each test makes a HeadlessHost
 * before any object. The mapping and viewport tests then take their camera from MakeCamera, which
 * also fixes the screen size that the expected pixel values rest on.
 */
using Jingluo.Engine.Tests.Maths;

namespace Jingluo.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The screen is 800 by 600, so a viewport of (0.25, 0.1, 0.5, 0.8) covers the pixels (200, 60,
    /// 400, 480). The camera stands off the origin and is turned about all three axes, so a mix-up
    /// of axes or signs cannot cancel out.
    /// </summary>
    static Camera MakeCamera(HeadlessHost host, bool orthographic, Rect viewport)
    {
        var screen = host.Service<ScreenState>();
        screen.width = 800;
        screen.height = 600;
        var go = new GameObject("cam");
        go.transform.SetPositionAndRotation(new Vector3(5, 90, -300), Quaternion.Euler(10, 20, 5));
        var cam = go.AddComponent<Camera>();
        cam.orthographic = orthographic;
        cam.orthographicSize = 80;
        cam.fieldOfView = 40;
        cam.rect = viewport;
        return cam;
    }

    /// <summary>
    /// Both projections appear with a full and a partial viewport. The partial ones start away from
    /// the corner, so a mapping that forgets the viewport's offset fails.
    /// </summary>
    public static TheoryData<bool, Rect> Setups => new()
    {
        { false, new Rect(0, 0, 1, 1) },
        { true, new Rect(0, 0, 1, 1) },
        { false, new Rect(0.25f, 0.1f, 0.5f, 0.8f) },
        { true, new Rect(0.5f, 0.5f, 0.5f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Setups))]
    public void Screen_points_and_rays_round_trip(bool orthographic, Rect viewport)
    {
        using var host = new HeadlessHost();
        Camera cam = MakeCamera(host, orthographic, viewport);
        Rect px = cam.pixelRect;
        // A fixed seed gives the same 50 points on each run, so a failure can be repeated.
        Random.InitState(11);
        for (int i = 0; i < 50; i++)
        {
            var screen = new Vector3(Random.Range(px.xMin, px.xMax), Random.Range(px.yMin, px.yMax), 0);
            Ray ray = cam.ScreenPointToRay(screen);
            // The ray starts on the near plane ...
            MathAssert.Near(cam.nearClipPlane, Vector3.Dot(ray.origin - cam.transform.position, cam.transform.forward), 1e-2f);
            // ... and every point on it maps back to the same pixel, with z its distance in front of the camera.
            Vector3 p = ray.GetPoint(Random.Range(10f, 500f));
            Vector3 back = cam.WorldToScreenPoint(p);
            MathAssert.Near(screen.x, back.x, 0.05f);
            MathAssert.Near(screen.y, back.y, 0.05f);
            MathAssert.Near(Vector3.Dot(p - cam.transform.position, cam.transform.forward), back.z, 0.05f);
            MathAssert.Near(p, cam.ScreenToWorldPoint(back), 0.05f);
        }
    }

    [Fact]
    public void The_middle_of_the_view_looks_along_forward()
    {
        using var host = new HeadlessHost();
        Camera cam = MakeCamera(host, false, new Rect(0, 0, 1, 1));
        MathAssert.Near(cam.transform.forward, cam.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0)).direction, 1e-4f);
        Vector3 ahead = cam.transform.position + cam.transform.forward * 100f;
        // The middle of 800 by 600 is (400, 300), and z is the distance along forward in world
        // units, not a 0 to 1 depth.
        MathAssert.Near(new Vector3(400, 300, 100), cam.WorldToScreenPoint(ahead), 1e-2f);
        // Something up and right in the camera's own frame lands up and right on screen.
        Vector3 upRight = ahead + cam.transform.up * 10f + cam.transform.right * 10f;
        Vector3 s = cam.WorldToScreenPoint(upRight);
        Assert.True(s.x > 400 && s.y > 300, $"got {s}");
        // The sign of z is what tells a point behind the camera from one in front.
        Assert.True(cam.WorldToScreenPoint(cam.transform.position - cam.transform.forward * 10f).z < 0);
    }

    [Fact]
    public void Viewport_rect_sets_pixels_aspect_and_the_projection_can_be_overridden()
    {
        using var host = new HeadlessHost();
        Camera cam = MakeCamera(host, false, new Rect(0.5f, 0, 0.5f, 1));
        Assert.Equal(new Rect(400, 0, 400, 600), cam.pixelRect);
        Assert.Equal(400, cam.pixelWidth);
        Assert.Equal(400f / 600f, cam.aspect, 4);
        // The edges are clipped, not the size: x runs from -1 to 4 and becomes 0 to 1, y runs from
        // 0.5 to 5.5 and becomes 0.5 to 1.
        cam.rect = new Rect(-1, 0.5f, 5, 5);
        Assert.Equal(Rect.MinMaxRect(0, 0.5f, 1, 1), cam.rect);

        Matrix4x4 custom = Matrix4x4.Ortho(-1, 1, -1, 1, 0.1f, 10);
        cam.projectionMatrix = custom;
        Assert.Equal(custom, cam.projectionMatrix);
        // An override outlasts changes to the lens settings; ResetProjectionMatrix is what brings
        // back the computed matrix.
        cam.fieldOfView = 90;
        Assert.Equal(custom, cam.projectionMatrix);
        cam.ResetProjectionMatrix();
        Assert.NotEqual(custom, cam.projectionMatrix);

        // With a target texture the viewport is measured against the texture's 256 by 128 pixels,
        // and the screen size no longer matters.
        var target = new RenderTexture(256, 128, 24);
        cam.targetTexture = target;
        cam.rect = new Rect(0, 0, 1, 1);
        Assert.Equal(new Rect(0, 0, 256, 128), cam.pixelRect);
    }

    /// <summary>
    /// The two tagged cameras have depths 1 and -1 in order of creation, so choosing main by lowest
    /// depth would give the wrong one. allCameras sorts by rising depth: -1, 1, 5.
    /// </summary>
    [Fact]
    public void Main_is_the_first_enabled_tagged_camera_and_all_cameras_follow_depth()
    {
        using var host = new HeadlessHost();
        var untagged = new GameObject("a").AddComponent<Camera>();
        untagged.depth = 5;
        var first = new GameObject("b") { tag = "MainCamera" }.AddComponent<Camera>();
        first.depth = 1;
        var second = new GameObject("c") { tag = "MainCamera" }.AddComponent<Camera>();
        second.depth = -1;
        Assert.Same(first, Camera.main);
        Assert.Equal(new[] { second, first, untagged }, Camera.allCameras);

        first.enabled = false;
        Assert.Same(second, Camera.main);
        second.gameObject.SetActive(false);
        // The untagged camera is still enabled but does not stand in as main, so callers must
        // expect null.
        Assert.Null(Camera.main);
        Assert.Equal(new[] { untagged }, Camera.allCameras);
    }
}

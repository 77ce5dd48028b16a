// The viewport tween, the picture pan and zoom and the billboards, each on a small fixture in a headless
// engine with a fixed 0.02 s frame.
using Jingluo.Atlas.Model;

namespace Jingluo.Atlas.Tests.Model;

public class ViewComponentTests : IDisposable
{
    readonly HeadlessHost host = new(0.02);

    /// <summary>
    /// Runs before each test. The size has to stand before a canvas is built, since the expected
    /// numbers rest on it: 1000 by 500 puts the centre at (500, 250).
    /// </summary>
    public ViewComponentTests()
    {
        var screen = host.Service<ScreenState>();
        screen.width = 1000;
        screen.height = 500;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds a camera and a rect whose anchors alone set its area, as the offsets are zero: from
    /// 0.2 to 0.7 across and 0.1 to 1 up, hence a width of 0.5 and a height of 0.9. The linear
    /// curve makes the tween's progress equal to its elapsed share of time.
    /// </summary>
    SetCamScreenSize Viewport(out Camera camera, out RectTransform area)
    {
        var canvas = UIBuild.CreateCanvas("c");
        area = canvas.AddRect("area");
        area.anchorMin = new Vector2(0.2f, 0.1f);
        area.anchorMax = new Vector2(0.7f, 1f);
        area.offsetMin = area.offsetMax = Vector2.zero;
        camera = new GameObject("cam").AddComponent<Camera>();
        var fit = new GameObject("fit").AddComponent<SetCamScreenSize>();
        fit.cameraToUse = camera;
        fit.setTo = area;
        fit.animCurve = AnimationCurve.Linear(0, 0, 1, 1);
        host.Step();
        return fit;
    }

    /// <summary>
    /// Compares to four decimals, since the rects come from float arithmetic and would seldom match
    /// exactly.
    /// </summary>
    static void Near(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 4);
        Assert.Equal(expected.y, actual.y, 4);
        Assert.Equal(expected.width, actual.width, 4);
        Assert.Equal(expected.height, actual.height, 4);
    }

    [Fact]
    public void The_viewport_takes_the_rects_screen_area_and_a_tween_of_speed_2_ends_exactly_there_in_half_a_second()
    {
        var fit = Viewport(out var camera, out _);
        Near(new Rect(0.2f, 0.1f, 0.5f, 0.9f), fit.GetNormalizedRect());
        fit.speed = 2;
        int ended = 0;
        fit.OnTweenInEnd.AddListener(() => ended++);
        fit.TweenSet();
        // a second request replaces the first: one callback
        fit.TweenSet();
        // Speed 2 takes 0.5 s, or 25 frames. After 14 frames (0.28 s) about 0.56 of the way is
        // done, so x is near 0.11 on its way from 0 to 0.2. The next 14 frames pass the end.
        host.Step(14);
        Assert.InRange(camera.rect.x, 0.05f, 0.15f);
        Assert.Equal(0, ended);
        host.Step(14);
        Near(new Rect(0.2f, 0.1f, 0.5f, 0.9f), camera.rect);
        Assert.Equal(1, ended);
        host.Step(10);
        Assert.Equal(1, ended);

        // A request made while the object is inactive is dropped, not kept for later: 60 frames
        // are 1.2 s, more than twice the tween's length, and the camera is still full screen.
        fit.HardSetFullScreen();
        fit.gameObject.SetActive(false);
        fit.TweenSet();
        fit.gameObject.SetActive(true);
        host.Step(60);
        Near(new Rect(0, 0, 1, 1), camera.rect);
    }

    /// <summary>
    /// The picture is 200 by 100 about the screen centre, so it covers 400 to 600 across and 200 to
    /// 300 up. The tests pick points inside or outside it by these numbers.
    /// </summary>
    PinchZoomImage Picture(out RectTransform picture)
    {
        var canvas = UIBuild.CreateCanvas("c");
        picture = canvas.AddRect("picture");
        picture.anchorMin = picture.anchorMax = new Vector2(0.5f, 0.5f);
        picture.sizeDelta = new Vector2(200, 100);
        var zoom = new GameObject("zoom").AddComponent<PinchZoomImage>();
        zoom.pinchGo = picture;
        host.Step(2);
        return zoom;
    }

    [Theory]
    [InlineData(1, 1.2f)]
    [InlineData(-1, 0.8f)]
    public void A_wheel_notch_scales_by_a_fifth_about_the_pointer(int notches, float scale)
    {
        var zoom = Picture(out var picture);
        host.Input.MoveMouse(500, 250);
        host.Step();
        host.Input.Wheel(notches);
        host.Step();
        Assert.Equal(scale, picture.localScale.x, 4);
        Assert.Equal(scale, picture.localScale.y, 4);
        // the point under the pointer (the centre) stays put
        Assert.Equal(500, picture.position.x, 2);
        Assert.Equal(1, picture.localScale.z, 4);
    }

    [Fact]
    public void Zoom_stops_at_its_limits_without_sliding_a_pinch_of_no_width_changes_nothing_and_a_quick_second_click_resets()
    {
        var zoom = Picture(out var picture);
        var home = picture.position;
        zoom.ZoomStart_Mouse(new Vector2(600, 300));
        // Unlimited, 60 steps of 1.2 would enlarge about 56,000 times, so the scale is sure to
        // rest on the limit.
        for (int i = 0; i < 60; i++) zoom.ZoomUpdate(1.2f, new Vector2(600, 300));
        Assert.Equal(PinchZoomImage.MaxScale, picture.localScale.x, 3);
        var at = picture.position;
        // At the limit the factor has no effect, but the move of the centre still pans: 600 to 650
        // shifts the picture by exactly 50.
        zoom.ZoomUpdate(1.2f, new Vector2(650, 320));
        Assert.Equal(at.x + 50, picture.position.x, 2);
        for (int i = 0; i < 80; i++) zoom.ZoomUpdate(0.8f, new Vector2(650, 320));
        Assert.Equal(PinchZoomImage.MinScale, picture.localScale.x, 3);

        zoom.Reset();
        // Both fingers on one point give a start distance of 0, and a ratio to that is infinite.
        // Such a factor has to be ignored, or scale and position would be lost for good.
        zoom.ZoomStart_Touch(new Vector2(500, 250), new Vector2(500, 250));
        zoom.ZoomUpdate(float.PositiveInfinity, new Vector2(500, 250));
        Assert.Equal(Vector3.one, picture.localScale);
        Assert.Equal(home, picture.position);

        // presses 0.2 s apart reset; 0.3 s apart do not
        picture.localScale = new Vector3(3, 3, 1);
        host.Input.MoveMouse(10, 10);
        // One frame for the press and nine after the release put 10 frames, 0.2 s, between the two
        // presses. The pair further down has 1 + 14 frames, 0.3 s.
        host.Input.PressMouse(0); host.Step(); host.Input.ReleaseMouse(0); host.Step(9);
        host.Input.PressMouse(0); host.Step(); host.Input.ReleaseMouse(0); host.Step();
        Assert.Equal(Vector3.one, picture.localScale);
        picture.localScale = new Vector3(3, 3, 1);
        // A pause of 0.4 s, so that the next press cannot pair with the last click and reset the
        // picture by itself.
        host.Step(20);
        host.Input.PressMouse(0); host.Step(); host.Input.ReleaseMouse(0); host.Step(14);
        host.Input.PressMouse(0); host.Step(); host.Input.ReleaseMouse(0); host.Step();
        Assert.Equal(new Vector3(3, 3, 1), picture.localScale);
    }

    [Fact]
    public void A_pan_that_starts_outside_the_gesture_area_moves_nothing()
    {
        var zoom = Picture(out var picture);
        zoom.GestureArea = picture;
        var home = picture.position;
        // The start point decides for the whole gesture: the later updates lie inside the picture
        // and still move nothing. A new start inside it then pans by the pointer's own offset.
        zoom.PanStart(new Vector2(10, 10));
        zoom.PanUpdate(new Vector2(500, 250));
        zoom.PanUpdate(new Vector2(520, 260));
        Assert.Equal(home, picture.position);
        zoom.PanStart(new Vector2(500, 250));
        zoom.PanUpdate(new Vector2(520, 260));
        Assert.Equal(home + new Vector3(20, 10, 0), picture.position);
    }

    /// <summary>
    /// The result is given back in the range 0 to 360: 200 is -160 when signed, lies within -180 to
    /// 180 and returns as 200.
    /// </summary>
    [Theory]
    // limits of 350 and 10 are -10..10: a view at 350 stays 350, one at 20 stops at 10, one at 300 at 350
    [InlineData(350f, 350f, 10f, 350f)]
    [InlineData(20f, 350f, 10f, 10f)]
    [InlineData(300f, -10f, 10f, 350f)]
    [InlineData(30f, 0f, 45f, 30f)]
    [InlineData(60f, 0f, 45f, 45f)]
    [InlineData(200f, -180f, 180f, 200f)]
    public void Clamps_work_on_signed_angles(float view, float min, float max, float expected)
    {
        Assert.Equal(expected, FaceCameraManager.Follow(view, true, min, max), 3);
    }

    [Fact]
    public void Billboards_turn_on_their_axes_only_when_the_view_direction_changed()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        var manager = new GameObject("billboards").AddComponent<FaceCameraManager>();
        manager.cam = cam;
        var yOnly = new GameObject("y only").AddComponent<FaceCamera>();
        yOnly.faceCameraSetting.faceX = yOnly.faceCameraSetting.faceZ = false;
        var clamped = new GameObject("clamped").AddComponent<FaceCamera>();
        clamped.faceCameraSetting.useClamping = true;
        clamped.faceCameraSetting.clamped_max = new Vector3(45, 360, 360);
        clamped.faceCameraSetting.clamped_min = new Vector3(0, 0, 0);
        // Both billboards registered themselves when their components were added, with no step in
        // between.
        Assert.Equal(2, manager.FaceCameraSettings.Count);

        cam.transform.rotation = Quaternion.Euler(60, 90, 0);
        host.Step();
        Assert.Equal(0, yOnly.transform.eulerAngles.x, 2);
        Assert.Equal(90, yOnly.transform.eulerAngles.y, 2);
        Assert.Equal(45, clamped.transform.eulerAngles.x, 2);

        // The camera has not turned since the last step, so the hand-set angle of 10 survives. An
        // update on every frame would put it back to 90.
        yOnly.transform.eulerAngles = new Vector3(0, 10, 0);
        host.Step();
        Assert.Equal(10, yOnly.transform.eulerAngles.y, 2);

        // Disabling takes the billboard off the manager's list at once, without waiting for a
        // frame.
        yOnly.enabled = false;
        Assert.Single(manager.FaceCameraSettings);
    }
}

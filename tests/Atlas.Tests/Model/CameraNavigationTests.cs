/*
 * Exercises the camera navigation of a small test scene by feeding it simulated mouse, wheel and
 * touch input, or by writing its target fields directly, and reading back where the camera ends
 * up. A typical test sets input through s.Input or Drag, advances frames with s.host.Step, then
 * checks either the target values or where a world point lands on the screen. Targets lead and
 * current values follow over later frames, so checks on the settled view step a hundred frames or
 * more first. The tests cover orbit, pan, zoom, the choice of anchor point, the switch between 3D
 * and 2D, saved views and the reset.
 */
using Jingluo.Atlas.Model;

namespace Jingluo.Atlas.Tests.Model;

public class CameraNavigationTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case starts with its
    /// own scene and no camera state carries over; Dispose then tears that scene down.
    /// </summary>
    readonly ModelScene s = new();
    public void Dispose() => s.Dispose();

    CamNavigation Nav => s.Nav;

    /// <summary>
    /// The host takes frames before button, the reverse of the order here, so keep the two straight
    /// when changing either signature. Button 0 orbits in 3D and button 1 pans.
    /// </summary>
    void Drag(Vector2 from, Vector2 to, int button = 0, int frames = 10) => s.host.Drag(from, to, frames, button);

    /// <summary>
    /// The first row sets the scale: 100 pixels give 20 degrees, or 0.2 per pixel. The 1000 pixel
    /// rows would therefore reach 200 degrees, and the expected 80 shows the clamp at both ends.
    /// Yaw must stay at zero because the drag is purely vertical.
    /// </summary>
    [Theory]
    [InlineData(100, -20)]   // 1 cm up lowers the pitch by 20 degrees
    [InlineData(-100, 20)]
    [InlineData(1000, -80)]
    [InlineData(-1000, 80)]
    public void Dragging_up_and_down_turns_the_pitch_within_its_limits(float up, float pitch)
    {
        var from = new Vector2(500, 250);
        Drag(from, from + new Vector2(0, up));
        Assert.Equal(pitch, Nav.targetRotation.x, 2);
        Assert.Equal(0f, Nav.targetRotation.y, 2);
    }

    [Fact]
    public void A_drag_that_starts_on_the_interface_never_moves_the_camera()
    {
        var before = s.rig.camera.transform.position;
        // Both drags start on the panel but end over the free view, so what counts is where the
        // press began, not where the pointer is now.
        Drag(ModelScene.PanelPoint, new Vector2(500, 300));
        Drag(ModelScene.PanelPoint, new Vector2(500, 300), button: 1);
        s.Input.MoveMouse(ModelScene.PanelPoint.x, ModelScene.PanelPoint.y + 40);
        s.Input.Wheel(5);
        // Thirty more frames give any smoothed movement time to show; the position is then
        // compared exactly, without a tolerance.
        s.host.Step(30);
        Assert.Equal(before, s.rig.camera.transform.position);

        // A drag from free space must still turn the yaw. Without this check the test would also
        // pass if input never reached the camera at all.
        Drag(new Vector2(500, 250), new Vector2(600, 250));
        Assert.NotEqual(0f, Nav.targetRotation.y);
    }

    [Fact]
    public void A_pan_keeps_the_grabbed_point_under_the_pointer()
    {
        var grab = s.ScreenOf(s.C);
        // The world position is stored before the drag because the test projects this same point
        // again afterwards; the part itself stays put and the camera moves.
        var world = s.C.transform.position;
        Drag(grab, grab + new Vector2(120, 60), button: 1);
        // The pan is smoothed, so the view needs these frames to catch up before the 3 pixel
        // tolerance is fair.
        s.host.Step(120);
        var now = (Vector2)s.rig.camera.WorldToScreenPoint(world);
        Assert.True(Vector2.Distance(now, grab + new Vector2(120, 60)) < 3f, $"the point is at {now}");
        Assert.Equal(Vector3.zero, Nav.targetRotation);
    }

    [Fact]
    public void The_wheel_zooms_toward_the_point_under_the_pointer()
    {
        var at = s.ScreenOf(s.B);
        s.Input.MoveMouse(at.x, at.y);
        // The target is read before the wheel turns; the current distance is later compared with
        // it and must have dropped by more than a fifth.
        float before = Nav.targetDistance;
        s.Input.Wheel(3);
        // One frame takes in the wheel turn, and the next 120 let the zoom settle, so that both
        // the distance and the screen position are final when checked.
        s.host.Step();
        s.host.Step(120);
        Assert.True(Nav.currentDistance < before * 0.8f, $"closer: {Nav.currentDistance}");
        var now = (Vector2)s.rig.camera.WorldToScreenPoint(s.B.transform.position);
        Assert.True(Vector2.Distance(now, at) < 4f, $"the part stays under the pointer: {now} vs {at}");
    }

    [Theory]
    [InlineData(null, "A", "A")]          // the model under the pointer
    [InlineData("C", "A", "C")]           // a single selection in the middle of the view wins
    [InlineData("B", "A", "A")]           // ... but not one near the edge of the view
    [InlineData(null, "empty", "orbit")]  // nothing under the pointer: the orbit centre while it is on screen
    [InlineData(null, "empty", "pivot")]  // ... else below the pivot on the vertical axis (nothing at the screen centre)
    public void Gestures_anchor_by_the_first_rule_that_applies(string? selected, string pointer, string expected)
    {
        // B is moved in every case, not just the one that selects it, so the view is the same for
        // all rows and only the selection, pointer and orbit centre differ.
        s.B.transform.position = new Vector3(130, 95, 0);   // near the right edge of the view
        s.host.Step();
        if (selected != null) s.Manager.select(selected == "B" ? s.B : s.C);
        // The orbit centre is on screen only in the "orbit" row. In the others it lies behind the
        // camera, so it cannot be picked and hide a mistake in an earlier or later rule.
        var orbitCentre = expected == "orbit" ? new Vector3(20, 120, 0) : new Vector3(0, 95, -400);   // behind the camera
        Nav.orbitCenter!.position = orbitCentre;
        var at = pointer == "A" ? s.ScreenOf(s.A) : ModelScene.EmptyPoint;

        var anchor = Nav.GetBestCollisionPosition(at, 1000);
        switch (expected)
        {
            // The pointer rule yields a hit on the surface of A, 6 units from its centre, whereas
            // the selection rule for C yields the exact centre of the part.
            case "A": Assert.Equal(6f, Vector3.Distance(anchor, s.A.transform.position), 1); break;
            case "C": Assert.Equal(s.C.transform.position, anchor); break;
            case "orbit": Assert.Equal(orbitCentre, anchor); break;
            default: Assert.Equal(new Vector3(0, s.rig.pivot.position.y, 0), anchor); break;
        }
    }

    [Theory]
    [InlineData(10000f, 450f)]
    [InlineData(0.1f, 5f)]
    public void The_scene_s_distance_limits_hold(float asked, float held)
    {
        // The request is far outside the range on purpose; after one frame the target itself, not
        // just the displayed distance, must sit on the limit.
        Nav.targetDistance = asked;
        s.host.Step();
        Assert.Equal(held, Nav.targetDistance);
    }

    [Theory]
    [InlineData(1000f, 200f)]
    [InlineData(1f, 6f)]
    public void The_default_distance_limits_hold_in_both_modes(float asked, float held)
    {
        // This second component exists only so its untouched default limits can be read. It is
        // destroyed before any frame runs, which leaves the scene's own navigation as the one
        // driving the camera.
        var plain = s.rig.navigation.gameObject.AddComponent<CamNavigation>();
        Assert.Equal((6f, 200f), (plain.minZoom, plain.maxZoom));
        Object.DestroyImmediate(plain);
        Nav.minZoom = 6;
        Nav.maxZoom = 200;
        foreach (var mode in new[] { CamMode.ThreeDimensional, CamMode.TwoDimension })
        {
            Nav.SwitchCamMode(mode);
            // The distance is set after the switch because switching converts the current
            // distance; set earlier, the value under test would no longer be the one asked for.
            Nav.targetDistance = asked;
            s.host.Step();
            Assert.Equal(held, Nav.targetDistance);
        }
    }

    [Fact]
    public void The_instant_switch_converts_distance_and_snaps_angles()
    {
        s.rig.camera.fieldOfView = 60;
        // With smoothing off the switch takes effect inside the call, which is why the camera is
        // checked below without a step in between.
        Nav.smoothZoom = false;
        Nav.targetDistance = 100;
        Nav.targetRotation = new Vector3(10, 135, 0);
        Nav.currentRotation = new Vector3(10, 134, 0);
        s.host.Step();
        Nav.SwitchCamMode(CamMode.TwoDimension);
        Assert.True(s.rig.camera.orthographic);
        // The orthographic size that shows the same height is distance times the tangent of half
        // the field of view: 100 * tan(30°) = 57.735. Switching back divides by the same factor
        // and returns to 100.
        Assert.Equal(57.735f, s.rig.camera.orthographicSize, 2);
        // Yaw snaps to the nearest quarter turn and pitch drops to 0. Target and current are
        // rounded separately: 135 / 90 = 1.5 goes up to 180, while 134 / 90 = 1.49 goes down to
        // 90.
        Assert.Equal(new Vector3(0, 180, 0), Nav.targetRotation);
        Assert.Equal(new Vector3(0, 90, 0), Nav.currentRotation);
        s.host.Step();
        Nav.SwitchCamMode(CamMode.ThreeDimensional);
        Assert.False(s.rig.camera.orthographic);
        Assert.Equal(100f, Nav.targetDistance, 2);
    }

    [Fact]
    public void In_2D_one_finger_or_the_left_button_pans()
    {
        Nav.SwitchCamMode(CamMode.TwoDimension);
        // A few frames pass before the starting position is noted, so that the switch itself is
        // not mistaken for panning.
        s.host.Step(5);
        var before = Nav.targetPosition;
        Drag(new Vector2(500, 250), new Vector2(560, 250));
        Assert.Equal(Vector3.zero, Nav.targetRotation);
        Assert.True(Nav.targetPosition.x < before.x - 1f, "dragging right moves the pivot left");
    }

    [Fact]
    public void Two_fingers_pinch_and_lifting_one_goes_on_as_an_orbit()
    {
        float before = Nav.targetDistance;
        s.Input.BeginTouch(0, new Vector2(380, 300));
        s.Input.BeginTouch(1, new Vector2(420, 300));
        s.host.Step();
        s.Input.MoveTouch(0, new Vector2(300, 300));
        s.Input.MoveTouch(1, new Vector2(500, 300));
        s.host.Step();
        // The fingers go from 40 to 200 pixels apart, a factor of 5, so the distance should fall
        // to about a fifth; a quarter leaves some margin.
        Assert.True(Nav.targetDistance < before / 4f, $"spreading brings the camera closer: {Nav.targetDistance}");

        s.Input.EndTouch(1);
        // This frame has just one finger down, so the move that follows is measured from that
        // finger alone. It travels 100 pixels up, which gives the same -20 degrees as a mouse
        // drag.
        s.host.Step();
        s.Input.MoveTouch(0, new Vector2(300, 400));
        s.host.Step();
        Assert.Equal(-20f, Nav.targetRotation.x, 1);

        s.Input.EndTouch(0);
        s.host.Step();
        s.Input.BeginTouch(0, new Vector2(400, 300));
        s.Input.BeginTouch(1, new Vector2(500, 300));
        s.host.Step();
        // Both fingers now share one point, so their spacing is zero. The zoom must stop at its
        // upper limit instead of ending in an infinite or undefined distance.
        s.Input.MoveTouch(1, new Vector2(400, 300));
        s.host.Step(2);
        Assert.Equal(Nav.maxZoom, Nav.targetDistance);
    }

    [Fact]
    public void Snapshots_convert_between_the_modes_on_both_paths()
    {
        s.host.Step(5);
        // Half the view height per unit of distance; it turns a perspective distance into an
        // orthographic size in the check below.
        var tan = MathF.Tan(CameraRigBuilder.FieldOfView * 0.5f * Mathf.Deg2Rad);
        var flat = new CamNavigationSettings { camMode = CamMode.TwoDimension, targetDistance = 40, orthoGraphicsize = 40, fov = CameraRigBuilder.FieldOfView, targetPos = new Vector3(0, 90, 0) };
        Nav.SetCamSettings(flat, autolocate: false);
        s.host.Step(200);
        Assert.True(s.rig.camera.orthographic);
        Assert.Equal(40f, s.rig.camera.orthographicSize, 1);

        var deep = new CamNavigationSettings { camMode = CamMode.ThreeDimensional, targetDistance = 200, fov = CameraRigBuilder.FieldOfView, targetPos = new Vector3(0, 90, 0) };
        // The two directions differ: a 3D snapshot flown to from 2D keeps the flat view and has
        // its distance converted, whereas a 2D snapshot flown to from 3D, tested last, does switch
        // the camera.
        Nav.SetCamSettings(deep, autolocate: true);
        s.host.Step(200);
        Assert.True(s.rig.camera.orthographic, "a 3D snapshot flown to in 2D stays in 2D");
        Assert.Equal(200f * tan, Nav.targetDistance, 1);

        Nav.SwitchCamMode(CamMode.ThreeDimensional);
        s.host.Step(200);
        Nav.SetCamSettings(flat, autolocate: true);
        s.host.Step(200);
        Assert.True(s.rig.camera.orthographic);
        Assert.Equal(40f, s.rig.camera.orthographicSize, 1);
    }

    [Fact]
    public void Reset_flies_back_to_the_start_view()
    {
        Drag(new Vector2(500, 250), new Vector2(600, 350));
        s.Input.MoveMouse(500, 300);
        s.Input.Wheel(4);
        s.host.Step();
        // Orbit and zoom have both been changed by now, so the reset has to restore angles,
        // distance and pivot together.
        Nav.ResetToStart();
        s.host.Step(300);
        // DeltaAngle compares directions, not raw numbers, so a target of 360 degrees counts as 0.
        Assert.Equal(0f, Mathf.DeltaAngle(0, Nav.targetRotation.x), 3);
        Assert.Equal(0f, Mathf.DeltaAngle(0, Nav.targetRotation.y), 3);
        Assert.Equal(CameraRigBuilder.StartDistance, Nav.currentDistance, 1);
        Assert.True(Vector3.Distance(CameraRigBuilder.BodyCentre, s.rig.pivot.position) < 0.1f);
    }

    [Fact]
    public void Reset_in_2D_turns_back_from_a_side_view_to_the_start_view()
    {
        Nav.SwitchCamMode(CamMode.TwoDimension);
        // The side view is written straight to the target and given time to arrive, so the reset
        // starts from a real 90 degree turn. It must undo that turn without leaving 2D.
        Nav.targetRotation = new Vector3(0, 90, 0);
        s.host.Step(120);
        Nav.ResetToStart();
        s.host.Step(300);
        Assert.Equal(0f, Mathf.DeltaAngle(0, Nav.currentRotation.y), 1);
        Assert.Equal(0f, Mathf.DeltaAngle(0, Nav.currentRotation.x), 1);
        Assert.True(s.rig.camera.orthographic);
        Assert.True(Vector3.Distance(CameraRigBuilder.BodyCentre, s.rig.pivot.position) < 0.1f);
    }
}

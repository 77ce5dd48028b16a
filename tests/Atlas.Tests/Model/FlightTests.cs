/*
 * Starts camera flights in a model scene and checks their duration, arrival, callbacks,
 * interruption and the morph between the 2D and 3D projections. xUnit creates a new instance per
 * test, so each test gets its own ModelScene, and Dispose tears it down. A test starts a flight
 * through Flights, advances frames with s.host.Step and then reads the targets in s.Nav or the
 * camera. The frame counts matter: they must cover the expected flight time, or stop short of it
 * on purpose.
 */
using Jingluo.Atlas.Model;

namespace Jingluo.Atlas.Tests.Model;

public class FlightTests : IDisposable
{
    readonly ModelScene s = new();
    public void Dispose() => s.Dispose();

    AutoLocate_Manager Flights => s.rig.flights;
    /// <summary>
    /// Read afresh on each access, so it moves along during a flight. A goal that is compared later
    /// is therefore stored in a local first.
    /// </summary>
    Vector3 Pivot => s.rig.pivot.position;

    /// <summary>
    /// Position takes its length / 100 seconds, rotation its degrees / 220, distance its change /
    /// 100, and a null channel counts as 0.5 s. The mean of the three is then held between 1 and
    /// 10.
    /// </summary>
    [Fact]
    public void Durations_are_the_mean_of_the_channel_times_between_one_and_ten_seconds()
    {
        var nav = s.Nav;
        Assert.Equal(1f, Flights.normalizeAutoLocateTime(nav, Pivot, Vector3.zero, nav.currentDistance));
        Assert.Equal(1f, Flights.normalizeAutoLocateTime(nav, Pivot + new Vector3(150, 0, 0), new Vector3(0, 110, 0), nav.currentDistance + 40));
        // 2000 / 100 = 20 s for the position and 0.5 s for both null channels: (20 + 0.5 + 0.5) /
        // 3 = 7.
        Assert.Equal(7f, Flights.normalizeAutoLocateTime(nav, Pivot + new Vector3(0, 0, 2000), null, null), 3);
        // (90 + 0.5 + 0.5) / 3 is about 30 s, which the upper bound cuts to 10.
        Assert.Equal(10f, Flights.normalizeAutoLocateTime(nav, Pivot + new Vector3(0, 0, 9000), null, null));
        // Passing the current distance is not the same as passing null: an unchanged distance adds
        // 0 s, a null one 0.5 s.
        Assert.Equal((11f + 0.5f + 0f) / 3f, Flights.normalizeAutoLocateTime(nav, Pivot + new Vector3(0, 0, 1100), null, nav.currentDistance), 3);
    }

    [Fact]
    public void A_flight_arrives_when_its_time_is_up_and_turns_the_short_way()
    {
        // Current and target rotation are set together, so no unfinished turn shifts the 10 degree
        // start.
        s.Nav.targetRotation = s.Nav.currentRotation = new Vector3(0, 10, 0);
        s.host.Step();
        var goal = Pivot + new Vector3(0, 0, 300);
        Flights.Auto(goal, new Vector3(0, 350, 0), 100f);
        // (3 + 0.09 + 1.6) / 3 is about 1.56 s. From 10 to 350 degrees counts as 20, not 340,
        // because the turn passes through zero.
        Assert.Equal((300f / 100 + 20f / 220 + 160f / 100) / 3f, Flights.flightDuration, 3);
        s.host.Step(40);
        // Partway through, the heading must lie between 10 and -10; a turn the long way would pass
        // through 180.
        Assert.InRange(s.Nav.targetRotation.y, -10f, 10f);
        s.host.Step(46);
        Assert.Equal(goal, s.Nav.targetPosition);
        // 350 and -10 are the same heading, so the comparison goes through DeltaAngle.
        Assert.Equal(-10f, Mathf.DeltaAngle(0, s.Nav.targetRotation.y), 2);
        Assert.Equal(100f, s.Nav.targetDistance, 2);
    }

    [Fact]
    public void A_callback_runs_after_the_flight_unless_a_new_request_replaced_it()
    {
        int calls = 0;
        // Without goals the mean is 0.5 s, raised to the 1 s minimum. 45 frames are still short of
        // that, 55 are past it.
        Flights.Auto(null, null, null, () => calls++);
        s.host.Step(45);
        Assert.Equal(0, calls);
        s.host.Step(10);
        Assert.Equal(1, calls);

        Flights.Auto(Pivot + new Vector3(10, 0, 0), null, null, () => calls++);
        s.host.Step(10);
        // This request takes the place of the running flight, whose pending callback must not run
        // later.
        Flights.Auto(null, null, null);
        s.host.Step(100);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_new_gesture_ends_a_flight()
    {
        var goal = Pivot + new Vector3(0, 0, 500);
        Flights.Auto(goal, null, null);
        s.host.Step(10);
        // Start and end point are equal: pressing the button is enough to end the flight, without
        // any movement.
        s.host.Drag(new Vector2(700, 500), new Vector2(700, 500), frames: 1, button: 1);
        var stopped = s.Nav.targetPosition;
        s.host.Step(300);
        Assert.Equal(stopped, s.Nav.targetPosition);
        Assert.True(Vector3.Distance(goal, Pivot) > 100f);
    }

    [Fact]
    public void Wheel_turns_at_a_still_pointer_keep_the_flight_and_a_moved_pointer_ends_it()
    {
        s.Input.MoveMouse(500, 300);
        s.Input.Wheel(1);
        s.host.Step();
        var goal = Pivot + new Vector3(0, 40, 0);
        Flights.Auto(goal, null, null);
        s.Input.Wheel(1);
        s.host.Step(100);
        Assert.Equal(goal, s.Nav.targetPosition);

        Flights.Auto(goal + new Vector3(0, 40, 0), null, null);
        s.host.Step(5);
        // The pointer has moved 60 pixels since the last wheel turn, so this turn counts as a new
        // gesture and stops the flight.
        s.Input.MoveMouse(560, 300);
        s.Input.Wheel(1);
        s.host.Step(100);
        Assert.NotEqual(goal + new Vector3(0, 40, 0), s.Nav.targetPosition);
    }

    [Fact]
    public void In_2D_a_rotation_is_not_flown_but_counts_toward_the_time()
    {
        s.Nav.SwitchCamMode(CamMode.TwoDimension);
        Flights.Auto(null, new Vector3(0, 180, 0), null);
        // (0.5 + 180 / 220 + 0.5) / 3 is about 0.61 s, raised to the minimum of 1.
        Assert.Equal(1f, Flights.flightDuration);
        Flights.Auto(null, new Vector3(0, 180, 0), null);
        s.host.Step(80);
        Assert.Equal(Vector3.zero, s.Nav.targetRotation);
    }

    [Theory]
    [InlineData(40f, 10f, false, 1f)]   // wider than the 4:3 screen: the width decides
    [InlineData(10f, 40f, true, 1f)]
    [InlineData(10f, 10f, true, 1f)]
    [InlineData(10f, 10f, false, 0.5f)] // square, but side panels leave the camera a view taller than wide
    public void The_frame_size_turns_into_a_distance_by_its_deciding_side(float width, float height, bool heightDecides, float viewWidth)
    {
        var cam = s.rig.camera;
        cam.rect = new Rect(0, 0, viewWidth, 1);
        float tan = MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad);
        // The side needing the larger distance decides. For 10 x 10 at aspect 4:3 the height needs
        // 5 / tan and the width 3.75 / tan; at half the view width the aspect is 2:3 and the width
        // needs 7.5 / tan.
        float expected = heightDecides ? height / 2f / tan : width / 2f / (tan * cam.aspect);
        Assert.Equal(expected, Flights.GetTargetDistance(width, height), 3);

        cam.orthographic = true;
        // An orthographic view has no opening angle, so the result is the half height of the view
        // and tan drops out.
        expected = heightDecides ? height / 2f : width / 2f / cam.aspect;
        Assert.Equal(expected, Flights.GetTargetDistance(width, height), 3);
    }

    [Fact]
    public void The_zoom_out_and_in_backs_out_at_half_time()
    {
        s.Nav.smoothZoom = false;
        var goal = Pivot + new Vector3(0, 0, 100);
        float plain = Flights.normalizeAutoLocateTime(s.Nav, goal, null, 30f);
        Flights.AutoZoomInOut(goal, null, 30f);
        float t = Flights.flightDuration;
        Assert.Equal(plain * 1.5f, t, 3);
        // Turns half the flight's seconds into whole frames. The camera is furthest out there,
        // compared to the nearest unit because the frame may miss the exact midpoint.
        s.host.Step((int)(t / 2 / ModelScene.Step));
        Assert.Equal(Flights.zoomOutInDistance, s.Nav.targetDistance, 0);
        s.host.Step(60);
        Assert.Equal(30f, s.Nav.targetDistance, 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_morph_ends_on_the_camera_s_own_projection_in_the_new_mode(bool cutShort)
    {
        var cam = s.rig.camera;
        s.host.Step(100);
        float tan = MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad);
        float distance = s.Nav.targetDistance;
        Flights.Auto(CamMode.TwoDimension);
        s.host.Step(cutShort ? 5 : 25);
        // Stopping a morph early must jump to its end state, not leave the camera between two
        // projections.
        if (cutShort) Flights.StopFlights();
        Assert.Equal(CamMode.TwoDimension, s.Nav.currentCamMode);
        Assert.True(cam.orthographic);
        // This half height shows the same extent at the pivot as the perspective view did from
        // that distance, so the model keeps its size on screen.
        Assert.Equal(distance * tan, cam.orthographicSize, 2);
        Assert.Equal(Matrix4x4.Ortho(-cam.aspect * cam.orthographicSize, cam.aspect * cam.orthographicSize,
            -cam.orthographicSize, cam.orthographicSize, cam.nearClipPlane, cam.farClipPlane), cam.projectionMatrix);

        Flights.Auto(CamMode.ThreeDimensional);
        s.host.Step(25);
        Assert.False(cam.orthographic);
        Assert.Equal(distance, s.Nav.targetDistance, 1);
        Assert.Equal(Matrix4x4.Perspective(cam.fieldOfView, cam.aspect, cam.nearClipPlane, cam.farClipPlane), cam.projectionMatrix);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void A_morph_blends_into_the_projection_the_camera_then_keeps(float viewWidth)
    {
        var cam = s.rig.camera;
        cam.rect = new Rect(0, 0, viewWidth, 1);
        s.host.Step(100);
        foreach (var mode in new[] { CamMode.TwoDimension, CamMode.ThreeDimensional })
        {
            Flights.Auto(mode);
            // Updated only while the morph runs, so after the loop it holds the last blended
            // matrix, to be compared with the one the camera keeps.
            Matrix4x4 lastBlend = cam.projectionMatrix;
            for (int i = 0; i < 40; i++)
            {
                s.host.Step();
                if (Flights.morphRunning) lastBlend = cam.projectionMatrix;
            }
            Assert.Equal(mode, s.Nav.currentCamMode);
            for (int e = 0; e < 16; e++)
                Assert.True(MathF.Abs(lastBlend[e] - cam.projectionMatrix[e]) < 1e-4f, $"{mode}: element {e} jumps from {lastBlend[e]} to {cam.projectionMatrix[e]}");
        }
    }

    [Fact]
    public void A_tap_flies_to_the_goal_generated_from_the_surface()
    {
        var goal = s.A.GetComponent<AutoLocate>()!;
        Assert.Equal(new Vector3(-40, 95, -6), goal.Position);
        Assert.Equal(Vector3.zero, goal.Rotation);
        // Looking straight down would be a pitch of 90 degrees; the result is held at 80.
        Assert.Equal(new Vector3(80, 0, 0), PartBuilder.RotationLookingAlong(Vector3.down));
        Assert.Equal(90f, PartBuilder.RotationLookingAlong(new Vector3(1, 0, 0)).y, 3);
        s.Tap(s.A);
        s.host.Step(200);
        Assert.True(Vector3.Distance(goal.Position, Pivot) < 0.1f);
        Assert.Equal(Flights.GetTargetDistance(30, 30), s.Nav.currentDistance, 1);
    }

    [Fact]
    public void Centring_flies_to_one_part_or_the_mean_of_several()
    {
        var center = s.rig.navigation.gameObject.AddComponent<CenterOnCurrSelection>();
        center.CenterSelection();
        Assert.Contains("error|Please make a selection first in order to focus the camera on it", s.popups.shown);

        s.Manager.SetSelectionMode(SelectionMode.multi);
        s.Manager.select(s.A);
        s.Manager.select(s.B);
        center.CenterSelection();
        Assert.Contains("error|Cannot focus on a multi selection.", s.popups.shown);

        center.showErrorIfMultiSelectionMade = false;
        center.CenterSelection();
        s.host.Step(200);
        // A's own goal lies at x = -40; the camera goes to x = 0 instead, midway between A and B.
        Assert.True(Vector3.Distance(new Vector3(0, 95, -6), Pivot) < 0.1f);
    }
}

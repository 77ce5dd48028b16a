// The wheel zooms toward the point under the pointer and keeps it there, on every frame of the zoom and
// however many notches come at once: on the head and on the palm, from the start view of the real scene.
namespace Jingluo.App.Tests;

public class WheelZoomTests
{
    [Theory]
    [InlineData("ST_8", 1)]     // on the head, near the top of the view
    [InlineData("ST_8", 3)]
    [InlineData("ST_8", 10)]    // a flick: ten notches in one frame
    [InlineData("P_8", 1)]      // the palm, off to the side
    [InlineData("P_8", 3)]
    [InlineData("P_8", 10)]
    [InlineData("P_8", -3)]     // and back out
    public void The_point_under_the_pointer_stays_within_2_px_through_the_whole_zoom(string code, int notches)
    {
        using var w = new HeadlessWorkingScene();
        var cam = w.scene.Camera;
        var part = w.scene.Model!.Points.First(p => p.data.Code == code && p.part.transform.position.x >= 0).part;
        Vector2 pointer = cam.WorldToScreenPoint(part.transform.position);
        Assert.True(Physics.Raycast(cam.ScreenPointToRay(pointer), out var hit, 2000f), "the pointer is on the model");
        var grabbed = hit.point;
        float Depth() => Vector3.Dot(grabbed - cam.transform.position, cam.transform.forward);
        float before = Depth();

        w.Input.MoveMouse(pointer.x, pointer.y);
        w.Step(2);
        w.Input.Wheel(notches);
        float worst = 0;
        for (int frame = 0; frame < 120; frame++)
        {
            w.Step();
            worst = Mathf.Max(worst, Vector2.Distance(cam.WorldToScreenPoint(grabbed), pointer));
        }
        Assert.True(worst <= 2f, $"the grabbed point strayed {worst:F1} px from the pointer");
        // Each notch brings the camera 1.12 times closer to the grabbed point (or takes it that much further).
        float expected = before * Mathf.Pow(1.12f, -notches);
        Assert.True(Mathf.Abs(Depth() - expected) < 1f, $"the point is {Depth():F1} deep, expected {expected:F1}");
    }

    [Fact]
    public void Notches_spread_over_frames_keep_the_point_too_and_moving_the_pointer_takes_a_new_one()
    {
        using var w = new HeadlessWorkingScene();
        var cam = w.scene.Camera;
        var part = w.scene.Model!.Points.First(p => p.data.Code == "LI_4" && p.part.transform.position.x >= 0).part;
        Vector2 pointer = cam.WorldToScreenPoint(part.transform.position);
        Assert.True(Physics.Raycast(cam.ScreenPointToRay(pointer), out var hit, 2000f));
        w.Input.MoveMouse(pointer.x, pointer.y);
        w.Step(2);
        float worst = 0;
        for (int frame = 0; frame < 60; frame++)
        {
            if (frame % 4 == 0 && frame < 40) w.Input.Wheel(1);
            w.Step();
            worst = Mathf.Max(worst, Vector2.Distance(cam.WorldToScreenPoint(hit.point), pointer));
        }
        Assert.True(worst <= 2f, $"strayed {worst:F1} px");

        // Elsewhere on the model, a new point is held.
        var other = w.scene.Model!.Points.First(p => p.data.Code == "ST_36" && p.part.transform.position.x >= 0).part;
        w.scene.Rig.navigation.ResetToStart();
        w.Step(200);
        Vector2 at = cam.WorldToScreenPoint(other.transform.position);
        Assert.True(Physics.Raycast(cam.ScreenPointToRay(at), out var hit2, 2000f));
        w.Input.MoveMouse(at.x, at.y);
        w.Step(2);
        w.Input.Wheel(2);
        worst = 0;
        for (int frame = 0; frame < 90; frame++)
        {
            w.Step();
            worst = Mathf.Max(worst, Vector2.Distance(cam.WorldToScreenPoint(hit2.point), at));
        }
        Assert.True(worst <= 2f, $"after moving the pointer: strayed {worst:F1} px");
    }
}

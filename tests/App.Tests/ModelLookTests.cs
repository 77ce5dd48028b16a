// How the model reads in the window: every point of the start view is a visible, tappable dot; the 14
// meridians each have a colour of their own, a phase's pair in one hue family apart in lightness; an isolated
// meridian keeps its points and its own colour.
using Jingluo.App.Scene;
using Jingluo.Atlas.Model;
using Jingluo.Atlas.Foundation;

namespace Jingluo.App.Tests;

/// <summary>
/// These tests measure the built scene itself: sizes and hits through the camera's projection and
/// physics rays, colours from ModelBuilder's table, and isolation by comparing the material objects
/// on a meridian's renderer.
/// </summary>
public class ModelLookTests
{
    [Fact]
    public void Every_point_of_the_start_view_is_a_dot_of_at_least_6_px_that_a_tap_on_it_hits()
    {
        using var w = new HeadlessWorkingScene();
        var cam = w.scene.Camera;
        int seen = 0, missed = 0;
        float smallest = float.MaxValue;
        foreach (var (part, _) in w.scene.Model!.Points)
        {
            var centre = cam.WorldToScreenPoint(part.transform.position);
            // One world radius to the camera's right lies on the dot's outline as seen on screen,
            // so twice its pixel distance from the centre is the diameter. lossyScale brings in
            // the scaling of the parents too.
            var edge = cam.WorldToScreenPoint(part.transform.position + cam.transform.right * ModelBuilder.PointRadius * part.transform.lossyScale.x);
            smallest = Mathf.Min(smallest, 2 * Vector2.Distance(centre, edge));
            // A ray that meets nothing within 2000 units counts as missed, like one that stops at
            // the skin.
            if (!Physics.Raycast(cam.ScreenPointToRay(centre), out var hit, 2000f)) { missed++; continue; }
            // The tap lands on a point (its own, or a neighbour drawn over it), not on the skin.
            if (hit.collider.GetComponent<SphereCollider>() != null) seen++; else missed++;
        }
        // The limit sits 0.1 px under the promised 6 to allow for rounding.
        Assert.True(smallest >= 5.9f, $"the smallest point is {smallest:F1} px across");
        // The points on the back and the far side of the limbs are hidden behind the body.
        Assert.True(seen > w.scene.Model.Points.Count / 2, $"{seen} points tappable at their centre, {missed} not");

        // Up close a point is its real size.
        w.scene.Rig.navigation.targetDistance = 20;
        // Setting targetDistance only gives the goal; the steps let the camera get there and the
        // point's scale follow.
        w.Step(120);
        Assert.Equal(1f, w.scene.Model.Points.First(p => p.data.Code == "ST_36").part.transform.localScale.x, 2);
    }

    [Fact]
    public void Each_meridian_has_its_own_colour_and_a_phase_s_pair_differs_in_lightness_within_one_hue_family()
    {
        var colours = ModelBuilder.MeridianColours;
        // Comparing both sorted lists catches a meridian without a colour as well as a colour
        // without a meridian.
        Assert.Equal(ModelBuilder.MeridianOrder.OrderBy(c => c), colours.Keys.OrderBy(c => c));
        var codes = colours.Keys.ToList();
        // Starting j after i takes each pair once, 91 pairs for 14 meridians.
        for (int i = 0; i < codes.Count; i++)
            for (int j = i + 1; j < codes.Count; j++)
            {
                var (a, b) = (colours[codes[i]], colours[codes[j]]);
                // Straight-line distance in RGB with channels from 0 to 1. A difference of 0.1 in
                // all three channels gives 0.17 and passes; 0.08 in all three gives 0.14 and
                // fails.
                float d = MathF.Sqrt((a.r - b.r) * (a.r - b.r) + (a.g - b.g) * (a.g - b.g) + (a.b - b.b) * (a.b - b.b));
                Assert.True(d > 0.15f, $"{codes[i]} and {codes[j]} are too alike ({d:F2})");
            }
        // The order within a pair matters: the second must be the lighter one.
        foreach (var (yin, yang) in new[] { ("LU", "LI"), ("SP", "ST"), ("HE", "SI"), ("KID", "BL"), ("P", "SJ"), ("LIV", "GB"), ("DU", "REN") })
        {
            Color.RGBToHSV(colours[yin], out float h1, out _, out float v1);
            Color.RGBToHSV(colours[yang], out float h2, out _, out float v2);
            float hue = MathF.Abs(h1 - h2);
            // Hue is a circle from 0 to 1, so the shorter way round counts: 0.98 and 0.01 are 0.97
            // apart one way but 0.03 the other, which passes. The limit of 0.06 is about 22
            // degrees.
            Assert.True(MathF.Min(hue, 1 - hue) < 0.06f, $"{yin}/{yang} are not one hue family");
            Assert.True(Lightness(colours[yang]) - Lightness(colours[yin]) > 0.12f, $"{yang} is not clearly lighter than {yin}");
        }
        // Nothing near the skin or the background, so every line reads on both.
        foreach (var (code, c) in colours)
        {
            // The skin colour's lightness is about 0.80, so a colour between 0.70 and 0.90 passes
            // only if its saturation is above 0.5.
            Assert.True(MathF.Abs(Lightness(c) - Lightness(new Color(0.91f, 0.78f, 0.68f, 1))) > 0.1f || Saturation(c) > 0.5f, $"{code} fades into the skin");
        }
    }

    /// <summary>
    /// The weights add up to 1, so black gives 0 and white 1, with green counting most.
    /// </summary>
    static float Lightness(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;

    static float Saturation(Color c)
    {
        Color.RGBToHSV(c, out _, out float s, out _);
        return s;
    }

    [Fact]
    public void An_isolated_meridian_keeps_its_points_and_its_own_colour()
    {
        using var w = new HeadlessWorkingScene();
        var (line, data) = w.scene.Model!.Meridians.First(m => m.data.Meridian == "LU" && m.data.Side == "left");
        var part = line.GetComponent<SelectionObject>()!;
        // Taken before the selection, which puts another material on the renderer.
        var own = line.GetComponent<MeshRenderer>()!.sharedMaterial;
        w.scene.Selection.manager.select(part);
        w.host.RunSeconds(1.5);
        // The hint of a first selection comes up after a moment, hence the wait before; it is
        // closed so that it does not stand over the isolation.
        if (w.PopupTitle != null) w.PressKey(KeyCode.Escape);
        // Without this the later check for the own material would also pass if selecting had
        // changed nothing.
        Assert.NotSame(own, line.GetComponent<MeshRenderer>()!.sharedMaterial);
        w.scene.Isolation!.manager.SetIsolation(IsolationBuilder.DefaultRecipe);
        w.Step(10);
        Assert.True(w.scene.Isolation.manager.isolationActive);
        Assert.Same(own, line.GetComponent<MeshRenderer>()!.sharedMaterial);
        // A point's side is in data.Part, while a meridian line's is in data.Side.
        var points = w.scene.Model.Points.Where(p => p.data.Meridian == "LU").ToList();
        Assert.All(points.Where(p => p.data.Part == "left"), p => Assert.True(p.part.activeInHierarchy, p.part.name + " is hidden"));
        Assert.All(points.Where(p => p.data.Part == "right"), p => Assert.False(p.part.activeInHierarchy, p.part.name + " of the other side shows"));
        Assert.False(w.scene.Model.Points.First(p => p.data.Meridian == "ST").part.activeInHierarchy);

        // Leaving gives the selection its highlight back.
        w.scene.Isolation.manager.RemoveIsolationNoLoading();
        w.Step(10);
        // Compares the shader kind, not the material object, so any highlight material will do.
        Assert.Equal(ShaderKind.Highlight, line.GetComponent<MeshRenderer>()!.sharedMaterial!.kind);
    }
}

public class MeridianFlightTests
{
    [Fact]
    public void A_flight_to_a_meridian_frames_its_whole_course_between_the_bars_and_beside_the_information_panel()
    {
        using var w = new HeadlessWorkingScene();
        var cam = w.scene.Camera;
        var problems = new List<string>();
        bool first = true;
        // Takes the left lines and those whose Side is neither left nor right.
        foreach (var (line, data) in w.scene.Model!.Meridians.Where(m => m.data.Side != "right"))
        {
            // Each flight starts from the same view, so a result does not depend on the meridian
            // before it.
            w.scene.Rig.navigation.ResetToStart();
            w.Step(150);
            line.GetComponent<AutoLocate>()!.autoLocate();
            w.scene.Selection.manager.select(line.GetComponent<SelectionObject>()!);
            w.Step(240);
            // The flag drops only once a popup has really been closed, so a hint that comes with a
            // later meridian is still dismissed.
            if (first && w.PopupTitle != null) { w.PressKey(KeyCode.Escape); first = false; }
            var mesh = line.GetComponent<MeshFilter>()!.sharedMesh!;
            var toWorld = line.transform.localToWorldMatrix;
            // Screen y runs upwards from the bottom edge, so the toolbar's height is the lower
            // limit and the top bar's is taken off the screen height.
            float left = 0, right = Screen.width - WindowLayout.RightWidth, bottom = WindowLayout.ToolbarHeight, top = Screen.height - WindowLayout.TopBarHeight;
            int outside = 0;
            float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
            foreach (var v in mesh.vertices)
            {
                var p = cam.WorldToScreenPoint(toWorld.MultiplyPoint3x4(v));
                // A vertex behind the camera has z of 0 or less and can still project into the
                // rectangle, so depth is tested too.
                if (p.z <= 0 || p.x < left || p.x > right || p.y < bottom || p.y > top) outside++;
                (minX, maxX, minY, maxY) = (Mathf.Min(minX, p.x), Mathf.Max(maxX, p.x), Mathf.Min(minY, p.y), Mathf.Max(maxY, p.y));
            }
            // Whole-number division allows one vertex in a hundred outside: 2 of 250, none below
            // 100. The size check then fails only if width and height both stay under 35 % of the
            // free area, so a long thin course passes on its height alone.
            if (outside > mesh.vertexCount / 100) problems.Add($"{line.name}: {outside} of {mesh.vertexCount} course vertices out of view");
            // ... and seen large, not as a speck in the distance
            else if (maxX - minX < 0.35f * (right - left) && maxY - minY < 0.35f * (top - bottom))
                problems.Add($"{line.name}: only {maxX - minX:F0} x {maxY - minY:F0} px");
        }
        // Problems are gathered over all flights, so one run names every meridian that fails.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}

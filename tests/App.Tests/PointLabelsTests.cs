// The point labels of the real working scene, headless: beside the selected point and its neighbours,
// turned to the view, and only while they would read.
using Jingluo.Atlas.Model;

namespace Jingluo.App.Tests;

/// <summary>
/// Both tests start from the close view that SelectAndFlyToLeftST36 sets up, then change the view
/// only through the rig's navigation. What counts as shown is a Text under the labels object that
/// is active and enabled.
/// </summary>
public class PointLabelsTests
{
    /// <summary>
    /// Selecting the point and flying to it are separate calls, and both are needed: the first
    /// decides which points get labels, the second brings the camera near enough to read them. The
    /// four seconds let the flight finish, so callers measure a settled view. First throws if the
    /// model has no left ST_36.
    /// </summary>
    static GameObject SelectAndFlyToLeftST36(HeadlessWorkingScene w)
    {
        var st36 = w.scene.Model!.Points.First(p => p.data.Code == "ST_36" && p.data.Part == "left").part;
        w.scene.Selection.manager.select(st36.GetComponent<SelectionObject>()!);
        st36.GetComponent<AutoLocate>()!.autoLocate();
        w.host.RunSeconds(4);
        return st36;
    }

    [Fact]
    public void Selecting_ST_36_labels_it_and_its_neighbours_facing_the_view_once_the_camera_is_close()
    {
        using var w = new HeadlessWorkingScene(width: 1280, height: 800);
        var labels = w.scene.Labels!;
        var st36 = SelectAndFlyToLeftST36(w);

        var shown = labels.GetComponentsInChildren<Text>().Where(t => t.isActiveAndEnabled).Select(t => t.text).ToList();
        // The comparison covers order and number as well as text: two neighbours on either side of
        // the selected point, 36 - 2 = 34 up to 36 + 2 = 38.
        Assert.Equal(new[] { "ST 34 Liangqiu", "ST 35 Dubi", "ST 36 Zusanli", "ST 37 Shangjuxu", "ST 38 Tiaokou" }, shown);
        var camera = w.scene.Camera.transform;
        // A card must share the camera's rotation to within one degree, which keeps it parallel to
        // the picture instead of aimed at the camera's position.
        foreach (var card in labels.GetComponentsInChildren<FaceCamera>())
            Assert.True(Quaternion.Angle(card.transform.rotation, camera.rotation) < 1f,
                $"{card.name} turned {card.transform.eulerAngles}, the view {camera.eulerAngles}");

        // The cards belong to the model's scene: the interface (its bars and panels) is drawn over them.
        var lists = CanvasUpdate.Current.drawLists.Select(l => l.canvas).ToList();
        // A lower index is drawn earlier. With the interface at index 6, say, cards must lie at 0
        // to 5. IndexOf gives -1 for a card that is not drawn at all, and the lower bound of 0
        // catches that.
        int interfaceAt = lists.IndexOf(w.scene.Window.Canvas);
        foreach (var card in labels.GetComponentsInChildren<Canvas>().Where(c => c.isActiveAndEnabled))
            Assert.InRange(lists.IndexOf(card), 0, interfaceAt - 1);

        // From the starting distance the labels would be too small to read.
        w.scene.Rig.navigation.ResetToStart();
        // The test leaves the selection alone, so the labels have to go because of the distance.
        w.host.RunSeconds(4);
        Assert.DoesNotContain(labels.GetComponentsInChildren<Text>(), t => t.isActiveAndEnabled);
    }

    [Fact]
    public void A_point_seen_through_the_leg_from_behind_has_no_label_and_gets_it_back_from_its_own_side()
    {
        using var w = new HeadlessWorkingScene(width: 1280, height: 800);
        var labels = w.scene.Labels!;
        var st36 = SelectAndFlyToLeftST36(w);
        // Looks the labels up afresh on each call, so the same question can be asked after every
        // camera move.
        bool Labelled() => labels.GetComponentsInChildren<Text>().Any(t => t.isActiveAndEnabled && t.text == "ST 36 Zusanli");
        Assert.True(Labelled(), "ST 36 seen from its own side");

        // Half way round about the point: the shin lies between the camera and the point.
        var navigation = w.scene.Rig.navigation;
        // Kept so that the last step can return to exactly the view in which the label was first
        // seen.
        var front = navigation.targetRotation;
        navigation.targetRotation = front + new Vector3(0, 180, 0);
        w.host.RunSeconds(4);
        var eye = w.scene.Camera.transform.position;
        // The ray needs only a direction, as no maximum distance is given. The first collider it
        // meets must be something other than the point's own.
        Assert.True(Physics.Raycast(eye, st36.transform.position - eye, out var hit) && hit.collider.gameObject != st36,
            "the camera should look at the point through the leg");
        Assert.True(labels.Readable(st36.transform.position), "close enough to read, so only the leg hides it");
        Assert.False(Labelled(), "ST 36 is behind the leg");

        navigation.targetRotation = front;
        w.host.RunSeconds(4);
        Assert.True(Labelled(), "ST 36 seen from its own side again");
    }
}

/// <summary>
/// The camera stays put during the steps, so a label refreshed only when the view changes would
/// fail here.
/// </summary>
public class PointLabelsVisibilityTests
{
    [Fact]
    public void With_the_camera_still_a_label_behind_a_part_comes_back_when_the_part_is_hidden_or_x_rayed_and_goes_when_it_returns()
    {
        using var w = new HeadlessWorkingScene(width: 1280, height: 800);
        var labels = w.scene.Labels!;
        var st36 = w.scene.Model!.Points.First(p => p.data.Code == "ST_36" && p.data.Part == "left").part;
        w.scene.Selection.manager.select(st36.GetComponent<SelectionObject>()!);
        st36.GetComponent<AutoLocate>()!.autoLocate();
        w.host.RunSeconds(4);
        var navigation = w.scene.Rig.navigation;
        navigation.targetRotation += new Vector3(0, 180, 0);
        w.host.RunSeconds(4);
        bool Labelled() => labels.GetComponentsInChildren<Text>().Any(t => t.isActiveAndEnabled && t.text == "ST 36 Zusanli");
        var eye = w.scene.Camera.transform.position;
        Assert.True(Physics.Raycast(eye, st36.transform.position - eye, out var hit) && hit.collider.gameObject != st36);
        var leg = hit.collider.gameObject;
        // Remembered before the x-ray replaces it, because the second step undoes the x-ray by
        // hand, through both collider and material.
        var own = leg.GetComponent<Renderer>()!.sharedMaterial;
        var hideXray = SelectionObjectExtended_Manager.Instance()!;
        Assert.False(Labelled(), "behind the leg");

        // Each change is made with the camera still; the label follows in the next frame.
        var steps = new (string what, Action change, bool labelled)[]
        {
            ("leg x-rayed", () => hideXray.XraySelection(leg), true),
            ("leg solid again", () => { leg.GetComponent<Collider>()!.enabled = true; leg.GetComponent<Renderer>()!.sharedMaterial = own; }, false),
            ("leg switched off", () => leg.SetActive(false), true),
            ("leg switched on", () => leg.SetActive(true), false),
        };
        // The steps build on each other: each starts from the state the previous one left, so
        // their order matters. The expected answers alternate true, false, true, false, so a label
        // stuck in either state fails at the next step.
        foreach (var (what, change, labelled) in steps)
        {
            var before = w.scene.Camera.transform.position;
            change();
            w.Step();
            Assert.Equal(before, w.scene.Camera.transform.position);
            Assert.True(labelled == Labelled(), what);
        }

        // An isolation shows the body in x-ray and keeps its colliders: seen through it, the point keeps its label.
        hideXray.SetIsolation(st36.GetComponent<SelectionObject>(), IsolationBuilder.DefaultRecipe);
        w.host.RunSeconds(4);
        // The half turn is added to whatever view the isolation leaves, so the eye is read again
        // and the ray has to prove anew that the body lies between.
        navigation.targetRotation += new Vector3(0, 180, 0);
        w.host.RunSeconds(4);
        eye = w.scene.Camera.transform.position;
        Assert.True(Physics.Raycast(eye, st36.transform.position - eye, out hit) && hit.collider.gameObject != st36, "the body lies between");
        // The ray still hits this part although it wears the x-ray material, so a hit alone must
        // not hide the label; the material has to count too.
        Assert.Same(hideXray.xrayMaterial, hit.collider.GetComponent<Renderer>()!.sharedMaterial);
        Assert.True(Labelled(), "seen through the x-rayed body");
    }
}

public class ViewportTweenTests
{
    [Fact]
    public void Opening_the_information_panel_slides_the_models_view_aside_over_a_few_frames()
    {
        using var w = new HeadlessWorkingScene(width: 1280, height: 800);
        var camera = w.scene.Camera;
        Assert.Equal(1f, camera.rect.width, 3);
        // No side is asked for, unlike in the label tests, since any selected point opens the
        // panel.
        var st36 = w.scene.Model!.Points.First(p => p.data.Code == "ST_36").part;
        w.scene.Selection.manager.select(st36.GetComponent<SelectionObject>()!);
        w.Step(4);
        float between = camera.rect.width;
        w.host.RunSeconds(1);
        // The panel is its width in the interface's units, which scale with the window's height.
        float goal = 1 - Jingluo.App.Scene.WindowLayout.RightWidth * w.scene.Window.Canvas.scaleFactor / 1280f;
        // Four frames in, the width must lie strictly on the way: below 0.999, so the slide has
        // begun, and at least 0.01 above the goal, so it did not jump. A panel of 400 units at
        // scale 1 would give a goal of 1 - 400 / 1280 = 0.6875 and a lower bound of 0.6975.
        Assert.InRange(between, goal + 0.01f, 0.999f);
        Assert.Equal(goal, camera.rect.width, 3);
        // The left edge stays at 0, so the view gives up its room on the right only.
        Assert.Equal(0f, camera.rect.x, 3);
    }
}

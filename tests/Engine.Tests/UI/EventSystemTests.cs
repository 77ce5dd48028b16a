/*
 * Checks the path of a pointer or key from the host's simulated input through the event system to
 * the objects that handle it. Tests place boxes at known pixels, step once so that they can be
 * hit, then feed input and compare what happened. PointerLog components record the events an
 * object receives, and click counters show whether a Button acted. Where moves or presses are fed
 * by hand, a step follows each one so that it is handled on its own.
 */
namespace Jingluo.Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>
    /// The log goes on the component's own object, so it receives what is sent to that object,
    /// beside any Button there.
    /// </summary>
    static PointerLog Logged(Component c) => c.gameObject.AddComponent<PointerLog>();

    /// <summary>A camera at the origin looking at a sphere straight ahead, seen by a physics raycaster.</summary>
    static GameObject SphereAhead()
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.gameObject.AddComponent<PhysicsRaycaster>();
        var sphere = new GameObject("Sphere");
        sphere.transform.position = new Vector3(0, 0, 10);
        sphere.AddComponent<SphereCollider>().radius = 2;
        return sphere;
    }

    [Fact]
    public void Interface_hits_sort_before_the_model_and_take_the_press()
    {
        using var ui = new UiFixture();
        var sphere = SphereAhead();
        var sphereLog = sphere.AddComponent<PointerLog>();
        // Centred on (400, 300), the middle of the view, where the camera's ray also meets the
        // sphere; both lie under the same pointer position.
        var box = ui.Box("Box", 350, 250, 100, 100);
        var boxLog = Logged(box);
        ui.Step();

        var hits = ui.events.RaycastAll(new Vector2(400, 300));
        Assert.Equal(new[] { "Box", "Sphere" }, hits.Select(h => h.gameObject.name));
        Assert.Equal(UIBuild.UILayer, hits[0].layer);
        Assert.Equal(10 - 2 - 0.3f, hits[1].distance, 2); // from the near plane to the sphere's surface

        ui.host.Click(new Vector2(400, 300));
        Assert.Contains("click", boxLog.events);
        Assert.DoesNotContain("down", sphereLog.events);

        box.gameObject.SetActive(false);
        ui.host.Click(new Vector2(400, 300));
        // The exact list also proves that the sphere got no event, not even an enter, while the
        // box covered it.
        Assert.Equal(new[] { "enter", "down", "up", "click" }, sphereLog.events);
    }

    [Fact]
    public void Topmost_graphic_wins_by_canvas_order_then_drawing_order()
    {
        using var ui = new UiFixture();
        var under = ui.Box("Under", 0, 0, 200, 200);
        var over = ui.Box("Over", 50, 50, 100, 100);
        var second = UIBuild.CreateCanvas("Popup", sortingOrder: 10);
        var popup = second.AddPanel("Popup");
        // The popup covers 90 to 110 on both axes: (100, 100) lies on all three graphics, while
        // (60, 60) misses the popup and meets only the other two.
        popup.rectTransform.Place(Vector2.zero, new Vector2(90, 90), new Vector2(20, 20), Vector2.zero);
        ui.Step();

        Assert.Equal(new[] { "Popup", "Over", "Under" }, ui.events.RaycastAll(new Vector2(100, 100)).Select(h => h.gameObject.name));
        Assert.Equal(new[] { "Over", "Under" }, ui.events.RaycastAll(new Vector2(60, 60)).Select(h => h.gameObject.name));

        // Two ways to let the pointer through: a flag on a single graphic, and a group that opens
        // what is under it. Both must count at the next raycast, as no step comes between.
        over.raycastTarget = false;
        var group = popup.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        Assert.Equal(new[] { "Under" }, ui.events.RaycastAll(new Vector2(100, 100)).Select(h => h.gameObject.name));
    }

    [Fact]
    public void Release_goes_to_the_pressed_object_and_no_click_lands_elsewhere()
    {
        using var ui = new UiFixture();
        var a = Logged(ui.Box("A", 0, 0, 100, 100));
        var b = Logged(ui.Box("B", 200, 0, 100, 100));
        ui.Step();
        // A covers x 0 to 100 and B x 200 to 300, so the button goes down on A and comes up over
        // B.
        var input = ui.host.Input;
        input.MoveMouse(50, 50); input.PressMouse(0); ui.Step();
        input.MoveMouse(250, 50); ui.Step();
        input.ReleaseMouse(0); ui.Step();

        // Drag events are left out here because their number depends on the steps taken; the one
        // that matters, the end after the release, is checked next.
        Assert.Equal(new[] { "enter", "down", "exit", "up" }, a.events.Where(e => !e.Contains("drag")));
        Assert.Equal("enddrag", a.events[^1]);
        // B sees the pointer arrive but gets neither the up nor a click, since the press did not
        // start on it.
        Assert.Equal(new[] { "enter" }, b.events);
    }

    /// <summary>
    /// Even the 20-pixel move ends at x 70, still on the 200-pixel button, so the distance alone
    /// decides and not leaving the control.
    /// </summary>
    [Theory]
    [InlineData(5f, true)]
    [InlineData(20f, false)]
    public void A_press_that_moves_beyond_the_drag_threshold_is_not_a_click(float move, bool clicks)
    {
        using var ui = new UiFixture();
        var box = ui.Box("Button", 0, 0, 200, 200);
        var button = box.gameObject.AddComponent<Button>();
        int clicked = 0;
        button.onClick.AddListener(() => clicked++);
        ui.Step();
        ui.host.Drag(new Vector2(50, 50), new Vector2(50 + move, 50), frames: 4);
        Assert.Equal(clicks ? 1 : 0, clicked);
    }

    [Fact]
    public void Drags_go_to_the_nearest_drag_handler_and_end_at_release()
    {
        using var ui = new UiFixture();
        var parent = ui.Box("Parent", 0, 0, 300, 300);
        var log = Logged(parent);
        var child = ui.Box("Child", 10, 10, 100, 100, parent);
        // A Button handles presses but not drags, so the drag passes up to the parent's log. The
        // pointer stays within the child the whole way, from x 50 to 90.
        var childButton = child.gameObject.AddComponent<Button>();
        int clicked = 0;
        childButton.onClick.AddListener(() => clicked++);
        ui.Step();
        ui.host.Drag(new Vector2(50, 50), new Vector2(90, 50), frames: 4);

        Assert.Equal(0, clicked);
        var drag = log.events.Where(e => e.Contains("drag")).ToList();
        Assert.Equal("begindrag", drag[0]);
        Assert.Equal("enddrag", drag[^1]);
        Assert.Contains("drag", drag);
    }

    [Fact]
    public void Enter_and_exit_come_in_pairs_and_spare_the_common_parent()
    {
        using var ui = new UiFixture();
        // The shared list is static and outlives the test. The finally block clears it even when
        // an assertion fails, so that later tests do not write into it.
        PointerLog.shared = new List<string>();
        try
        {
            var parent = ui.Box("P", 0, 0, 300, 100);
            Logged(parent);
            Logged(ui.Box("A", 0, 0, 100, 100, parent));
            Logged(ui.Box("B", 200, 0, 100, 100, parent));
            ui.Step();
            var input = ui.host.Input;
            input.MoveMouse(50, 50); ui.Step();
            input.MoveMouse(250, 50); ui.Step();
            input.MoveMouse(150, 50); ui.Step();
            input.MoveMouse(500, 500); ui.Step();
            // Entering runs from the child outwards. From A to B only A is left and B entered, as
            // P holds both; x 150 lies between the two, so B is left while P stays entered; (500,
            // 500) is outside P.
            Assert.Equal(new[] { "A:enter", "P:enter", "A:exit", "B:enter", "B:exit", "P:exit" }, PointerLog.shared);
        }
        finally { PointerLog.shared = null; }
    }

    [Fact]
    public void A_non_interactable_control_still_receives_events_but_does_not_act()
    {
        using var ui = new UiFixture();
        var box = ui.Box("Button", 0, 0, 100, 100);
        var button = box.gameObject.AddComponent<Button>();
        var log = Logged(box);
        int clicked = 0;
        button.onClick.AddListener(() => clicked++);
        button.interactable = false;
        ui.Step();
        ui.host.Click(new Vector2(50, 50));
        Assert.Contains("click", log.events);
        Assert.Equal(0, clicked);
        ui.Step(10); // the tint fades over a tenth of a second
        Assert.Equal(button.colors.disabledColor, box.tintColor);

        button.interactable = true;
        ui.host.Click(new Vector2(50, 50));
        Assert.Equal(1, clicked);
    }

    [Fact]
    public void A_click_on_a_label_reaches_the_button_around_it()
    {
        using var ui = new UiFixture();
        var button = ui.canvas.AddButton("OK", "OK");
        button.GetComponent<RectTransform>()!.Place(Vector2.zero, Vector2.zero, new Vector2(100, 40), Vector2.zero);
        // Makes the label itself the topmost hit, so that the click has to climb from the text to
        // the button; without it the button's own graphic could take the hit and the test would
        // prove less.
        button.GetComponentInChildren<Text>()!.raycastTarget = true;
        int clicked = 0;
        button.onClick.AddListener(() => clicked++);
        ui.Step();
        Assert.Equal("Text", ui.events.RaycastAll(new Vector2(50, 20))[0].gameObject.name);
        ui.host.Click(new Vector2(50, 20));
        Assert.Equal(1, clicked);
    }

    [Fact]
    public void Pointer_over_reports_interface_under_the_mouse_and_touches_work_too()
    {
        using var ui = new UiFixture();
        var box = ui.Box("Box", 0, 0, 100, 100);
        var button = box.gameObject.AddComponent<Button>();
        int clicked = 0;
        button.onClick.AddListener(() => clicked++);
        ui.Step();
        ui.host.Input.MoveMouse(50, 50); ui.Step();
        Assert.True(ui.events.IsPointerOverGameObject());
        ui.host.Input.MoveMouse(500, 500); ui.Step();
        Assert.False(ui.events.IsPointerOverGameObject());

        // The mouse still rests at (500, 500), away from the button, so the click can only come
        // from the touch.
        ui.host.Tap(new Vector2(20, 20));
        Assert.Equal(1, clicked);
    }

    [Fact]
    public void Tab_moves_focus_between_input_fields_and_Return_submits_a_selected_button()
    {
        using var ui = new UiFixture();
        var first = ui.canvas.AddInputField("First");
        var second = ui.canvas.AddInputField("Second");
        first.GetComponent<RectTransform>()!.Place(Vector2.zero, new Vector2(0, 100), new Vector2(200, 30), Vector2.zero);
        second.GetComponent<RectTransform>()!.Place(Vector2.zero, new Vector2(0, 50), new Vector2(200, 30), Vector2.zero);
        var ended = new List<string>();
        first.onEndEdit.AddListener(t => ended.Add("first:" + t));
        ui.Step();

        first.ActivateInputField();
        ui.host.Input.Type("ab"); ui.Step();
        // Tab ends the first field's edit, which reports its text once, and focuses the second.
        // With just two fields, the next Tab wraps round to the first.
        ui.host.PressAndRelease(KeyCode.Tab);
        Assert.False(first.isFocused);
        Assert.True(second.isFocused);
        Assert.Equal(new[] { "first:ab" }, ended);
        ui.host.PressAndRelease(KeyCode.Tab);
        Assert.True(first.isFocused);

        var button = ui.canvas.AddButton("Go", "Go");
        int clicked = 0;
        button.onClick.AddListener(() => clicked++);
        ui.Step();
        // Moves the selection from the text field to the button, so that Return submits the button
        // with no pointer involved.
        button.Select();
        ui.host.PressAndRelease(KeyCode.Return);
        Assert.Equal(1, clicked);
    }
}

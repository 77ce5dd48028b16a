// The level browser and the previous/next stepper over a small meridian-like hierarchy, driven through
// the rows' and the Back button's own click events in the headless model scene.
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Model;

namespace Jingluo.Atlas.Tests.Model;

/// <summary>
/// Checks the level browser, its authored and automatic levels, and the stepper that moves the
/// selection between parts. Each test builds a small object tree in a fresh model scene, opens rows
/// or steps through parts, and compares the visible row names, the selected part and the logged
/// messages. Click and Back raise the buttons' own events and then run four frames, so the list has
/// been rebuilt before Rows reads it. The order in which nodes are created matters, because rows
/// follow the order of children in the tree.
/// </summary>
public class BrowserTests : IDisposable
{
    readonly ModelScene s = new();
    public void Dispose() => s.Dispose();

    static RectTransform LeftPanel => (RectTransform)GameObject.Find("Left panel")!.transform;

    /// <summary>
    /// The object is switched on or off after it has its parent, so an inactive node still takes
    /// its place among the children.
    /// </summary>
    static GameObject Node(string name, GameObject? parent, bool active = true)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent.transform, false);
        go.SetActive(active);
        return go;
    }

    static SelectionObject PartNode(string name, GameObject parent) =>
        PartBuilder.AddTappablePart(Node(name, parent), Vector3.zero, new Vector3(0, 0, -1));

    /// <summary>
    /// A hidden list reads as no rows, even if cells are still in it. Sorting by cell index gives
    /// the order on screen whatever order the active cells are kept in.
    /// </summary>
    static string[] Rows(BrowserPanel b) =>
        b.list.gameObject.activeInHierarchy
            ? b.list.ActiveCells.OrderBy(c => c.cellIndex).Select(c => ((SelectionObjectNavigation_Element)c).name!.text).ToArray()
            : Array.Empty<string>();

    /// <summary>
    /// Finds the row by its visible text. Single fails when two rows share a name, so a namesake
    /// that was wrongly listed is noticed here too.
    /// </summary>
    void Click(BrowserPanel b, string row)
    {
        var cell = b.list.ActiveCells.Cast<SelectionObjectNavigation_Element>().Single(c => c.name!.text == row);
        cell.GetComponent<Button>()!.onClick.Invoke();
        s.host.Step(4);
    }

    void Back(BrowserPanel b)
    {
        b.back.onClick.Invoke();
        s.host.Step(4);
    }

    bool Logged(string message) => s.host.Log.Any(e => e.message == message);

    sealed class Meridians
    {
        public GameObject root = null!;
        public SelectionObject tube = null!, lu1 = null!, lu2 = null!, lu10 = null!, ht1 = null!;
        public List<GameObject> points = new();
    }

    /// <summary>
    /// The lung's children are made in the order tube, 2, 10, 1 on purpose: rows must follow the
    /// tree, whereas stepping must follow 1, 2, 10. The list of points leaves out the tube, which
    /// can be selected but is not a point.
    /// </summary>
    static Meridians BuildMeridians()
    {
        var m = new Meridians { root = Node("Meridians", null) };
        var lung = Node("Lung", m.root);
        m.tube = PartNode("LU tube", lung);
        m.lu2 = PartNode("LU 2", lung);
        m.lu10 = PartNode("LU 10", lung);
        m.lu1 = PartNode("LU 1", lung);
        var heart = Node("Heart", m.root);
        m.ht1 = PartNode("HT 1", heart);
        // A namesake that is switched off: the active group is the one listed.
        Node("Heart", m.root, active: false);
        Node("Empty", m.root);
        m.points.AddRange(new[] { m.lu1.gameObject, m.lu2.gameObject, m.lu10.gameObject, m.ht1.gameObject });
        return m;
    }

    [Fact]
    public void Drilling_into_a_meridian_selects_its_point_and_Back_returns_to_the_meridians()
    {
        var m = BuildMeridians();
        var b = BrowserBuilder.Build(LeftPanel, m.root, m.points);
        s.host.Step(4);
        // Heart appears once although two objects have that name, and Empty gets a row although it
        // has no children. At the base level there is nothing to go back to, so Back is hidden.
        Assert.Equal(new[] { "Lung", "Heart", "Empty" }, Rows(b));
        Assert.False(b.back.gameObject.activeSelf);

        Click(b, "Lung");
        Assert.Equal(new[] { "LU tube", "LU 2", "LU 10", "LU 1" }, Rows(b));
        Assert.True(b.back.gameObject.activeSelf);
        // Child 0 is Lung, the object whose children are now listed; it is null again once Back
        // has reached the base level.
        Assert.Same(m.root.transform.GetChild(0).gameObject, b.manager.currentLevelParent);

        Click(b, "LU 1");
        Assert.Same(m.lu1, s.Manager.getSingleSelection());
        // The index counts from zero in row order, so LU 1, made last, is 3.
        Assert.Equal(3, b.manager.dataIndexToggled);
        var marked = b.list.ActiveCells.Cast<SelectionObjectNavigation_Element>().Where(c => c.showOnToggled!.activeSelf);
        Assert.Equal("LU 1", Assert.Single(marked).name!.text);

        Back(b);
        Assert.Equal(new[] { "Lung", "Heart", "Empty" }, Rows(b));
        Assert.False(b.back.gameObject.activeSelf);
        Assert.Null(b.manager.currentLevelParent);

        // The switched-off namesake is never the row's object.
        Click(b, "Heart");
        Assert.Equal(new[] { "HT 1" }, Rows(b));
    }

    [Fact]
    public void Listing_an_object_without_children_logs_and_keeps_the_list_hidden()
    {
        var m = BuildMeridians();
        var b = BrowserBuilder.Build(LeftPanel, m.root, m.points);
        s.host.Step(4);
        Click(b, "Empty");
        Assert.True(Logged("searchdata is empty upon trying to reload, is this wanted?"));
        Assert.False(b.list.gameObject.activeSelf);
        // Back has to stay visible here, since with the list hidden it is the way out of the empty
        // level.
        Assert.True(b.back.gameObject.activeSelf);

        Back(b);
        Assert.Equal(new[] { "Lung", "Heart", "Empty" }, Rows(b));
    }

    [Fact]
    public void Authored_levels_keep_a_history_and_Back_climbs_the_object_hierarchy_before_leaving_an_automatic_level()
    {
        var m = BuildMeridians();
        var b = BrowserBuilder.Build(LeftPanel, m.root, m.points);
        s.host.Step(4);

        // R > A > (A1 > (a, b), A2), browsed below an authored base level.
        var r = Node("R", null);
        var a = Node("A", r);
        var a1 = Node("A1", a);
        Node("a", a1);
        Node("b", a1);
        Node("A2", a);
        var hidden = PartNode("X", r);
        hidden.gameObject.SetActive(false);
        var shown = PartNode("Y", r);

        var autoLevel = Node("Auto level", null).AddComponent<SelectionObjectNavigation_Level>();
        autoLevel.levelType = SelectionObjectNavigation_type.auto;
        // Lists the direct children of R: A, X and Y. The tag set below takes out X and Y, so A is
        // the single row.
        autoLevel.autoLevel.goList = new GetChildrenOptions
        {
            parents = new List<GameObject> { r }, includeChildren = true, onlyDirectChildren = true, excludeParents = true,
            removeWithTag = new List<string> { "Skip" },
        };
        hidden.gameObject.tag = shown.gameObject.tag = "Skip";
        int entryClicks = 0;
        // This entry has both objects and a next level, to show which wins. The first object is
        // inactive, so the second is the one to select.
        var pick = new SelectionObjectNavigation_ManualLevel { name = "Pick", endLevelSelect = { hidden.gameObject, shown.gameObject }, NextLevelToUse = autoLevel };
        pick.OnClick.AddListener(() => entryClicks++);
        var open = new SelectionObjectNavigation_ManualLevel { name = "Open", NextLevelToUse = autoLevel };
        open.OnClick.AddListener(() => entryClicks++);
        var manualBase = Node("Manual level", null).AddComponent<SelectionObjectNavigation_Level>();
        manualBase.manualLevel.AddRange(new[] { pick, open });

        var settings = Node("Settings", null).AddComponent<SelectionObjectNavigation_Settings>();
        settings.managerToSet = b.manager;
        settings.setBaseLevel = true;
        settings.BaseLevel = manualBase;
        // Hands the authored level to the manager as its base; the call after it is what rebuilds
        // the rows from that level.
        settings.SetNewSettings();
        b.manager.DisplayBaseList();
        s.host.Step(4);
        Assert.Equal(new[] { "Pick", "Open" }, Rows(b));

        // A row with a part selects its first active object and neither raises its event nor opens a level.
        Click(b, "Pick");
        Assert.Same(shown, s.Manager.getSingleSelection());
        Assert.Equal(0, entryClicks);
        Assert.Equal(new[] { "Pick", "Open" }, Rows(b));

        Click(b, "Open");
        Assert.Equal(1, entryClicks);
        // Opening a level from an authored row adds it to the history, after the base.
        Assert.Equal(new[] { manualBase, autoLevel }, b.manager.previousLevels);
        Assert.Equal(new[] { "A" }, Rows(b));
        Click(b, "A");
        Assert.Equal(new[] { "A1", "A2" }, Rows(b));
        Click(b, "A1");
        Assert.Equal(new[] { "a", "b" }, Rows(b));
        // Still two: going down through A and A1 moves between objects inside one automatic level
        // and adds no level to the history.
        Assert.Equal(2, b.manager.previousLevels.Count);

        Back(b);
        Assert.Equal(new[] { "A1", "A2" }, Rows(b));
        // From the children of A, Back leaves the automatic level at once for the authored rows;
        // the list holding A alone is not shown again. The history shrinks to the base with it.
        Back(b);
        Assert.Equal(new[] { "Pick", "Open" }, Rows(b));
        Assert.Equal(new[] { manualBase }, b.manager.previousLevels);
        // At the base Back changes nothing, so an extra press does not empty the list.
        Back(b);
        Assert.Equal(new[] { "Pick", "Open" }, Rows(b));
    }

    [Fact]
    public void An_authored_row_takes_its_first_active_object_else_its_first()
    {
        // The browser is built just for its row template, which can take data directly without a
        // list around it.
        var template = BrowserBuilder.Build(LeftPanel, Node("Empty root", null), Array.Empty<GameObject>()).template;
        // The cases are: second active, takes the second; both active, takes the first; none
        // active, takes the first all the same, so the row is never without an object.
        foreach (var (firstActive, secondActive, expectFirst) in new[] { (false, true, false), (true, true, true), (false, false, true) })
        {
            var one = Node("one", null, firstActive);
            var two = Node("two", null, secondActive);
            var entry = new SelectionObjectNavigation_ManualLevel { name = "row", endLevelSelect = { one, two } };
            template.SetData(new SelectionObjectNavigation_Data("row", null, entry), 0);
            Assert.Same(expectFirst ? one : two, template.elementGo);
        }
    }

    [Fact]
    public void Previous_and_next_step_through_a_meridians_points_in_number_order_and_wrap()
    {
        var m = BuildMeridians();
        var b = BrowserBuilder.Build(LeftPanel, m.root, m.points);
        s.Manager.select(m.lu2);
        var seen = new List<string>();
        // From LU 2 the steps give LU 10, then wrap to LU 1, then LU 2. HT 1 is in the list of
        // points but under another meridian, so it is not reached.
        for (int i = 0; i < 3; i++) { b.next(); seen.Add(s.Manager.getSingleSelection()!.name); }
        Assert.Equal(new[] { "LU 10", "LU 1", "LU 2" }, seen);
        b.previous();
        Assert.Same(m.lu1, s.Manager.getSingleSelection());
        // Backwards from the first point wraps to the last, LU 10.
        b.previous();
        Assert.Same(m.lu10, s.Manager.getSingleSelection());

        // From the tube, which is not a point, stepping starts at the first point.
        s.Manager.select(m.tube);
        b.next();
        Assert.Same(m.lu1, s.Manager.getSingleSelection());
    }

    [Fact]
    public void The_stepper_skips_hidden_and_inactive_parts_and_reports_when_there_is_nothing_to_step_to()
    {
        var group = Node("G", null);
        var p1 = PartNode("P1", group);
        var p2 = PartNode("P2", group);
        var p3 = PartNode("P3", group);
        var p4 = PartNode("P4", group);
        var stepper = Node("Stepper", null).AddComponent<SelectNextPrevSelectionObject>();
        int selected = 0;
        stepper.OnSelected.AddListener(() => selected++);

        // With nothing selected there is no group to step in: the call logs, shows a popup and
        // leaves the event unraised.
        stepper.SelectNextChild();
        Assert.True(Logged("cannot select next, no selection found!"));
        Assert.Equal(new[] { "error|noCurrSelectionFound" }, s.popups.shown);

        s.Manager.select(p1);
        // P2 is see-through and P3 switched off, so the step from P1 lands on P4. The next one
        // wraps to P1, which makes two raised events.
        p2.hiddenType = HiddenType.xray;
        p3.gameObject.SetActive(false);
        stepper.SelectNextChild();
        Assert.Same(p4, s.Manager.getSingleSelection());
        stepper.SelectNextChild();
        Assert.Same(p1, s.Manager.getSingleSelection());
        Assert.Equal(2, selected);

        // Now P1 is the only part left to choose. The step logs, keeps P1 and does not raise the
        // event, so the count stays at two.
        p4.hiddenType = HiddenType.hide;
        stepper.SelectPrevChild();
        Assert.True(Logged("no next selection found"));
        Assert.Same(p1, s.Manager.getSingleSelection());
        Assert.Equal(2, selected);
    }

    [Fact]
    public void With_selecting_switched_off_a_step_keeps_the_selection_and_the_view()
    {
        var group = Node("G", null);
        // The two parts stand 40 units apart, so a flight to P2 would clearly move the view's
        // target.
        var p1 = PartBuilder.AddTappablePart(Node("P1", group), new Vector3(-20, 0, 0), new Vector3(0, 0, -1));
        PartBuilder.AddTappablePart(Node("P2", group), new Vector3(20, 0, 0), new Vector3(0, 0, -1));
        var stepper = Node("Stepper", null).AddComponent<SelectNextPrevSelectionObject>();
        stepper.autoLocate = true;
        int selected = 0;
        stepper.OnSelected.AddListener(() => selected++);
        s.Manager.select(p1);
        s.host.Step(2);
        // Read after two frames, so that the movement from selecting P1 itself is already in the
        // target.
        var goal = s.Nav.targetPosition;

        // What a quiz does while its question is open.
        s.Manager.DisableSelections();
        // The step must stop at the refused selection: no event and, although autoLocate is on, no
        // flight to a part that was not selected.
        stepper.SelectNextChild();
        s.host.Step(2);
        Assert.Same(p1, s.Manager.getSingleSelection());
        Assert.Equal(goal, s.Nav.targetPosition);
        Assert.Equal(0, selected);
    }

    [Fact]
    public void Without_de_duplication_every_namesake_is_a_step_of_its_own()
    {
        var group = Node("G", null);
        var a = PartNode("A", group);
        var first = PartNode("T", group);
        var second = PartNode("T", group);
        var b = PartNode("B", group);
        var stepper = Node("Stepper", null).AddComponent<SelectNextPrevSelectionObject>();

        // Starts at the second T. Reaching the first T and coming back shows that the stepper
        // finds its place by object; a search by name would stop at the first T each time.
        s.Manager.select(second);
        stepper.SelectPrevChild();
        Assert.Same(first, s.Manager.getSingleSelection());
        stepper.SelectNextChild();
        Assert.Same(second, s.Manager.getSingleSelection());
        stepper.SelectNextChild();
        Assert.Same(b, s.Manager.getSingleSelection());
        // B is the last child, so this step wraps round to A.
        stepper.SelectNextChild();
        Assert.Same(a, s.Manager.getSingleSelection());
    }

    [Theory]
    [InlineData(false, "far")]
    [InlineData(true, "near")]
    public void Removing_namesakes_favours_the_one_beside_the_selection(bool removeDoubles, string expected)
    {
        // Root > (Q, Left > T, T): depth-first the far twin comes first.
        var root = Node("Root", null);
        var current = PartNode("Q", root);
        var left = Node("Left", root);
        var far = PartNode("T", left);
        var near = PartNode("T", root);
        var stepper = Node("Stepper", null).AddComponent<SelectNextPrevSelectionObject>();
        // Off, the order after Q is the T under Left, then the T beside Q, so the far one is next.
        // On, one T is kept, and it is the one that shares Q's parent.
        stepper.RemoveDoubles_FavorIfSameParentAsCurrSel = removeDoubles;
        s.Manager.select(current);
        stepper.SelectNextChild();
        Assert.Same(expected == "near" ? near : far, s.Manager.getSingleSelection());
    }

    [Fact]
    public void Turning_a_query_into_authored_rows_keeps_one_row_per_name_with_every_namesake()
    {
        var r = Node("R", null);
        var p1 = Node("LU_1", r);
        var p2 = Node("LU_2", r);
        // Inactive, and with the name of the first node. The query below includes inactive
        // objects, so it has to be gathered into the same row.
        var twin = Node("LU_1", r, active: false);
        var level = Node("Level", null).AddComponent<SelectionObjectNavigation_Level>();
        // A row that was there before, to show that the query's rows are added after it and do not
        // replace it.
        level.manualLevel.Add(new SelectionObjectNavigation_ManualLevel { name = "kept" });
        level.autoLevel.goList = new GetChildrenOptions { parents = new List<GameObject> { r }, includeChildren = true, onlyDirectChildren = true, includeInactive = true, excludeParents = true };
        // Changes the row names, not the objects: LU_1 is shown as LU 1, and both nodes with that
        // name fall under one row.
        level.autoLevel.replace = new RegexReplaceOptions { regexPattern = "_", replaceRegexPatternWith = " " };
        level.SetLevel();
        Assert.Equal(new[] { "kept", "LU 1", "LU 2" }, level.manualLevel.Select(e => e.name));
        Assert.Equal(new[] { p1, twin }, level.manualLevel[1].endLevelSelect);
        Assert.Equal(new[] { p2 }, level.manualLevel[2].endLevelSelect);

        level.LogAutoLevelObjects();
        // The log uses the objects' own names, before the underscore is replaced, and gives LU_1
        // once although two objects have it.
        Assert.True(Logged("LU_1|LU_2|"));
    }
}

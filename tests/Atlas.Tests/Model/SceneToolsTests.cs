// The small scene components: the loader's progress and hand-over, the mirrored copy and the template
// copies of authoring, named show/hide lists, the scrolling texture, the link button and the log repeater.
using System.Globalization;
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Model;

namespace Jingluo.Atlas.Tests.Model;

public sealed class SceneToolsTests : IDisposable
{
    /// <summary>
    /// Each step is 1/60 s, and the loader test counts on it: its 0.3 s hold is 18 frames. A
    /// different step would change the expected counts and the scroll distance further down.
    /// </summary>
    readonly HeadlessHost host = new(1.0 / 60.0);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Passing false to SetParent keeps the local values, so a node sits at its parent's origin
    /// with scale one until a test moves it. Names matter here, because several tests find objects
    /// or their counterparts by name.
    /// </summary>
    static GameObject Node(string name, GameObject? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>
    /// Runs frames until the condition holds or 20 s of real time have passed. The 1 ms sleep
    /// leaves the background load time to finish between frames, and evaluating the condition once
    /// more at the end turns a timeout into false, which the caller asserts on.
    /// </summary>
    static bool StepUntil(HeadlessHost host, Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!condition() && DateTime.UtcNow < until) { host.Step(); Thread.Sleep(1); }
        return condition();
    }

    [Fact]
    public void The_loader_shows_the_progress_then_100_percent_for_0_3_s_and_opens_the_scene_a_frame_later()
    {
        // Two gates fix the order between the threads: reported tells the test that the number was
        // handed over, release keeps the load unfinished until the half-way values are checked.
        // Both waits end after 20 s, so a broken loader fails the test instead of hanging it.
        using var release = new ManualResetEventSlim();
        using var reported = new ManualResetEventSlim();
        // The background load goes to 0.9 as the preparation goes to 1, so 0.456 is 0.456 / 0.9 of it.
        SceneManager.Register("target", report => { report(0.456f / 0.9f); reported.Set(); release.Wait(TimeSpan.FromSeconds(20)); return 1; },
            (scene, _) => Node("in target"));
        var canvas = UIBuild.CreateCanvas("loader");
        var label = canvas.AddLabel("label", "");
        var slider = canvas.AddSlider("slider");
        var image = canvas.AddPanel("image");
        var loader = Node("loader").AddComponent<LoadScene>();
        (loader.sceneToLoad, loader.progressLabel, loader.progressSlider, loader.progressImage, loader.culture) =
            ("target", label, slider, image, CultureInfo.InvariantCulture);

        // The load has to be under way after this single frame, as no more frames run until the
        // preparation has reported. The three frames that follow give the loader time to read the
        // number and write it to its controls.
        host.Step();
        Assert.True(reported.Wait(TimeSpan.FromSeconds(20)));
        host.Step(3);
        // The invariant culture set on the loader gives the decimal point; a culture with a
        // decimal comma would write 45,6% on another machine.
        Assert.Equal("45.6%", label.text);
        Assert.Equal(0.456f, slider.value, 3);
        Assert.Equal(0.456f, image.fillAmount, 3);

        // How many frames the load now needs depends on the background thread, so the test steps
        // until the label turns instead of counting.
        release.Set();
        Assert.True(StepUntil(host, () => label.text == "100%"));
        // 0.3 s of 1/60 s frames: the label turned at the 18th or 19th frame after the load was ready.
        Assert.Equal((1f, 1f), (slider.value, image.fillAmount));
        // At 100 percent the scene must not be built yet, so the full bar is seen for at least a
        // frame before the hand-over.
        Assert.Null(GameObject.Find("in target"));
        host.Step(2);
        Assert.NotNull(GameObject.Find("in target"));
        Assert.Equal("target", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void The_loader_holds_0_3_s_at_the_end_and_without_a_scene_name_only_says_so()
    {
        // This registration has no preparation to wait for, so the frames counted below measure
        // the hold at the end and not the load.
        SceneManager.Register("target", _ => Node("in target"));
        var label = UIBuild.CreateCanvas("loader").AddLabel("label", "");
        var loader = Node("loader").AddComponent<LoadScene>();
        (loader.sceneToLoad, loader.progressLabel) = ("target", label);
        host.Step(2);
        int frames = 0;
        // 0.3 s times 60 is 18 frames, and the range allows one either way for rounding of the
        // summed frame times. The cap of 100 ends the loop if the label never turns, and the range
        // check then fails.
        while (label.text != "100%" && frames < 100) { host.Step(); frames++; }
        Assert.InRange(frames, 17, 19);
        host.Step(2);
        Assert.NotNull(GameObject.Find("in target"));

        // Here sceneToLoad stays unset. The object is marked to survive scene changes, so the
        // opening of the target scene cannot take it away before its first frame.
        var empty = Node("empty loader").AddComponent<LoadScene>();
        Object.DontDestroyOnLoad(empty.gameObject);
        host.Step();
        Assert.Contains(host.Log, e => e.type == LogType.Error && e.message == "trying to load null or empty string, scene name, canelled");
    }

    [Fact]
    public void A_mirrored_copy_is_flipped_renamed_re_pointed_and_gets_fresh_identities_and_a_second_run_replaces_it()
    {
        // Arm > Hand [part, id] and two labels is copied; the hand's show list names the left points LI 4 and
        // LI 5 (under Left > LI), which the copy must find under Right > LI.
        var arm = Node("Arm");
        // An uneven scale shows that the sign of x is flipped and its size kept: 2 becomes -2,
        // while y and z stay 1. The stored position x goes from 3 to -3 in the same way.
        arm.transform.localScale = new Vector3(2, 1, 1);
        arm.AddComponent<AutoLocate>().Position = new Vector3(3, 1, 0);
        var hand = Node("Hand", arm);
        var leftMeridian = Node("LI", Node("Left"));
        var (li4, li5) = (Node("LI 4", leftMeridian), Node("LI 5", leftMeridian));
        var right = Node("Right");
        var rightMeridian = Node("LI", right);
        // The right points are made in reverse order, 5 before 4. Collecting them by walking the
        // children would give LI 5, LI 4, so the check on the copied list can tell the two orders
        // apart.
        var (rightLi5, rightLi4) = (Node("LI 5", rightMeridian), Node("LI 4", rightMeridian));
        var part = hand.AddComponent<SelectionObject>();
        part.selectionBasedData.Add(new SelectionExtendedDisplayData
        {
            nameID = "focus",
            show = { new GetChildrenOptions { parents = new List<GameObject> { li4, li5 } } },
        });
        hand.AddComponent<ObjectID>().id = "left-hand";
        var canvas = UIBuild.CreateCanvas("labels");
        // This label carries both things that change with the side: the word Left in its name and
        // a left alignment. The centred one has neither, and must come through with its alignment
        // unchanged.
        var leftLabel = canvas.AddLabel("Left label", "LI 4", 14, TextAnchor.MiddleLeft);
        leftLabel.transform.SetParent(arm.transform, true);
        var centred = canvas.AddLabel("Centred label", "LI", 14, TextAnchor.MiddleCenter);
        centred.transform.SetParent(arm.transform, true);
        var mirrored = Node("Mirrored");

        var mirror = Node("mirror").AddComponent<Mirror>();
        mirror.goToMirror = arm;
        mirror.parentTo = mirrored.transform;
        // The rule reaches the children of the copy, so Left label becomes Right label; the copy's
        // root is named mirror_copy (Arm) whatever the rule says.
        mirror.renameOptions_forGoCopy = new RenameOptions { replaceThis = "Left", withThis = "Right" };
        mirror.selectionObj_ShowHide_reFindReferencesFrom.Add(right);
        mirror.DoMirror();

        var copy = mirror.mirroredGo!;
        Assert.Equal("mirror_copy (Arm)", copy.name);
        Assert.Equal(new Vector3(-2, 1, 1), copy.transform.localScale);
        Assert.Equal(-3f, copy.GetComponent<AutoLocate>()!.Position.x);
        var copiedHand = copy.transform.Find("Hand")!.gameObject;
        // In the order of the old members, not of the reference objects.
        Assert.Equal(new[] { rightLi4, rightLi5 }, copiedHand.GetComponent<SelectionObject>()!.selectionBasedData[0].show[0].parents!);
        // The source must keep its left points. If the copy shared its lists with the source,
        // re-pointing one would re-point both.
        Assert.Equal(new[] { li4, li5 }, part.selectionBasedData[0].show[0].parents!);
        Assert.NotEqual("left-hand", copiedHand.GetComponent<ObjectID>()!.id);
        Assert.Equal("left-hand", hand.GetComponent<ObjectID>()!.id);
        Assert.Equal(TextAnchor.MiddleRight, copy.transform.Find("Right label")!.GetComponent<Text>()!.alignment);
        Assert.Equal(TextAnchor.MiddleCenter, copy.transform.Find("Centred label")!.GetComponent<Text>()!.alignment);

        // The old copy counts as destroyed without a frame being stepped, and the parent holds one
        // child, so repeated runs do not pile up copies.
        mirror.DoMirror();
        Assert.True(copy.IsDestroyed);
        Assert.Equal(1, mirrored.transform.childCount);
    }

    [Fact]
    public void Template_copies_sit_on_each_object_and_a_second_run_leaves_only_its_own()
    {
        var group = Node("Points");
        var a = Node("ST 36", group);
        a.transform.position = new Vector3(1, 2, 3);
        // The template has no AutoLocate, so the frustum of (5, 6) checked on the copy can only
        // have come from the object it was placed on.
        a.AddComponent<AutoLocate>().Frustum = new Vector2(5, 6);
        Node("ST 37", group).transform.position = new Vector3(4, 5, 6);
        var template = Node("marker");
        var copies = Node("copies").AddComponent<InstantiateGos>();
        copies.instantiateThis = template;
        // These options pick ST 36 and ST 37 but not the group itself. Direct children only
        // matters on the second run: the first copies then hang one level lower, under the points,
        // and must not become targets themselves.
        copies.instantiateOn = new GetChildrenOptions { parents = new List<GameObject> { group }, includeChildren = true, onlyDirectChildren = true, excludeParents = true };
        copies.renameOptions = new RenameOptions { prefix = "marker " };

        copies.Instantiate();
        // ToList takes a snapshot, because the second run refills instances and the check needs
        // the copies of the first.
        var first = copies.instances.ToList();
        copies.Instantiate();
        Assert.All(first, c => Assert.True(c.IsDestroyed));
        Assert.Equal(new[] { "marker ST 36", "marker ST 37" }, copies.instances.Select(c => c.name));
        Assert.Equal(new Vector3(1, 2, 3), copies.instances[0].transform.position);
        Assert.Same(a.transform, copies.instances[0].transform.parent);
        Assert.Equal(new Vector2(5, 6), copies.instances[0].GetComponent<AutoLocate>()!.Frustum);
        // The copies lie below the points, so the count takes in the levels under the group. If
        // the first run's copies had stayed, it would be four.
        Assert.Equal(2, group.GetChildren(true).Count(go => go.name.StartsWith("marker ST")));
    }

    [Fact]
    public void A_named_list_shows_only_its_tagged_objects_but_hiding_it_hides_them_all()
    {
        var tagged = Node("tagged");
        tagged.tag = "Part";
        var untagged = Node("untagged");
        var other = Node("other");
        // Both objects of the show list start off, so an object that is on afterwards was switched
        // on by the list.
        foreach (var go in new[] { tagged, untagged }) go.SetActive(false);
        var lists = Node("lists").AddComponent<ShowHideManaged>();
        lists.showHideManagedList.Add(new ShowHideManagedList { listName = "arm", onlyWithTag = "Part", show = { tagged, untagged }, hide = { other } });
        lists.SetListName("arm");

        // Only the object tagged Part comes on. The one in the hide list does not carry the tag
        // and stays on.
        lists.SwitchCurrentListNameOffOn(true);
        Assert.Equal((true, false, true), (tagged.activeSelf, untagged.activeSelf, other.activeSelf));
        // Switched on by hand, so that its going off in the next call proves that hiding passes
        // over the tag. That call switches off the members of both the show and the hide list.
        untagged.SetActive(true);
        lists.SwitchCurrentListNameOffOn(false);
        Assert.Equal((false, false, false), (tagged.activeSelf, untagged.activeSelf, other.activeSelf));

        // No list is called leg, so the switch finds nothing to act on and leaves the object as it
        // was set.
        lists.SetListName("leg");
        other.SetActive(true);
        lists.SwitchCurrentListNameOffOn(false);
        Assert.True(other.activeSelf);
    }

    [Fact]
    public void The_texture_scrolls_by_2_per_second_at_the_default_speed()
    {
        var go = Node("flow");
        go.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Box(Vector3.one);
        var renderer = go.AddComponent<MeshRenderer>();
        var original = new Material(ShaderKind.Unlit);
        renderer.sharedMaterial = original;
        go.AddComponent<AnimateMatTexture>();
        // 60 frames of 1/60 s make one second, so the offset equals the speed per second, compared
        // to two decimals because it is summed over frames.
        host.Step(60);
        Assert.Equal(2f, renderer.material!.GetTextureOffset("_MainTex").y, 2);
        // The renderer's own copy moves; the shared material stays.
        Assert.Equal(Vector2.zero, original.GetTextureOffset("_MainTex"));
    }

    /// <summary>
    /// Each row pairs an address with whether it may be opened. For a refused one neither the
    /// question nor the opener may be reached, by either of the two calls.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/a", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    public void A_link_opens_only_web_addresses_and_asks_first_when_told(string url, bool opened)
    {
        var popups = new RecordingPopups();
        ModelHooks.Current.popups = popups;
        // The headless host supplies an opener that writes addresses down, so the cast holds and
        // no browser starts during the test.
        var opener = (RecordingUrlOpener)host.Service<OsServices>().urlOpener;
        var link = Node("link").AddComponent<OpenUrl>();
        link.url = url;
        link.OpenWithPopupQuestion();
        Assert.Empty(opener.opened);
        // The part before the bar is empty because this question comes without a title, and
        // nothing has been opened while it is still unanswered.
        Assert.Equal(opened ? new[] { $"|Do you want to open {url} in your browser?" } : Array.Empty<string>(), popups.shown);
        // A refused address showed no question, so there is no answer to invoke and the call is
        // skipped. For a web address the yes opens it once and OpenDirectly a second time, hence 2
        // against 0.
        popups.lastYes?.Invoke();
        link.OpenDirectly();
        Assert.Equal(opened ? 2 : 0, opener.opened.Count);
    }

    [Fact]
    public void The_log_repeater_repeats_each_line_once_and_never_its_own()
    {
        var repeater = Node("bugs").AddComponent<BugReports>();
        host.Step();
        Debug.Log("camera moved");
        // The last two lines are the original and its repeat. Had the repeater also answered its
        // own line, the newest entry would begin with the prefix twice.
        Assert.Equal(new[] { "camera moved", "handles log: camera moved" }, host.Log.Select(e => e.message).TakeLast(2));
        repeater.enabled = false;
        Debug.Log("after");
        Assert.Equal("after", host.Log.Last().message);
    }

    [Fact]
    public void Copying_a_camera_without_both_cameras_says_so_and_otherwise_copies_what_is_switched_on()
    {
        var from = Node("from").AddComponent<Camera>();
        from.fieldOfView = 30;
        from.transform.position = new Vector3(1, 2, 3);
        var to = Node("to").AddComponent<Camera>();
        var copier = Node("copier").AddComponent<CopyCamSettings>();
        copier.copyFrom = from;
        // With copyTo still unset the call logs an error and returns; it does not throw.
        copier.Copy();
        Assert.Contains(host.Log, e => e.type == LogType.Error && e.message == "could not copy cam settings! missing to or from cam");
        copier.copyTo = to;
        // Only the field of view is switched on, so 30 is carried over while the position (1, 2,
        // 3) is not and the target stays at zero.
        copier.copyFov = true;
        copier.Copy();
        Assert.Equal(30f, to.fieldOfView);
        Assert.Equal(Vector3.zero, to.transform.position);
    }
}

// The step tour: its counter, Next/Previous/Skip/End, the fades between steps and its start on a version's
// first opening, over four steps whose objects are plain scene objects.
using System.IO;
using Jingluo.Atlas.Content;
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;
using Jingluo.Atlas.Tests.Interface;

namespace Jingluo.Atlas.Tests.Content;

/// <summary>
/// Runs a PopupTutorialsManager through a four-step tour in a headless host and checks what is on
/// screen and which events fired. Each test first calls Start, which drops any earlier host, resets
/// the static state and builds a new scene whose objects the fields then point to. Listeners append
/// to events, State reads the counter and the active steps at once, while Notice moves the host on
/// before it reads the popup. The folder at root outlives a Start, so a second Start in one test
/// acts as a later opening of the same version.
/// </summary>
public sealed class StepTutorialTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance per test, so the Guid gives each test its own folder and a
    /// version opened in one test still counts as unopened in the next.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "jingluo-tour-" + Guid.NewGuid().ToString("N"));
    HeadlessHost? host;
    PopupPanel popups = null!;
    PopupTutorialsManager tour = null!;
    Text counter = null!;
    CanvasGroup fade = null!;
    readonly List<GameObject> objects = new();
    readonly List<string> events = new();

    public void Dispose()
    {
        host?.Dispose();
        InterfaceStatics.Reset();
        AppVersionDataManager.script = null;
        // The folder may not exist if nothing was stored, and Directory.Delete throws on a missing
        // path.
        if (Directory.Exists(root)) Directory.Delete(root, true);
    }

    /// <summary>
    /// The defaults give a tour that changes steps without fades, shows a notice only at its end
    /// and waits for ShowPopupTutorialFromStart instead of starting itself.
    /// </summary>
    void Start(bool fades = false, string? end = "tour over", string? skip = null, string? first = null, bool firstOpening = false)
    {
        // Repeats the teardown of Dispose but keeps the root folder, which the repeated opening in
        // the last test depends on.
        host?.Dispose();
        InterfaceStatics.Reset();
        AppVersionDataManager.script = null;
        // State reads objects 0 to 3, so steps left over from an earlier Start would be read in
        // place of the new ones.
        objects.Clear();
        events.Clear();
        // One step is 0.02 s, which is the scale for the fade test: Step(5) is 0.1 s.
        host = new HeadlessHost(0.02);
        Application.persistentDataPath = root;
        host.LoadScene("tour", _ =>
        {
            new GameObject("Versions").AddComponent<AppVersionDataManager>();
            var canvas = UIBuild.CreateCanvas("Interface");
            popups = PopupPanelBuilder.Build(canvas);
            popups.popupManager.tweenInOut = null;
            var overlay = canvas.AddRect("Tour");
            fade = overlay.gameObject.AddComponent<CanvasGroup>();
            counter = overlay.AddLabel("Counter", "", 14);
            var go = new GameObject("Tour manager");
            // The object stays inactive while it is set up, so the component's start-up code runs
            // at SetActive(true) below, when items, texts and listeners are in place.
            go.SetActive(false);
            tour = go.AddComponent<PopupTutorialsManager>();
            for (int i = 0; i < 4; i++)
            {
                var step = overlay.AddRect("Step " + i).gameObject;
                step.SetActive(false);
                objects.Add(step);
                var item = new PopupTutorialsManager.PopupTutorialItem { tutorialName = "step " + i, ShowOnStep = { step } };
                // A for loop shares one i between its lambdas, so without this copy every listener
                // would log "step 4".
                int n = i;
                item.OnItemActivated.AddListener(() => events.Add("step " + n));
                tour.popupTutorialItems.Add(item);
            }
            tour.currentTotalNrDisplay = counter;
            // Left unset, the steps change within the call to Next, which is why the tests without
            // fades read State straight after it.
            if (fades) tour.fadeInOutEachStep = fade;
            tour.popupTextOnEnd = end;
            tour.popupTextOnSkip = skip;
            tour.popupTextOnFirstStart = first;
            tour.runOnFirstVersionOpen = firstOpening;
            tour.OnShowPopups.AddListener(() => events.Add("show"));
            tour.OnHidePopups.AddListener(() => events.Add("hide"));
            go.SetActive(true);
        });
        host.Step(2);
    }

    /// <summary>The counter and which step's objects are on, e.g. "2 / 4 [1]".</summary>
    string State => counter.text + " [" + string.Join(",", Enumerable.Range(0, 4).Where(i => objects[i].activeSelf)) + "]";

    /// <summary>
    /// Reading this has a side effect: it advances the host two steps (0.04 s) so that a popup just
    /// asked for or closed is up to date. It gives null while the popup is hidden.
    /// </summary>
    string? Notice
    {
        get
        {
            host!.Step(2);
            return popups.popupObject.activeSelf ? popups.popupManager.message!.text : null;
        }
    }

    [Fact]
    public void The_counter_follows_the_steps_and_next_on_the_last_ends_with_its_notice()
    {
        Start();
        Assert.Empty(events);
        tour.ShowPopupTutorialFromStart();
        Assert.Equal("1 / 4 [0]", State);
        // The first step is activated before the tour reports itself shown, and the list
        // comparison fixes that order.
        Assert.Equal(new[] { "step 0", "show" }, events);
        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            tour.Next();
            seen.Add(State);
        }
        Assert.Equal(new[] { "2 / 4 [1]", "3 / 4 [2]", "4 / 4 [3]" }, seen);
        Assert.Null(Notice);

        tour.Next();
        // Checked before Notice is read, so the hide event must come from the Next call itself and
        // not wait for the notice's button.
        Assert.Equal("hide", events[^1]);
        // The last step stays on: hiding the tour is its listeners' business.
        Assert.Equal("4 / 4 [3]", State);
        Assert.Equal("tour over", Notice);

        // A new start begins at the first step again.
        popups.popupManager.button1!.onClick.Invoke();
        tour.ShowPopupTutorialFromStart();
        Assert.Equal("1 / 4 [0]", State);
    }

    [Fact]
    public void Previous_goes_back_and_on_the_first_step_shows_it_again()
    {
        Start();
        tour.ShowPopupTutorialFromStart();
        tour.Next();
        tour.Previous();
        Assert.Equal("1 / 4 [0]", State);
        // Drops the events of the moves so far, so the comparison below sees only what the second
        // Previous raises: the first step is activated again, with no new "show" or "hide".
        events.Clear();
        tour.Previous();
        Assert.Equal("1 / 4 [0]", State);
        Assert.Equal(new[] { "step 0" }, events);
        Assert.Equal(0, tour.currentTutorialIndex);
    }

    [Fact]
    public void Skip_without_a_text_hides_at_once_and_with_one_after_its_notice()
    {
        Start();
        tour.ShowPopupTutorialFromStart();
        tour.Next();
        tour.Skip();
        Assert.Equal("hide", events[^1]);
        // The end text "tour over" is set in this run, so null also proves that skipping does not
        // show the end notice.
        Assert.Null(Notice);

        Start(skip: "skipped");
        tour.ShowPopupTutorialFromStart();
        tour.Skip();
        // With a skip text the order is reversed from the end of the tour: "hide" is held back
        // until the notice's button is pressed.
        Assert.DoesNotContain("hide", events);
        Assert.Equal("skipped", Notice);
        popups.popupManager.button1!.onClick.Invoke();
        host!.Step(2);
        Assert.Equal("hide", events[^1]);
    }

    [Fact]
    public void A_step_fades_out_in_a_fifth_of_a_second_changes_and_fades_back_in()
    {
        Start(fades: true);
        tour.ShowPopupTutorialFromStart();
        // The first step appears at full alpha without a fade, although fades are on.
        Assert.Equal(1f, fade.alpha);
        tour.Next();
        host!.Step(5);                          // 0.1 s: half way out, the old step still shown
        Assert.InRange(fade.alpha, 0.4f, 0.6f);
        Assert.Equal("1 / 4 [0]", State);
        // Eleven steps make 0.22 s, just after the change at 0.2 s, so alpha is still low; the
        // bound of 0.35 leaves room for a few frames.
        host.Step(6);                           // past 0.2 s: the new step, fading in
        Assert.Equal("2 / 4 [1]", State);
        Assert.InRange(fade.alpha, 0f, 0.35f);
        host.Step(12);
        Assert.Equal(1f, fade.alpha);

        // A press during a fade goes to the step it asks for, and the tour ends up fully shown.
        tour.Next();
        // Only 0.06 s pass, so the second press lands while the old step fades out. The tour
        // stands at step 1, and the two presses must add up to step 3, shown as "4 / 4".
        host.Step(3);
        tour.Next();
        host.Step(30);
        Assert.Equal("4 / 4 [3]", State);
        Assert.Equal(1f, fade.alpha);
    }

    [Fact]
    public void On_a_versions_first_opening_the_start_notice_comes_first_and_its_ok_starts_the_tour()
    {
        Start(first: "welcome", firstOpening: true);
        Assert.Equal("welcome", Notice);
        // The counter label was created empty and no step is on, which leaves just the space and
        // the brackets.
        Assert.Equal(" []", State);
        popups.popupManager.button1!.onClick.Invoke();
        host!.Step(2);
        Assert.Equal("1 / 4 [0]", State);
        Assert.Equal(new[] { "step 0", "show" }, events);

        // The next opening of the same version starts nothing.
        Start(first: "welcome", firstOpening: true);
        Assert.Null(Notice);
        Assert.Empty(events);

        // Without a start text the tour starts at once.
        Directory.Delete(root, true);
        Start(firstOpening: true);
        Assert.Equal("1 / 4 [0]", State);
    }
}

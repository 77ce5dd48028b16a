/*
 * Drives a popup manager on a headless host and checks the order in which popups open and close,
 * which button action runs and what text is shown. The constructor builds a panel for each test; a
 * test then requests popups, lets frames pass with Step or RunUntil, and reads the outcome through
 * Title and the button objects. Press waits for the slide-in before it clicks, so tests that need
 * a click in the middle of a slide invoke the button themselves. The manager is also reachable
 * through a static reference, so interface statics are cleared before and after each test.
 */
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;

namespace Jingluo.Atlas.Tests.Interface;

/// <summary>The popup queue, closing order and labels, on the panel the working scene uses.</summary>
public class PopupManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// panel is built. xUnit creates a new instance for each test case, so no host or panel is
    /// shared between cases.
    /// </summary>
    readonly HeadlessHost host = new();
    readonly PopupPanel panel;
    readonly PopupManager manager;

    public PopupManagerTests()
    {
        // Statics outlive a test instance, so they are cleared before this panel is built as well
        // as in Dispose.
        InterfaceStatics.Reset();
        Screen.SetResolution(1280, 720, false);
        panel = PopupPanelBuilder.Build(UIBuild.CreateCanvas("canvas"));
        manager = panel.popupManager;
        host.Step();
    }

    public void Dispose()
    {
        InterfaceStatics.Reset();
        host.Dispose();
    }

    /// <summary>
    /// True keeps the tween that the builder installed; false removes it, so popups open and close
    /// without a slide. Call it before the first request, since that one opens at once.
    /// </summary>
    void UseSlide(bool slide)
    {
        if (!slide) manager.tweenInOut = null;
    }

    /// <summary>
    /// Null while the popup object is inactive, so one comparison checks both that a popup is up
    /// and which one it is. During a slide-out the object is still active and the old title is
    /// still returned.
    /// </summary>
    string? Title => panel.popupObject.activeSelf ? manager.title!.text : null;

    /// <summary>Presses a shown button once the panel has finished sliding in.</summary>
    void Press(Button button)
    {
        // RunUntil returns false when its limit runs out, so a tween that never ends fails here
        // instead of hanging the test.
        Assert.True(host.RunUntil(() => !panel.tween.IsTweening, 120));
        Assert.True(button.gameObject.activeInHierarchy, button.name + " is not shown");
        button.onClick.Invoke();
    }

    /// <summary>
    /// False means the popup was still up when the limit ran out, so callers have to assert the
    /// result.
    /// </summary>
    bool WaitUntilFree() => host.RunUntil(() => !panel.popupObject.activeSelf, 120);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Three_requests_in_one_frame_are_shown_one_at_a_time_in_order(bool slide)
    {
        UseSlide(slide);
        var actions = new List<string>();
        manager.showNotification("A", "first", () => actions.Add("A"));
        manager.showNotification("B", "second", () => actions.Add("B"));
        manager.showNotification("C", "third", () => actions.Add("C"));
        // The first request opens within the call itself; no frame has run yet.
        Assert.Equal("A", Title);

        // Sixty frames without a press leave A up: the queue moves on when a popup is answered,
        // not with time.
        host.Step(60);
        Assert.Equal("A", Title);

        var seen = new List<string?>();
        for (int i = 0; i < 3; i++)
        {
            seen.Add(Title);
            Press(manager.button1!);
            // The && parts bind before the ||. The first half ends the wait when the next title
            // appears; the second ends it after the last popup, which has no successor: three
            // actions have run and the panel is closed. A timeout is not asserted here but would
            // show up as a repeated title in the list below.
            host.RunUntil(() => Title != null && Title != seen[^1] || actions.Count == 3 && !panel.popupObject.activeSelf, 120);
        }
        Assert.Equal(new[] { "A", "B", "C" }, seen);
        Assert.Equal(new[] { "A", "B", "C" }, actions);
        Assert.True(WaitUntilFree());
    }

    [Theory]
    [InlineData(false, true)]   // without a slide the notice opens inside the action
    [InlineData(true, false)]   // after a slide-out it waits one frame: the slide is still finishing
    public void An_action_sees_the_panel_closed_and_its_notice_follows(bool slide, bool noticeOpenInsideAction)
    {
        UseSlide(slide);
        // Both stay null until the action runs, which gives the wait below something to watch.
        // They are sampled inside the action because the panel's state changes again right
        // afterwards.
        bool? panelUpInAction = null, noticeUpInAction = null;
        manager.showYesNoNotification("question", "sure?", () =>
        {
            panelUpInAction = panel.popupObject.activeSelf;
            manager.showNotification("notice", "done");
            noticeUpInAction = panel.popupObject.activeSelf;
        });
        Press(manager.button1!);
        Assert.True(host.RunUntil(() => panelUpInAction != null, 120));

        Assert.False(panelUpInAction);
        Assert.Equal(noticeOpenInsideAction, noticeUpInAction);
        // With a slide this frame opens the notice; without one it is already open and simply
        // stays up.
        host.Step();
        Assert.Equal("notice", Title);
        Assert.Equal("done", manager.message!.text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_popup_requested_inside_an_action_waits_behind_the_requests_already_waiting(bool slide)
    {
        UseSlide(slide);
        // N is requested only when A's action runs, and by then B is waiting. The panel is already
        // closed at that moment, so a manager that looked only at the panel would open N first and
        // give A, N, B.
        manager.showNotification("A", "first", () => manager.showNotification("N", "from the action"));
        manager.showNotification("B", "second");
        var seen = new List<string?> { Title };
        Press(manager.button1!);
        // Waits for B's title rather than for a closed panel, because B can follow A without the
        // test seeing a gap.
        Assert.True(host.RunUntil(() => Title == "B", 120));
        seen.Add(Title);
        Press(manager.button1!);
        Assert.True(host.RunUntil(() => Title == "N", 120));
        seen.Add(Title);
        Assert.Equal(new[] { "A", "B", "N" }, seen);
    }

    [Fact]
    public void The_back_key_asks_to_quit_and_a_second_press_answers_No()
    {
        // The constructor's scene holds only the panel, so the component that answers the back key
        // is added here and given a frame before the key is pressed.
        new GameObject("hub").AddComponent<ApplicationEvents>();
        host.Step();
        host.PressAndRelease(KeyCode.Escape);
        Assert.Equal("quit", Title);
        Assert.Equal("Do you want to quit this app?", manager.message!.text);
        Assert.Equal(new[] { "Yes", "No" }, new[] { manager.button1Text!.text, manager.button2Text!.text });
        Assert.False(manager.button3!.gameObject.activeSelf);

        // The back key steps out of the popup on screen rather than queueing a second question.
        host.PressAndRelease(KeyCode.Escape);
        Assert.True(WaitUntilFree());
        // Thirty more frames give a wrongly queued second question time to open; a title that is
        // still null shows there was none.
        host.Step(30);
        Assert.Null(Title);
        Assert.False(host.Context.QuitRequested);
        // A third press must open the question again, which shows that closing it by key left the
        // manager ready for new requests.
        host.PressAndRelease(KeyCode.Escape);
        Assert.Equal("quit", Title);
    }

    [Theory]
    [InlineData("quit", "Afsluiten", "Yes", "Ja")]            // keys the table has are translated
    [InlineData("missingTitle", "missingTitle", "maybe", "maybe")] // keys it lacks are shown as they are
    public void With_translate_the_title_and_labels_are_resolved_when_shown(string titleKey, string shownTitle, string buttonKey, string shownButton)
    {
        // The first row names the columns and each later row holds a key and its texts, so quit in
        // Dutch gives Afsluiten. Neither missingTitle nor maybe has a row.
        var table = new TextAsset("general", "KEY;ENGLISH;DUTCH\nquit;Quit;Afsluiten\nYes;Yes;Ja\nNo;No;Nee\nOk;Ok;Oké\n");
        var go = new GameObject("localisation");
        // Kept inactive while the fields are set, so that the component's start-up code already
        // finds the language and the table when the object is activated.
        go.SetActive(false);
        var loc = go.AddComponent<Localization>();
        loc.useLanguage = Languages.dutch;
        loc.defaultCsv = table;
        go.SetActive(true);

        manager.show(new PopupDetails
        {
            title = titleKey, message = "missingMessage",
            button1 = new PopupButtonDetails { buttonText = buttonKey },
        }, translate: true);
        Assert.Equal(shownTitle, Title);
        Assert.Equal("missingMessage", manager.message!.text);
        Assert.Equal(shownButton, manager.button1Text!.text);

        // A shortcut without translate resolves its button keys while building the record and shows the texts verbatim.
        Press(manager.button1!);
        manager.showYesNoNotification("quit", "sure?", () => { });
        // The table does hold quit, so a translated title would read Afsluiten and this wait would
        // time out.
        Assert.True(host.RunUntil(() => Title == "quit", 120));
        Assert.Equal(new[] { "Ja", "Nee" }, new[] { manager.button1Text.text, manager.button2Text!.text });
    }

    [Fact]
    public void A_record_without_buttons_gets_an_Ok_that_closes_it_and_outside_text_is_shown_literally()
    {
        manager.tweenInOut = null;
        manager.show(new PopupDetails { title = "<color=red>server</color>", message = "<b>reply</b>" });
        manager.showNotification("next", "waiting");
        Assert.Equal("<color=red>server</color>", Title);
        // The text property holds the raw string whether or not tags are interpreted, so the title
        // comparison alone would not prove that they are shown as characters.
        Assert.False(manager.title!.supportRichText);
        Assert.False(manager.message!.supportRichText);
        Assert.Equal("Ok", manager.button1Text!.text);
        Assert.False(manager.button2!.gameObject.activeSelf);

        // The supplied Ok has no action of its own, yet it must still close the popup and let the
        // waiting request through.
        Press(manager.button1!);
        host.Step();
        Assert.Equal("next", Title);
    }

    [Fact]
    public void A_scene_popup_skips_a_button_without_a_label_and_keeps_the_others_on_their_own_slots()
    {
        var authored = new GameObject("authored").AddComponent<ShowPopup>();
        authored.popupDetails = new PopupDetails
        {
            title = "choose", message = "one of two",
            button1 = new PopupButtonDetails { buttonText = "first" },
            button2 = new PopupButtonDetails { buttonText = "" },
            button3 = new PopupButtonDetails { buttonText = "third" },
        };
        // Each listener records its own number, so a click routed to the wrong slot shows up as a
        // different value.
        var clicks = new List<int>();
        authored.OnButton1Click.AddListener(() => clicks.Add(1));
        authored.OnButton2Click.AddListener(() => clicks.Add(2));
        authored.OnButton3Click.AddListener(() => clicks.Add(3));

        authored.ShowPopupNow();
        Assert.Equal("choose", Title);
        // The empty label hides slot 2 and the third button stays on slot 3. Packing the buttons
        // together would give true, true, false and attach the third label to the second button.
        Assert.Equal(new[] { true, false, true },
            new[] { manager.button1!, manager.button2!, manager.button3! }.Select(b => b.gameObject.activeSelf));
        Assert.Equal("third", manager.button3!.GetComponentInChildren<Text>()!.text);

        Press(manager.button3);
        Assert.True(WaitUntilFree());
        Assert.Equal(new[] { 3 }, clicks);
    }

    [Fact]
    public void A_second_press_during_the_slide_out_restarts_it_and_only_that_buttons_action_runs()
    {
        var actions = new List<string>();
        manager.showYesNoNotification("question", "?", () => actions.Add("yes"), () => actions.Add("no"));
        Press(manager.button1!);
        // Five frames put the card partly through its slide-out, with the first button's action
        // still pending.
        host.Step(5);
        // The tween item holds both the moving card and a reference rect that marks its shown
        // position; the distance between them tells how far the slide has come.
        var card = (RectTransform)panel.tween.tweenItems[0].thisRect!;
        var home = panel.tween.tweenItems[0].refOriginalRect!.localPosition;
        Assert.True(card.localPosition.y < home.y - 1);

        float before = home.y - card.localPosition.y;
        // Invoked directly because Press would first wait for the slide-out to end.
        manager.button2!.onClick.Invoke();
        // The slide-out starts over from the shown position: one step in, the card is back near home.
        Assert.Equal(home.x, card.localPosition.x, 3);
        // The distance must fall to a quarter or less: a card 40 below home before the second
        // press may be at most 10 below it now. A slide that merely went on would be further away
        // than before.
        Assert.InRange(home.y - card.localPosition.y, 0f, before / 4);
        Assert.True(WaitUntilFree());
        // The extra frames would let a late action of the first button show up in the list.
        host.Step(30);
        Assert.Equal(new[] { "no" }, actions);
    }

    [Fact]
    public void Without_a_manager_in_the_scene_Instance_reports_it_and_returns_nothing()
    {
        // The second host has no popup panel and its own log, where the message is expected.
        using var other = new HeadlessHost();
        // The static still refers to the panel built in the constructor, so it is cleared to leave
        // Instance with nothing to return.
        PopupManager.popupManager = null;
        Assert.Null(PopupManager.Instance());
        Assert.Contains(other.Log, e => e.message == "no popupManager found in scene, could not initialize");
    }

    [Fact]
    public void The_input_popup_closes_before_its_action_gets_both_field_texts()
    {
        var canvas = UIBuild.CreateCanvas("input canvas");
        var popup = canvas.AddPanel("input popup");
        // The component sits on its own object, so hiding the popup does not deactivate the
        // manager as well.
        var input = new GameObject("input service").AddComponent<PopupManager_Input>();
        input.popupObject = popup.gameObject;
        input.title = popup.AddLabel("title", "");
        input.message = popup.AddLabel("message", "");
        input.button1 = popup.AddButton("b1", "");
        input.button1Text = input.button1.GetComponentInChildren<Text>();
        input.button2 = popup.AddButton("b2", "");
        input.button2Text = input.button2.GetComponentInChildren<Text>();
        input.inputFieldTitle = popup.AddInputField("fieldTitle");
        input.inputFieldMessage = popup.AddInputField("fieldMessage");
        // The record passes an empty messageField, which must leave this text alone, while its
        // titleField does fill the title input. The action therefore receives prefilled and kept.
        input.inputFieldMessage.text = "kept";
        popup.gameObject.SetActive(false);

        (bool panelUp, string a, string b)? got = null;
        input.show(new InputPopupDetails
        {
            title = "name it", description = "two fields",
            button1 = new InputPopupButtonDetails { buttonText = "save", action = (a, b) => got = (popup.gameObject.activeSelf, a, b) },
            titleField = "prefilled", messageField = "",
        });
        Assert.True(popup.gameObject.activeSelf);
        Assert.False(input.button2.gameObject.activeSelf);
        Assert.Equal("save", input.button1Text!.text);

        input.button1.onClick.Invoke();
        // The false was sampled inside the action, so the popup was already hidden when it ran.
        // Had the action not run, got would be null and the comparison would fail.
        Assert.Equal((false, "prefilled", "kept"), got);
    }
}

/*
 * Builds a scene with a toolbar, a page button and the popup panel, and checks how the popup and
 * the loading overlay behave as part of a laid-out interface. Load has to come first in each test,
 * since it creates the panel and the button. Input goes through the host as key presses and as
 * clicks at screen positions, so layout and pointer blocking count as well as the listeners.
 * Positions are read only after the slide has ended, because the card moves until then.
 */
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;

namespace Jingluo.Atlas.Tests.Interface;

/// <summary>The popup panel as the working scene builds it, driven through real key and mouse input.</summary>
public class PopupPanelSceneTests : IDisposable
{
    readonly HeadlessHost host = new();
    /// <summary>
    /// Null until Load has built the scene, like pageButton below.
    /// </summary>
    PopupPanel panel = null!;
    Button pageButton = null!;

    public PopupPanelSceneTests() => InterfaceStatics.Reset();

    public void Dispose()
    {
        InterfaceStatics.Reset();
        host.Dispose();
    }

    void Load(bool showLoadingOnStart = false)
    {
        // The screen size is set before the scene is built and equals the canvas's reference
        // resolution.
        Screen.SetResolution(1280, 720, false);
        host.LoadScene("working", _ =>
        {
            new GameObject("services").AddComponent<ApplicationEvents>();
            var canvas = UIBuild.CreateCanvas("canvas", referenceResolution: new Vector2(1280, 720));
            var toolbar = canvas.AddPanel("toolbar");
            toolbar.rectTransform.Dock(RectTransform.Edge.Bottom, 60);
            pageButton = toolbar.AddButton("Page", "Page");
            ((RectTransform)pageButton.transform).Place(new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(120, 40));
            panel = PopupPanelBuilder.Build(canvas, showLoadingOnStart);
        });
        host.Step();
    }

    /// <summary>
    /// Corner 0 is the bottom left and corner 2 the top right, so their average is the middle: (20,
    /// 10) and (140, 50) give (80, 30). World coordinates are used as screen pixels without
    /// conversion, which suits only a canvas whose units are screen pixels.
    /// </summary>
    static Vector2 ScreenCentre(Component c)
    {
        var corners = new Vector3[4];
        ((RectTransform)c.transform).GetWorldCorners(corners);
        return new Vector2((corners[0].x + corners[2].x) / 2, (corners[0].y + corners[2].y) / 2);
    }

    [Fact]
    public void Escape_asks_whether_to_quit_and_clicking_Yes_quits_with_exit_code_0()
    {
        Load();
        Assert.False(panel.popupObject.activeSelf);

        host.PressAndRelease(KeyCode.Escape);
        var manager = panel.popupManager;
        Assert.True(panel.popupObject.activeInHierarchy);
        // The last sibling is drawn over the others, so the popup has to be the last child of its
        // parent.
        Assert.Same(panel.popupObject.transform, panel.popupObject.transform.parent!.GetChild(panel.popupObject.transform.parent.childCount - 1));
        // The button's position is read for the click below, so the card has to be at rest first.
        Assert.True(host.RunUntil(() => !panel.tween.IsTweening, 120));
        host.Step();
        Assert.Equal("quit", manager.title!.text);
        Assert.Equal("Do you want to quit this app?", manager.message!.text);
        Assert.Equal("Yes", manager.button1Text!.text);
        Assert.False(manager.icon!.gameObject.activeSelf);

        // A click beside the buttons does nothing: the backdrop holds the pointer.
        host.Click(ScreenCentre(manager.title));
        // The title lies on the card but is no button, so the click must neither answer the
        // question nor quit.
        Assert.False(host.Context.QuitRequested);

        host.Click(ScreenCentre(manager.button1!));
        // Quitting does not happen within the click, so the test waits for it before it reads the
        // exit code.
        Assert.True(host.RunUntil(() => host.Context.HasQuit, 120));
        Assert.Equal(0, host.Context.ExitCode);
    }

    [Fact]
    public void Clicking_No_closes_the_question_and_the_app_goes_on()
    {
        Load();
        host.PressAndRelease(KeyCode.Escape);
        Assert.True(host.RunUntil(() => !panel.tween.IsTweening, 120));
        host.Step();
        host.Click(ScreenCentre(panel.popupManager.button2!));
        Assert.True(host.RunUntil(() => !panel.popupObject.activeSelf, 120));
        // Ten frames after closing, a delayed quit request would have shown itself.
        host.Step(10);
        Assert.False(host.Context.QuitRequested);
    }

    [Fact]
    public void A_click_while_the_popup_fades_out_reaches_the_control_under_its_backdrop()
    {
        Load();
        int pressed = 0;
        pageButton.onClick.AddListener(() => pressed++);
        // The second round checks that the backdrop blocks clicks again after it has let one
        // through during the first fade-out.
        for (int round = 0; round < 2; round++)
        {
            panel.popupManager.showNotification("information", "Done.");
            // Both conditions are needed: a panel that has not opened yet is not tweening either.
            Assert.True(host.RunUntil(() => panel.popupObject.activeInHierarchy && !panel.tween.IsTweening, 120));
            host.Step();
            // Shown: the backdrop holds the click.
            host.Click(ScreenCentre(pageButton));
            // Round 0 expects 0 presses here and 1 after the fade-out click; round 1 expects 1 and
            // then 2.
            Assert.Equal(round, pressed);

            host.Click(ScreenCentre(panel.popupManager.button1!));
            host.Step(10);
            // Guards the next click: if the popup had already gone, reaching the page button would
            // prove nothing about the backdrop.
            Assert.True(panel.popupObject.activeInHierarchy, "the popup should still be fading out");
            host.Click(ScreenCentre(pageButton));
            Assert.Equal(round + 1, pressed);
            Assert.True(host.RunUntil(() => !panel.popupObject.activeInHierarchy, 120));
        }
    }

    [Fact]
    public void A_popup_without_a_title_starts_its_message_on_the_titles_line()
    {
        Load();
        var manager = panel.popupManager;
        // Corner 1 is the top left, so its y is the upper edge of the rect.
        float Top(Component c)
        {
            var corners = new Vector3[4];
            ((RectTransform)c.transform).GetWorldCorners(corners);
            return corners[1].y;
        }
        // Untitled, titled, untitled again: the message moves up and back each time.
        foreach (var title in new[] { "", "information", "" })
        {
            manager.showNotification(title, "Do you want to watch the introduction?");
            Assert.True(host.RunUntil(() => panel.popupObject.activeInHierarchy && !panel.tween.IsTweening, 120));
            host.Step();
            // Positive when the message starts below the title's top edge. About 0 means both
            // start on the same line; with a title the gap must exceed the title's height, or the
            // two would overlap.
            float gap = Top(manager.title!) - Top(manager.message!);
            if (title == "") Assert.InRange(gap, -1, 1);
            else Assert.True(gap > manager.title!.rectTransform.rect.height, $"the message overlaps the title ({gap})");
            manager.button1!.onClick.Invoke();
            Assert.True(host.RunUntil(() => !panel.popupObject.activeInHierarchy, 120));
        }
    }

    [Fact]
    public void The_loading_overlay_flashes_at_start_over_the_rest_of_the_interface()
    {
        Load(showLoadingOnStart: true);
        var loading = panel.loadingManager;
        Assert.Same(loading, LoadingManager.script);
        // Load has already run one frame and the overlay is still up; three more frames must be
        // enough to hide it.
        Assert.True(panel.loadingScreen.activeSelf);
        Assert.Equal("please wait...", loading.loadingSubText!.text);
        var siblings = panel.loadingScreen.transform.parent!;
        Assert.Same(panel.loadingScreen.transform, siblings.GetChild(siblings.childCount - 1));
        host.Step(3);
        Assert.False(panel.loadingScreen.activeSelf);
    }

    [Fact]
    public void A_long_message_makes_the_card_taller_and_it_fits_on_the_card()
    {
        Load();
        var card = (RectTransform)panel.popupObject.transform.Find("Card")!;
        // Twenty copies of a 38-character sentence joined by spaces make 779 characters, which
        // have to wrap over many lines.
        string longText = string.Join(" ", Enumerable.Repeat("A notice that keeps going for a while.", 20));
        foreach (var (text, taller) in new[] { ("Short.", false), (longText, true) })
        {
            panel.popupManager.showNotification("information", text);
            Assert.True(host.RunUntil(() => panel.popupObject.activeInHierarchy && !panel.tween.IsTweening, 120));
            host.Step(2);
            var message = panel.popupManager.message!;
            // Checks both directions: the short text must leave the card at its standard height
            // and the long one must exceed it. The 1 is a margin for rounding.
            Assert.Equal(taller, card.rect.height > PopupPanelBuilder.CardSize.y + 1);
            // Asks how much height the text needs when wrapped at its present width, and compares
            // that with the height it was given. A card could grow and still cut the text off, so
            // the height check alone is not enough.
            Assert.True(message.GetPreferredHeight(message.text, message.rectTransform.rect.width) <= message.rectTransform.rect.height + 1,
                $"the message needs more room than the card gives it ({card.rect.height})");
            panel.popupManager.button1!.onClick.Invoke();
            Assert.True(host.RunUntil(() => !panel.popupObject.activeInHierarchy, 120));
        }
    }
}

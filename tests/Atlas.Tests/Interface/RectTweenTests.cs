/*
 * Drives the small animation components frame by frame on a headless host and compares rects,
 * alphas and event counts with worked values. xUnit builds a new instance for each test case, so
 * each gets its own host and canvas, and Dispose ends the host afterwards. Slider and Morpher
 * build a ready component with linear curves, which lets a test predict a position from the number
 * of frames stepped. A tween's first step runs inside the call that starts it, so several checks
 * come before any host.Step.
 */
using Jingluo.Atlas.Interface;

namespace Jingluo.Atlas.Tests.Interface;

/// <summary>Slides, morphs, moves and presses of the small animation components, at 60 frames a second.</summary>
public class RectTweenTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly RectTransform root;

    public RectTweenTests()
    {
        // The resolution is set before the canvas is created, so the canvas and all rects placed
        // under it start from a 1000×600 screen.
        Screen.SetResolution(1000, 600, false);
        root = (RectTransform)UIBuild.CreateCanvas("canvas").transform;
        host.Step();
    }

    public void Dispose() => host.Dispose();

    (TweenToRect tween, RectTransform rect, CanvasGroup group) Slider(TweenOptions options, float speed = 2)
    {
        var rect = root.AddRect("panel").Place(new Vector2(0.5f, 0.5f), new Vector2(10, 20), new Vector2(200, 100));
        var group = rect.gameObject.AddComponent<CanvasGroup>();
        var tween = rect.gameObject.AddComponent<TweenToRect>();
        tween.thisRect = rect;
        tween.canvasGroup = group;
        tween.tweenOptions = options;
        tween.speed = speed;
        // With a linear curve the progress equals speed × time: at the default speed of 2 a frame
        // adds 2/60 = 1/30, so a slide takes about 30 frames. The expected positions in the tests
        // rest on this.
        tween.animCurve = AnimationCurve.Linear(0, 0, 1, 1);
        host.Step();
        return (tween, rect, group);
    }

    /// <summary>
    /// Each row gives the offset from home where a slide out ends, then the offset where the
    /// following slide in starts. Only leftInRightOut has an in offset: it leaves to x = 10 + 200 =
    /// 210 and comes back from x = 10 - 200 = -190. The other options start the slide in at home,
    /// so only the alpha changes.
    /// </summary>
    [Theory]
    [InlineData(TweenOptions.noTween, 0, 0, 0, 0)]
    [InlineData(TweenOptions.TopToBottom, 0, 200, 0, 0)]
    [InlineData(TweenOptions.BottomToTop, 0, -200, 0, 0)]
    [InlineData(TweenOptions.righToLeft, 200, 0, 0, 0)]
    [InlineData(TweenOptions.leftToRight, -200, 0, 0, 0)]
    [InlineData(TweenOptions.leftInRightOut, 200, 0, -200, 0)]
    public void A_slide_out_ends_at_the_side_of_its_option_and_a_slide_in_starts_from_the_in_position(
        TweenOptions option, float outX, float outY, float inX, float inY)
    {
        var (tween, rect, group) = Slider(option);
        var home = new Vector3(10, 20, 0);
        group.alpha = 1;
        tween.TweenOut();
        // 40 frames leave a margin over the 30 or so that the slide needs at speed 2.
        host.Step(40);
        Assert.Equal(home + new Vector3(outX, outY, 0), rect.localPosition);
        Assert.Equal(0f, group.alpha, 3);
        Assert.True(tween.isTweenedOut);
        Assert.False(tween.tweening);

        // A slide in that follows a finished slide out starts at the in position: the first frame is 1/30 of the way.
        tween.TweenIn();
        var inPos = home + new Vector3(inX, inY, 0);
        Assert.Equal(inPos.x + (home.x - inPos.x) / 30f, rect.localPosition.x, 3);
        Assert.Equal(inPos.y, rect.localPosition.y, 3);
        host.Step(40);
        Assert.Equal(home, rect.localPosition);
        Assert.Equal(1f, group.alpha, 3);
        Assert.False(tween.isTweenedOut);
    }

    /// <summary>
    /// Covers an interrupted slide: the slide out must start where the rect is now, or the panel
    /// would jump when a user toggles quickly.
    /// </summary>
    [Fact]
    public void A_toggle_switched_on_and_off_quickly_slides_out_from_where_the_slide_in_got_to()
    {
        var (tween, rect, _) = Slider(TweenOptions.leftInRightOut);
        var toggle = root.AddToggle("toggle", "panel");
        tween.toggleInOut = toggle;
        // The toggle is assigned after AddComponent has already enabled the component, so it is
        // switched off and on again to make it listen to the toggle.
        tween.enabled = false;
        tween.enabled = true;
        toggle.isOn = true;
        host.Step(10);
        var mid = rect.localPosition;
        // The slide in starts at x = -190 and covers 200 / 30, about 6.7 units, a frame. After ten
        // frames it is well past -180 and still short of 0, so the rect really is in mid-slide.
        Assert.InRange(mid.x, -190f + 10, 0f);
        toggle.isOn = false;
        // The first frame of the slide out moves on from the mid-slide position, not from home.
        Assert.Equal(mid.x + (210 - mid.x) / 30f, rect.localPosition.x, 2);
    }

    /// <summary>
    /// The toggle starts on, so setting it off later is a real change that raises onValueChanged.
    /// The foreign listener must count it, while the rect must stay at home even after 40 frames.
    /// </summary>
    [Fact]
    public void Switching_the_slider_off_removes_only_its_own_toggle_listener()
    {
        var (tween, rect, _) = Slider(TweenOptions.leftToRight);
        var toggle = root.AddToggle("toggle", "panel", true);
        tween.toggleInOut = toggle;
        tween.enabled = false;
        tween.enabled = true;
        int others = 0;
        toggle.onValueChanged.AddListener(_ => others++);
        tween.enabled = false;
        toggle.isOn = false;
        host.Step(40);
        Assert.Equal(1, others);
        Assert.Equal(new Vector3(10, 20, 0), rect.localPosition);
    }

    [Fact]
    public void Tweens_with_a_speed_of_zero_or_less_end_at_once()
    {
        // No host.Step follows TweenOut: the end position 20 - 200 = -180, the end event and the
        // cleared tweening flag must all be there when the call returns.
        var (tween, rect, _) = Slider(TweenOptions.BottomToTop, speed: 0);
        int ended = 0;
        tween.OnTweenEnd.AddListener(() => ended++);
        tween.TweenOut();
        Assert.Equal(new Vector3(10, -180, 0), rect.localPosition);
        Assert.Equal(1, ended);
        Assert.False(tween.tweening);

        var (morph, thisRect, target) = Morpher();
        // A negative speed goes the same way as zero, here for the morph: its end event and the
        // target layout are checked straight after TweenIn.
        morph.tweenSpeed = -1;
        int tweenedIn = 0;
        morph.OnTweenedIn.AddListener(() => tweenedIn++);
        morph.TweenIn();
        Assert.Equal(1, tweenedIn);
        Assert.Equal(target.offsetMin, thisRect.offsetMin);
        Assert.Equal(target.anchorMax, thisRect.anchorMax);
    }

    (TweenSetToRect morph, RectTransform rect, RectTransform target) Morpher()
    {
        var holder = root.AddRect("holder").Stretch();
        // The card is anchored to the bottom left and the target to the top right, with different
        // sizes and parents, so a morph has to change anchors and offsets as well as the parent.
        var rect = holder.AddRect("card").Place(new Vector2(0, 0), new Vector2(20, 20), new Vector2(100, 50), new Vector2(0, 0));
        var target = root.AddRect("target").Place(new Vector2(1, 1), new Vector2(-30, -40), new Vector2(300, 200), new Vector2(1, 1));
        var other = root.AddRect("other parent").Stretch();
        var morph = holder.gameObject.AddComponent<TweenSetToRect>();
        morph.inCurve = morph.outCurve = AnimationCurve.Linear(0, 0, 1, 1);
        morph.tweenToRectList.Add(new TweenToRectItem { thisRect = rect, toThisRect = target, reparentTo = other });
        return (morph, rect, target);
    }

    [Fact]
    public void A_morph_moves_under_the_new_parent_reaches_the_target_layout_and_comes_back_home()
    {
        var (morph, rect, target) = Morpher();
        // The layout is recorded before the first morph, because the morph changes this same rect
        // and the way back is compared with these values.
        var home = new Jingluo.Atlas.Foundation.MyRectSetting(rect);
        var events = new List<string>();
        morph.OnTweenedIn.AddListener(() => events.Add("in"));
        morph.OnTweenedOut.AddListener(() => events.Add("out"));

        morph.TweenIn();
        Assert.Equal("other parent", rect.parent!.name);
        // The slice drops the four letters of "card", so what is left of the home reference's name
        // must be exactly HomeSuffix.
        Assert.Equal(TweenSetToRect.HomeSuffix, morph.tweenToRectList[0].FromRect!.name["card".Length..]);
        host.Step(30);
        Assert.Equal(new[] { "in" }, events);
        Assert.Equal(target.anchorMin, rect.anchorMin);
        Assert.Equal(target.offsetMax, rect.offsetMax);

        morph.TweenOut();
        host.Step(30);
        Assert.Equal("holder", rect.parent!.name);
        Assert.Equal(new[] { "in", "out" }, events);
        Assert.Equal(home.anchorMin, rect.anchorMin);
        Assert.Equal(home.offsetMin, rect.offsetMin);
        Assert.Equal(home.offsetMax, rect.offsetMax);
    }

    /// <summary>
    /// Without an earlier TweenIn there is no home to return to. The rect keeps its layout, yet
    /// OnTweenedOut still comes after a delay, so a caller waiting for it is not left hanging:
    /// nothing after 29 frames, one report by frame 31, around 30 / 60 = 0.5 seconds.
    /// </summary>
    [Fact]
    public void A_morph_out_before_any_home_reference_leaves_the_rect_and_still_reports_after_half_a_second()
    {
        var (morph, rect, _) = Morpher();
        var before = new Jingluo.Atlas.Foundation.MyRectSetting(rect);
        int outs = 0;
        morph.OnTweenedOut.AddListener(() => outs++);
        morph.TweenOut();
        host.Step(29);
        Assert.Equal(0, outs);
        host.Step(2);
        Assert.Equal(1, outs);
        Assert.Equal(before.offsetMin, rect.offsetMin);
        Assert.Equal(before.anchorMax, rect.anchorMax);
    }

    /// <summary>
    /// HardSetTweenOut does not stop a running morph. It fires its event and puts the card back
    /// under "holder" at once, but the morph goes on writing the layout, so the rect still ends
    /// with the target's offsets.
    /// </summary>
    [Fact]
    public void A_hard_set_during_a_morph_is_overwritten_by_the_morph_s_next_frames()
    {
        var (morph, rect, target) = Morpher();
        int hardOuts = 0;
        morph.OnHardSetTweenOut.AddListener(() => hardOuts++);
        morph.TweenIn();
        host.Step(5);
        morph.HardSetTweenOut();
        Assert.Equal(1, hardOuts);
        Assert.Equal("holder", rect.parent!.name);
        host.Step(30);
        Assert.Equal(target.offsetMin, rect.offsetMin);
    }

    [Fact]
    public void A_transform_move_ignores_requests_while_it_moves_and_a_disabled_mover_accepts_the_next()
    {
        var go = new GameObject("mover");
        var mover = go.AddComponent<TweenTransform>();
        mover.from = Vector3.zero;
        mover.to = new Vector3(10, 0, 0);
        mover.TweenFromTo();
        host.Step(2);
        // This request comes in mid-move and must be dropped: the mover still ends at 10, not back
        // at 0.
        mover.TweenToFrom();
        host.Step(10);
        Assert.Equal(new Vector3(10, 0, 0), go.transform.position);
        Assert.False(mover.tweeningPosition);

        mover.TweenToFrom();
        Assert.True(mover.tweeningPosition);
        // Disabling must clear tweeningPosition. If the flag stayed set, the mover would ignore
        // every later request, since it accepts none while moving.
        mover.enabled = false;
        Assert.False(mover.tweeningPosition);
        mover.enabled = true;
        mover.TweenToFrom();
        host.Step(10);
        Assert.Equal(Vector3.zero, go.transform.position);
    }

    [Fact]
    public void A_pressed_button_grows_and_its_alternative_transform_rests_at_the_button_s_own_scale()
    {
        var button = root.AddButton("button", "OK");
        var icon = button.AddRect("icon");
        icon.localScale = new Vector3(2, 2, 2);
        // The button is inactive while the component is added and wired, so its start-up code runs
        // only on activation, when useAlternativeTrans is already set. The icon's scale of 2 then
        // gives way to the button's own scale of 1.
        button.gameObject.SetActive(false);
        var click = button.gameObject.AddComponent<TweenButtonClick>();
        click.useAlternativeTrans = icon;
        button.gameObject.SetActive(true);
        Assert.Equal(Vector3.one, icon.localScale);

        click.OnPointerDown(new PointerEventData(null));
        Assert.Equal(new Vector3(1.33f, 1.33f, 1.33f), icon.localScale);
        click.OnPointerUp(new PointerEventData(null));
        // Growing happens within OnPointerDown, but shrinking takes time: after 3 frames the icon
        // is not yet back at 1, after 8 it is.
        host.Step(3);
        Assert.NotEqual(Vector3.one, icon.localScale);
        host.Step(5);
        Assert.Equal(Vector3.one, icon.localScale);
    }

    [Fact]
    public void Animations_without_a_controller_complete_at_once_and_a_second_play_while_playing_is_ignored()
    {
        var go = new GameObject("animations");
        var play = go.AddComponent<PlayAnimations>();
        int before = 0, done = 0;
        play.BeforeAnimationStarts.AddListener(() => before++);
        play.OnAnimationsCompleted.AddListener(() => done++);
        play.play();
        Assert.Equal((1, 1), (before, done));
        Assert.False(play.isPlaying);

        var animator = new GameObject("animated").AddComponent<Animator>();
        // With an animator listed, playing lasts beyond the call, so the second play() arrives
        // while the first is running. Both counters go up by one only, from 1 to 2.
        play.animatorsTriggerToSet = new[] { new Jingluo.Atlas.Foundation.AnimatorTrigger { animator = animator, trigger = "open" } };
        play.play();
        play.play();
        host.Step(5);
        Assert.Equal((2, 2), (before, done));
    }
}

/*
 * Follows one card through the slides and hard sets of TweenInOutUI and records its events by name
 * in a shared list, so a test can check their order and number. The constructor wires a panel with
 * a fading CanvasGroup and linear curves; the card comes in from the left and leaves downwards.
 * Expected positions are worked out from Home and 33 % of the screen size: 330 units across and
 * 198 down.
 */
using Jingluo.Atlas.Interface;

namespace Jingluo.Atlas.Tests.Interface;

/// <summary>Slide timing, references and hard sets of the panel tween, on a 1000×600 screen at 60 frames a second.</summary>
public class TweenInOutUITests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly List<string> fired = new();
    readonly RectTransform card;
    readonly TweenInOutUI tween;
    readonly CanvasGroup group;

    public TweenInOutUITests()
    {
        Screen.SetResolution(1000, 600, false);
        var canvas = UIBuild.CreateCanvas("canvas");
        var panel = canvas.AddRect("panel").Stretch();
        group = panel.gameObject.AddComponent<CanvasGroup>();
        card = panel.AddRect("card").Place(new Vector2(0.5f, 0.5f), new Vector2(10, 20), new Vector2(200, 100));
        tween = panel.gameObject.AddComponent<TweenInOutUI>();
        tween.canvasGroup_optional = group;
        tween.InCurve = AnimationCurve.Linear(0, 0, 1, 1);
        tween.OutCurve = AnimationCurve.Linear(0, 0, 1, 1);
        tween.tweenItems.Add(new TweenInOutItem { thisRect = card, tweenIn = TweenInType.fromLeft, tweenOut = TweenOutType.toottom });
        // Each event list adds its own name to fired, so the order of the entries is the order in
        // which the component ran its lists.
        foreach (var (name, list) in new[]
        {
            ("in start", tween.OnTweenInStart), ("in end", tween.OnTweenInEnd), ("out start", tween.OnTweenOutStart),
            ("out end", tween.OnTweenOutEnd), ("hard in", tween.OnHardSetTweenIn), ("hard out", tween.OnHardSetTweenOut),
        })
            list.AddListener(() => fired.Add(name));
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The card is anchored to the middle of the stretched panel, so its placed offset is also its
    /// local position at rest.
    /// </summary>
    Vector3 Home => new(10, 20, 0);

    /// <summary>
    /// At speed 3 a frame adds 3/60 = 0.05 to t. One step runs inside TweenIn, so 19 more bring t
    /// to 1 and the next one ends the slide. That gives 20 frames, or 21 if rounding keeps t just
    /// under 1.
    /// </summary>
    [Fact]
    public void A_slide_at_speed_3_takes_about_20_frames_and_snaps_to_its_end_one_frame_after_t_reaches_1()
    {
        bool called = false;
        tween.TweenIn(() => { called = true; fired.Add("callback"); });

        // The first step runs at once: t = 1/60 × 3, from 33 % of the screen width to the left.
        var from = Home + new Vector3(-330, 0, 0);
        Assert.True(tween.IsTweening);
        Assert.Equal(from.x + 330 * 0.05f, card.localPosition.x, 2);
        Assert.Equal(0.05f, group.alpha, 3);

        int framesToEnd = 0, firstFrameAtEnd = -1;
        while (!called && framesToEnd < 100)
        {
            host.Step();
            framesToEnd++;
            if (firstFrameAtEnd < 0 && Math.Abs(card.localPosition.x - Home.x) < 1e-3f) firstFrameAtEnd = framesToEnd;
        }
        Assert.InRange(framesToEnd, 20, 21);
        Assert.Equal(framesToEnd - 1, firstFrameAtEnd);
        Assert.False(tween.IsTweening);
        Assert.Equal(Home, card.localPosition);
        Assert.Equal(1f, group.alpha);
        // The caller's callback runs before the OnTweenInEnd list.
        Assert.Equal(new[] { "in start", "callback", "in end" }, fired);
    }

    /// <summary>
    /// Unlike a slide that goes on from where the rect is, this one starts again from the stored
    /// reference: the card jumps to Home and then moves 198 × 0.05 = 9.9 units down in the first
    /// step. The new slide also replaces the old callback, which must never run.
    /// </summary>
    [Fact]
    public void A_slide_out_during_a_slide_in_restarts_from_the_reference_and_drops_the_slide_in_callback()
    {
        bool inDone = false, outDone = false;
        tween.TweenIn(() => inDone = true);
        host.Step(8);
        Assert.NotEqual(Home, card.localPosition);

        tween.TweenOut(() => outDone = true);
        Assert.Equal(Home, tween.tweenItems[0].tweenFromPosition);
        Assert.Equal(Home + new Vector3(0, -198, 0), tween.tweenItems[0].tweenToPosition);
        Assert.Equal(Home.x, card.localPosition.x, 3);
        Assert.Equal(Home.y - 198 * 0.05f, card.localPosition.y, 2);

        host.RunUntil(() => outDone, 60);
        Assert.True(outDone);
        Assert.False(inDone);
        Assert.Equal(0f, group.alpha);
        Assert.Equal(Home + new Vector3(0, -198, 0), card.localPosition);

        // The home position stays the reference's, wherever the card was when asked.
        tween.HardSetTweenIn();
        Assert.Equal(Home, card.localPosition);
        var reference = card.parent!.Find("card" + TweenInOutUI.ReferenceSuffix);
        Assert.Same(tween.tweenItems[0].refOriginalRect, reference);
        // The parent holds the card and one reference. The three calls share that reference
        // instead of each adding another.
        Assert.Equal(2, card.parent.childCount);
    }

    [Fact]
    public void Hard_sets_fire_once_per_item_and_only_the_hard_set_out_fires_a_start_event()
    {
        var second = card.parent!.AddRect("second").Place(new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(10, 10));
        tween.tweenItems.Add(new TweenInOutItem { thisRect = second, tweenIn = TweenInType.fromTop, tweenOut = TweenOutType.toRight });

        tween.HardSetTweenOut();
        // The start event fires once for the whole call and the hard event once for each of the
        // two items. HardSetTweenIn below has no start event at all, and with an empty item list
        // it fires nothing.
        Assert.Equal(new[] { "out start", "hard out", "hard out" }, fired);
        Assert.Equal(0f, group.alpha);
        Assert.Equal(new Vector3(330, 0, 0), second.localPosition);

        fired.Clear();
        tween.HardSetTweenIn();
        Assert.Equal(new[] { "hard in", "hard in" }, fired);
        Assert.Equal(1f, group.alpha);
        Assert.False(tween.IsTweening);

        fired.Clear();
        tween.tweenItems.Clear();
        tween.HardSetTweenIn();
        Assert.Empty(fired);
    }

    [Fact]
    public void An_overshooting_curve_moves_the_rect_no_further_than_its_ends()
    {
        // At its peak the curve gives 1.6, which would put the card at -320 + 330 × 1.6 = 208. The
        // furthest x seen must stay at the home value of 10, so the progress is held within its
        // ends.
        tween.InCurve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1.6f), new Keyframe(1, 1));
        tween.TweenIn();
        float furthest = float.MinValue;
        for (int i = 0; i < 25; i++)
        {
            host.Step();
            furthest = Math.Max(furthest, card.localPosition.x);
        }
        Assert.Equal(Home.x, furthest, 3);
    }

    [Fact]
    public void On_an_inactive_object_nothing_moves_and_a_slide_cut_off_by_deactivation_does_not_stay_tweening()
    {
        bool called = false;
        // TweenIn on an inactive object is a complete no-op: no events, no callback, and no
        // reference is created.
        tween.gameObject.SetActive(false);
        tween.TweenIn(() => called = true);
        Assert.Empty(fired);
        Assert.False(called);
        Assert.Null(tween.tweenItems[0].refOriginalRect);

        tween.gameObject.SetActive(true);
        tween.TweenIn(() => called = true);
        host.Step(3);
        // Deactivation cuts the slide off, so IsTweening must drop at once or the panel would look
        // busy for good. The callback of the cut-off slide is lost, not postponed.
        tween.gameObject.SetActive(false);
        Assert.False(tween.IsTweening);
        host.Step(30);
        Assert.False(called);
    }
}

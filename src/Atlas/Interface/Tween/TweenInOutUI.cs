// The standard show-and-hide of a panel: its rects slide in from a screen side, or out toward one, by a
// share of the screen while an optional canvas group fades. Every slide is measured from a reference rect
// taken at the first use, so a slide interrupted half-way never shifts the panel's home position.
using System.Collections;
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Interface;

public class TweenInOutUI : Behaviour
{
    public const string ReferenceSuffix = " (TweenRefRect)";

    public CanvasGroup? canvasGroup_optional;
    public List<TweenInOutItem> tweenItems = new();
    public AnimationCurve InCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public AnimationCurve OutCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    /// <summary>Tween time per second: a slide lasts 1/speed seconds.</summary>
    public float speed = 3f;
    public EventList OnTweenInStart = new();
    public EventList OnTweenInEnd = new();
    public EventList OnTweenOutStart = new();
    public EventList OnTweenOutEnd = new();
    public EventList OnHardSetTweenIn = new();
    public EventList OnHardSetTweenOut = new();
    /// <summary>Set while an animated slide runs; the popup queue waits on it.</summary>
    public bool IsTweening;

    public void TweenIn() => TweenIn(false, null);
    public void TweenIn(Action? callback) => TweenIn(false, callback);
    public void HardSetTweenIn() => TweenIn(true, null);
    public void TweenOut() => TweenOut(false, null);
    public void TweenOut(Action? callback) => TweenOut(false, callback);
    public void HardSetTweenOut() => TweenOut(true, null);

    /// <summary>Bound to toggles: in when on, out when off.</summary>
    public void TweenInOut(bool value)
    {
        if (value) TweenIn();
        else TweenOut();
    }

    public void TweenIn(bool hardset, Action? callback) => Slide(true, hardset, callback);

    public void TweenOut(bool hardset, Action? callback) => Slide(false, hardset, callback);

    void Slide(bool tweenIn, bool hardset, Action? callback)
    {
        slideVersion++;
        IsTweening = false;
        // A routine cannot run on an inactive object; changing nothing keeps the panel consistent.
        if (!gameObject.activeInHierarchy) return;
        StopAllCoroutines();

        if (tweenIn && !hardset) OnTweenInStart.Invoke();
        if (!tweenIn) OnTweenOutStart.Invoke();

        CreateOriginalRefences();
        foreach (var item in tweenItems)
        {
            if (!Movable(item) || item.refOriginalRect.isNullOrEmpty()) continue;
            var home = item.refOriginalRect!.localPosition;
            var shift = Offset(item, tweenIn);
            item.tweenFromPosition = tweenIn ? home + shift : home;
            item.tweenToPosition = tweenIn ? home : home + shift;
            if (!hardset) continue;
            if (tweenIn)
            {
                SetAlpha(1f);
                item.thisRect!.localPosition = item.tweenToPosition;
                OnHardSetTweenIn.Invoke();
            }
            else
            {
                item.thisRect!.localPosition = item.tweenToPosition;
                SetAlpha(0f);
                OnHardSetTweenOut.Invoke();
            }
        }
        if (hardset) return;

        var end = tweenIn ? OnTweenInEnd : OnTweenOutEnd;
        StartCoroutine(TweenNow(tweenIn ? InCurve : OutCurve, !tweenIn, () =>
        {
            callback?.Invoke();
            end.Invoke();
        }));
    }

    /// <summary>The slide routine: t grows by frame time × speed; positions follow the clamped curve, the fade
    /// the unclamped one; one frame after t reaches 1 everything is placed exactly at its end.</summary>
    public IEnumerator TweenNow(AnimationCurve curve, bool tweenOut, Action? done)
    {
        IsTweening = true;
        float t = 0f;
        while (t < 1f)
        {
            t += Time.deltaTime * speed;
            float c = curve?.Evaluate(t) ?? t;
            if (!canvasGroup_optional.isNullOrEmpty()) canvasGroup_optional!.alpha = tweenOut ? 1f - c : c;
            float k = Mathf.Clamp01(c);
            foreach (var item in tweenItems)
                if (Movable(item))
                    item.thisRect!.localPosition = item.tweenFromPosition + (item.tweenToPosition - item.tweenFromPosition) * k;
            yield return null;
        }
        foreach (var item in tweenItems)
            if (Movable(item)) item.thisRect!.localPosition = item.tweenToPosition;
        SetAlpha(tweenOut ? 0f : 1f);
        // Whatever the callback does runs while IsTweening is still set (the popup queue relies on it), even when
        // the callback switches this object off. Only the slide that is still the latest clears the flag.
        int slide = ++slideVersion;
        finishing = true;
        try { done?.Invoke(); }
        finally
        {
            finishing = false;
            if (slide == slideVersion) IsTweening = false;
        }
    }

    /// <summary>Gives every item without a reference one: a sibling rect with the item's current layout.</summary>
    public void CreateOriginalRefences()
    {
        foreach (var item in tweenItems)
        {
            if (!Movable(item) || !item.refOriginalRect.isNullOrEmpty()) continue;
            item.refOriginalRect = item.thisRect!.CreateReferenceRect(ReferenceSuffix);
        }
    }

    int slideVersion;
    bool finishing;

    // A routine that dies with its object (the panel was switched off mid-slide) never clears the flag itself,
    // and a flag left set would hold every later popup in the queue.
    protected override void OnDisable()
    {
        if (!finishing) IsTweening = false;
    }

    Vector3 Offset(TweenInOutItem item, bool tweenIn)
    {
        var canvas = item.thisRect!.GetComponentInParent<Canvas>();
        float scale = !canvas.isNullOrEmpty() ? canvas!.scaleFactor : 1f;
        float width = Screen.width / scale * item.distanceInOutScrnPerc * 0.01f;
        float height = Screen.height / scale * item.distanceInOutScrnPerc * 0.01f;
        if (tweenIn)
            return item.tweenIn switch
            {
                TweenInType.fromLeft => new Vector3(-width, 0, 0),
                TweenInType.fromRight => new Vector3(width, 0, 0),
                TweenInType.fromTop => new Vector3(0, height, 0),
                _ => new Vector3(0, -height, 0),
            };
        return item.tweenOut switch
        {
            TweenOutType.toLeft => new Vector3(-width, 0, 0),
            TweenOutType.toRight => new Vector3(width, 0, 0),
            TweenOutType.toTop => new Vector3(0, height, 0),
            _ => new Vector3(0, -height, 0),
        };
    }

    static bool Movable([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] TweenInOutItem? item) =>
        item != null && !item.thisRect.isNullOrEmpty();

    void SetAlpha(float alpha)
    {
        if (!canvasGroup_optional.isNullOrEmpty()) canvasGroup_optional!.alpha = alpha;
    }
}

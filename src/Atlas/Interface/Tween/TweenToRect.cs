// Slides one rect in and out along an axis while a canvas group fades, driven by calls or by a toggle.
// Positions are measured from a reference rect taken at the first slide, so a slide reversed half-way
// goes on from where the rect is and never shifts its home.
using System.Collections;
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Interface;

public class TweenToRect : Behaviour
{
    public const string ReferenceSuffix = " (TweenRefRect)";

    public Toggle? toggleInOut;
    public RectTransform? thisRect;
    public Vector3 editorSavedStartPos;
    public TweenOptions tweenOptions;
    /// <summary>How far a slide goes, in the rect's local units.</summary>
    public float distanceTweenFromTo = 200f;
    public float speed = 2f;
    public AnimationCurve animCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public CanvasGroup? canvasGroup;
    public EventList OnTweenStart = new();
    public EventList OnTweenEnd = new();

    public RectTransform? refStartRect;
    public Vector3 startPos, tweenOutPostion, tweenInPostion;
    public bool tweening;
    public float canvasAlpha;
    public bool isTweenedOut;

    protected override void OnEnable()
    {
        if (toggleInOut != null) toggleInOut.onValueChanged.AddListener(OnToggle);
    }

    // Only this component's own listener goes: others that code added to the toggle keep working.
    protected override void OnDisable()
    {
        if (toggleInOut != null) toggleInOut.onValueChanged.RemoveListener(OnToggle);
    }

    protected override void Start()
    {
        if (thisRect != null) startPos = thisRect.localPosition;
    }

    void OnToggle(bool on) => TweenInOut(on);

    public void TweenInOut(bool val)
    {
        if (val) TweenIn(); else TweenOut();
    }

    public void TweenIn()
    {
        if (!ComputePositions() || !gameObject.activeInHierarchy) return;
        StopAllCoroutines();
        var from = tweening ? thisRect!.localPosition : tweenInPostion;
        StartCoroutine(Slide(true, from, startPos, null));
    }

    public void TweenOut() => TweenOut(null);

    public void TweenOut(Action? callback)
    {
        if (!ComputePositions() || !gameObject.activeInHierarchy) return;
        StopAllCoroutines();
        var from = tweening ? thisRect!.localPosition : startPos;
        StartCoroutine(Slide(false, from, tweenOutPostion, callback));
    }

    public void ResetToStartingPosition()
    {
        if (thisRect != null && refStartRect != null && !refStartRect.IsDestroyed) thisRect.localPosition = refStartRect.localPosition;
        Debug.Log("reset to starting position");
    }

    public void SaveCurrRectAsTarget()
    {
        if (thisRect != null) editorSavedStartPos = thisRect.localPosition;
    }

    /// <summary>The home, slide-in and slide-out positions from the reference; false without a rect.</summary>
    bool ComputePositions()
    {
        if (thisRect == null || thisRect.IsDestroyed) return false;
        if (refStartRect == null || refStartRect.IsDestroyed) refStartRect = thisRect.CreateReferenceRect(ReferenceSuffix);
        var p = refStartRect.localPosition;
        float d = distanceTweenFromTo;
        startPos = p;
        (tweenOutPostion, tweenInPostion) = tweenOptions switch
        {
            TweenOptions.TopToBottom => (p + new Vector3(0, d, 0), p),
            TweenOptions.BottomToTop => (p - new Vector3(0, d, 0), p),
            TweenOptions.righToLeft => (p + new Vector3(d, 0, 0), p),
            TweenOptions.leftToRight => (p - new Vector3(d, 0, 0), p),
            TweenOptions.leftInRightOut => (p + new Vector3(d, 0, 0), p - new Vector3(d, 0, 0)),
            _ => (p, p),
        };
        return true;
    }

    IEnumerator Slide(bool slideIn, Vector3 from, Vector3 to, Action? callback)
    {
        Debug.Log(slideIn ? "tween in" : "tween out");
        tweening = true;
        if (slideIn) OnTweenStart.Invoke();
        else isTweenedOut = true;
        float a0 = canvasGroup != null ? canvasGroup.alpha : 0f;
        var rect = thisRect!;
        yield return TweenLoop.Run(speed, () => !rect.IsDestroyed, t =>
        {
            float c = slideIn
                ? Mathf.Clamp01(animCurve.Evaluate(Mathf.Clamp01(t)))
                : Mathf.Clamp01(1f - animCurve.Evaluate(1f - Mathf.Clamp01(t)));
            canvasAlpha = slideIn ? a0 + (1f - a0) * c : a0 - a0 * c;
            if (canvasGroup != null) canvasGroup.alpha = canvasAlpha;
            rect.localPosition = from + (to - from) * c;
        }, null);
        if (slideIn)
        {
            tweening = false;
            isTweenedOut = false;
        }
        else
        {
            OnTweenEnd.Invoke();
            callback?.Invoke();
            tweening = false;
        }
    }
}

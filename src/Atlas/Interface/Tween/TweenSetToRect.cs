// Morphs rects between their own (home) layout and a target rect's layout, optionally moving them under
// another parent while they are at the target. The home layout is kept in a generated sibling rect, and
// every animated morph starts from a fresh snapshot, so a morph reversed half-way starts where it is.
using System.Collections;
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Interface;

/// <summary>
/// Each item works with two generated rects: FromRect holds the home layout and is kept once made,
/// while tweenFromRectRef holds the layout at the start of the current morph. TweenIn and TweenOut
/// take new snapshots, stop the running coroutine and start Morph, which changes parents first and
/// then blends from the snapshot to the target or the home. The hard-set methods need no snapshot
/// or coroutine and place the rects within the call.
/// </summary>
public class TweenSetToRect : Behaviour
{
    public const string HomeSuffix = " (tween to rect ref)", SnapshotSuffix = " (tweenFrom recttrans ref)";

    public bool SaveOriginalStateOnEnable;
    public List<TweenToRectItem> tweenToRectList = new();
    public float tweenSpeed = 2f;
    public AnimationCurve inCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public AnimationCurve outCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public EventList OnTweenedIn = new();
    public EventList OnTweenedOut = new();
    public EventList OnHardSetTweenIn = new();
    public EventList OnHardSetTweenOut = new();

    protected override void Awake()
    {
        // Runs once, in Awake. With the option off, home is the layout a rect has at the first
        // TweenIn or hard set.
        if (SaveOriginalStateOnEnable) CreateOriginalReferences();
    }

    public void TweenInOut(bool value)
    {
        if (value) TweenIn(); else TweenOut();
    }

    public void HardSetTweenInOut(bool value)
    {
        if (value) HardSetTweenIn(); else HardSetTweenOut();
    }

    public void TweenIn()
    {
        // Coroutines cannot start on an inactive object; returning first also leaves the snapshots
        // untouched.
        if (!gameObject.activeInHierarchy) return;
        TakeSnapshots();
        if (Application.isDebugBuild) Debug.Log("tween in");
        // Has to come before Morph, which may change the parent: the home rect and originalParent
        // must be recorded under the old one. Items that already have a home are skipped, so
        // calling this half-way through a morph does not turn the half-way layout into home.
        CreateOriginalReferences();
        StopAllCoroutines();
        StartCoroutine(Morph(true));
    }

    public void TweenOut()
    {
        if (!gameObject.activeInHierarchy) return;
        // No home references are made here, so Morph leaves the layout of an item without FromRect
        // as it is.
        TakeSnapshots();
        if (Application.isDebugBuild) Debug.Log("tween back to original rect");
        StopAllCoroutines();
        StartCoroutine(Morph(false));
    }

    public void HardSetTweenIn()
    {
        CreateOriginalReferences();
        foreach (var item in tweenToRectList)
        {
            if (!Present(item.thisRect) || !Present(item.toThisRect)) continue;
            // Reparenting comes before SetToRect because anchors and offsets are measured against
            // the parent.
            if (Present(item.reparentTo)) item.thisRect!.SetParent(item.reparentTo, true);
            item.thisRect!.SetToRect(item.toThisRect);
        }
        OnHardSetTweenIn.Invoke();
    }

    public void HardSetTweenOut()
    {
        CreateOriginalReferences();
        foreach (var item in tweenToRectList)
        {
            if (!Present(item.thisRect) || !Present(item.toThisRect) || !Present(item.FromRect)) continue;
            if (Present(item.originalParent)) item.thisRect!.SetParent(item.originalParent, true);
            item.thisRect!.SetToRect(item.FromRect);
        }
        OnHardSetTweenOut.Invoke();
    }

    /// <summary>Takes the home-layout references that are missing.</summary>
    public void CreateOriginalReferences()
    {
        foreach (var item in tweenToRectList)
        {
            // An existing FromRect is kept, and originalParent is written only together with a new
            // one, so an authored FromRect goes with the authored originalParent.
            if (!Present(item.thisRect) || !Present(item.toThisRect) || Present(item.FromRect)) continue;
            item.originalParent = item.thisRect!.parent;
            item.FromRect = item.thisRect.CreateReferenceRect(HomeSuffix);
        }
    }

    void TakeSnapshots()
    {
        foreach (var item in tweenToRectList)
        {
            // The previous snapshot is removed first, or every morph would leave one more
            // generated rect in the hierarchy.
            if (Present(item.tweenFromRectRef)) Object.Destroy(item.tweenFromRectRef!.gameObject);
            // Cleared for skipped items too, so Morph finds no outdated start layout for them.
            item.tweenFromRectRef = null;
            if (Present(item.thisRect) && Present(item.toThisRect))
                item.tweenFromRectRef = item.thisRect!.CreateReferenceRect(SnapshotSuffix);
        }
    }

    IEnumerator Morph(bool tweenIn)
    {
        foreach (var item in tweenToRectList)
        {
            if (!Present(item.thisRect)) continue;
            if (tweenIn && Present(item.reparentTo)) item.thisRect!.SetParent(item.reparentTo, true);
            if (!tweenIn && Present(item.originalParent)) item.thisRect!.SetParent(item.originalParent, true);
        }
        var curve = tweenIn ? inCurve : outCurve;
        // Only the five layout values move; position, scale and rotation follow from them.
        yield return TweenLoop.Run(tweenSpeed, () => true, t =>
        {
            // The inner clamp stops t at the end of the curve and the outer one cuts any
            // overshoot: a curve value of 1.2 becomes 1, so the unclamped lerps below cannot pass
            // the end layout.
            float c = Mathf.Clamp01(curve.Evaluate(Mathf.Clamp01(t)));
            foreach (var item in tweenToRectList)
            {
                var end = tweenIn ? item.toThisRect : item.FromRect;
                // Tested on every step, since a rect may be destroyed while the morph runs; the
                // other items carry on.
                if (!Present(item.thisRect) || !Present(item.toThisRect) || !Present(end) || !Present(item.tweenFromRectRef)) continue;
                var r = item.thisRect!;
                var from = item.tweenFromRectRef!;
                r.pivot = Vector2.LerpUnclamped(from.pivot, end!.pivot, c);
                r.anchorMax = Vector2.LerpUnclamped(from.anchorMax, end.anchorMax, c);
                r.anchorMin = Vector2.LerpUnclamped(from.anchorMin, end.anchorMin, c);
                r.offsetMax = Vector2.LerpUnclamped(from.offsetMax, end.offsetMax, c);
                r.offsetMin = Vector2.LerpUnclamped(from.offsetMin, end.offsetMin, c);
            }
        }, null);
        (tweenIn ? OnTweenedIn : OnTweenedOut).Invoke();
    }

    static bool Present(Object? o) => o != null && !o.IsDestroyed;
}

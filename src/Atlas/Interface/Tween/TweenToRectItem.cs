namespace Jingluo.Atlas.Interface;

/// <summary>One rect that <see cref="TweenSetToRect"/> morphs between its home layout and a target's.</summary>
[Serializable]
public class TweenToRectItem
{
    public RectTransform? thisRect;
    /// <summary>Holds the home layout; made at the first tween in or hard set when missing.</summary>
    public RectTransform? FromRect;
    public RectTransform? toThisRect;
    /// <summary>The parent while the rect is at the target.</summary>
    public Transform? reparentTo;
    /// <summary>The rect's layout when the running morph began; made anew for every morph.</summary>
    public RectTransform? tweenFromRectRef;
    public Transform? originalParent;
}

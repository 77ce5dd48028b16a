namespace Jingluo.Atlas.Interface;

public enum TweenInType { fromLeft = 0, fromRight = 1, fromTop = 2, fromBottom = 3 }

/// <summary>The side a panel leaves toward; the bottom member keeps its historical spelling.</summary>
public enum TweenOutType { toLeft = 0, toRight = 1, toTop = 2, toottom = 3 }

/// <summary>One rect of a panel slide: where it comes from, where it goes, and how far.</summary>
[Serializable]
public class TweenInOutItem
{
    public RectTransform? thisRect;
    public TweenInType tweenIn;
    public TweenOutType tweenOut;
    /// <summary>Slide distance in percent of the screen width (left, right) or height (top, bottom).</summary>
    public float distanceInOutScrnPerc = 33f;
    /// <summary>Fixes the shown position; made beside <see cref="thisRect"/> at the first slide when missing.</summary>
    public RectTransform? refOriginalRect;
    public Vector3 tweenFromPosition;
    public Vector3 tweenToPosition;
}

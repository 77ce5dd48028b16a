namespace Jingluo.Atlas.Interface;

/// <summary>Where <see cref="TweenToRect"/> slides out to (and, for <see cref="leftInRightOut"/>, in from).</summary>
public enum TweenOptions
{
    noTween = 0,
    TopToBottom = 1,
    BottomToTop = 2,
    righToLeft = 3,
    leftToRight = 4,
    leftInRightOut = 5,
}

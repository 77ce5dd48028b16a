namespace Jingluo.Atlas.Interface;

/// <summary>The strip beside the safe area that <see cref="UnsafeAreaFitter"/> fills.</summary>
public enum UnsafeAreaType
{
    leftArea = 0,
    rightArea = 1,
    topArea = 2,
    bottomArea = 3,
}

namespace Jingluo.Atlas.Model;

/// <summary>The user's shadow choice; the engine's own shadow enumeration is applied from it.</summary>
public enum ShadowQuality
{
    off = 0,
    low = 1,
    high = 2,
}

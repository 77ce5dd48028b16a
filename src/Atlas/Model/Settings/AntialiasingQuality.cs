namespace Jingluo.Atlas.Model;

/// <summary>The user's anti-aliasing choice: none, 2 or 4 samples.</summary>
public enum AntialiasingQuality
{
    off = 0,
    two = 1,
    four = 2,
}

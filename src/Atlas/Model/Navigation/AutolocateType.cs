/*
 * Holds three independent flags compared by content, so copies with the same flags are equal; the
 * default value has all three off.
 */
namespace Jingluo.Atlas.Model;

/// <summary>Which channels a flight moves: the pivot rotation, the pivot position, the distance.</summary>
[Serializable]
public struct AutolocateType : IEquatable<AutolocateType>
{
    public bool rotate;
    public bool locate;
    public bool zoom;

    public AutolocateType(bool rotate, bool locate, bool zoom)
    {
        this.rotate = rotate;
        this.locate = locate;
        this.zoom = zoom;
    }

    public static AutolocateType All => new(true, true, true);

    public readonly bool Equals(AutolocateType other) => rotate == other.rotate && locate == other.locate && zoom == other.zoom;
    public override readonly bool Equals(object? obj) => obj is AutolocateType o && Equals(o);
    /// <summary>
    /// Gives each flag its own bit, so all eight combinations hash differently: rotate and zoom
    /// without locate give 1 | 4 = 5.
    /// </summary>
    public override readonly int GetHashCode() => (rotate ? 1 : 0) | (locate ? 2 : 0) | (zoom ? 4 : 0);
    public override readonly string ToString() => $"rotate {rotate}, locate {locate}, zoom {zoom}";
}

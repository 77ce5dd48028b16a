namespace Jingluo.Atlas.Model;

/// <summary>The share of the full texture resolution drawn. The member names are stored in the settings
/// file as they are, so they keep their spelling.</summary>
public enum TextureQuality
{
    quater = 0,
    half = 1,
    full = 2,
}

/*
 * Decides whether CamNavigation's distance means camera-to-pivot length or orthographic
 * half-height.
 */
namespace Jingluo.Atlas.Model;

public enum CamMode
{
    /// <summary>Perspective orbit.</summary>
    ThreeDimensional = 0,
    /// <summary>Orthographic.</summary>
    TwoDimension = 1,
}

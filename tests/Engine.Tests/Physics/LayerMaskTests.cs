/*
 * Checks how layer names, numbers and masks map to each other, and that a name set in one host is
 * unknown once another is created.
 */
namespace Jingluo.Engine.Tests.Physics;

public class LayerMaskTests
{
    [Fact]
    public void Names_masks_and_per_engine_names()
    {
        using var host = new HeadlessHost();
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        Assert.Equal(5, LayerMask.NameToLayer("UI"));
        Assert.Equal(-1, LayerMask.NameToLayer("Body"));
        Assert.Equal("TransparentFX", LayerMask.LayerToName(1));
        // Reading a number out of range gives an empty name, whereas writing index 32 throws.
        Assert.Equal("", LayerMask.LayerToName(40));
        // Unknown names add no bit: 1 + 32 = 33.
        Assert.Equal((1 << 0) | (1 << 5), LayerMask.GetMask("Default", "UI", "no such layer"));
        Assert.Equal(0, Engine.Physics.DefaultRaycastLayers & (1 << 2));

        host.Service<LayerNames>()[8] = "Body";
        Assert.Equal(8, LayerMask.NameToLayer("Body"));
        LayerMask mask = LayerMask.GetMask("Body");
        Assert.Equal(256, mask.value);
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Service<LayerNames>()[32] = "x");

        // The static LayerMask calls now answer from this newer host.
        using var other = new HeadlessHost();
        Assert.Equal(-1, LayerMask.NameToLayer("Body"));
    }
}

/*
 * Checks how CanvasScaler turns a screen size or a dpi into a scale factor, and what that factor
 * does to a canvas. The theories call ComputeScaleFactor directly with made-up sizes, so no canvas
 * has to be laid out. The last test goes the whole way, from the host's ScreenState through a
 * canvas to the world corners of a box.
 */
namespace Jingluo.Engine.Tests.UI;

public class CanvasScalerTests
{
    /// <summary>
    /// A match between 0 and 1 blends the width and height ratios as a geometric mean, not an
    /// arithmetic one: 1600 x 300 against 800 x 600 gives ratios 2 and 0.5, hence 1 and not 1.25.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaler.ScaleMode.ConstantPixelSize, 800, 600, 0f, 1f)]
    [InlineData(CanvasScaler.ScaleMode.ScaleWithScreenSize, 1600, 1200, 0f, 2f)]
    [InlineData(CanvasScaler.ScaleMode.ScaleWithScreenSize, 1600, 600, 0f, 2f)]    // match width
    [InlineData(CanvasScaler.ScaleMode.ScaleWithScreenSize, 1600, 600, 1f, 1f)]    // match height
    [InlineData(CanvasScaler.ScaleMode.ScaleWithScreenSize, 1600, 300, 0.5f, 1f)]  // sqrt(2 x 0.5)
    [InlineData(CanvasScaler.ScaleMode.ScaleWithScreenSize, 3200, 600, 0.5f, 2f)]  // sqrt(4 x 1)
    public void Scale_factor_follows_mode_and_match(CanvasScaler.ScaleMode mode, int w, int h, float match, float expected)
    {
        using var host = new HeadlessHost();
        var scaler = new GameObject("c", typeof(RectTransform)).AddComponent<CanvasScaler>();
        scaler.uiScaleMode = mode;
        scaler.referenceResolution = new Vector2(800, 600);
        scaler.matchWidthOrHeight = match;
        Assert.Equal(expected, scaler.ComputeScaleFactor(w, h), 4);
    }

    [Theory]
    [InlineData(CanvasScaler.ScreenMatchMode.Expand, 0.5f)]
    [InlineData(CanvasScaler.ScreenMatchMode.Shrink, 2f)]
    public void Expand_and_shrink_take_the_smaller_and_larger_ratio(CanvasScaler.ScreenMatchMode m, float expected)
    {
        using var host = new HeadlessHost();
        var scaler = new GameObject("c", typeof(RectTransform)).AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(800, 600);
        scaler.screenMatchMode = m;
        // The ratios are 1600 / 800 = 2 and 300 / 600 = 0.5; Expand takes 0.5 and Shrink 2.
        Assert.Equal(expected, scaler.ComputeScaleFactor(1600, 300), 4);
    }

    [Theory]
    [InlineData(0f, 1f)]      // unknown dpi: the fallback 96
    [InlineData(192f, 2f)]
    public void Physical_size_scales_by_dots_per_inch(float dpi, float expected)
    {
        using var host = new HeadlessHost();
        host.Service<ScreenState>().dpi = dpi;
        var scaler = new GameObject("c", typeof(RectTransform)).AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ConstantPhysicalSize;
        Assert.Equal(expected, scaler.ComputeScaleFactor(800, 600), 4);
    }

    [Fact]
    public void A_scaled_canvas_measures_in_reference_units_and_follows_the_screen()
    {
        using var host = new HeadlessHost();
        var screen = host.Service<ScreenState>();
        screen.width = 1600; screen.height = 1200;
        var canvas = UIBuild.CreateCanvas("Canvas", referenceResolution: new Vector2(800, 600));
        Assert.Equal(2f, canvas.scaleFactor, 4);
        Assert.Equal(new Vector2(800, 600), canvas.rectTransform.rect.size);
        var box = canvas.AddPanel("Box");
        // Anchor and pivot are both the top-right corner. At scale 2 the box is 200 pixels wide
        // and high, so its bottom left lies at (1600 - 200, 1200 - 200).
        box.rectTransform.Place(Vector2.one, Vector2.zero, new Vector2(100, 100), Vector2.one);
        var corners = new Vector3[4];
        box.rectTransform.GetWorldCorners(corners);
        Assert.Equal(new Vector3(1400, 1000, 0), corners[0]);

        screen.width = 800; screen.height = 600;
        // The new screen size is followed on a step. At scale 1 the same box starts at (800 - 100,
        // 600 - 100).
        host.Step();
        box.rectTransform.GetWorldCorners(corners);
        Assert.Equal(new Vector3(700, 500, 0), corners[0]);
    }
}

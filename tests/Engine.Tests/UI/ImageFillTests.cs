// Radial fills on a 200 x 100 image: the filled area and its extent show both the pivot each kind turns
// on and that the outline's corners are followed rather than cut.
namespace Jingluo.Engine.Tests.UI;

public class ImageFillTests
{
    [Theory]
    [InlineData(Image.FillMethod.Radial360, 0, true, 0.25f, 5000f, 0f, 0f, 100f, 50f)]     // bottom middle, clockwise to the left
    [InlineData(Image.FillMethod.Radial360, 0, true, 0.5f, 10000f, 0f, 0f, 100f, 100f)]
    [InlineData(Image.FillMethod.Radial360, 1, false, 0.75f, 15000f, 0f, 0f, 200f, 100f)]   // from the right, anticlockwise
    [InlineData(Image.FillMethod.Radial90, 0, true, 0.5f, 5000f, 0f, 0f, 100f, 100f)]       // bottom-left corner, from straight up
    [InlineData(Image.FillMethod.Radial90, 2, false, 0.5f, 15000f, 0f, 0f, 200f, 100f)]     // top-right corner, through the far corner
    [InlineData(Image.FillMethod.Radial180, 0, true, 0.5f, 10000f, 0f, 0f, 100f, 100f)]     // bottom edge's middle
    [InlineData(Image.FillMethod.Radial180, 1, false, 0.25f, 1250f, 0f, 0f, 50f, 50f)]      // left edge's middle, from straight down
    public void Radial_fill_covers_its_share_of_the_rect(Image.FillMethod method, int origin, bool clockwise, float fill,
        float area, float x0, float y0, float x1, float y1)
    {
        using var ui = new UiFixture();
        var img = ui.Box("Image", 0, 0, 200, 100);
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillClockwise = clockwise;
        img.fillAmount = fill;
        ui.Step();
        var list = CanvasUpdate.Current.drawLists[0];
        var item = list.Items.Single(i => i.graphic == img);
        float sum = 0;
        for (int k = 0; k < item.indexCount; k += 3)
        {
            var a = list.Vertices[list.Indices[item.indexStart + k]].position;
            var b = list.Vertices[list.Indices[item.indexStart + k + 1]].position;
            var c = list.Vertices[list.Indices[item.indexStart + k + 2]].position;
            sum += MathF.Abs((b.x - a.x) * (c.y - a.y) - (c.x - a.x) * (b.y - a.y)) * 0.5f;
        }
        Assert.Equal(area, sum, 1);
        var verts = Enumerable.Range(item.vertexStart, item.vertexCount).Select(i => list.Vertices[i].position).ToArray();
        static float R(float v) => MathF.Round(v, 3);
        Assert.Equal((x0, y0, x1, y1), (R(verts.Min(v => v.x)), R(verts.Min(v => v.y)), R(verts.Max(v => v.x)), R(verts.Max(v => v.y))));
    }
}

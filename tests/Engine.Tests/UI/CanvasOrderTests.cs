// Pointer hits follow what is drawn on top: among root canvases of the same sorting order, the one enabled
// last is drawn last, also when it was made first and switched off and on again (a popup shown anew).
namespace Jingluo.Engine.Tests.UI;

public class CanvasOrderTests
{
    [Fact]
    public void Hits_go_to_the_canvas_drawn_on_top_among_equal_sorting_orders()
    {
        using var ui = new UiFixture();
        var first = UIBuild.CreateCanvas("First");
        var second = UIBuild.CreateCanvas("Second");
        first.AddPanel("A").rectTransform.Stretch();
        second.AddPanel("B").rectTransform.Stretch();
        ui.Step();

        string Top() => ui.events.RaycastAll(new Vector2(400, 300))[0].gameObject.name;
        string LastDrawn() => CanvasUpdate.Current.drawLists[^1].canvas.name;
        Assert.Equal(("Second", "B"), (LastDrawn(), Top()));

        first.gameObject.SetActive(false);
        ui.Step();
        first.gameObject.SetActive(true);
        ui.Step();
        Assert.Equal(("First", "A"), (LastDrawn(), Top()));

        second.sortingOrder = 1;
        ui.Step();
        Assert.Equal(("Second", "B"), (LastDrawn(), Top()));
    }
}

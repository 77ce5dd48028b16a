// A headless engine with an 800 x 600 screen, one overlay canvas and an event system, plus small
// helpers for placing rects in screen pixels. Each test makes its own.
namespace Jingluo.Engine.Tests.UI;

public sealed class UiFixture : IDisposable
{
    public readonly HeadlessHost host;
    public readonly Canvas canvas;
    public readonly EventSystem events;

    public UiFixture(int width = 800, int height = 600)
    {
        host = new HeadlessHost();
        var screen = host.Service<ScreenState>();
        screen.width = width;
        screen.height = height;
        canvas = UIBuild.CreateCanvas("Canvas");
        events = UIBuild.CreateEventSystem();
        events.pixelDragThreshold = 10;
    }

    public RectTransform root => canvas.rectTransform;

    /// <summary>An image covering the screen rectangle (x, y from the bottom-left, width, height).</summary>
    public Image Box(string name, float x, float y, float w, float h, Component? parent = null)
    {
        var img = (parent ?? canvas).AddPanel(name);
        img.rectTransform.Place(Vector2.zero, new Vector2(x, y), new Vector2(w, h), Vector2.zero);
        return img;
    }

    public void Step(int frames = 1) => host.Step(frames);

    public void Dispose() => host.Dispose();
}

/// <summary>Records the pointer events a behaviour receives, in order.</summary>
public sealed class PointerLog : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public readonly List<string> events = new();
    public static List<string>? shared;

    void Add(string e) { events.Add(e); shared?.Add(name + ":" + e); }
    public void OnPointerEnter(PointerEventData d) => Add("enter");
    public void OnPointerExit(PointerEventData d) => Add("exit");
    public void OnPointerDown(PointerEventData d) => Add("down");
    public void OnPointerUp(PointerEventData d) => Add("up");
    public void OnPointerClick(PointerEventData d) => Add("click");
    public void OnBeginDrag(PointerEventData d) => Add("begindrag");
    public void OnDrag(PointerEventData d) => Add("drag");
    public void OnEndDrag(PointerEventData d) => Add("enddrag");
    public void OnScroll(PointerEventData d) => Add("scroll");
}

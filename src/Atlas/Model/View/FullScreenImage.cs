// A picture shown over the whole window, as large as the window lets it be at its own aspect; it zooms and
// pans (PinchZoomImage on the same object) and closes by its button, unzoomed for the next picture.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Model;

public class FullScreenImage : Behaviour
{
    public RawImage? picture;
    public AspectRatioFitter? fitter;

    /// <summary>Opens the view on the texture; nothing to show opens nothing.</summary>
    public void Show(Texture? texture)
    {
        if (picture == null || texture == null || texture.IsDestroyed) return;
        picture.texture = texture;
        Fit();
        gameObject.SetActive(true);
    }

    /// <summary>Takes the picture's aspect from the texture it shows.</summary>
    public void Fit()
    {
        var texture = picture?.texture;
        if (fitter != null && texture != null && texture.height > 0) fitter.aspectRatio = (float)texture.width / texture.height;
    }

    /// <summary>Hides the view and lets go of the texture (its owner keeps it).</summary>
    public void Close()
    {
        GetComponent<PinchZoomImage>()?.Reset();
        if (picture != null && !picture.IsDestroyed) picture.texture = null;
        if (!gameObject.IsDestroyed) gameObject.SetActive(false);
    }

    public const string CloseKey = "closeView";

    /// <summary>The view on <paramref name="overlay"/>, hidden: a dark shade, the zoomable picture inset from
    /// the window's edges and a Close button at the top right (wired by the caller).</summary>
    public static (FullScreenImage view, Button close) Build(RectTransform overlay, string name)
    {
        var shade = overlay.AddPanel(name, new Color(0.05f, 0.05f, 0.06f, 0.92f));
        shade.rectTransform.Stretch();
        var frame = shade.AddRect("Frame").Stretch(40, 40, 40, 40);
        // A zoomed picture grows past its frame: the frame clips it, so the margins and the Close button stay clear.
        frame.gameObject.AddComponent<RectMask2D>();
        // The picture zooms with the wheel or a pinch and pans with a drag (a double click puts it back), so
        // the view closes by its button rather than by a tap anywhere.
        var zoomRect = frame.AddRect("Zoom").Stretch();
        var zoom = shade.gameObject.AddComponent<PinchZoomImage>();
        zoom.pinchGo = zoomRect;
        zoom.GestureArea = shade.rectTransform;
        var close = shade.AddButton("Close", "Close", null, 14);
        ((RectTransform)close.transform).Place(new Vector2(1, 1), new Vector2(-8, -6), new Vector2(90, 28), new Vector2(1, 1));
        close.GetComponentInChildren<Text>(true)!.gameObject.AddComponent<TranslateText>().key = CloseKey;
        var pictureRect = zoomRect.AddRect("Picture");
        var picture = pictureRect.gameObject.AddComponent<RawImage>();
        picture.raycastTarget = false;
        var fit = pictureRect.gameObject.AddComponent<AspectRatioFitter>();
        fit.aspectMode = AspectRatioFitter.AspectMode.FitInParent;
        var view = shade.gameObject.AddComponent<FullScreenImage>();
        view.picture = picture;
        view.fitter = fit;
        shade.gameObject.SetActive(false);
        return (view, close);
    }
}

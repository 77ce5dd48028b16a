// The full-screen view of one answer's screenshot over the whole window: the picture as large as the window
// lets it be at its own aspect; it zooms and pans; its button closes it and lets go of the picture.
namespace Jingluo.Atlas.Content;

public class QuizScreenshotView : Behaviour
{
    public RawImage? picture;
    public AspectRatioFitter? fitter;

    /// <summary>Called by a row once it has put its screenshot on the picture.</summary>
    public void Fit()
    {
        var texture = picture?.texture;
        if (fitter != null && texture != null && texture.height > 0) fitter.aspectRatio = (float)texture.width / texture.height;
    }

    public void Close()
    {
        // The next picture opens unzoomed.
        GetComponent<Jingluo.Atlas.Model.PinchZoomImage>()?.Reset();
        if (picture != null && !picture.IsDestroyed) Quiz_ResultsElement.ReleaseShown(picture);
        if (!gameObject.IsDestroyed) gameObject.SetActive(false);
    }
}

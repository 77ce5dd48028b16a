// The full-screen view of one answer's screenshot over the whole window: the picture as large as the window
// lets it be at its own aspect; it zooms and pans; its button closes it and lets go of the picture.
namespace Jingluo.Atlas.Content;

public class QuizScreenshotView : Behaviour
{
    public RawImage? picture;
    public AspectRatioFitter? fitter;

    /// <summary>Called by a row once it has put its screenshot on the picture.</summary>
    public void Fit() => GetComponent<Jingluo.Atlas.Model.FullScreenImage>()?.Fit();

    public void Close()
    {
        // The screenshot is the view's own: let go of it before the view closes (unzoomed for the next one).
        if (picture != null && !picture.IsDestroyed) Quiz_ResultsElement.ReleaseShown(picture);
        GetComponent<Jingluo.Atlas.Model.FullScreenImage>()?.Close();
    }
}

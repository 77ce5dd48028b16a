// Hands a screenshot of the listed cameras to the system's share sheet, titled with the product name.
// The share sheet reports nothing back, so there is no success popup; when there is nothing to hand the image
// to (no opener on the machine, or it fails at once) the error popup says so.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Content;

public class Screenshot_Share : Behaviour
{
    public const string ErrorMessageKey = "shareImageError";

    public List<Camera> camsToUse = new();
    public int maxScreenshotSize = ScreenshotCapture.DefaultMaxSize;
    /// <summary>Kept for scenes that wire both buttons alike; sharing never invokes it.</summary>
    public EventList OnSuccesfullySaved = new();

    readonly ScreenshotCapture capture = new();

    public void ShareScreenshot() => capture.Start(this, camsToUse, maxScreenshotSize, "try to share texture", Share);

    protected override void OnDisable() => capture.Abandon();

    public void Share(Texture2D? textureToSave)
    {
        bool shared = false;
        try
        {
            string product = Application.productName ?? "";
            shared = NativeTools.ShareImage(textureToSave!, product, "screenshot (from app: " + product + ")");
        }
        finally
        {
            ScreenshotCapture.HideOverlay();
            ScreenshotCapture.Release(textureToSave);
        }
        if (!shared) ContentNotices.Error(ErrorMessageKey);
    }
}

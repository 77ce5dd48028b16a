// Saves a screenshot of the listed cameras among the user's pictures and confirms it with a popup; the
// confirm button runs the scene's follow-up. A failed save says so instead.
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;

namespace Jingluo.Atlas.Content;

public class Screenshot_Save : Behaviour
{
    /// <summary>The success popup's button; the same word in every language.</summary>
    public const string ConfirmLabel = "ok";
    public const string SuccessMessageKey = "saveImageSuccesGallery", ErrorMessageKey = "saveImageError";
    /// <summary>Gallery names are "<product>_screenshot_<n>" with n in [0, MaxFileNumber).</summary>
    public const int MaxFileNumber = 99999;

    public List<Camera> camsToUse = new();
    public int maxScreenshotSize = ScreenshotCapture.DefaultMaxSize;
    /// <summary>Invoked when the user confirms the success popup.</summary>
    public EventList OnSuccesfullySaved = new();

    readonly ScreenshotCapture capture = new();

    public void SaveScreenshot() => capture.Start(this, camsToUse, maxScreenshotSize, "try to save texture", Save);

    protected override void OnDisable() => capture.Abandon();

    public void Save(Texture2D? textureToSave)
    {
        if (textureToSave == null || textureToSave.IsDestroyed)
        {
            Debug.LogWarning("image trying to save is null, cancelled");
            OnError();
            return;
        }
        bool saved = false;
        string path = "";
        try
        {
            NativeTools.SaveImage(textureToSave, GalleryFileName(), (ok, savedTo) => (saved, path) = (ok, savedTo));
        }
        finally { ScreenshotCapture.Release(textureToSave); }
        if (saved) OnSuccess(path);
        else OnError();
    }

    /// <summary>The product name without blanks, "_screenshot_" and a random number; the saver adds ".png".</summary>
    public static string GalleryFileName() =>
        new string((Application.productName ?? "").Where(c => !char.IsWhiteSpace(c)).ToArray())
        + "_screenshot_" + Random.Range(0, MaxFileNumber);

    public void OnSuccess() => OnSuccess("");

    public void OnSuccess(string savedToPath)
    {
        if (Debug.isDebugBuild) Debug.Log("screenshot saved: " + savedToPath);
        ScreenshotCapture.HideOverlay();
        var popups = PopupManager.Instance();
        if (popups == null) return;
        popups.show(new PopupDetails
        {
            title = ContentNotices.Localize(ContentNotices.SuccessTitle),
            message = ContentNotices.Localize(SuccessMessageKey),
            button1 = new PopupButtonDetails { buttonText = ContentNotices.Localize(ConfirmLabel), action = OnSuccesfullySaved.Invoke },
        });
    }

    public void OnError()
    {
        ScreenshotCapture.HideOverlay();
        ContentNotices.Error(ErrorMessageKey);
    }
}

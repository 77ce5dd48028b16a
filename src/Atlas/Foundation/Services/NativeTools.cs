// Requests handed to the operating system: play a shipped movie full screen, compose a mail, share an
// image, save an image to the user's pictures. They go through the engine's OS services, which on a
// desktop start programs directly (never through a shell) and in tests only record what was asked.
namespace Jingluo.Atlas.Foundation;

public static class NativeTools
{
    /// <summary>Plays the movie at that path of the shipped content folder; the playback can be yielded to
    /// wait for its end, and fails at once for a path outside the folder or a missing file.</summary>
    public static MoviePlayback PlayMovieFromStreamingAssets(string relativePath)
    {
        if (Debug.isDebugBuild) Debug.Log("try to play movie from streaming assets (native) : " + relativePath);
        var playback = OsServices.PlayMovieFromContent(relativePath ?? "");
        if (playback.isDone && !playback.succeeded) Debug.LogWarning("movie not played: " + playback.error);
        return playback;
    }

    /// <summary>Opens a new mail to the recipients; there is no attachment.</summary>
    public static void SendMail(string[] receipients, string subject, string body, string caption)
    {
        if (Debug.isDebugBuild) Debug.Log("try to send email!(native)");
        if (!OsServices.Current.mailComposer.Compose(receipients ?? [], subject ?? "", body ?? "", caption ?? ""))
            Debug.LogWarning("the mail program could not be opened");
    }

    /// <summary>Hands the image to the system's sharing; false when there was none to hand it to (on Linux
    /// a missing or failing xdg-open) or no image.</summary>
    public static bool ShareImage(Texture2D imageToShare, string title, string description)
    {
        if (Debug.isDebugBuild) Debug.Log("try to share image!(native)");
        if (imageToShare.isNullOrEmpty())
        {
            Debug.LogWarning("no image to share");
            return false;
        }
        if (OsServices.Current.imageSharer.ShareImage(imageToShare.EncodeToPNG(), title ?? "", description ?? "")) return true;
        Debug.LogWarning("the image could not be shared");
        return false;
    }

    /// <summary>Saves the image as a PNG among the user's pictures and reports (true, path) or (false, "").
    /// The name is a file name only: separators and ".." are taken out, and an existing file is never replaced.</summary>
    public static void SaveImage(Texture2D textureToSave, string saveFileName, Action<bool, string>? callback)
    {
        if (Debug.isDebugBuild) Debug.Log("try to save texture(native)");
        string? path = null;
        if (!textureToSave.isNullOrEmpty())
        {
            try { path = OsServices.Current.imageSaver.SaveImage(textureToSave.EncodeToPNG(), SaveName(saveFileName)); }
            catch (Exception e) { Debug.LogException(e); }
        }
        if (path == null) callback?.Invoke(false, "");
        else callback?.Invoke(true, path);
    }

    /// <summary>The file name a save asks for: no folder parts, no "..", ".png" added when the name has none.</summary>
    public static string SaveName(string? saveFileName)
    {
        var name = (saveFileName ?? "").Replace("/", "").Replace("\\", "").Replace("..", "");
        return name.Contains(".png") ? name : name + ".png";
    }
}

// Plays a shipped movie full screen and waits for its end. A movie that cannot be played ends at once: the
// error goes to the log and the user gets a notice, so nobody waits on a movie that never comes.
using System.Collections;
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;

namespace Jingluo.Atlas.Content;

public static class MoviePlaying
{
    public const string NotPlayedKey = "movieNotPlayed";

    /// <summary>A routine that plays the movie at that path of the content folder and ends when the movie has.</summary>
    public static IEnumerator PlayToEnd(string relativePath)
    {
        var playback = NativeTools.PlayMovieFromStreamingAssets(relativePath);
        yield return playback;
        if (playback.succeeded) yield break;
        Debug.LogError("movie \"" + relativePath + "\" could not be played: " + playback.error);
        PopupManager.Instance()?.showNotification("", NotPlayedKey, true);
    }
}

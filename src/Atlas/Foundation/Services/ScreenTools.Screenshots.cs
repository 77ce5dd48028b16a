// Frame-stepped screenshots: each waits until the current frame has finished rendering (interface
// included where the cameras draw it), captures, and hands a new texture to its callback.
using System.Collections;

namespace Jingluo.Atlas.Foundation;

public static partial class ScreenTools
{
    public static IEnumerator GetScreenshot(Camera cam, Vector2Int size, int antialising, Action<Texture2D> result) =>
        GetScreenshot(new List<Camera> { cam }, size, antialising, result);

    /// <summary>The listed cameras, in order, rendered into one texture of the size.</summary>
    public static IEnumerator GetScreenshot(List<Camera> cams, Vector2Int size, int antialising, Action<Texture2D> result)
    {
        if (Debug.isDebugBuild) Debug.Log("get screenshot");
        yield return new WaitForEndOfFrame();
        var texture = Texture2DExtension.RenderCameras(cams, size, antialising);
        result?.Invoke(texture);
    }

    /// <summary>The screen's pixels at its full size.</summary>
    public static IEnumerator GetScreenshot(Action<Texture2D> result)
    {
        if (Debug.isDebugBuild) Debug.Log("get screenshot");
        yield return new WaitForEndOfFrame();
        int width = Math.Max(1, Screen.width), height = Math.Max(1, Screen.height);
        var previous = RenderTexture.active;
        var texture = new Texture2D(width, height, TextureFormat.RGB24, false);
        try
        {
            RenderTexture.active = null;
            texture.ReadPixels(new Rect(0, 0, width, height), 0, 0);
            texture.Apply();
        }
        finally { RenderTexture.active = previous; }
        result?.Invoke(texture);
    }
}

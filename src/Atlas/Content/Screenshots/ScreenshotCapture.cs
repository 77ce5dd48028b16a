// The capture both screenshot buttons share: cover the work with the loading overlay, render the listed
// cameras after the current frame at the screen's aspect with the longest side capped, and hand the new
// texture on. The overlay is taken down again if the capture can never finish.
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;

namespace Jingluo.Atlas.Content;

internal sealed class ScreenshotCapture
{
    public const int DefaultMaxSize = 1024;
    public const int AntiAliasingSamples = 4;

    /// <summary>True from the press until the texture has been handed on.</summary>
    public bool capturing { get; private set; }

    /// <summary>The screen's size with its longest side capped, in whole pixels (fractions dropped).</summary>
    public static Vector2Int Size(int maxScreenshotSize)
    {
        var size = ImageTools.ClampAspect(new Vector2(Screen.width, Screen.height), maxScreenshotSize);
        return new Vector2Int((int)size.x, (int)size.y);
    }

    public void Start(Behaviour owner, List<Camera>? cams, int maxScreenshotSize, string logLine, Action<Texture2D?> captured)
    {
        if (Debug.isDebugBuild) Debug.Log(logLine);
        // A routine cannot start on a switched-off component, and an overlay shown for it would never go.
        if (!owner.isActiveAndEnabled)
        {
            Debug.LogWarning("screenshot not taken: " + owner.name + " is switched off");
            return;
        }
        ShowOverlay();
        capturing = true;
        // A camera whose view the side panels narrowed would fill only part of the picture; for the capture
        // each camera draws the whole picture (under the overlay, so nobody sees the frame in between).
        var list = cams ?? new List<Camera>();
        widened = list.Where(c => c != null && !c.IsDestroyed).Select(c => (c, c.rect)).ToList();
        foreach (var (c, _) in widened) c.rect = new Rect(0, 0, 1, 1);
        owner.StartCoroutine(ScreenTools.GetScreenshot(list, Size(maxScreenshotSize), AntiAliasingSamples, texture =>
        {
            capturing = false;
            RestoreViews();
            captured(texture);
        }));
    }

    /// <summary>The owner was switched off before the capture ended: its routine is gone, so is the overlay.</summary>
    public void Abandon()
    {
        if (!capturing) return;
        capturing = false;
        RestoreViews();
        HideOverlay();
    }

    List<(Camera camera, Rect rect)> widened = new();

    void RestoreViews()
    {
        foreach (var (c, r) in widened) if (!c.IsDestroyed) c.rect = r;
        widened.Clear();
    }

    public static void ShowOverlay()
    {
        var loading = LoadingManager.script;
        if (loading != null && !loading.IsDestroyed) loading.ShowLoadingScreen();
    }

    public static void HideOverlay()
    {
        var loading = LoadingManager.script;
        if (loading != null && !loading.IsDestroyed) loading.HideLoadingScreen();
    }

    /// <summary>A screenshot lives only until it has been handed over.</summary>
    public static void Release(Texture2D? texture)
    {
        if (texture != null && !texture.IsDestroyed) Object.DestroyImmediate(texture);
    }
}

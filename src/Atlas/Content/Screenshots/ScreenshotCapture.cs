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
        owner.StartCoroutine(ScreenTools.GetScreenshot(cams ?? new List<Camera>(), Size(maxScreenshotSize), AntiAliasingSamples, texture =>
        {
            capturing = false;
            captured(texture);
        }));
    }

    /// <summary>The owner was switched off before the capture ended: its routine is gone, so is the overlay.</summary>
    public void Abandon()
    {
        if (!capturing) return;
        capturing = false;
        HideOverlay();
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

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

    /// <summary>True from the press until the texture has been handed on (every texture, when presses overlap).</summary>
    public bool capturing => pending.Count > 0;

    /// <summary>The screen's size with its longest side capped, in whole pixels (fractions dropped).</summary>
    public static Vector2Int Size(int maxScreenshotSize)
    {
        var size = ImageTools.ClampAspect(new Vector2(Screen.width, Screen.height), maxScreenshotSize);
        return new Vector2Int((int)size.x, (int)size.y);
    }

    public void Start(Behaviour owner, List<Camera>? cams, int maxScreenshotSize, string logLine, Action<Texture2D?> captured) =>
        Start(owner, cams, Size(maxScreenshotSize), logLine, captured);

    /// <summary>A capture of the given pixel size; nothing starts (and nothing is handed on) while the owner is off.</summary>
    public void Start(Behaviour owner, List<Camera>? cams, Vector2Int size, string logLine, Action<Texture2D?> captured)
    {
        if (Debug.isDebugBuild) Debug.Log(logLine);
        // A routine cannot start on a switched-off component, and an overlay shown for it would never go.
        if (!owner.isActiveAndEnabled)
        {
            Debug.LogWarning("screenshot not taken: " + owner.name + " is switched off");
            return;
        }
        ShowOverlay();
        // A camera whose view the side panels narrowed would fill only part of the picture; for the capture
        // each camera draws the whole picture (under the overlay, so nobody sees the frame in between).
        var list = cams ?? new List<Camera>();
        var mine = list.Where(c => c != null && !c.IsDestroyed).Distinct().ToList();
        foreach (var c in mine) Widen(c);
        pending.Add(mine);
        owner.StartCoroutine(ScreenTools.GetScreenshot(list, size, AntiAliasingSamples, texture =>
        {
            if (pending.Remove(mine)) foreach (var c in mine) Restore(c);
            captured(texture);
        }));
    }

    /// <summary>The owner was switched off before the capture ended: its routine is gone, so is the overlay.</summary>
    public void Abandon()
    {
        if (!capturing) return;
        foreach (var cams in pending) foreach (var c in cams) Restore(c);
        pending.Clear();
        HideOverlay();
    }

    /// <summary>The cameras each unfinished capture of this button widened.</summary>
    readonly List<List<Camera>> pending = new();

    /// <summary>Every widened camera's own view and how many captures still need it widened. Shared by both
    /// buttons: a capture that starts while another runs must not take the widened view for the camera's own,
    /// or the camera stays widened for good.</summary>
    sealed class WidenedViews { public readonly Dictionary<Camera, (Rect own, int users)> byCamera = new(); }
    static Dictionary<Camera, (Rect own, int users)> widened => EngineContext.Current.Service<WidenedViews>().byCamera;

    static void Widen(Camera c)
    {
        if (widened.TryGetValue(c, out var w)) widened[c] = (w.own, w.users + 1);
        else widened[c] = (c.rect, 1);
        c.rect = new Rect(0, 0, 1, 1);
    }

    static void Restore(Camera c)
    {
        if (!widened.TryGetValue(c, out var w)) return;
        if (w.users > 1) { widened[c] = (w.own, w.users - 1); return; }
        widened.Remove(c);
        if (!c.IsDestroyed) c.rect = w.own;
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

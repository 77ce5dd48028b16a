// Immediate camera grabs: render cameras once more into an off-screen target and read it back. The render
// target lives only for the grab, and every camera gets back the target it had before.
namespace Jingluo.Atlas.Foundation;

public static class Texture2DExtension
{
    public static Texture2D grabCamScreen(this Camera cam) => grabCamScreen(cam, new Vector2Int(Screen.width, Screen.height));

    public static Texture2D grabCamScreen(this Camera cam, Vector2Int screenshotSize) =>
        RenderCameras(new[] { cam }, screenshotSize, 1);

    /// <summary>Renders the cameras in order into one new target of the size (later ones over earlier ones),
    /// with a 24-bit depth buffer and the given samples, and reads it into a new RGB texture with mipmaps.</summary>
    internal static Texture2D RenderCameras(IEnumerable<Camera?>? cams, Vector2Int size, int antialising)
    {
        int width = Math.Max(1, size.x), height = Math.Max(1, size.y);
        var cameras = (cams ?? []).Where(c => !c.isNullOrEmpty()).Select(c => c!).ToList();
        var previousTargets = cameras.Select(c => c.targetTexture).ToList();
        var previousActive = RenderTexture.active;
        var target = new RenderTexture(width, height, 24, Math.Max(1, antialising));
        target.Create();
        try
        {
            RenderTexture.active = target;
            foreach (var cam in cameras)
            {
                cam.targetTexture = target;
                cam.Render();
            }
            var texture = new Texture2D(width, height, TextureFormat.RGB24, true);
            texture.ReadPixels(new Rect(0, 0, width, height), 0, 0);
            texture.Apply();
            return texture;
        }
        finally
        {
            for (int i = 0; i < cameras.Count; i++) cameras[i].targetTexture = previousTargets[i];
            RenderTexture.active = previousActive == target ? null : previousActive;
            target.Release();
            Object.DestroyImmediate(target);
        }
    }
}

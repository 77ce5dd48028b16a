// The scene the app opens on: the title and a progress bar with its percentage over the model's background,
// while the working scene's data (body mesh, points, meridians, the characters of every text) are read in
// the background (StartupWork); then the working scene replaces it. Kept to a camera and three interface objects so its
// first frame comes quickly.
using System.Globalization;
using Jingluo.Atlas.Model;

namespace Jingluo.App.Scene;

public static class LoaderScene
{
    public const string Name = "Loader";
    public static readonly Color Background = new(0.82f, 0.84f, 0.86f, 1f);
    const string Title = "Jingluo";

    /// <summary>Every character the loader shows: its title and its percentages in the current culture. The
    /// start gives them to the window so that the loader's font atlases hold just these.</summary>
    public static string Characters => Title + "0123456789%" + CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator;

    /// <summary>The loader for the scene named <paramref name="sceneToLoad"/>; returns its progress component.</summary>
    public static LoadScene Build(string sceneToLoad)
    {
        var cam = new GameObject("Loader camera").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Background;

        var canvas = UIBuild.CreateCanvas("Loader", 0);
        var root = (RectTransform)canvas.transform;
        var title = root.AddLabel("Title", $"<b>{Title}</b>", 34, TextAnchor.MiddleCenter, WindowLayout.DarkText);
        title.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(420, 60));
        var track = root.AddPanel("Progress", new Color(1f, 1f, 1f, 0.7f));
        track.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(360, 10));
        var bar = track.AddPanel("Bar", WindowLayout.Accent);
        bar.rectTransform.Stretch();
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.fillAmount = 0;
        var label = root.AddLabel("Percentage", "0.0%", 16, TextAnchor.MiddleCenter, WindowLayout.DarkText);
        label.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -42), new Vector2(200, 28));

        var loader = new GameObject("Load scene").AddComponent<LoadScene>();
        loader.sceneToLoad = sceneToLoad;
        loader.progressImage = bar;
        loader.progressLabel = label;
        return loader;
    }
}

// The app's real working scene in a headless engine: the shipped content, a temporary data folder, a
// window size and a language. For checks of the whole window that need no picture (texts, keys, camera).
using Jingluo.App.Scene;
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;

namespace Jingluo.App.Tests;

public sealed class HeadlessWorkingScene : IDisposable
{
    public readonly HeadlessHost host = new();
    public readonly WorkingScene scene;
    readonly string data = Path.Combine(Path.GetTempPath(), "jingluo-headless-" + Guid.NewGuid().ToString("N"));

    public HeadlessWorkingScene(Languages language = Languages.english, int width = 1440, int height = 900, bool introductions = false)
    {
        Directory.CreateDirectory(data);
        Application.persistentDataPath = data;
        var screen = host.Service<ScreenState>();
        screen.width = width;
        screen.height = height;
        WorkingScene? built = null;
        host.LoadScene(WorkingScene.Name, _ => built = WorkingScene.Build(new WorkingSceneOptions { language = language, introductions = introductions }));
        scene = built!;
        host.Step(3);
    }

    public InputState Input => host.Input;

    public void Step(int frames = 1) => host.Step(frames);

    /// <summary>Every label's text now shown (active in the hierarchy), placeholders included.</summary>
    public IEnumerable<Text> ShownTexts() =>
        Object.FindObjectsOfType<Text>().Where(t => t.isActiveAndEnabled && !string.IsNullOrWhiteSpace(t.text));

    public Text? Shown(string text) => ShownTexts().FirstOrDefault(t => t.text == text);

    /// <summary>Clicks the middle of the shown label with exactly that text (a button's label). A bar button the
    /// window had no room for is reached as a user would: through its bar's "More" menu.</summary>
    public void ClickText(string text)
    {
        var t = Shown(text);
        if (t == null && BarHiding(text) is { } bar)
        {
            Click(bar.more.GetComponentInChildren<Text>(true)!);
            Step();
            t = Shown(text);
        }
        Click(t ?? throw new InvalidOperationException($"no label \"{text}\" shown"));
    }

    ToolbarOverflow? BarHiding(string text) =>
        new[] { scene.Window.Tools, scene.Window.Pages }.FirstOrDefault(bar =>
            bar.Hidden.Any(b => b.GetComponentInChildren<Text>(true) is { } label && ToolbarOverflow.Shown(label) == text));

    public void Click(Text t)
    {
        var corners = new Vector3[4];
        t.rectTransform.GetWorldCorners(corners);
        host.Click(new Vector2((corners[0].x + corners[2].x) / 2, (corners[0].y + corners[2].y) / 2));
    }

    public void PressKey(KeyCode key)
    {
        Input.PressKey(key);
        Step();
        Input.ReleaseKey(key);
        Step();
    }

    /// <summary>The title of the popup on screen, or null while none is.</summary>
    public string? PopupTitle => scene.Popups.popupManager.popupObject is { activeInHierarchy: true } ? scene.Popups.popupManager.title?.text : null;

    public void Dispose()
    {
        foreach (var s in host.Context.Scenes.Loaded.ToArray()) host.Context.Scenes.Unload(s);
        host.Dispose();
        PopupManager.popupManager = null;
        PopupManager.instance = null;
        LoadingManager.script = null;
        Localization.script = null;
        try { Directory.Delete(data, true); } catch (IOException) { }
    }
}

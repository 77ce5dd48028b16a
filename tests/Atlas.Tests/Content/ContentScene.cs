// A small working scene for the information-text and search tests: a content folder and a persistent
// folder in a temporary directory, a localisation table whose texts show that a key was translated, the
// real popup panel and loading overlay, the camera rig and the selection. Parts are added by the tests.
using System.IO;
using Jingluo.Atlas.Content;
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;
using Jingluo.Atlas.Model;

namespace Jingluo.Atlas.Tests.Content;

public sealed class ContentScene : IDisposable
{
    public static readonly string[] Keys =
    {
        "Ok", "loading", "noInformationFound", "noFileFoundAtPath", "informationBlockNotFound", "generalUnknownError",
        "defaultErrorTitle", "generalSuccesTitle", "informationEditSucces", "savingText", "notFoundTitle", "associatedSearchNotFound",
        "error", "succes", "quit", "notenoughselectablestostartquiz", "cannotrestartquiz", "answerWasIncorrect", "correctAnswerWas",
        "yourAnswerWas", "generalerror", "screenshotnotfounderror", "quizfolderrefused", "stopquizquestion",
        "pageNotFound", "wikiTextNoConnection", "wikiImageNoConnection", "wikiDownloadNoConnection", "wikiNoInformation", "wikiNoData",
    };

    public readonly string root = Path.Combine(Path.GetTempPath(), "jingluo-content-" + Guid.NewGuid().ToString("N"));
    public readonly HeadlessHost host = new(0.02);
    public PopupPanel popups = null!;
    public SelectionRig selection = null!;
    public CameraRig rig = null!;
    public Canvas canvas = null!;
    public RectTransform topBar = null!, leftPanel = null!, rightPanel = null!;
    public GameObject model = null!;

    public string ContentRoot => Path.Combine(root, "content");
    public string PersistentRoot => Path.Combine(root, "persistent");

    /// <param name="contentRoot">the shipped content to use; a fresh empty folder when absent</param>
    public ContentScene(Languages language = Languages.english, string? contentRoot = null)
    {
        Reset();
        Directory.CreateDirectory(ContentRoot);
        Directory.CreateDirectory(PersistentRoot);
        Application.streamingAssetsPath = contentRoot ?? ContentRoot;
        Application.persistentDataPath = PersistentRoot;
        var screen = host.Service<ScreenState>();
        screen.width = 1280;
        screen.height = 720;
        host.LoadScene("content", _ =>
        {
            var localization = new GameObject("Localization").AddComponent<Localization>();
            localization.useLanguage = language;
            localization.defaultCsv = new TextAsset("general",
                "KEY;ENGLISH;DUTCH\n" + string.Join("\n", Keys.Select(k => k + ";" + Translated(k) + ";" + Translated(k))));
            canvas = UIBuild.CreateCanvas("Interface");
            topBar = canvas.AddPanel("TopBar").rectTransform.Dock(RectTransform.Edge.Top, 56);
            leftPanel = canvas.AddPanel("LeftPanel").rectTransform;
            leftPanel.anchorMin = new Vector2(0, 0);
            leftPanel.anchorMax = new Vector2(0, 1);
            leftPanel.pivot = new Vector2(0, 0.5f);
            leftPanel.offsetMin = new Vector2(0, 0);
            leftPanel.offsetMax = new Vector2(300, -56);
            rightPanel = canvas.AddPanel("RightPanel").rectTransform;
            rightPanel.anchorMin = new Vector2(1, 0);
            rightPanel.anchorMax = new Vector2(1, 1);
            rightPanel.pivot = new Vector2(1, 0.5f);
            rightPanel.offsetMin = new Vector2(-380, 0);
            rightPanel.offsetMax = new Vector2(0, -56);
            rig = CameraRigBuilder.Build();
            selection = SelectionBuilder.Build(null);
            selection.manager.showpopupOnFirstselectionThisVersion = false;
            popups = PopupPanelBuilder.Build(canvas);
            model = new GameObject("Model");
        });
        host.Step(2);
    }

    public static string Translated(string key) => "~" + key;

    /// <summary>A tappable part under the model, with the text pointers of its file when a folder is given.</summary>
    public SelectionObject AddPart(string name, string? folder = null, string? code = null, Vector3? at = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(model.transform, false);
        go.transform.position = at ?? new Vector3(0, 95, 0);
        var part = PartBuilder.AddTappablePart(go, go.transform.position, new Vector3(0, 0, -1));
        if (folder != null) PartTextPointers.Add(go, folder, code ?? name);
        return part;
    }

    public static string TextPath(string folder, string code, Languages language = Languages.english) =>
        Path.Combine("texts", language.ToString(), folder, code + ".txt");

    public void WriteShipped(string folder, string code, string text, Languages language = Languages.english) =>
        Write(Path.Combine(ContentRoot, TextPath(folder, code, language)), text);

    public void WriteUserCopy(string folder, string code, string text, Languages language = Languages.english) =>
        Write(Path.Combine(PersistentRoot, TextPath(folder, code, language)), text);

    public string? ReadUserCopy(string folder, string code)
    {
        string path = Path.Combine(PersistentRoot, TextPath(folder, code));
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>The title and message of the popup on the panel, once the queue has shown it.</summary>
    public string? Popup
    {
        get
        {
            host.Step(2);
            var shown = popups.popupManager.current;
            return shown == null ? null : popups.popupManager.title!.text + "|" + popups.popupManager.message!.text;
        }
    }

    public void Select(SelectionObject part) => selection.manager.select(part);

    public bool Logged(string text) => host.Log.Any(l => l.message.Contains(text, StringComparison.Ordinal));

    /// <summary>Forgets the services a previous scene left in the static references.</summary>
    public static void Reset()
    {
        PopupManager.popupManager = null;
        PopupManager.instance = null;
        LoadingManager.script = null;
        Localization.script = null;
    }

    public void Dispose()
    {
        // Static selection events hold their subscribers until these are disabled, so the scene goes first.
        foreach (var scene in host.Context.Scenes.Loaded.ToArray()) host.Context.Scenes.Unload(scene);
        host.Dispose();
        Reset();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}

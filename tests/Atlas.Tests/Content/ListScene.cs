// A small scene for the list and form tests: a content folder in a temporary directory, a localisation
// table with a few point and meridian names, the camera rig and the selection, a handful of tappable
// parts named as the table names them, and the treatments page built over a given table.
using System.IO;
using Jingluo.Atlas.Content;
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;
using Jingluo.Atlas.Model;

namespace Jingluo.Atlas.Tests.Content;

public sealed class ListScene : IDisposable
{
    public const string Combinations =
        "TREATMENT;SELECTIONOBJECTS\n" +
        "Common cold;LU_7|LU_5\n" +
        "Fever;LU_7\n" +
        "Cough;LU_7|LU_5|BL_13\n" +
        "Asthma (wheezing);LU_1|BL_13\n";

    public const string Levels = "LEVEL1;LEVEL2\nLU;LU_1\nLU;LU_5\nLU;LU_7\nBL;BL_13\n";

    static readonly (string key, string text)[] Names =
    {
        ("LU_1", "LU 1 Zhongfu"), ("LU_5", "LU 5 Chize"), ("LU_7", "LU 7 Lieque"), ("BL_13", "BL 13 Feishu"),
        ("LU", "Lung meridian"), ("BL", "Bladder meridian"),
        (ListMessages.NoResultsKey, "no results found.."), (ListMessages.NeedCharsKey, "need at least {0} characters to search..."),
        (ListMessages.FileMissingKey, "missing file"), (ListMessages.FileEmptyKey, "empty file"),
        (ListMessages.ColumnMissingKey, "no such column"), (ListMessages.NoEntriesKey, "no entries"),
    };

    public readonly string root = Path.Combine(Path.GetTempPath(), "jingluo-lists-" + Guid.NewGuid().ToString("N"));
    public readonly HeadlessHost host = new(0.02);
    public Canvas canvas = null!;
    public RectTransform leftPanel = null!;
    public SelectionRig selection = null!;
    public CameraRig rig = null!;
    public GameObject model = null!;
    public TreatmentsPage page = null!;
    public PopupPanel popups = null!;

    /// <param name="combinations">the treatments table; null builds the page without one</param>
    public ListScene(string? combinations = Combinations, string levels = Levels)
    {
        ContentScene.Reset();
        Directory.CreateDirectory(Path.Combine(root, "lists"));
        File.WriteAllText(Path.Combine(root, "lists", "levels.csv"), levels);
        Application.streamingAssetsPath = root;
        Application.persistentDataPath = Path.Combine(root, "persistent");
        var screen = host.Service<ScreenState>();
        screen.width = 1280;
        screen.height = 720;
        host.LoadScene("lists", _ =>
        {
            var localization = new GameObject("Localization").AddComponent<Localization>();
            localization.defaultCsv = new TextAsset("general",
                "KEY;ENGLISH\n" + string.Join("\n", Names.Select(n => n.key + ";" + n.text)));
            canvas = UIBuild.CreateCanvas("Interface");
            leftPanel = canvas.AddPanel("LeftPanel").rectTransform;
            leftPanel.anchorMin = new Vector2(0, 0);
            leftPanel.anchorMax = new Vector2(0, 1);
            leftPanel.pivot = new Vector2(0, 0.5f);
            leftPanel.offsetMin = Vector2.zero;
            leftPanel.offsetMax = new Vector2(300, -56);
            rig = CameraRigBuilder.Build();
            selection = SelectionBuilder.Build(null);
            selection.manager.showpopupOnFirstselectionThisVersion = false;
            popups = PopupPanelBuilder.Build(canvas);
            model = new GameObject("Model");
            // A point shown on both sides: the hidden copy comes first, the list must still pick the shown one.
            AddPart("LU 5 Chize", new Vector3(10, 120, -5)).SetActive(false);
            AddPart("LU 5 Chize", new Vector3(-10, 120, -5));
            AddPart("LU 7 Lieque", new Vector3(-12, 110, -5));
            AddPart("BL 13 Feishu", new Vector3(4, 140, 8));
            AddPart("LU 1 Zhongfu", new Vector3(-15, 140, -5));
            page = TreatmentsPageBuilder.Build(leftPanel,
                new GetChildrenOptions { parents = new() { model }, includeChildren = true },
                combinations == null ? null : new TextAsset("combinations", combinations), "lists/levels");
            if (combinations == null) page.list.CSVList = null;
        });
        Settle();
    }

    GameObject AddPart(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(model.transform, false);
        go.transform.position = at;
        PartBuilder.AddTappablePart(go, at, new Vector3(0, 0, -1));
        return go;
    }

    public CSVDisplayList List => page.list;

    /// <summary>Enough frames for a level to be built (one frame before the scan, one after) and laid out.</summary>
    public void Settle(int frames = 4) => host.Step(frames);

    /// <summary>The texts of the rows the list shows, top first; none while it is hidden.</summary>
    public string[] Rows =>
        page.scroller.gameObject.activeInHierarchy
            ? page.scroller.ActiveCells.OrderBy(c => c.cellIndex).Select(c => ((CSVDisplayListElement)c).displayText!.text).ToArray()
            : Array.Empty<string>();

    public string[] LevelRows =>
        page.levels.scroller!.gameObject.activeInHierarchy
            ? page.levels.scroller.ActiveCells.OrderBy(c => c.cellIndex).Select(c => ((GenericListElement)c).titleLabel!.text).ToArray()
            : Array.Empty<string>();

    public CSVDisplayListElement Row(string shown) =>
        page.scroller.ActiveCells.Cast<CSVDisplayListElement>().Single(c => c.displayText!.text == shown);

    /// <summary>Taps a row through its button, then lets the next level build.</summary>
    public void Tap(string shown, int frames = 4)
    {
        Row(shown).GetComponent<Button>()!.onClick.Invoke();
        Settle(frames);
    }

    /// <summary>Clicks a row of the level list with the pointer, as the user would.</summary>
    public void TapLevel(string shown)
    {
        var cell = page.levels.scroller!.ActiveCells.Cast<GenericListElement>().Single(c => c.titleLabel!.text == shown);
        host.Click(Centre(cell));
        Settle();
    }

    public static Vector2 Centre(Component c)
    {
        var corners = new Vector3[4];
        ((RectTransform)c.transform).GetWorldCorners(corners);
        return new Vector2((corners[0].x + corners[2].x) / 2, (corners[0].y + corners[2].y) / 2);
    }

    public void Back(int frames = 4)
    {
        page.back.onClick.Invoke();
        Settle(frames);
    }

    public string? Selected => selection.manager.getSingleSelection()?.name;

    public bool Logged(string text) => host.Log.Any(l => l.message.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        foreach (var scene in host.Context.Scenes.Loaded.ToArray()) host.Context.Scenes.Unload(scene);
        host.Dispose();
        ContentScene.Reset();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}

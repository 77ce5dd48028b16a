// A small working scene for the model-interaction tests: the real camera rig, selection and event system,
// three sphere parts in front of the camera, a left panel and a top bar on an interface canvas. The
// screen is 800 x 600 at 254 dpi (1 px = 0.01 cm) and frames are 0.02 s, so a press held one frame is a
// quick tap and waits never sit on a threshold.
using Jingluo.Atlas.Model;

namespace Jingluo.Atlas.Tests.Model;

/// <summary>Records the tap and selection messages a part receives, in order, into the scene's log.</summary>
public sealed class MessageRecorder : Behaviour
{
    /// <summary>
    /// Part hands over the scene's own list, so part messages and the static selection events end
    /// up in one sequence whose order a test can compare. While this is null, messages are dropped.
    /// </summary>
    public List<string>? log;
    void OnSelectionSingleTab() => log?.Add(name + ":single");
    void OnSelectionDoubleTab() => log?.Add(name + ":double");
    void OnSelectionLongTab() => log?.Add(name + ":long");
    void OnSelection() => log?.Add(name + ":OnSelection");
    void OnDeselection() => log?.Add(name + ":OnDeselection");
}

/// <summary>
/// Shows nothing and answers nothing: a popup stays open until a test invokes the stored callback,
/// which plays the user's press.
/// </summary>
public sealed class RecordingPopups : IModelPopups
{
    public readonly List<string> shown = new();
    public Action? lastYes, lastOk;
    public IReadOnlyList<(string label, Action? action)> lastButtons = Array.Empty<(string, Action?)>();
    /// <summary>
    /// Just this popup's own callback field is replaced, so lastYes and lastButtons may still
    /// belong to an earlier popup. The text is stored as passed in, whatever translate says.
    /// </summary>
    public void showNotification(string title, string message, bool translate, Action? onOk = null) { shown.Add(title + "|" + message); lastOk = onOk; }
    public void showYesNoNotification(string title, string message, Action onYes) { shown.Add(title + "|" + message); lastYes = onYes; }
    public void show(string title, string message, IReadOnlyList<(string label, Action? action)> buttons) { shown.Add(title + "|" + message); lastButtons = buttons; }
}

public sealed class RecordingIsolation : ISelectionIsolation
{
    public readonly List<SelectionObject> undone = new();
    public readonly List<string> asked = new();
    public Action? leave;
    public bool isolationActive { get; set; }
    public bool disableSelectionsOnIsolation { get; set; }
    /// <summary>
    /// The continuation is kept, not run; a test calls leave to act as the user who agrees to end
    /// the isolation.
    /// </summary>
    public void IsolationActiveRemoveNowPopup(string message, Action then) { asked.Add(message); leave = then; }
    /// <summary>
    /// Besides recording the part, this resets its hiddenType, so code that checks it afterwards
    /// sees a part that is no longer hidden.
    /// </summary>
    public void Undo(SelectionObject part) { undone.Add(part); part.hiddenType = HiddenType.none; }
}

public sealed class RecordingVisibilityMenu : IVisibilityMenu
{
    public readonly List<GameObject> switchedOn = new();
    public void SetDisplayItemActiveContainsChild(GameObject part) => switchedOn.Add(part);
}

/// <summary>
/// Subscribes to static events in its constructor, so a test must dispose it or the handlers stay
/// attached for the tests that follow.
/// </summary>
public sealed class ModelScene : IDisposable
{
    public const double Step = 0.02;
    public readonly HeadlessHost host;
    /// <summary>
    /// The rig, selection, parts and material are assigned inside the LoadScene callback, hence the
    /// null! initialisers; the constructor body can use them once LoadScene has returned.
    /// </summary>
    public CameraRig rig = null!;
    public SelectionRig selection = null!;
    public SelectionObject A = null!, B = null!, C = null!;
    public readonly List<string> log = new();
    public readonly RecordingPopups popups = new();
    public Material own = null!;
    /// <summary>
    /// 60 lies inside the left panel's width of 150; 740, 80 lies to the right of that panel and
    /// far below the top bar.
    /// </summary>
    public static readonly Vector2 PanelPoint = new(60, 300);
    public static readonly Vector2 EmptyPoint = new(740, 80);

    public ModelScene()
    {
        host = new HeadlessHost(Step);
        // The screen gets its size before the scene loads, so the canvas and camera are built
        // against 800 x 600.
        var screen = host.Service<ScreenState>();
        screen.width = 800;
        screen.height = 600;
        screen.dpi = 254;
        host.LoadScene("model", _ =>
        {
            var canvas = UIBuild.CreateCanvas("Interface");
            canvas.AddPanel("Left panel").rectTransform.Dock(RectTransform.Edge.Left, 150);
            var topBar = canvas.AddPanel("Top bar");
            topBar.rectTransform.Dock(RectTransform.Edge.Top, 40, 0);
            // The bar's left edge moves to 150, where the left panel ends, so the two do not
            // overlap; the vertical offset set by Dock is kept.
            topBar.rectTransform.offsetMin = new Vector2(150, topBar.rectTransform.offsetMin.y);
            rig = CameraRigBuilder.Build();
            selection = SelectionBuilder.Build(topBar);
            selection.manager.showpopupOnFirstselectionThisVersion = false;
            own = new Material(ShaderKind.Lit) { name = "own" };
            own.color = new Color(0.2f, 0.5f, 0.8f, 1f);
            A = Part("A", new Vector3(-40, 95, 0));
            B = Part("B", new Vector3(40, 95, 0));
            C = Part("C", new Vector3(0, 60, 0));
        });
        host.Context.Service<ModelHooks>().popups = popups;
        SelectionObject_Manager.onEverySelection += OnSelect;
        SelectionObject_Manager.onEveryDeSelection += OnDeselect;
        SelectionObject_Manager.OnSelectionStateChange += OnState;
        SelectionObject_Manager.onSomethingSelected += OnSomething;
        SelectionObject_Manager.onNothingSelected += OnNothing;
        host.Step(2);
    }

    /// <summary>
    /// Mesh and collider share radius 6, so a tap hits what is drawn. The point passed on lies on
    /// the surface towards negative z: A at (-40, 95, 0) gives (-40, 95, -6).
    /// </summary>
    SelectionObject Part(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Sphere(6f, 12, 8);
        go.AddComponent<MeshRenderer>().sharedMaterial = own;
        go.AddComponent<SphereCollider>().radius = 6f;
        go.AddComponent<MessageRecorder>().log = log;
        return PartBuilder.AddTappablePart(go, at + new Vector3(0, 0, -6), new Vector3(0, 0, -1));
    }

    void OnSelect(SelectionObject p) => log.Add("select " + p.name);
    void OnDeselect(SelectionObject p) => log.Add("deselect " + p.name);
    void OnState(bool s) => log.Add("state " + s);
    void OnSomething() => log.Add("something");
    void OnNothing() => log.Add("nothing");

    public InputState Input => host.Input;
    public CamNavigation Nav => rig.navigation;
    public SelectionObject_Manager Manager => selection.manager;
    public string Label => selection.label!.text;

    /// <summary>
    /// Holds just for the current camera pose; after a camera move, ask again before pressing.
    /// </summary>
    public Vector2 ScreenOf(Component part) => rig.camera.WorldToScreenPoint(part.transform.position);

    /// <summary>Left press, held for the given frames, released where it was.</summary>
    public void Press(Vector2 at, int heldFrames = 1, int button = 0)
    {
        // The pointer is in place before the button goes down, so the press starts at the given
        // point. The closing step lets the release be processed before the caller asserts.
        Input.MoveMouse(at.x, at.y);
        Input.PressMouse(button);
        host.Step(heldFrames);
        Input.ReleaseMouse(button);
        host.Step();
    }

    public void Tap(Component part) => Press(ScreenOf(part));

    public void Dispose()
    {
        // Mirrors the constructor's subscriptions. Removing them before the unload also keeps
        // deselections raised by the teardown out of the log.
        SelectionObject_Manager.onEverySelection -= OnSelect;
        SelectionObject_Manager.onEveryDeSelection -= OnDeselect;
        SelectionObject_Manager.OnSelectionStateChange -= OnState;
        SelectionObject_Manager.onSomethingSelected -= OnSomething;
        SelectionObject_Manager.onNothingSelected -= OnNothing;
        // The managers' static subscriptions end only when they are disabled, so the scene goes first.
        foreach (var scene in host.Context.Scenes.Loaded.ToArray()) host.Context.Scenes.Unload(scene);
        host.Dispose();
    }
}

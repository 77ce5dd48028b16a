// Scenes: ordered root objects, depth-first walks, and loading scenes from registered builder functions.
// A builder runs with activation held back, so every Awake of the scene sees the values the builder set
// and all Awakes come before any Start.
namespace Jingluo.Engine;

public enum LoadSceneMode { Single, Additive }

public sealed class Scene
{
    internal readonly List<Transform> roots = new();

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }
    /// <summary>Registration order of the scene's builder; -1 for scenes without one.</summary>
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; } = true;
    public int rootCount => roots.Count;

    public bool IsValid() => isLoaded;

    public GameObject[] GetRootGameObjects()
    {
        var result = new GameObject[roots.Count];
        for (int i = 0; i < roots.Count; i++) result[i] = roots[i].gameObject;
        return result;
    }

    public void GetRootGameObjects(List<GameObject> results)
    {
        results.Clear();
        foreach (var r in roots) results.Add(r.gameObject);
    }

    /// <summary>Every object of the scene, parents before their children, inactive ones included.</summary>
    public IEnumerable<GameObject> AllGameObjects()
    {
        var stack = new Stack<Transform>();
        for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i]);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (t.IsDestroyed) continue;
            yield return t.gameObject;
            for (int i = t.children.Count - 1; i >= 0; i--) stack.Push(t.children[i]);
        }
    }

    internal void AddRoot(Transform t)
    {
        roots.Add(t);
        t.gameObject.rootScene = this;
    }

    public override string ToString() => name;
}

/// <summary>A context's scenes: the loaded ones, the active one, and the registered builders.</summary>
public sealed class SceneRegistry
{
    readonly EngineContext ctx;
    /// <summary>A scene's builder and, for a scene that reads its data first, the preparation that reads it
    /// (pure work, no scene objects: it may run on a worker thread) with the build that takes its result.</summary>
    sealed record Builder(string name, Action<Scene, object?> build, Func<Action<float>, object?>? prepare);

    readonly List<Builder> builders = new();
    internal readonly List<Scene> loaded = new();
    readonly List<AsyncOperation> pendingLoads = new();
    Scene? active;
    Scene? persistent;

    public event Action<Scene, LoadSceneMode>? sceneLoaded;
    public event Action<Scene>? sceneUnloaded;
    public event Action<Scene, Scene>? activeSceneChanged;

    internal SceneRegistry(EngineContext ctx) => this.ctx = ctx;

    /// <summary>A frame waits for a background load's preparation to finish instead of going on without it, so a
    /// load takes the same frames on every machine (scripted sessions, which count frames, set this).</summary>
    public bool WaitForPreparations;

    public Scene ActiveScene => active ??= CreateLoaded("Untitled", -1);

    internal Scene ActiveSceneForNewObjects() => ActiveScene;

    public IReadOnlyList<Scene> Loaded => loaded;

    Scene CreateLoaded(string name, int index)
    {
        var scene = new Scene(name, index);
        // The keep-alive scene stays last so scene order follows load order among the others.
        int at = persistent != null ? loaded.IndexOf(persistent) : -1;
        if (at >= 0) loaded.Insert(at, scene);
        else loaded.Add(scene);
        return scene;
    }

    public void Register(string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        Add(new Builder(name, (scene, _) => build(scene), null));
    }

    /// <summary>A scene that reads its data before its objects are made: <paramref name="prepare"/> does the
    /// reading and reports its progress from 0 to 1; it must not touch scene objects, since a background load
    /// runs it on a worker thread while frames go on. <paramref name="build"/> then makes the objects from its
    /// result on the main thread. A preparation that fails is logged and the build gets the default value.</summary>
    public void Register<T>(string name, Func<Action<float>, T> prepare, Action<Scene, T?> build)
    {
        ArgumentNullException.ThrowIfNull(prepare);
        ArgumentNullException.ThrowIfNull(build);
        Add(new Builder(name, (scene, data) => build(scene, data is T t ? t : default), report => prepare(report)));
    }

    void Add(Builder builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(builder.name);
        int existing = builders.FindIndex(b => b.name == builder.name);
        if (existing >= 0) builders[existing] = builder;
        else builders.Add(builder);
    }

    public bool IsRegistered(string name) => builders.Exists(b => b.name == name);

    public bool SetActiveScene(Scene scene)
    {
        if (!scene.isLoaded || !loaded.Contains(scene)) return false;
        var old = active;
        active = scene;
        if (old != scene) Safe(() => activeSceneChanged?.Invoke(old!, scene));
        return true;
    }

    /// <summary>Builds the named scene now. Single mode first destroys every loaded scene except the objects
    /// kept with DontDestroyOnLoad. An unknown name is logged and changes nothing.</summary>
    public Scene? Load(string name, LoadSceneMode mode = LoadSceneMode.Single) => Load(name, mode, null);

    Scene? Load(string name, LoadSceneMode mode, AsyncOperation? prepared)
    {
        int index = builders.FindIndex(b => b.name == name);
        if (index < 0)
        {
            Debug.LogError($"Scene '{name}' couldn't be loaded because it has not been registered.");
            return null;
        }
        var builder = builders[index];
        object? data = DataFor(builder, prepared);
        if (mode == LoadSceneMode.Single)
            foreach (var old in loaded.ToArray())
                if (old != persistent) Unload(old);
        var scene = CreateLoaded(name, index);
        var previousActive = active;
        active = scene;
        BuildAsleep(builder, scene, data);
        return Activate(scene, mode, previousActive);
    }

    object? DataFor(Builder builder, AsyncOperation? prepared)
    {
        if (prepared?.preparation != null) return Prepared(prepared.preparation, builder.name);
        return builder.prepare != null ? Prepare(builder.prepare, _ => { }, builder.name) : null;
    }

    void BuildAsleep(Builder builder, Scene scene, object? data)
    {
        ctx.ActivationSuspended++;
        try { builder.build(scene, data); }
        catch (Exception e) { ctx.Log.LogException(e); }
        finally { ctx.ActivationSuspended--; }
    }

    /// <summary>A held background load's scene built before its activation: its objects are made, in a scene of
    /// their own that the other scenes do not see (it leaves the loaded list once built), and nothing of it wakes
    /// until <see cref="ActivateStaged"/>.</summary>
    Scene? Stage(AsyncOperation op)
    {
        int index = builders.FindIndex(b => b.name == op.sceneName);
        if (index < 0) return null;
        var builder = builders[index];
        object? data = DataFor(builder, op);
        var scene = CreateLoaded(op.sceneName, index);
        var previousActive = active;
        active = scene;
        BuildAsleep(builder, scene, data);
        active = previousActive != null && previousActive.isLoaded ? previousActive : null;
        loaded.Remove(scene);
        ctx.HierarchyVersion++;
        return scene;
    }

    /// <summary>The held load's activation: the old scenes go (single mode) and the staged scene joins the loaded
    /// ones and wakes, as a load at once would have it.</summary>
    Scene ActivateStaged(Scene scene, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
            foreach (var old in loaded.ToArray())
                if (old != persistent) Unload(old);
        int at = persistent != null ? loaded.IndexOf(persistent) : -1;
        if (at >= 0) loaded.Insert(at, scene);
        else loaded.Add(scene);
        var previousActive = active;
        active = scene;
        return Activate(scene, mode, previousActive);
    }

    Scene Activate(Scene scene, LoadSceneMode mode, Scene? previousActive)
    {
        if (ctx.ActivationSuspended == 0)
            foreach (var root in scene.roots.ToArray()) ctx.Lifecycle.ActivateTree(root);
        if (mode == LoadSceneMode.Additive && previousActive != null && previousActive.isLoaded) active = previousActive;
        ctx.Time.sceneLoadTime = ctx.Time.timeAsDouble;
        ctx.HierarchyVersion++;
        Safe(() => sceneLoaded?.Invoke(scene, mode));
        if (previousActive != active) Safe(() => activeSceneChanged?.Invoke(previousActive!, active!));
        return scene;
    }

    /// <summary>Starts a background load; it is carried out at the start of a later frame.</summary>
    public AsyncOperation LoadAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new AsyncOperation(name, mode) { requestFrame = ctx.Time.frameCount };
        var builder = builders.Find(b => b.name == name);
        if (builder == null)
        {
            Debug.LogError($"Scene '{name}' couldn't be loaded because it has not been registered.");
            op.Complete();
            return op;
        }
        if (builder.prepare != null)
        {
            var prepare = builder.prepare;
            op.preparation = Task.Run(() => Prepare(prepare, f => op.prepared = Math.Clamp(f, 0f, 1f), null));
        }
        pendingLoads.Add(op);
        return op;
    }

    /// <summary>A preparation's result, or its failure as an exception object for the main thread to log.</summary>
    static object? Prepare(Func<Action<float>, object?> prepare, Action<float> report, string? logAs)
    {
        try { return prepare(report); }
        catch (Exception e) when (logAs == null) { return new PreparationFailed(e); }
        catch (Exception e) { Debug.LogException(e); return null; }
    }

    static object? Prepared(Task<object?> preparation, string name)
    {
        var result = preparation.GetAwaiter().GetResult();
        if (result is PreparationFailed failed)
        {
            Debug.LogError($"Scene '{name}': its data could not be prepared: {failed.error.Message}");
            Debug.LogException(failed.error);
            return null;
        }
        return result;
    }

    sealed record PreparationFailed(Exception error);

    /// <summary>Advances background loads: a scene without a preparation reaches 0.9 in the frame after its
    /// request; one with a preparation goes from 0 to 0.9 as that reports, and reaches 0.9 when it has finished.
    /// It holds there until allowSceneActivation. A load held there builds its scene's objects in the next frame,
    /// asleep (no Awake, no drawing, not found by the other scenes), so that its activation only wakes them; a
    /// load allowed at once is built and activated together. Then the operation completes.</summary>
    internal void AdvanceLoads()
    {
        for (int i = 0; i < pendingLoads.Count; i++)
        {
            var op = pendingLoads[i];
            if (ctx.Time.frameCount <= op.requestFrame) continue;
            if (op.preparation != null && !op.preparation.IsCompleted && WaitForPreparations) op.preparation.Wait();
            if (op.preparation != null && !op.preparation.IsCompleted)
            {
                op.progress = Math.Min(0.9f * op.prepared, 0.899f);
                continue;
            }
            op.progress = 0.9f;
            if (op.readyFrame < 0) op.readyFrame = ctx.Time.frameCount;
            if (!op.allowSceneActivation)
            {
                if (op.staged == null && ctx.Time.frameCount > op.readyFrame) op.staged = Stage(op);
                continue;
            }
            pendingLoads.RemoveAt(i--);
            if (op.staged != null) ActivateStaged(op.staged, op.mode);
            else Load(op.sceneName, op.mode, op);
            op.Complete();
        }
    }

    public void Unload(Scene scene)
    {
        if (!scene.isLoaded) return;
        foreach (var root in scene.roots.ToArray()) ctx.Lifecycle.DestroyGameObject(root.gameObject);
        scene.isLoaded = false;
        loaded.Remove(scene);
        if (active == scene) active = loaded.Find(s => s != persistent);
        Safe(() => sceneUnloaded?.Invoke(scene));
    }

    internal void MoveToPersistent(GameObject root)
    {
        persistent ??= CreateLoaded("DontDestroyOnLoad", -1);
        var from = root.rootScene;
        if (from == persistent || from == null) return;
        from.roots.Remove(root.transformField);
        persistent.AddRoot(root.transformField);
        ctx.HierarchyVersion++;
    }

    /// <summary>Depth-first over every loaded scene, parents before children, inactive objects included.</summary>
    internal void Walk(Func<GameObject, WalkResult> visit)
    {
        foreach (var scene in loaded.ToArray())
            foreach (var root in scene.roots.ToArray())
                if (Walk(root, visit) == WalkResult.Stop) return;
    }

    static WalkResult Walk(Transform t, Func<GameObject, WalkResult> visit)
    {
        if (t.IsDestroyed) return WalkResult.Continue;
        var r = visit(t.gameObject);
        if (r != WalkResult.Continue) return r == WalkResult.Stop ? r : WalkResult.Continue;
        for (int i = 0; i < t.children.Count; i++)
            if (Walk(t.children[i], visit) == WalkResult.Stop) return WalkResult.Stop;
        return WalkResult.Continue;
    }

    void Safe(Action a)
    {
        try { a(); }
        catch (Exception e) { ctx.Log.LogException(e); }
    }
}

public static class SceneManager
{
    static SceneRegistry S => EngineContext.Current.Scenes;

    public static event Action<Scene, LoadSceneMode> sceneLoaded { add => S.sceneLoaded += value; remove => S.sceneLoaded -= value; }
    public static event Action<Scene> sceneUnloaded { add => S.sceneUnloaded += value; remove => S.sceneUnloaded -= value; }
    public static event Action<Scene, Scene> activeSceneChanged { add => S.activeSceneChanged += value; remove => S.activeSceneChanged -= value; }

    /// <summary>Makes a scene loadable by name; its builder creates the scene's objects.</summary>
    public static void Register(string name, Action<Scene> build) => S.Register(name, build);

    /// <summary>A scene that reads its data first (on a worker thread for a background load, reporting 0 to 1)
    /// and then makes its objects from that data; see <see cref="SceneRegistry.Register{T}"/>.</summary>
    public static void Register<T>(string name, Func<Action<float>, T> prepare, Action<Scene, T?> build) => S.Register(name, prepare, build);

    public static Scene GetActiveScene() => S.ActiveScene;
    public static bool SetActiveScene(Scene scene) => S.SetActiveScene(scene);
    public static int sceneCount => S.loaded.Count;
    public static Scene GetSceneAt(int index) => S.loaded[index];
    public static Scene? GetSceneByName(string name) => S.loaded.Find(s => s.name == name);

    /// <summary>Loads at once (the builder runs inside this call).</summary>
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => S.Load(name, mode);

    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadAsync(name, mode);

    public static void UnloadScene(Scene scene) => S.Unload(scene);
}

/// <summary>A background scene load; yield it from a routine to wait for it.</summary>
public class AsyncOperation : CustomYieldInstruction
{
    internal readonly string sceneName;
    internal readonly LoadSceneMode mode;
    internal int requestFrame;
    /// <summary>The scene's data being read on a worker thread, and the share of it done (0 to 1).</summary>
    internal Task<object?>? preparation;
    internal volatile float prepared;
    /// <summary>The frame the load reached 0.9, and the scene built asleep while its activation is held (see
    /// SceneRegistry.AdvanceLoads).</summary>
    internal int readyFrame = -1;
    internal Scene? staged;
    Action<AsyncOperation>? completedHandlers;

    protected AsyncOperation() : this("", LoadSceneMode.Single) { }

    internal AsyncOperation(string sceneName, LoadSceneMode mode)
    {
        this.sceneName = sceneName;
        this.mode = mode;
    }

    /// <summary>0 to 0.9 while loading; holds at 0.9 until activation is allowed; 1 when done.</summary>
    public float progress { get; protected internal set; }
    public bool isDone { get; private set; }
    /// <summary>While false the loaded scene is not activated and progress stays at 0.9.</summary>
    public bool allowSceneActivation { get; set; } = true;
    public int priority { get; set; }

    /// <summary>Raised once when done; a handler added afterwards is called at once.</summary>
    public event Action<AsyncOperation> completed
    {
        add { if (isDone) value(this); else completedHandlers += value; }
        remove => completedHandlers -= value;
    }

    public override bool keepWaiting => !isDone;

    protected internal void Complete()
    {
        if (isDone) return;
        progress = 1f;
        isDone = true;
        var handlers = completedHandlers;
        completedHandlers = null;
        if (handlers == null) return;
        foreach (Action<AsyncOperation> h in handlers.GetInvocationList())
        {
            try { h(this); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}

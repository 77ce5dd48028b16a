// One engine: its scenes, clock, log, coroutine scheduler, destroy queue and a bag of per-engine services.
// There is no process-wide engine state; a host makes its context current for the thread that steps it,
// so several engines can live side by side in one test process.
namespace Jingluo.Engine;

/// <summary>What draws a frame. Null when headless.</summary>
public interface IRenderBackend
{
    void Render(EngineContext ctx);
}

public sealed class EngineContext
{
    [ThreadStatic] static EngineContext? current;

    /// <summary>The thread's engine; the first access on a thread no host has claimed creates a default one.</summary>
    public static EngineContext Current
    {
        get => current ??= new EngineContext();
        set => current = value;
    }

    /// <summary>The thread's engine without creating one.</summary>
    internal static EngineContext? CurrentOrNull => current;

    object?[] services = new object?[8];

    public readonly TimeState Time = new();
    public readonly LogService Log = new();
    public readonly SceneRegistry Scenes;
    internal readonly CoroutineScheduler Coroutines;
    internal readonly Lifecycle Lifecycle;

    /// <summary>Drawing for the frame; null when headless.</summary>
    public IRenderBackend? Renderer;

    readonly List<Action> beforeRender = new();
    Action[] beforeRenderSnapshot = Array.Empty<Action>();

    /// <summary>Raised after LateUpdate and before the renderer: the interface lays itself out here.
    /// An exception in one handler is logged and the others still run.</summary>
    public event Action BeforeRender
    {
        add { beforeRender.Add(value); beforeRenderSnapshot = beforeRender.ToArray(); }
        remove { if (beforeRender.Remove(value)) beforeRenderSnapshot = beforeRender.ToArray(); }
    }

    /// <summary>Set by RequestQuit; the loop calls OnApplicationQuit at the end of that frame.</summary>
    public bool QuitRequested { get; private set; }
    public int ExitCode { get; private set; }
    /// <summary>True once the quit has been carried out; the loop runs no more frames.</summary>
    public bool HasQuit { get; internal set; }

    /// <summary>Bumped on every change that alters which behaviours run or in what order.</summary>
    internal int HierarchyVersion;

    /// <summary>Non-zero while a scene is built or a hierarchy copied: Awake/OnEnable wait until the
    /// whole set exists, so they see the values the builder assigned.</summary>
    internal int ActivationSuspended;

    /// <summary>Which step of the frame is running, so waits know whether "this frame" is still ahead.</summary>
    internal FramePhase Phase = FramePhase.Idle;

    readonly List<(Object target, double due)> destroyQueue = new();

    public EngineContext()
    {
        Scenes = new SceneRegistry(this);
        Coroutines = new CoroutineScheduler(this);
        Lifecycle = new Lifecycle(this);
    }

    /// <summary>The context's one instance of T, created on first use.</summary>
    public T Service<T>() where T : class, new()
    {
        int slot = ServiceSlot<T>.Index;
        if (slot >= services.Length) Array.Resize(ref services, Math.Max(slot + 1, services.Length * 2));
        return (T)(services[slot] ??= new T());
    }

    /// <summary>The service when something already created it, else null.</summary>
    public T? TryService<T>() where T : class
    {
        int slot = ServiceSlot<T>.Index;
        return slot < services.Length ? (T?)services[slot] : null;
    }

    /// <summary>Replaces the context's instance of T (hosts install configured services this way).</summary>
    public void SetService<T>(T instance) where T : class
    {
        int slot = ServiceSlot<T>.Index;
        if (slot >= services.Length) Array.Resize(ref services, Math.Max(slot + 1, services.Length * 2));
        services[slot] = instance;
    }

    public void RequestQuit(int exitCode = 0)
    {
        QuitRequested = true;
        ExitCode = exitCode;
    }

    internal void RaiseBeforeRender()
    {
        foreach (var handler in beforeRenderSnapshot)
        {
            try { handler(); }
            catch (Exception e) { Log.LogException(e); }
        }
    }

    internal void QueueDestroy(Object target, double delay)
    {
        if (target.IsDestroyed) return;
        destroyQueue.Add((target, Time.timeAsDouble + Math.Max(0, delay)));
    }

    /// <summary>Carries out every destroy that is due; destroys requested by OnDestroy handlers run in the same pass.</summary>
    internal void RunDestroyQueue()
    {
        double now = Time.timeAsDouble;
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var (target, due) = destroyQueue[i];
            if (due > now + TimeState.Epsilon) continue;
            destroyQueue.RemoveAt(i--);
            if (!target.IsDestroyed) Object.DestroyNow(target);
        }
    }

    static int serviceSlots;
    static class ServiceSlot<T> { internal static readonly int Index = Interlocked.Increment(ref serviceSlots) - 1; }
}

internal enum FramePhase { Idle, Start, Update, Coroutines, LateUpdate, Render, EndOfFrame, Destroy }

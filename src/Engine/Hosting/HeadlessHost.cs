// The test host: a fresh engine made current on the calling thread, no renderer, a fixed time step,
// and input injected through the same state a window backend writes. Tests count frames, never time.
// Cheap to create: nothing is loaded until a test asks for it.
namespace Jingluo.Engine;

public sealed class HeadlessHost : IDisposable
{
    public const double DefaultDeltaTime = 1.0 / 60.0;

    readonly EngineContext? previous;
    bool disposed;

    public HeadlessHost(double deltaTime = DefaultDeltaTime)
    {
        if (!(deltaTime > 0)) throw new ArgumentOutOfRangeException(nameof(deltaTime), "The time step must be positive.");
        DeltaTime = deltaTime;
        previous = EngineContext.CurrentOrNull;
        Context = new EngineContext();
        Loop = new EngineLoop(Context);
        EngineContext.Current = Context;
    }

    public EngineContext Context { get; }
    public EngineLoop Loop { get; }
    /// <summary>Unscaled seconds per frame.</summary>
    public double DeltaTime { get; set; }
    public InputState Input => Context.Service<InputState>();
    public T Service<T>() where T : class, new() => Context.Service<T>();
    /// <summary>The recent log lines of this engine.</summary>
    public IReadOnlyCollection<LogEntry> Log => Context.Log.Recent;

    /// <summary>Runs frames; stops early when the engine quits.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            if (!Loop.Step(DeltaTime)) return;
    }

    /// <summary>Steps until the condition holds (checked before each frame and after the last),
    /// at most maxFrames frames. Returns whether it came true.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (!Loop.Step(DeltaTime)) return condition();
        }
        return condition();
    }

    /// <summary>Steps for the given unscaled time, rounded up to whole frames.</summary>
    public void RunSeconds(double seconds) => Step((int)Math.Ceiling(seconds / DeltaTime - 1e-9));

    /// <summary>Registers the scene and loads it.</summary>
    public Scene LoadScene(string name, Action<Scene> build)
    {
        Context.Scenes.Register(name, build);
        return Context.Scenes.Load(name)!;
    }

    // ---- input verbs that span frames ----------------------------------------------------------

    /// <summary>Moves the pointer there, presses, steps a frame, releases and steps a frame.</summary>
    public void Click(Vector2 position, int button = 0)
    {
        Input.MoveMouse(position.x, position.y);
        Input.PressMouse(button);
        Step();
        Input.ReleaseMouse(button);
        Step();
    }

    /// <summary>A one-finger tap: begins, steps a frame, ends, steps a frame.</summary>
    public void Tap(Vector2 position, int fingerId = 0)
    {
        Input.BeginTouch(fingerId, position);
        Step();
        Input.EndTouch(fingerId);
        Step();
    }

    /// <summary>Presses the button at from, moves to to in even steps over the given frames, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10, int button = 0)
    {
        frames = Math.Max(1, frames);
        Input.MoveMouse(from.x, from.y);
        Input.PressMouse(button);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)frames);
            Input.MoveMouse(p.x, p.y);
            Step();
        }
        Input.ReleaseMouse(button);
        Step();
    }

    /// <summary>Presses the key for one frame and releases it.</summary>
    public void PressAndRelease(KeyCode key)
    {
        Input.PressKey(key);
        Step();
        Input.ReleaseKey(key);
        Step();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Context.Log.Close();
        if (EngineContext.CurrentOrNull == Context) EngineContext.Current = previous!;
    }
}

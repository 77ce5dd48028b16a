// One frame of the engine, in a fixed order:
//   time advances, input derives this frame (a movie over the window takes it), background scene loads advance;
//   Start of behaviours not yet started; Update; routines; LateUpdate;
//   BeforeRender (the interface lays out), the render backend; end-of-frame routines;
//   deferred destroys; a requested quit (OnApplicationQuit, then the scenes are unloaded).
// Both the windowed host and HeadlessHost drive the engine only through Step.
namespace Jingluo.Engine;

public sealed class EngineLoop
{
    public EngineLoop(EngineContext context) => Context = context;

    public EngineContext Context { get; }

    /// <summary>Runs one frame of unscaledDelta seconds. realtime is the host's wall clock (headless: none).
    /// Returns false once the engine has quit.</summary>
    public bool Step(double unscaledDelta, double? realtime = null)
    {
        var ctx = Context;
        if (ctx.HasQuit) return false;
        var previous = EngineContext.CurrentOrNull;
        EngineContext.Current = ctx;
        try
        {
            ctx.Time.Advance(unscaledDelta, realtime);
            var input = ctx.Service<InputState>();
            input.BeginFrame(ctx.Time.unscaledTimeAsDouble);
            // A movie over the window runs on real time and takes the frame's input for itself.
            ctx.TryService<MovieScreen>()?.Tick(input, unscaledDelta);
            ctx.Scenes.AdvanceLoads();

            ctx.Phase = FramePhase.Start;
            ctx.Lifecycle.RunStarts();
            ctx.Phase = FramePhase.Update;
            ctx.Lifecycle.RunUpdates();
            ctx.Phase = FramePhase.Coroutines;
            ctx.Coroutines.ResumeAfterUpdate();
            ctx.Phase = FramePhase.LateUpdate;
            ctx.Lifecycle.RunLateUpdates();

            ctx.Phase = FramePhase.Render;
            ctx.RaiseBeforeRender();
            if (ctx.Renderer != null)
            {
                try { ctx.Renderer.Render(ctx); }
                catch (Exception e) { ctx.Log.LogException(e); }
            }

            ctx.Phase = FramePhase.EndOfFrame;
            ctx.Coroutines.ResumeEndOfFrame();
            ctx.Phase = FramePhase.Destroy;
            ctx.RunDestroyQueue();
            ctx.Phase = FramePhase.Idle;

            if (ctx.QuitRequested) Quit(ctx);
            return !ctx.HasQuit;
        }
        finally
        {
            ctx.Phase = FramePhase.Idle;
            EngineContext.Current = previous!;
        }
    }

    static void Quit(EngineContext ctx)
    {
        ctx.TryService<MovieScreen>()?.Stop();
        ctx.Lifecycle.RunApplicationQuit();
        foreach (var scene in ctx.Scenes.loaded.ToArray()) ctx.Scenes.Unload(scene);
        ctx.HasQuit = true;
        ctx.Log.Close();
    }
}

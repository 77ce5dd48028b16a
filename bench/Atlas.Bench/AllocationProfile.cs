// "alloc" mode of the benchmark program: runs the app's real scene in a window for a few hundred frames and
// prints which types the steady frames allocate (sampled by the runtime about every 100 KB), so garbage per
// frame can be traced to its source. Needs an X display.
using System.Diagnostics.Tracing;
using Jingluo.App.Scene;
using Jingluo.Engine.RaylibBackend;

namespace Jingluo.Bench;

public static class AllocationProfile
{
    sealed class Sampler : EventListener
    {
        public readonly Dictionary<string, long> bytes = new();
        public bool on;
        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1 /* GC */);
        }
        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!on || e.EventName != "GCAllocationTick_V4" || e.Payload == null) return;
            string type = e.Payload[e.PayloadNames!.IndexOf("TypeName")]?.ToString() ?? "?";
            long amount = Convert.ToInt64(e.Payload[e.PayloadNames.IndexOf("AllocationAmount64")]);
            lock (bytes) bytes[type] = bytes.GetValueOrDefault(type) + amount;
        }
    }

    public static void Run(int frames, bool orbit)
    {
        var ctx = new EngineContext();
        EngineContext.Current = ctx;
        Application.persistentDataPath = Path.Combine(Path.GetTempPath(), "jingluo-alloc-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Application.persistentDataPath);
        using var sampler = new Sampler();
        try
        {
            using var host = new RaylibHost(ctx, new RaylibHostOptions { Width = 1440, Height = 900, Uncapped = true });
            host.Open();
            SceneManager.Register(WorkingScene.Name, _ => WorkingScene.Build(new WorkingSceneOptions()));
            SceneManager.LoadScene(WorkingScene.Name);
            for (int i = 0; i < 60; i++) host.RunFrame();
            var input = ctx.Service<InputState>();
            sampler.on = true;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                if (orbit)
                {
                    if (i == 0) { input.MoveMouse(700, 450); input.PressMouse(0); }
                    else input.MoveMouse(700 + (i % 200), 450);
                }
                host.RunFrame();
            }
            long after = GC.GetAllocatedBytesForCurrentThread();
            sampler.on = false;
            Console.WriteLine($"{(after - before) / frames} bytes a frame over {frames} frames ({(orbit ? "orbiting" : "idle")})");
            foreach (var (type, b) in sampler.bytes.OrderByDescending(kv => kv.Value).Take(25))
                Console.WriteLine($"  {b / 1024,8} KB  {type}");
        }
        finally { try { Directory.Delete(Application.persistentDataPath, true); } catch (IOException) { } }
    }
}

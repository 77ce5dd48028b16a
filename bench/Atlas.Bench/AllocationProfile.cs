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

    // Compiler-made types (closures, iterators) are reported by their nested name only: name the classes
    // that hold one of that name, so the source can be found.
    static string Owners(string type)
    {
        if (!type.StartsWith('<')) return "";
        var owners = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => a.GetName().Name?.StartsWith("Jingluo") == true)
            .SelectMany(a => { try { return a.GetTypes(); } catch (System.Reflection.ReflectionTypeLoadException e) { return e.Types.OfType<Type>().ToArray(); } })
            .Where(t => t.Name == type && t.DeclaringType != null).Select(t => t.DeclaringType!.FullName).Distinct().Take(8);
        return "  (in " + string.Join(", ", owners) + ")";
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
            var input = ctx.Service<InputState>();
            // The warm-up orbits too when orbiting is measured: first-time work (the hover pointer's upload,
            // a first drag's set-up) is not a steady frame's.
            int warm = 60, total = warm + (orbit ? 200 : 0) + frames;
            long before = 0, frameStart = 0;
            var allocating = new List<(int frame, long bytes)>(frames + 1);
            for (int i = 0; i < total; i++)
            {
                long now = GC.GetAllocatedBytesForCurrentThread();
                if (i > total - frames && now > frameStart) allocating.Add((i - 1 - (total - frames), now - frameStart));
                frameStart = now;
                if (i == total - frames) { sampler.on = true; before = GC.GetAllocatedBytesForCurrentThread(); }
                if (orbit && i >= warm)
                {
                    if (i == warm) { input.MoveMouse(700, 450); input.PressMouse(0); }
                    else input.MoveMouse(700 + (i % 200), 450);
                }
                host.RunFrame();
            }
            long after = GC.GetAllocatedBytesForCurrentThread();
            if (after > frameStart) allocating.Add((frames - 1, after - frameStart));
            sampler.on = false;
            Console.WriteLine($"{(after - before) / frames} bytes a frame over {frames} frames ({(orbit ? "orbiting" : "idle")}, {after - before} B in all)");
            // Garbage too rare for the sampler below: which frames made any, and how much.
            Console.WriteLine($"{allocating.Count} of the frames allocated" + (allocating.Count == 0 ? "" :
                ": " + string.Join(", ", allocating.Take(12).Select(a => $"frame {a.frame} {a.bytes} B")) + (allocating.Count > 12 ? ", ..." : "")));
            var gc = GC.GetGCMemoryInfo();
            Console.WriteLine($"managed heap {gc.HeapSizeBytes / 1048576} MB (committed {gc.TotalCommittedBytes / 1048576} MB, live after a full collection {GC.GetTotalMemory(true) / 1048576} MB)");
            foreach (var (type, b) in sampler.bytes.OrderByDescending(kv => kv.Value).Take(25))
                Console.WriteLine($"  {b / 1024,8} KB  {type}{Owners(type)}");
        }
        finally { try { Directory.Delete(Application.persistentDataPath, true); } catch (IOException) { } }
    }
}

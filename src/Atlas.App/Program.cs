// Jingluo: opens the window, builds the working scene and runs until the user quits.
// Options for checks and benchmarks (the app itself needs none; see AppOptions and the README):
//   --frames N          quit after N frames          --size WxH         window size (default 1440x900)
//   --screenshot FILE   PNG of the last frame        --script FILE      scripted input (see ScriptedSession)
//   --language NAME     english | dutch | spanish     --data DIR         persistent data folder
//   --content DIR       shipped content folder        --uncapped         draw as fast as possible
//   --report-startup    print the time to the first frame
//   --report-search     print each search's time, allocation and rows
//   --report-memory     print the peak resident memory and the managed heap's figures whenever the peak rose
//   --capture-frames DIR  every frame as DIR/frame-00001.png, … (tools/Movies makes the tutorial movies from them)
//   --loader            start on the loader scene also with --frames or --script (the user's start always does)
//   --intro             offer the tutorial movies and the tour on a version's first opening also in a check run
//   --author TASK --input FILE (--data DIR | --output DIR)   a content-authoring tool, no window (see Authoring)
// Exit codes: 0 a clean quit, 1 no display or no usable content, 2 a bad option or a script that cannot run.
using System.Diagnostics;
using System.Runtime;
using System.Runtime.ExceptionServices;
using Jingluo.App.Scene;
using Jingluo.Engine.RaylibBackend;

namespace Jingluo.App;

public static class Program
{
    public static int Main(string[] args)
    {
        AppOptions opts;
        try { opts = AppOptions.Parse(args); }
        catch (OptionException e) { return Fail(e.Message, OptionException.ExitCode); }

        string content = ContentFolder.Resolve(opts.ContentFolder, AppContext.BaseDirectory);
        var missing = ContentFolder.Missing(content);
        if (missing.Count > 0)
            return Fail($"content folder {content} is {(Directory.Exists(content) ? "incomplete" : "missing")}: no {string.Join(", ", missing)}"
                        + " (give the shipped content folder with --content DIR)", opts.ContentFolder != null ? OptionException.ExitCode : 1);

        if (opts.Author != null) return Authoring.Run(opts, content, Console.Out);

        string? noDisplay = WindowEnvironment.Problem(Environment.GetEnvironmentVariable);
        if (noDisplay != null) return Fail(noDisplay, 1);

        // The user's start goes through the loader; checks count frames of the working scene, so they start
        // on it unless they ask for the loader.
        bool throughLoader = opts.Loader || (opts.Frames == 0 && opts.Script == null);

        // The start allocates some 50 MB, nearly all of it dead by the first frame (the model read and meshed, ray
        // trees and tubes while they were made, the loader). The runtime's gen0 budget is small (Atlas.App.csproj),
        // which keeps the managed heap's pages few once the app runs, but the start would then collect some twenty
        // times, each copying what the start still holds. So the start runs without collections, up to the full one
        // before the working scene's first frame (CollectStartGarbage); past StartAllocation the runtime collects
        // as usual again.
        bool startWithoutCollections = false;
        try { startWithoutCollections = GC.TryStartNoGCRegion(StartAllocation); }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException) { }

        // The window library takes most of the start (its window, GL context and shaders), so this thread opens
        // the window at once. Everything else is made meanwhile on a thread of its own: the start-up work on
        // workers (the model read and meshed, the character list), the engine's set-up and the first scene (the
        // loader, or the working scene of a direct start). The engine is handed to that thread and back, never
        // used by both at once. The build sees the window's size; the font metrics and the renderer join once
        // the window is attached.
        var ctx = new EngineContext();
        EngineContext.Current = ctx;
        var hostOptions = new RaylibHostOptions { Width = opts.Width, Height = opts.Height, MaxFrames = opts.Frames, Uncapped = opts.Uncapped };
        using var host = new RaylibHost(ctx, hostOptions);
        // Set by the scene thread before it signals earlyBegun.
        StartupWork early = null!;
        bool workingSceneReported = false;
        bool attached = false, charactersWanted = false, uploaded = false;
        // The model's drawn meshes to the GPU, on the window's thread once it is open.
        void Upload()
        {
            uploaded = true;
            foreach (var mesh in early.TakeMeshes()?.Drawn() ?? []) host.Preload(mesh);
        }
        void GiveCharacters()
        {
            if (attached) host.RequireCharacters(early.TakeCharacters(content));
            else charactersWanted = true;
        }

        var earlyBegun = new ManualResetEventSlim();
        DateTime processStart = default;
        // Made on the scene thread with the first scene; kept across the loader's hand-over, so it also sees the
        // working scene's frames.
        FrameCapture capture = null!;
        void SetUpOffTheWindow()
        {
            // Started here rather than on the window's thread, which then calls the window library sooner.
            host.LocateFonts();
            // The report's first line comes from the window's thread as soon as the window is open.
            if (opts.ReportStartup) _ = Console.Out;
            // The methods the JIT compiled in earlier starts are compiled again on spare cores while this one
            // goes on (the runtime's multi-core JIT; its profile is a cache in the data folder, written again by
            // each start).
            try
            {
                string data = opts.DataFolder != null ? Path.GetFullPath(opts.DataFolder) : Application.DefaultPersistentDataPath;
                Directory.CreateDirectory(data);
                System.Runtime.ProfileOptimization.SetProfileRoot(data);
                System.Runtime.ProfileOptimization.StartProfile(JitProfileFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }   // the start is only slower
            early = StartupWork.Begin(content);
            // The serialisers' warm-up: a direct start needs it at once, the user's start after the loader's
            // first frame.
            if (!throughLoader) early.StartRest();
            if (opts.ReportStartup) processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
            earlyBegun.Set();
            // The loader's first frame then waits for small font atlases only.
            if (throughLoader) hostOptions.FirstCharacters = LoaderScene.Characters;
            EngineContext.Current = ctx;
            SetUpEngine();
            SceneManager.LoadScene(throughLoader ? LoaderScene.Name : WorkingScene.Name);
            capture = new GameObject("Capture").AddComponent<FrameCapture>();
            Object.DontDestroyOnLoad(capture.gameObject);
        }
        // The start leaves tens of megabytes of short-lived arrays on the managed heap (the model read and meshed,
        // ray trees and tubes while they were made, the loader). One full compacting collection just before the
        // working scene's first frame hands those pages back before the software GL's first draw of the scene takes
        // its own large share, which is when the process reaches its peak.
        bool startGarbageCollected = false;
        void CollectStartGarbage()
        {
            if (startGarbageCollected) return;
            startGarbageCollected = true;
            // Unless the start allocated more than the region allowed, and the runtime has collected already.
            if (startWithoutCollections && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
                try { GC.EndNoGCRegion(); }
                catch (InvalidOperationException) { }
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
        SceneManager.activeSceneChanged += (_, next) =>
        {
            if (attached && next.name == WorkingScene.Name) CollectStartGarbage();
        };
        ExceptionDispatchInfo? buildFailure = null;
        var building = new Thread(() =>
        {
            try { SetUpOffTheWindow(); }
            catch (Exception e) { buildFailure = ExceptionDispatchInfo.Capture(e); }
            finally { earlyBegun.Set(); }
        }) { Name = "scene set-up", IsBackground = true };
        building.Start();

        try { host.OpenWindow(); }
        catch (WindowUnavailableException e)
        {
            building.Join();
            return Fail(e.Message, 1);
        }
        // From the process's start, so the runtime's own start-up counts too.
        double SinceStart() => (DateTime.UtcNow - processStart).TotalMilliseconds;
        earlyBegun.Wait();
        // Written with the first frame's line, so that the writing does not delay that frame.
        double windowOpenAfter = opts.ReportStartup ? SinceStart() : 0;
        // While the scene thread finishes, this one copies the model's meshes (made on a worker meanwhile) to the GPU.
        if (!throughLoader && buildFailure == null) Upload();
        building.Join();
        // A fault of the set-up is thrown here, as when it ran on this thread.
        buildFailure?.Throw();
        EngineContext.Current = ctx;
        if (throughLoader) hostOptions.OnFirstFrame += early.StartRest;
        host.Attach();
        attached = true;
        if (charactersWanted) GiveCharacters();
        // A direct start has built the working scene by now.
        if (SceneManager.GetActiveScene().name == WorkingScene.Name) CollectStartGarbage();

        // The folders, the log and the scenes (on the scene thread).
        void SetUpEngine()
        {
            Application.streamingAssetsPath = content;
            if (opts.DataFolder != null) Application.persistentDataPath = Path.GetFullPath(opts.DataFolder);
            Directory.CreateDirectory(Application.persistentDataPath);
            ctx.Log.SetLogFile(Path.Combine(Application.persistentDataPath, "Player.log"));
            Debug.Log("content: " + content);
            var screen = ctx.Service<ScreenState>();
            (screen.width, screen.height) = (opts.Width, opts.Height);

            var language = opts.Language;
            // A check run starts on a fresh data folder, so every run would be a first opening: the movie question
            // would cover every screenshot. Checks that look at it ask for it.
            bool introductions = opts.Intro || (opts.Frames == 0 && opts.Script == null);
            void BuildWorkingScene()
            {
                WorkingScene.Build(new WorkingSceneOptions { language = language, preloaded = early, introductions = introductions });
                GiveCharacters();
                // Behind the loader the scene is built asleep on the window's thread during the hold at 100%, which
                // has room for the meshes' upload too.
                if (attached && !uploaded) Upload();
            }
            // The working scene's data were started before the window opened. The loader waits for them on a worker
            // and shows how far they are; a direct start builds at once and waits for each where it needs it.
            if (throughLoader) SceneManager.Register<StartupWork>(WorkingScene.Name, report => early.WaitAll(report), (_, _) => BuildWorkingScene());
            else SceneManager.Register(WorkingScene.Name, _ => BuildWorkingScene());
            SceneManager.Register(LoaderScene.Name, _ => LoaderScene.Build(WorkingScene.Name));
        }

        if (opts.ReportStartup) hostOptions.OnFirstFrame += () =>
        {
            double firstFrameAfter = SinceStart();
            Console.WriteLine($"window open after {windowOpenAfter:F0} ms");
            Console.WriteLine($"first frame after {firstFrameAfter:F0} ms");
        };
        if (opts.ReportSearch)
            Jingluo.Atlas.Content.SearchSelectionObjects_Manager.Searched += (typed, ms, bytes, rows) =>
                Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"search \"{typed}\": {ms:F2} ms, {bytes / 1024.0:F1} KB, {rows} rows"));
        hostOptions.AfterFrame = _ =>
        {
            // The first frame drawn once the working scene is the active one: the first the user can work with.
            if (!opts.ReportStartup || workingSceneReported || SceneManager.GetActiveScene().name != WorkingScene.Name) return;
            workingSceneReported = true;
            Console.WriteLine($"working scene first frame after {SinceStart():F0} ms");
        };
        if (opts.ReportMemory) hostOptions.AfterFrame += new MemoryReport(Console.Out).AfterFrame;

        string? scriptFailure = null;
        if (opts.Script is { } script)
        {
            hostOptions.BeforeFrame = (frame, input) =>
            {
                if (scriptFailure != null) return;
                try { script.Apply(frame, input, () => ctx.RequestQuit(0)); }
                catch (ScriptFailure e)
                {
                    scriptFailure = $"--script \"{opts.ScriptFile}\": frame {frame}: {e.Message}";
                    ctx.RequestQuit(OptionException.ExitCode);
                }
            };
            // A script counts frames; time must follow the frames, or a slow machine turns its taps into long presses.
            hostOptions.FixedDeltaTime = 1.0 / 60.0;
            // For the same reason a background load (the loader's) takes the same frames on every machine.
            ctx.Scenes.WaitForPreparations = true;
            capture.Requests = script.Screenshots;
        }
        if (opts.Screenshot != null) capture.Requests.Add((opts.Frames, opts.Screenshot));
        capture.CaptureFolder = opts.CaptureFrames;

        int code = host.Run();
        if (scriptFailure != null) { Debug.LogError(scriptFailure); Console.Error.WriteLine("jingluo: " + scriptFailure); code = OptionException.ExitCode; }
        Console.WriteLine($"stopped after {ctx.Time.frameCount} frames with exit code {code}");
        return code;
    }

    /// <summary>What the start may allocate before the runtime collects (see Main); a direct start allocates
    /// about 50 MB, one through the loader some more.</summary>
    public const long StartAllocation = 96L << 20;

    /// <summary>The multi-core JIT's record of a start, in the data folder.</summary>
    public const string JitProfileFile = "startup.jitprofile";

    static int Fail(string message, int code)
    {
        Console.Error.WriteLine("jingluo: " + message);
        return code;
    }
}

/// <summary>Whether this machine can show the window at all, asked before the window library is touched
/// (which crashes rather than fails without a display).</summary>
public static class WindowEnvironment
{
    /// <summary>Null when a window can be tried; otherwise what is missing.</summary>
    public static string? Problem(Func<string, string?> env)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        bool x11 = !string.IsNullOrEmpty(env("DISPLAY"));
        bool wayland = !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"));
        if (x11) return null;
        if (wayland) return "no X display found (DISPLAY not set): on Wayland the window needs XWayland";
        return "no display found (DISPLAY/WAYLAND_DISPLAY not set)";
    }
}

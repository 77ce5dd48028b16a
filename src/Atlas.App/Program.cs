// Jingluo: opens the window, builds the working scene and runs until the user quits.
// Options for checks and benchmarks (the app itself needs none; see AppOptions and the README):
//   --frames N          quit after N frames          --size WxH         window size (default 1440x900)
//   --screenshot FILE   PNG of the last frame        --script FILE      scripted input (see ScriptedSession)
//   --language NAME     english | dutch | spanish     --data DIR         persistent data folder
//   --content DIR       shipped content folder        --uncapped         draw as fast as possible
//   --report-startup    print the time to the first frame
// Exit codes: 0 a clean quit, 1 no display or no usable content, 2 a bad option or a script that cannot run.
using System.Diagnostics;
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

        string? noDisplay = WindowEnvironment.Problem(Environment.GetEnvironmentVariable);
        if (noDisplay != null) return Fail(noDisplay, 1);

        // While the window opens: the model read, the character list, the record serialisers.
        var early = StartupWork.Begin(content);

        var ctx = new EngineContext();
        EngineContext.Current = ctx;
        Application.streamingAssetsPath = content;
        if (opts.DataFolder != null) Application.persistentDataPath = Path.GetFullPath(opts.DataFolder);
        Directory.CreateDirectory(Application.persistentDataPath);
        ctx.Log.SetLogFile(Path.Combine(Application.persistentDataPath, "Player.log"));
        Debug.Log("content: " + content);

        var hostOptions = new RaylibHostOptions { Width = opts.Width, Height = opts.Height, MaxFrames = opts.Frames, Uncapped = opts.Uncapped };
        using var host = new RaylibHost(ctx, hostOptions);
        try { host.Open(); }
        catch (WindowUnavailableException e) { return Fail(e.Message, 1); }
        if (opts.ReportStartup)
            // From the process's start, so the runtime's own start-up counts too.
            hostOptions.OnFirstFrame = () => Console.WriteLine($"first frame after {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms");

        var language = opts.Language;
        SceneManager.Register(WorkingScene.Name, _ => WorkingScene.Build(new WorkingSceneOptions { language = language, preloaded = early }));
        SceneManager.LoadScene(WorkingScene.Name);

        // After the scene load, which replaces whatever was made before it.
        var capture = new GameObject("Capture").AddComponent<FrameCapture>();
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
            capture.Requests = script.Screenshots;
        }
        if (opts.Screenshot != null) capture.Requests.Add((opts.Frames, opts.Screenshot));

        host.RequireCharacters(early.Characters.GetAwaiter().GetResult());
        int code = host.Run();
        if (scriptFailure != null) { Debug.LogError(scriptFailure); Console.Error.WriteLine("jingluo: " + scriptFailure); code = OptionException.ExitCode; }
        Console.WriteLine($"stopped after {ctx.Time.frameCount} frames with exit code {code}");
        return code;
    }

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

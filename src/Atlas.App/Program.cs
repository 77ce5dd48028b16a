// Jingluo: opens the window, builds the working scene and runs until the user quits.
// Options for checks and benchmarks (the app itself needs none):
//   --frames N          quit after N frames          --size WxH         window size (default 1440x900)
//   --screenshot FILE   PNG of the last frame        --script FILE      scripted input (see ScriptedSession)
//   --language NAME     english | dutch | spanish     --data DIR         persistent data folder
//   --uncapped          draw as fast as possible      --report-startup   print the time to the first frame
using System.Diagnostics;
using Jingluo.App.Scene;
using Jingluo.Atlas.Foundation;
using Jingluo.Engine.RaylibBackend;

namespace Jingluo.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var opts = new Dictionary<string, string?>();
        for (int i = 0; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--")) continue;
            string key = args[i][2..];
            string? value = i + 1 < args.Length && !args[i + 1].StartsWith("--") ? args[++i] : null;
            opts[key] = value;
        }

        var ctx = new EngineContext();
        EngineContext.Current = ctx;
        if (opts.TryGetValue("data", out var data) && data != null) Application.persistentDataPath = Path.GetFullPath(data);
        Directory.CreateDirectory(Application.persistentDataPath);
        ctx.Log.SetLogFile(Path.Combine(Application.persistentDataPath, "Player.log"));

        int width = 1440, height = 900;
        if (opts.TryGetValue("size", out var size) && size != null)
        {
            var wh = size.Split('x');
            if (wh.Length == 2 && int.TryParse(wh[0], out int w) && int.TryParse(wh[1], out int h)) { width = w; height = h; }
        }
        int frames = opts.TryGetValue("frames", out var f) && int.TryParse(f, out int n) ? n : 0;
        string? screenshot = opts.GetValueOrDefault("screenshot");
        ScriptedSession? script = null;
        if (opts.TryGetValue("script", out var scriptFile) && scriptFile != null)
        {
            script = ScriptedSession.Parse(File.ReadAllLines(scriptFile));
            if (frames == 0) frames = script.LastFrame + 2;
        }
        var language = Languages.english;
        if (opts.TryGetValue("language", out var lang) && lang != null && !Enum.TryParse(lang, true, out language))
        {
            Console.Error.WriteLine($"unknown language \"{lang}\": english, dutch or spanish");
            return 2;
        }

        var hostOptions = new RaylibHostOptions { Width = width, Height = height, MaxFrames = frames, Uncapped = opts.ContainsKey("uncapped") };
        using var host = new RaylibHost(ctx, hostOptions);
        host.Open();
        if (opts.ContainsKey("report-startup"))
            // From the process's start, so the runtime's own start-up counts too.
            hostOptions.OnFirstFrame = () => Console.WriteLine($"first frame after {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms");

        SceneManager.Register(WorkingScene.Name, _ => WorkingScene.Build(new WorkingSceneOptions { language = language }));
        SceneManager.LoadScene(WorkingScene.Name);

        // After the scene load, which replaces whatever was made before it.
        var capture = new GameObject("Capture").AddComponent<FrameCapture>();
        if (script != null)
        {
            hostOptions.BeforeFrame = (frame, input) => script.Apply(frame, input, () => ctx.RequestQuit(0));
            // A script counts frames; time must follow the frames, or a slow machine turns its taps into long presses.
            hostOptions.FixedDeltaTime = 1.0 / 60.0;
            hostOptions.AfterFrame = _ => { };
            capture.Requests = script.Screenshots;
        }
        if (screenshot != null && frames > 0) capture.Requests.Add((frames, screenshot));

        host.RequireCharacters(FontCharacters.FromContent(Application.streamingAssetsPath));
        int code = host.Run();
        Console.WriteLine($"stopped after {ctx.Time.frameCount} frames with exit code {code}");
        return code;
    }
}

// A real window with the app's working scene for the benchmarks that measure in it: an X display is checked
// first, the persistent data go to a temporary folder of their own, and Close removes it again.
using Jingluo.App.Scene;
using Jingluo.Engine.RaylibBackend;

namespace Jingluo.Bench;

static class BenchWindow
{
    /// <summary>Opens a window of that size on a fresh engine and loads the working scene into it; what is the
    /// benchmark's name for the message when there is no display.</summary>
    public static RaylibHost Open(string what, int width, int height, out EngineContext ctx, out WorkingScene scene)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException($"the {what} needs an X display: start Xvfb and set DISPLAY");
        ctx = new EngineContext();
        EngineContext.Current = ctx;
        Application.persistentDataPath = Path.Combine(Path.GetTempPath(), "jingluo-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Application.persistentDataPath);
        var host = new RaylibHost(ctx, new RaylibHostOptions { Width = width, Height = height, Uncapped = true });
        host.Open();
        WorkingScene? built = null;
        SceneManager.Register(WorkingScene.Name, _ => built = WorkingScene.Build(new WorkingSceneOptions()));
        SceneManager.LoadScene(WorkingScene.Name);
        scene = built ?? throw new InvalidOperationException("the working scene was not built");
        host.RequireCharacters(Jingluo.App.FontCharacters.FromContent(Application.streamingAssetsPath));
        return host;
    }

    /// <summary>Closes the window and removes the benchmark's data folder.</summary>
    public static void Close(RaylibHost host)
    {
        host.Dispose();
        try { Directory.Delete(Application.persistentDataPath, true); } catch (IOException) { }
    }
}

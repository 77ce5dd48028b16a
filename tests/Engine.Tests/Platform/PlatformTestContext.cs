// A fresh engine per test, made current on the test's thread, with its persistent and content folders
// in a temporary directory that is removed afterwards.
namespace Jingluo.Engine.Tests.Platform;

sealed class PlatformTestContext : IDisposable
{
    public readonly EngineContext Context;
    public readonly string Folder;
    public string Persistent => Path.Combine(Folder, "persistent");
    public string Content => Path.Combine(Folder, "content");

    public PlatformTestContext(string? sharedFolder = null)
    {
        Folder = sharedFolder ?? Path.Combine(Path.GetTempPath(), "jingluo-platform-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Persistent);
        Directory.CreateDirectory(Content);
        Context = new EngineContext();
        EngineContext.Current = Context;
        var app = Context.Service<ApplicationState>();
        app.persistentDataPath = Persistent;
        app.contentRoot = Content;
    }

    /// <summary>Another engine on the same folders, as a second start of the app would be.</summary>
    public PlatformTestContext Restart() => new(Folder);

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

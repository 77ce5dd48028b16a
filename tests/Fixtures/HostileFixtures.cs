// Inputs that once broke a reader (tests/Fixtures/hostile), and a runner that gives one call a time limit
// and measures what it allocates, for tests that must fail rather than hang on a fault coming back.
namespace Jingluo.Tests.Fixtures;

public static class HostileFixtures
{
    public static string PathOf(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", "hostile", name);

    public static byte[] Bytes(string name) => File.ReadAllBytes(PathOf(name));

    public static string Text(string name) => File.ReadAllText(PathOf(name));

    /// <summary>A file of the repository (found upward from the test's folder), e.g. shipped content as a seed.</summary>
    public static string RepoFile(params string[] parts)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Jingluo.slnx"))) dir = dir.Parent;
        return Path.Combine([dir?.FullName ?? ".", .. parts]);
    }
}

public readonly record struct BoundedRun(bool Finished, TimeSpan Elapsed, long AllocatedBytes, Exception? Escaped);

public static class Bounded
{
    /// <summary>Runs the call on a thread of its own (with the caller's engine current) and waits at most
    /// <paramref name="limit"/>; a call that overruns is left behind (it cannot be stopped) and reported as not
    /// finished.</summary>
    public static BoundedRun Run(Action call, TimeSpan limit)
    {
        var engine = Jingluo.Engine.EngineContext.Current;
        long allocated = 0;
        Exception? escaped = null;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var thread = new Thread(() =>
        {
            Jingluo.Engine.EngineContext.Current = engine;
            long before = GC.GetAllocatedBytesForCurrentThread();
            try { call(); }
            catch (Exception e) { escaped = e; }
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }, maxStackSize: 16 * 1024 * 1024) { IsBackground = true, Name = "bounded call" };
        thread.Start();
        bool finished = thread.Join(limit);
        return new BoundedRun(finished, watch.Elapsed, finished ? allocated : -1, escaped);
    }
}

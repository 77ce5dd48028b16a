// Every test process gets its own temporary folder: TMPDIR (and TEMP/TMP on Windows) point into it before any
// test runs, so everything the tests, the engine and the app processes they start put in "the temp folder" lands
// there, and it is removed when the process ends. Folders of earlier runs whose process is gone (a crash) are
// removed at the next start.
using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Jingluo.Tests.Shared;

internal static class TestTemp
{
    const string Prefix = "jingluo-test-run-";

    /// <summary>This process's private temporary folder.</summary>
    public static string Root { get; private set; } = "";

#pragma warning disable CA2255 // a module initializer is the point here: it must run before any test
    [ModuleInitializer]
    internal static void Redirect()
#pragma warning restore CA2255
    {
        string system = Path.GetTempPath();
        if (Path.GetFileName(Path.TrimEndingDirectorySeparator(system)).StartsWith(Prefix)) { Root = system; return; }
        SweepStale(system);
        Root = Path.Combine(system, Prefix + Environment.ProcessId);
        Directory.CreateDirectory(Root);
        foreach (var name in new[] { "TMPDIR", "TEMP", "TMP" }) Environment.SetEnvironmentVariable(name, Root);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Remove(Root);
    }

    static void SweepStale(string system)
    {
        try
        {
            foreach (var dir in Directory.EnumerateDirectories(system, Prefix + "*"))
                if (int.TryParse(Path.GetFileName(dir)[Prefix.Length..], out int pid) && !Alive(pid)) Remove(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static bool Alive(int pid)
    {
        try { using var p = Process.GetProcessById(pid); return !p.HasExited; }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    static void Remove(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

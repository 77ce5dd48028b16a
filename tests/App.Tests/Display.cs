// The window checks need an X display. When DISPLAY is set (a desktop, CI) that one is used; without one, a
// private Xvfb is started on a free display number when the machine has Xvfb, and otherwise the checks are
// skipped with the reason.
//
// Two ways a check uses the display, both through Require():
//  - the app in a child process (AppRun): the display goes into the child's environment;
//  - a hidden window in this process (BackendTests.InHiddenWindow): the native window library reads DISPLAY
//    from the C environment, which the managed Environment does not write to, so Require() sets it there too.
//
// The private Xvfb runs under a small shell watchdog that ends it when this test process ends, however it
// ends (a crash included), so no server is left behind.
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Jingluo.App.Tests;

public static partial class Display
{
    static readonly object gate = new();
    static string? display;
    static string? unavailable;
    static Process? watchdog;
    static int xvfbPid;

    /// <summary>The display to use; skips the calling test when there is none. After it returns, DISPLAY is
    /// set in this process's native environment as well.</summary>
    public static string Require()
    {
        lock (gate)
        {
            if (display == null && unavailable == null) Find();
            Skip.If(display == null, unavailable);
            return display!;
        }
    }

    static void Find()
    {
        string? env = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(env)) { Use(env); return; }
        if (!OperatingSystem.IsLinux()) { unavailable = "no display (DISPLAY is not set)"; return; }
        string? xvfb = OsProcess.FindOnPath("Xvfb");
        if (xvfb == null) { unavailable = "no DISPLAY and no Xvfb to start one (apt-get install xvfb)"; return; }
        string? started = StartXvfb(xvfb, out string why);
        if (started == null) { unavailable = "Xvfb did not start: " + why; return; }
        Use(started);
    }

    static void Use(string value)
    {
        display = value;
        Environment.SetEnvironmentVariable("DISPLAY", value);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) setenv("DISPLAY", value, 1);
    }

    // Xvfb picks a free display itself (-displayfd) and writes its number once it accepts connections, so
    // there is neither a guessed number nor a fixed sleep. -noreset: without it the server resets whenever its
    // last client leaves, and a window opened during that reset fails. The shell ends it when this process is gone.
    const string Watchdog =
        "\"$1\" -displayfd 1 -noreset -screen 0 1600x1000x24 -nolisten tcp 2>/dev/null & x=$!; echo $x; " +
        "trap 'kill $x 2>/dev/null' EXIT INT TERM; " +
        "while kill -0 \"$2\" 2>/dev/null && kill -0 $x 2>/dev/null; do sleep 0.5; done";

    static string? StartXvfb(string xvfb, out string why)
    {
        var psi = new ProcessStartInfo("/bin/sh") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { "-c", Watchdog, "xvfb-watchdog", xvfb, Environment.ProcessId.ToString() }) psi.ArgumentList.Add(a);
        try { watchdog = Process.Start(psi); }
        catch (Exception e) { why = e.Message; return null; }
        if (watchdog == null) { why = "no process"; return null; }
        var pid = watchdog.StandardOutput.ReadLineAsync();
        if (pid.Wait(TimeSpan.FromSeconds(5)) && int.TryParse(pid.Result, out int p)) xvfbPid = p;
        var line = watchdog.StandardOutput.ReadLineAsync();
        if (xvfbPid == 0 || !line.Wait(TimeSpan.FromSeconds(15)) || !int.TryParse(line.Result, out int number))
        {
            Stop();
            why = "it reported no display within 15 s";
            return null;
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
        why = "";
        return $":{number}";
    }

    /// <summary>Ends Xvfb with a TERM (so it removes its lock file and socket) and the watchdog with it, without
    /// waiting: the test runner may end this process soon after. Plain signals, not a process-tree kill: that
    /// stops each process first and, cut short by this process's own exit, can leave them stopped for good.</summary>
    static void Stop()
    {
        if (watchdog == null) return;
        // Without Xvfb's number its watchdog's trap ends it.
        if (xvfbPid > 0) kill(xvfbPid, SIGTERM);
        kill(watchdog.Id, xvfbPid > 0 ? SIGKILL : SIGTERM);
        watchdog = null;
    }

    const int SIGTERM = 15, SIGKILL = 9;

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int kill(int pid, int signal);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}

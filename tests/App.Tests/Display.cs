// The window checks need an X display. CI provides one (DISPLAY); without one, a private Xvfb is started
// when the machine has it, and otherwise the checks are skipped with the reason.
using System.Diagnostics;

namespace Jingluo.App.Tests;

public static class Display
{
    static readonly object gate = new();
    static string? display;
    static string? unavailable;
    static Process? xvfb;

    /// <summary>The display to use; skips the calling test when there is none.</summary>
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
        if (!string.IsNullOrEmpty(env)) { display = env; return; }
        if (!OperatingSystem.IsLinux()) { unavailable = "no display"; return; }
        string? xvfbPath = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (xvfbPath == null) { unavailable = "no DISPLAY and no Xvfb (apt-get install xvfb)"; return; }
        for (int n = 90; n < 110; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock")) continue;
            var psi = new ProcessStartInfo(xvfbPath) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1600x1000x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            xvfb = Process.Start(psi);
            for (int i = 0; i < 50 && !File.Exists($"/tmp/.X11-unix/X{n}"); i++) Thread.Sleep(100);
            if (xvfb != null && !xvfb.HasExited)
            {
                display = $":{n}";
                Environment.SetEnvironmentVariable("DISPLAY", display);
                AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { xvfb.Kill(); } catch { } };
                return;
            }
        }
        unavailable = "Xvfb did not start";
    }
}

// "ratio" mode of the benchmark program: app frames and bare raylib frames of the same meshes, interleaved
// pair by pair in one window (so a busy machine slows both alike), at the first-opening defaults and with
// anti-aliasing and shadows switched off one by one, first with the view at rest and then orbiting (the
// pointer drags the model round every frame; the bare frame follows the same camera). Prints the median of
// the per-pair time ratios as frames-per-second ours / bare. Needs an X display.
using System.Diagnostics;

namespace Jingluo.Bench;

public static class FrameRatio
{
    public static void Run(int pairs, string? only = null)
    {
        var bench = new WindowFrameBenchmark();
        bench.Setup();
        try
        {
            var defaults = (aa: QualitySettings.antiAliasing, shadows: QualitySettings.shadows);
            Console.WriteLine($"defaults: anti-aliasing {defaults.aa}, shadows {defaults.shadows}; {pairs} interleaved pairs each; load {Load()}");
            foreach (bool orbit in new[] { false, true })
                foreach (var (name, aa, shadows) in new[]
                {
                    ("first-opening defaults", defaults.aa, defaults.shadows),
                    ("anti-aliasing only", defaults.aa, ShadowQuality.Disable),
                    ("shadows only", 0, defaults.shadows),
                    ("both off", 0, ShadowQuality.Disable),
                })
                {
                    if (only != null && !name.StartsWith(only)) continue;
                    QualitySettings.antiAliasing = aa;
                    QualitySettings.shadows = shadows;
                    var ratios = new double[pairs];
                    double ours = 0, bare = 0;
                    var sw = new Stopwatch();
                    for (int i = -5; i < pairs; i++)
                    {
                        if (orbit) bench.Drag(i);
                        sw.Restart(); bench.AppFrame(); double a = sw.Elapsed.TotalMilliseconds;
                        bench.FollowCamera();
                        sw.Restart(); bench.BareFrame(); double b = sw.Elapsed.TotalMilliseconds;
                        if (i < 0) continue;
                        ratios[i] = b / a;
                        ours += a; bare += b;
                    }
                    if (orbit) bench.EndDrag();
                    Array.Sort(ratios);
                    Console.WriteLine($"{(orbit ? "orbiting" : "at rest"),-9} {name,-24} fps ours/bare = {ratios[pairs / 2]:F2} (median of pairs; mean frame {ours / pairs:F1} ms ours, {bare / pairs:F1} ms bare)");
                }
            QualitySettings.antiAliasing = defaults.aa;
            QualitySettings.shadows = defaults.shadows;
            Console.WriteLine($"load {Load()}");
        }
        finally { bench.Cleanup(); }
    }

    internal static string Load()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }
}

// "ratio" mode of the benchmark program: app frames and bare raylib frames of the same meshes, interleaved
// pair by pair in one window (so a busy machine slows both alike), at the first-opening defaults and with
// anti-aliasing and shadows switched off one by one. Prints the median of the per-pair time ratios as
// frames-per-second ours / bare. Needs an X display.
using System.Diagnostics;

namespace Jingluo.Bench;

public static class FrameRatio
{
    public static void Run(int pairs)
    {
        var bench = new WindowFrameBenchmark();
        bench.Setup();
        try
        {
            var defaults = (aa: QualitySettings.antiAliasing, shadows: QualitySettings.shadows);
            Console.WriteLine($"defaults: anti-aliasing {defaults.aa}, shadows {defaults.shadows}; {pairs} interleaved pairs each");
            foreach (var (name, aa, shadows) in new[]
            {
                ("first-opening defaults", defaults.aa, defaults.shadows),
                ("anti-aliasing only", defaults.aa, ShadowQuality.Disable),
                ("shadows only", 0, defaults.shadows),
                ("both off", 0, ShadowQuality.Disable),
            })
            {
                QualitySettings.antiAliasing = aa;
                QualitySettings.shadows = shadows;
                for (int i = 0; i < 5; i++) { bench.AppFrame(); bench.BareFrame(); }
                var ratios = new double[pairs];
                double ours = 0, bare = 0;
                var sw = new Stopwatch();
                for (int i = 0; i < pairs; i++)
                {
                    sw.Restart(); bench.AppFrame(); double a = sw.Elapsed.TotalMilliseconds;
                    sw.Restart(); bench.BareFrame(); double b = sw.Elapsed.TotalMilliseconds;
                    ratios[i] = b / a;
                    ours += a; bare += b;
                }
                Array.Sort(ratios);
                Console.WriteLine($"{name,-24} fps ours/bare = {ratios[pairs / 2]:F2} (median of pairs; mean frame {ours / pairs:F1} ms ours, {bare / pairs:F1} ms bare)");
            }
            QualitySettings.antiAliasing = defaults.aa;
            QualitySettings.shadows = defaults.shadows;
        }
        finally { bench.Cleanup(); }
    }
}

public static class BenchProgram
{
    public static void Main(string[] args)
    {
        // "alloc [frames] [orbit]": the allocation profile of steady window frames instead of the benchmarks.
        if (args.Length > 0 && args[0] == "alloc")
        {
            Jingluo.Bench.AllocationProfile.Run(args.Length > 1 ? int.Parse(args[1]) : 300, args.Contains("orbit"));
            return;
        }
        // "ratio [pairs] [first words of one setting]": app frames against bare raylib frames, interleaved, at several quality settings.
        if (args.Length > 0 && args[0] == "ratio")
        {
            Jingluo.Bench.FrameRatio.Run(args.Length > 1 ? int.Parse(args[1]) : 100, args.Length > 2 ? args[2] : null);
            return;
        }
        // "movie [times]": a tutorial movie over the working scene on the wall clock, its dropped frames per second.
        if (args.Length > 0 && args[0] == "movie")
        {
            Jingluo.Bench.MoviePlaybackBenchmark.Run(args.Length > 1 ? int.Parse(args[1]) : 1);
            return;
        }
        // "startup [runs] [--app DIR] [--reference DIR]": whole starts of the app and the bare program, interleaved.
        if (args.Length > 0 && args[0] == "startup")
        {
            Jingluo.Bench.StartupRatio.Run(args);
            return;
        }
        // "memory [frames] [runs] [--app DIR] [--reference DIR] [--loader] [--view start|close|tap]": peak resident memory of the app against the bare raylib program.
        if (args.Length > 0 && args[0] == "memory")
        {
            Jingluo.Bench.MemoryPeak.Run(args);
            return;
        }
        // "search-first [runs]": the very first search of fresh processes (compilation included), per query.
        if (args.Length > 0 && args[0] == "search-first")
        {
            Jingluo.Bench.FirstSearchAfterStart.Run(args.Length > 1 ? int.Parse(args[1]) : 9);
            return;
        }
        if (args.Length > 1 && args[0] == "search-first-child")
        {
            Jingluo.Bench.FirstSearchAfterStart.Child(args[1]);
            return;
        }
        // "bare-start": the bare raylib program the start-up benchmark compares the app with.
        if (args.Length > 0 && args[0] == "bare-start")
        {
            Jingluo.Bench.BareStart.Run(Path.Combine(AppContext.BaseDirectory, "content"));
            return;
        }
        BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
    }
}

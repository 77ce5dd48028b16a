// A tutorial movie (960 × 600, content/movies) playing in a real 960 × 600 window over the app's working scene.
// The benchmark times one window frame while the movie plays (the movie is started again when it ends); the
// "movie" mode of the benchmark program plays it on the wall clock, as a user sees it, and reports the
// window's frames per second, the movie's frames shown and dropped, and the drops per second. Needs an X
// display and ffmpeg.
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Jingluo.App.Scene;
using Jingluo.Atlas.Foundation;
using Jingluo.Engine.RaylibBackend;

namespace Jingluo.Bench;

[InProcess, MemoryDiagnoser]
public class MoviePlaybackBenchmark
{
    public const string Movie = "movies/orbit-and-zoom.mp4";

    EngineContext ctx = null!;
    RaylibHost host = null!;
    int shown, dropped;
    MovieSession? session;

    [GlobalSetup]
    public void Setup()
    {
        if (FfmpegTools.Find() == null) throw new InvalidOperationException("the movie benchmark needs ffmpeg and ffprobe (apt-get install ffmpeg)");
        host = BenchWindow.Open("movie benchmark", 960, 600, out ctx, out _);
        for (int i = 0; i < 30; i++) host.RunFrame();
        Start();
    }

    void Start()
    {
        if (session != null) { shown += session.framesShown; dropped += session.framesDropped; }
        var playback = NativeTools.PlayMovieFromStreamingAssets(Movie);
        if (playback.isDone) throw new InvalidOperationException($"{Movie} cannot be played: {playback.error}");
        session = ctx.Service<MovieScreen>().current;
    }

    [Benchmark(Description = "one window frame, a 960 × 600 movie over the scene")]
    public bool MovieFrame()
    {
        EngineContext.Current = ctx;
        if (session == null || session.ended) Start();
        return host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (session != null) { shown += session.framesShown; dropped += session.framesDropped; }
        Console.WriteLine($"movie frames shown {shown}, dropped {dropped}");
        ctx.Service<MovieScreen>().Stop();
        BenchWindow.Close(host);
    }

    /// <summary>The "movie" mode: the movie once through on the wall clock.</summary>
    public static void Run(int times)
    {
        var bench = new MoviePlaybackBenchmark();
        bench.Setup();
        try
        {
            for (int n = 0; n < times; n++)
            {
                if (n > 0) bench.Start();
                var movie = bench.session!;
                int windowFrames = 0;
                var clock = Stopwatch.StartNew();
                while (!movie.ended && clock.Elapsed.TotalSeconds < 120) { bench.host.RunFrame(); windowFrames++; }
                double seconds = clock.Elapsed.TotalSeconds;
                Console.WriteLine($"{Movie} ({movie.info.width} × {movie.info.height}, {movie.info.framesPerSecond:0.##} fps, {movie.info.duration:0.0} s): "
                    + $"{windowFrames / seconds:0.0} window frames/s, {movie.framesShown} movie frames shown, {movie.framesDropped} dropped "
                    + $"= {movie.framesDropped / seconds:0.00} dropped/s, {movie.framesShown / seconds:0.0} shown/s over {seconds:0.0} s");
            }
        }
        finally { bench.Cleanup(); }
    }
}

// The movie that covers the window, if any. The engine loop ticks it right after the frame's input is derived
// and then hides that input from everything else, so nothing behind the movie reacts to the keys and clicks
// meant for it; the render backend draws it over the scene and the interface. Starting a movie leaves the one
// before; the app's quit leaves the one playing (which ends its decoder).
namespace Jingluo.Engine;

public sealed class MovieScreen
{
    public MovieSession? current { get; private set; }

    /// <summary>Set by a backend that can play sound; movies are decoded without sound otherwise.</summary>
    public bool soundOutput;

    public bool covers => current != null;

    public void Show(MovieSession session)
    {
        current?.Leave();
        current = session;
    }

    /// <summary>Called by the engine loop once a frame, after the input of the frame was derived.</summary>
    public void Tick(InputState input, double deltaTime)
    {
        var movie = current;
        if (movie == null) return;
        movie.Tick(deltaTime, input);
        if (movie.ended && current == movie) current = null;
        input.HideFrame();
    }

    /// <summary>Leaves the movie playing, if any (the app quits).</summary>
    public void Stop()
    {
        var movie = current;
        current = null;
        movie?.Leave();
    }
}

/// <summary>The in-window movie player: the movie fills the window (see MovieSession and MovieScreen). It only
/// plays files inside the content's movies folder.</summary>
public sealed class InWindowMoviePlayer : IMoviePlayer
{
    readonly Func<string, bool, IMovieSource> open;

    public InWindowMoviePlayer(FfmpegTools tools) : this((path, withSound) => FfmpegMovieSource.Open(tools, path, withSound)) { }

    /// <param name="open">Opens a movie file (with sound or not); throws MovieOpenException when it cannot.</param>
    public InWindowMoviePlayer(Func<string, bool, IMovieSource> open) => this.open = open;

    public MoviePlayback Play(string fullPath)
    {
        var refusal = MovieFiles.Refusal(fullPath, Application.streamingAssetsPath);
        if (refusal != null) return Fail(refusal);
        var screen = EngineContext.Current.Service<MovieScreen>();
        IMovieSource source;
        try { source = open(fullPath, screen.soundOutput); }
        catch (MovieOpenException e) { return Fail(e.Message); }
        var session = new MovieSession(source);
        screen.Show(session);
        return session.playback;
    }

    static MoviePlayback Fail(string why)
    {
        Debug.LogError("the movie cannot be played: " + why);
        return MoviePlayback.Failed(why);
    }
}

/// <summary>Where shipped movies live: the "movies" folder of the content.</summary>
public static class MovieFiles
{
    public const string Folder = "movies";

    /// <summary>Null when the path is a file inside the content's movies folder (links followed, none leading
    /// out of it); otherwise why it is refused.</summary>
    public static string? Refusal(string fullPath, string contentRoot)
    {
        try
        {
            var byName = Path.GetFullPath(Path.Combine(contentRoot, Folder));
            var real = FileLayer.ResolveUnder(contentRoot, Folder);
            var path = Path.GetFullPath(fullPath);
            foreach (var folder in new[] { byName, real }.Distinct())
            {
                var relative = Path.GetRelativePath(folder, path);
                if (relative == "." || relative == ".." || relative.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal)
                    || Path.IsPathRooted(relative)) continue;
                FileLayer.ResolveUnder(folder, relative);
                return null;
            }
            return $"\"{fullPath}\" is not in the movies folder";
        }
        catch (FileLayerException e) { return e.Message; }
    }
}

// One movie on the screen: a worker thread reads its frames from the source into a small frame queue (and,
// with sound, a second one its PCM into a sound buffer); once a frame, on the main thread, the movie's clock
// advances by the frame's time (not while paused) and the latest frame due on that clock becomes the one
// shown, late ones dropped. Space, a click or a tap pauses and resumes; Escape leaves. The playback finishes
// exactly once: at the movie's end, when it is left, or at once on an error; the source (the decoder
// processes) is disposed then, whichever way it ended.
namespace Jingluo.Engine;

public sealed class MovieSession
{
    /// <summary>Frames decoded ahead of the one shown.</summary>
    public const int FramesAhead = 4;
    /// <summary>How long (in frame time) the first frame may take before the movie counts as broken.</summary>
    public const double FirstFrameSeconds = 10;
    /// <summary>Sound decoded ahead.</summary>
    public const double SoundAheadSeconds = 2;
    const int JoinMilliseconds = 2_000;

    readonly IMovieSource source;
    readonly MovieFrameQueue queue;
    readonly Thread pictures;
    readonly Thread? soundReader;
    string? workerFailure;
    double waited;

    public readonly MoviePlayback playback = new();
    public MovieInfo info => source.info;
    /// <summary>The decoded sound, or null when the movie has none or nothing can play it.</summary>
    public readonly MovieSoundBuffer? sound;

    /// <summary>Seconds of the movie played (paused time excluded).</summary>
    public double clock { get; private set; }
    public bool paused { get; private set; }
    /// <summary>The first frame is on the screen and the clock runs.</summary>
    public bool started { get; private set; }
    public bool ended => playback.isDone;

    /// <summary>The frame shown (RGBA, info.width × info.height, top row first); null until the first one.</summary>
    public byte[]? frame { get; private set; }
    /// <summary>Counts up with every new frame shown, so a drawer uploads each frame once.</summary>
    public int frameVersion { get; private set; }
    public int frameIndex { get; private set; } = -1;
    public int framesShown { get; private set; }
    public int framesDropped { get; private set; }

    /// <summary>0 to 1 through the movie (0 when its length is unknown).</summary>
    public float progress => info.duration > 0 ? (float)Math.Clamp(clock / info.duration, 0, 1) : 0f;

    /// <summary>Frames decoded and waiting for their time.</summary>
    public int framesReady => queue.ReadyCount;
    /// <summary>The source has given its last frame.</summary>
    public bool decodingEnded => queue.Completed;

    /// <summary>The frame buffers this movie ever made (stays at a few, however long the movie).</summary>
    public int frameBuffersMade => queue.BuffersMade;

    public MovieSession(IMovieSource source)
    {
        this.source = source;
        queue = new MovieFrameQueue(source.info.frameBytes, FramesAhead);
        pictures = new Thread(ReadPictures) { IsBackground = true, Name = "movie pictures" };
        if (source.audio is { } stream)
        {
            sound = new MovieSoundBuffer((int)(SoundAheadSeconds * MovieAudio.SampleRate) * MovieAudio.BytesPerFrame);
            soundReader = new Thread(() => ReadSound(stream)) { IsBackground = true, Name = "movie sound" };
        }
        pictures.Start();
        soundReader?.Start();
    }

    void ReadPictures()
    {
        try
        {
            while (queue.Rent() is { } buffer)
            {
                if (!source.ReadFrame(buffer)) { queue.Return(buffer); break; }
                queue.Add(buffer);
            }
        }
        catch (Exception e) { workerFailure = "the movie could not be decoded: " + e.Message; }
        finally { queue.Complete(); }
    }

    void ReadSound(Stream stream)
    {
        var chunk = new byte[16 * 1024];
        try
        {
            int n;
            while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
                if (!sound!.Write(chunk.AsSpan(0, n))) break;
        }
        // The pictures decide whether the movie works; a sound that breaks off only goes quiet.
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException) { }
        finally { sound!.End(); }
    }

    /// <summary>One frame of the movie: the user's keys, then the clock and the frame shown.</summary>
    public void Tick(double deltaTime, InputState input)
    {
        if (ended) return;
        if (input.GetKeyDown(KeyCode.Escape)) { Leave(); return; }
        bool tapped = false;
        foreach (var t in input.touches) tapped |= t.phase == TouchPhase.Began;
        if (input.GetKeyDown(KeyCode.Space) || input.GetMouseButtonDown(0) || tapped) paused = !paused;
        Advance(deltaTime);
    }

    /// <summary>Moves the movie on by this much time (nothing while paused).</summary>
    public void Advance(double deltaTime)
    {
        if (ended) return;
        if (!started)
        {
            if (Show(0)) { started = true; return; }
            if (queue.Drained) { End(false, Failure() ?? "the movie has no pictures"); return; }
            waited += deltaTime;
            if (waited > FirstFrameSeconds) End(false, "the movie did not start");
            return;
        }
        if (!paused) clock += deltaTime;
        Show(clock);
        // The end: every frame taken and the last one shown for its time.
        if (queue.Drained && clock + 1e-6 >= queue.FramesAdded / info.framesPerSecond)
        {
            var failure = Failure();
            End(failure == null, failure);
        }
    }

    bool Show(double at)
    {
        if (!queue.TakeDue(at, info.framesPerSecond, out var pixels, out int index, out int dropped)) return false;
        if (frame != null) queue.Return(frame);
        frame = pixels;
        frameIndex = index;
        frameVersion++;
        framesShown++;
        framesDropped += dropped;
        return true;
    }

    string? Failure() => workerFailure ?? source.failure;

    /// <summary>The user (or the app) leaves the movie before its end: no error.</summary>
    public void Leave() => End(true, null);

    void End(bool success, string? failure)
    {
        if (ended) return;
        queue.Cancel();
        sound?.Close();
        source.Dispose();
        pictures.Join(JoinMilliseconds);
        soundReader?.Join(JoinMilliseconds);
        if (!success) Debug.LogError("movie ended with an error: " + failure);
        playback.Finish(success, failure);
    }
}

// The in-window movie player: the frame queue's pacing, a playing movie driven frame by frame from a source of
// our own (end, Escape, pause, errors, flat memory, input kept from the scene), and real decoding of a tiny
// movie that the test makes with ffmpeg (skipped where ffmpeg is not installed).
using System.Diagnostics;

namespace Jingluo.Engine.Tests.Platform;

/// <summary>
/// Drives the queue by hand, playing both of its users. The decoder's side rents a buffer, fills it
/// and adds it; the player's side takes the newest frame that is due at a clock time and a frame
/// rate.
/// </summary>
public class MovieFrameQueueTests
{
    [Fact]
    public void The_latest_due_frame_is_taken_and_the_overtaken_ones_are_dropped()
    {
        var q = new MovieFrameQueue(4, capacity: 4);
        // The first byte carries the frame's number, which lets the checks below tell the buffers
        // apart. Four frames fill the queue exactly.
        for (int i = 0; i < 4; i++) { var b = q.Rent()!; b[0] = (byte)i; q.Add(b); }

        Assert.True(q.TakeDue(0, 10, out var first, out int index, out int dropped));
        Assert.Equal((0, 0, 0), (first[0], index, dropped));
        // At 10 frames a second frame 1 is due at 0.1 s, so at 0.09 s there is nothing new to
        // show.
        Assert.False(q.TakeDue(0.09, 10, out _, out _, out _));
        // At 0.25 s frames 1 and 2 are both due: 2 is shown, 1 was never seen.
        Assert.True(q.TakeDue(0.25, 10, out var third, out index, out dropped));
        Assert.Equal((2, 2, 1), (third[0], index, dropped));
        q.Complete();
        // No more frames will be added, but frame 3 still waits, so the queue is not drained yet.
        Assert.False(q.Drained);
        Assert.True(q.TakeDue(10, 10, out _, out index, out dropped));
        // The dropped count belongs to one call and is not a running total: it was 1 before and is
        // 0 here.
        Assert.Equal((3, 0), (index, dropped));
        Assert.True(q.Drained);
    }

    [Fact]
    public void The_decoder_waits_for_a_free_buffer_and_stops_when_cancelled()
    {
        var q = new MovieFrameQueue(4, capacity: 2);
        // With a capacity of 2 the queue still hands out four buffers, two more than it holds
        // ahead. The next Rent has to wait.
        for (int i = 0; i < 4; i++) q.Add(q.Rent()!);
        // This starts as something other than null, so the null seen later can only be the answer
        // of Rent.
        byte[]? got = [1];
        var decoder = new Thread(() => got = q.Rent());
        decoder.Start();
        // A thread still running after 100 ms shows that Rent is blocking. Only Cancel can free
        // it, as no buffer is given back.
        Assert.False(decoder.Join(100));
        q.Cancel();
        Assert.True(decoder.Join(5000));
        Assert.Null(got);
        // The cancelled request did not make a fifth buffer.
        Assert.Equal(4, q.BuffersMade);
    }
}

/// <summary>
/// Feeds ffprobe's JSON answers to the parser as plain text, so no program has to be installed or
/// started.
/// </summary>
public class MovieProbeTests
{
    /// <summary>
    /// AVG is a placeholder that the test replaces with the rate of its row; r_frame_rate stays at
    /// 30/1 as the fallback.
    /// </summary>
    const string Stream = """{"codec_type":"video","width":960,"height":600,"avg_frame_rate":"AVG","r_frame_rate":"30/1"}""";

    /// <summary>
    /// The rate is a fraction, so 30000/1001 gives 29.97. The fraction 0/0 has no value, and the
    /// fallback of 30 is used instead. A duration of "N/A" counts as 0, meaning that a movie of
    /// unknown length is still accepted.
    /// </summary>
    [Theory]
    [InlineData("30000/1001", "\"12.5\"", true, 29.97, 12.5)]
    [InlineData("0/0", "\"N/A\"", false, 30, 0)]
    public void A_probe_gives_the_size_rate_length_and_sound(string avg, string duration, bool withSound, double fps, double seconds)
    {
        var sound = withSound ? """,{"codec_type":"audio"}""" : "";
        // The duration in the row brings its own quotation marks, because it is a JSON string and
        // not a number.
        var info = FfmpegMovieSource.ParseProbe("""{"streams":[""" + Stream.Replace("AVG", avg) + sound + """],"format":{"duration":""" + duration + "}}");
        Assert.Equal((960, 600, withSound, seconds), (info.width, info.height, info.hasAudio, info.duration));
        Assert.Equal(fps, info.framesPerSecond, 2);
    }

    /// <summary>
    /// The rows fail for different reasons: no video stream, a width of 100000, two unusable frame
    /// rates, and text that is not JSON. The last must also come out as a MovieOpenException, not
    /// as the JSON reader's own error.
    /// </summary>
    [Theory]
    [InlineData("""{"streams":[{"codec_type":"audio"}]}""", "no picture")]
    [InlineData("""{"streams":[{"codec_type":"video","width":100000,"height":600,"avg_frame_rate":"25/1"}]}""", "cannot be shown")]
    [InlineData("""{"streams":[{"codec_type":"video","width":96,"height":60,"avg_frame_rate":"0/0","r_frame_rate":"x"}]}""", "frame rate")]
    [InlineData("not json", "no readable answer")]
    public void A_probe_without_a_usable_picture_is_refused(string json, string why) =>
        Assert.Contains(why, Assert.Throws<MovieOpenException>(() => FfmpegMovieSource.ParseProbe(json)).Message);
}

/// <summary>A movie of numbered frames (the frame's number in its first byte).</summary>
sealed class NumberedMovie(int frames, double fps = 10, string? failure = null) : IMovieSource
{
    /// <summary>
    /// The index of the frame to be read next, and so also the number of frames handed out.
    /// </summary>
    int next;
    /// <summary>
    /// Serves as a counter for the tests and as the stop signal for ReadFrame.
    /// </summary>
    public int disposals;
    /// <summary>While set, no frame comes (a decoder that never starts).</summary>
    public readonly ManualResetEventSlim hold = new(true);
    /// <summary>
    /// The length follows from the other two values: 30 frames at 10 a second last 3 seconds.
    /// </summary>
    public MovieInfo info { get; } = new(4, 2, fps, frames / fps, false);
    public Stream? audio => null;
    /// <summary>
    /// Stays null until the frames run out, so a movie with a failure still plays its frames first.
    /// </summary>
    public string? failure { get; private set; }

    /// <summary>
    /// False can mean the end, a failure or a disposed source; only the first two go through the
    /// line that sets the failure. The wait ends every 20 ms to look for disposal, so a held movie
    /// still lets its reader go.
    /// </summary>
    public bool ReadFrame(byte[] rgba)
    {
        while (!hold.Wait(20)) if (disposals > 0) return false;
        if (disposals > 0) return false;
        if (next >= frames) { failure = failureAtEnd; return false; }
        // The cast keeps the low 8 bits, so frame 256 is marked 0 again. In long movies the byte
        // alone does not identify the frame.
        rgba[0] = (byte)next++;
        return true;
    }

    /// <summary>
    /// Inside the methods the name failure means the property, so the constructor's argument is
    /// kept here for ReadFrame.
    /// </summary>
    readonly string? failureAtEnd = failure;
    /// <summary>
    /// The count is raised atomically because the reader may be on another thread.
    /// </summary>
    public void Dispose() => Interlocked.Increment(ref disposals);
}

/// <summary>
/// Plays NumberedMovie sources through the real player in a host without a window. The host's clock
/// moves 1/20 s with each step, whatever the real time, while a worker decodes in real time;
/// LetDecoderFill brings the two together, so that the results can be checked exactly.
/// </summary>
public class MovieSessionTests : IDisposable
{
    readonly HeadlessHost host = new(1.0 / 20);
    readonly List<NumberedMovie> sources = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The opener ignores the path and the sound flag and returns the given movie. A playback that
    /// is already done here has failed to open, so its error becomes the message of the assertion.
    /// </summary>
    MoviePlayback Play(NumberedMovie movie)
    {
        sources.Add(movie);
        var screen = host.Service<MovieScreen>();
        var playback = new InWindowMoviePlayer((_, _) => movie).Play(Path.Combine(Application.streamingAssetsPath, "movies", "m.mp4"));
        Assert.False(playback.isDone, playback.error);
        return playback;
    }

    /// <summary>
    /// Only for use while a movie plays; after its end the screen has no current session.
    /// </summary>
    MovieSession Current => host.Service<MovieScreen>().current!;

    /// <summary>Steps frames until the condition holds, each once the decoder is as far ahead as it may be.</summary>
    bool StepUntil(Func<bool> condition, int maxFrames = 400) =>
        host.RunUntil(() => { LetDecoderFill(); return condition(); }, maxFrames);

    /// <summary>Waits (without a frame) until the worker has decoded as far ahead as it may, or to the end: the
    /// frames then depend on the engine's frames only, however busy the machine.</summary>
    void LetDecoderFill()
    {
        // Waiting makes sense only for a session that has not ended. After 5 seconds it stops
        // waiting without failing, and the caller's own checks decide.
        if (host.Service<MovieScreen>().current is { ended: false } s)
            SpinWait.SpinUntil(() => s.framesReady >= MovieSession.FramesAhead || s.decodingEnded, 5000);
    }

    /// <summary>A routine that waits for the playback, counting how often it came back.</summary>
    sealed class Waiter : Behaviour
    {
        public MoviePlayback? playback;
        public int resumed;
        public int escapesSeen, clicksSeen;
        /// <summary>
        /// The coroutine yields the playback itself, so that field has to be set before Start runs.
        /// </summary>
        protected override void Start() => StartCoroutine(Wait());
        System.Collections.IEnumerator Wait() { yield return playback; resumed++; }
        protected override void Update()
        {
            // These count only the input that the scene gets to see, which should be none while a
            // movie is on.
            if (Jingluo.Engine.Input.GetKeyDown(KeyCode.Escape)) escapesSeen++;
            if (Jingluo.Engine.Input.GetMouseButtonDown(0)) clicksSeen++;
        }
    }

    Waiter Wait(MoviePlayback playback)
    {
        // The playback is set right after the component is added and before the test steps the
        // host again.
        var w = new GameObject("waiter").AddComponent<Waiter>();
        w.playback = playback;
        return w;
    }

    [Fact]
    public void A_movie_plays_every_frame_on_its_own_clock_to_its_end_and_reports_it_once()
    {
        var movie = new NumberedMovie(frames: 30, fps: 10);
        var playback = Play(movie);
        var waiter = Wait(playback);
        var seen = new List<int>();
        Assert.True(StepUntil(() =>
        {
            // The index is noted only when it changes, since a frame stays for two steps and would
            // otherwise be listed twice.
            if (host.Service<MovieScreen>().current is { frame: { } f } s && (seen.Count == 0 || seen[^1] != s.frameIndex)) seen.Add(s.frameIndex);
            return playback.isDone;
        }));
        // The extra steps give a second resume or a second disposal the chance to show up in the
        // counts below.
        host.Step(3);

        Assert.True(playback.succeeded);
        Assert.Equal(1, waiter.resumed);
        Assert.Null(host.Service<MovieScreen>().current);
        Assert.Equal(1, movie.disposals);
        // 10 frames a second at 20 engine frames a second: each frame stays for two, none is skipped.
        Assert.Equal(Enumerable.Range(0, 30), seen);
    }

    [Fact]
    public void Frames_that_are_late_are_dropped_and_the_movie_keeps_its_time()
    {
        var movie = new NumberedMovie(frames: 200, fps: 50);
        var playback = Play(movie);
        int frames = 0;
        MovieSession? session = null;
        // The session is caught on the first pass, because the screen lets go of it when the movie
        // ends and its counters are needed afterwards.
        Assert.True(StepUntil(() => { session ??= host.Service<MovieScreen>().current; frames++; return playback.isDone; }, 200));
        // 4 s of movie at 20 engine frames a second: about 80 frames, and about 120 of the movie's never shown.
        Assert.InRange(frames, 78, 86);
        Assert.InRange(session!.framesDropped, 100, 125);
        // A frame is either shown or dropped, so the two counts must add up to the whole movie.
        Assert.Equal(200, session.framesShown + session.framesDropped);
        // The buffers are reused: 200 frames pass through no more than the number decoded ahead
        // plus two.
        Assert.InRange(session.frameBuffersMade, 1, MovieSession.FramesAhead + 2);
    }

    [Fact]
    public void Escape_leaves_the_movie_once_and_neither_it_nor_a_click_reaches_the_scene()
    {
        var movie = new NumberedMovie(frames: 1000);
        var playback = Play(movie);
        var waiter = Wait(playback);
        // Waits for the first picture, so that the input arrives during the movie and not before
        // it.
        Assert.True(StepUntil(() => Current.started));
        host.Click(new Vector2(10, 10));
        host.Step();
        host.Click(new Vector2(10, 10));
        host.PressAndRelease(KeyCode.Escape);
        host.Step(3);
        host.PressAndRelease(KeyCode.Escape);
        host.Step(2);

        Assert.True(playback.succeeded);
        Assert.Equal(1, waiter.resumed);
        Assert.Equal(1, movie.disposals);
        Assert.Equal(0, waiter.clicksSeen);
        // The second Escape came after the movie: the scene has its back key again.
        Assert.Equal(1, waiter.escapesSeen);
    }

    [Fact]
    public void A_pause_holds_the_clock_and_the_picture_until_space_resumes()
    {
        var playback = Play(new NumberedMovie(frames: 100));
        Assert.True(StepUntil(() => Current.frameIndex >= 3));
        var session = Current;
        host.Input.PressKey(KeyCode.Space);
        host.Step();
        host.Input.ReleaseKey(KeyCode.Space);
        // Read after the step that took the key, so this is the moment at which the clock must
        // have stopped.
        double clock = session.clock;
        int index = session.frameIndex;
        // Forty steps are 2 seconds, enough for 20 frames of this movie. The decoder is filled
        // each time, so a picture that stays the same is due to the pause and not to a lack of
        // frames.
        for (int i = 0; i < 40; i++) { LetDecoderFill(); host.Step(); }

        Assert.True(session.paused);
        Assert.Equal(clock, session.clock);
        Assert.Equal(index, session.frameIndex);
        Assert.False(playback.isDone);

        // A click also ends the pause, and it takes effect before Click returns.
        host.Click(new Vector2(5, 5));
        Assert.False(session.paused);
        clock = session.clock;
        host.Step(10);
        // Ten steps of 1/20 s must add half a second: the clock goes on from where it stopped and
        // does not catch up on the pause.
        Assert.Equal(clock + 10 * host.DeltaTime, session.clock, 6);
    }

    [Fact]
    public void A_movie_that_breaks_off_or_never_starts_ends_with_its_error_logged()
    {
        // The five good frames are played first; the failure comes only when a sixth is asked for.
        var broken = Play(new NumberedMovie(frames: 5, failure: "the movie could not be decoded: bad data"));
        Assert.True(StepUntil(() => broken.isDone));
        Assert.False(broken.succeeded);
        Assert.Equal("the movie could not be decoded: bad data", broken.error);
        Assert.Contains(host.Log, e => e.type == LogType.Error && e.message.Contains("bad data"));

        // A movie that ends without a single frame counts as failed, even though its source
        // reports no error.
        var empty = Play(new NumberedMovie(frames: 0));
        Assert.True(StepUntil(() => empty.isDone, 20));
        Assert.False(empty.succeeded);

        var stuck = new NumberedMovie(frames: 10);
        // Closing the gate makes ReadFrame wait, so no first frame ever arrives.
        stuck.hold.Reset();
        var never = Play(stuck);
        // The wait for a first frame is measured in engine time, so it passes without real
        // waiting. The cast cuts off a fraction of a step, and two more steps make sure that the
        // limit is passed.
        host.Step((int)(MovieSession.FirstFrameSeconds / host.DeltaTime) + 2);
        Assert.True(never.isDone);
        Assert.Equal("the movie did not start", never.error);
        Assert.Equal(1, stuck.disposals);
    }

    [Fact]
    public void A_new_movie_leaves_the_one_playing_and_a_quit_leaves_the_last()
    {
        var first = Play(new NumberedMovie(frames: 100));
        host.Step(2);
        var second = Play(new NumberedMovie(frames: 100));
        // Starting a movie ends the one before it within the call, with no step in between.
        Assert.True(first.isDone);
        Assert.False(second.isDone);
        host.Context.RequestQuit();
        // The request alone ends nothing here; the playback is checked after the next step.
        host.Step();
        Assert.True(second.isDone);
        Assert.All(sources, s => Assert.Equal(1, s.disposals));
    }

    [Fact]
    public void Movies_play_in_the_window_with_ffmpeg_and_go_to_the_system_player_with_a_warning_without()
    {
        Assert.IsType<InWindowMoviePlayer>(OsServices.DesktopMovies(new FfmpegTools("/usr/bin/ffmpeg", "/usr/bin/ffprobe")));
        // This has to be checked before the call without tools, which logs the warning.
        Assert.DoesNotContain(host.Log, e => e.type == LogType.Warning);
        Assert.IsType<DesktopMoviePlayer>(OsServices.DesktopMovies(null));
        Assert.Contains(host.Log, e => e.type == LogType.Warning && e.message.Contains("ffmpeg"));
        Assert.Null(FfmpegTools.Find(pathVariable: ""));
    }

    [Theory]
    [InlineData("movies/m.mp4", null)]
    [InlineData("movies/sub/m.mp4", null)]
    [InlineData("lists/m.mp4", "not in the movies folder")]
    [InlineData("m.mp4", "not in the movies folder")]
    [InlineData("movies", "not in the movies folder")]
    [InlineData("../outside/movies/m.mp4", "not in the movies folder")]
    public void Only_files_inside_the_movies_folder_are_played(string underContent, string? refused)
    {
        // A new folder for each row keeps parallel runs apart. No movie file is created in it, so
        // the accepted rows show that the path alone is judged and not whether the file exists.
        var content = Path.Combine(Path.GetTempPath(), "movie-paths-" + Guid.NewGuid().ToString("N"), "content");
        Directory.CreateDirectory(Path.Combine(content, "movies"));
        try
        {
            // GetFullPath resolves the "..", which leaves a folder beside the content that is also
            // called movies. The name of the parent folder is therefore not enough to be accepted.
            var full = Path.GetFullPath(Path.Combine(content, underContent));
            var why = MovieFiles.Refusal(full, content);
            if (refused == null) Assert.Null(why); else Assert.Contains(refused, why);
        }
        finally { Directory.Delete(Path.GetDirectoryName(content)!, true); }
    }

    [SkippableFact]
    public void A_link_in_the_movies_folder_that_leads_out_of_it_is_refused()
    {
        Skip.If(OperatingSystem.IsWindows(), "symbolic links need rights on Windows");
        var root = Path.Combine(Path.GetTempPath(), "movie-links-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(root, "content");
        Directory.CreateDirectory(Path.Combine(content, "movies"));
        // The target really exists, so the refusal cannot come from a broken link.
        File.WriteAllBytes(Path.Combine(root, "secret.mp4"), [0]);
        try
        {
            File.CreateSymbolicLink(Path.Combine(content, "movies", "m.mp4"), Path.Combine(root, "secret.mp4"));
            Assert.NotNull(MovieFiles.Refusal(Path.Combine(content, "movies", "m.mp4"), content));
        }
        finally { Directory.Delete(root, true); }
    }
}

/// <summary>Real decoding: a two-second test pattern with a tone, made with ffmpeg for the test.</summary>
public class FfmpegMoviePlayerTests : IDisposable
{
    readonly PlatformTestContext t = new();
    readonly HeadlessHost host;
    /// <summary>
    /// Null where ffmpeg is not installed; the tests that need it then skip themselves.
    /// </summary>
    readonly FfmpegTools? tools = FfmpegTools.Find();

    public FfmpegMoviePlayerTests()
    {
        // The step equals the length of one frame of the test movies, so one movie frame falls due
        // per step.
        host = new HeadlessHost(1.0 / 25);
        // The host has a context of its own, so its folders are pointed at those of the test
        // context.
        var app = host.Context.Service<ApplicationState>();
        app.contentRoot = t.Content;
        app.persistentDataPath = t.Persistent;
        Directory.CreateDirectory(Path.Combine(t.Content, "movies"));
    }

    public void Dispose()
    {
        // The host goes first, since it still uses the folders that belong to the test context.
        host.Dispose();
        t.Dispose();
    }

    string Movies(string name) => Path.Combine(t.Content, "movies", name);

    /// <summary>A movie of the test pattern (160 × 100, 25 frames a second) with a 440 Hz tone.</summary>
    string MakeMovie(string name, double seconds)
    {
        // Skip works by throwing, and only a SkippableFact or SkippableTheory reports that as
        // skipped. A plain Fact calling this would fail instead.
        Skip.If(tools == null, "ffmpeg and ffprobe are not installed (apt-get install ffmpeg): the real decoding is not checked");
        var path = Movies(name);
        // The length is written with the invariant culture because ffmpeg expects a decimal point,
        // whatever the machine's language. With -nostdin it does not wait for console input.
        var info = OsProcess.Command(tools!.ffmpeg, "-hide_banner", "-loglevel", "error", "-nostdin", "-y",
            "-f", "lavfi", "-i", "testsrc=size=160x100:rate=25", "-f", "lavfi", "-i", "sine=frequency=440:sample_rate=44100",
            "-t", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "-pix_fmt", "yuv420p", "-shortest", path);
        info.RedirectStandardError = true;
        using var p = Process.Start(info)!;
        // The error output is read to its end before waiting for the exit. The other way round,
        // ffmpeg could block on a full pipe and never finish.
        var errors = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000) && p.ExitCode == 0, errors);
        return path;
    }

    (MoviePlayback playback, MovieSession session, IReadOnlyList<int> pids) Play(string path)
    {
        // The opener runs inside Play, and this variable keeps its source, whose process ids
        // outlive the playback for the checks.
        FfmpegMovieSource? opened = null;
        host.Service<MovieScreen>().soundOutput = true;
        var player = new InWindowMoviePlayer((p, sound) => opened = FfmpegMovieSource.Open(tools!, p, sound));
        var playback = player.Play(path);
        Assert.False(playback.isDone, playback.error);
        return (playback, host.Service<MovieScreen>().current!, opened!.processIds);
    }

    static bool Running(int pid)
    {
        // On Linux an ended process keeps its folder in /proc until its parent has collected it,
        // so this is true for leftovers too. Elsewhere GetProcessById throws when no such process
        // exists.
        if (OperatingSystem.IsLinux()) return Directory.Exists("/proc/" + pid);
        try { using var p = Process.GetProcessById(pid); return !p.HasExited; }
        catch (ArgumentException) { return false; }
    }

    [SkippableFact]
    public void A_real_movie_plays_its_pictures_and_sound_to_the_end_and_its_decoders_are_gone()
    {
        var (playback, session, pids) = Play(MakeMovie("tiny.mp4", 2));
        // The length is copied from the session, so this line checks the other values exactly. The
        // length itself gets a range, as the movie file may round it.
        Assert.Equal(new MovieInfo(160, 100, 25, session.info.duration, true), session.info);
        Assert.InRange(session.info.duration, 1.9, 2.2);
        Assert.Equal(2, pids.Count);
        var sound = new byte[8192];
        long soundBytes = 0, loud = 0;
        int frames = 0;
        var distinct = new HashSet<int>();
        // The step limit ends the loop if the movie never does; the check of the success below
        // then fails.
        while (!playback.isDone && frames++ < 3000)
        {
            // The decoder gets the time to be as far ahead as it may; the movie's clock moves by the frames only.
            SpinWait.SpinUntil(() => session.framesReady >= MovieSession.FramesAhead || session.decodingEnded, 10_000);
            host.Step();
            // Keeping a hash of each picture shows whether the images change, without storing the
            // frames.
            if (session.frame is { } f) { var h = new HashCode(); h.AddBytes(f); distinct.Add(h.ToHashCode()); }
            int n = session.sound!.Read(sound);
            soundBytes += n;
            // Samples are 16 bits with the low byte first, so 0xD0 and 0x07 make 2000, which
            // counts as loud. The cast to short brings back the sign, and a single byte left at
            // the end is ignored.
            for (int i = 0; i + 1 < n; i += 2) if (Math.Abs((short)(sound[i] | sound[i + 1] << 8)) > 1000) loud++;
        }

        Assert.True(playback.succeeded, playback.error);
        Assert.Null(host.Service<MovieScreen>().current);
        // Frame by frame of the movie's 25 a second: every one of its 50 frames shown, for its time.
        Assert.InRange(session.clock, 1.99, 2.05);
        Assert.Equal((50, 0), (session.framesShown, session.framesDropped));
        Assert.True(distinct.Count > 10, "the pictures did not change");
        // More than one second of sound must arrive from the two-second movie, and silence would
        // not pass because loud samples are counted too.
        Assert.True(soundBytes > MovieAudio.SampleRate * MovieAudio.BytesPerFrame && loud > 1000, "no tone came through");
        Assert.All(pids, pid => Assert.False(Running(pid), $"decoder {pid} still runs"));
    }

    [SkippableFact]
    public void Escape_ends_a_real_movie_at_once_and_ends_its_decoders()
    {
        var (playback, session, pids) = Play(MakeMovie("long.mp4", 20));
        // Steps are not tied to real time, so the short sleep gives the decoder a chance to
        // deliver frames before the step limit is reached.
        Assert.True(host.RunUntil(() => { Thread.Sleep(5); return session.frameIndex >= 5; }, 3000));
        host.PressAndRelease(KeyCode.Escape);
        // Checked straight after the key with no further step: playback and decoders must both
        // have ended by then, although most of the 20 seconds is left.
        Assert.True(playback.isDone);
        Assert.True(playback.succeeded);
        Assert.Null(host.Service<MovieScreen>().current);
        Assert.All(pids, pid => Assert.False(Running(pid), $"decoder {pid} still runs"));
    }

    [SkippableFact]
    public void A_missing_ffmpeg_or_a_corrupt_file_reports_the_end_at_once()
    {
        var missing = new FfmpegTools(Path.Combine(t.Folder, "no-ffmpeg"), Path.Combine(t.Folder, "no-ffprobe"));
        // The file exists, so what fails is the start of the missing program and not the search
        // for the movie.
        File.WriteAllBytes(Movies("any.mp4"), [0]);
        var none = new InWindowMoviePlayer(missing).Play(Movies("any.mp4"));
        Assert.True(none.isDone);
        Assert.Contains("could not start", none.error);

        // Skipping only here lets the first half run on machines without ffmpeg, since it needs
        // none.
        Skip.If(tools == null, "ffmpeg and ffprobe are not installed (apt-get install ffmpeg): a corrupt file is not checked");
        var corrupt = Movies("corrupt.mp4");
        var bytes = new byte[64 * 1024];
        // The fixed seed gives the same noise on each run, so the result does not change by
        // chance.
        new System.Random(16).NextBytes(bytes);
        File.WriteAllBytes(corrupt, bytes);

        var real = new InWindowMoviePlayer(tools!).Play(corrupt);
        Assert.True(real.isDone);
        Assert.False(real.succeeded);
        Assert.Contains("not a movie", real.error);

        Assert.Null(host.Service<MovieScreen>().current);
        // One error for the missing program and one for the corrupt file: a failure is logged
        // once, not repeated.
        Assert.Equal(2, host.Log.Count(e => e.type == LogType.Error && e.message.StartsWith("the movie cannot be played")));
    }
}

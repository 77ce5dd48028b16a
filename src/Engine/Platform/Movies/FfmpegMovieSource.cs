// Movies decoded by the ffmpeg program: ffprobe tells the size, frame rate, length and whether there is sound;
// one ffmpeg process writes the pictures as raw RGBA frames at a constant frame rate to its standard output,
// and, when sound is wanted, a second one writes the sound as raw PCM to its own. The programs are started
// directly with an argument list (never through a shell) and the file is named as "file:" + full path, so no
// file name can become an option or a protocol. Every process is killed and reaped when the source is
// disposed, and when this program exits.
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Jingluo.Engine;

/// <summary>The ffmpeg and ffprobe programs to decode with.</summary>
public sealed record FfmpegTools(string ffmpeg, string ffprobe)
{
    /// <summary>Both programs from PATH, or null when either is missing.</summary>
    public static FfmpegTools? Find(string? pathVariable = null) =>
        OsProcess.FindOnPath("ffmpeg", pathVariable) is { } f && OsProcess.FindOnPath("ffprobe", pathVariable) is { } p ? new FfmpegTools(f, p) : null;
}

public sealed class FfmpegMovieSource : IMovieSource
{
    // Limits on what a probe may claim before we allocate frames for it (a 4096 × 4096 frame is 64 MB, and the
    // player keeps six).
    const int MaxSide = 4096;
    const double MaxFramesPerSecond = 240;
    const int ProbeMilliseconds = 10_000;
    const int ReapMilliseconds = 5_000;
    const int ErrorLinesKept = 8;

    static readonly object liveGate = new();
    static readonly HashSet<Process> live = new();
    static bool exitHooked;

    readonly Process video;
    readonly Process? sound;
    readonly Queue<string> errorLines = new();
    int disposed;
    string? endFailure;

    public MovieInfo info { get; }
    public Stream? audio => sound?.StandardOutput.BaseStream;
    public string? failure => endFailure;

    /// <summary>The decoder processes' ids (pictures first, then sound), so checks can see they are gone.</summary>
    public IReadOnlyList<int> processIds { get; }

    FfmpegMovieSource(MovieInfo info, Process video, Process? sound)
    {
        this.info = info;
        this.video = video;
        this.sound = sound;
        processIds = sound == null ? [video.Id] : [video.Id, sound.Id];
    }

    /// <summary>Probes the file and starts decoding it; MovieOpenException when it is not a movie ffmpeg can
    /// decode or the programs cannot be started.</summary>
    public static FfmpegMovieSource Open(FfmpegTools tools, string fullPath, bool withAudio)
    {
        if (!File.Exists(fullPath)) throw new MovieOpenException("movie file not found");
        var info = Probe(tools, fullPath);
        string input = "file:" + Path.GetFullPath(fullPath);
        var fps = info.framesPerSecond.ToString("0.######", CultureInfo.InvariantCulture);
        var video = Start(tools.ffmpeg, "-hide_banner", "-nostdin", "-loglevel", "error", "-i", input,
            "-map", "0:v:0", "-an", "-sn", "-dn", "-fps_mode", "cfr", "-r", fps, "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1");
        Process? sound = null;
        if (withAudio && info.hasAudio)
        {
            try
            {
                sound = Start(tools.ffmpeg, "-hide_banner", "-nostdin", "-loglevel", "error", "-i", input,
                    "-map", "0:a:0", "-vn", "-sn", "-dn", "-f", "s16le", "-acodec", "pcm_s16le",
                    "-ac", MovieAudio.Channels.ToString(CultureInfo.InvariantCulture), "-ar", MovieAudio.SampleRate.ToString(CultureInfo.InvariantCulture), "pipe:1");
            }
            catch (MovieOpenException) { End(video); throw; }
        }
        var source = new FfmpegMovieSource(info, video, sound);
        video.ErrorDataReceived += (_, e) => source.KeepErrorLine(e.Data);
        video.BeginErrorReadLine();
        if (sound != null)
        {
            // Its complaints only matter for the sound, which is not worth failing the movie for; they are drained.
            sound.ErrorDataReceived += (_, _) => { };
            sound.BeginErrorReadLine();
        }
        return source;
    }

    /// <summary>The movie's facts from ffprobe; MovieOpenException when it has no usable picture stream.</summary>
    public static MovieInfo Probe(FfmpegTools tools, string fullPath)
    {
        var p = Start(tools.ffprobe, "-v", "error", "-show_entries", "stream=codec_type,width,height,avg_frame_rate,r_frame_rate:format=duration",
            "-of", "json", "file:" + Path.GetFullPath(fullPath));
        try
        {
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(ProbeMilliseconds)) throw new MovieOpenException("ffprobe did not answer in time");
            p.WaitForExit();
            if (p.ExitCode != 0)
                throw new MovieOpenException("not a movie ffmpeg can read: " + FirstLine(errors.Result, "ffprobe exited with code " + p.ExitCode));
            return ParseProbe(output.Result);
        }
        finally { End(p); }
    }

    /// <summary>Reads ffprobe's JSON answer (streams and format).</summary>
    public static MovieInfo ParseProbe(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            JsonElement? picture = null;
            bool sound = false;
            if (root.TryGetProperty("streams", out var streams) && streams.ValueKind == JsonValueKind.Array)
                foreach (var s in streams.EnumerateArray())
                {
                    var kind = s.TryGetProperty("codec_type", out var k) ? k.GetString() : null;
                    if (kind == "video" && picture == null) picture = s;
                    if (kind == "audio") sound = true;
                }
            if (picture is not { } v) throw new MovieOpenException("the file has no picture");
            int w = v.TryGetProperty("width", out var we) && we.TryGetInt32(out var wi) ? wi : 0;
            int h = v.TryGetProperty("height", out var he) && he.TryGetInt32(out var hi) ? hi : 0;
            if (w < 1 || h < 1 || w > MaxSide || h > MaxSide) throw new MovieOpenException($"the picture size {w} × {h} cannot be shown");
            double fps = Rate(v, "avg_frame_rate");
            if (fps <= 0) fps = Rate(v, "r_frame_rate");
            if (fps <= 0 || fps > MaxFramesPerSecond) throw new MovieOpenException("the movie has no usable frame rate");
            double duration = 0;
            if (root.TryGetProperty("format", out var format) && format.TryGetProperty("duration", out var d) && d.ValueKind == JsonValueKind.String
                && double.TryParse(d.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds > 0 && double.IsFinite(seconds))
                duration = seconds;
            return new MovieInfo(w, h, fps, duration, sound);
        }
        catch (JsonException) { throw new MovieOpenException("ffprobe gave no readable answer"); }
    }

    static double Rate(JsonElement stream, string name)
    {
        if (!stream.TryGetProperty(name, out var r) || r.GetString() is not { } text) return 0;
        var parts = text.Split('/');
        if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var num)) return 0;
        double den = 1;
        if (parts.Length > 1 && !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out den)) return 0;
        return den > 0 && double.IsFinite(num / den) ? num / den : 0;
    }

    public bool ReadFrame(byte[] rgba)
    {
        if (Volatile.Read(ref disposed) != 0) return false;
        int got;
        try { got = video.StandardOutput.BaseStream.ReadAtLeast(rgba, rgba.Length, throwOnEndOfStream: false); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException) { got = -1; }
        if (got == rgba.Length) return true;
        if (Volatile.Read(ref disposed) == 0)
        {
            // The pictures stopped: the movie's end when ffmpeg exits cleanly, else its error.
            try
            {
                bool exited = video.WaitForExit(ReapMilliseconds);
                if (!exited || video.ExitCode != 0)
                {
                    string why;
                    lock (errorLines) why = errorLines.Count > 0 ? string.Join(" / ", errorLines) : exited ? "ffmpeg exited with code " + video.ExitCode : "ffmpeg stopped writing";
                    endFailure = "the movie could not be decoded: " + why;
                }
            }
            // Disposed meanwhile: the movie was left, which is no failure.
            catch (InvalidOperationException) { }
        }
        return false;
    }

    void KeepErrorLine(string? line)
    {
        if (string.IsNullOrWhiteSpace(line)) return;
        lock (errorLines)
        {
            errorLines.Enqueue(line.Trim());
            while (errorLines.Count > ErrorLinesKept) errorLines.Dequeue();
        }
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        End(video);
        if (sound != null) End(sound);
    }

    static Process Start(string program, params string[] arguments)
    {
        var info = OsProcess.Command(program, arguments);
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.RedirectStandardInput = false;
        Process? p;
        try { p = Process.Start(info); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            throw new MovieOpenException($"could not start {Path.GetFileName(program)}: {e.Message}");
        }
        if (p == null) throw new MovieOpenException($"could not start {Path.GetFileName(program)}");
        lock (liveGate)
        {
            live.Add(p);
            if (!exitHooked)
            {
                exitHooked = true;
                // A quit that skips the engine's own shut-down still leaves no decoder behind.
                AppDomain.CurrentDomain.ProcessExit += (_, _) => { foreach (var q in LiveProcesses()) End(q); };
            }
        }
        return p;
    }

    static Process[] LiveProcesses() { lock (liveGate) return live.ToArray(); }

    /// <summary>Kills the process if it still runs, waits for it (so it is reaped) and releases it.</summary>
    static void End(Process p)
    {
        try
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit(ReapMilliseconds);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException) { }
        lock (liveGate) live.Remove(p);
        p.Dispose();
    }

    static string FirstLine(string text, string otherwise)
    {
        var line = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
        return string.IsNullOrEmpty(line) ? otherwise : line;
    }
}

// Where a movie's pictures and sound come from: a source hands out the frames one after another as RGBA
// pixels at the movie's own size, and its sound as 16-bit stereo PCM. FfmpegMovieSource is the real one;
// tests give the player sources of their own. A source is read on worker threads and disposed on the main one.
namespace Jingluo.Engine;

/// <summary>What a movie is: its picture size, frame rate, length in seconds (0 when unknown) and whether it has sound.</summary>
public sealed record MovieInfo(int width, int height, double framesPerSecond, double duration, bool hasAudio)
{
    /// <summary>Bytes of one RGBA frame.</summary>
    public int frameBytes => width * height * 4;
}

/// <summary>The movie could not be opened (no decoder, not a movie, no picture); the message says why.</summary>
public sealed class MovieOpenException(string message) : Exception(message);

public interface IMovieSource : IDisposable
{
    MovieInfo info { get; }

    /// <summary>Fills the buffer with the next frame (info.frameBytes bytes, top row first), waiting for it;
    /// false at the end of the movie, and once the source was disposed.</summary>
    bool ReadFrame(byte[] rgba);

    /// <summary>The sound as interleaved 16-bit little-endian stereo at <see cref="MovieAudio.SampleRate"/>;
    /// null when the movie has none or it was not asked for.</summary>
    Stream? audio { get; }

    /// <summary>Why the pictures ended early, once ReadFrame returned false; null for the movie's own end.</summary>
    string? failure { get; }
}

/// <summary>The one sound format movies are decoded to.</summary>
public static class MovieAudio
{
    public const int SampleRate = 44100;
    public const int Channels = 2;
    public const int BytesPerFrame = Channels * 2;
}

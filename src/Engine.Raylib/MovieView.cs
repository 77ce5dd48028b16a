// Draws the movie that covers the window (the engine's MovieScreen): black over everything, the frame fitted
// in the middle, a progress bar along the bottom and a pause sign while paused. Each new frame is uploaded
// into one texture made at the movie's size when the movie starts and released when it ends. The movie's
// sound goes through one audio stream, fed from the movie's sound buffer as the stream asks for more; without
// a sound device the sound is thrown away (logged once) and the movie plays silent.
using Raylib_cs;

namespace Jingluo.Engine.RaylibBackend;

internal sealed class MovieView : IDisposable
{
    const int SoundChunkFrames = 4096;

    MovieSession? session;
    Raylib_cs.Texture2D texture;
    bool hasTexture;
    int uploaded = -1;
    AudioStream stream;
    bool hasStream;
    bool streamPlaying;
    bool streamPaused;
    bool deviceTried;
    bool deviceReady;
    readonly byte[] chunk = new byte[SoundChunkFrames * MovieAudio.BytesPerFrame];

    /// <summary>Draws the movie of the screen when one plays; false (and its resources released) otherwise.</summary>
    public bool Draw(EngineContext ctx)
    {
        var movie = ctx.TryService<MovieScreen>()?.current;
        if (movie != session) Release();
        session = movie;
        if (movie == null) return false;
        Upload(movie);
        FeedSound(movie);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        float sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        Raylib.DrawRectangleRec(new Rectangle(0, 0, sw, sh), Raylib_cs.Color.Black);
        if (hasTexture && uploaded >= 0)
        {
            float scale = MathF.Min(sw / texture.Width, sh / texture.Height);
            float w = texture.Width * scale, h = texture.Height * scale;
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height),
                new Rectangle((sw - w) / 2, (sh - h) / 2, w, h), System.Numerics.Vector2.Zero, 0, Raylib_cs.Color.White);
        }
        float bar = MathF.Max(6, sh / 100);
        Raylib.DrawRectangleRec(new Rectangle(0, sh - bar, sw, bar), new Raylib_cs.Color(0, 0, 0, 160));
        Raylib.DrawRectangleRec(new Rectangle(0, sh - bar, sw * movie.progress, bar), new Raylib_cs.Color(235, 235, 235, 255));
        if (movie.paused)
        {
            float s = MathF.Min(sw, sh) / 10, cx = sw / 2, cy = sh / 2;
            Raylib.DrawCircleV(new System.Numerics.Vector2(cx, cy), s, new Raylib_cs.Color(0, 0, 0, 140));
            Raylib.DrawRectangleRec(new Rectangle(cx - s * 0.4f, cy - s * 0.45f, s * 0.27f, s * 0.9f), Raylib_cs.Color.White);
            Raylib.DrawRectangleRec(new Rectangle(cx + s * 0.13f, cy - s * 0.45f, s * 0.27f, s * 0.9f), Raylib_cs.Color.White);
        }
        Rlgl.DrawRenderBatchActive();
        return true;
    }

    unsafe void Upload(MovieSession movie)
    {
        if (movie.frame is not { } pixels || movie.frameVersion == uploaded) return;
        if (!hasTexture)
        {
            var image = Raylib.GenImageColor(movie.info.width, movie.info.height, Raylib_cs.Color.Black);
            texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            hasTexture = true;
        }
        fixed (byte* p = pixels) Raylib.UpdateTexture(texture, p);
        uploaded = movie.frameVersion;
    }

    unsafe void FeedSound(MovieSession movie)
    {
        if (movie.sound is not { } sound || !movie.started) return;
        if (!hasStream)
        {
            if (!deviceTried)
            {
                deviceTried = true;
                Raylib.InitAudioDevice();
                deviceReady = Raylib.IsAudioDeviceReady();
                if (!deviceReady) Debug.LogWarning("no sound device: movies play without sound");
            }
            if (!deviceReady) { sound.Mute(); return; }
            Raylib.SetAudioStreamBufferSizeDefault(SoundChunkFrames);
            stream = Raylib.LoadAudioStream(MovieAudio.SampleRate, 16, MovieAudio.Channels);
            hasStream = true;
        }
        if (movie.paused != streamPaused && streamPlaying)
        {
            if (movie.paused) Raylib.PauseAudioStream(stream); else Raylib.ResumeAudioStream(stream);
            streamPaused = movie.paused;
        }
        if (movie.paused) return;
        // The stream holds two chunks: refill each one it has played (with silence where the sound is behind).
        for (int i = 0; i < 2 && (!streamPlaying || Raylib.IsAudioStreamProcessed(stream)); i++)
        {
            int n = sound.Read(chunk);
            Array.Clear(chunk, n, chunk.Length - n);
            fixed (byte* p = chunk) Raylib.UpdateAudioStream(stream, p, SoundChunkFrames);
            if (!streamPlaying) { Raylib.PlayAudioStream(stream); streamPlaying = true; }
        }
    }

    void Release()
    {
        if (hasTexture) { Raylib.UnloadTexture(texture); hasTexture = false; }
        uploaded = -1;
        if (hasStream) { Raylib.StopAudioStream(stream); Raylib.UnloadAudioStream(stream); hasStream = false; }
        streamPlaying = streamPaused = false;
        session = null;
    }

    public void Dispose()
    {
        Release();
        if (deviceReady) { Raylib.CloseAudioDevice(); deviceReady = false; }
    }
}

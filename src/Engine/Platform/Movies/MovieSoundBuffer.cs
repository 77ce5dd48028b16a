// A movie's decoded sound between the decoding worker and the sound output: a fixed ring of PCM bytes. The
// worker waits while it is full (so the decoder runs only a little ahead); the output takes what is there
// without waiting. Once muted (no sound device) everything written is thrown away, so the decoder never stalls.
namespace Jingluo.Engine;

public sealed class MovieSoundBuffer
{
    readonly object gate = new();
    readonly byte[] ring;
    int start;
    int count;
    bool closed;
    bool muted;
    bool ended;

    public MovieSoundBuffer(int capacityBytes) => ring = new byte[Math.Max(MovieAudio.BytesPerFrame, capacityBytes - capacityBytes % MovieAudio.BytesPerFrame)];

    public int Count { get { lock (gate) return count; } }

    /// <summary>The decoder wrote its last bytes.</summary>
    public bool Ended { get { lock (gate) return ended; } }

    /// <summary>Decoder side: copies the bytes in, waiting for room; false once closed.</summary>
    public bool Write(ReadOnlySpan<byte> data)
    {
        while (data.Length > 0)
        {
            lock (gate)
            {
                while (!closed && !muted && count == ring.Length) Monitor.Wait(gate);
                if (closed) return false;
                if (muted) return true;
                int end = (start + count) % ring.Length;
                int n = Math.Min(data.Length, Math.Min(ring.Length - count, ring.Length - end));
                data[..n].CopyTo(ring.AsSpan(end, n));
                count += n;
                data = data[n..];
            }
        }
        return true;
    }

    /// <summary>Output side: up to into.Length bytes, whole sample frames only; the number copied.</summary>
    public int Read(Span<byte> into)
    {
        lock (gate)
        {
            int want = Math.Min(into.Length, count);
            want -= want % MovieAudio.BytesPerFrame;
            int done = 0;
            while (done < want)
            {
                int n = Math.Min(want - done, ring.Length - start);
                ring.AsSpan(start, n).CopyTo(into[done..]);
                start = (start + n) % ring.Length;
                count -= n;
                done += n;
            }
            if (done > 0) Monitor.PulseAll(gate);
            return done;
        }
    }

    /// <summary>Throws away what is there and all that comes (nothing can play it).</summary>
    public void Mute()
    {
        lock (gate) { muted = true; count = 0; Monitor.PulseAll(gate); }
    }

    public void End() { lock (gate) ended = true; }

    /// <summary>Wakes and stops the decoder side for good.</summary>
    public void Close()
    {
        lock (gate) { closed = true; Monitor.PulseAll(gate); }
    }
}

// The few decoded frames between the decoding worker and the main thread. A fixed set of frame buffers is
// made once and passed round (free → being filled → ready → shown → free), so memory stays flat over a
// whole movie. The main thread takes the latest frame that is due on the movie's clock; frames that became
// due and were overtaken before they were shown are dropped and counted.
namespace Jingluo.Engine;

public sealed class MovieFrameQueue
{
    readonly object gate = new();
    readonly int frameBytes;
    readonly int buffers;
    readonly Queue<(byte[] pixels, int index)> ready = new();
    readonly Stack<byte[]> free = new();
    int made;
    int added;
    bool completed;
    bool cancelled;

    /// <param name="capacity">Frames decoded ahead at most; one more is being filled and one is shown.</param>
    public MovieFrameQueue(int frameBytes, int capacity)
    {
        this.frameBytes = frameBytes;
        buffers = Math.Max(1, capacity) + 2;
    }

    /// <summary>Buffers made so far (never more than capacity + 2).</summary>
    public int BuffersMade { get { lock (gate) return made; } }

    /// <summary>Frames handed in by the decoder so far.</summary>
    public int FramesAdded { get { lock (gate) return added; } }

    public int ReadyCount { get { lock (gate) return ready.Count; } }

    /// <summary>The decoder has ended (Complete) and every frame was taken.</summary>
    public bool Drained { get { lock (gate) return completed && ready.Count == 0; } }

    public bool Completed { get { lock (gate) return completed; } }

    /// <summary>Decoder side: a buffer to fill, waiting while all are in use; null once cancelled.</summary>
    public byte[]? Rent()
    {
        lock (gate)
        {
            while (!cancelled && free.Count == 0 && made >= buffers) Monitor.Wait(gate);
            if (cancelled) return null;
            if (free.Count > 0) return free.Pop();
            made++;
            return new byte[frameBytes];
        }
    }

    /// <summary>Decoder side: the next frame of the movie, filled.</summary>
    public void Add(byte[] pixels)
    {
        lock (gate)
        {
            if (cancelled) { free.Push(pixels); return; }
            ready.Enqueue((pixels, added++));
        }
    }

    /// <summary>Gives a buffer back (one that was shown, or one the decoder could not fill).</summary>
    public void Return(byte[] pixels)
    {
        lock (gate)
        {
            free.Push(pixels);
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Decoder side: no more frames will come.</summary>
    public void Complete()
    {
        lock (gate) { completed = true; Monitor.PulseAll(gate); }
    }

    /// <summary>Wakes and stops the decoder side for good.</summary>
    public void Cancel()
    {
        lock (gate) { cancelled = true; completed = true; Monitor.PulseAll(gate); }
    }

    /// <summary>The latest ready frame whose time (index / fps) has come at this clock, or false when none has.
    /// Due frames before it are given back and counted in dropped. The frame returned is the caller's until it
    /// gives it back with Return.</summary>
    public bool TakeDue(double clock, double framesPerSecond, out byte[] pixels, out int index, out int dropped)
    {
        pixels = null!;
        index = -1;
        dropped = 0;
        lock (gate)
        {
            bool any = false;
            while (ready.Count > 0 && ready.Peek().index <= clock * framesPerSecond + 1e-6)
            {
                if (any) { free.Push(pixels); dropped++; }
                (pixels, index) = ready.Dequeue();
                any = true;
            }
            if (dropped > 0) Monitor.PulseAll(gate);
            return any;
        }
    }
}

// A small mutation fuzzer for the readers of outside data. Each reader gets its seeds unchanged, then
// mutated inputs (bit flips, interesting bytes and numbers, tokens of its format, cuts, repeats, splices)
// for a bounded time: JINGLUO_FUZZ_SECONDS per reader (2 by default; set it higher for a long run).
// An input fails when an exception escapes the reader, when it takes over InputLimit, or when it
// allocates over the reader's bound (a fixed part plus a part per byte of input, so work may grow with the
// input but not faster). Failing inputs are written under fuzz-failures/ beside the tests.
using System.Diagnostics;
using System.Text;

namespace Jingluo.Tests.Fixtures;

public sealed record FuzzReport(string Reader, long Inputs, int Faults, TimeSpan Slowest, long MostAllocated, IReadOnlyList<string> Failures)
{
    public override string ToString() =>
        $"{Reader}: {Inputs} inputs, {Faults} faults, slowest {Slowest.TotalMilliseconds:0.0} ms, most allocated {MostAllocated / 1024} KB"
        + (Failures.Count > 0 ? "\n  " + string.Join("\n  ", Failures) : "");
}

public static class Fuzz
{
    public static readonly TimeSpan InputLimit = TimeSpan.FromSeconds(2);
    const int MaxInput = 1 << 20;
    const int MaxFaultsKept = 5;

    public static TimeSpan Budget =>
        TimeSpan.FromSeconds(double.TryParse(Environment.GetEnvironmentVariable("JINGLUO_FUZZ_SECONDS"),
            System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 2);

    static readonly byte[][] Interesting32 =
        [[0xFF, 0xFF, 0xFF, 0xFF], [0x7F, 0xFF, 0xFF, 0xFF], [0x80, 0, 0, 0], [0, 0, 0, 0], [0xFF, 0xFF, 0xFF, 0x7F], [0, 0, 1, 0], [0x00, 0x40, 0, 0]];
    static readonly byte[] InterestingBytes = [0, 1, 0x7F, 0x80, 0xFF, (byte)'<', (byte)'>', (byte)'[', (byte)']', (byte)'\n', (byte)';', (byte)'"', 0xC3, 0xE9];

    /// <summary>Feeds the reader its seeds and then mutations of them until the budget is spent.</summary>
    public static FuzzReport Run(string reader, IReadOnlyList<byte[]> seeds, Action<byte[]> read, long allocationBound,
        IReadOnlyList<string>? tokens = null, long allocationPerByte = 0, TimeSpan? budget = null)
    {
        var random = new System.Random(StableHash(reader));
        var dictionary = (tokens ?? []).Select(t => Encoding.UTF8.GetBytes(t)).ToArray();
        var failures = new List<string>();
        var watch = Stopwatch.StartNew();
        var limit = budget ?? Budget;
        long inputs = 0, mostAllocated = 0;
        TimeSpan slowest = TimeSpan.Zero;
        var worker = new Worker();
        int faults = 0;
        while (faults < MaxFaultsKept && (inputs < seeds.Count || watch.Elapsed < limit))
        {
            var input = inputs < seeds.Count ? seeds[(int)inputs] : Mutate(random, seeds, dictionary);
            inputs++;
            var run = worker.Run(() => read(input), InputLimit);
            long bound = allocationBound + allocationPerByte * input.Length;
            string? fault = !run.Finished ? $"took over {InputLimit.TotalSeconds} s"
                : run.Escaped != null ? $"{run.Escaped.GetType().Name}: {run.Escaped.Message}"
                : run.AllocatedBytes > bound ? $"allocated {run.AllocatedBytes / 1024} KB of {input.Length} bytes (bound {bound / 1024} KB)"
                : null;
            if (!run.Finished) worker = new Worker();
            else
            {
                if (run.Elapsed > slowest) slowest = run.Elapsed;
                if (run.AllocatedBytes > mostAllocated) mostAllocated = run.AllocatedBytes;
            }
            if (fault == null) continue;
            faults++;
            failures.Add($"{Keep(reader, faults, input)}: {fault}");
        }
        worker.Stop();
        return new FuzzReport(reader, inputs, faults, slowest, mostAllocated, failures);
    }

    static string Keep(string reader, int n, byte[] input)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "fuzz-failures", reader);
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, $"{n}.bin");
        File.WriteAllBytes(file, input);
        return file;
    }

    static int StableHash(string s)
    {
        int h = 21;
        foreach (char c in s) h = unchecked(h * 31 + c);
        return h;
    }

    static byte[] Mutate(System.Random r, IReadOnlyList<byte[]> seeds, byte[][] dictionary)
    {
        var data = new List<byte>(seeds[r.Next(seeds.Count)]);
        int steps = 1 + r.Next(4);
        for (int k = 0; k < steps; k++)
        {
            int at = data.Count == 0 ? 0 : r.Next(data.Count);
            switch (r.Next(dictionary.Length > 0 ? 9 : 8))
            {
                case 0 when data.Count > 0: data[at] ^= (byte)(1 << r.Next(8)); break;
                case 1 when data.Count > 0: data[at] = InterestingBytes[r.Next(InterestingBytes.Length)]; break;
                case 2 when data.Count >= 4:
                    var number = Interesting32[r.Next(Interesting32.Length)];
                    at = Math.Min(at, data.Count - 4);
                    for (int b = 0; b < 4; b++) data[at + b] = number[r.Next(2) == 0 ? b : 3 - b];
                    break;
                case 3 when data.Count > 0: data.RemoveRange(at, Math.Min(data.Count - at, 1 + r.Next(64))); break;
                case 4 when data.Count > 0:
                    // A slice repeated many times: what finds work that grows faster than the input.
                    int length = Math.Min(data.Count - at, 1 + r.Next(16));
                    var slice = data.GetRange(at, length);
                    int times = r.Next(4) == 0 ? 1 + r.Next(20_000) : 1 + r.Next(8);
                    for (int t = 0; t < times && data.Count + length <= MaxInput; t++) data.InsertRange(at, slice);
                    break;
                case 5:
                    var other = seeds[r.Next(seeds.Count)];
                    if (other.Length == 0) break;
                    int from = r.Next(other.Length);
                    data.InsertRange(at, other.Skip(from).Take(1 + r.Next(Math.Min(256, other.Length - from))));
                    break;
                case 6 when data.Count > 0: data.RemoveRange(at, data.Count - at); break;
                case 7 when data.Count > 0: data.Insert(at, (byte)r.Next(256)); break;
                case 8: data.InsertRange(at, dictionary[r.Next(dictionary.Length)]); break;
            }
        }
        if (data.Count > MaxInput) data.RemoveRange(MaxInput, data.Count - MaxInput);
        return data.ToArray();
    }

    /// <summary>One long-lived thread that runs inputs one at a time; a stuck one is abandoned for a new worker.</summary>
    sealed class Worker
    {
        readonly SemaphoreSlim go = new(0), done = new(0);
        readonly Jingluo.Engine.EngineContext engine = Jingluo.Engine.EngineContext.Current;
        Action? job;
        bool stop;
        BoundedRun last;

        public Worker()
        {
            new Thread(Loop, maxStackSize: 16 * 1024 * 1024) { IsBackground = true, Name = "fuzz worker" }.Start();
        }

        void Loop()
        {
            Jingluo.Engine.EngineContext.Current = engine;
            while (true)
            {
                go.Wait();
                if (stop) return;
                Exception? escaped = null;
                var watch = Stopwatch.StartNew();
                long before = GC.GetAllocatedBytesForCurrentThread();
                try { job!(); }
                catch (Exception e) { escaped = e; }
                last = new BoundedRun(true, watch.Elapsed, GC.GetAllocatedBytesForCurrentThread() - before, escaped);
                done.Release();
            }
        }

        public BoundedRun Run(Action call, TimeSpan limit)
        {
            job = call;
            go.Release();
            return done.Wait(limit) ? last : new BoundedRun(false, limit, -1, null);
        }

        public void Stop()
        {
            stop = true;
            go.Release();
        }
    }
}

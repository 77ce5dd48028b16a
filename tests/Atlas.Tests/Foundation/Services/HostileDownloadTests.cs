// Downloads against a local server that misbehaves on purpose (raw sockets on 127.0.0.1, an ephemeral port):
// every one ends in exactly one failure callback, within the time-out, with memory bounded by the caps.
// Every server loop is bounded in count and in time.
using System.Collections;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Jingluo.Atlas.Foundation;
using Jingluo.Tests.Fixtures;

namespace Jingluo.Atlas.Tests.Foundation.Services;

/// <summary>
/// Each path in Reply is one kind of misbehaviour. A test starts a download for it and steps frames
/// on the host while the server tasks run beside it, then checks the callbacks together with
/// elapsed time, memory or frame length.
/// </summary>
public sealed class HostileDownloadTests : IDisposable
{
    /// <summary>
    /// Longer than the client's time-out, so a stalled exchange is normally ended by the client and
    /// this limit only keeps a server task from lingering.
    /// </summary>
    static readonly TimeSpan ServeLimit = TimeSpan.FromSeconds(10);
    /// <summary>
    /// Shared by the client setting and the elapsed-time assertion, so the two stay in step.
    /// </summary>
    const double TimeoutSeconds = 1.5;

    readonly HeadlessHost host = new();
    /// <summary>
    /// The system assigns the port only when the listener starts, so Url gives a usable address
    /// only after Start in the constructor.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    readonly Runner runner;

    sealed class Runner : Behaviour { }

    public HostileDownloadTests()
    {
        var settings = host.Service<WebRequestSettings>();
        settings.timeoutSeconds = TimeoutSeconds;
        // The text cap is 1 MB, far below the 200 MB of the "/huge" replies. The image decode
        // limit of one second applies to "/jpeg-hang".
        settings.maxTextBytes = 1 << 20;
        settings.imageDecodeSeconds = 1;
        listener.Start();
        _ = Task.Run(Accept);
        runner = new GameObject("runner").AddComponent<Runner>();
    }

    public void Dispose()
    {
        // Cancelling first ends the waits and writes of open connections through their linked
        // tokens; stopping the listener then ends accepting.
        stop.Cancel();
        listener.Stop();
        host.Dispose();
    }

    string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

    async Task Accept()
    {
        for (int served = 0; served < 200 && !stop.IsCancellationRequested; served++)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            // Connections are served side by side, so a dripping or blocked reply does not keep
            // the next client waiting.
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        using var _ = client;
        // The linked token fires on whichever comes first, the end of the test or ten seconds, and
        // bounds every read, write and delay of this connection.
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
        limit.CancelAfter(ServeLimit);
        try
        {
            var stream = client.GetStream();
            var head = new StringBuilder();
            var one = new byte[1];
            // Reads the request one byte at a time up to the blank line that ends the headers, and
            // gives up growing at 16384 characters. A read of 0 bytes means the client closed the
            // connection.
            while (!head.ToString().EndsWith("\r\n\r\n") && head.Length < 16384)
            {
                if (await stream.ReadAsync(one, limit.Token) == 0) return;
                head.Append((char)one[0]);
            }
            // The request line has the form "GET /gzip HTTP/1.1", so the second piece between
            // spaces is the path.
            string path = head.ToString().Split(' ')[1];
            await Reply(path, stream, limit.Token);
        }
        catch (Exception) { /* the client gave up, or the test ended */ }
    }

    static byte[] Ascii(string s) => Encoding.ASCII.GetBytes(s);

    /// <summary>
    /// Writes the raw response for one path. The headers are built by hand so that they can
    /// contradict the body. Serve disposes the client on return, which closes the connection as the
    /// headers announce.
    /// </summary>
    static async Task Reply(string path, NetworkStream s, CancellationToken token)
    {
        switch (path)
        {
            case "/gzip":
            case "/deflate":
                // A fixed pattern (0, 37, 74 and so on, wrapping at 256) that is no valid
                // compressed stream: gzip data must begin with the bytes 1F 8B. The header still
                // names the encoding, taken from the path without its slash.
                var garbage = Enumerable.Range(0, 64).Select(k => (byte)(k * 37)).ToArray();
                await s.WriteAsync(Ascii($"HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Encoding: {path[1..]}\r\nContent-Length: {garbage.Length}\r\nConnection: close\r\n\r\n"), token);
                await s.WriteAsync(garbage, token);
                break;
            case "/to-file":
                await s.WriteAsync(Ascii("HTTP/1.1 302 Found\r\nLocation: file:///etc/passwd\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"), token);
                break;
            case "/loop":
                // The target is the same path, so every followed redirect leads to another one and
                // no body ever arrives.
                await s.WriteAsync(Ascii("HTTP/1.1 302 Found\r\nLocation: /loop\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"), token);
                break;
            case "/utf7":
                var body = Ascii("+AFo-usanli");
                // The body is plain ASCII with a correct length, so only the charset in the header
                // can make the reply unusable.
                await s.WriteAsync(Ascii($"HTTP/1.1 200 OK\r\nContent-Type: text/plain; charset=utf-7\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"), token);
                await s.WriteAsync(body, token);
                break;
            case "/drip":
                await s.WriteAsync(Ascii("HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: 100000\r\nConnection: close\r\n\r\n"), token);
                // 200 bytes at 50 ms each take about 10 seconds. Each byte arrives well within 1.5
                // seconds, so a time-out that restarted with every byte would not stop this; the
                // limit must cover the whole download.
                for (int k = 0; k < 200; k++)
                {
                    await s.WriteAsync(Ascii("x"), token);
                    await Task.Delay(50, token);
                }
                break;
            case "/huge":
            case "/huge-chunked":
                // 200 MB announced (or sent chunked without a length), written until the client hangs up.
                bool chunked = path.EndsWith("chunked");
                // 200 << 20 is 209,715,200 bytes. The plain form can be refused by its announced
                // length, while the chunked form gives none and must be stopped by counting what
                // arrives.
                await s.WriteAsync(Ascii("HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nConnection: close\r\n"
                    + (chunked ? "Transfer-Encoding: chunked\r\n\r\n" : $"Content-Length: {200 << 20}\r\n\r\n")), token);
                // One block is reused for all writes. The memory check counts the whole process,
                // server included, so a new block for each write would distort it.
                var block = new byte[64 * 1024];
                Array.Fill(block, (byte)'z');
                // 3200 blocks of 64 KB make exactly the 200 MB announced. When the client hangs
                // up, a write throws and Serve ends the connection.
                for (int k = 0; k < 3200; k++)
                {
                    // Chunked encoding puts the size in hexadecimal before each block, here 10000
                    // for 65,536 bytes, and a line break after it.
                    if (chunked) await s.WriteAsync(Ascii($"{block.Length:X}\r\n"), token);
                    await s.WriteAsync(block, token);
                    if (chunked) await s.WriteAsync(Ascii("\r\n"), token);
                }
                break;
            case "/jpeg-hang":
                var jpeg = HostileFixtures.Bytes("jpeg-endless-comment.jpg");
                // Type and length are correct, so the reply passes as an ordinary image and the
                // trouble begins only in the decoder.
                await s.WriteAsync(Ascii($"HTTP/1.1 200 OK\r\nContent-Type: image/jpeg\r\nContent-Length: {jpeg.Length}\r\nConnection: close\r\n\r\n"), token);
                await s.WriteAsync(jpeg, token);
                break;
        }
    }

    /// <summary>
    /// The probe has given the port back by the time it is returned, so a connection to it finds no
    /// listener.
    /// </summary>
    static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>Steps frames until the routine ends (bounded), then a few more to catch a second callback.</summary>
    TimeSpan RunToEnd(IEnumerator routine)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var running = runner.StartCoroutine(routine);
        while (running.isRunning && watch.Elapsed < TimeSpan.FromSeconds(15))
        {
            host.Step();
            Thread.Sleep(2);
        }
        Assert.False(running.isRunning, "the download never ended");
        // The time is taken before the extra frames, so they do not count towards the limit the
        // caller checks.
        var took = watch.Elapsed;
        host.Step(5);
        return took;
    }

    [Theory]
    [InlineData("/gzip", WWWError.EmptyResult)]          // a body that does not decompress
    [InlineData("/deflate", WWWError.EmptyResult)]
    [InlineData("/to-file", WWWError.NoConnection)]      // redirects go to http and https only
    [InlineData("/loop", WWWError.NoConnection)]
    [InlineData("/utf7", WWWError.EmptyResult)]          // a charset the runtime no longer decodes
    [InlineData("/drip", WWWError.NoConnection)]         // one byte at a time, past the time-out
    [InlineData("/huge", WWWError.EmptyResult)]          // 200 MB announced: over the cap
    [InlineData("/huge-chunked", WWWError.EmptyResult)]  // 200 MB without a length: stopped at the cap
    [InlineData("closed port", WWWError.NoConnection)]
    public void A_misbehaving_server_gets_exactly_one_failure_callback_within_the_time_out(string path, WWWError expected)
    {
        string url = path == "closed port" ? $"http://127.0.0.1:{ClosedPort()}/text" : Url(path);
        var calls = new List<(string text, WWWError error)>();
        // This counter covers allocations on all threads, so work the download does outside the
        // frame loop is included.
        long before = GC.GetTotalAllocatedBytes(precise: false);
        var took = RunToEnd(wwwExtensions.getText(url, (text, error) => calls.Add((text, error))));
        long allocated = GC.GetTotalAllocatedBytes(precise: false) - before;

        // One entry with an empty text: a failed download must not hand over the part it had
        // already received.
        Assert.Equal(new[] { ("", expected) }, calls);
        // The bound is 1.5 + 3 = 4.5 seconds. The margin allows for slow machines yet stays below
        // the 10 seconds that "/drip" would need to finish sending.
        Assert.True(took < TimeSpan.FromSeconds(TimeoutSeconds + 3), $"took {took}");
        // 64 MB leaves ample room above the 1 MB cap, but collecting the whole 200 MB body would
        // exceed it.
        Assert.True(allocated < 64L << 20, $"{allocated >> 20} MB allocated");
    }

    [Fact]
    public void A_hostile_image_is_an_empty_result_and_never_freezes_the_frame()
    {
        var calls = new List<(Texture2D? texture, WWWError error)>();
        var frames = new List<TimeSpan>();
        var running = runner.StartCoroutine(wwwExtensions.getImage(Url("/jpeg-hang"), (t, e) => calls.Add((t, e))));
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (running.isRunning && watch.Elapsed < TimeSpan.FromSeconds(15))
        {
            // Only the step is timed, not the sleep after it. With a decode limit of one second, a
            // decoder that used up its limit inside a frame would push that frame over the bound
            // checked below.
            var frame = System.Diagnostics.Stopwatch.StartNew();
            host.Step();
            frames.Add(frame.Elapsed);
            Thread.Sleep(2);
        }
        host.Step(5);
        // If the loop gave up after 15 seconds without a callback, the list would be empty and
        // this comparison would fail.
        Assert.Equal(new (Texture2D?, WWWError)[] { (null, WWWError.EmptyResult) }, calls);
        Assert.True(frames.Max() < TimeSpan.FromSeconds(1), $"a frame took {frames.Max()}");
    }
}

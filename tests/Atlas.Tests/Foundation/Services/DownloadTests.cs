/*
 * Checks the text and image downloads against an HTTP server that runs inside the test on a
 * loopback port. The constructor shortens the limits, starts the server and creates an object to
 * run coroutines on. Each request path stands for one outcome, such as a good reply, an error
 * status, an empty body or a reply that comes too late. The tests start a download, step frames
 * until it ends and compare the collected callbacks with a list of exactly one, so a missing or a
 * second callback fails.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Tests.Foundation.Services;

/// <summary>Text and image downloads against a local server on 127.0.0.1: every outcome calls back exactly once.</summary>
public sealed class DownloadTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly HttpListener server = new();
    readonly CancellationTokenSource stop = new();
    readonly string root;
    readonly Runner runner;
    static readonly byte[] Png = MakePng(8, 6);

    /// <summary>
    /// A component without behaviour of its own; it exists because a coroutine needs one to run on.
    /// </summary>
    sealed class Runner : Behaviour { }

    public DownloadTests()
    {
        // The limits are set before any download starts. The half second keeps the slow case
        // short, and the 4096 bytes are what "/big" must exceed.
        var settings = host.Service<WebRequestSettings>();
        settings.timeoutSeconds = 0.5;
        settings.maxImageBytes = 4096;
        int port = FreePort();
        root = $"http://127.0.0.1:{port}";
        server.Prefixes.Add(root + "/");
        server.Start();
        _ = Task.Run(Serve);
        runner = new GameObject("runner").AddComponent<Runner>();
    }

    public void Dispose()
    {
        // Cancelling releases a reply still waiting in "/slow". Closing the server then makes the
        // pending GetContextAsync throw, which ends the serving loop.
        stop.Cancel();
        server.Close();
        host.Dispose();
    }

    /// <summary>
    /// Port 0 lets the system choose a free port. The probe is stopped before the number is
    /// returned, so the port can be taken by the server or used as one where nothing listens.
    /// </summary>
    static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    static byte[] MakePng(int w, int h)
    {
        var t = new Texture2D(w, h);
        // One coloured pixel away from the corner lets the image test check decoded content as
        // well as size.
        t.SetPixel(1, 1, Color.red);
        return t.EncodeToPNG();
    }

    async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await server.GetContextAsync(); }
            catch (Exception) { return; }
            // Each request gets its own task, so a waiting "/slow" reply does not hold up the
            // accept loop.
            _ = Task.Run(async () =>
            {
                try
                {
                    // A negative status marks the reply that must come too late. "/big" appends
                    // 8192 bytes to a real PNG, so it exceeds the 4096 byte cap however well the
                    // picture compresses.
                    var (status, body) = ctx.Request.Url!.AbsolutePath switch
                    {
                        "/text" => (200, Encoding.UTF8.GetBytes("Zusanli")),
                        "/missing" => (404, Encoding.UTF8.GetBytes("not here")),
                        "/empty" => (200, Array.Empty<byte>()),
                        "/image" => (200, Png),
                        "/big" => (200, MakePng(300, 300).Concat(new byte[8192]).ToArray()),
                        "/slow" => (-1, Array.Empty<byte>()),
                        _ => (500, Encoding.UTF8.GetBytes("error")),
                    };
                    // Twenty seconds is far beyond the client's half second. The token ends the
                    // wait as soon as the test is disposed.
                    if (status < 0) await Task.Delay(TimeSpan.FromSeconds(20), stop.Token);
                    ctx.Response.StatusCode = status;
                    await ctx.Response.OutputStream.WriteAsync(body, stop.Token);
                    ctx.Response.Close();
                }
                catch (Exception) { /* the test ended or the client gave up */ }
            });
        }
    }

    /// <summary>Runs the routine and steps frames until it ends (bounded), then a few more to catch a second callback.</summary>
    void RunToEnd(IEnumerator routine)
    {
        var running = runner.StartCoroutine(routine);
        // The limit turns a download that never ends into a failed assertion instead of a hanging
        // test run.
        var limit = DateTime.UtcNow.AddSeconds(15);
        while (running.isRunning && DateTime.UtcNow < limit)
        {
            host.Step();
            Thread.Sleep(2);
        }
        Assert.False(running.isRunning, "the download never ended");
        host.Step(5);
    }

    [Theory]
    [InlineData("/text", "Zusanli", WWWError.none)]
    [InlineData("/missing", "", WWWError.NoConnection)]   // a reply outside 2xx is no usable answer
    [InlineData("/empty", "", WWWError.EmptyResult)]
    [InlineData("/slow", "", WWWError.NoConnection)]      // past the time-out setting
    [InlineData("refused", "", WWWError.NoConnection)]
    [InlineData("no scheme", "", WWWError.InvalidUrl)]
    public void getText_calls_back_once_with_the_outcome(string path, string expectedText, WWWError expectedError)
    {
        // The two names without a slash are no paths on the server: one becomes an address whose
        // port was just released, the other an address without http in front.
        string url = path switch
        {
            "refused" => $"http://127.0.0.1:{FreePort()}/text",
            "no scheme" => "127.0.0.1/text",
            _ => root + path,
        };
        var calls = new List<(string text, WWWError error)>();
        RunToEnd(wwwExtensions.getText(url, (text, error) => calls.Add((text, error))));
        // Comparing whole lists checks the outcome and the number of calls together.
        Assert.Equal(new[] { (expectedText, expectedError) }, calls);
    }

    [Fact]
    public void An_invalid_address_calls_back_at_once_and_sends_nothing()
    {
        var calls = new List<WWWError>();
        // No frame is stepped here, so the callback must come while StartCoroutine runs the
        // routine up to its first pause.
        runner.StartCoroutine(wwwExtensions.getText("ftp://127.0.0.1/text", (_, e) => calls.Add(e)));
        Assert.Equal(new[] { WWWError.InvalidUrl }, calls);
        // The host's log must hold no web request entry, which shows that the address was refused
        // before anything was sent.
        Assert.DoesNotContain(host.Log, e => e.message.StartsWith("web request"));
    }

    [Theory]
    [InlineData("/image", WWWError.none)]
    [InlineData("/text", WWWError.EmptyResult)]       // a body that is no image
    [InlineData("/big", WWWError.EmptyResult)]        // larger than the image cap
    [InlineData("/missing", WWWError.NoConnection)]
    [InlineData("/slow", WWWError.NoConnection)]
    [InlineData("mailto:a@b.c", WWWError.InvalidUrl)]
    public void getImage_calls_back_once_with_a_texture_only_on_success(string path, WWWError expectedError)
    {
        // Only server paths get the root in front; the mailto address is passed unchanged to reach
        // the address check.
        string url = path.StartsWith('/') ? root + path : path;
        var calls = new List<(Texture2D? texture, WWWError error)>();
        RunToEnd(wwwExtensions.getImage(url, (texture, error) => calls.Add((texture, error))));
        var (texture, error) = Assert.Single(calls);
        Assert.Equal(expectedError, error);
        if (expectedError == WWWError.none)
        {
            // The size 8 x 6 and the red pixel match what MakePng drew, so the texture really
            // comes from the served bytes.
            Assert.Equal((8, 6), (texture!.width, texture.height));
            Assert.Equal(Color.red, texture.GetPixel(1, 1));
        }
        else Assert.Null(texture);
    }

    /// <summary>
    /// An address needs both an absolute form and the right scheme: "example.org/page" fails the
    /// first, while the ftp and file addresses are absolute but fail the second. Null and empty
    /// input give false instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("https://en.wikipedia.org/w/api.php?x=1", true)]
    [InlineData("http://127.0.0.1:8080/a", true)]
    [InlineData("ftp://example.org/file", false)]
    [InlineData("example.org/page", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void IsValidUrl_accepts_only_absolute_http_and_https_addresses(string? url, bool valid) =>
        Assert.Equal(valid, wwwExtensions.IsValidUrl(url));
}

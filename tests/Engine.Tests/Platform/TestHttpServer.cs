// A tiny HTTP/1.1 server on 127.0.0.1 for the web request tests: every connection gets one reply from the
// test's handler, and every request is recorded. A handler can also hold the reply back forever. Given a
// certificate it speaks https (see TestCertificate for one that only the test process trusts).
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Jingluo.Engine.Tests.Platform;

/// <summary>
/// Target is the request line's second word as sent, with path and query still escaped. Header
/// names are looked up without regard to case.
/// </summary>
sealed record TestHttpRequest(string Method, string Target, Dictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);
}

/// <summary>
/// Hang overrides the other values: nothing is sent, so the status 0 in Never does not reach a
/// client.
/// </summary>
sealed record TestHttpReply(int Status, byte[] Body, string ContentType = "text/plain; charset=utf-8", bool Chunked = false, bool Hang = false)
{
    public static TestHttpReply Text(int status, string body) => new(status, Encoding.UTF8.GetBytes(body));
    public static readonly TestHttpReply Never = new(0, [], Hang: true);
}

sealed class TestHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, so several servers can run side by side. Url
    /// reads the chosen one, which is known only after Start.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    readonly Func<TestHttpRequest, TestHttpReply> handler;
    /// <summary>
    /// Filled on pool threads while the test reads it. A request is queued before the handler runs,
    /// so it is recorded even if the reply hangs or the handler throws.
    /// </summary>
    public readonly ConcurrentQueue<TestHttpRequest> Requests = new();

    readonly System.Security.Cryptography.X509Certificates.X509Certificate2? certificate;

    public TestHttpServer(Func<TestHttpRequest, TestHttpReply> handler, System.Security.Cryptography.X509Certificates.X509Certificate2? certificate = null)
    {
        this.handler = handler;
        this.certificate = certificate;
        // Listening starts before the constructor returns, so a client can connect at once even if
        // AcceptLoop has not run yet.
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string Url(string pathAndQuery) => $"{(certificate != null ? "https" : "http")}://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{pathAndQuery}";

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a hanging reply does not hold up other connections.
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            System.IO.Stream stream = client.GetStream();
            if (certificate != null)
            {
                var tls = new System.Net.Security.SslStream(stream);
                // If the client rejects the certificate, the exchange normally fails before a
                // request is read, and nothing is recorded.
                await tls.AuthenticateAsServerAsync(certificate);
                stream = tls;
            }
            var head = new List<byte>();
            var one = new byte[1];
            // The head is read byte by byte so that no part of the body is consumed with it.
            while (!EndsWithBlankLine(head))
            {
                if (await stream.ReadAsync(one, stop.Token) == 0) return;
                head.Add(one[0]);
            }
            var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
            var first = lines[0].Split(' ');
            var headers = lines.Skip(1).Select(l => l.Split(':', 2)).ToDictionary(p => p[0].Trim(), p => p[1].Trim(), StringComparer.OrdinalIgnoreCase);
            var body = new byte[headers.TryGetValue("Content-Length", out var len) ? int.Parse(len) : 0];
            // One read may return only part of the body, hence the loop. A client that closes
            // early is dropped without being recorded.
            for (int read = 0; read < body.Length;)
            {
                int n = await stream.ReadAsync(body.AsMemory(read), stop.Token);
                if (n == 0) return;
                read += n;
            }
            var request = new TestHttpRequest(first[0], first[1], headers, body);
            Requests.Enqueue(request);
            var reply = handler(request);
            if (reply.Hang)
            {
                // Ends only when Dispose cancels the token; the exception this raises is swallowed
                // below.
                await Task.Delay(Timeout.Infinite, stop.Token);
                return;
            }
            var sb = new StringBuilder($"HTTP/1.1 {reply.Status} {(HttpStatusCode)reply.Status}\r\nConnection: close\r\nContent-Type: {reply.ContentType}\r\n");
            sb.Append(reply.Chunked ? "Transfer-Encoding: chunked\r\n\r\n" : $"Content-Length: {reply.Body.Length}\r\n\r\n");
            await stream.WriteAsync(Encoding.ASCII.GetBytes(sb.ToString()), stop.Token);
            if (reply.Chunked)
            {
                // Chunk sizes are written in hex: a body of 2500 bytes goes out as 3E8, 3E8 and
                // 1F4. The zero-size chunk after the loop tells the client that the body is
                // complete.
                foreach (var chunk in reply.Body.Chunk(1000))
                {
                    await stream.WriteAsync(Encoding.ASCII.GetBytes($"{chunk.Length:X}\r\n"), stop.Token);
                    await stream.WriteAsync(chunk, stop.Token);
                    await stream.WriteAsync("\r\n"u8.ToArray(), stop.Token);
                }
                await stream.WriteAsync("0\r\n\r\n"u8.ToArray(), stop.Token);
            }
            else await stream.WriteAsync(reply.Body, stop.Token);
        }
        catch (Exception) { /* the client went away or the server stopped */ }
    }

    /// <summary>
    /// The count check comes first so that b[^4] is in range while the head is still short.
    /// </summary>
    static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public void Dispose()
    {
        // Cancelling releases the accept loop, pending reads and hanging replies.
        stop.Cancel();
        listener.Stop();
    }
}

// HTTP requests for the engine's components: GET of text, bytes or an image, POST of a url-encoded form.
// The transfer runs on the thread pool; its outcome is taken over on the main thread the first time the
// request is looked at (a coroutine yielding it reads keepWaiting once a frame), so every field a
// component reads changes only on the main thread. A status outside 2xx, a time-out and a reply over the
// size cap are failures; an over-size body is dropped. Whatever the transfer throws ends it as a failure,
// so every request finishes. Redirects are followed here, and only to http or https. An image is decoded
// on the pool too, with a time limit; only the finished texture is made on the main thread. Logs name the
// host and path only, never the query.
using System.Net.Http.Headers;
using System.Text;

namespace Jingluo.Engine;

public enum WebRequestResult { InProgress, Success, ConnectionError, ProtocolError, DataProcessingError }

public sealed class WebRequestSettings
{
    public const long MiB = 1024 * 1024;
    public double timeoutSeconds = 30;
    public long maxTextBytes = 8 * MiB;
    public long maxImageBytes = 16 * MiB;
    public int maxRedirects = 10;
    /// <summary>Seconds a downloaded image may take to decode before it counts as not an image.</summary>
    public double imageDecodeSeconds = 5;
    /// <summary>The client requests of this engine travel through; null: the process's own, which checks
    /// certificates in full. A test that serves https locally passes one whose handler trusts its own
    /// certificate, so the app never relaxes a check.</summary>
    public HttpClient? client;
}

public sealed class WebRequest : CustomYieldInstruction
{
    // One client for the process: it pools connections; time-outs are per request.
    static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = System.Net.DecompressionMethods.All,
        AllowAutoRedirect = false,
    })
    { Timeout = Timeout.InfiniteTimeSpan };

    sealed record Outcome(WebRequestResult Result, long Code, string? Error, byte[] Body, string? Charset)
    {
        public DecodedImage? Image { get; init; }
    }

    sealed record DecodedImage(int Width, int Height, Color32[] Pixels);

    sealed record Transfer(string Url, HttpMethod Method, byte[]? FormBody, long Cap, TimeSpan Timeout, int MaxRedirects,
        TimeSpan? DecodeLimit, HttpClient Client);

    readonly HttpMethod method;
    readonly byte[]? formBody;
    readonly bool wantsTexture;
    readonly CancellationTokenSource abort = new();
    Task<Outcome>? transfer;
    Outcome? outcome;
    string? decodedText;
    Texture2D? texture;
    bool textureTried;

    public string url { get; }
    public string methodName => method.Method;
    /// <summary>Seconds before the request fails; taken from the engine's settings when left at 0.</summary>
    public double timeoutSeconds { get; set; }
    /// <summary>Largest reply kept; taken from the engine's settings (text or image cap) when left at 0.</summary>
    public long maxBytes { get; set; }

    WebRequest(string url, HttpMethod method, byte[]? formBody, bool wantsTexture)
    {
        this.url = url ?? "";
        this.method = method;
        this.formBody = formBody;
        this.wantsTexture = wantsTexture;
    }

    public static WebRequest Get(string url) => new(url, HttpMethod.Get, null, false);

    /// <summary>A GET whose reply is decoded into <see cref="downloadedTexture"/>; the image size cap applies.</summary>
    public static WebRequest GetTexture(string url) => new(url, HttpMethod.Get, null, true);

    /// <summary>A POST of the fields, url-encoded as UTF-8 in the order given.</summary>
    public static WebRequest Post(string url, IEnumerable<KeyValuePair<string, string>> fields) =>
        new(url, HttpMethod.Post, Encoding.UTF8.GetBytes(EncodeForm(fields)), false);

    public static string EncodeForm(IEnumerable<KeyValuePair<string, string>> fields) =>
        string.Join("&", fields.Select(f => Uri.EscapeDataString(f.Key ?? "") + "=" + Uri.EscapeDataString(f.Value ?? "")));

    /// <summary>True when the text is an absolute http or https address.</summary>
    public static bool IsHttpUrl(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    /// <summary>Starts the request (once; later calls do nothing) and returns it, ready to be yielded.</summary>
    public WebRequest Send()
    {
        if (transfer != null || outcome != null) return this;
        var settings = EngineContext.Current.Service<WebRequestSettings>();
        var timeout = TimeSpan.FromSeconds(timeoutSeconds > 0 ? timeoutSeconds : settings.timeoutSeconds);
        var cap = maxBytes > 0 ? maxBytes : wantsTexture ? settings.maxImageBytes : settings.maxTextBytes;
        if (!IsHttpUrl(url))
        {
            outcome = new Outcome(WebRequestResult.ConnectionError, 0, "invalid URL", [], null);
            return this;
        }
        if (Application.isDebugBuild) Debug.Log($"web request {method.Method} {UrlPolicy.Redact(url)}");
        var job = new Transfer(url, method, formBody, cap, timeout, Math.Max(0, settings.maxRedirects),
            wantsTexture ? TimeSpan.FromSeconds(settings.imageDecodeSeconds) : null, settings.client ?? Client);
        transfer = RunGuarded(job, abort.Token);
        return this;
    }

    static HttpRequestMessage Message(string url, HttpMethod method, byte[]? formBody)
    {
        var message = new HttpRequestMessage(method, url);
        message.Headers.UserAgent.ParseAdd($"{ApplicationState.ProductName}/{UserAgentVersion(Application.version)}");
        if (formBody != null)
        {
            message.Content = new ByteArrayContent(formBody);
            message.Content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded") { CharSet = "utf-8" };
        }
        return message;
    }

    static string UserAgentVersion(string v)
    {
        var clean = new string((v ?? "").Where(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_').ToArray());
        return clean.Length > 0 ? clean : ApplicationState.DefaultVersion;
    }

    // Nothing the transfer throws may escape: a faulted task would leave the request unfinished for ever.
    static async Task<Outcome> RunGuarded(Transfer job, CancellationToken aborted)
    {
        try { return await Run(job, aborted).ConfigureAwait(false); }
        catch (Exception e)
        {
            return new Outcome(WebRequestResult.ConnectionError, 0, "the request failed: " + e.GetType().Name + ": " + e.Message, [], null);
        }
    }

    static async Task<Outcome> Run(Transfer job, CancellationToken aborted)
    {
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(aborted);
        cts.CancelAfter(job.Timeout);
        long code = 0;
        try
        {
            var address = new Uri(job.Url);
            var method = job.Method;
            var form = job.FormBody;
            for (int hop = 0; ; hop++)
            {
                using var message = Message(address.AbsoluteUri, method, form);
                using var response = await job.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                code = (long)response.StatusCode;
                if (code is 301 or 302 or 303 or 307 or 308 && response.Headers.Location is { } location)
                {
                    var next = location.IsAbsoluteUri ? location : new Uri(address, location);
                    if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
                        return new Outcome(WebRequestResult.ConnectionError, code, "redirected to a scheme other than http or https", [], null);
                    if (hop >= job.MaxRedirects)
                        return new Outcome(WebRequestResult.ConnectionError, code, "too many redirects", [], null);
                    // As browsers do: 303, and 301/302 after a POST, continue as a GET without the form.
                    if (code == 303 || (code is 301 or 302 && method == HttpMethod.Post)) { method = HttpMethod.Get; form = null; }
                    address = next;
                    continue;
                }
                var outcome = await ReadReply(response, code, job.Cap, cts.Token).ConfigureAwait(false);
                if (outcome.Result == WebRequestResult.Success && job.DecodeLimit is { } limit) outcome = DecodeImage(outcome, limit);
                return outcome;
            }
        }
        catch (OperationCanceledException)
        {
            return new Outcome(WebRequestResult.ConnectionError, code, aborted.IsCancellationRequested ? "request aborted" : "request timeout", [], null);
        }
        catch (InvalidDataException e)
        {
            return new Outcome(WebRequestResult.DataProcessingError, code, "the reply could not be decompressed: " + e.Message, [], null);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            return new Outcome(WebRequestResult.ConnectionError, code, "cannot connect to destination host: " + e.Message, [], null);
        }
    }

    static async Task<Outcome> ReadReply(HttpResponseMessage response, long code, long cap, CancellationToken token)
    {
        var charset = response.Content.Headers.ContentType?.CharSet;
        if (response.Content.Headers.ContentLength is long declared && declared > cap)
            return TooLarge(code, cap);
        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var body = new MemoryStream();
        var buffer = new byte[81920];
        int n;
        while ((n = await stream.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            if (body.Length + n > cap) return TooLarge(code, cap);
            body.Write(buffer, 0, n);
        }
        if (code < 200 || code > 299)
            return new Outcome(WebRequestResult.ProtocolError, code, $"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd(), body.ToArray(), charset);
        return new Outcome(WebRequestResult.Success, code, null, body.ToArray(), charset);
    }

    static Outcome DecodeImage(Outcome o, TimeSpan limit)
    {
        if (o.Body.Length > 0 && ImageCodec.TryDecodeWithin(o.Body, limit, out int w, out int h, out Color32[] pixels, out _))
            return o with { Image = new DecodedImage(w, h, pixels) };
        return o with { Result = WebRequestResult.DataProcessingError, Error = "the reply is not an image" };
    }

    static Outcome TooLarge(long code, long cap) =>
        new(WebRequestResult.DataProcessingError, code, $"reply larger than the limit of {cap} bytes", [], null);

    /// <summary>Takes over a finished transfer. Runs on the thread that looks at the request: the main thread.</summary>
    void Poll()
    {
        if (outcome != null || transfer is not { IsCompleted: true } t) return;
        outcome = t.Status == TaskStatus.RanToCompletion
            ? t.Result
            : new Outcome(WebRequestResult.ConnectionError, 0, "the request failed", [], null);
        if (outcome.Result != WebRequestResult.Success)
            Debug.LogWarning($"web request {method.Method} {UrlPolicy.Redact(url)} failed: {outcome.Error}");
    }

    // The pixels were decoded on the pool; only the texture itself is made here, on the main thread.
    Texture2D? DecodeTexture()
    {
        if (textureTried) return texture;
        textureTried = true;
        if (outcome is not { Result: WebRequestResult.Success, Image: { } image }) return null;
        var t = new Texture2D(image.Width, image.Height);
        t.SetPixels32(image.Pixels);
        t.Apply();
        texture = t;
        return texture;
    }

    public bool isDone { get { Poll(); return outcome != null; } }

    public override bool keepWaiting
    {
        get
        {
            if (transfer == null && outcome == null) Send();
            return !isDone;
        }
    }

    public WebRequestResult result { get { Poll(); return outcome?.Result ?? WebRequestResult.InProgress; } }

    /// <summary>The HTTP status, 0 when no reply came.</summary>
    public long responseCode { get { Poll(); return outcome?.Code ?? 0; } }

    /// <summary>What went wrong, null while running or after success.</summary>
    public string? error { get { Poll(); return outcome?.Error; } }

    public byte[] bytes { get { Poll(); return outcome?.Body ?? []; } }

    /// <summary>The reply decoded with its declared charset, UTF-8 when none is declared; "" while running or
    /// when the charset is not supported.</summary>
    public string text
    {
        get
        {
            Poll();
            if (outcome == null) return "";
            return decodedText ??= Decode(outcome.Body, outcome.Charset);
        }
    }

    /// <summary>The reply as an image, decoded on first use; null when it is not one or the request failed.</summary>
    public Texture2D? downloadedTexture { get { Poll(); return outcome == null ? null : DecodeTexture(); } }

    /// <summary>Stops a running request; it completes as a connection error.</summary>
    public void Abort() => abort.Cancel();

    /// <summary>Blocks until the transfer has finished (not taken over): lets tests step frames without racing the network.</summary>
    internal bool WaitForTransfer(TimeSpan limit) => transfer == null || transfer.Wait(limit);

    /// <summary>The reply's text; UTF-8 when no charset is declared. A declared charset the runtime does not
    /// offer (unknown, or retired like utf-7) gives no text rather than a guess, and a warning.</summary>
    string Decode(byte[] body, string? charset)
    {
        Encoding encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            var name = charset.Trim('"', '\'', ' ');
            Encoding? found = null;
            try { found = Encoding.GetEncoding(name); }
            catch (Exception e) when (e is ArgumentException or NotSupportedException) { }
            try { found ??= CodePagesEncodingProvider.Instance.GetEncoding(name); }
            catch (Exception e) when (e is ArgumentException or NotSupportedException) { }
            if (found == null || found.CodePage == 65000)
            {
                Debug.LogWarning($"web request {method.Method} {UrlPolicy.Redact(url)}: the reply's charset \"{name}\" is not supported");
                return "";
            }
            encoding = found;
        }
        var span = body.AsSpan();
        var preamble = encoding.GetPreamble();
        if (preamble.Length > 0 && span.StartsWith(preamble)) span = span[preamble.Length..];
        try { return encoding.GetString(span); }
        catch (Exception e) when (e is ArgumentException or DecoderFallbackException) { return Encoding.UTF8.GetString(span); }
    }
}

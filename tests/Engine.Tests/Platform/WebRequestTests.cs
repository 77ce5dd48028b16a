/*
 * Runs WebRequest against a test server and checks the result, status code, error text, body and
 * log of each outcome. The constructor starts the server with Reply, which picks an answer by
 * path, and most tests pass a request through Complete before reading it. Limits and time-outs are
 * changed on the WebRequestSettings service of the test's own context, so they must be set before
 * the request they are meant for is sent.
 */
using System.Text;

namespace Jingluo.Engine.Tests.Platform;

public class WebRequestTests : IDisposable
{
    /// <summary>
    /// Bounds each wait, so a stuck transfer becomes a failed assertion instead of a hung run.
    /// </summary>
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);
    /// <summary>
    /// Field initialisers run before the constructor body, so this context exists by the time the
    /// server is started and the version is set.
    /// </summary>
    readonly PlatformTestContext t = new();
    readonly TestHttpServer server;

    public WebRequestTests()
    {
        server = new TestHttpServer(Reply);
        Application.version = "2.3.4";
    }

    /// <summary>
    /// Undone in reverse order of creation: the server goes first, while the context still exists.
    /// </summary>
    public void Dispose()
    {
        server.Dispose();
        t.Dispose();
    }

    /// <summary>
    /// The query is cut off before matching, so "/missing?key=SECRET123&amp;q=1" is answered as
    /// "/missing". A path with no entry, such as "/nowhere", gets the 500 at the end.
    /// </summary>
    static TestHttpReply Reply(TestHttpRequest r) => r.Target.Split('?')[0] switch
    {
        "/hello" => TestHttpReply.Text(200, "héllo"),
        "/missing" => TestHttpReply.Text(404, "no such page"),
        "/empty" => TestHttpReply.Text(200, ""),
        "/hang" => TestHttpReply.Never,
        "/big" => new TestHttpReply(200, new byte[5000]),
        "/big-chunked" => new TestHttpReply(200, new byte[5000], Chunked: true),
        "/form" => TestHttpReply.Text(200, "ok"),
        "/image.png" => new TestHttpReply(200, new Texture2D(3, 2).EncodeToPNG(), "image/png"),
        _ => TestHttpReply.Text(500, "unexpected"),
    };

    /// <summary>Sends, waits for the transfer to end, then takes it over as the main thread would.</summary>
    static WebRequest Complete(WebRequest request)
    {
        request.Send();
        // WaitForTransfer reports only whether the transfer ended within the limit, not whether it
        // succeeded; callers judge that from result.
        Assert.True(request.WaitForTransfer(Limit));
        Assert.True(request.isDone);
        return request;
    }

    [Fact]
    public void A_successful_get_gives_the_body_and_identifies_the_app()
    {
        var r = Complete(WebRequest.Get(server.Url("/hello")));
        Assert.Equal(WebRequestResult.Success, r.result);
        Assert.Equal(200, r.responseCode);
        Assert.Null(r.error);
        Assert.Equal("héllo", r.text);
        // The é takes two bytes in UTF-8, so the body is 6 bytes for 5 characters and a wrong
        // encoding would show in text or bytes.
        Assert.Equal(Encoding.UTF8.GetBytes("héllo"), r.bytes);
        // Assert.Single also proves that one call to Send made exactly one request. The version
        // part comes from the constructor's Application.version.
        Assert.Equal("Jingluo/2.3.4", Assert.Single(server.Requests).Headers["User-Agent"]);
    }

    /// <summary>
    /// An error text is present exactly when the result is not Success. An empty body with status
    /// 200 still succeeds, and gives an empty string and an empty array, not null.
    /// </summary>
    [Theory]
    [InlineData("/missing", WebRequestResult.ProtocolError, 404)]
    [InlineData("/nowhere", WebRequestResult.ProtocolError, 500)]
    [InlineData("/empty", WebRequestResult.Success, 200)]
    public void The_status_decides_success(string path, WebRequestResult expected, long code)
    {
        var r = Complete(WebRequest.Get(server.Url(path)));
        Assert.Equal(expected, r.result);
        Assert.Equal(code, r.responseCode);
        Assert.Equal(expected != WebRequestResult.Success, r.error != null);
        if (path == "/empty") Assert.Equal(("", 0), (r.text, r.bytes.Length));
    }

    [Fact]
    public void A_reply_that_never_comes_fails_after_the_time_out_setting()
    {
        // Far below the 30 second wait in Complete, so it is this setting that ends the request.
        t.Context.Service<WebRequestSettings>().timeoutSeconds = 0.3;
        var r = Complete(WebRequest.Get(server.Url("/hang")));
        Assert.Equal(WebRequestResult.ConnectionError, r.result);
        Assert.Contains("timeout", r.error);
        Assert.Empty(r.bytes);
    }

    /// <summary>
    /// A chunked reply announces no total length, so for that case the cap has to work on the bytes
    /// as they arrive.
    /// </summary>
    [Theory]
    [InlineData("/big")]
    [InlineData("/big-chunked")]
    public void A_reply_over_the_size_cap_fails_and_its_body_is_dropped(string path)
    {
        t.Context.Service<WebRequestSettings>().maxTextBytes = 4096;
        var r = Complete(WebRequest.Get(server.Url(path)));
        Assert.Equal(WebRequestResult.DataProcessingError, r.result);
        Assert.Empty(r.bytes);
        Assert.Equal("", r.text);

        // The cap is inclusive: 5000 bytes fail at 4096 but pass at exactly 5000.
        t.Context.Service<WebRequestSettings>().maxTextBytes = 5000;
        Assert.Equal(WebRequestResult.Success, Complete(WebRequest.Get(server.Url(path))).result);
    }

    [Fact]
    public void An_image_request_decodes_the_reply_and_fails_when_it_is_no_image()
    {
        var image = Complete(WebRequest.GetTexture(server.Url("/image.png")));
        Assert.Equal(WebRequestResult.Success, image.result);
        // Width and height differ, so swapping them would be noticed.
        Assert.Equal((3, 2), (image.downloadedTexture!.width, image.downloadedTexture.height));

        var notImage = Complete(WebRequest.GetTexture(server.Url("/hello")));
        Assert.Equal(WebRequestResult.DataProcessingError, notImage.result);
        Assert.Null(notImage.downloadedTexture);

        // Images have a cap of their own. Ten bytes is less than any PNG needs, its signature
        // alone being 8, so the image that decoded above now fails on size.
        t.Context.Service<WebRequestSettings>().maxImageBytes = 10;
        Assert.Equal(WebRequestResult.DataProcessingError, Complete(WebRequest.GetTexture(server.Url("/image.png"))).result);
    }

    /// <summary>
    /// The expected body shows the encoding rules: a space becomes %20 and not a plus, the &amp;
    /// and = inside a value become %26 and %3D, ü becomes its two UTF-8 bytes %C3%BC, and an empty
    /// value keeps its equals sign.
    /// </summary>
    [Fact]
    public void A_form_is_posted_url_encoded_in_the_order_given()
    {
        var r = Complete(WebRequest.Post(server.Url("/form"),
            [new("subject", "a b&c=d"), new("email", "x@y.z"), new("ü", "")]));
        Assert.Equal(WebRequestResult.Success, r.result);
        var sent = Assert.Single(server.Requests);
        Assert.Equal("POST", sent.Method);
        Assert.StartsWith("application/x-www-form-urlencoded", sent.Headers["Content-Type"]);
        Assert.Equal("subject=a%20b%26c%3Dd&email=x%40y.z&%C3%BC=", sent.BodyText);
    }

    /// <summary>
    /// No scheme, a scheme other than HTTP, and nothing at all. Send is called without Complete
    /// because the failure must already be visible when it returns, with no transfer to wait for.
    /// </summary>
    [Theory]
    [InlineData("example.org/page")]
    [InlineData("ftp://example.org/file")]
    [InlineData("")]
    public void An_address_that_is_not_http_fails_at_once_without_a_request(string url)
    {
        var r = WebRequest.Get(url).Send();
        Assert.True(r.isDone);
        Assert.Equal(WebRequestResult.ConnectionError, r.result);
        Assert.Equal(0, r.responseCode);
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void Logs_name_the_host_and_path_but_never_the_query()
    {
        Complete(WebRequest.Get(server.Url("/missing?key=SECRET123&q=1")));
        var logged = string.Join("\n", t.Context.Log.Recent.Select(e => e.message));
        // Checked first, since an empty log would pass the check for the secret without proving
        // anything.
        Assert.Contains("/missing", logged);
        Assert.DoesNotContain("SECRET123", logged);
    }

    [Fact]
    public void A_running_request_shows_nothing_until_its_transfer_is_taken_over()
    {
        var r = WebRequest.Get(server.Url("/hang")).Send();
        Assert.False(r.isDone);
        Assert.True(r.keepWaiting);
        Assert.Equal(WebRequestResult.InProgress, r.result);
        // The server never answers this path, so only the abort can end the transfer. It counts as
        // a ConnectionError, told apart from a time-out by its error text.
        r.Abort();
        Assert.True(r.WaitForTransfer(Limit));
        Assert.False(r.keepWaiting);
        Assert.Equal(WebRequestResult.ConnectionError, r.result);
        Assert.Equal("request aborted", r.error);
    }
}

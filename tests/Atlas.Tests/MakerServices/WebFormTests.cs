// The maker's web form client against the tests' own https server: the checks that send nothing, the
// mapping of replies, the https upgrade, the request proof, and certificate checks that stay on.
using System.Collections;
using System.Text;
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.MakerServices;
using Jingluo.Engine.Tests.Platform;

namespace Jingluo.Atlas.Tests.MakerServices;

/// <summary>
/// Checks the maker's web form client by running its coroutines in a headless engine against a real
/// https server started for the test. The constructor points the host and the deployment settings
/// at that server before the runner exists, and Dispose stops the server before the engine. Send
/// collects the callbacks of one form, while Run steps frames until the coroutine ends. Tests then
/// compare those callbacks with what the server received, so a check can show both what the caller
/// was told and whether anything left the client.
/// </summary>
public sealed class WebFormTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly MakerServer maker = new();
    readonly Runner runner;

    sealed class Runner : Behaviour { }

    public WebFormTests()
    {
        MakerServer.Use(host);
        DeploymentSettings.Current = maker.Settings();
        runner = new GameObject("runner").AddComponent<Runner>();
    }

    public void Dispose()
    {
        maker.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Wraps the routine in Capture so its end can be seen through isRunning, then steps frames
    /// until it stops. The limit is ten seconds of real time, because the reply travels over a real
    /// connection and a frame count would not bound the wait.
    /// </summary>
    List<(bool ok, string text)> Run(IEnumerator routine)
    {
        var calls = new List<(bool, string)>();
        var running = runner.StartCoroutine(Capture(routine, calls));
        var limit = DateTime.UtcNow.AddSeconds(10);
        while (running.isRunning && DateTime.UtcNow < limit)
        {
            host.Step();
            // Gives the server and the network time to work between frames; without the pause the
            // loop would spin through frames while waiting.
            Thread.Sleep(2);
        }
        Assert.False(running.isRunning, "the request never ended");
        // Steps on after the end, so that a second callback arriving a little late still lands in
        // the caller's list and breaks the single-callback checks.
        host.Step(3);
        return calls;
    }

    // The routines report through the callback the test hands in; Capture is only the frame loop's handle.
    static IEnumerator Capture(IEnumerator routine, List<(bool, string)> calls) { yield return routine; }

    /// <summary>
    /// Keeps each callback in order instead of the last one, which lets a test tell one call from
    /// none or two.
    /// </summary>
    List<(bool ok, string text)> Send(FormToSend form)
    {
        var calls = new List<(bool, string)>();
        Run(WwwDataTools.SendForm(form, (ok, text) => calls.Add((ok, text))));
        return calls;
    }

    [Fact]
    public void The_request_proof_is_the_lower_case_md5_of_the_text()
    {
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", Md5_C.Md5Sum(""));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Md5_C.Md5Sum("abc"));
        // Text outside ASCII fixes the encoding: the hash must be taken over the UTF-8 bytes, so
        // another encoding would give a different proof.
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes("zúsānlǐ"))), Md5_C.Md5Sum("zúsānlǐ"));
    }

    [Theory]
    [InlineData(new string[0], new string[0], "url", "empty form")]
    [InlineData(new[] { "a", "b" }, new[] { "1" }, "url", "array size do not match")]
    [InlineData(new[] { "a" }, new[] { "1" }, "", "no url")]
    public void A_form_that_fails_its_checks_calls_back_once_and_sends_nothing(string[] names, string[] values, string url, string text)
    {
        // Attribute arguments must be constants, so "url" stands for the running server's address
        // and anything else for an empty one. The mismatch case has two names and one value.
        var form = new FormToSend { url = url == "url" ? maker.Host + "/form" : "", variableNames = names.ToList(), variableValues = values.ToList() };
        Assert.Equal(new[] { (false, text) }, Send(form));
        Assert.Empty(maker.server.Requests);
    }

    [Theory]
    [InlineData(200, "hash failed", false, WwwDataTools.HashFailedText)]
    [InlineData(200, "failed", false, WwwDataTools.FailedText)]
    [InlineData(200, "Hash Failed", true, "Hash Failed")]       // compared exactly: another letter case is an answer
    [InlineData(200, "succes", true, "succes")]
    [InlineData(200, "", false, "empty reply")]
    [InlineData(500, "succes", false, null)]                     // outside 2xx: a failure whatever it says
    public void Replies_map_to_one_callback(int status, string body, bool ok, string? text)
    {
        maker.replies["/form"] = _ => TestHttpReply.Text(status, body);
        var calls = Send(new FormToSend { url = maker.Host + "/form" }.Add("a", "1"));
        Assert.Single(calls);
        Assert.Equal(ok, calls[0].ok);
        // A null text in the table leaves the message unchecked; for status 500 the failure flag
        // alone counts, even though the body is the success word.
        if (text != null) Assert.Equal(text, calls[0].text);
    }

    [Theory]
    [InlineData("http://maker.example.org/a.php?back=http://x.example.org", "https://maker.example.org/a.php?back=http://x.example.org")]
    [InlineData("HTTP://maker.example.org/http/", "https://maker.example.org/http/")]
    [InlineData("https://maker.example.org/", "https://maker.example.org/")]
    [InlineData("ftp://maker.example.org/", "ftp://maker.example.org/")]
    public void Only_the_scheme_of_an_http_address_is_upgraded(string url, string sent) =>
        Assert.Equal(sent, WwwDataTools.UpgradeToHttps(url));

    [Fact]
    public void A_form_written_for_http_travels_over_https_with_its_fields_in_order()
    {
        maker.replies["/form"] = _ => TestHttpReply.Text(200, "succes");
        var form = new FormToSend { url = maker.Host.Replace("https://", "http://") + "/form" }.Add("b", "2 & 3").Add("a", "é");
        Assert.Equal(new[] { (true, "succes") }, Send(form));
        // Sending rewrites the address in the form object itself, so the caller sees https there
        // afterwards.
        Assert.StartsWith("https://", form.url);
        var received = Assert.Single(maker.Received("/form"));
        Assert.Equal("POST", received.Method);
        // The order b, a is the order of the Add calls, not alphabetical. A space becomes %20, the
        // ampersand %26 so that it cannot split the field, and é its two UTF-8 bytes C3 A9.
        Assert.Equal("b=2%20%26%203&a=%C3%A9", received.BodyText);
    }

    [Fact]
    public void A_server_whose_certificate_nobody_trusts_is_a_failure()
    {
        using var stranger = new MakerServer(MakerServer.MakeCertificate());
        stranger.replies["/form"] = _ => TestHttpReply.Text(200, "succes");
        var calls = Send(new FormToSend { url = stranger.Host + "/form" }.Add("a", "1"));
        Assert.False(Assert.Single(calls).ok);
        // The server has a reply ready, so the empty list shows that the connection was refused
        // before the form reached it, not that the reply was rejected afterwards.
        Assert.Empty(stranger.Received("/form"));
    }

    [Fact]
    public void Image_downloads_show_their_error_look_and_hide_the_loading_object_without_a_callback()
    {
        var canvas = UIBuild.CreateCanvas("c");
        var details = new DownloadImageDetails
        {
            rawImage = canvas.gameObject.AddComponent<RawImage>(),
            errorTexture = new Texture2D(2, 2),
            loadingGo = new GameObject("loading"),
            errorGo = new GameObject("error"),
        };
        // Starts switched off, so that finding it active later can only come from the failed
        // download.
        details.errorGo.SetActive(false);
        // No reply is set up for this path. The routine takes no callback, so the outcome has to
        // be read from the objects in the details.
        Run(WwwDataTools.DownloadImage(maker.Host + "/missing.png", details));
        Assert.Same(details.errorTexture, details.rawImage.texture);
        Assert.True(details.errorGo.activeSelf);
        Assert.False(details.loadingGo.activeSelf);
    }
}

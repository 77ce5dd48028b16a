// The encyclopedia page against a local server of the tests' own on 127.0.0.1, standing in for the
// encyclopedia's host through the deployment setting and answering with recorded replies: the two query
// addresses, the cleaned introduction, the page image, the notices, the kept result and late replies.
using System.Collections.Concurrent;
using System.Text;
using Jingluo.Atlas.Content;
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Model;
using Jingluo.Engine.Tests.Platform;

namespace Jingluo.Atlas.Tests.Content;

public sealed class EncyclopediaTests : IDisposable
{
    const string Intro = "/w/api.php?action=query&prop=extracts&format=json&exintro=&titles=";
    // Made on the test's thread inside its engine: the server's handlers run on other threads and must not
    // touch an engine.
    byte[] Png = [], TallPng = [];

    ContentScene s = null!;
    EncyclopediaPage page = null!;
    readonly TestHttpServer server;
    /// <summary>Replies by request target (after the edition prefix); anything else is a 404.</summary>
    readonly ConcurrentDictionary<string, Func<TestHttpReply>> replies = new();
    string Host => server.Url("");

    public EncyclopediaTests()
    {
        server = new TestHttpServer(r => replies.TryGetValue(r.Target, out var reply) ? reply() : TestHttpReply.Text(404, "not here"));
    }

    void Open(Languages language = Languages.english)
    {
        s = new ContentScene(language);
        s.host.Service<WebRequestSettings>().timeoutSeconds = 2;
        DeploymentSettings.Current = new DeploymentSettings { encyclopediaHost = Host + "/{prefix}" };
        page = EncyclopediaBuilder.Build(s.rightPanel, language);
        Png = MakePng(12, 8);
        TallPng = MakePng(8, 12);
    }

    public void Dispose()
    {
        s?.Dispose();
        server.Dispose();
    }

    static byte[] MakePng(int w, int h)
    {
        var t = new Texture2D(w, h);
        t.SetPixel(1, 1, Color.red);
        return t.EncodeToPNG();
    }

    static string Recorded(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "Recorded", name));

    void Serve(string target, string recorded, int status = 200) =>
        replies[target] = () => TestHttpReply.Text(status, Recorded(recorded).Replace("{host}", Host));

    static string ImageQuery(string title) => $"/w/api.php?action=query&titles={title}&prop=pageimages&format=json&pithumbsize=1024";

    /// <summary>The recorded article of the meridian with its image, under the english edition.</summary>
    void ServeMeridian(string title = "Meridian+(Chinese+medicine)")
    {
        Serve("/en" + Intro + title, "en-intro.json");
        Serve("/en" + ImageQuery(title), "en-image.json");
        replies["/thumb/meridian.png"] = () => new TestHttpReply(200, Png, "image/png");
    }

    SelectionObject Part(string name, string? title = null)
    {
        var part = s.AddPart(name);
        if (title != null) part.gameObject.AddComponent<wikiKeyword>().keyword = title;
        return part;
    }

    /// <summary>Steps frames until the condition holds, at most ten seconds of real time (the replies come
    /// from another thread).</summary>
    bool Until(Func<bool> condition)
    {
        var limit = DateTime.UtcNow.AddSeconds(10);
        while (!condition() && DateTime.UtcNow < limit)
        {
            s.host.Step();
            Thread.Sleep(2);
        }
        return condition();
    }

    bool Idle => !page.text.showOnLoading!.activeSelf && !page.image.showOnLoading!.activeSelf;
    string[] Targets => server.Requests.Select(r => r.Target).ToArray();
    int Asked(string target) => server.Requests.Count(r => r.Target == target);
    GameObject Picture => page.image.mainImage!.gameObject;

    /// <summary>Waits for both panels to finish and a few frames more (a second callback would show there).</summary>
    void Settle()
    {
        Assert.True(Until(() => Idle), "the panels never finished loading");
        s.host.Step(3);
    }

    [Fact]
    public void Selecting_a_part_asks_both_addresses_with_the_title_form_encoded_and_shows_the_article_and_its_image()
    {
        Open();
        ServeMeridian();
        s.Select(Part("LU 7", "Meridian (Chinese medicine)"));
        Settle();

        Assert.Equal(new[] { "/en" + Intro + "Meridian+(Chinese+medicine)", "/en" + ImageQuery("Meridian+(Chinese+medicine)"), "/thumb/meridian.png" }.Order(),
            Targets.Order());
        Assert.All(server.Requests, r => Assert.StartsWith(ApplicationState.ProductName + "/", r.Headers["User-Agent"]));
        Assert.StartsWith("The meridian system (经络, jīngluò) is a concept", page.body.text);
        Assert.True(Picture.activeSelf);
        Assert.Equal((12, 8), (page.image.gottenImage!.width, page.image.gottenImage.height));
        Assert.Null(s.Popup);

        // The default host is the edition's own, over https; a part without its own title asks by its name.
        DeploymentSettings.Current = new DeploymentSettings();
        Assert.Equal("https://nl.wikipedia.org" + Intro + "Zu+san+li%C3%A9", WikiQuery.IntroductionUrl("nl", "Zu san lié"));
        Assert.Equal("https://es.wikipedia.org" + ImageQuery("Hegu"), WikiQuery.ImageQueryUrl("es", "Hegu"));
        Assert.Null(WikiQuery.IntroductionUrl("en.evil.example/#", "Hegu"));
    }

    [Fact]
    public void The_dutch_edition_is_asked_for_the_dutch_title()
    {
        Open(Languages.dutch);
        Serve("/nl" + Intro + "Acupunctuur", "nl-intro.json");
        Serve("/nl" + ImageQuery("Acupunctuur"), "nl-image.json");
        replies["/thumb/acupunctuur.png"] = () => new TestHttpReply(200, TallPng, "image/png");
        s.Select(Part("LU 7", "Acupunctuur"));
        Settle();
        Assert.StartsWith("Acupunctuur is een behandelwijze", page.body.text);
        Assert.Contains("met een één en een \"aanhaling\".", page.body.text);
        Assert.True(Picture.activeSelf);
    }

    [Theory]
    // Unicode escapes and escaped quotes are decoded; tags and the pronunciation go; paragraphs get a blank line.
    [InlineData("en-intro.json", "The meridian system (经络, jīngluò) is a concept of traditional Chinese medicine: the \"channels\" through which qi is said to flow. \n \nA recorded reply for the tests, with a café & an escaped \\ backslash. \n \nThird paragraph.")]
    [InlineData("missing.json", "~pageNotFound")]
    [InlineData("", "~pageNotFound")]
    [InlineData("<html>not json</html>", "~pageNotFound")]
    [InlineData("{\"query\":{\"pages\":{\"1\":{\"extract\":\"<p></p>\"}}}}", "~pageNotFound")]
    // Markup that survives as text (written as entities in the article) stays text.
    [InlineData("{\"query\":{\"pages\":{\"1\":{\"extract\":\"<p>a &lt;color=red&gt;b&lt;/color&gt;</p>\"}}}}", "a <color=red>b</color>")]
    public void Cleaning_a_reply(string reply, string expected)
    {
        Open();
        if (reply.EndsWith(".json")) reply = Recorded(reply);
        Assert.Equal(expected, page.text.cleanText(reply));
        Assert.False(page.body.supportRichText);
    }

    [Fact]
    public void A_missing_page_shows_the_localised_notice_and_the_image_panel_its_error_look_without_a_popup()
    {
        Open();
        Serve("/en" + Intro + "Nowhere+point", "missing.json");
        Serve("/en" + ImageQuery("Nowhere+point"), "missing.json");
        int failed = 0;
        page.image.OnImageFailed.AddListener(() => failed++);
        s.Select(Part("Nowhere point"));
        Settle();
        Assert.Equal("~pageNotFound", page.body.text);
        Assert.False(Picture.activeSelf);
        Assert.True(page.image.showOnError!.activeSelf);
        Assert.Equal(1, failed);
        Assert.Null(s.Popup);
    }

    [Fact]
    public void An_article_without_a_page_image_shows_the_error_look_without_a_notice()
    {
        Open();
        ServeMeridian();
        Serve("/en" + ImageQuery("Meridian+(Chinese+medicine)"), "no-image.json");
        s.Select(Part("LU 7", "Meridian (Chinese medicine)"));
        Settle();
        Assert.StartsWith("The meridian system", page.body.text);
        Assert.True(page.image.showOnError!.activeSelf);
        Assert.False(Picture.activeSelf);
        Assert.Equal(0, Asked("/thumb/meridian.png"));
        Assert.Null(s.Popup);
    }

    [Fact]
    public void An_image_address_over_plain_http_elsewhere_is_never_fetched()
    {
        Open();
        ServeMeridian();
        // Same server, other host name: not the configured host, and not https.
        replies["/en" + ImageQuery("Meridian+(Chinese+medicine)")] = () => TestHttpReply.Text(200,
            Recorded("en-image.json").Replace("{host}", Host.Replace("127.0.0.1", "localhost")));
        s.Select(Part("LU 7", "Meridian (Chinese medicine)"));
        Settle();
        Assert.Equal(0, Asked("/thumb/meridian.png"));
        Assert.True(page.image.showOnError!.activeSelf);
        Assert.Null(s.Popup);
        Assert.True(WikiQuery.ImageAllowed("https://upload.example.org/a.png", "en"));
        Assert.False(WikiQuery.ImageAllowed("ftp://upload.example.org/a.png", "en"));
    }

    [Fact]
    public void Without_a_connection_each_request_shows_its_own_notice()
    {
        Open();
        // The text query and the image query fail at once, the image download with a reply outside 2xx.
        DeploymentSettings.Current = new DeploymentSettings { encyclopediaHost = "http://127.0.0.1:9/{prefix}" };
        s.Select(Part("LU 7", "Meridian (Chinese medicine)"));
        Settle();
        var notices = new List<string?>();
        for (string? shown = s.Popup; shown != null && notices.Count < 5; shown = s.Popup)
        {
            notices.Add(shown);
            s.popups.popupManager.button1!.onClick.Invoke();
            s.host.Step(60);
        }
        Assert.Equal(new[] { "~error|~wikiImageNoConnection", "~error|~wikiTextNoConnection" }, notices.Order());
        Assert.Equal("~wikiNoInformation", page.body.text);

        DeploymentSettings.Current = new DeploymentSettings { encyclopediaHost = Host + "/{prefix}" };
        ServeMeridian();
        replies["/thumb/meridian.png"] = () => TestHttpReply.Text(503, "busy");
        s.selection.manager.DeselectCurrentSelection(true);
        s.Select(Part("LU 8", "Meridian (Chinese medicine)"));
        Settle();
        Assert.Equal("~error|~wikiDownloadNoConnection", s.Popup);
        Assert.StartsWith("The meridian system", page.body.text);
    }

    [Fact]
    public void A_kept_result_is_shown_again_without_a_request_but_a_failure_is_asked_again()
    {
        Open();
        ServeMeridian();
        var lu7 = Part("LU 7", "Meridian (Chinese medicine)");
        s.Select(lu7);
        Settle();
        s.selection.manager.DeselectCurrentSelection(true);
        s.Select(lu7);
        Settle();
        Assert.Equal(1, Asked("/en" + Intro + "Meridian+(Chinese+medicine)"));
        Assert.Equal(1, Asked("/thumb/meridian.png"));
        Assert.StartsWith("The meridian system", page.body.text);
        Assert.True(Picture.activeSelf);

        // A failed fetch is not kept: the same part asks again.
        var hegu = Part("LI 4", "Hegu");
        replies["/en" + Intro + "Hegu"] = () => TestHttpReply.Text(200, "");
        s.Select(hegu);
        Settle();
        Assert.Equal("~wikiNoInformation", page.body.text);
        s.selection.manager.DeselectCurrentSelection(true);
        Serve("/en" + Intro + "Hegu", "en-intro.json");
        s.Select(hegu);
        Settle();
        Assert.Equal(2, Asked("/en" + Intro + "Hegu"));
        Assert.Equal(2, Asked("/en" + ImageQuery("Hegu")));
        Assert.StartsWith("The meridian system", page.body.text);
    }

    [Fact]
    public void A_reply_that_comes_after_the_selection_changed_is_dropped()
    {
        Open();
        ServeMeridian();
        var release = new ManualResetEventSlim();
        var slow = "/en" + Intro + "Slow";
        replies[slow] = () => { release.Wait(TimeSpan.FromSeconds(5)); return TestHttpReply.Text(200, Recorded("nl-intro.json")); };
        replies["/en" + ImageQuery("Slow")] = () => { release.Wait(TimeSpan.FromSeconds(5)); return TestHttpReply.Text(200, Recorded("en-image.json").Replace("{host}", Host)); };

        // Left by deselecting: nothing may appear when the reply lands.
        s.Select(Part("Slow point", "Slow"));
        Assert.True(Until(() => Asked(slow) == 1));
        s.selection.manager.DeselectCurrentSelection(true);
        release.Set();
        Assert.True(Until(() => Idle));
        s.host.Step(30);
        Thread.Sleep(200);
        s.host.Step(5);
        Assert.Equal("", page.body.text);
        Assert.False(Picture.activeSelf);

        // Left for another part: that part's article shows, never the slow one's.
        release.Reset();
        var slowPart = Part("Slow point 2", "Slow");
        s.Select(slowPart);
        Assert.True(Until(() => Asked(slow) == 2));
        s.Select(Part("LU 7", "Meridian (Chinese medicine)"));
        Settle();
        release.Set();
        Thread.Sleep(200);
        s.host.Step(10);
        Assert.StartsWith("The meridian system", page.body.text);
        Assert.Same(s.selection.manager.getSingleSelection(), page.text.gottenFor);
    }
}

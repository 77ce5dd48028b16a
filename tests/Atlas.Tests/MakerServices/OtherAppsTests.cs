// The other-apps catalogue: which feed entries are listed and in what order, the rows a fetch makes
// (icons from the tests' https server), and the failures and repeated fetches that change nothing.
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.MakerServices;
using Jingluo.Engine.Tests.Platform;

namespace Jingluo.Atlas.Tests.MakerServices;

/// <summary>
/// Pure tests pass feed text built by Entry and Feed straight to static methods of OtherAppsManager
/// and OtherAppsElement. Fetch tests register a reply under FeedUrlPath first, then build an
/// inactive screen with Catalogue and activate it, because enabling the screen is what starts a
/// fetch. They step frames through the scene's Until until a result can be seen, and count the
/// requests the server recorded to tell whether another fetch went out. The test runner creates the
/// class anew for each test, so replies, rows and recorded requests are not shared between tests.
/// </summary>
public sealed class OtherAppsTests : IDisposable
{
    readonly MakerScene s = new();
    /// <summary>
    /// Without its first character FeedPath equals the path the server sees. MakerServer looks up
    /// replies, and Received filters requests, by the target before its '?', so the match must be
    /// exact.
    /// </summary>
    static readonly string FeedUrlPath = OtherAppsManager.FeedPath[1..];

    public void Dispose() => s.Dispose();

    /// <summary>
    /// The JSON is joined without escaping, so arguments must hold no quotes or backslashes. With
    /// the defaults an entry has a website but no Android link, and "order" is 9 in each one, so it
    /// cannot decide the sorting.
    /// </summary>
    static string Entry(string id, string title, string android = "", string website = "https://example.org/w", string icon = "") =>
        "{\"id\":\"" + id + "\",\"order\":\"9\",\"appInformation\":{\"title\":\"" + title + "\",\"shortDescription\":\"" + title
        + " in short\"},\"appVisuals\":{\"iconUrl\":\"" + icon + "\"},\"links\":{\"android\":\"" + android + "\",\"website\":\""
        + website + "\"},\"pricing\":{\"price\":\"free\"}}";

    static string Feed(params string[] entries) => "{\"appItems\":[" + string.Join(",", entries) + "]}";

    [Fact]
    public void Entries_are_filtered_by_own_name_and_platform_and_sorted_by_id_stably()
    {
        // Two entries share the id "a" to test stability, and one title holds the app's own name
        // in other capitals. The JSON null and the entry with only an id must be dropped; id "0"
        // would otherwise sort to the front.
        string feed = Feed(Entry("b", "Bones", android: "market://b"), Entry("a", "Muscles"), Entry("c", "My JINGLUO lite", android: "market://c"),
            Entry("a", "Nerves", android: "market://n"), "null", """{"id":"0"}""");
        var android = OtherAppsManager.Listed(feed, " Jingluo ", Platform.android)!;
        // Muscles has no Android link and the JINGLUO title is left out despite having one, so
        // only Nerves (a) and Bones (b) remain.
        Assert.Equal(new[] { "Nerves", "Bones" }, android.Select(e => e.appInformation!.title));
        var desktop = OtherAppsManager.Listed(feed, "Jingluo", Platform.unknown)!;
        // Here the website link counts, so Muscles comes back. It and Nerves both have id "a" and
        // keep their order in the feed.
        Assert.Equal(new[] { "Muscles", "Nerves", "Bones" }, desktop.Select(e => e.appInformation!.title));
        Assert.Equal("https://example.org/w", OtherAppsManager.ToItem(desktop[0], Platform.unknown).appStoreUrl);
    }

    /// <summary>
    /// Null, not an empty list, is the answer for text without a usable appItems array, whether it
    /// is broken JSON or well-formed JSON of another shape.
    /// </summary>
    [Theory]
    [InlineData("""{"items":[]}""")]
    [InlineData("[1,2]")]
    [InlineData("not json")]
    [InlineData("""{"appItems":"x"}""")]
    public void A_text_that_is_not_a_feed_lists_nothing(string feed) =>
        Assert.Null(OtherAppsManager.Listed(feed, "Jingluo", Platform.unknown));

    /// <summary>
    /// Slashes between segments stay, while ".." segments are dropped instead of climbing:
    /// "../../secret" ends up directly in v2. A '?', '#' or '@' is percent-encoded, so it stays
    /// part of the file name.
    /// </summary>
    [Theory]
    [InlineData("icons/bones.png", "/apps/data/otherapps/v2/icons/bones.png")]
    [InlineData("../../secret?x=1#y", "/apps/data/otherapps/v2/secret%3Fx%3D1%23y")]
    [InlineData("a b/@evil.org", "/apps/data/otherapps/v2/a%20b/%40evil.org")]
    public void Icon_paths_stay_below_the_catalogue_folder(string path, string expected) =>
        Assert.Equal(s.maker.Host + expected, OtherAppsManager.IconUrl(path));

    /// <summary>
    /// A store scheme opens only on its own platform: market: passes on android but not on unknown,
    /// and macappstore: is refused on ios. The upper-case row shows that the scheme's case does not
    /// matter.
    /// </summary>
    [Theory]
    [InlineData("https://store.example.org/app", Platform.unknown, true)]
    [InlineData("http://store.example.org/app", Platform.unknown, false)]
    [InlineData("market://details?id=x", Platform.unknown, false)]
    [InlineData("market://details?id=x", Platform.android, true)]
    [InlineData("MS-WINDOWS-STORE://pdp/?ProductId=x", Platform.windows, true)]
    [InlineData("macappstore://apps.example.org/app/id1", Platform.ios, false)]
    [InlineData("file:///etc/passwd", Platform.osx, false)]
    [InlineData("javascript:alert(1)", Platform.android, false)]
    public void Store_links_open_only_over_https_or_the_platforms_own_store(string url, Platform platform, bool opens) =>
        Assert.Equal(opens, OtherAppsElement.MayOpen(url, platform));

    (OtherAppsManager manager, Text error) Catalogue(bool reinstantiate)
    {
        var page = s.canvas.AddRect("page");
        // The page is inactive before the manager is added, so nothing is fetched until the test
        // has set its replies and fields and activates the page itself.
        page.gameObject.SetActive(false);
        var templates = page.AddRect("templates");
        templates.gameObject.SetActive(false);
        var row = templates.AddRect("row").gameObject.AddComponent<OtherAppsElement>();
        row.title = row.AddLabel("title", "");
        row.downloadIconDetails.rawImage = row.AddRect("icon").gameObject.AddComponent<RawImage>();
        // Each catalogue has its own error texture, so a failed icon can be recognised by
        // comparing references.
        row.downloadIconDetails.errorTexture = new Texture2D(1, 1);
        var manager = page.gameObject.AddComponent<OtherAppsManager>();
        manager.runOnEnable = true;
        manager.reinstantiateEachRun = reinstantiate;
        manager.element = row;
        manager.elementParent = page.AddRect("rows");
        var error = page.AddLabel("error", "");
        manager.errorDebugTextToShow = error;
        return (manager, error);
    }

    static byte[] Png()
    {
        // Four pixels wide, unlike the one-pixel error texture, so a width of 4 shows that the
        // downloaded image arrived.
        var t = new Texture2D(4, 3);
        t.SetPixel(1, 1, Color.red);
        return t.EncodeToPNG();
    }

    [Fact]
    public void Enabling_the_screen_lists_the_feed_with_icons_and_a_second_enabling_changes_nothing()
    {
        // The feed lists b before a, and missing.png has no registered reply, so the server
        // answers it with 404.
        s.maker.replies[FeedUrlPath] = _ => TestHttpReply.Text(200, Feed(Entry("b", "Bones", icon: "b.png"), Entry("a", "Muscles", icon: "missing.png")));
        s.maker.replies["/apps/data/otherapps/v2/b.png"] = _ => new TestHttpReply(200, Png(), "image/png");
        var (manager, _) = Catalogue(reinstantiate: false);
        manager.gameObject.SetActive(true);
        Assert.True(s.Until(() => manager.instantiatedElements.Count == 2));
        var rows = manager.instantiatedElements.Select(r => r.GetComponent<OtherAppsElement>()!).ToArray();
        // Icons can arrive after their rows, so they need a wait of their own. Rows are sorted by
        // id: rows[1] is Bones with the served image, rows[0] is Muscles, which falls back to the
        // error texture.
        Assert.True(s.Until(() => rows[1].downloadIconDetails.rawImage!.texture is { width: 4 }
            && rows[0].downloadIconDetails.rawImage!.texture == rows[0].downloadIconDetails.errorTexture));
        Assert.Equal(new[] { "Muscles", "Bones" }, rows.Select(r => r.title!.text));

        manager.gameObject.SetActive(false);
        manager.gameObject.SetActive(true);
        // A few frames give an unwanted second request the chance to appear. Comparing the game
        // objects afterwards also shows that the rows were kept, not rebuilt with equal content.
        s.host.Step(5);
        Assert.Single(s.maker.Received(FeedUrlPath));
        Assert.Equal(rows.Select(r => r.gameObject), manager.instantiatedElements);
    }

    [Fact]
    public void A_failed_fetch_says_so_and_a_feed_that_does_not_parse_removes_the_rows()
    {
        // The reply function reads this variable at each request, so assigning it changes the next
        // answer; while it is empty the server sends 503.
        string reply = "";
        s.maker.replies[FeedUrlPath] = _ => reply == "" ? TestHttpReply.Text(503, "busy") : TestHttpReply.Text(200, reply);
        var (manager, error) = Catalogue(reinstantiate: true);
        manager.gameObject.SetActive(true);
        Assert.True(s.Until(() => error.gameObject.activeSelf));
        Assert.Equal("generalErrorWWW", error.text);
        // The mark must be cleared after a failure too, or the GetOtherApps call below would be
        // turned away as a fetch already running.
        Assert.False(manager.gettingOtherApps);

        reply = Feed(Entry("a", "Muscles"));
        manager.GetOtherApps();
        Assert.True(s.Until(() => manager.instantiatedElements.Count == 1));
        Assert.False(error.gameObject.activeSelf);

        // Status 200 with valid JSON but no appItems: the request succeeds and only the reading of
        // the feed fails, which removes the row left by the previous fetch.
        reply = """{"nothing":true}""";
        manager.GetOtherApps();
        Assert.True(s.Until(() => s.host.Log.Any(l => l.message == "app items was null!")));
        Assert.Empty(manager.instantiatedElements);
    }

    [Fact]
    public void Without_an_error_text_a_failed_fetch_is_a_popup()
    {
        var (manager, _) = Catalogue(reinstantiate: true);
        manager.errorDebugTextToShow = null;
        // An empty body counts as a failed fetch even with status 200.
        s.maker.replies[FeedUrlPath] = _ => TestHttpReply.Text(200, "");
        manager.gameObject.SetActive(true);
        Assert.True(s.Until(() => s.Message != null));
        Assert.Equal("generalErrorWWW", s.Message);
    }

    [Fact]
    public void No_fetch_starts_while_one_runs_or_with_the_screens_toggle_off_and_disabling_clears_the_mark()
    {
        // A reply that never comes keeps the first fetch running for as long as the test needs.
        s.maker.replies[FeedUrlPath] = _ => TestHttpReply.Never;
        var (manager, _) = Catalogue(reinstantiate: true);
        manager.gameObject.SetActive(true);
        Assert.True(s.Until(() => s.maker.Received(FeedUrlPath).Length == 1));
        manager.GetOtherApps();
        s.host.Step(5);
        Assert.Single(s.maker.Received(FeedUrlPath));

        manager.gameObject.SetActive(false);
        Assert.False(manager.gettingOtherApps);
        // A Toggle on the manager's own object holds back the fetch while it is off, even though
        // runOnEnable is set.
        var toggle = manager.gameObject.AddComponent<Toggle>();
        toggle.isOn = false;
        manager.gameObject.SetActive(true);
        s.host.Step(5);
        Assert.False(manager.gettingOtherApps);
        toggle.isOn = true;
        manager.GetOtherApps();
        // Two in total: the unanswered first request and this one, so the disabled and toggled-off
        // phases sent nothing.
        Assert.True(s.Until(() => s.maker.Received(FeedUrlPath).Length == 2));
    }
}

// The rating prompt's decision at start, its answers and the store links it opens.
using System.Globalization;
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.MakerServices;
using static Jingluo.Atlas.MakerServices.AppStoreTools;

namespace Jingluo.Atlas.Tests.MakerServices;

/// <summary>
/// Prompt tests set up a past and then look at the popup and the stored preferences. Start does
/// this by replacing the version record, writing both preferences, adding the rate component and
/// stepping frames so that it makes its decision. The constructor fixes the clock, which makes ages
/// in days exact. The link tests skip the prompt and call AppStoreLinks with their own ids and
/// settings. AppVersionDataManager.script is static, so it is cleared before each start and on
/// disposal to keep one version record from reaching the next.
/// </summary>
public sealed class RatingTests : IDisposable
{
    readonly MakerScene s = new();
    readonly List<GameObject> started = new();
    static readonly DateTime Today = new(2026, 6, 10, 12, 0, 0);

    /// <summary>
    /// Installed before any Start, since the rows at exactly 3, 6 and 9 days would drift past their
    /// limit on a running clock.
    /// </summary>
    public RatingTests() => s.host.Service<LocalClock>().now = () => Today;

    public void Dispose()
    {
        AppVersionDataManager.script = null;
        s.Dispose();
    }

    /// <summary>A start of this version, its first opening <paramref name="days"/> ago, opened <paramref name="times"/> times.</summary>
    rate Start(double days, int times, int remindLater = 0, string rated = "false")
    {
        // Destroyed at once rather than at the end of the frame, so a test that calls Start twice
        // never has two prompts alive together.
        foreach (var old in started) Object.DestroyImmediate(old);
        AppVersionDataManager.script = null;
        var versions = new GameObject("versions").AddComponent<AppVersionDataManager>();
        versions.versionDataList = new()
        {
            new AppVersionDataManager.VersionData
            {
                // The record carries the running version, so the prompt finds it as the current
                // one. Fractions of a day survive in the binary date: 6.01 days is 6 days and
                // about 14 minutes.
                applicationVersion = Application.version,
                dateTime_FirstUsed = Today.AddDays(-days).ToBinary().ToString(CultureInfo.InvariantCulture),
                timesOpened = times,
            },
        };
        // Both preferences must be in place before the component is added, because the frames
        // stepped below already act on them.
        PlayerPrefs.SetString(rate.RatedPref, rated);
        PlayerPrefs.SetInt(rate.RemindLaterPref, remindLater);
        var prompt = new GameObject("rate").AddComponent<rate>();
        started.Add(versions.gameObject);
        started.Add(prompt.gameObject);
        s.host.Step(3);
        return prompt;
    }

    /// <summary>
    /// Title is null while no popup is shown, so this is false both for no popup and for a
    /// different one.
    /// </summary>
    bool Asked => s.Title == "review";

    /// <summary>
    /// The rows fit a limit of 3 * (reminders + 1) days that must be exceeded, together with at
    /// least two openings. With one reminder the limit is 6, so 6.0 stays silent and 6.01 asks.
    /// </summary>
    [Theory]
    [InlineData(4, 3, 0, true)]      // third opening on day 4
    [InlineData(10, 2, 0, true)]     // two openings are more than one
    [InlineData(3.0, 5, 0, false)]   // exactly three days is not more than three
    [InlineData(10, 1, 0, false)]    // the first opening never asks
    [InlineData(6.0, 5, 1, false)]   // one "remind me later": more than 6 days
    [InlineData(6.01, 5, 1, true)]
    [InlineData(9.0, 5, 2, false)]   // two: more than 9
    [InlineData(9.01, 5, 2, true)]
    public void The_prompt_shows_after_enough_days_and_openings(double days, int times, int reminders, bool asks)
    {
        Start(days, times, reminders);
        Assert.Equal(asks, Asked);
        // Marked as asked before any button is pressed; a first opening resets the sequence.
        Assert.Equal(asks ? "true" : "false", PlayerPrefs.GetString(rate.RatedPref, "?"));
        // The default of -1 tells a stored zero from a missing preference.
        if (times < 2) Assert.Equal(0, PlayerPrefs.GetInt(rate.RemindLaterPref, -1));
    }

    [Fact]
    public void A_version_already_asked_is_not_asked_again_until_an_update_resets_it()
    {
        // Thirty days and nine openings would be enough to ask, so only the stored "true" keeps
        // the prompt away.
        Start(30, 9, rated: "true");
        Assert.False(Asked);
        // Zero days and one opening look like the first start after an update, which clears both
        // the answer and the two reminders.
        Start(0, 1, remindLater: 2, rated: "true");
        Assert.Equal("false", PlayerPrefs.GetString(rate.RatedPref, "?"));
        Assert.Equal(0, PlayerPrefs.GetInt(rate.RemindLaterPref, -1));
    }

    [Fact]
    public void Remind_me_later_rearms_the_prompt_with_one_more_reminder()
    {
        Start(4, 3);
        // Press fails when no popup is shown, so each press also checks that the step before it
        // opened one.
        s.Press(p => p.button1);              // happy
        Assert.Equal("ratingText_happyRateNow", s.Message);
        s.Press(p => p.button3);              // remind me later
        Assert.Equal("false", PlayerPrefs.GetString(rate.RatedPref, "?"));
        // One reminder moves the next prompt from more than 3 days to more than 6.
        Assert.Equal(1, PlayerPrefs.GetInt(rate.RemindLaterPref, -1));
        Assert.Equal("ratingText_remindMeLater", s.Message);
    }

    [Fact]
    public void The_unhappy_path_offers_to_write_and_invokes_its_event_on_yes()
    {
        var prompt = Start(4, 3);
        int wrote = 0;
        prompt.OnUnhappyWriteEmail.AddListener(() => wrote++);
        s.Press(p => p.button2);              // unhappy
        Assert.Equal("ratingText_unhappy", s.Message);
        s.Press(p => p.button1);              // yes
        Assert.Equal(1, wrote);
        // Unlike "remind me later", this answer leaves the mark set, so this version does not ask
        // again.
        Assert.Equal("true", PlayerPrefs.GetString(rate.RatedPref, "?"));
    }

    [Fact]
    public void Rate_now_without_a_usable_link_says_so_untranslated()
    {
        // A first opening shows no prompt, so the popup read below can only come from RateNow.
        var prompt = Start(0, 1);
        // The website is http, not https, and is not accepted as a link to open.
        DeploymentSettings.Current = new DeploymentSettings { makerWebsite = "http://maker.example.org" };
        prompt.RateNow();
        s.host.Step(2);
        Assert.Equal(rate.NoStoreLinkMessage, s.Message);
        Assert.Equal("error", s.Title);
    }

    /// <summary>
    /// For the unknown platform the method returns false yet still hands out the website, so
    /// callers must check the result and not just the link. Amazon uses the android id.
    /// </summary>
    [Theory]
    [InlineData(Platform.android, "market://details?id=org.app", true)]
    [InlineData(Platform.ios, "itms-apps://apps.apple.com/app/id123", true)]
    [InlineData(Platform.osx, "macappstore://apps.apple.com/app/id456?mt=12", true)]
    [InlineData(Platform.windows, "ms-windows-store://pdp/?ProductId=9WZ", true)]
    [InlineData(Platform.amazon, "amzn://android?p=org.app", true)]
    [InlineData(Platform.unknown, "https://maker.example.org/apps", false)]
    public void Store_links_per_platform(Platform platform, string link, bool usable)
    {
        DeploymentSettings.Current = s.maker.Settings();
        var ids = new AppStoreIDs { android = "org.app", ios = "123", osx = "456", wsa = "9WZ" };
        Assert.Equal(usable, AppStoreLinks.TryGetLinkToCurrentAppInStore(platform, ids, out var got));
        Assert.Equal(link, got);
        // With empty ids no platform has a usable store link.
        Assert.False(AppStoreLinks.TryGetLinkToCurrentAppInStore(platform, new AppStoreIDs(), out _));
    }

    /// <summary>
    /// Unlike the store lookup above, the website counts as a success here for the unknown
    /// platform. Amazon keeps its store scheme, with "a&amp;b" encoded as a%26b.
    /// </summary>
    [Theory]
    [InlineData(Platform.windows, "https://apps.microsoft.com/detail/9WZ")]
    [InlineData(Platform.osx, "https://apps.apple.com/app/id456")]
    [InlineData(Platform.unknown, "https://maker.example.org/apps")]
    [InlineData(Platform.amazon, "amzn://android?p=a%26b")]    // an identifier cannot add to the link's query
    public void Rating_on_a_desktop_goes_to_an_https_page(Platform platform, string link)
    {
        DeploymentSettings.Current = s.maker.Settings();
        var ids = new AppStoreIDs { android = "a&b", osx = "456", wsa = "9WZ" };
        Assert.True(AppStoreLinks.TryGetRatingLink(platform, ids, out var got));
        Assert.Equal(link, got);
    }
}

/*
 * Tests what the application layer tells a program about its surroundings and what it asks of the
 * OS: data and cache folders, opened URLs, quitting, the content root, the system language and the
 * screen. xUnit makes a new instance, and so a new PlatformTestContext, for every test case, and
 * Dispose ends it. The static calls on Application and Screen act on engine state, which the tests
 * read back through that context or a recording URL opener. The folder tests instead pass in the
 * platform, an environment lookup and a base folder, so the rows for one OS also run on another.
 */
namespace Jingluo.Engine.Tests.Platform;

public class ApplicationTests : IDisposable
{
    readonly PlatformTestContext t = new();
    /// <summary>
    /// The cast works only while the current OS services hold the recording opener. It is looked up
    /// at each use, not stored.
    /// </summary>
    RecordingUrlOpener Opener => (RecordingUrlOpener)OsServices.Current.urlOpener;

    public void Dispose() => t.Dispose();

    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer, "/data", "/data/Jingluo")]
    [InlineData(RuntimePlatform.LinuxPlayer, "relative/data", "/home/u/.local/share/Jingluo")]
    [InlineData(RuntimePlatform.LinuxPlayer, null, "/home/u/.local/share/Jingluo")]
    [InlineData(RuntimePlatform.OSXPlayer, "/data", "/home/u/Library/Application Support/Jingluo")]
    [InlineData(RuntimePlatform.WindowsPlayer, "/data", "/appdata/Jingluo")]
    public void The_persistent_folder_follows_the_conventions_of_each_OS(RuntimePlatform platform, string? xdgDataHome, string expected)
    {
        // A made-up environment keeps the machine's own variables out of the result. A relative
        // XDG path must count as unset, so "relative/data" and null both end in
        // /home/u/.local/share, and the macOS and Windows rows show that the variable is ignored
        // there.
        string? Env(string name) => name switch { "HOME" => "/home/u", "XDG_DATA_HOME" => xdgDataHome, _ => null };
        // Both sides get the separator of the machine running the test, because a path joined on
        // Windows may mix the two kinds.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar),
            PlatformFacts.PersistentDataPathFor(platform, Env, "/appdata").Replace('/', Path.DirectorySeparatorChar));
    }

    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer, "/cache", "/cache/Jingluo")]
    [InlineData(RuntimePlatform.LinuxPlayer, "relative/cache", "/home/u/.cache/Jingluo")]
    [InlineData(RuntimePlatform.LinuxPlayer, null, "/home/u/.cache/Jingluo")]
    [InlineData(RuntimePlatform.OSXPlayer, "/cache", "/home/u/Library/Caches/Jingluo")]
    [InlineData(RuntimePlatform.WindowsPlayer, "/cache", "/local/Jingluo/Cache")]
    public void The_cache_folder_is_the_users_own_on_each_OS(RuntimePlatform platform, string? xdgCacheHome, string expected)
    {
        // Unlike the data folder, the Windows cache is a subfolder of the program's own folder,
        // giving /local/Jingluo/Cache.
        string? Env(string name) => name switch { "HOME" => "/home/u", "XDG_CACHE_HOME" => xdgCacheHome, _ => null };
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar),
            PlatformFacts.CacheFolderFor(platform, Env, "/local").Replace('/', Path.DirectorySeparatorChar));
    }

    [Fact]
    public void A_test_process_never_defaults_to_the_users_real_data_folder()
    {
        // Two states made without a host must differ, so that tests running side by side do not
        // share files.
        var a = new ApplicationState().persistentDataPath;
        var b = new ApplicationState().persistentDataPath;
        Assert.StartsWith(Path.GetTempPath(), a);
        Assert.NotEqual(a, b);
    }

    [Theory]
    [InlineData("https://example.org/page?q=1", "https://example.org/page?q=1")]
    [InlineData("http://example.org/a b", "http://example.org/a%20b")]
    [InlineData("mailto:someone@example.org", "mailto:someone@example.org")]
    [InlineData("HTTPS://Example.org/", "https://example.org/")]
    public void Allowed_urls_reach_the_opener(string url, string handedOver)
    {
        Assert.True(Application.OpenURL(url));
        // The opener gets the normalised URL: the space becomes %20, and scheme and host become
        // lower case. Comparing the whole list also proves that it was called just once.
        Assert.Equal([handedOver], Opener.opened);
    }

    [Theory]
    [InlineData("ftp://example.org/file")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("market://details?id=x")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("example.org")]
    [InlineData("")]
    public void Other_urls_are_refused_with_a_warning(string url)
    {
        Assert.False(Application.OpenURL(url));
        Assert.Empty(Opener.opened);
        Assert.Contains(t.Context.Log.Recent, e => e.type == LogType.Warning && e.message.StartsWith("OpenURL refused"));
    }

    [Fact]
    public void The_allow_list_is_a_setting()
    {
        // The scheme is added after the state was made, so OpenURL has to look at the list as it
        // stands at the call.
        t.Context.Service<ApplicationState>().allowedUrlSchemes.Add("ms-windows-store");
        Assert.True(Application.OpenURL("ms-windows-store://pdp/?ProductId=1"));
    }

    [Fact]
    public void Quit_asks_the_engine_to_quit_with_the_code()
    {
        // Quitting only leaves a request and an exit code in the context, which is why the test
        // process survives it.
        Application.Quit(3);
        Assert.True(t.Context.QuitRequested);
        Assert.Equal(3, t.Context.ExitCode);
    }

    [Fact]
    public void The_content_root_is_the_first_content_folder_walking_up()
    {
        // The search starts three folders below t.Folder and has to climb. The subfolder made next
        // has another name, so it must not stop the climb.
        var start = Path.Combine(t.Folder, "bin", "Debug", "net10.0");
        Directory.CreateDirectory(Path.Combine(start, "nested-not-content"));
        Assert.Equal(t.Content, PlatformFacts.FindContentRoot(start));
    }

    /// <summary>
    /// Either separator is accepted, and a codeset after the dot or a modifier after @ is ignored.
    /// Chinese needs more than its first two letters: TW gives Traditional, Hans gives Simplified.
    /// </summary>
    [Theory]
    [InlineData("nl_NL.UTF-8", SystemLanguage.Dutch)]
    [InlineData("es-AR", SystemLanguage.Spanish)]
    [InlineData("en", SystemLanguage.English)]
    [InlineData("de_DE@euro", SystemLanguage.German)]
    [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hans-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("C", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    public void The_system_language_is_read_from_the_locale_name(string locale, SystemLanguage expected) =>
        Assert.Equal(expected, SystemLanguages.FromCode(locale));

    [Theory]
    [InlineData(1280, 720, ScreenOrientation.LandscapeLeft)]
    [InlineData(720, 1280, ScreenOrientation.Portrait)]
    [InlineData(800, 800, ScreenOrientation.Portrait)]
    public void A_desktop_screen_takes_its_orientation_from_the_window_shape(int w, int h, ScreenOrientation expected)
    {
        // Landscape needs a width greater than the height, so the 800 by 800 row counts as
        // portrait.
        Screen.SetResolution(w, h, false);
        Assert.Equal(expected, Screen.orientation);
        // The safe area must be the whole window starting at 0, 0, with nothing cut off at the
        // edges.
        var safe = Screen.safeArea;
        Assert.Equal((0f, 0f, (float)w, (float)h), (safe.x, safe.y, safe.width, safe.height));
        Assert.Equal((w, h), (Screen.currentResolution.width, Screen.currentResolution.height));
    }
}

/*
 * Checks what NativeTools hands to the operating system, without opening a mail program, share
 * sheet or movie player. The services sit in the shared OsServices.Current: the tests read the
 * recorders they find there, or first put in a saver of their own. Results of a save come back
 * through a callback that is collected in a list. The engine host is a field, so it exists before
 * a test body touches those services, and Dispose ends it and removes the files a test wrote.
 */
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Tests.Foundation.Services;

/// <summary>Requests to the operating system, seen through the engine's recording services and a real saver in a temporary folder.</summary>
public sealed class NativeToolsTests : IDisposable
{
    readonly HeadlessHost host = new();
    /// <summary>
    /// The random part gives each test instance its own path. Nothing creates the folder here, so
    /// Dispose has to check that it exists.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "jingluo-save-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        host.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    /// <summary>
    /// Unequal sides reveal swapped dimensions, and the single green corner pixel can be recognised
    /// after a round trip through PNG.
    /// </summary>
    static Texture2D Image(int w = 5, int h = 4)
    {
        var t = new Texture2D(w, h);
        t.SetPixel(0, 0, Color.green);
        return t;
    }

    /// <summary>
    /// In the path case the slashes and each pair of dots go, while the single dot before "config"
    /// stays.
    /// </summary>
    [Theory]
    [InlineData("shot", "shot.png")]
    [InlineData("shot.png", "shot.png")]
    [InlineData("quiz.png result", "quiz.png result")]   // a name that holds ".png" is kept as it is
    [InlineData("../../.config/autostart", ".configautostart.png")]
    [InlineData("a/b\\c.png", "abc.png")]
    [InlineData("", ".png")]
    public void SaveName_keeps_a_plain_file_name_and_adds_png_when_missing(string given, string expected) =>
        Assert.Equal(expected, NativeTools.SaveName(given));

    [Fact]
    public void SaveImage_writes_a_new_png_each_time_and_never_replaces_a_file()
    {
        OsServices.Current.imageSaver = new DesktopImageSaver(folder);
        var results = new List<(bool ok, string path)>();
        // Both names reduce to "screenshot.png", so the second save collides and must take the
        // "(1)" name. Its 7 × 3 size would betray an overwrite of the 5 × 4 first file.
        NativeTools.SaveImage(Image(), "../screenshot", (ok, path) => results.Add((ok, path)));
        NativeTools.SaveImage(Image(7, 3), "screenshot", (ok, path) => results.Add((ok, path)));

        Assert.All(results, r => Assert.True(r.ok));
        Assert.Equal(new[] { "screenshot.png", "screenshot (1).png" }, results.Select(r => Path.GetFileName(r.path)));
        Assert.All(results, r => Assert.Equal(folder, Path.GetDirectoryName(r.path)));
        var first = new Texture2D(1, 1);
        Assert.True(first.LoadImage(File.ReadAllBytes(results[0].path)));
        Assert.Equal((5, 4), (first.width, first.height));
        Assert.Equal(Color.green, first.GetPixel(0, 0));
    }

    [Fact]
    public void SaveImage_reports_a_failed_or_impossible_save_with_an_empty_path()
    {
        var saver = new RecordingImageSaver { succeed = false };
        OsServices.Current.imageSaver = saver;
        var results = new List<(bool, string)>();
        NativeTools.SaveImage(Image(), "shot", (ok, path) => results.Add((ok, path)));
        NativeTools.SaveImage(null!, "shot", (ok, path) => results.Add((ok, path)));
        Assert.Equal(new[] { (false, ""), (false, "") }, results);
    }

    [Fact]
    public void Mail_share_and_movie_requests_reach_the_os_services()
    {
        var opener = (RecordingUrlOpener)OsServices.Current.urlOpener;
        NativeTools.SendMail(new[] { "support@example.org" }, "Question & idea", "line one\nline two", "Send mail");
        var mail = Assert.Single(opener.opened);
        // The ampersand in the subject must become %26, because a bare one would start a new field
        // of the mailto query.
        Assert.Equal("mailto:support@example.org?subject=Question%20%26%20idea&body=line%20one%0Aline%20two", mail);

        var sharer = (RecordingImageSharer)OsServices.Current.imageSharer;
        NativeTools.ShareImage(Image(), "Zusanli", "ST 36");
        var (png, title, description) = Assert.Single(sharer.shared);
        var shared = new Texture2D(1, 1);
        Assert.True(shared.LoadImage(png));
        Assert.Equal((5, 4, "Zusanli", "ST 36"), (shared.width, shared.height, title, description));

        var player = (RecordingMoviePlayer)OsServices.Current.moviePlayer;
        // The refusal is known on return: the operation is already done, marked as not succeeded,
        // and the player was not asked.
        var outside = NativeTools.PlayMovieFromStreamingAssets("../../etc/movie.mp4");
        Assert.True(outside.isDone);
        Assert.False(outside.succeeded);
        Assert.Empty(player.played);
    }
}

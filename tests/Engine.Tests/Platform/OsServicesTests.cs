/*
 * Exercises the desktop services that hand work to the operating system: mail, links, saved and
 * shared pictures, and movies. xUnit builds a new instance of the class for each test case, so the
 * field t gives every case a fresh current engine and its own temporary folder, which Dispose
 * removes. Where a service would launch a program, a test passes in a delegate that records the
 * ProcessStartInfo, throws, or starts a trivial command instead. Failures are then checked through
 * the return value and the warnings in the engine's log.
 */
using System.Diagnostics;

namespace Jingluo.Engine.Tests.Platform;

public class OsServicesTests : IDisposable
{
    readonly PlatformTestContext t = new();

    public void Dispose() => t.Dispose();

    [Fact]
    public void Mail_becomes_a_mailto_url_with_every_part_escaped()
    {
        // The second address is trimmed. The third tries to add a bcc field: its ? and = become
        // %3F and %3D, so they stay part of the address and start no query.
        var url = UrlMailComposer.BuildMailtoUrl(
            ["support@example.org", " second@example.org ", "evil@example.org?bcc=all@example.org"],
            "unhappy about Jingluo & co?", "line one\nline two: 100% sure");
        Assert.Equal("mailto:support@example.org,second@example.org,evil@example.org%3Fbcc%3Dall@example.org"
            + "?subject=unhappy%20about%20Jingluo%20%26%20co%3F&body=line%20one%0Aline%20two%3A%20100%25%20sure", url);
        // An empty subject and a null body are both left out, and with no field remaining the ?
        // goes too.
        Assert.Equal("mailto:a@b.c", UrlMailComposer.BuildMailtoUrl(["a@b.c"], "", null));
    }

    [Fact]
    public void Composing_mail_goes_through_the_url_opener()
    {
        Assert.True(OsServices.Current.mailComposer.Compose(["a@b.c"], "s", "b", "caption"));
        // The cast relies on the test engine having a RecordingUrlOpener as its opener. The
        // caption leaves no trace in the URL.
        Assert.Equal(["mailto:a@b.c?subject=s&body=b"], ((RecordingUrlOpener)OsServices.Current.urlOpener).opened);
    }

    /// <summary>
    /// Both / and \ count as folder separators whatever the platform, so "a\\b\\..\\c" gives "c".
    /// An existing .PNG is replaced by .png rather than doubled, and a name with nothing left, such
    /// as "..", falls back to "image".
    /// </summary>
    [Theory]
    [InlineData("screenshot", "screenshot.png")]
    [InlineData("screenshot.png", "screenshot.png")]
    [InlineData("Shot.PNG", "Shot.png")]
    [InlineData("../../etc/passwd", "passwd.png")]
    [InlineData("a\\b\\..\\c", "c.png")]
    [InlineData("we..ird:name?", "weirdname.png")]
    [InlineData("..", "image.png")]
    [InlineData("", "image.png")]
    public void Image_file_names_lose_folders_dots_and_reserved_characters(string given, string expected) =>
        Assert.Equal(expected, ImageFileNames.Clean(given));

    [Fact]
    public void Saved_images_never_overwrite_an_earlier_one()
    {
        // Neither Pictures nor Jingluo exists yet, so the saver has to create both.
        var folder = Path.Combine(t.Folder, "Pictures", "Jingluo");
        var saver = new DesktopImageSaver(folder);
        // ToList runs the three saves now and once; a lazy query would save again at each
        // enumeration below. The byte i marks the call, so finding 3 in "view (2).png" proves the
        // third save went there.
        var paths = Enumerable.Range(1, 3).Select(i => saver.SaveImage([(byte)i], "../view")).ToList();

        Assert.Equal(["view.png", "view (1).png", "view (2).png"], paths.Select(p => Path.GetFileName(p!)));
        Assert.All(paths, p => Assert.Equal(folder, Path.GetDirectoryName(p)));
        Assert.Equal([1], File.ReadAllBytes(Path.Combine(folder, "view.png")));
        Assert.Equal([3], File.ReadAllBytes(Path.Combine(folder, "view (2).png")));
        Assert.Equal(3, Directory.GetFiles(folder).Length);   // no temporary files left
    }

    /// <summary>
    /// $HOME is replaced by the home folder passed in, and an absolute path is taken as it is. The
    /// bare home folder, a relative value and a missing entry all give null. Separators are evened
    /// out on both sides so the same expectations hold on Windows.
    /// </summary>
    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/home/u/Bilder")]
    [InlineData("# comment\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"/mnt/photos\"\n", "/mnt/photos")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/\"", null)]
    [InlineData("XDG_PICTURES_DIR=relative", null)]
    [InlineData("XDG_MUSIC_DIR=\"$HOME/Music\"", null)]
    public void The_pictures_folder_is_read_from_the_user_dirs_file(string file, string? expected) =>
        Assert.Equal(expected?.Replace('/', Path.DirectorySeparatorChar),
            DesktopFolders.PicturesFromUserDirs(file, "/home/u")?.Replace('/', Path.DirectorySeparatorChar));

    [Fact]
    public void The_desktop_url_opener_starts_the_handler_directly_with_the_url_as_one_argument()
    {
        var started = new List<ProcessStartInfo>();
        // Returning null in place of a process still counts as a successful start, which lets the
        // test look at the command without running anything.
        var opener = new DesktopUrlOpener(i => { started.Add(i); return null; });

        Assert.True(opener.Open("https://example.org/a b?x=1;rm -rf ~"));
        // Refused by its scheme before the launcher is called; Assert.Single below would find two
        // entries otherwise.
        Assert.False(opener.Open("file:///bin/sh"));

        var info = Assert.Single(started);
        Assert.False(info.UseShellExecute);
        Assert.Equal(OsProcess.DefaultOpener, info.FileName);
        // The space is escaped, while ; and ~ stay as they are. With UseShellExecute off and the
        // URL passed through ArgumentList, no shell parses them and the URL arrives as one
        // argument.
        Assert.Equal(["https://example.org/a%20b?x=1;rm%20-rf%20~"], info.ArgumentList);
    }

    [Fact]
    public void A_missing_handler_program_is_a_failure_with_a_warning_not_a_crash()
    {
        // Process.Start throws this exception type when the program cannot be found.
        var opener = new DesktopUrlOpener(_ => throw new System.ComponentModel.Win32Exception("not found"));
        Assert.False(opener.Open("https://example.org/"));
        Assert.Contains(t.Context.Log.Recent, e => e.type == LogType.Warning && e.message.Contains("could not start"));
    }

    [Theory]
    [InlineData(null, false)]       // no opener on the machine
    [InlineData("false", false)]    // an opener that ends at once with an error
    [InlineData("true", true)]
    public void A_share_fails_when_the_opener_is_missing_or_fails_at_once(string? opener, bool shared)
    {
        // The cases run the Unix commands true and false, which do nothing but exit with 0 and 1.
        if (OperatingSystem.IsWindows()) return;
        // The delegate ignores the command the sharer built and runs the case's opener instead, so
        // only the launch result differs between cases.
        var sharer = new DesktopImageSharer(Path.Combine(t.Folder, "share"), info =>
            opener == null ? throw new System.ComponentModel.Win32Exception("No such file or directory")
                : Process.Start(OsProcess.Command(opener)));
        Assert.Equal(shared, sharer.ShareImage([1, 2, 3], "shot", ""));
        // A warning must be present exactly when the share failed; a successful one logs none.
        Assert.Equal(!shared, t.Context.Log.Recent.Any(e => e.type == LogType.Warning));
        // A picture nobody was shown is not left behind.
        Assert.Equal(shared, File.Exists(Path.Combine(t.Folder, "share", "shot.png")));
    }

    [Fact]
    public void Shared_pictures_go_to_a_folder_only_the_user_can_enter()
    {
        // File.GetUnixFileMode and SetUnixFileMode are not supported on Windows.
        if (OperatingSystem.IsWindows()) return;
        var started = new List<ProcessStartInfo>();
        Process? Record(ProcessStartInfo i) { started.Add(i); return null; }
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

        // Neither folder exists, so this covers the mode the sharer gives a folder it creates
        // itself.
        var fresh = Path.Combine(t.Folder, "cache", "share");
        Assert.True(new DesktopImageSharer(fresh, Record).ShareImage([1], "shot", ""));
        Assert.Equal(ownerOnly, File.GetUnixFileMode(fresh));
        Assert.True(File.Exists(Path.Combine(fresh, "shot.png")));

        var open = Path.Combine(t.Folder, "open");
        Directory.CreateDirectory(open);
        // Set in a separate step because the process umask can strip bits from the mode of a newly
        // created folder. The value covers all nine permission bits.
        File.SetUnixFileMode(open, (UnixFileMode)0x1FF);   // rwxrwxrwx, as another user could leave it
        Assert.True(new DesktopImageSharer(open, Record).ShareImage([1], "shot", ""));
        // A folder that is too open is narrowed to owner-only and then used, not refused.
        Assert.Equal(ownerOnly, File.GetUnixFileMode(open));

        // A link planted where the folder should be: nothing is written through it and nothing is shown.
        var elsewhere = Path.Combine(t.Folder, "elsewhere");
        // The link's target really exists, so a write through the link would succeed and show up
        // in the check for an empty folder.
        Directory.CreateDirectory(elsewhere);
        var planted = Path.Combine(t.Folder, "planted");
        Directory.CreateSymbolicLink(planted, elsewhere);
        // The two shares above were recorded too; clearing the list makes Assert.Empty speak for
        // this attempt alone.
        started.Clear();
        Assert.False(new DesktopImageSharer(planted, Record).ShareImage([1], "shot", ""));
        Assert.Empty(Directory.GetFileSystemEntries(elsewhere));
        Assert.Empty(started);
        Assert.Contains(t.Context.Log.Recent, e => e.type == LogType.Warning && e.message.Contains("is a link"));
    }

    [Fact]
    public void A_share_clears_the_pictures_shared_more_than_a_week_ago()
    {
        var folder = Path.Combine(t.Folder, "share");
        Directory.CreateDirectory(folder);
        string Put(string name, double daysAgo)
        {
            var p = Path.Combine(folder, name);
            File.WriteAllBytes(p, [0]);
            // Done after the write, because writing sets the time to now.
            File.SetLastWriteTimeUtc(p, DateTime.UtcNow.AddDays(-daysAgo));
            return p;
        }
        // 8 and 6 days lie on either side of the seven-day limit, a day clear of it, so the time
        // the test takes cannot change the result.
        var old = Put("old.png", 8);
        var recent = Put("recent.png", 6);
        // Far past the limit yet expected to survive: age alone does not get a file removed.
        var notOurs = Put("notes.txt", 30);

        Assert.True(new DesktopImageSharer(folder, _ => null).ShareImage([1], "new", ""));
        Assert.False(File.Exists(old));
        Assert.True(File.Exists(recent) && File.Exists(notOurs) && File.Exists(Path.Combine(folder, "new.png")));
    }

    [Fact]
    public void Movies_play_with_a_known_player_and_fail_at_once_without_one()
    {
        var movie = Path.Combine(t.Content, "movies", "intro.mp4");
        Directory.CreateDirectory(Path.GetDirectoryName(movie)!);
        File.WriteAllBytes(movie, [0]);

        // No player can be found and the launcher throws if called, so the expected error shows
        // that the search failed before any start.
        var none = new DesktopMoviePlayer(_ => throw new InvalidOperationException("must not start"), _ => null);
        // The search for a known player is checked only on other systems than Windows and macOS.
        if (!OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS())
        {
            var failed = none.Play(movie);
            Assert.True(failed.isDone);
            Assert.False(failed.succeeded);
            Assert.Equal("no movie player found", failed.error);

            var withMpv = new DesktopMoviePlayer(findOnPath: p => p == "mpv" ? "/usr/bin/mpv" : null);
            var info = withMpv.CommandFor(movie)!;
            Assert.Equal("/usr/bin/mpv", info.FileName);
            // The -- ends mpv's options, so a path beginning with a dash would still be read as a
            // file.
            Assert.Equal(["--fs", "--no-terminal", "--", movie], info.ArgumentList);
            Assert.False(info.UseShellExecute);
        }
        // A missing file fails on every platform, before the throwing launcher is reached.
        Assert.False(none.Play(Path.Combine(t.Content, "movies", "missing.mp4")).succeeded);
    }

    [Fact]
    public void A_movie_playback_ends_when_the_player_exits()
    {
        // Skipped where there is no true command to start; otherwise the pattern binds its full
        // path.
        if (OperatingSystem.IsWindows() || OsProcess.FindOnPath("true") is not { } trueProgram) return;
        var movie = Path.Combine(t.Content, "m.mp4");
        File.WriteAllBytes(movie, [0]);
        // Stands in for a player that plays the file and quits.
        var player = new DesktopMoviePlayer(_ => Process.Start(OsProcess.Command(trueProgram)), p => p == "mpv" ? "mpv" : null);

        var playback = player.Play(movie);
        // The process exits in its own time, so isDone is polled. The 20 seconds are only an upper
        // bound for a slow machine.
        Assert.True(SpinWait.SpinUntil(() => playback.isDone, TimeSpan.FromSeconds(20)));
        Assert.True(playback.succeeded);
        Assert.False(playback.keepWaiting);
    }

    [Theory]
    [InlineData("movies/intro.mp4", true)]
    [InlineData("movies\\intro.mp4", true)]
    [InlineData("movies/missing.mp4", false)]
    [InlineData("../persistent/intro.mp4", false)]
    [InlineData("lists/intro.mp4", false)]
    public void Movies_are_played_from_the_content_movies_folder_only(string relativePath, bool reachesPlayer)
    {
        // Real files are placed in both forbidden folders, so those cases fail because of where
        // they point and not for want of a file. From the content folder,
        // "../persistent/intro.mp4" leads exactly here. Only movies/missing.mp4 is truly absent.
        File.WriteAllBytes(Path.Combine(t.Persistent, "intro.mp4"), [0]);
        Directory.CreateDirectory(Path.Combine(t.Content, "lists"));
        File.WriteAllBytes(Path.Combine(t.Content, "lists", "intro.mp4"), [0]);
        Directory.CreateDirectory(Path.Combine(t.Content, "movies"));
        File.WriteAllBytes(Path.Combine(t.Content, "movies", "intro.mp4"), [0]);
        var player = (RecordingMoviePlayer)OsServices.Current.moviePlayer;

        var playback = OsServices.PlayMovieFromContent(relativePath);

        if (reachesPlayer)
        {
            // The backslash case must arrive as this same path, so separators are normalised
            // before the player sees it.
            Assert.Equal(Path.Combine(t.Content, "movies", "intro.mp4"), Assert.Single(player.played).path);
            // The recording player never ends a movie by itself; the playback waits until Finish
            // is called.
            Assert.True(playback.keepWaiting);
            playback.Finish(true);
            Assert.True(playback.succeeded);
        }
        else
        {
            Assert.Empty(player.played);
            // A refusal returns a playback that is already finished and failed, so code waiting on
            // it does not hang.
            Assert.True(playback.isDone);
            Assert.False(playback.succeeded);
        }
    }
}

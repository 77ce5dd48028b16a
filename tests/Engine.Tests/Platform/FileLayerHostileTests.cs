// The file layer against a hostile folder: links that lead out of the root, hard links to outside files,
// files in another encoding, and what killed writes leave behind.
using System.Diagnostics;
using System.Text;

namespace Jingluo.Engine.Tests.Platform;

/// <summary>
/// Each test gets its own root and, beside it, a folder named outside that the layer must never
/// read from or change. Tests plant links from the root to that folder, call the layer, and then
/// compare the outside folder with what the constructor put there.
/// </summary>
public class FileLayerHostileTests : IDisposable
{
    readonly PlatformTestContext t = new();
    readonly FileLayer layer;
    readonly string outside;

    public FileLayerHostileTests()
    {
        layer = new FileLayer(t.Persistent);
        // This lies next to the persistent root under t.Folder, so a relative link needs just one
        // ".." from the root to reach it.
        outside = Path.Combine(t.Folder, "outside");
        Directory.CreateDirectory(Path.Combine(outside, "deep"));
        File.WriteAllText(Path.Combine(outside, "secret.txt"), "secret");
        File.WriteAllText(Path.Combine(outside, "deep", "keep.txt"), "keep");
    }

    public void Dispose() => t.Dispose();

    string Inside(string name) => Path.Combine(t.Persistent, name);

    /// <summary>
    /// Comparing the names as well as the contents also catches a file or folder that a call has
    /// added, such as esc/new.txt or esc/made. The names are sorted because the file system
    /// promises no order.
    /// </summary>
    void AssertOutsideUntouched()
    {
        Assert.Equal("secret", File.ReadAllText(Path.Combine(outside, "secret.txt")));
        Assert.Equal("keep", File.ReadAllText(Path.Combine(outside, "deep", "keep.txt")));
        Assert.Equal(["deep", "secret.txt"], Directory.GetFileSystemEntries(outside).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// The calls take the layer as an argument because this static data cannot reach the instance
    /// of the test that will run them. Their paths depend on the link names that MakeEscapes
    /// creates.
    /// </summary>
    public static TheoryData<string, Action<FileLayer>> Escapes => new()
    {
        { "read through a folder link", l => l.ReadText("esc/secret.txt") },
        { "read through a file link", l => l.ReadText("file.txt") },
        { "read through a relative link", l => l.ReadText("rel/secret.txt") },
        { "exists through a link", l => l.FileExists("esc/secret.txt") },
        { "write through a folder link", l => l.WriteText("esc/new.txt", "x") },
        { "write through a file link", l => l.WriteText("file.txt", "overwritten") },
        { "list through a link", l => l.ListSubfolderNames("esc") },
        { "create a folder through a link", l => l.CreateFolder("esc/made") },
        { "delete a folder below a link", l => l.DeleteFolder("esc/deep") },
        { "delete a file below a link", l => l.DeleteFile("esc/secret.txt") },
        { "a link inside a link", l => l.ReadText("inner/esc/secret.txt") },
        { "a link behind a link's way back", l => l.ReadText("inner/up/inner/esc/secret.txt") },
    };

    void MakeEscapes()
    {
        Directory.CreateSymbolicLink(Inside("esc"), outside);
        File.CreateSymbolicLink(Inside("file.txt"), Path.Combine(outside, "secret.txt"));
        // A relative target counts from the folder that holds the link, here the root, so this
        // leads to the same place as the absolute link above.
        Directory.CreateSymbolicLink(Inside("rel"), Path.Combine("..", "outside"));
        Directory.CreateDirectory(Inside("inner"));
        // One folder deeper, the link needs two steps up: from inner to the root, and from the
        // root to t.Folder.
        Directory.CreateSymbolicLink(Path.Combine(t.Persistent, "inner", "esc"), Path.Combine("..", "..", "outside"));
        // "up" leads through a missing name and back: what follows it must still be checked.
        Directory.CreateSymbolicLink(Path.Combine(t.Persistent, "inner", "up"), Path.Combine("..", "gone", ".."));
    }

    [Theory]
    [MemberData(nameof(Escapes))]
    public void Every_call_that_would_follow_a_link_out_of_the_root_is_refused(string what, Action<FileLayer> call)
    {
        MakeEscapes();
        var e = Assert.Throws<FileLayerException>(() => call(layer));
        // The message has to speak of a link, so that a refusal for some other reason does not
        // pass.
        Assert.Contains("link", e.Message);
        AssertOutsideUntouched();
        // The description only labels the row; this line makes use of the parameter.
        Assert.False(string.IsNullOrEmpty(what));
    }

    [Fact]
    public void Content_paths_through_a_link_out_of_the_root_are_refused_too()
    {
        Directory.CreateSymbolicLink(Path.Combine(t.Content, "texts"), outside);
        // The resolver throws, while Resources turns the same refusal into null or an empty list.
        // The file secret.txt does exist behind the link, so the empty answers do not come from a
        // missing file.
        Assert.Throws<FileLayerException>(() => FileLayer.ResolveUnder(t.Content, "texts/secret.txt"));
        Assert.Null(Resources.Load("texts/secret"));
        Assert.Empty(Resources.LoadAll<TextAsset>("texts"));
    }

    [Fact]
    public void A_path_of_thousands_of_pieces_is_refused_or_resolved_in_time_proportional_to_its_length()
    {
        var many = Jingluo.Tests.Fixtures.HostileFixtures.Text("path-many-segments.txt");
        Assert.Throws<FileLayerException>(() => layer.GetFullPath(many));
        // Each "a/" is two characters, so half the limit in repeats gives the longest such path
        // that still fits. It has to be accepted, whereas the fixture's path above has to be
        // refused.
        var atLimit = string.Concat(Enumerable.Repeat("a/", FileLayer.MaxPathLength / 2));
        var run = Jingluo.Tests.Fixtures.Bounded.Run(() => layer.GetFullPath(atLimit), TimeSpan.FromSeconds(2));
        Assert.True(run.Finished && run.Escaped == null);
        // The limit is 1 MiB. Building a new, longer string for each piece would make the memory
        // grow with the square of the piece count.
        Assert.True(run.AllocatedBytes < 1 << 20, $"{run.AllocatedBytes >> 10} KB allocated");
    }

    [Fact]
    public void Links_that_stay_inside_the_root_work_and_loops_are_refused()
    {
        layer.CreateFolder("real");
        // One link has a relative target and the next an absolute one; both end at the same folder
        // in the root and must be followed.
        Directory.CreateSymbolicLink(Inside("alias"), "real");
        Directory.CreateSymbolicLink(Inside("absolute"), Inside("real"));
        layer.WriteText("alias/f.txt", "through the alias");
        Assert.Equal("through the alias", File.ReadAllText(Path.Combine(t.Persistent, "real", "f.txt")));
        Assert.Equal("through the alias", layer.ReadText("absolute/f.txt"));
        // The full path is the one behind the link, not the spelling the caller used.
        Assert.Equal(Path.Combine(t.Persistent, "real", "f.txt"), layer.GetFullPath("alias/f.txt"));

        // The two links point at each other, so following them never ends at a file. A link may be
        // made before its target exists, which allows the first of the pair.
        File.CreateSymbolicLink(Inside("loop-a"), "loop-b");
        File.CreateSymbolicLink(Inside("loop-b"), "loop-a");
        Assert.Contains("too many links", Assert.Throws<FileLayerException>(() => layer.ReadText("loop-a")).Message);
    }

    [Fact]
    public void Deleting_removes_links_as_links_and_never_what_they_point_to()
    {
        MakeEscapes();
        layer.CreateFolder("states/one");
        // These two links lie inside a folder that is deleted as a whole, so the recursive delete
        // has to remove them without entering or following them.
        Directory.CreateSymbolicLink(Path.Combine(t.Persistent, "states", "one", "out"), outside);
        File.CreateSymbolicLink(Path.Combine(t.Persistent, "states", "f.txt"), Path.Combine(outside, "secret.txt"));

        layer.DeleteFolder("states");
        // Here the link itself is the last piece of the path, so removing it is allowed. The
        // refused "esc/deep" would have gone through it.
        layer.DeleteFolder("esc");
        layer.DeleteFile("file.txt");

        Assert.False(Directory.Exists(Inside("states")));
        // Path.Exists is also true for a link whose target is gone, so false means that the link
        // itself was removed.
        Assert.False(Path.Exists(Inside("esc")));
        Assert.False(Path.Exists(Inside("file.txt")));
        AssertOutsideUntouched();
    }

    /// <summary>
    /// Without the -s option ln makes a hard link, a second name for the same file. Callers leave
    /// early on Windows, and both names must lie on one file system, as they do under t.Folder.
    /// </summary>
    static void HardLink(string existing, string link)
    {
        using var ln = Process.Start(new ProcessStartInfo("ln", [existing, link]) { RedirectStandardError = true })!;
        Assert.True(ln.WaitForExit(10_000));
        Assert.Equal(0, ln.ExitCode);
    }

    [Fact]
    public void A_write_to_a_hard_link_replaces_the_name_and_leaves_the_outside_file_alone()
    {
        if (OperatingSystem.IsWindows()) return;
        HardLink(Path.Combine(outside, "secret.txt"), Inside("hard.txt"));
        // A hard link has no target that could be checked, so the layer cannot refuse it. The
        // outside file survives only if the write puts a new file under this name instead of
        // changing the shared one in place.
        layer.WriteText("hard.txt", "new settings");
        Assert.Equal("new settings", layer.ReadText("hard.txt"));
        AssertOutsideUntouched();
    }

    [Theory]
    [InlineData("symbolic")]
    [InlineData("hard")]
    public void The_log_never_truncates_what_Player_log_links_to(string kind)
    {
        if (kind == "hard" && OperatingSystem.IsWindows()) return;
        var log = Inside(LogService.LogFileName);
        var target = Path.Combine(outside, "secret.txt");
        if (kind == "hard") HardLink(target, log); else File.CreateSymbolicLink(log, target);
        // A context of its own is used so that its log can be closed before the file is read
        // below, even when a write throws.
        var ctx = new EngineContext();
        try
        {
            ctx.Log.SetLogFile(log);
            ctx.Log.Write(LogType.Log, "a line of this session");
        }
        finally { ctx.Log.Close(); }
        AssertOutsideUntouched();
        // This proves the replacement for the symbolic link only, since a hard link never has a
        // target. For that kind the untouched outside file is the proof.
        Assert.Null(new FileInfo(log).LinkTarget);
        Assert.Contains("a line of this session", File.ReadAllText(log));
    }

    [Fact]
    public void A_file_that_is_not_utf8_reads_as_windows_1252_and_saves_back_as_utf8()
    {
        // "café – 5 €" as another editor would store it.
        File.WriteAllBytes(Inside("latin.txt"), [(byte)'c', (byte)'a', (byte)'f', 0xE9, (byte)' ', 0x96, (byte)' ', (byte)'5', (byte)' ', 0x80]);
        // The byte 0xE9 would open a longer sequence in UTF-8, but a space follows, so the file
        // cannot be read as UTF-8.
        var text = layer.ReadText("latin.txt");
        Assert.Equal("café – 5 €", text);
        Assert.Equal(["café – 5 €"], layer.ReadLines("latin.txt"));
        layer.WriteText("latin.txt", text);
        // Equal bytes mean UTF-8 without a byte order mark, since GetBytes adds none.
        Assert.Equal(Encoding.UTF8.GetBytes("café – 5 €"), layer.ReadBytes("latin.txt"));
        Assert.Equal("café – 5 €", layer.ReadText("latin.txt"));
    }

    [Fact]
    public void Stray_temporary_files_are_removed_when_old_enough_and_nothing_else_is()
    {
        layer.CreateFolder("settings");
        // Of the three files, the first has the name of a temporary file and gets an old date, the
        // second has such a name but is new, and the third is old but has an ordinary name. Only
        // the first meets both conditions, and it lies in a subfolder, so the cleaning must look
        // below the root.
        string old = Path.Combine(t.Persistent, "settings", ".appSettingsv2.xml.0a1b2c3d.tmp");
        string fresh = Path.Combine(t.Persistent, ".favourites.xml.99887766.tmp");
        string mine = Path.Combine(t.Persistent, "notes.tmp");
        foreach (var f in new[] { old, fresh, mine }) File.WriteAllText(f, "partial");
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddHours(-1));
        File.SetLastWriteTimeUtc(mine, DateTime.UtcNow.AddHours(-1));

        Assert.Equal(1, layer.CleanStrayTempFiles(TimeSpan.FromMinutes(1)));
        Assert.False(File.Exists(old));
        Assert.True(File.Exists(fresh));
        Assert.True(File.Exists(mine));

        // The engine's persistent layer cleans when it is first made.
        File.SetLastWriteTimeUtc(fresh, DateTime.UtcNow.AddHours(-1));
        // Reading the property is enough to trigger the cleaning. It must not have been read
        // earlier in this test, or the file would have been looked at while it was still new.
        _ = FileLayer.Persistent;
        Assert.False(File.Exists(fresh));
    }

    [Fact]
    public void A_damaged_file_is_kept_aside_under_a_new_name()
    {
        layer.CreateFolder("settings");
        layer.WriteText("settings/versiondata.xml", "<broken");
        var aside = layer.KeepDamaged("settings/versiondata.xml");
        Assert.NotNull(aside);
        // The returned name is relative to the root and uses forward slashes, so it can go
        // straight back into ReadText.
        Assert.StartsWith("settings/versiondata.xml.damaged-", aside);
        Assert.Equal("<broken", layer.ReadText(aside!));
        Assert.False(layer.FileExists("settings/versiondata.xml"));
        // The first call moved the file away, so there is nothing left to keep and the answer is
        // null.
        Assert.Null(layer.KeepDamaged("settings/versiondata.xml"));
    }
}

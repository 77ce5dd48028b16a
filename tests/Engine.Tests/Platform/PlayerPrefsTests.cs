/*
 * Checks that preferences survive a restart, merge with changes made by another copy of the app,
 * and cope with damaged files. The static PlayerPrefs works on the current engine, so
 * first.Restart() switches all later calls to a new engine, which knows only what reached the
 * file. Writing PrefsFile directly plays the part of the other copy.
 */
namespace Jingluo.Engine.Tests.Platform;

public class PlayerPrefsTests : IDisposable
{
    readonly PlatformTestContext first = new();
    string PrefsFile => Path.Combine(first.Persistent, PlayerPrefsStore.FileName);

    public void Dispose() => first.Dispose();

    [Fact]
    public void Values_set_in_one_engine_are_read_by_the_next_one_on_the_same_folder()
    {
        PlayerPrefs.SetString("versionIsRated", "true");
        PlayerPrefs.SetInt("remindLater", 2);
        PlayerPrefs.SetFloat("volume", 0.25f);
        PlayerPrefs.SetString("gone", "x");
        PlayerPrefs.DeleteKey("gone");
        PlayerPrefs.SetString("retyped", "text");
        PlayerPrefs.SetInt("retyped", 7);

        // No Save comes before this, so each change must already be on disk. Both contexts share
        // one folder: the first to be disposed deletes it, and the later Dispose swallows the
        // resulting DirectoryNotFoundException, which is an IOException.
        using var second = first.Restart();
        Assert.Equal("true", PlayerPrefs.GetString("versionIsRated"));
        Assert.Equal(2, PlayerPrefs.GetInt("remindLater"));
        Assert.Equal(0.25f, PlayerPrefs.GetFloat("volume"));
        Assert.False(PlayerPrefs.HasKey("gone"));
        Assert.Equal(7, PlayerPrefs.GetInt("retyped"));
        Assert.Equal("fallback", PlayerPrefs.GetString("retyped", "fallback"));   // the text was replaced, not kept beside
        Assert.Equal(5, PlayerPrefs.GetInt("versionIsRated", 5));              // wrong type reads as the default
        Assert.Equal("", PlayerPrefs.GetString("never set"));

        // Acts on the second engine, current since the restart; the third shows that the deletion
        // reached the file.
        PlayerPrefs.DeleteAll();
        using var third = first.Restart();
        Assert.False(PlayerPrefs.HasKey("remindLater"));
    }

    [Fact]
    public void A_change_keeps_what_another_copy_of_the_app_wrote_to_the_file_meanwhile()
    {
        PlayerPrefs.SetInt("a", 1);
        // The other copy, on the same data folder, sets "b" and "other".
        File.WriteAllText(PrefsFile, """{ "strings": { "other": "x" }, "ints": { "a": 1, "b": 2 } }""");
        // Setting "c" has to pick up the file's present content first, otherwise writing it would
        // lose "b" and "other".
        PlayerPrefs.SetInt("c", 3);
        // It deletes "a": a change here does not bring it back.
        File.WriteAllText(PrefsFile, """{ "strings": { "other": "x" }, "ints": { "b": 2, "c": 3 } }""");
        PlayerPrefs.SetString("other", "mine");
        // "a" reads as 0, the default, because the other copy deleted it. For "other", the value
        // set here wins over the "x" on disk. The restart below checks that the file agrees with
        // memory.
        Assert.Equal((0, 2, 3, "mine"), (PlayerPrefs.GetInt("a"), PlayerPrefs.GetInt("b"), PlayerPrefs.GetInt("c"), PlayerPrefs.GetString("other")));
        using (first.Restart())
            Assert.Equal((false, 2, 3, "mine"), (PlayerPrefs.HasKey("a"), PlayerPrefs.GetInt("b"), PlayerPrefs.GetInt("c"), PlayerPrefs.GetString("other")));
    }

    [Fact]
    public void A_corrupt_file_reads_as_empty_and_the_next_change_keeps_it_aside_before_writing()
    {
        File.WriteAllText(PrefsFile, "{ this is not json");

        Assert.False(PlayerPrefs.HasKey("remindLater"));
        Assert.Equal(3, PlayerPrefs.GetInt("remindLater", 3));
        // With nothing changed, Save must leave the damaged file as it is.
        PlayerPrefs.Save();
        Assert.Equal("{ this is not json", File.ReadAllText(PrefsFile));
        Assert.Contains(first.Context.Log.Recent, e => e.type == LogType.Warning && e.message.Contains(PlayerPrefsStore.FileName));

        PlayerPrefs.SetInt("remindLater", 1);
        // The user's damaged file is not written over: it waits beside the new one, named in the log.
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(PrefsFile)!, PlayerPrefsStore.FileName + ".damaged-*"));
        Assert.Equal("{ this is not json", File.ReadAllText(aside));
        Assert.Contains(first.Context.Log.Recent, e => e.type == LogType.Warning && e.message.Contains(Path.GetFileName(aside)));
        // Only once: later changes just write.
        PlayerPrefs.SetInt("remindLater", 2);
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(PrefsFile)!, PlayerPrefsStore.FileName + ".damaged-*"));
        using var second = first.Restart();
        Assert.Equal(2, PlayerPrefs.GetInt("remindLater"));
    }

    [Fact]
    public void A_file_of_the_wrong_shape_also_reads_as_empty()
    {
        // This is valid JSON but an array where an object is expected, so parsing succeeds and the
        // shape has to be checked separately.
        File.WriteAllText(PrefsFile, "[1, 2, 3]");
        Assert.False(PlayerPrefs.HasKey("anything"));
        PlayerPrefs.SetString("k", "v");
        Assert.Equal("v", PlayerPrefs.GetString("k"));
    }
}

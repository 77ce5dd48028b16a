// The command line as a new user gets it wrong: each bad option ends the program before any window with one
// line naming the option and what it expects, and exit code 2; no display at all is said as much.
namespace Jingluo.App.Tests;

/// <summary>
/// The exit code tells the outcomes apart: 2 for input the app refuses or cannot carry out, 1 for a
/// missing display, 0 for a run that goes on despite a problem. Faults found while the command line
/// or script is read use AppRun.WithoutWindow; faults that show only while frames run use
/// AppRun.Start and need a display.
/// </summary>
public class OptionTests
{
    /// <summary>
    /// Returns the path as written, because the tests put the same string on the command line and
    /// into the expected message, and the two must match character for character.
    /// </summary>
    static string Fixture(string name, params string[] lines)
    {
        string file = Path.Combine(AppRun.NewFolder("options"), name);
        File.WriteAllLines(file, lines);
        return file;
    }

    /// <summary>
    /// The test assembly serves as a file that exists during the run. It stands where a folder is
    /// expected, and as the parent of paths such as AFile/data, which cannot be created because a
    /// file has no children.
    /// </summary>
    static string AFile => typeof(OptionTests).Assembly.Location;

    /// <summary>
    /// Each row holds a case name, the arguments and the message without its "jingluo: " prefix.
    /// The message is searched for as a substring, so a row may stop early: the "klingon" row ends
    /// at "expected one of" and leaves the list of languages to the row above it. In "value
    /// missing" the word after --frames is itself an option and must not be taken as the value.
    /// </summary>
    public static TheoryData<string, string[], string> BadOptions() => new()
    {
        { "screenshot without frames", new[] { "--screenshot", "x.png" }, "--screenshot needs --frames N" },
        { "language by number", new[] { "--language", "7" }, "--language \"7\": expected one of english, dutch, spanish" },
        { "unknown language", new[] { "--language", "klingon" }, "--language \"klingon\": expected one of" },
        { "size with a star", new[] { "--size", "480*900" }, "--size \"480*900\": expected WIDTHxHEIGHT" },
        { "size of zero", new[] { "--size", "0x900" }, "--size \"0x900\": expected WIDTHxHEIGHT" },
        { "frames not a number", new[] { "--frames", "ten" }, "--frames \"ten\": expected a whole number" },
        { "value missing", new[] { "--frames", "--uncapped" }, "--frames needs a value" },
        { "unknown option", new[] { "--fullscreen" }, "unknown option --fullscreen" },
        { "stray argument", new[] { "big" }, "unexpected argument \"big\"" },
        { "script missing", new[] { "--script", "/nonexistent/script.txt" }, "--script \"/nonexistent/script.txt\": the file cannot be read" },
        { "content folder without content", new[] { "--content", "/" }, "content folder / is incomplete: no model/body.mesh" },
        { "unknown authoring task", new[] { "--author", "everything" }, "--author \"everything\": expected one of combinations-import, split-source" },
        { "data folder that is a file", new[] { "--data", AFile }, $"--data \"{AFile}\" is a file: expected a folder" },
        { "data folder under a file", new[] { "--data", Path.Combine(AFile, "data") }, $"--data \"{Path.Combine(AFile, "data")}\": \"{AFile}\" is a file, so the folder cannot be made" },
        { "screenshot into a folder", new[] { "--frames", "3", "--screenshot", Path.GetTempPath() }, $"--screenshot \"{Path.GetTempPath()}\" is a folder" },
        { "screenshot under a file", new[] { "--frames", "3", "--screenshot", Path.Combine(AFile, "x.png") }, $"--screenshot \"{Path.Combine(AFile, "x.png")}\": \"{AFile}\" is a file, so the picture cannot be written" },
        { "frames into a file", new[] { "--capture-frames", AFile }, $"--capture-frames \"{AFile}\": \"{AFile}\" is a file" },
        { "empty content folder", new[] { "--content", "" }, "--content \"\": expected the folder with the shipped content" },
        { "empty data folder", new[] { "--frames", "3", "--data", " " }, "--data \" \": expected a folder" },
        { "empty script", new[] { "--script", "" }, "--script \"\": expected a script file" },
        { "script that is a folder", new[] { "--script", Path.GetTempPath() }, $"--script \"{Path.GetTempPath()}\" is a folder: expected a script file" },
        { "authoring without input", new[] { "--author", "split-source", "--output", "/tmp" }, "--author split-source needs --input FILE" },
    };

    [Theory]
    [MemberData(nameof(BadOptions))]
    public void A_bad_option_is_one_line_and_exit_code_2(string _, string[] args, string message)
    {
        // The case name is discarded here and only labels the row in the test results.
        var run = AppRun.WithoutWindow(null, args);
        Assert.True(run.ExitCode == 2, $"exit code {run.ExitCode}: {run.Output}");
        Assert.Contains("jingluo: " + message, run.Output);
        // Lines of a .NET stack trace begin with "   at ", so their absence shows that the fault
        // was reported as a message and not as an unhandled exception.
        Assert.DoesNotContain("   at ", run.Output);
    }

    /// <summary>
    /// Each line fails at a later point of reading: no frame number, an unknown action, an unknown
    /// key name, then one coordinate where move needs two.
    /// </summary>
    [Theory]
    [InlineData("not a script line", "expected \"<frame> <action> [arguments]\"")]
    [InlineData("30 jump 4", "unknown action \"jump\"")]
    [InlineData("30 key NoSuchKey", "key expects a key name")]
    [InlineData("30 move 10", "move expects x y")]
    public void A_script_that_cannot_run_is_refused_before_the_window_opens(string line, string message)
    {
        // The comment line goes first so that the faulty line is the second in the file.
        string script = Fixture("script.txt", "# a comment", line);
        var run = AppRun.WithoutWindow(null, "--script", script);
        Assert.True(run.ExitCode == 2, $"exit code {run.ExitCode}: {run.Output}");
        // The comment counts: the line number is the one an editor shows.
        Assert.Contains($"jingluo: --script \"{script}\": line 2 \"{line}\": {message}", run.Output);
    }

    [Theory]
    [InlineData(null, "jingluo: no display found (DISPLAY/WAYLAND_DISPLAY not set)")]
    [InlineData("wayland-0", "on Wayland the window needs XWayland")]
    public void Without_a_display_the_app_says_so_and_exits_with_1(string? wayland, string message)
    {
        // The arguments are valid, so only the missing display can end this run.
        var run = AppRun.WithoutWindow(new Dictionary<string, string?> { ["WAYLAND_DISPLAY"] = wayland }, "--frames", "3");
        Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}: {run.Output}");
        Assert.Contains(message, run.Output);
    }

    [SkippableFact]
    public void A_clicktext_whose_label_is_not_shown_ends_the_run_with_the_frame_and_exit_code_2()
    {
        // This line is well formed, and whether the label is shown can only be known at frame 20,
        // so the fault appears in a running window and the message carries the frame.
        string script = Fixture("script.txt", "20 clicktext No such button");
        var run = AppRun.Start(Display.Require(), "--script", script, "--size", "640x480");
        Assert.True(run.ExitCode == 2, $"exit code {run.ExitCode}: {run.Output}");
        Assert.Contains($"jingluo: --script \"{script}\": frame 20: clicktext: no label \"No such button\" shown", run.Output);
        Assert.DoesNotContain("   at ", run.Output);
    }

    [SkippableTheory]
    [InlineData("Player.log")]
    [InlineData("Player-prev.log")]
    public void A_log_file_that_cannot_be_opened_is_said_on_the_console_and_the_run_goes_on(string folderInTheWay)
    {
        string data = AppRun.NewFolder("log");
        // A folder bearing the log's name makes it impossible to open or replace a file there.
        Directory.CreateDirectory(Path.Combine(data, folderInTheWay));
        // When the folder itself is called Player.log the name is taken, so an earlier session's
        // log can exist only in the other case.
        if (folderInTheWay != "Player.log") File.WriteAllText(Path.Combine(data, "Player.log"), "the last session");
        var run = AppRun.Start(Display.Require(), "--data", data, "--frames", "5", "--size", "640x480");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Output}");
        Assert.Contains($"the log file \"{Path.Combine(Path.GetFullPath(data), "Player.log")}\" could not be opened", run.Output);
        // The last session's log is neither truncated nor written into.
        if (folderInTheWay != "Player.log") Assert.Equal("the last session", File.ReadAllText(Path.Combine(data, "Player.log")));
        // Reached only when every check has passed, so a failed run leaves its folder behind for
        // inspection.
        Directory.Delete(data, true);
    }

    [SkippableFact]
    public void A_picture_that_cannot_be_written_ends_the_run_with_the_reason_and_exit_code_2()
    {
        string target = Path.Combine(AFile, "shot.png");
        // The picture is due at frame 10. The quit at frame 40 ends the run if the failed picture
        // does not, so there is still an exit code to judge.
        string script = Fixture("script.txt", $"10 screenshot {target}", "40 quit");
        var run = AppRun.Start(Display.Require(), "--script", script, "--size", "640x480");
        Assert.True(run.ExitCode == 2, $"exit code {run.ExitCode}: {run.Output}");
        Assert.Contains($"jingluo: the picture \"{target}\" cannot be written", run.Output);
        Assert.DoesNotContain("   at ", run.Output);
    }
}

/// <summary>
/// These checks run in-process, with no app start or window: the parsed script is applied straight
/// to an InputState.
/// </summary>
public class ScriptTypingTests
{
    [Fact]
    public void A_script_types_its_text_as_written_and_spells_a_leading_or_trailing_space_as_backslash_s()
    {
        // In C# the doubled backslash puts a single one into the script, so the first line reads
        // \sGood after\s. The second has two spaces between a and b, and the expected text below
        // has one.
        var script = ScriptedSession.Parse(["1 type \\sGood after\\s", "2 type a  b"]);
        var input = new InputState();
        script.Apply(1, input, () => { });
        // The typed text is read from inputString only after BeginFrame, so this call has to come
        // between Apply and the check.
        input.BeginFrame(0);
        Assert.Equal(" Good after ", input.inputString);
        script.Apply(2, input, () => { });
        // The second result holds nothing of the first text, so a new frame replaces what was
        // typed and does not add to it.
        input.BeginFrame(0.1);
        Assert.Equal("a b", input.inputString);
    }
}

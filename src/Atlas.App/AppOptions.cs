// The program's command-line options. Every option is checked before the window opens: a bad one ends the
// program with one line naming the option and what it expects (exit code 2), never a stack trace.
using Jingluo.Atlas.Foundation;

namespace Jingluo.App;

/// <summary>A command line the program cannot run with; the message names the option and what it expects.</summary>
public sealed class OptionException(string message) : Exception(message)
{
    public const int ExitCode = 2;
}

public sealed class AppOptions
{
    public int Width = 1440, Height = 900;
    /// <summary>Quit after this many frames; 0 = run until the user quits.</summary>
    public int Frames;
    public string? Screenshot;
    public string? ScriptFile;
    public ScriptedSession? Script;
    public Languages Language = Languages.english;
    public string? DataFolder;
    public string? ContentFolder;
    public bool Uncapped;
    public bool ReportStartup;
    /// <summary>Print how long each search took and what it allocated.</summary>
    public bool ReportSearch;
    /// <summary>Print the peak resident memory and the managed heap's figures whenever the peak rose.</summary>
    public bool ReportMemory;
    /// <summary>Start on the loader scene even in a check run (--frames, --script).</summary>
    public bool Loader;
    /// <summary>Offer the tutorial movies and the tour on a version's first opening even in a check run.</summary>
    public bool Intro;
    /// <summary>A content-authoring task (see Authoring) instead of the window.</summary>
    public string? Author;
    public string? Input, Output;
    /// <summary>Every frame written to this folder as a PNG (the tutorial movies are made from them).</summary>
    public string? CaptureFrames;

    /// <summary>Options with a value, and flags; anything else is refused.</summary>
    static readonly string[] Valued = { "frames", "size", "screenshot", "script", "language", "data", "content", "author", "input", "output", "capture-frames" };
    static readonly string[] Flags = { "uncapped", "report-startup", "report-search", "report-memory", "loader", "intro" };

    public static AppOptions Parse(string[] args)
    {
        var o = new AppOptions();
        var seen = new Dictionary<string, string?>();
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            if (!arg.StartsWith("--") || arg.Length == 2)
                throw new OptionException($"unexpected argument \"{arg}\": options start with --, e.g. --size 1440x900");
            string key = arg[2..];
            if (Flags.Contains(key)) { seen[key] = null; continue; }
            if (!Valued.Contains(key))
                throw new OptionException($"unknown option --{key}: expected one of {string.Join(", ", Valued.Concat(Flags).Select(k => "--" + k))}");
            if (i + 1 >= args.Length || args[i + 1].StartsWith("--"))
                throw new OptionException($"--{key} needs a value: {Expected(key)}");
            // An empty value (a variable that was not set, "--data $DIR") names no file or folder.
            if (string.IsNullOrWhiteSpace(args[i + 1]))
                throw new OptionException($"--{key} \"{args[i + 1]}\": {Expected(key)}");
            seen[key] = args[++i];
        }

        foreach (var (key, value) in seen)
        {
            switch (key)
            {
                case "uncapped": o.Uncapped = true; break;
                case "report-startup": o.ReportStartup = true; break;
                case "report-search": o.ReportSearch = true; break;
                case "report-memory": o.ReportMemory = true; break;
                case "loader": o.Loader = true; break;
                case "intro": o.Intro = true; break;
                case "frames":
                    if (!int.TryParse(value, System.Globalization.NumberStyles.None, null, out o.Frames) || o.Frames < 1)
                        throw new OptionException($"--frames \"{value}\": {Expected(key)}");
                    break;
                case "size":
                    var wh = value!.Split('x');
                    if (wh.Length != 2 || !int.TryParse(wh[0], System.Globalization.NumberStyles.None, null, out o.Width)
                        || !int.TryParse(wh[1], System.Globalization.NumberStyles.None, null, out o.Height)
                        || o.Width < 1 || o.Height < 1 || o.Width > 16384 || o.Height > 16384)
                        throw new OptionException($"--size \"{value}\": {Expected(key)}");
                    break;
                case "language":
                    // Names only: the enum would also take a number and show raw keys for it.
                    var name = Enum.GetNames<Languages>().FirstOrDefault(n => n.Equals(value, StringComparison.OrdinalIgnoreCase))
                        ?? throw new OptionException($"--language \"{value}\": {Expected(key)}");
                    o.Language = Enum.Parse<Languages>(name);
                    break;
                case "screenshot": o.Screenshot = value; break;
                case "data": o.DataFolder = value; break;
                case "content": o.ContentFolder = value; break;
                case "script": o.ScriptFile = value; break;
                case "author":
                    if (!Authoring.Tasks.Contains(value)) throw new OptionException($"--author \"{value}\": {Expected(key)}");
                    o.Author = value;
                    break;
                case "input": o.Input = value; break;
                case "output": o.Output = value; break;
                case "capture-frames": o.CaptureFrames = value; break;
            }
        }

        // A data folder that names a file, or lies under one, cannot be made: one line here, not a fault of the start.
        if (o.DataFolder != null && FileOnTheWay(o.DataFolder) is { } file)
            throw new OptionException(file == Path.GetFullPath(o.DataFolder)
                ? $"--data \"{o.DataFolder}\" is a file: {Expected("data")}"
                : $"--data \"{o.DataFolder}\": \"{file}\" is a file, so the folder cannot be made");
        if (o.Screenshot != null)
        {
            if (Directory.Exists(o.Screenshot)) throw new OptionException($"--screenshot \"{o.Screenshot}\" is a folder: {Expected("screenshot")}");
            if (FileOnTheWay(Path.GetDirectoryName(Path.GetFullPath(o.Screenshot))!) is { } onTheWay)
                throw new OptionException($"--screenshot \"{o.Screenshot}\": \"{onTheWay}\" is a file, so the picture cannot be written");
        }
        if (o.CaptureFrames != null && FileOnTheWay(o.CaptureFrames) is { } inTheWay)
            throw new OptionException($"--capture-frames \"{o.CaptureFrames}\": \"{inTheWay}\" is a file, so the frames cannot be written");
        if (o.ScriptFile != null)
        {
            if (Directory.Exists(o.ScriptFile)) throw new OptionException($"--script \"{o.ScriptFile}\" is a folder: {Expected("script")}");
            string[] lines;
            try { lines = File.ReadAllLines(o.ScriptFile); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new OptionException($"--script \"{o.ScriptFile}\": the file cannot be read ({e.Message})");
            }
            try { o.Script = ScriptedSession.Parse(lines); }
            catch (FormatException e) { throw new OptionException($"--script \"{o.ScriptFile}\": {e.Message}"); }
            if (o.Frames == 0) o.Frames = o.Script.LastFrame + 2;
        }
        if (o.Author != null)
        {
            if (o.Input == null || !File.Exists(o.Input)) throw new OptionException($"--author {o.Author} needs --input FILE: {Expected("input")}");
            if (o.Author == "combinations-import" && o.DataFolder == null)
                throw new OptionException("--author combinations-import needs --data DIR: the folder the point texts are written to");
            if (o.Author == "split-source" && o.Output == null)
                throw new OptionException("--author split-source needs --output DIR: the folder the point texts are written to");
        }
        if (o.Screenshot != null && o.Frames == 0)
            throw new OptionException("--screenshot needs --frames N (the frame to capture) or a --script");
        return o;
    }

    /// <summary>The path itself or the nearest of its parents that exists, when that is a file.</summary>
    static string? FileOnTheWay(string path)
    {
        for (string? p = Path.GetFullPath(path); !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
        {
            if (File.Exists(p)) return p;
            if (Directory.Exists(p)) return null;
        }
        return null;
    }

    static string Expected(string key) => key switch
    {
        "frames" => "expected a whole number of frames, 1 or more",
        "size" => "expected WIDTHxHEIGHT in pixels, e.g. 1440x900",
        "language" => $"expected one of {string.Join(", ", Enum.GetNames<Languages>())}",
        "screenshot" => "expected a PNG file to write",
        "script" => "expected a script file",
        "data" => "expected a folder for settings and the log",
        "content" => "expected the folder with the shipped content (model, localisation, texts)",
        "author" => $"expected one of {string.Join(", ", Authoring.Tasks)}",
        "input" => "expected an existing file to read",
        "output" => "expected a folder to write to",
        "capture-frames" => "expected a folder to write every frame to",
        _ => "expected a value",
    };
}

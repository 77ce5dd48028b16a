// The engine log: short lines at info, warning and error level, to listeners, an optional console echo
// and, once the platform names it, a session log file ("Player.log") in the persistent folder.
// Each context has its own log, so a test sees only the lines of its own engine.
using System.Diagnostics;
using System.Text;

namespace Jingluo.Engine;

public enum LogType { Error, Assert, Warning, Log, Exception }

public delegate void LogCallback(string condition, string stackTrace, LogType type);

public readonly record struct LogEntry(string message, string stackTrace, LogType type);

public sealed class LogService
{
    /// <summary>How many recent lines are kept for inspection.</summary>
    public const int RecentCapacity = 512;
    public const string LogFileName = "Player.log";
    public const string PreviousLogFileName = "Player-prev.log";

    readonly Queue<LogEntry> recent = new();
    StreamWriter? file;

    public event LogCallback? MessageReceived;

    /// <summary>Write every line to standard output as well (the windowed app does; tests do not).</summary>
    public bool EchoToConsole;

    /// <summary>The last lines logged, oldest first.</summary>
    public IReadOnlyCollection<LogEntry> Recent => recent;

    public string? FilePath { get; private set; }

    /// <summary>Starts a session log at the path (the previous session's log is kept beside it);
    /// null closes it. A folder that cannot be written only costs the file, never the log. While another
    /// copy of the app writes the log at the path, this one writes "Player-2.log" (or the next number free).</summary>
    public void SetLogFile(string? path)
    {
        Close();
        FilePath = path;
        if (path == null) return;
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Moving a log in use aside would leave the other copy writing to the previous session's name,
            // which the next start replaces (on Windows the move fails and this copy had no log at all).
            if (InUse(path))
            {
                path = FreeAlternative(path);
                FilePath = path;
                if (File.Exists(path) || new FileInfo(path).LinkTarget != null) File.Delete(path);
            }
            // The old log is renamed, never copied or truncated: if "Player.log" is a link (symbolic or hard),
            // the link moves aside and what it pointed to stays untouched. The new file is created exclusively,
            // which refuses to open through a link that appears meanwhile.
            if (File.Exists(path) || new FileInfo(path).LinkTarget != null)
                File.Move(path, Path.Combine(dir ?? "", PreviousLogFileName), overwrite: true);
            file = new StreamWriter(new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read), new UTF8Encoding(false))
            { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            file = null;
            FilePath = null;
            Write(new LogEntry("The log file could not be opened: " + e.Message, "", LogType.Warning));
            // With no file the line above reaches no one: the console says it, so a missing log is not a mystery.
            if (!EchoToConsole) Console.Error.WriteLine($"the log file \"{path}\" could not be opened ({e.Message}); this session keeps no log");
        }
    }

    /// <summary>True while another open of the file (another copy of the app) holds it: it cannot be opened
    /// for this one alone.</summary>
    static bool InUse(string path)
    {
        if (!File.Exists(path)) return false;
        try
        {
            using var alone = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
            return false;
        }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>"Player-2.log", "Player-3.log", ... beside the path: the first not in use.</summary>
    static string FreeAlternative(string path)
    {
        string dir = Path.GetDirectoryName(path) ?? "", stem = Path.GetFileNameWithoutExtension(path), ext = Path.GetExtension(path);
        for (int n = 2; ; n++)
        {
            string candidate = Path.Combine(dir, $"{stem}-{n}{ext}");
            if (!InUse(candidate)) return candidate;
        }
    }

    public void Close()
    {
        file?.Dispose();
        file = null;
    }

    public void Write(LogType type, string message, bool captureStack = false)
    {
        string stack = captureStack ? new StackTrace(2, false).ToString() : "";
        Write(new LogEntry(message, stack, type));
    }

    public void LogException(Exception e)
    {
        Write(new LogEntry($"{e.GetType().Name}: {e.Message}", e.StackTrace ?? "", LogType.Exception));
    }

    void Write(LogEntry entry)
    {
        if (recent.Count == RecentCapacity) recent.Dequeue();
        recent.Enqueue(entry);
        if (EchoToConsole || file != null)
        {
            var line = $"[{Label(entry.type)}] {entry.message}";
            if (EchoToConsole) Console.WriteLine(line);
            try
            {
                file?.WriteLine(line);
                if (entry.stackTrace.Length > 0) file?.WriteLine(entry.stackTrace);
            }
            catch (IOException) { file = null; }
        }
        var listeners = MessageReceived;
        if (listeners == null) return;
        foreach (LogCallback listener in listeners.GetInvocationList())
        {
            // A listener that throws must not silence the others or recurse into the log.
            try { listener(entry.message, entry.stackTrace, entry.type); }
            catch (Exception) { }
        }
    }

    static string Label(LogType type) => type switch
    {
        LogType.Log => "info",
        LogType.Warning => "warning",
        _ => "error",
    };
}

public static class Debug
{
    static LogService S => EngineContext.Current.Log;

    /// <summary>Development build: about half of the diagnostics are written only then.</summary>
    public static bool isDebugBuild => Application.isDebugBuild;

    /// <summary>Lines logged by the current thread's engine.</summary>
    public static event LogCallback logMessageReceived
    {
        add => S.MessageReceived += value;
        remove => S.MessageReceived -= value;
    }

    public static void Log(object? message) => S.Write(LogType.Log, Text(message));
    public static void Log(object? message, Object? context) => S.Write(LogType.Log, Text(message));
    public static void LogWarning(object? message) => S.Write(LogType.Warning, Text(message));
    public static void LogWarning(object? message, Object? context) => S.Write(LogType.Warning, Text(message));
    public static void LogError(object? message) => S.Write(LogType.Error, Text(message), captureStack: true);
    public static void LogError(object? message, Object? context) => S.Write(LogType.Error, Text(message), captureStack: true);
    public static void LogException(Exception exception) => S.LogException(exception);
    public static void LogException(Exception exception, Object? context) => S.LogException(exception);

    public static void LogFormat(string format, params object?[] args) => S.Write(LogType.Log, Format(format, args));
    public static void LogWarningFormat(string format, params object?[] args) => S.Write(LogType.Warning, Format(format, args));
    public static void LogErrorFormat(string format, params object?[] args) => S.Write(LogType.Error, Format(format, args), captureStack: true);

    public static void Assert(bool condition, object? message = null)
    {
        if (!condition) S.Write(LogType.Assert, message == null ? "Assertion failed" : "Assertion failed: " + Text(message), captureStack: true);
    }

    static string Text(object? message) => message?.ToString() ?? "Null";

    static string Format(string format, object?[] args)
    {
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args); }
        catch (FormatException) { return format; }
    }
}

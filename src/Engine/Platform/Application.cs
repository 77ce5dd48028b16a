// Facts about the running program and the requests it makes of the OS (open a URL, quit).
// Everything lives in the context's ApplicationState, filled from the OS when the context is made
// and freely settable by hosts and tests; Application is the static face the components read.
using System.Reflection;

namespace Jingluo.Engine;

public enum RuntimePlatform
{
    OSXEditor, OSXPlayer, WindowsPlayer, WindowsEditor, IPhonePlayer, Android, LinuxPlayer, LinuxEditor,
    WebGLPlayer, WSAPlayerX86, WSAPlayerX64, WSAPlayerARM,
}

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

public sealed class ApplicationState
{
    public const string ProductName = "Jingluo";
    public const string DefaultVersion = "1.0.0";
    /// <summary>Name of the program's own assembly; any other entry point (a test runner, a tool) is not the app.</summary>
    internal const string AppAssemblyName = "Jingluo";

    public RuntimePlatform platform = PlatformFacts.DetectPlatform();
    public string version = PlatformFacts.EntryVersion() ?? DefaultVersion;
    public string productName = ProductName;
    public string companyName = ProductName;
    public string persistentDataPath = PlatformFacts.DefaultPersistentDataPath();
    public string contentRoot = PlatformFacts.FindContentRoot(AppContext.BaseDirectory);
    public string dataPath = AppContext.BaseDirectory;
#if DEBUG
    public bool isDebugBuild = true;
#else
    public bool isDebugBuild = false;
#endif
    public SystemLanguage systemLanguage = PlatformFacts.DetectLanguage();
    public int targetFrameRate = -1;
    public NetworkReachability internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>URL schemes that OpenURL hands to the OS; anything else is refused.</summary>
    public HashSet<string> allowedUrlSchemes = new(StringComparer.OrdinalIgnoreCase) { "http", "https", "mailto" };

    internal FileLayer? persistentLayer;
    internal string? persistentLayerFor;
}

public static class Application
{
    static ApplicationState S => EngineContext.Current.Service<ApplicationState>();

    public static RuntimePlatform platform { get => S.platform; set => S.platform = value; }
    public static string version { get => S.version; set => S.version = value; }
    public static string productName { get => S.productName; set => S.productName = value; }
    public static string companyName { get => S.companyName; set => S.companyName = value; }
    public static string persistentDataPath { get => S.persistentDataPath; set => S.persistentDataPath = value; }
    /// <summary>The per-user data folder an engine starts with, found without one (the program's first moments).</summary>
    public static string DefaultPersistentDataPath => PlatformFacts.DefaultPersistentDataPath();
    /// <summary>The shipped, read-only content folder.</summary>
    public static string streamingAssetsPath { get => S.contentRoot; set => S.contentRoot = value; }
    public static string dataPath { get => S.dataPath; set => S.dataPath = value; }
    public static bool isEditor => false;
    public static bool isMobilePlatform => S.platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;
    public static bool isDebugBuild { get => S.isDebugBuild; set => S.isDebugBuild = value; }
    public static SystemLanguage systemLanguage { get => S.systemLanguage; set => S.systemLanguage = value; }
    public static int targetFrameRate { get => S.targetFrameRate; set => S.targetFrameRate = value; }
    public static NetworkReachability internetReachability { get => S.internetReachability; set => S.internetReachability = value; }

    /// <summary>Opens the URL with the OS's handler, never through a shell. Only allow-listed schemes
    /// (http, https, mailto by default) are passed on; others are refused with a warning.
    /// Returns whether the URL was handed over.</summary>
    public static bool OpenURL(string url)
    {
        if (!UrlPolicy.TryAllow(url, S.allowedUrlSchemes, out var uri, out var reason))
        {
            Debug.LogWarning("OpenURL refused: " + reason);
            return false;
        }
        return OsServices.Current.urlOpener.Open(uri.AbsoluteUri);
    }

    /// <summary>Asks the engine to quit at the end of this frame.</summary>
    public static void Quit(int exitCode = 0) => EngineContext.Current.RequestQuit(exitCode);
}

/// <summary>Which URLs may be handed to the OS.</summary>
public static class UrlPolicy
{
    /// <summary>True when the text is an absolute URL whose scheme is in the allow-list. The reason
    /// names only the scheme, never the URL: a query may carry a key.</summary>
    public static bool TryAllow(string? url, IReadOnlySet<string> allowedSchemes, out Uri uri, out string reason)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed) || parsed.IsFile || parsed.IsUnc)
        {
            reason = "not an absolute URL";
            return false;
        }
        if (!allowedSchemes.Contains(parsed.Scheme))
        {
            reason = $"the scheme \"{parsed.Scheme}\" is not allowed";
            return false;
        }
        uri = parsed;
        reason = "";
        return true;
    }

    /// <summary>Scheme, host and path only: safe to log.</summary>
    public static string Redact(string? url)
    {
        if (url != null && Uri.TryCreate(url, UriKind.Absolute, out var u) && !u.IsFile)
            return u.GetLeftPart(UriPartial.Path);
        return "(invalid URL)";
    }
}

/// <summary>Reading the facts the OS offers at start.</summary>
internal static class PlatformFacts
{
    internal static RuntimePlatform DetectPlatform()
    {
        if (OperatingSystem.IsWindows()) return RuntimePlatform.WindowsPlayer;
        if (OperatingSystem.IsMacOS()) return RuntimePlatform.OSXPlayer;
        if (OperatingSystem.IsAndroid()) return RuntimePlatform.Android;
        if (OperatingSystem.IsIOS()) return RuntimePlatform.IPhonePlayer;
        return RuntimePlatform.LinuxPlayer;
    }

    static bool RunningTheApp => Assembly.GetEntryAssembly()?.GetName().Name == ApplicationState.AppAssemblyName;

    /// <summary>The app's informational version without the source-revision suffix; null when the entry
    /// point is not the app (tests get the default version).</summary>
    internal static string? EntryVersion()
    {
        if (!RunningTheApp) return null;
        var info = Assembly.GetEntryAssembly()!.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(info)) return null;
        int plus = info.IndexOf('+');
        return plus > 0 ? info[..plus] : info;
    }

    /// <summary>The OS's per-user data folder for the app. When the program is not the app itself
    /// (a test run, a tool), every context gets a fresh temporary folder so it never touches the
    /// user's real data.</summary>
    internal static string DefaultPersistentDataPath()
    {
        if (!RunningTheApp)
            return Path.Combine(Path.GetTempPath(), "jingluo-tests", Guid.NewGuid().ToString("N"));
        return PersistentDataPathFor(DetectPlatform(), Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
    }

    internal static string PersistentDataPathFor(RuntimePlatform platform, Func<string, string?> env, string appData) =>
        PerUserFolder(platform, env, Path.Combine(appData, ApplicationState.ProductName), "Application Support",
            "XDG_DATA_HOME", Path.Combine(".local", "share"));

    /// <summary>The OS's per-user cache folder for the app: files it may lose without harm.</summary>
    internal static string DefaultCacheFolder() => CacheFolderFor(DetectPlatform(), Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));

    internal static string CacheFolderFor(RuntimePlatform platform, Func<string, string?> env, string localAppData) =>
        PerUserFolder(platform, env, Path.Combine(localAppData, ApplicationState.ProductName, "Cache"), "Caches",
            "XDG_CACHE_HOME", ".cache");

    /// <summary>The app's folder of one kind for this user: <paramref name="windows"/> on Windows, the Library
    /// folder of that name on macOS, and elsewhere the XDG base folder the variable names (else the default under
    /// home).</summary>
    static string PerUserFolder(RuntimePlatform platform, Func<string, string?> env, string windows, string macLibraryFolder,
        string xdgVariable, string xdgDefaultUnderHome)
    {
        var home = env("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        switch (platform)
        {
            case RuntimePlatform.WindowsPlayer or RuntimePlatform.WindowsEditor or RuntimePlatform.WSAPlayerX86
                or RuntimePlatform.WSAPlayerX64 or RuntimePlatform.WSAPlayerARM:
                return windows;
            case RuntimePlatform.OSXPlayer or RuntimePlatform.OSXEditor:
                return Path.Combine(home, "Library", macLibraryFolder, ApplicationState.ProductName);
            default:
                // XDG says a relative value is invalid and must be ignored.
                var xdg = env(xdgVariable);
                var baseFolder = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, xdgDefaultUnderHome);
                return Path.Combine(baseFolder, ApplicationState.ProductName);
        }
    }

    /// <summary>The first folder named "content" found walking up from the program's folder; the program's
    /// folder + "content" when there is none (resources then read as missing).</summary>
    internal static string FindContentRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate)) return candidate;
        }
        return Path.Combine(start, "content");
    }

    internal static SystemLanguage DetectLanguage()
    {
        // The build runs with invariant globalisation, so the culture is often empty: the locale variables say more.
        var code = System.Globalization.CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
        if (string.IsNullOrEmpty(code) || code == "iv")
            code = Environment.GetEnvironmentVariable("LC_ALL") is { Length: > 0 } all ? all
                 : Environment.GetEnvironmentVariable("LC_MESSAGES") is { Length: > 0 } msg ? msg
                 : Environment.GetEnvironmentVariable("LANG") ?? "";
        return SystemLanguages.FromCode(code);
    }
}

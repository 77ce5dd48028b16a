// Which platform the app runs on: store links, the other-apps catalogue, the anti-aliasing option and
// the default quality differ by platform. A Linux desktop counts as a desktop like Windows does, but
// has no platform member of its own.
namespace Jingluo.Atlas.Foundation;

public enum Platform
{
    android = 0,
    ios = 1,
    osx = 2,
    windows = 3,
    amazon = 4,
    unknown = 5,
}

public static class PlatformTools
{
    /// <summary>Screens with a larger diagonal count as desktops on Windows and Linux.</summary>
    public const float DesktopMinDiagonalInch = 15f;

    public static bool IsAndroid() => Application.platform == RuntimePlatform.Android;

    public static bool IsIos() => Application.platform == RuntimePlatform.IPhonePlayer;

    public static bool IsOsx() => Application.platform is RuntimePlatform.OSXPlayer or RuntimePlatform.OSXEditor;

    public static bool IsWindows() => Application.platform is RuntimePlatform.WindowsPlayer or RuntimePlatform.WindowsEditor
        or RuntimePlatform.WSAPlayerX86 or RuntimePlatform.WSAPlayerX64 or RuntimePlatform.WSAPlayerARM;

    public static bool IsLinux() => Application.platform is RuntimePlatform.LinuxPlayer or RuntimePlatform.LinuxEditor;

    public static bool IsAmazon()
    {
        if (!IsAndroid()) return false;
        string model = (SystemInfo.deviceModel ?? "").ToLowerInvariant();
        return model.Contains("amazon", StringComparison.Ordinal) || model.Contains("aftb", StringComparison.Ordinal);
    }

    public static bool IsDesktop()
    {
        if (IsIos() || IsAndroid() || IsAmazon()) return false;
        if (IsOsx()) return true;
        return (IsWindows() || IsLinux()) && ScreenTools.GetScreenSizeInInch() > DesktopMinDiagonalInch;
    }

    /// <summary>Amazon first, so an Amazon device is never reported as Android.</summary>
    public static Platform GetCurrentPlatform()
    {
        if (IsAmazon()) return Platform.amazon;
        if (IsOsx()) return Platform.osx;
        if (IsWindows()) return Platform.windows;
        if (IsAndroid()) return Platform.android;
        if (IsIos()) return Platform.ios;
        return Platform.unknown;
    }
}

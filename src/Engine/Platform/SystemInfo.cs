// The device the app runs on. Filled from the OS when the context is made; every fact is settable.
using System.Runtime.InteropServices;

namespace Jingluo.Engine;

public enum DeviceType { Unknown, Handheld, Console, Desktop }

public enum OperatingSystemFamily { Other, MacOSX, Windows, Linux }

/// <summary>
/// The field initialisers read the OS once, when an instance is made. A later assignment to a field
/// shows at the next read through SystemInfo, which keeps no copy.
/// </summary>
public sealed class SystemInfoState
{
    /// <summary>
    /// Only Handheld or Desktop is detected; Unknown and Console appear only when assigned.
    /// </summary>
    public DeviceType deviceType = OperatingSystem.IsAndroid() || OperatingSystem.IsIOS() ? DeviceType.Handheld : DeviceType.Desktop;
    public string deviceModel = RuntimeInformation.OSArchitecture + " PC";
    public string deviceName = SafeMachineName();
    public string operatingSystem = RuntimeInformation.OSDescription;
    /// <summary>
    /// IsLinux is false on Android, so Android ends as Other, as iOS does.
    /// </summary>
    public OperatingSystemFamily operatingSystemFamily =
        OperatingSystem.IsWindows() ? OperatingSystemFamily.Windows
        : OperatingSystem.IsMacOS() ? OperatingSystemFamily.MacOSX
        : OperatingSystem.IsLinux() ? OperatingSystemFamily.Linux
        : OperatingSystemFamily.Other;
    /// <summary>Set by the window backend once it has a graphics device; "Null Device" headless.</summary>
    public string graphicsDeviceName = "Null Device";
    public bool supportsRenderTextures = true;
    public int processorCount = Environment.ProcessorCount;

    /// <summary>
    /// MachineName throws InvalidOperationException when the name can't be obtained. This runs
    /// inside a field initialiser, so an escaping exception would stop the whole state from being
    /// constructed.
    /// </summary>
    static string SafeMachineName()
    {
        try { return Environment.MachineName; }
        catch (InvalidOperationException) { return "unknown"; }
    }
}

public static class SystemInfo
{
    /// <summary>
    /// Looked up on each access, so the properties follow whichever engine context is current.
    /// </summary>
    static SystemInfoState S => EngineContext.Current.Service<SystemInfoState>();

    public static DeviceType deviceType => S.deviceType;
    public static string deviceModel => S.deviceModel;
    public static string deviceName => S.deviceName;
    public static string operatingSystem => S.operatingSystem;
    public static OperatingSystemFamily operatingSystemFamily => S.operatingSystemFamily;
    public static string graphicsDeviceName => S.graphicsDeviceName;
    public static bool supportsRenderTextures => S.supportsRenderTextures;
    public static int processorCount => S.processorCount;
}

// Scene-wide lighting and quality settings, one set per engine; the backend reads them every frame.
namespace Jingluo.Engine;

public sealed class RenderSettingsState
{
    public Color ambientLight = new(0.3f, 0.3f, 0.3f, 1f);
    public float ambientIntensity = 1f;
}

/// <summary>
/// Ambient values carry no version counter: a write lands directly in the engine's state and shows
/// at the next read.
/// </summary>
public static class RenderSettings
{
    /// <summary>
    /// Looked up on every access, so the settings follow whichever engine context is current; a
    /// cached copy would keep pointing at the earlier engine's state.
    /// </summary>
    static RenderSettingsState S => EngineContext.Current.Service<RenderSettingsState>();

    public static Color ambientLight { get => S.ambientLight; set => S.ambientLight = value; }
    public static float ambientIntensity { get => S.ambientIntensity; set => S.ambientIntensity = value; }
}

public enum ShadowQuality { Disable, HardOnly, All }
public enum ShadowResolution { Low, Medium, High, VeryHigh }

public sealed class QualityState
{
    int antiAliasingField;
    int mipmapLimitField;

    /// <summary>Multisample count: 0 (off), 2 or 4; other values snap to the nearest allowed.</summary>
    public int antiAliasing
    {
        get => antiAliasingField;
        // Rounds up between steps and caps at 4: -1 gives 0, 1 gives 2, 3 gives 4, 8 gives 4.
        set => antiAliasingField = value <= 0 ? 0 : value <= 2 ? 2 : 4;
    }

    public ShadowQuality shadows = ShadowQuality.All;
    public ShadowResolution shadowResolution = ShadowResolution.Medium;
    public float shadowDistance = 2000f;

    /// <summary>How many mip levels to skip: 0 full size, 1 half, 2 quarter.</summary>
    public int globalTextureMipmapLimit
    {
        get => mipmapLimitField;
        set => mipmapLimitField = System.Math.Clamp(value, 0, 2);
    }

    public int vSyncCount = 1;

    /// <summary>Bumped on every change so the backend re-applies the settings.</summary>
    public int version;
}

/// <summary>
/// Setters store first, then raise the version, even when the value is unchanged. QualityState does
/// not raise it itself, so a write straight to its members goes unannounced.
/// </summary>
public static class QualitySettings
{
    static QualityState S => EngineContext.Current.Service<QualityState>();

    public static int antiAliasing { get => S.antiAliasing; set { S.antiAliasing = value; S.version++; } }
    public static ShadowQuality shadows { get => S.shadows; set { S.shadows = value; S.version++; } }
    public static ShadowResolution shadowResolution { get => S.shadowResolution; set { S.shadowResolution = value; S.version++; } }
    /// <summary>
    /// A negative distance is stored as 0.
    /// </summary>
    public static float shadowDistance { get => S.shadowDistance; set { S.shadowDistance = MathF.Max(0f, value); S.version++; } }
    public static int globalTextureMipmapLimit { get => S.globalTextureMipmapLimit; set { S.globalTextureMipmapLimit = value; S.version++; } }
    /// <summary>
    /// A second name for the same limit; going through the property above keeps its 0 to 2 clamp
    /// and raises the version once.
    /// </summary>
    public static int masterTextureLimit { get => globalTextureMipmapLimit; set => globalTextureMipmapLimit = value; }
    /// <summary>
    /// The range 0 to 4 is kept here, not by the plain field behind it: 6 is stored as 4.
    /// </summary>
    public static int vSyncCount { get => S.vSyncCount; set { S.vSyncCount = System.Math.Clamp(value, 0, 4); S.version++; } }
}

// The user's app settings as one record, which is also the root of "settings/appSettingsv2.xml": the
// fields are written in this order, enumerations by member name.
namespace Jingluo.Atlas.Model;

[Serializable]
public class AppSettings
{
    public ShadowQuality shadowQuality = ShadowQuality.off;
    public AntialiasingQuality antialiasingQuality = AntialiasingQuality.off;
    public TextureQuality textureQuality = TextureQuality.quater;
    public CamMode camMode = CamMode.ThreeDimensional;
    public AutolocateType autoLocateOnClickType;
    public float UIMultiplier = 1f;

    /// <summary>A separate copy, so a default record set in the scene is never changed by applying it.</summary>
    public AppSettings Clone() => (AppSettings)MemberwiseClone();
}

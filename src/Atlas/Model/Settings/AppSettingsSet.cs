// One toggle of the settings panel, carrying one value of one setting. Turning it on applies that value
// behind the loading overlay and saves; whenever it is enabled it shows whether its value is the one in force.
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;

namespace Jingluo.Atlas.Model;

public class AppSettingsSet : Behaviour
{
    public const string LoadingKey = "loadingSettingQuality";

    public Toggle? toggle;
    public AppSettingsOptions optionToSet;
    public ShadowQuality shadowQuality;
    public AntialiasingQuality antiAlisiangQuality;
    public TextureQuality textureQuality;
    public CamMode camMode;
    public AutolocateType autoLocateType;
    public float UIMultiplier = 1f;

    protected override void Awake() => toggle ??= GetComponent<Toggle>();

    protected override void Start() => toggle?.onValueChanged.AddListener(OnToggleChanged);

    protected override void OnDestroy() => toggle?.onValueChanged.RemoveListener(OnToggleChanged);

    protected override void OnEnable()
    {
        if (Application.isDebugBuild) Debug.Log("reset toggle state to match app setting");
        var manager = AppSettingsManager.Instance();
        if (manager == null || toggle == null) return;
        // Through the ordinary value change: once listening, a toggle that turns on here applies again.
        toggle.isOn = Matches(manager.currentAppSettings);
    }

    void OnToggleChanged(bool on)
    {
        if (on) Apply();
    }

    /// <summary>Whether the record holds this toggle's value for its setting.</summary>
    public bool Matches(AppSettings settings) => optionToSet switch
    {
        AppSettingsOptions.shadows => settings.shadowQuality == shadowQuality,
        AppSettingsOptions.antialiasing => settings.antialiasingQuality == antiAlisiangQuality,
        AppSettingsOptions.textureQuality => settings.textureQuality == textureQuality,
        AppSettingsOptions.camMode => settings.camMode == camMode,
        AppSettingsOptions.AutolocateOnClick => settings.autoLocateOnClickType.Equals(autoLocateType),
        AppSettingsOptions.UIMultiplier => settings.UIMultiplier == UIMultiplier,
        _ => false,
    };

    public void Apply()
    {
        if (Application.isDebugBuild) Debug.Log("Set app setings: " + optionToSet);
        var overlay = LoadingManager.script;
        if (overlay != null && !overlay.IsDestroyed && isActiveAndEnabled)
            StartCoroutine(overlay.showHideLoadingScreen(Localization.LocalizeKey(LoadingKey), SetValue));
        else SetValue();
    }

    void SetValue()
    {
        var manager = AppSettingsManager.Instance();
        if (manager == null) return;
        switch (optionToSet)
        {
            case AppSettingsOptions.shadows: manager.SetShadows(shadowQuality, true); break;
            case AppSettingsOptions.antialiasing: manager.SetAntialiasing(antiAlisiangQuality, true); break;
            case AppSettingsOptions.textureQuality: manager.SetTextureQuality(textureQuality, true); break;
            case AppSettingsOptions.camMode: manager.SetCamMode(camMode, true); break;
            case AppSettingsOptions.AutolocateOnClick: manager.SetAutolocateOnClickType(autoLocateType, true); break;
            case AppSettingsOptions.UIMultiplier: manager.SetUIMultiplier(UIMultiplier, true); break;
        }
    }
}

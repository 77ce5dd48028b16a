// The app settings of the working scene: the settings manager with its desktop and handheld defaults, and
// the settings page, one group of toggles per setting (shadows, anti-aliasing, textures, camera mode, what
// a tap's flight moves, interface size), each toggle carrying one value, on a light card with dark text.
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;
using static Jingluo.Atlas.Interface.PageTitle;

namespace Jingluo.Atlas.Model;

/// <summary>One setting's toggles on the page, with the group that keeps one of them on.</summary>
public sealed record SettingsGroup(AppSettingsOptions option, ToggleGroup group, IReadOnlyList<AppSettingsSet> toggles);

public sealed record SettingsPage(GameObject page, IReadOnlyList<SettingsGroup> groups);

public static class SettingsBuilder
{
    public const float Margin = 10, HeadingHeight = 22, ToggleHeight = 24, Gap = 8;
    public const string TitleKey = "settings";
    public static readonly Color LightBackground = new(0.95f, 0.95f, 0.96f, 1f);
    public static readonly Color Box = new(0.80f, 0.81f, 0.84f, 1f);
    public static readonly Color Mark = new(0.16f, 0.42f, 0.75f, 1f);

    /// <summary>A computer gets the best look; phones and tablets save their battery.</summary>
    public static AppSettings DesktopDefaults() => new()
    {
        shadowQuality = ShadowQuality.high,
        antialiasingQuality = AntialiasingQuality.four,
        textureQuality = TextureQuality.full,
        camMode = CamMode.ThreeDimensional,
        autoLocateOnClickType = AutolocateType.All,
        UIMultiplier = 1f,
    };

    public static AppSettings HandheldDefaults() => new()
    {
        shadowQuality = ShadowQuality.low,
        antialiasingQuality = AntialiasingQuality.off,
        textureQuality = TextureQuality.half,
        camMode = CamMode.ThreeDimensional,
        autoLocateOnClickType = AutolocateType.All,
        UIMultiplier = 1f,
    };

    /// <summary>The settings manager at the scene's root, saving every change. The world is in centimetres and
    /// the camera stands about 3 m from the body, so the low level casts shadows over the whole body and the
    /// high level as far as the camera sees.</summary>
    public static AppSettingsManager BuildManager(string name = "AppSettings")
    {
        var manager = new GameObject(name).AddComponent<AppSettingsManager>();
        manager.defaultAppSettings_desktop = DesktopDefaults();
        manager.defaultAppSettings_handheld = HandheldDefaults();
        manager.xmlPathRelative = AppSettingsManager.DefaultFile;
        manager.SaveSettings = true;
        manager.shadowDistance_low = 600f;
        manager.shadowDistance_high = 1000f;
        return manager;
    }

    /// <summary>The settings page filling <paramref name="parent"/>, built switched off: its toggles first mark
    /// the values in force when it is first opened, after the settings have been applied.</summary>
    public static SettingsPage BuildPanel(RectTransform parent)
    {
        var root = parent.AddPanel("SettingsPage", LightBackground);
        root.rectTransform.Stretch();
        // The settings scroll where the panel is lower than they are (a sheet in a narrow window); headings and
        // groups stack down the page, each group's toggles in as many columns as their labels leave room for.
        var scroll = root.AddScrollView("Items");
        scroll.GetComponent<Image>()!.color = new Color(0, 0, 0, 0);
        ((RectTransform)scroll.transform).Stretch();
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        var content = scroll.content!;
        var stack = content.Column(0, (int)Margin, controlHeight: true);
        stack.childControlWidth = true;
        stack.childForceExpandWidth = true;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var page = content.gameObject.AddComponent<Image>();
        page.color = new Color(0, 0, 0, 0);
        page.raycastTarget = false;
        PageTitle.Add(page, "Settings", TitleKey, 17).rectTransform.Prefer(height: HeadingHeight);
        var groups = new List<SettingsGroup>
        {
            Group(page, "Shadows", "settingsShadows", AppSettingsOptions.shadows,
                (ShadowQuality.off, "settingOff", "Off"), (ShadowQuality.low, "settingLow", "Low"), (ShadowQuality.high, "settingHigh", "High")),
            Group(page, "Antialiasing", "settingsAntialiasing", AppSettingsOptions.antialiasing,
                (AntialiasingQuality.off, "settingOff", "Off"), (AntialiasingQuality.two, "", "2x"), (AntialiasingQuality.four, "", "4x")),
            Group(page, "Textures", "settingsTextures", AppSettingsOptions.textureQuality,
                (TextureQuality.quater, "settingQuarter", "Quarter"), (TextureQuality.half, "settingHalf", "Half"), (TextureQuality.full, "settingFull", "Full")),
            Group(page, "CameraMode", "settingsCamMode", AppSettingsOptions.camMode,
                (CamMode.ThreeDimensional, "", "3D"), (CamMode.TwoDimension, "", "2D")),
            Group(page, "TapFlight", "settingsTapFlight", AppSettingsOptions.AutolocateOnClick, perRow: 1,
                (AutolocateType.All, "flightAll", "Turn, move and zoom"),
                (new AutolocateType(false, true, true), "flightMoveZoom", "Move and zoom"),
                (new AutolocateType(false, true, false), "flightMove", "Move only"),
                (new AutolocateType(false, false, false), "flightNone", "Do not fly")),
            // The factor multiplies the interface's reference resolution, so a larger interface is a smaller factor.
            Group(page, "InterfaceSize", "settingsUISize", AppSettingsOptions.UIMultiplier,
                (1f / 0.8f, "", "80%"), (1f, "", "100%"), (1f / 1.2f, "", "120%"), (1f / 1.4f, "", "140%")),
        };
        root.gameObject.SetActive(false);
        return new SettingsPage(root.gameObject, groups);
    }

    static SettingsGroup Group<T>(Image page, string name, string key, AppSettingsOptions option,
        params (T value, string key, string label)[] values) => Group(page, name, key, option, values.Length, values);

    static SettingsGroup Group<T>(Image page, string name, string key, AppSettingsOptions option, int perRow,
        params (T value, string key, string label)[] values)
    {
        Heading(page, name, key, name, 14);
        var holder = page.AddRect(name + "Toggles");
        var grid = holder.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, ToggleHeight);
        grid.padding = new RectOffset(0, 0, 0, (int)Gap);
        // As many columns as the widest translated label leaves room for, at most the authored number.
        var columns = holder.gameObject.AddComponent<Jingluo.Atlas.Interface.DynamicGridLayout>();
        columns.rectToFitInto = holder;
        columns.constaintMaxNrColumns = perRow;
        holder.gameObject.AddComponent<SettingsColumnsFit>().columns = columns;
        var group = holder.gameObject.AddComponent<ToggleGroup>();
        // Switching off is allowed so that marking the value in force never forces some other toggle on,
        // which would apply that toggle's value; a toggle turned off changes nothing.
        group.allowSwitchOff = true;
        var sets = new List<AppSettingsSet>();
        foreach (var (value, labelKey, label) in values)
        {
            var toggle = holder.AddToggle(name + "_" + label, label, false, group);
            Colour(toggle);
            var text = toggle.GetComponentInChildren<Text>(true);
            if (text != null)
            {
                text.horizontalOverflow = HorizontalWrapMode.Overflow;
                if (labelKey.Length > 0) text.gameObject.AddComponent<TranslateText>().key = labelKey;
            }
            var set = toggle.gameObject.AddComponent<AppSettingsSet>();
            set.toggle = toggle;
            set.optionToSet = option;
            Carry(set, value);
            sets.Add(set);
        }
        return new SettingsGroup(option, group, sets);
    }

    static void Carry<T>(AppSettingsSet set, T value)
    {
        switch (value)
        {
            case ShadowQuality v: set.shadowQuality = v; break;
            case AntialiasingQuality v: set.antiAlisiangQuality = v; break;
            case TextureQuality v: set.textureQuality = v; break;
            case CamMode v: set.camMode = v; break;
            case AutolocateType v: set.autoLocateType = v; break;
            case float v: set.UIMultiplier = v; break;
            default: throw new ArgumentException("no setting carries a " + typeof(T).Name, nameof(value));
        }
    }

    static void Heading(Image page, string name, string key, string text, float size) =>
        PageTitle.Add(page, text, key, size, name + "Heading").rectTransform.Prefer(height: HeadingHeight);

    /// <summary>One choice among several: the radio look.</summary>
    static void Colour(Toggle toggle)
    {
        ToggleLooks.Radio(toggle);
        foreach (var t in toggle.GetComponentsInChildren<Text>(true)) t.color = DarkText;
    }
}

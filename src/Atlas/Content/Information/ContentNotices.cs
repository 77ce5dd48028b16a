// The one-button notices and small checks the information texts and the search share: localised
// error and success popups, and the rule that a component on an object with a switched-off toggle rests.
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;

namespace Jingluo.Atlas.Content;

internal static class ContentNotices
{
    public const string ErrorTitle = "defaultErrorTitle";
    public const string SuccessTitle = "generalSuccesTitle";

    public static string Localize(string key) => Localization.Localize(key);

    public static void Error(string messageKey) => Show(ErrorTitle, messageKey);

    public static void Success(string messageKey) => Show(SuccessTitle, messageKey);

    /// <summary>A notice with both texts localised here; without a popup service the request only logs.</summary>
    public static void Show(string titleKey, string messageKey)
    {
        var popups = PopupManager.Instance();
        if (popups != null) popups.showNotification(Localize(titleKey), Localize(messageKey));
    }

    public static bool ToggleIsOff(GameObject go)
    {
        var toggle = go.GetComponent<Toggle>();
        return toggle != null && !toggle.isOn;
    }

    /// <summary>Static selection events reach every subscriber of the process; only one whose scene is loaded
    /// in the engine running now may act on them.</summary>
    public static bool InRunningEngine(Component c)
    {
        var scene = c.gameObject.scene;
        return scene != null && EngineContext.Current.Scenes.Loaded.Contains(scene);
    }
}

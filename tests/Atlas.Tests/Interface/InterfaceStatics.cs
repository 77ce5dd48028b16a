using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;

namespace Jingluo.Atlas.Tests.Interface;

/// <summary>The services' static references outlive a test's engine; each test starts and ends without them.</summary>
static class InterfaceStatics
{
    public static void Reset()
    {
        PopupManager.popupManager = null;
        PopupManager.instance = null;
        ApplicationEvents.script = null;
        Localization.script = null;
        LoadingManager.script = null;
    }
}

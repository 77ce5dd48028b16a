// Runs the scene event list of the platform the app runs on.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Interface;

public class OnPlatformType : Behaviour
{
    /// <summary>
    /// Start runs once per component, so enabling the object again does not repeat the list.
    /// </summary>
    public bool runOnStart = true;
    public EventList OnAmazon = new(), OnAndroid = new(), OnWindows = new(), OnIos = new(), OnOsx = new(), OnDefault = new();

    protected override void Start()
    {
        if (runOnStart) InvokePlatformEvents();
    }

    public void InvokePlatformEvents()
    {
        // OnDefault is a fallback for platforms without an arm here; a matched platform whose own
        // list is empty does not reach it.
        var list = PlatformTools.GetCurrentPlatform() switch
        {
            Platform.android => OnAndroid,
            Platform.ios => OnIos,
            Platform.osx => OnOsx,
            Platform.windows => OnWindows,
            Platform.amazon => OnAmazon,
            _ => OnDefault,
        };
        list.Invoke();
    }
}

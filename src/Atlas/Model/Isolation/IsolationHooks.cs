// The isolation's seam to the visibility menu. The menu (or whoever builds the scene) fills it; while it is
// empty the isolation locks nothing, so isolation works in scenes without a visibility menu.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Model;

public sealed class IsolationHooks
{
    public IDisplaySettingsLock? displaySettings;

    public static IsolationHooks Current => EngineContext.Current.Service<IsolationHooks>();
}

// The lookup behind every scene service's Instance(): the cached component while it is alive in the
// current engine's loaded scenes, else the first active one in the scene, cached; when there is none an
// error naming the service. Checking the engine matters because tests run several engines in one process.
namespace Jingluo.Atlas.Foundation;

public static class SceneSingleton
{
    public static T? Instance<T>(ref T? cache, string serviceName) where T : Behaviour
    {
        if (IsLive(cache)) return cache;
        cache = Object.FindObjectOfType<T>();
        if (cache == null) Debug.LogError("no " + serviceName + " found in scene, could not initialize");
        return cache;
    }

    static bool IsLive(Behaviour? cached)
    {
        if (cached == null || cached.IsDestroyed) return false;
        var scene = cached.gameObject.scene;
        return scene != null && EngineContext.Current.Scenes.Loaded.Contains(scene);
    }
}

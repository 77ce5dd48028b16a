// The engine's live renderers, cameras and lights: the ones whose objects are active and that are enabled.
// Components join on OnEnable and leave on OnDisable, so drawing and Camera.main never walk the scene.
namespace Jingluo.Engine;

public sealed class RenderRegistry
{
    // Thousands of parts: joining and leaving must not scan the list.
    internal readonly LiveList<Renderer> liveRenderers = new();
    internal List<Renderer> renderers => liveRenderers.Items;
    internal readonly List<Camera> cameras = new();
    internal readonly List<Light> lights = new();

    public IReadOnlyList<Renderer> Renderers => liveRenderers.Items;
    /// <summary>In the order they were enabled; see Camera.allCameras for drawing order.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Light> Lights => lights;

    internal static RenderRegistry Of(Component c) => c.gameObject.context.Service<RenderRegistry>();

    internal static void Join<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item)) list.Add(item);
    }
}

// Everything the window cameras' picture is drawn from, recorded once a frame and compared with the record
// of the frame before: the cameras (place, matrices, rect, clear), each item they draw (renderer, mesh,
// material and main texture with their versions, world matrix, shadow flags), the light, the ambient light,
// the quality settings, the screen's size and what the backend adds of its own (its shadow map's state).
// A backend that keeps the last picture draws it again only when the record differs: a still view then
// costs no scene drawing at all. Comparing is exact (no hashing), and once the lists have grown a frame
// allocates nothing.
namespace Jingluo.Engine;

public sealed class FrameSignature
{
    struct ItemKey
    {
        public Renderer renderer;
        public Mesh mesh;
        public int meshVersion;
        public Material material;
        public int materialVersion;
        public Texture? texture;
        public int textureVersion;
        public Matrix4x4 world;
        public bool receiveShadows, drawsColour;

        public readonly bool Same(in ItemKey o) => ReferenceEquals(renderer, o.renderer) && ReferenceEquals(mesh, o.mesh)
            && meshVersion == o.meshVersion && ReferenceEquals(material, o.material) && materialVersion == o.materialVersion
            && ReferenceEquals(texture, o.texture) && textureVersion == o.textureVersion && world.Equals(o.world)
            && receiveShadows == o.receiveShadows && drawsColour == o.drawsColour;
    }

    struct CameraKey
    {
        public Camera camera;
        public Rect pixelRect;
        public Matrix4x4 projection, view;
        public Vector3 position;
        public CameraClearFlags clearFlags;
        public Color background;
        public int items;

        public readonly bool Same(in CameraKey o) => ReferenceEquals(camera, o.camera) && pixelRect.Equals(o.pixelRect)
            && projection.Equals(o.projection) && view.Equals(o.view) && position.Equals(o.position) && clearFlags == o.clearFlags
            && background.Equals(o.background) && items == o.items;
    }

    struct SceneKey
    {
        public int width, height;
        public Light? sun;
        public Vector3 sunDirection;
        public Color sunColour;
        public LightShadows sunShadows;
        public float sunShadowStrength;
        public Color ambient;
        public int antiAliasing, mipmapLimit;
        public ShadowQuality shadows;
        public ShadowResolution shadowResolution;
        public float shadowDistance;
        public long backend;

        public readonly bool Same(in SceneKey o) => width == o.width && height == o.height && ReferenceEquals(sun, o.sun)
            && sunDirection.Equals(o.sunDirection) && sunColour.Equals(o.sunColour) && sunShadows == o.sunShadows
            && sunShadowStrength.Equals(o.sunShadowStrength) && ambient.Equals(o.ambient) && antiAliasing == o.antiAliasing
            && mipmapLimit == o.mipmapLimit && shadows == o.shadows && shadowResolution == o.shadowResolution
            && shadowDistance.Equals(o.shadowDistance) && backend == o.backend;
    }

    List<ItemKey> items = new(), lastItems = new();
    List<CameraKey> cameras = new(), lastCameras = new();
    SceneKey scene, lastScene;
    bool valid;

    /// <summary>Records this frame's window cameras (those without a target texture) and their items; true when
    /// the record equals the last one. <paramref name="backendState"/> stands for what the backend draws from
    /// besides (it must change whenever that does).</summary>
    public bool Update(EngineContext ctx, List<(Camera camera, List<DrawItem> items)> frame, int width, int height, long backendState)
    {
        (items, lastItems) = (lastItems, items);
        (cameras, lastCameras) = (lastCameras, cameras);
        lastScene = scene;
        items.Clear();
        cameras.Clear();
        foreach (var (camera, list) in frame)
        {
            if (camera.targetTexture != null) continue;
            cameras.Add(new CameraKey
            {
                camera = camera, pixelRect = camera.pixelRect, projection = camera.projectionMatrix, view = camera.worldToCameraMatrix,
                position = camera.transform.position, clearFlags = camera.clearFlags, background = camera.backgroundColor, items = list.Count,
            });
            foreach (var item in list)
            {
                Texture? texture = item.material.mainTexture;
                items.Add(new ItemKey
                {
                    renderer = item.renderer, mesh = item.mesh, meshVersion = item.mesh.version, material = item.material,
                    materialVersion = item.material.version, texture = texture, textureVersion = texture?.version ?? 0,
                    world = item.localToWorld, receiveShadows = item.renderer.receiveShadows, drawsColour = item.drawsColour,
                });
            }
        }
        scene = Scene(ctx, width, height, backendState);

        bool same = valid && scene.Same(lastScene) && cameras.Count == lastCameras.Count && items.Count == lastItems.Count;
        for (int i = 0; same && i < cameras.Count; i++) same = cameras[i].Same(lastCameras[i]);
        for (int i = 0; same && i < items.Count; i++) same = items[i].Same(lastItems[i]);
        valid = true;
        return same;
    }

    /// <summary>The next <see cref="Update"/> reports a change whatever it records (the kept picture was lost).</summary>
    public void Invalidate() => valid = false;

    static SceneKey Scene(EngineContext ctx, int width, int height, long backend)
    {
        var key = new SceneKey { width = width, height = height, backend = backend };
        foreach (var l in ctx.Service<RenderRegistry>().lights)
        {
            if (!l.isActiveAndEnabled || l.type != LightType.Directional) continue;
            key.sun = l;
            key.sunDirection = l.transform.forward;
            key.sunColour = l.color * l.intensity;
            key.sunShadows = l.shadows;
            key.sunShadowStrength = l.shadowStrength;
            break;
        }
        var rs = ctx.Service<RenderSettingsState>();
        key.ambient = rs.ambientLight * rs.ambientIntensity;
        var q = ctx.Service<QualityState>();
        key.antiAliasing = q.antiAliasing;
        key.mipmapLimit = q.globalTextureMipmapLimit;
        key.shadows = q.shadows;
        key.shadowResolution = q.shadowResolution;
        key.shadowDistance = q.shadowDistance;
        return key;
    }
}

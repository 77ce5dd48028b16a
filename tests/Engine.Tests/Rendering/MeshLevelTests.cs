namespace Jingluo.Engine.Tests.Rendering;

public class MeshLevelTests
{
    static readonly Mesh Full = MeshPrimitives.Sphere(0.5f, 14, 10), Middle = MeshPrimitives.Sphere(0.5f, 8, 6), Coarse = MeshPrimitives.Sphere(0.5f, 6, 4);
    // Given coarsest last, to show that the order does not matter.
    static readonly MeshLevel[] Levels = [new(Middle, 30f), new(Coarse, 8f)];

    static Camera Camera()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();   // 60°, 1280 × 720 window
        cam.transform.position = new Vector3(0, 0, -10);
        return cam;
    }

    static MeshRenderer Ball(string name, Vector3 at, float scale = 1f)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.transform.localScale = Vector3.one * scale;
        go.AddComponent<MeshFilter>().sharedMesh = Full;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material(ShaderKind.Lit);
        r.coarserMeshes = Levels;
        return r;
    }

    static string Level(Mesh m) => ReferenceEquals(m, Full) ? "full" : ReferenceEquals(m, Middle) ? "middle" : ReferenceEquals(m, Coarse) ? "coarse" : "?";

    // The size measure against the camera's own projection of two points of the box's centre depth, one
    // half its largest side above the centre and one below, in perspective and orthographic views, on the axis
    // and off it, in the window and in a small render texture.
    [Theory]
    [InlineData(false, 0f, 0f, 10f, 1f, false)]
    [InlineData(false, 6f, -3f, 40f, 2f, false)]
    [InlineData(false, 0f, 0f, 5f, 0.5f, true)]
    [InlineData(true, 4f, 2f, 30f, 1f, false)]
    [InlineData(true, 0f, 0f, 10f, 3f, true)]
    public void Pixels_across_match_the_cameras_projection(bool orthographic, float x, float y, float z, float side, bool intoTexture)
    {
        using var host = new HeadlessHost();
        var cam = Camera();
        cam.orthographic = orthographic;
        cam.orthographicSize = 6f;
        if (intoTexture) cam.targetTexture = new RenderTexture(160, 90, 16);
        var box = new Bounds(new Vector3(x, y, z), new Vector3(side, side * 0.5f, side * 0.25f));
        float top = cam.WorldToScreenPoint(new Vector3(x, y + side * 0.5f, z)).y;
        float bottom = cam.WorldToScreenPoint(new Vector3(x, y - side * 0.5f, z)).y;
        Assert.Equal(top - bottom, MeshLevel.PixelsAcross(cam, box), 2);
        // Behind the eye a perspective view never picks a coarser mesh.
        Assert.Equal(orthographic ? top - bottom : float.PositiveInfinity, MeshLevel.PixelsAcross(cam, new Bounds(new Vector3(x, y, -20f), box.size)), 2);
    }

    [Fact]
    public void Each_camera_draws_the_level_its_size_on_screen_asks_for()
    {
        using var host = new HeadlessHost();
        var cam = Camera();
        // About 623 px per unit at distance 1: a unit ball is 62 px across at 10, 25 at 25, 6 at 100.
        Ball("near", new Vector3(0, 0, 0));
        Ball("middle", new Vector3(0, 0, 15));
        Ball("far", new Vector3(0, 0, 90));
        Ball("far but scaled up", new Vector3(3, 0, 90), scale: 4f);
        var plain = Ball("no levels", new Vector3(-3, 0, 90));
        plain.coarserMeshes = null;
        var lost = Ball("levels destroyed", new Vector3(0, 3, 90));
        var gone = MeshPrimitives.Sphere(0.5f, 4, 3);
        lost.coarserMeshes = [new(gone, 1000f)];
        Object.DestroyImmediate(gone);
        var copy = (GameObject)Object.Instantiate(Ball("copied", new Vector3(0, -3, 90)).gameObject);
        copy.name = "copy";

        var drawn = RenderQueue.Collect(host.Context, cam).ToDictionary(i => i.renderer.name, i => Level(i.mesh));
        Assert.Equal(new Dictionary<string, string>
        {
            ["near"] = "full", ["middle"] = "middle", ["far"] = "coarse", ["far but scaled up"] = "middle",
            ["no levels"] = "full", ["levels destroyed"] = "full", ["copied"] = "coarse", ["copy"] = "coarse",
        }, drawn);

        // A thumbnail camera drawing the same frame into a small texture sees the near ball small.
        var thumb = Camera();
        thumb.targetTexture = new RenderTexture(64, 36, 16);
        var frame = RenderQueue.CollectFrame(host.Context);
        var byCamera = frame.ToDictionary(f => f.camera, f => f.items.ToDictionary(i => i.renderer.name, i => Level(i.mesh)));
        Assert.Equal("full", byCamera[cam]["near"]);
        Assert.Equal("coarse", byCamera[thumb]["near"]);
        // Colliders and bounds still see the full mesh.
        Assert.Same(Full, copy.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.Equal(Full.bounds.size, copy.GetComponent<MeshRenderer>()!.localBounds.size);
    }

    [Fact]
    public void A_level_needs_a_mesh_and_a_size_above_zero()
    {
        Assert.Throws<ArgumentNullException>(() => new MeshLevel(null!, 10f));
        foreach (float bad in new[] { 0f, -1f, float.NaN })
            Assert.Throws<ArgumentOutOfRangeException>(() => new MeshLevel(Coarse, bad));
    }
}

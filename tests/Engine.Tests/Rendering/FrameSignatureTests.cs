/*
 * Checks FrameSignature.Update, which compares a collected frame, its size and a backend number
 * with what it last recorded, and returns true when nothing differs. Build makes a small lit
 * scene, and Same collects it afresh and asks the signature. Each theory case first settles the
 * signature, makes one change, then expects one false followed by true. The last test covers size,
 * Invalidate and allocation.
 */
namespace Jingluo.Engine.Tests.Rendering;

// The window backend keeps the last picture while the signature stays the same: every change that alters
// the picture must show, and a frame that changes nothing must not.
public class FrameSignatureTests
{
    /// <summary>
    /// Holds the parts that the cases alter. The second object has a mesh and material of its own,
    /// so edits to the first one's do not reach it.
    /// </summary>
    sealed class Scene
    {
        public Camera camera = null!;
        public MeshRenderer thing = null!, other = null!;
        public Mesh mesh = null!;
        public Material material = null!;
        public Texture2D texture = null!;
        public Light sun = null!;
    }

    static Scene Build()
    {
        var s = new Scene();
        s.camera = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        s.camera.transform.position = new Vector3(0, 0, -10);
        s.mesh = MeshPrimitives.Box(1f);
        s.texture = new Texture2D(2, 2);
        s.material = new Material(ShaderKind.Lit) { mainTexture = s.texture };
        s.thing = Thing("thing", new Vector3(0, 0, 0), s.mesh, s.material);
        s.other = Thing("other", new Vector3(2, 0, 0), MeshPrimitives.Box(1f), new Material(ShaderKind.Lit));
        s.sun = new GameObject("sun").AddComponent<Light>();
        s.sun.type = LightType.Directional;
        return s;
    }

    static MeshRenderer Thing(string name, Vector3 at, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        return r;
    }

    /// <summary>
    /// The frame is collected before Update runs, so changes made since the last call are in the
    /// list that is compared. The call also records, so asking twice is not the same as asking
    /// once.
    /// </summary>
    static bool Same(HeadlessHost host, FrameSignature signature, long backend = 0)
        => signature.Update(host.Context, RenderQueue.CollectFrame(host.Context), 800, 600, backend);

    /// <summary>
    /// Each name needs a case in the switch below; one without it throws there instead of passing
    /// untested.
    /// </summary>
    public static TheoryData<string> Changes() => new()
    {
        "camera moves", "camera turns", "field of view", "background", "object moves", "mesh edited", "material colour",
        "texture pixels", "texture swapped", "renderer disabled", "object hidden", "renderer added", "receives no shadows",
        "light turns", "light colour", "ambient", "anti-aliasing", "texture quality", "shadow quality", "backend's state",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_what_the_picture_is_drawn_from_is_seen_once(string change)
    {
        using var host = new HeadlessHost();
        var s = Build();
        var signature = new FrameSignature();
        Assert.False(Same(host, signature));   // nothing recorded yet
        // Proves that the untouched scene counts as still, so a later false can only come from the
        // change under test.
        Assert.True(Same(host, signature));
        long backend = 0;
        switch (change)
        {
            // A step this small must count, so the comparison cannot allow a tolerance.
            case "camera moves": s.camera.transform.position += new Vector3(0.001f, 0, 0); break;
            case "camera turns": s.camera.transform.rotation = Quaternion.Euler(0, 1, 0); break;
            case "field of view": s.camera.fieldOfView += 1; break;
            case "background": s.camera.backgroundColor = new Color(1, 0, 0, 1); break;
            case "object moves": s.thing.transform.position = new Vector3(0, 0.01f, 0); break;
            // Writes the same positions back. The assignment itself must count as an edit, even
            // though no value differs.
            case "mesh edited": s.mesh.vertices = s.mesh.vertices; break;
            case "material colour": s.material.color = new Color(0.5f, 0.5f, 0.5f, 1); break;
            case "texture pixels": s.texture.SetPixel(0, 0, new Color(1, 0, 0, 1)); s.texture.Apply(); break;
            // The new texture has the same size and no pixels set, so the swap has to be noticed
            // from which texture it is.
            case "texture swapped": s.material.mainTexture = new Texture2D(2, 2); break;
            case "renderer disabled": s.other.enabled = false; break;
            case "object hidden": s.other.gameObject.SetActive(false); break;
            // Reuses the first object's mesh and material, so only the extra item in the list is
            // new.
            case "renderer added": Thing("new", new Vector3(-2, 0, 0), s.mesh, s.material); break;
            case "receives no shadows": s.thing.receiveShadows = false; break;
            case "light turns": s.sun.transform.rotation = Quaternion.Euler(10, 0, 0); break;
            case "light colour": s.sun.intensity = 0.5f; break;
            // This and the quality settings belong to no object in the draw list, so the signature
            // has to take them in separately.
            case "ambient": RenderSettings.ambientLight = new Color(0.1f, 0.2f, 0.3f, 1); break;
            case "anti-aliasing": QualitySettings.antiAliasing = 2; break;
            case "texture quality": QualitySettings.globalTextureMipmapLimit = 1; break;
            case "shadow quality": QualitySettings.shadows = ShadowQuality.HardOnly; break;
            // Kept in a variable because the second check below must pass the same number, or it
            // would see another change.
            case "backend's state": backend = 1; break;
            default: throw new ArgumentException(change);
        }
        // False the first time and true the next: Update records the new state even when it
        // reports a difference.
        Assert.False(Same(host, signature, backend), change + " was not seen");
        Assert.True(Same(host, signature, backend), "after " + change + " the next still frame was not seen as still");
    }

    [Fact]
    public void A_size_change_or_an_invalidation_counts_and_a_still_frame_allocates_nothing()
    {
        using var host = new HeadlessHost();
        Build();
        var signature = new FrameSignature();
        // One collected frame serves all the calls, so only the width and the invalidation can
        // make a difference, and collecting stays out of the allocation count.
        var frame = RenderQueue.CollectFrame(host.Context);
        signature.Update(host.Context, frame, 800, 600, 0);
        Assert.True(signature.Update(host.Context, frame, 800, 600, 0));
        Assert.False(signature.Update(host.Context, frame, 801, 600, 0));
        signature.Invalidate();
        // The arguments match the previous call, so this false comes from Invalidate alone. The
        // call records again, which the loop below relies on.
        Assert.False(signature.Update(host.Context, frame, 801, 600, 0));
        // The counter covers this thread only, so work on other threads does not disturb it. The
        // calls above have already run Update once each way, which keeps first-use costs out of
        // the measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Assert.True(signature.Update(host.Context, frame, 801, 600, 0));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

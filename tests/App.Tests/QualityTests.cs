// The quality settings and the pointer image as the window backend draws them, in a hidden window:
// shadows under a lit sphere, smoothed edges, the cursor sprite at the pointer.
using Jingluo.Engine.RaylibBackend;

namespace Jingluo.App.Tests;

public class QualityTests
{
    const int W = 320, H = 240;

    static Texture2D Solid(int w, int h, Func<int, int, Color32> at)
    {
        var t = new Texture2D(w, h);
        var px = new Color32[w * h];
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) px[y * w + x] = at(x, y);
        t.SetPixels32(px);
        t.Apply();
        return t;
    }

    static Color32[] ReadScreen(RaylibHost host)
    {
        var into = new Color32[W * H];
        Assert.True(((IPixelReader)host).ReadPixels(null, 0, 0, W, H, into), "no screen read-back");
        return into;
    }

    /// <summary>One frame of the engine's drawing into the back buffer, read back before presenting.</summary>
    static Color32[] DrawFrame(RaylibHost host, bool withPointer = false)
    {
        Raylib_cs.Raylib.BeginDrawing();
        host.Render(host.Context);
        if (withPointer) host.DrawPointer();
        var px = ReadScreen(host);
        Raylib_cs.Raylib.EndDrawing();
        return px;
    }

    /// <summary>The camera's picture drawn into a render texture of the window's size, read back.</summary>
    static Texture2D RenderInto(Camera cam)
    {
        var rt = new RenderTexture(W, H, 24);
        cam.targetTexture = rt;
        cam.Render();
        RenderTexture.active = rt;
        var tex = new Texture2D(W, H);
        tex.ReadPixels(new Rect(0, 0, W, H), 0, 0);
        RenderTexture.active = null;
        return tex;
    }

    static GameObject Body(string name, Mesh mesh, Vector3 at, Color colour)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Lit) { color = colour };
        return go;
    }

    /// <summary>A red sphere 20 above white ground, lit straight down with soft shadows, and a camera looking
    /// down at it from the side.</summary>
    static (Light sun, GameObject sphere, Camera cam) SphereOverGround()
    {
        RenderSettings.ambientLight = new Color(0.2f, 0.2f, 0.2f, 1f);
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.shadows = LightShadows.Soft;
        sun.transform.rotation = Quaternion.Euler(90f, 0f, 0f);
        Body("ground", MeshPrimitives.Box(new Vector3(300, 2, 300)), new Vector3(0, -1, 0), Color.white);
        var sphere = Body("sphere", MeshPrimitives.Sphere(10f), new Vector3(0, 20, 0), Color.red);
        QualitySettings.shadows = ShadowQuality.All;
        var cam = new GameObject("camera").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        cam.transform.position = new Vector3(0, 60, -60);
        cam.transform.LookAt(Vector3.zero);
        return (sun, sphere, cam);
    }

    public static TheoryData<string, ShadowQuality, bool> ShadowCases => new()
    {
        { "quality off", ShadowQuality.Disable, false },
        { "hard only", ShadowQuality.HardOnly, true },
        { "hard and soft", ShadowQuality.All, true },
        { "ground does not receive", ShadowQuality.All, false },
        { "sphere casts no shadow", ShadowQuality.All, false },
        { "sphere only casts", ShadowQuality.All, true },
        { "light casts none", ShadowQuality.All, false },
        // A tower far off stretches the map's depth range to 1000: its depth steps must stay finer than the bias.
        { "deep light box", ShadowQuality.All, true },
    };

    [SkippableTheory]
    [MemberData(nameof(ShadowCases))]
    public void A_sphere_lit_from_above_shadows_the_ground_below_it(string setup, ShadowQuality quality, bool shadowed)
        => BackendTests.InHiddenWindow(_ =>
    {
        RenderSettings.ambientLight = new Color(0.2f, 0.2f, 0.2f, 1f);
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.shadows = setup == "light casts none" ? LightShadows.None : LightShadows.Soft;
        sun.transform.rotation = Quaternion.Euler(90f, 0f, 0f);   // straight down
        var ground = Body("ground", MeshPrimitives.Box(new Vector3(300, 2, 300)), new Vector3(0, -1, 0), Color.white);
        var sphere = Body("sphere", MeshPrimitives.Sphere(10f), new Vector3(0, 20, 0), Color.red);
        if (setup == "ground does not receive") ground.GetComponent<MeshRenderer>()!.receiveShadows = false;
        if (setup == "sphere casts no shadow") sphere.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
        if (setup == "sphere only casts") sphere.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.ShadowsOnly;
        if (setup == "deep light box") Body("tower", MeshPrimitives.Box(new Vector3(4, 1000, 4)), new Vector3(140, 500, 140), Color.white);
        QualitySettings.shadows = quality;

        var cam = new GameObject("camera").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        cam.transform.position = new Vector3(0, 60, -60);
        cam.transform.LookAt(Vector3.zero);
        var tex = RenderInto(cam);

        Color32 Ground(Vector3 world)
        {
            Vector3 v = cam.WorldToViewportPoint(world);
            return tex.GetPixel((int)(v.x * W), (int)(v.y * H));
        }
        Color32 under = Ground(new Vector3(0, 0, 3)), beside = Ground(new Vector3(35, 0, 0));
        Assert.True(beside.r > 200, $"{setup}: the lit ground should be bright, is {beside}");
        if (shadowed) Assert.True(under.r < 90, $"{setup}: the ground under the sphere should be in shadow, is {under}");
        else Assert.True(under.r > 200, $"{setup}: the ground under the sphere should be lit, is {under}");

        // Shadow-only casters are not drawn: where the red sphere would be, the camera sees the white ground.
        Color32 atSphere = Ground(new Vector3(0, 20, 0));
        if (setup == "sphere only casts") Assert.True(atSphere.g > 200, $"the shadow-only sphere was drawn: {atSphere}");
        else Assert.True(atSphere.r > 100 && atSphere.g < 60, $"{setup}: the red sphere is missing: {atSphere}");
    });

    // The depth pass is kept while nothing it depends on changes: moving the caster, editing its mesh or
    // switching it off must still show in the next picture.
    [SkippableFact]
    public void A_kept_shadow_map_follows_a_moved_edited_or_hidden_caster() => BackendTests.InHiddenWindow(_ =>
    {
        var (_, sphere, cam) = SphereOverGround();
        var rt = new RenderTexture(W, H, 24);
        cam.targetTexture = rt;
        var tex = new Texture2D(W, H);
        int Red(float x, float z)
        {
            cam.Render();
            RenderTexture.active = rt;
            tex.ReadPixels(new Rect(0, 0, W, H), 0, 0);
            RenderTexture.active = null;
            Vector3 v = cam.WorldToViewportPoint(new Vector3(x, 0, z));
            Color32 c = tex.GetPixel((int)(v.x * W), (int)(v.y * H));
            return c.r;
        }

        Assert.True(Red(0, 3) < 90, "no shadow at the start");
        Assert.True(Red(0, 3) < 90, "the kept map lost the shadow");
        sphere.transform.position = new Vector3(40, 20, 0);
        Assert.True(Red(0, 3) > 200, "the shadow stayed where the sphere was");
        Assert.True(Red(40, 3) < 90, "no shadow under the moved sphere");
        var mesh = sphere.GetComponent<MeshFilter>()!.sharedMesh!;
        var full = mesh.vertices;
        mesh.vertices = full.Select(p => p * 0.2f).ToArray();
        Assert.True(Red(40, 3) > 200, "the shrunk sphere still casts its old shadow");
        mesh.vertices = full;
        Assert.True(Red(40, 3) < 90, "the regrown sphere casts no shadow");
        sphere.GetComponent<MeshRenderer>()!.enabled = false;
        Assert.True(Red(40, 3) > 200, "a switched-off caster still casts");
    });

    // With anti-aliasing the window camera's last image is kept while nothing it was drawn from changes: a
    // still frame draws no scene, and each change (the caster moved, its colour, the light, the camera) is
    // in the very next picture, its shadow included.
    [SkippableFact]
    public void A_still_window_view_is_kept_and_every_change_is_drawn_at_the_next_frame() => BackendTests.InHiddenWindow(host =>
    {
        var (sun, sphere, cam) = SphereOverGround();
        QualitySettings.antiAliasing = 4;
        Color32 At(Color32[] px, Vector3 world)
        {
            Vector3 p = cam.WorldToScreenPoint(world);
            return px[(int)p.y * W + (int)p.x];
        }
        Color32[] Frame(bool drawn, string what)
        {
            int before = host.FramesDrawn;
            var px = DrawFrame(host);
            Assert.True((host.FramesDrawn > before) == drawn, drawn ? $"{what}: the scene was not drawn" : $"{what}: the still scene was drawn again");
            return px;
        }

        Frame(true, "first frame");
        var still = Frame(false, "still");
        Assert.True(At(still, new Vector3(0, 0, 3)).r < 90, "the kept picture lost the shadow");
        Assert.True(At(still, new Vector3(0, 20, 0)) is { r: > 100, g: < 60 }, "the kept picture lost the sphere");

        sphere.transform.position = new Vector3(40, 20, 0);
        var moved = Frame(true, "caster moved");
        Assert.True(At(moved, new Vector3(0, 0, 3)).r > 200, "the shadow stayed where the sphere was");
        Assert.True(At(moved, new Vector3(40, 0, 3)).r < 90, "no shadow under the moved sphere");
        Frame(false, "still after the move");

        sphere.GetComponent<MeshRenderer>()!.sharedMaterial!.color = Color.blue;
        Assert.True(At(Frame(true, "colour"), new Vector3(40, 20, 0)) is { b: > 100, r: < 60 }, "the new colour is not shown");
        sun.transform.rotation = Quaternion.Euler(90f, 0f, 30f);
        Frame(true, "light turned");
        cam.transform.position += new Vector3(1, 0, 0);
        Frame(true, "camera moved");
        Frame(false, "still again");
        QualitySettings.antiAliasing = 0;
        Frame(true, "anti-aliasing off");
    });

    // The map keeps its side while the camera flies in, its light box fitted again each frame, and takes the
    // side the view wants in the first frame the camera (nearly) stands still: every frame on the way must
    // shadow the ground under the sphere and nowhere beside it.
    [SkippableFact]
    public void A_flying_camera_keeps_its_map_side_and_the_shadow_stays_under_the_caster() => BackendTests.InHiddenWindow(host =>
    {
        var (_, _, cam) = SphereOverGround();
        QualitySettings.shadowResolution = ShadowResolution.VeryHigh;
        Color32[] Frame(Vector3 from)
        {
            cam.transform.position = from;
            cam.transform.LookAt(new Vector3(0, 5, 0));
            host.Context.Time.Advance(1 / 60.0);
            var px = DrawFrame(host);
            foreach (var (at, shadowed) in new[] { (new Vector3(0, 0, 3), true), (new Vector3(-4, 0, -4), true),
                         (new Vector3(16, 0, 0), false), (new Vector3(0, 0, -16), false), (new Vector3(-13, 0, 9), false) })
            {
                Vector3 p = cam.WorldToScreenPoint(at);
                Color32 c = px[(int)p.y * W + (int)p.x];
                Assert.True(shadowed ? c.r < 90 : c.r > 200,
                    $"from {from} (map {host.ShadowSide}): the ground at {at} should be {(shadowed ? "shadowed" : "lit")}, is {c}");
            }
            return px;
        }

        Frame(new Vector3(0, 400, -400));
        Frame(new Vector3(0, 400, -400));
        int far = host.ShadowSide;
        for (float d = 400; d >= 40; d *= 0.6f)
        {
            Frame(new Vector3(0, d, -d));
            Assert.Equal(far, host.ShadowSide);
        }
        Frame(new Vector3(0, 40, -40));
        Assert.Equal(far, host.ShadowSide);
        // The last steps of an eased flight, far under a pixel, count as standing still.
        Frame(new Vector3(0, 40, -40.002f));
        Assert.True(host.ShadowSide > far, $"the close still view kept the far view's {far}² map");
    });

    // Every screenshot and thumbnail draws into a texture of its own: once released, its GPU copy must go.
    [SkippableFact]
    public void A_released_render_texture_gives_its_GPU_target_back() => BackendTests.InHiddenWindow(host =>
    {
        var cam = new GameObject("camera").AddComponent<Camera>();
        var reader = (IPixelReader)host;
        var px = new Color32[16 * 16];
        var kept = new RenderTexture(16, 16, 24);
        var shot = new RenderTexture(16, 16, 24);
        shot.Create();
        foreach (var rt in new[] { kept, shot }) { cam.targetTexture = rt; cam.Render(); }
        cam.targetTexture = null;
        shot.Release();
        DrawFrame(host);
        Assert.True(reader.ReadPixels(kept, 0, 0, 16, 16, px), "a texture still in use lost its target");
        Assert.False(reader.ReadPixels(shot, 0, 0, 16, 16, px), "the released texture still holds a GPU target");
    });

    [SkippableFact]
    public void Anti_aliasing_follows_the_setting_at_run_time_and_smooths_a_slanted_edge() => BackendTests.InHiddenWindow(host =>
    {
        // A white unlit square turned 20° on black: without smoothing every pixel is black or white.
        var square = new GameObject("square");
        square.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Box(new Vector3(10, 10, 0.1f));
        square.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Unlit) { color = Color.white };
        square.transform.rotation = Quaternion.Euler(0, 0, 20);
        var cam = new GameObject("camera").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        cam.transform.position = new Vector3(0, 0, -20);

        int Intermediate(Color32[] px) => px.Count(c => c.r > 40 && c.r < 215);
        var counts = new Dictionary<int, int>();
        foreach (int samples in new[] { 0, 4, 2, 0 })
        {
            QualitySettings.antiAliasing = samples;
            var px = DrawFrame(host);
            Assert.True(px.Count(c => c.r > 215) > 1000, $"the square is missing at {samples} samples");
            counts[samples] = Intermediate(px);
        }
        Assert.True(counts[0] < 10, $"hard edges expected without anti-aliasing, {counts[0]} grey pixels");
        // The square's outline is about 4 × 90 px long: a smoothed edge has a grey pixel along most of it.
        Assert.True(counts[2] > 150, $"2 samples left the edge hard ({counts[2]} grey pixels)");
        Assert.True(counts[4] > 150, $"4 samples left the edge hard ({counts[4]} grey pixels)");
    });

    // The edge filter runs only round the cameras' items and leaves the rest of the picture as the cameras drew
    // it: flat areas (the clear, the squares' insides, the black outside a camera's rect) must come out exactly
    // as without smoothing, and both squares, one per camera when there are two, must still be smoothed.
    [SkippableTheory]
    [InlineData("one camera")]
    [InlineData("two cameras")]
    [InlineData("part of the window")]
    public void Smoothing_changes_only_the_edges_of_what_the_cameras_draw(string setup) => BackendTests.InHiddenWindow(host =>
    {
        var background = new Color(0.2f, 0.4f, 0.6f, 1f);
        GameObject Square(string name, float x, int layer)
        {
            var go = new GameObject(name) { layer = layer };
            go.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Box(new Vector3(3, 3, 0.1f));
            go.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Unlit) { color = Color.white };
            go.transform.position = new Vector3(x, 0, 0);
            go.transform.rotation = Quaternion.Euler(0, 0, 20);
            return go;
        }
        var first = new GameObject("first").AddComponent<Camera>();
        first.clearFlags = CameraClearFlags.SolidColor;
        first.backgroundColor = background;
        first.transform.position = new Vector3(0, 0, -10);
        Square("left", -3.5f, 8);
        Square("right", setup == "two cameras" ? 20f : 3.5f, 9);
        if (setup == "two cameras")
        {
            first.cullingMask = 1 << 8;
            var second = new GameObject("second").AddComponent<Camera>();
            second.depth = 1;
            second.clearFlags = CameraClearFlags.Depth;
            second.rect = new Rect(0.5f, 0, 0.5f, 1);
            second.cullingMask = 1 << 9;
            second.transform.position = new Vector3(20f, 0, -10);
        }
        if (setup == "part of the window") first.rect = new Rect(0, 0, 0.75f, 1);

        QualitySettings.antiAliasing = 0;
        var hard = DrawFrame(host);
        QualitySettings.antiAliasing = 4;
        var smooth = DrawFrame(host);

        bool Flat(int x, int y)
        {
            Color32 c = hard[y * W + x];
            for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    Color32 n = hard[Math.Clamp(y + dy, 0, H - 1) * W + Math.Clamp(x + dx, 0, W - 1)];
                    if (n.r != c.r || n.g != c.g || n.b != c.b) return false;
                }
            return true;
        }
        int changedFlat = 0, changedLeft = 0, changedRight = 0;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                Color32 a = hard[y * W + x], b = smooth[y * W + x];
                if (a.r == b.r && a.g == b.g && a.b == b.b) continue;
                if (Flat(x, y)) changedFlat++;
                else if (x < W / 2) changedLeft++;
                else changedRight++;
            }
        Assert.True(changedFlat == 0, $"{changedFlat} pixels of flat areas changed");
        Assert.True(hard[(H / 2) * W + 4] is { g: > 90 and < 115 }, $"the clear is missing: {hard[(H / 2) * W + 4]}");
        if (setup == "part of the window")
            Assert.True(smooth[(H / 2) * W + W - 4] is { r: 0, g: 0, b: 0 }, $"outside the camera's rect is not black: {smooth[(H / 2) * W + W - 4]}");
        // Each square's outline is about 4 × 60 px long.
        Assert.True(changedLeft > 80, $"the left square's edges were not smoothed ({changedLeft} pixels)");
        Assert.True(changedRight > 80, $"the right square's edges were not smoothed ({changedRight} pixels)");
    });

    // Each corner of a texture lands on its corner of the quad, moved by the material's offset: the texture
    // coordinates travel to the pixels packed with the position and the normal.
    [SkippableTheory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0f, 0.5f)]
    public void A_texture_lands_on_the_quad_where_its_coordinates_and_offset_put_it(float offsetU, float offsetV) => BackendTests.InHiddenWindow(_ =>
    {
        // Red grows with u, green with v.
        var corners = Solid(2, 2, (x, y) => new Color32((byte)(x * 255), (byte)(y * 255), 0, 255));
        corners.filterMode = FilterMode.Point;
        var quad = new GameObject("quad");
        quad.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Quad(12, 12);
        quad.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Unlit)
            { color = Color.white, mainTexture = corners, mainTextureOffset = new Vector2(offsetU, offsetV) };
        var cam = new GameObject("camera").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.blue;
        cam.transform.position = new Vector3(0, 0, -20);
        QualitySettings.antiAliasing = 0;
        var picture = RenderInto(cam);
        foreach (var (x, y) in new[] { (-3f, -3f), (3f, -3f), (-3f, 3f), (3f, 3f) })
        {
            Vector3 v = cam.WorldToViewportPoint(new Vector3(x, y, 0));
            Color32 c = picture.GetPixel((int)(v.x * W), (int)(v.y * H));
            bool highU = (x > 0) != (offsetU > 0), highV = (y > 0) != (offsetV > 0);
            Assert.True(c.b < 30 && (c.r > 200) == highU && (c.g > 200) == highV && (c.r < 30) != highU && (c.g < 30) != highV,
                $"at ({x}, {y}) with offset ({offsetU}, {offsetV}): {c}");
        }
    });

    // A software driver's pass is drawn in parts, each finished before the next; the picture must be the pass
    // drawn whole: shadows, one-sided closed meshes, textures and see-through x-ray items over the rest.
    [SkippableFact]
    public void A_pass_drawn_in_parts_gives_the_picture_of_the_pass_drawn_whole() => BackendTests.InHiddenWindow(host =>
    {
        var (_, sphere, cam) = SphereOverGround();
        Body("box", MeshPrimitives.Box(12f), new Vector3(-25, 6, 0), Color.green);
        var panel = Body("panel", MeshPrimitives.Box(new Vector3(16, 16, 0.5f)), new Vector3(25, 10, 0), Color.white);
        panel.GetComponent<MeshRenderer>()!.sharedMaterial!.mainTexture =
            Solid(2, 2, (x, y) => new Color32((byte)(x * 255), (byte)(y * 255), 200, 255));
        var glass = Body("glass", MeshPrimitives.Sphere(14f), new Vector3(10, 15, -10), Color.white);
        glass.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(ShaderKind.TransparentXRay) { color = new Color(0.3f, 0.6f, 1f, 0.5f) };
        QualitySettings.antiAliasing = 0;
        var scene = host.Scene!;
        int before = scene.TrianglesPerPart;
        try
        {
            scene.TrianglesPerPart = int.MaxValue;
            Color32[] whole = RenderInto(cam).GetPixels32();
            foreach (int part in new[] { 1, 100 })
            {
                scene.TrianglesPerPart = part;
                Color32[] parted = RenderInto(cam).GetPixels32();
                int differ = Enumerable.Range(0, whole.Length).Count(i => !whole[i].Equals(parted[i]));
                Assert.True(differ == 0, $"parts of {part} triangles: {differ} pixels differ from the whole pass");
            }
            Assert.True(whole.Distinct().Count() > 50, "the scene was not drawn");
        }
        finally { scene.TrianglesPerPart = before; }
    });

    // The driver keeps each draw's state until its part is drawn, so a pass of many small draws (the point
    // markers) is parted by its draws as well as by its triangles.
    [SkippableFact]
    public void Many_small_draws_fill_parts_as_triangles_do() => BackendTests.InHiddenWindow(host =>
    {
        var (_, _, cam) = SphereOverGround();
        var cube = MeshPrimitives.Box(1f);
        for (int i = 0; i < 400; i++) Body("cube " + i, cube, new Vector3(i % 20 * 3 - 30, 5, i / 20 * 3 - 30), Color.blue);
        QualitySettings.antiAliasing = 0;
        var scene = host.Scene!;
        int before = scene.TrianglesPerPart;
        try
        {
            // The ground, the sphere and 400 cubes: under 6,000 triangles, but 400 draws.
            scene.TrianglesPerPart = 20000;
            RenderInto(cam);
            Assert.InRange(scene.PartsEnded, 2, 4);
            scene.TrianglesPerPart = int.MaxValue;
            RenderInto(cam);
            Assert.Equal(0, scene.PartsEnded);
        }
        finally { scene.TrianglesPerPart = before; }
    });

    // A closed mesh is drawn with the faces turned away from the camera left out. Leaving out the wrong ones
    // would show what is inside it (here a blue box in a red one) or, from inside, nothing at all.
    [SkippableTheory]
    [InlineData("from outside")]
    [InlineData("mirrored")]
    [InlineData("wound inwards")]
    [InlineData("from inside")]
    [InlineData("mirrored view")]
    [InlineData("into a texture")]
    public void A_closed_mesh_drawn_one_sided_still_hides_what_is_inside_it(string setup) => BackendTests.InHiddenWindow(host =>
    {
        GameObject Box(string name, float size, Color colour)
        {
            var go = new GameObject(name);
            go.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Box(size);
            go.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Unlit) { color = colour };
            return go;
        }
        var outer = Box("outer", 4f, Color.red);
        Box("inner", 1f, Color.blue);
        if (setup == "mirrored") outer.transform.localScale = new Vector3(-1, 1, 1);
        if (setup == "wound inwards")
        {
            var mesh = outer.GetComponent<MeshFilter>()!.sharedMesh!;
            var t = mesh.triangles;
            for (int i = 0; i < t.Length; i += 3) (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
            mesh.triangles = t;
        }
        var cam = new GameObject("camera").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        cam.transform.position = new Vector3(0, 0, setup == "from inside" ? 1.2f : -10f);
        // From inside, the camera looks away from the inner box, at the outer one's wall.
        if (setup == "mirrored view") cam.projectionMatrix = Matrix4x4.Scale(new Vector3(-1, 1, 1)) * cam.projectionMatrix;
        QualitySettings.antiAliasing = 0;

        Color32 centre;
        if (setup == "into a texture") centre = RenderInto(cam).GetPixel(W / 2, H / 2);
        else
        {
            DrawFrame(host);
            centre = DrawFrame(host)[(H / 2) * W + W / 2];
        }
        Assert.True(centre is { r: > 200, g: < 50, b: < 50 }, $"{setup}: the middle of the picture should be the red box, is {centre}");
    });

    [SkippableFact]
    public void The_texture_mipmap_limit_is_applied_when_it_changes() => BackendTests.InHiddenWindow(host =>
    {
        // A 4 × 4 black and white checker: at limit 2 (a quarter a side) it is one grey texel.
        var checker = Solid(4, 4, (x, y) => (x + y) % 2 == 0 ? new Color32(255, 255, 255, 255) : new Color32(0, 0, 0, 255));
        checker.filterMode = FilterMode.Point;
        var quad = new GameObject("quad");
        quad.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Box(new Vector3(12, 12, 0.1f));
        quad.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Unlit) { color = Color.white, mainTexture = checker };
        var cam = new GameObject("camera").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        cam.transform.position = new Vector3(0, 0, -20);

        (int white, int grey) Census()
        {
            var px = DrawFrame(host);
            return (px.Count(c => c.r > 230), px.Count(c => c.r > 100 && c.r < 160));
        }
        foreach (var (limit, checkered) in new[] { (0, true), (2, false), (1, false), (0, true) })
        {
            QualitySettings.globalTextureMipmapLimit = limit;
            var (white, grey) = Census();
            if (checkered) Assert.True(white > 2000 && grey < 200, $"limit {limit}: the checker should show ({white} white, {grey} grey)");
            else Assert.True(grey > 4000 && white < 200, $"limit {limit}: the checker should be averaged to grey ({white} white, {grey} grey)");
        }
    });

    [SkippableFact]
    public void The_cursor_image_is_drawn_at_the_pointer_by_its_hot_spot_until_it_is_cleared() => BackendTests.InHiddenWindow(host =>
    {
        // 16 × 16: the top half red, the bottom half green (rows are stored bottom first).
        var image = Solid(16, 16, (x, y) => y >= 8 ? new Color32(255, 0, 0, 255) : new Color32(0, 255, 0, 255));
        var input = host.Context.Service<InputState>();
        input.MoveMouse(100, 100);
        input.BeginFrame(0);
        Cursor.SetCursor(image, new Vector2(4, 4), CursorMode.Auto);

        var px = DrawFrame(host, withPointer: true);
        Color32 At(int x, int y) => px[y * W + x];
        // The hot spot (4 px in from the top-left corner) sits on the pointer: the image spans x 96–111 and,
        // bottom-left origin, y 88–103, red above y 96.
        Assert.True(At(100, 100).r > 200 && At(100, 100).g < 50, $"red top half expected at the pointer, is {At(100, 100)}");
        Assert.True(At(108, 90).g > 200 && At(108, 90).r < 50, $"green bottom half expected below the pointer, is {At(108, 90)}");
        Assert.True(At(94, 100).r < 30 && At(113, 100).r < 30 && At(100, 106).r < 30, "the image reaches past its size");

        Cursor.SetCursor(null, Vector2.zero, CursorMode.Auto);
        px = DrawFrame(host, withPointer: true);
        Assert.True(At(100, 100).r < 30, $"the cleared cursor image is still drawn: {At(100, 100)}");
    });
}

// The shadow map of the first directional light that casts shadows: a depth texture drawn from the light's
// orthographic view, fitted each frame around what the camera sees up to the quality's shadow distance (and
// no wider than the lit scene). The depth pass is drawn again only when something it depends on changed (the
// light's box, a caster, a caster's mesh or place): a still view costs no shadow pass. The surface shader
// samples the map once (hard) or as a bilinear 2×2 comparison (soft). Whatever the GL driver refuses (an
// incomplete framebuffer) is logged once and leaves the scene unshadowed.
using Raylib_cs;
using SN = System.Numerics;

namespace Jingluo.Engine.RaylibBackend;

internal sealed class ShadowMap : IDisposable
{
    public const int ModeOff = 0, ModeHard = 1, ModeSoft = 2;

    readonly GpuCache gpu;
    readonly Raylib_cs.Shader depthShader;
    Raylib_cs.Material depthMaterial;
    uint framebuffer, depthTexture;
    int size;
    bool failed;
    readonly List<(Mesh mesh, Matrix4x4 world, bool closed)> casters = new();
    // What the map in the texture was drawn from: when all of it is the same again, the map is reused.
    readonly List<(Mesh mesh, int version, Matrix4x4 world)> drawnFrom = new();
    Matrix4x4 drawnView, drawnProj;
    bool drawnValid;
    readonly Vector3[] corners = new Vector3[8];

    /// <summary>What the last <see cref="Prepare"/> left for the colour pass.</summary>
    public int Mode { get; private set; }
    public float Strength { get; private set; }
    public Matrix4x4 LightViewProjection { get; private set; } = Matrix4x4.identity;
    public int Size => size;
    /// <summary>Counts the depth passes drawn (and maps dropped): what the colour pass reads changes with it.</summary>
    public long Revision { get; private set; }
    /// <summary>One texel's width expressed in the map's depth units (the shader's bias scale).</summary>
    public float DepthBias { get; private set; }
    public Raylib_cs.Texture2D Texture => new() { Id = depthTexture, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };

    public ShadowMap(GpuCache gpu)
    {
        this.gpu = gpu;
        depthShader = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depthShader;
    }

    public static int Resolution(ShadowResolution r) => r switch
    {
        ShadowResolution.Low => 512,
        ShadowResolution.Medium => 1024,
        ShadowResolution.High => 1536,
        _ => 2048,
    };

    /// <summary>Draws the depth pass for this camera (binding and unbinding its own framebuffer) and sets
    /// <see cref="Mode"/>; off when the quality, the light or the scene gives nothing to shadow.</summary>
    public void Prepare(EngineContext ctx, Camera camera, Light? sun)
    {
        Mode = ModeOff;
        var quality = ctx.Service<QualityState>();
        if (failed || quality.shadows == ShadowQuality.Disable || sun == null || sun.shadows == LightShadows.None
            || sun.shadowStrength <= 0f || quality.shadowDistance <= 0f) return;
        if (!Collect(ctx, camera, sun, quality.shadowDistance, out Matrix4x4 view)) return;
        int mode = sun.shadows == LightShadows.Soft && quality.shadows == ShadowQuality.All ? ModeSoft : ModeHard;
        bool moving = Moved(ctx, camera);
        if (!EnsureTarget(FittedSize(Resolution(quality.shadowResolution), camera, moving), mode)) return;
        Matrix4x4 proj = LightBox();
        if (!SameAsDrawn(view, proj)) DrawDepth(view, proj);

        LightViewProjection = proj * view;
        Strength = Math.Clamp(sun.shadowStrength, 0f, 1f);
        Mode = mode;
    }

    /// <summary>Map sides offered below the quality's largest.</summary>
    static readonly int[] Sides = { 512, 768, 1024, 1536, 2048 };

    /// <summary>The side that gives the receivers about one texel per window pixel, at most the quality's
    /// <paramref name="largest"/>: the whole body in the start view needs far fewer texels than a close view of
    /// a hand. It changes only while the camera stands still (a flight or a drag keeps the side it started
    /// with); it grows as soon as more are needed and shrinks only when well under a smaller side, so a turning
    /// view does not remake the map back and forth.</summary>
    int FittedSize(int largest, Camera camera, bool moving)
    {
        float across = float.MaxValue;
        if (!camera.orthographic && !seenBox.IsEmpty)
        {
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (int i = 0; i < 8; i++)
            {
                Vector3 p = camera.WorldToScreenPoint(new Vector3((i & 1) == 0 ? seenBox.min.x : seenBox.max.x,
                    (i & 2) == 0 ? seenBox.min.y : seenBox.max.y, (i & 4) == 0 ? seenBox.min.z : seenBox.max.z));
                // A corner behind the eye: the view is inside the receivers, as close as it gets.
                if (p.z <= camera.nearClipPlane) { x0 = float.MinValue; break; }
                x0 = MathF.Min(x0, p.x); y0 = MathF.Min(y0, p.y); x1 = MathF.Max(x1, p.x); y1 = MathF.Max(y1, p.y);
            }
            if (x0 > float.MinValue)
            {
                // The map spans the light's box, which may be wider than the receivers seen across.
                float receiverSide = MathF.Max(receivers.max.x - receivers.min.x, receivers.max.y - receivers.min.y);
                across = MathF.Max(x1 - x0, y1 - y0) * 1.25f * (receiverSide > 0 ? MathF.Max(1f, BoxSide() / receiverSide) : 1f);
            }
        }
        int wanted = largest;
        foreach (int side in Sides)
            if (side >= across) { wanted = Math.Min(side, largest); break; }
        // A moving camera keeps the map it has: a new map is made while the last frame's is still held by the
        // driver, and in a flight that happens in the frames that bin the most. The side is fitted again in
        // the first frame the camera stands still.
        if (size > 0 && size <= largest && moving) return size;
        if (size > 0 && size <= largest && wanted < size)
        {
            int below = Sides[0];
            foreach (int side in Sides) if (side < size) below = side;
            if (across > below * 0.85f) return size;
        }
        return wanted;
    }

    // Each camera's place and projection in the last frame it was drawn, and whether it was moving then (a frame
    // may prepare the same camera more than once).
    readonly Dictionary<Camera, (int frame, Vector3 position, Vector3 forward, Vector3 up, Matrix4x4 proj, bool moved)> lastSeen = new();

    /// <summary>Whether the camera moved since the last frame by half a window pixel or more at the receivers
    /// nearest to it: the end of a flight eases in over many frames whose steps nobody sees.</summary>
    bool Moved(EngineContext ctx, Camera camera)
    {
        int frame = ctx.Time.frameCount;
        Transform t = camera.transform;
        Vector3 position = t.position, forward = t.forward, up = t.up;
        Matrix4x4 proj = camera.projectionMatrix;
        bool moved = false;
        if (lastSeen.TryGetValue(camera, out var before))
        {
            if (before.frame == frame) return before.moved;
            if (!before.proj.Equals(proj) || camera.orthographic)
                moved = !before.proj.Equals(proj) || !position.Equals(before.position) || !forward.Equals(before.forward) || !up.Equals(before.up);
            else
            {
                // The angle a receiver at the nearest distance seen crosses: the turn plus the sideways step.
                // For turns this small the chord between the unit vectors is the angle.
                float turn = Math.Max((forward - before.forward).magnitude, (up - before.up).magnitude);
                float near = Math.Max(camera.nearClipPlane, MathF.Sqrt(new Bounds((seenBox.min + seenBox.max) * 0.5f, seenBox.max - seenBox.min).SqrDistance(position)));
                float pixel = 2f * MathF.Tan(camera.fieldOfView * 0.5f * Mathf.Deg2Rad) / camera.pixelHeight;
                moved = turn + (position - before.position).magnitude / near >= pixel * 0.5f;
            }
        }
        else if (lastSeen.Count >= 8)
            foreach (var c in lastSeen.Keys.ToList()) if (c.IsDestroyed) lastSeen.Remove(c);
        lastSeen[camera] = (frame, position, forward, up, proj, moved);
        return moved;
    }

    /// <summary>Draws this frame's map again the next time, whatever is cached (the GL state was lost).</summary>
    public void Invalidate() => drawnValid = false;

    bool SameAsDrawn(Matrix4x4 view, Matrix4x4 proj)
    {
        if (!drawnValid || drawnFrom.Count != casters.Count || !view.Equals(drawnView) || !proj.Equals(drawnProj)) return false;
        for (int i = 0; i < casters.Count; i++)
        {
            var (mesh, version, world) = drawnFrom[i];
            if (!ReferenceEquals(mesh, casters[i].mesh) || version != mesh.version || !world.Equals(casters[i].world)) return false;
        }
        return true;
    }

    void DrawDepth(Matrix4x4 view, Matrix4x4 proj)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(GpuCache.ToRaylib(proj));
        Rlgl.SetMatrixModelView(GpuCache.ToRaylib(view));
        Rlgl.EnableDepthTest();
        // Both faces of an open caster cast: the surface shader lights both sides, so a one-sided one would leak
        // light. A closed stand-in casts from its far side only, which keeps the simpler surface from shadowing
        // the lit skin over it (its near side may stand a little outside the drawn one).
        foreach (var (mesh, world, closed) in casters)
        {
            // The light's view mirrors z, so GL's back faces are here the ones turned to the light.
            if (closed) Rlgl.EnableBackfaceCulling();
            else Rlgl.DisableBackfaceCulling();
            SN.Matrix4x4 model = GpuCache.ToRaylib(world);
            foreach (var chunk in gpu.MeshChunks(mesh)) Raylib.DrawMesh(chunk, depthMaterial, model);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();

        Revision++;
        drawnFrom.Clear();
        foreach (var (mesh, world, _) in casters) drawnFrom.Add((mesh, mesh.version, world));
        drawnView = view;
        drawnProj = proj;
        drawnValid = true;
    }

    bool EnsureTarget(int wanted, int mode)
    {
        if (framebuffer != 0 && size == wanted)
        {
            if (mode != filteredFor) Filter(mode);
            return true;
        }
        Release();
        framebuffer = Rlgl.LoadFramebuffer();
        // Made at one texel and given its size at 16 bits: a driver's own depth textures take 32 bits a texel,
        // 16 MB for the largest map, and 16 bits keep depth steps far finer than the bias of one texel's width.
        depthTexture = Rlgl.LoadTextureDepth(1, 1, false);
        bool sized = depthTexture != 0 && GlDirect.DepthStorage16(depthTexture, wanted, wanted);
        Rlgl.FramebufferAttach(framebuffer, depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        size = wanted;
        if (framebuffer != 0 && sized && Rlgl.FramebufferComplete(framebuffer) && GlDirect.CompareDepth(depthTexture))
        {
            Filter(mode);
            return true;
        }
        Debug.LogWarning($"shadow maps are not available on this GL driver ({wanted}×{wanted} depth target refused); drawing without shadows");
        Release();
        failed = true;
        return false;
    }

    int filteredFor = -1;

    // The sampler compares: nearest gives hard edges, linear blends the four comparisons around the point.
    void Filter(int mode)
    {
        int filter = mode == ModeSoft ? (int)TextureFilters.Linear : (int)TextureFilters.Nearest;
        Rlgl.TextureParameters(depthTexture, Rlgl.TEXTURE_MIN_FILTER, filter);
        Rlgl.TextureParameters(depthTexture, Rlgl.TEXTURE_MAG_FILTER, filter);
        filteredFor = mode;
    }

    // What Collect found, in the light's view space (seen: the receivers' world box).
    Box sliceBox, receivers, everything, seenBox;

    /// <summary>Collects the casters and the boxes the light's box is fitted to: the camera's view slice (up
    /// to the shadow distance), the receivers, and everything along the light.</summary>
    bool Collect(EngineContext ctx, Camera camera, Light sun, float distance, out Matrix4x4 view)
    {
        view = Matrix4x4.Scale(new Vector3(1, 1, -1)) * Matrix4x4.Rotate(sun.transform.rotation).inverse;
        casters.Clear();
        sliceBox = receivers = everything = seenBox = Box.Empty;
        float far = Math.Min(camera.farClipPlane, camera.nearClipPlane + distance);
        int k = 0;
        for (int d = 0; d <= 1; d++)
            for (int y = 0; y <= 1; y++)
                for (int x = 0; x <= 1; x++)
                    corners[k++] = camera.ViewportToWorldPoint(new Vector3(x, y, d == 0 ? camera.nearClipPlane : far));
        foreach (var c in corners) sliceBox.Add(view.MultiplyPoint3x4(c));

        foreach (var r in ctx.Service<RenderRegistry>().renderers)
        {
            if (!r.isActiveAndEnabled || (camera.cullingMask & (1 << r.gameObject.layer)) == 0) continue;
            Mesh? mesh = r.DrawnMesh;
            if (mesh == null || mesh.IsDestroyed || mesh.vertexCount == 0) continue;
            bool opaque = false;
            foreach (var m in r.MaterialSlots)
                if (m != null && !m.IsDestroyed && m.kind != ShaderKind.TransparentXRay && m.renderQueue <= RenderQueueOrder.AlphaTest + 50) opaque = true;
            if (!opaque) continue;
            Matrix4x4 world = r.transform.localToWorldMatrix;
            Bounds b = Renderer.TransformBounds(mesh.bounds, world);
            var inLight = Box.Empty;
            Vector3 mn = b.min, mx = b.max;
            for (int i = 0; i < 8; i++)
                inLight.Add(view.MultiplyPoint3x4(new Vector3((i & 1) == 0 ? mn.x : mx.x, (i & 2) == 0 ? mn.y : mx.y, (i & 4) == 0 ? mn.z : mx.z)));
            everything.Add(inLight);
            if (r.receiveShadows && r.shadowCastingMode != ShadowCastingMode.ShadowsOnly) { receivers.Add(inLight); seenBox.Add(mn); seenBox.Add(mx); }
            if (r.shadowCastingMode == ShadowCastingMode.Off) continue;
            // A renderer's simpler stand-in casts where it has one (the map's texels and the bias blur the
            // difference): on a software driver the depth pass costs by the triangle.
            Mesh? stand = r.shadowCasterMesh;
            if (stand != null && !stand.IsDestroyed && stand.vertexCount > 0) casters.Add((stand, world, true));
            else casters.Add((mesh, world, false));
        }
        return casters.Count > 0 && !receivers.IsEmpty && BoxSide() > 0;
    }

    /// <summary>The side of the light's square box across: the view slice cut down to the receivers.</summary>
    float BoxSide()
    {
        float x0 = Math.Max(sliceBox.min.x, receivers.min.x), x1 = Math.Min(sliceBox.max.x, receivers.max.x);
        float y0 = Math.Max(sliceBox.min.y, receivers.min.y), y1 = Math.Min(sliceBox.max.y, receivers.max.y);
        return x1 <= x0 || y1 <= y0 ? 0f : Math.Max(x1 - x0, y1 - y0) * 1.02f;
    }

    /// <summary>The light's projection for the collected boxes at the map's current size: along the light,
    /// every caster and receiver.</summary>
    Matrix4x4 LightBox()
    {
        float x0 = Math.Max(sliceBox.min.x, receivers.min.x), x1 = Math.Min(sliceBox.max.x, receivers.max.x);
        float y0 = Math.Max(sliceBox.min.y, receivers.min.y), y1 = Math.Min(sliceBox.max.y, receivers.max.y);
        // A square box snapped to whole texels keeps shadow edges from crawling while the camera moves.
        float side = BoxSide();
        float texel = side / size;
        float cx = MathF.Round((x0 + x1) * 0.5f / texel) * texel, cy = MathF.Round((y0 + y1) * 0.5f / texel) * texel;
        float margin = Math.Max(1f, (everything.max.z - everything.min.z) * 0.01f);
        // View space looks down −z: near and far are distances along the light.
        float near = -everything.max.z - margin, farZ = -everything.min.z + margin;
        DepthBias = texel / (farZ - near);
        return Matrix4x4.Ortho(cx - side / 2, cx + side / 2, cy - side / 2, cy + side / 2, near, farZ);
    }

    struct Box
    {
        public Vector3 min, max;
        public static Box Empty => new() { min = new Vector3(float.MaxValue, float.MaxValue, float.MaxValue), max = new Vector3(float.MinValue, float.MinValue, float.MinValue) };
        public readonly bool IsEmpty => min.x > max.x;
        public void Add(Vector3 p)
        {
            min = new Vector3(MathF.Min(min.x, p.x), MathF.Min(min.y, p.y), MathF.Min(min.z, p.z));
            max = new Vector3(MathF.Max(max.x, p.x), MathF.Max(max.y, p.y), MathF.Max(max.z, p.z));
        }
        public void Add(Box b) { if (!b.IsEmpty) { Add(b.min); Add(b.max); } }
    }

    void Release()
    {
        drawnValid = false;
        Revision++;
        if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
        if (depthTexture != 0) Rlgl.UnloadTexture(depthTexture);
        framebuffer = depthTexture = 0;
        size = 0;
    }

    public void Dispose()
    {
        Release();
        Raylib.UnloadShader(depthShader);
    }
}

// Draws one camera of the engine into the window (or its render texture, or the supersampling target):
// the shadow pass, the clear, opaque items front to back, see-through x-ray items back to front without
// depth writes. The engine owns the matrices; this file only uploads them.
using Raylib_cs;
using SN = System.Numerics;

namespace Jingluo.Engine.RaylibBackend;

internal sealed unsafe class SceneRenderer : IDisposable
{
    readonly GpuCache gpu;
    Raylib_cs.Shader shader;
    Raylib_cs.Material material;
    int locViewPos, locLightDir, locLightColor, locAmbient, locEmission, locSpec, locShininess, locMode, locTexOffset, locShadowMode, locLightVP, locShadowStrength, locShadowBias;
    readonly ShadowMap shadows;
    readonly List<DrawItem> items = new();
    readonly Dictionary<Jingluo.Engine.RenderTexture, RenderTexture2D> targets = new();
    // The release count each target's texture had when its GPU copy was made.
    readonly Dictionary<Jingluo.Engine.RenderTexture, int> madeAt = new();
    readonly List<Jingluo.Engine.RenderTexture> dropped = new();
    /// <summary>Triangles drawn in one part of a pass, each draw counted as <see cref="TrianglesPerDraw"/> more
    /// (int.MaxValue: the pass is one part). A software rasteriser
    /// sorts every triangle of a part into screen tiles, some 300 bytes each, and draws them only when the part
    /// ends: the 150,000 of a close view held about 50 MB at once. In parts of 40,000, each handed on when full
    /// and waited for at the end of the next, it holds two parts' at most, and draws one while it sorts the
    /// next. A graphics card's driver draws the triangles as they come, and the waits would only hold it up,
    /// so there the pass stays whole.</summary>
    internal int TrianglesPerPart { get; set; }
    const int SoftwareTrianglesPerPart = 40000;
    /// <summary>What a draw itself weighs in a part, in triangles: the software rasteriser keeps a copy of the
    /// drawing state (uniforms, texture and sampler tables, some 40 KB) for each draw until its part is drawn,
    /// as much as about 130 triangles take. Hundreds of point markers of a few dozen triangles each are
    /// mostly that.</summary>
    const int TrianglesPerDraw = 128;
    /// <summary>Parts the last pass handed on before its end.</summary>
    internal int PartsEnded { get; private set; }
    nint lastPart;   // the fence the last part ended with, 0 when none is pending
    const int NoCulling = -1, CullFront = 0, CullBack = 1;   // rlgl's face culling modes

    public SceneRenderer(GpuCache gpu)
    {
        this.gpu = gpu;
        shadows = new ShadowMap(gpu);
        shader = Raylib.LoadShaderFromMemory(ShaderSources.Vertex, ShaderSources.Fragment);
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
        shader.Locs[(int)ShaderLocationIndex.VectorView] = Raylib.GetShaderLocation(shader, "viewPos");
        locViewPos = Raylib.GetShaderLocation(shader, "viewPos");
        locLightDir = Raylib.GetShaderLocation(shader, "lightDir");
        locLightColor = Raylib.GetShaderLocation(shader, "lightColor");
        locAmbient = Raylib.GetShaderLocation(shader, "ambient");
        locEmission = Raylib.GetShaderLocation(shader, "emission");
        locSpec = Raylib.GetShaderLocation(shader, "specColor");
        locShininess = Raylib.GetShaderLocation(shader, "shininess");
        locMode = Raylib.GetShaderLocation(shader, "mode");
        locTexOffset = Raylib.GetShaderLocation(shader, "texOffset");
        locShadowMode = Raylib.GetShaderLocation(shader, "shadowMode");
        locLightVP = Raylib.GetShaderLocation(shader, "lightVP");
        locShadowStrength = Raylib.GetShaderLocation(shader, "shadowStrength");
        locShadowBias = Raylib.GetShaderLocation(shader, "shadowBias");
        shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(shader, "shadowMap");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        TrianglesPerPart = GlDirect.SoftwareRasterizer() ? SoftwareTrianglesPerPart : int.MaxValue;
    }

    /// <summary>The GPU target a camera's render texture draws into, made or remade to its size.</summary>
    public RenderTexture2D TargetFor(Jingluo.Engine.RenderTexture rt)
    {
        if (targets.TryGetValue(rt, out var t) && t.Texture.Width == rt.width && t.Texture.Height == rt.height) return t;
        if (t.Id != 0) Raylib.UnloadRenderTexture(t);
        t = Raylib.LoadRenderTexture(Math.Max(1, rt.width), Math.Max(1, rt.height));
        targets[rt] = t;
        madeAt[rt] = rt.releases;
        return t;
    }

    /// <summary>Unloads the GPU targets of render textures released or destroyed since they were made (every
    /// screenshot and thumbnail draws into a texture of its own, which would otherwise stay on the GPU).</summary>
    public void DropReleasedTargets()
    {
        dropped.Clear();
        foreach (var (rt, t) in targets)
            if (rt.IsDestroyed || rt.releases != madeAt.GetValueOrDefault(rt)) dropped.Add(rt);
        foreach (var rt in dropped)
        {
            Raylib.UnloadRenderTexture(targets[rt]);
            targets.Remove(rt);
            madeAt.Remove(rt);
        }
        dropped.Clear();
    }

    public bool TryGetTarget(Jingluo.Engine.RenderTexture rt, out RenderTexture2D target) => targets.TryGetValue(rt, out target);

    /// <summary>Draws a camera into its render texture (made or remade to the texture's size).</summary>
    public void DrawToTexture(EngineContext ctx, Camera camera, Jingluo.Engine.RenderTexture rt, List<DrawItem>? collected = null)
        => Draw(ctx, camera, TargetFor(rt), rt.width, rt.height, 1f, collected);

    /// <summary>Draws one camera: its shadow pass first, then its image into the target (the window when null).
    /// The viewport is the camera's rect in the target's pixels, or its window pixel rect times scale when the
    /// target stands in for the window (supersampling).</summary>
    public void Draw(EngineContext ctx, Camera camera, RenderTexture2D? target, int targetWidth, int targetHeight, float scale,
        List<DrawItem>? collected = null)
    {
        Rect pr = camera.targetTexture != null
            ? new Rect(camera.rect.x * targetWidth, camera.rect.y * targetHeight, camera.rect.width * targetWidth, camera.rect.height * targetHeight)
            : camera.pixelRect;
        if (camera.targetTexture == null && scale != 1f) pr = new Rect(pr.x * scale, pr.y * scale, pr.width * scale, pr.height * scale);
        int vx = (int)MathF.Round(pr.x), vy = (int)MathF.Round(pr.y);
        int vw = Math.Max(1, (int)MathF.Round(pr.width)), vh = Math.Max(1, (int)MathF.Round(pr.height));

        Light? sun = Sun(ctx);
        SN.Matrix4x4 savedProj = Rlgl.GetMatrixProjection();
        SN.Matrix4x4 savedView = Rlgl.GetMatrixModelview();
        shadows.Prepare(ctx, camera, sun);
        if (target is RenderTexture2D t) Raylib.BeginTextureMode(t);

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(vx, vy, vw, vh);
        Clear(camera, vx, vy, vw, vh);

        var drawList = collected;
        if (drawList == null) { RenderQueue.Collect(ctx, camera, items); drawList = items; }
        Rlgl.SetMatrixProjection(GpuCache.ToRaylib(camera.projectionMatrix));
        Rlgl.SetMatrixModelView(GpuCache.ToRaylib(camera.worldToCameraMatrix));
        Rlgl.EnableDepthTest();
        // Fronts and backs are both drawn and lit (open meshes show their inside); see the shader. Closed meshes
        // seen from outside leave out the faces turned away (DrawItem.HiddenFaces), which software GL would
        // otherwise set up and bin only to hide them behind the others (half the body's and the point markers'
        // triangles).
        Rlgl.DisableBackfaceCulling();
        int culling = NoCulling;

        SetSceneUniforms(ctx, camera, sun);
        int mipLimit = ctx.Service<QualityState>().globalTextureMipmapLimit;
        bool depthMaskOff = false;
        int shadowModeSet = -1;
        int inPart = 0;
        PartsEnded = 0;
        foreach (var item in drawList)
        {
            if (!item.drawsColour) continue;
            bool xray = item.material.kind == ShaderKind.TransparentXRay;
            bool transparent = xray || item.isTransparent;
            if (transparent && !depthMaskOff) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableDepthMask(); Rlgl.SetBlendMode(BlendMode.Alpha); depthMaskOff = true; }
            else if (!transparent && depthMaskOff) { Rlgl.EnableDepthMask(); depthMaskOff = false; }
            SetMaterialUniforms(item.material, mipLimit);
            int shadowMode = item.renderer.receiveShadows ? shadows.Mode : ShadowMap.ModeOff;
            if (shadowMode != shadowModeSet)
            {
                Raylib.SetShaderValue(shader, locShadowMode, shadowMode, ShaderUniformDataType.Int);
                shadowModeSet = shadowMode;
            }
            int cull = item.HiddenFaces(camera) switch
            {
                HiddenFaces.Clockwise => CullBack,
                HiddenFaces.Anticlockwise => CullFront,
                _ => NoCulling,
            };
            if (cull != culling)
            {
                if (cull == NoCulling) Rlgl.DisableBackfaceCulling();
                else { Rlgl.EnableBackfaceCulling(); Rlgl.SetCullFace(cull); }
                culling = cull;
            }
            SN.Matrix4x4 model = GpuCache.ToRaylib(item.localToWorld);
            foreach (var chunk in gpu.MeshChunks(item.mesh))
            {
                Raylib.DrawMesh(chunk, material, model);
                inPart += chunk.TriangleCount + TrianglesPerDraw;
                if (inPart >= TrianglesPerPart) { EndPart(); inPart = 0; }
            }
        }
        if (depthMaskOff) Rlgl.EnableDepthMask();
        if (lastPart != 0) { GlDirect.DeleteFence(lastPart); lastPart = 0; }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        if (target != null) Raylib.EndTextureMode();
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    /// <summary>The side of the shadow map the last pass drew (0 when there is none).</summary>
    public int ShadowSide => shadows.Size;

    /// <summary>Hands the part drawn so far to the driver and waits until the part before it is drawn (without
    /// fences, until this one is).</summary>
    void EndPart()
    {
        PartsEnded++;
        nint fence = GlDirect.Fence();
        if (fence == 0) { GlDirect.Finish(); return; }
        if (lastPart != 0) GlDirect.WaitAndDeleteFence(lastPart);
        lastPart = fence;
    }

    /// <summary>Draws the camera's shadow map if anything it depends on changed (a camera's Draw does it too,
    /// for nothing when nothing changed since), and returns what the colour pass will read of it: a number
    /// that changes whenever that does.</summary>
    public long PrepareShadows(EngineContext ctx, Camera camera)
    {
        SN.Matrix4x4 savedProj = Rlgl.GetMatrixProjection(), savedView = Rlgl.GetMatrixModelview();
        shadows.Prepare(ctx, camera, Sun(ctx));
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        return shadows.Revision * 4 + shadows.Mode;
    }

    /// <summary>The light of the lit look and of the shadows: the first active directional light.</summary>
    static Light? Sun(EngineContext ctx)
    {
        foreach (var l in ctx.Service<RenderRegistry>().lights)
            if (l.isActiveAndEnabled && l.type == LightType.Directional) return l;
        return null;
    }

    static void Clear(Camera camera, int x, int y, int w, int h)
    {
        if (camera.clearFlags == CameraClearFlags.Nothing) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        Jingluo.Engine.Color bg = camera.backgroundColor;
        if (camera.clearFlags == CameraClearFlags.Depth) GlDirect.ClearDepth();
        else
        {
            Rlgl.ClearColor(ToByte(bg.r), ToByte(bg.g), ToByte(bg.b), 255);
            Rlgl.ClearScreenBuffers();
        }
        Rlgl.DisableScissorTest();
    }

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    void SetSceneUniforms(EngineContext ctx, Camera camera, Light? sun)
    {
        Vector3 camPos = camera.transform.position;
        Raylib.SetShaderValue(shader, locViewPos, new SN.Vector3(camPos.x, camPos.y, camPos.z), ShaderUniformDataType.Vec3);
        Vector3 dir = sun != null ? sun.transform.forward : new Vector3(0.3f, -0.6f, 0.7f).normalized;
        Jingluo.Engine.Color lc = sun != null ? sun.color * sun.intensity : new Jingluo.Engine.Color(0, 0, 0, 1);
        Raylib.SetShaderValue(shader, locLightDir, new SN.Vector3(dir.x, dir.y, dir.z), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locLightColor, new SN.Vector4(lc.r, lc.g, lc.b, 1), ShaderUniformDataType.Vec4);
        var rs = ctx.Service<RenderSettingsState>();
        Jingluo.Engine.Color amb = rs.ambientLight * rs.ambientIntensity;
        Raylib.SetShaderValue(shader, locAmbient, new SN.Vector4(amb.r, amb.g, amb.b, 1), ShaderUniformDataType.Vec4);
        bool shadowed = shadows.Mode != ShadowMap.ModeOff;
        // The depth texture rides in a material map slot so that DrawMesh binds it with the surface texture.
        material.Maps[(int)MaterialMapIndex.Metalness].Texture = shadowed ? shadows.Texture : default;
        Raylib.SetShaderValueMatrix(shader, locLightVP, shadowed ? GpuCache.ToRaylib(shadows.LightViewProjection) : SN.Matrix4x4.Identity);
        Raylib.SetShaderValue(shader, locShadowStrength, shadows.Strength, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, locShadowBias, shadows.DepthBias, ShaderUniformDataType.Float);
    }

    void SetMaterialUniforms(Jingluo.Engine.Material m, int mipLimit)
    {
        Jingluo.Engine.Color c = m.color;
        if (!m.HasProperty(Jingluo.Engine.Material.ColorProperty)) c = Jingluo.Engine.Color.white;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = gpu.Texture(m.mainTexture, mipLimit);
        Jingluo.Engine.Color e = m.HasProperty("_EmissionColor") ? m.GetColor("_EmissionColor") : Jingluo.Engine.Color.black;
        Jingluo.Engine.Color s = m.HasProperty("_SpecColor") ? m.GetColor("_SpecColor") : new Jingluo.Engine.Color(0.2f, 0.2f, 0.2f, 1);
        float shin = m.HasProperty("_Shininess") ? m.GetFloat("_Shininess") : 0.3f;
        Vector2 off = m.mainTextureOffset;
        int mode = m.kind switch { ShaderKind.Unlit => 1, ShaderKind.TransparentXRay => 2, ShaderKind.Highlight => 3, _ => 0 };
        Raylib.SetShaderValue(shader, locEmission, new SN.Vector4(e.r, e.g, e.b, 1), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, locSpec, new SN.Vector4(s.r, s.g, s.b, 1), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, locShininess, shin, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, locMode, mode, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, locTexOffset, new SN.Vector2(off.x, off.y), ShaderUniformDataType.Vec2);
    }

    public void Dispose()
    {
        foreach (var t in targets.Values) Raylib.UnloadRenderTexture(t);
        targets.Clear();
        shadows.Dispose();
        material.Maps[(int)MaterialMapIndex.Metalness].Texture = default;
        Raylib.UnloadShader(shader);
    }
}

/// The few GL calls rlgl does not offer (depth-only clears, a 16-bit depth texture, a depth texture's comparison
/// mode, fences and finishing the queued drawing, the renderer's name): straight
/// to the GL library the window already loaded. Where a call cannot be found it does nothing and says so.
internal static class GlDirect
{
    const uint GL_DEPTH_BUFFER_BIT = 0x00000100;
    const int GL_DEPTH_COMPONENT = 0x1902, GL_DEPTH_COMPONENT16 = 0x81A5, GL_UNSIGNED_SHORT = 0x1403;
    const int GL_TEXTURE_2D = 0x0DE1, GL_TEXTURE_COMPARE_MODE = 0x884C, GL_COMPARE_REF_TO_TEXTURE = 0x884E,
        GL_TEXTURE_COMPARE_FUNC = 0x884D, GL_LEQUAL = 0x0203;
    const int GL_RENDERER = 0x1F01, GL_SYNC_GPU_COMMANDS_COMPLETE = 0x9117, GL_SYNC_FLUSH_COMMANDS_BIT = 1;
    const ulong FenceTimeoutNs = 1_000_000_000;
    delegate void GlClear(uint mask);
    delegate void GlFinish();
    delegate nint GlGetString(int name);
    delegate nint GlFenceSync(int condition, int flags);
    delegate int GlClientWaitSync(nint sync, int flags, ulong timeout);
    delegate void GlDeleteSync(nint sync);
    delegate void GlTexParameteri(int target, int name, int value);
    delegate void GlTexImage2D(int target, int level, int internalFormat, int width, int height, int border, int format, int type, nint pixels);
    static GlClear? clear;
    static GlTexImage2D? texImage2D;
    static GlTexParameteri? texParameteri;
    static GlFinish? finish;
    static GlGetString? getString;
    static GlFenceSync? fenceSync;
    static GlClientWaitSync? clientWaitSync;
    static GlDeleteSync? deleteSync;
    static bool looked;

    public static void ClearDepth()
    {
        Look();
        clear?.Invoke(GL_DEPTH_BUFFER_BIT);
    }

    /// <summary>A fence after everything drawn so far, which is handed to the driver to draw: 0 when fences are
    /// not to be had.</summary>
    public static nint Fence()
    {
        Look();
        return fenceSync != null && clientWaitSync != null && deleteSync != null ? fenceSync(GL_SYNC_GPU_COMMANDS_COMPLETE, 0) : 0;
    }

    /// <summary>Waits until what was drawn before the fence is in its target (a second at most), then deletes it.</summary>
    public static void WaitAndDeleteFence(nint fence)
    {
        clientWaitSync!(fence, GL_SYNC_FLUSH_COMMANDS_BIT, FenceTimeoutNs);
        deleteSync!(fence);
    }

    public static void DeleteFence(nint fence) => deleteSync?.Invoke(fence);

    /// <summary>Waits until everything drawn so far is in its target.</summary>
    public static void Finish()
    {
        Look();
        finish?.Invoke();
    }

    /// <summary>Whether the current context draws with one of Mesa's software rasterisers (by the renderer's name).</summary>
    public static bool SoftwareRasterizer()
    {
        Look();
        string name = getString == null ? "" : System.Runtime.InteropServices.Marshal.PtrToStringAnsi(getString(GL_RENDERER)) ?? "";
        return IsSoftwareRenderer(name);
    }

    internal static bool IsSoftwareRenderer(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase) || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase);

    /// <summary>Gives the depth texture 16-bit storage of that size in place of the driver's choice (a software
    /// driver takes 32 bits a texel): false when the call is not to be had, and the texture keeps what it had.</summary>
    public static bool DepthStorage16(uint texture, int width, int height)
    {
        Look();
        if (texImage2D == null) return false;
        Rlgl.EnableTexture(texture);
        texImage2D(GL_TEXTURE_2D, 0, GL_DEPTH_COMPONENT16, width, height, 0, GL_DEPTH_COMPONENT, GL_UNSIGNED_SHORT, 0);
        Rlgl.DisableTexture();
        return true;
    }

    /// <summary>Makes the depth texture compare in the sampler (the shader's shadow sampler): false when the
    /// call is not to be had.</summary>
    public static bool CompareDepth(uint texture)
    {
        Look();
        if (texParameteri == null) return false;
        Rlgl.EnableTexture(texture);
        texParameteri(GL_TEXTURE_2D, GL_TEXTURE_COMPARE_MODE, GL_COMPARE_REF_TO_TEXTURE);
        texParameteri(GL_TEXTURE_2D, GL_TEXTURE_COMPARE_FUNC, GL_LEQUAL);
        Rlgl.DisableTexture();
        return true;
    }

    static void Look()
    {
        if (looked) return;
        looked = true;
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so" };
        foreach (var n in names)
        {
            if (!System.Runtime.InteropServices.NativeLibrary.TryLoad(n, out var lib)) continue;
            clear = Export<GlClear>(lib, "glClear");
            finish = Export<GlFinish>(lib, "glFinish");
            getString = Export<GlGetString>(lib, "glGetString");
            fenceSync = Export<GlFenceSync>(lib, "glFenceSync");
            clientWaitSync = Export<GlClientWaitSync>(lib, "glClientWaitSync");
            deleteSync = Export<GlDeleteSync>(lib, "glDeleteSync");
            texImage2D = Export<GlTexImage2D>(lib, "glTexImage2D");
            texParameteri = Export<GlTexParameteri>(lib, "glTexParameteri");
            if (clear != null) break;
        }
        if (clear == null || texParameteri == null) Debug.LogWarning("the GL library's own calls were not found: depth-only clears and shadows are unavailable");
    }

    /// <summary>The library's function of that name as a delegate, or null where it has none.</summary>
    static T? Export<T>(nint lib, string name) where T : Delegate =>
        System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, name, out var fn)
            ? System.Runtime.InteropServices.Marshal.GetDelegateForFunctionPointer<T>(fn) : null;
}

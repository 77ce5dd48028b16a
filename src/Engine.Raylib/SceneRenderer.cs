// Draws every enabled camera of the engine in depth order into the window (or a camera's render texture):
// clear, opaque items front to back, see-through x-ray items back to front without depth writes. The
// engine owns the matrices; this file only uploads them.
using Raylib_cs;
using SN = System.Numerics;

namespace Jingluo.Engine.RaylibBackend;

internal sealed unsafe class SceneRenderer : IDisposable
{
    readonly GpuCache gpu;
    Raylib_cs.Shader shader;
    Raylib_cs.Material material;
    int locViewPos, locLightDir, locLightColor, locAmbient, locEmission, locSpec, locShininess, locMode, locTexOffset, locShadowMode, locLightVP;
    readonly List<DrawItem> items = new();
    readonly Dictionary<Jingluo.Engine.RenderTexture, RenderTexture2D> targets = new();

    public SceneRenderer(GpuCache gpu)
    {
        this.gpu = gpu;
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
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    /// <summary>The GPU target a camera's render texture draws into, made or remade to its size.</summary>
    public RenderTexture2D TargetFor(Jingluo.Engine.RenderTexture rt)
    {
        if (targets.TryGetValue(rt, out var t) && t.Texture.Width == rt.width && t.Texture.Height == rt.height) return t;
        if (t.Id != 0) Raylib.UnloadRenderTexture(t);
        t = Raylib.LoadRenderTexture(Math.Max(1, rt.width), Math.Max(1, rt.height));
        targets[rt] = t;
        return t;
    }

    public bool TryGetTarget(Jingluo.Engine.RenderTexture rt, out RenderTexture2D target) => targets.TryGetValue(rt, out target);

    /// <summary>Draws one camera into whatever target is bound; viewport in that target's pixels (bottom-left origin).</summary>
    public void DrawCamera(EngineContext ctx, Camera camera, int targetWidth, int targetHeight)
    {
        Rect pr = camera.targetTexture != null
            ? new Rect(camera.rect.x * targetWidth, camera.rect.y * targetHeight, camera.rect.width * targetWidth, camera.rect.height * targetHeight)
            : camera.pixelRect;
        int vx = (int)MathF.Round(pr.x), vy = (int)MathF.Round(pr.y);
        int vw = Math.Max(1, (int)MathF.Round(pr.width)), vh = Math.Max(1, (int)MathF.Round(pr.height));

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(vx, vy, vw, vh);
        Clear(camera, vx, vy, vw, vh);

        RenderQueue.Collect(ctx, camera, items);
        SN.Matrix4x4 savedProj = Rlgl.GetMatrixProjection();
        SN.Matrix4x4 savedView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(GpuCache.ToRaylib(camera.projectionMatrix));
        Rlgl.SetMatrixModelView(GpuCache.ToRaylib(camera.worldToCameraMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();

        SetSceneUniforms(ctx, camera);
        int mipLimit = QualitySettings.globalTextureMipmapLimit;
        bool depthMaskOff = false;
        foreach (var item in items)
        {
            if (!item.drawsColour) continue;
            bool xray = item.material.kind == ShaderKind.TransparentXRay;
            bool transparent = xray || item.isTransparent;
            if (transparent && !depthMaskOff) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableDepthMask(); Rlgl.SetBlendMode(BlendMode.Alpha); depthMaskOff = true; }
            else if (!transparent && depthMaskOff) { Rlgl.EnableDepthMask(); depthMaskOff = false; }
            SetMaterialUniforms(item.material, mipLimit);
            SN.Matrix4x4 model = GpuCache.ToRaylib(item.localToWorld);
            foreach (var chunk in gpu.MeshChunks(item.mesh)) Raylib.DrawMesh(chunk, material, model);
        }
        if (depthMaskOff) Rlgl.EnableDepthMask();

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
    }

    static void Clear(Camera camera, int x, int y, int w, int h)
    {
        if (camera.clearFlags == CameraClearFlags.Nothing) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        Jingluo.Engine.Color bg = camera.backgroundColor;
        if (camera.clearFlags == CameraClearFlags.Depth) GlDepth.ClearDepth();
        else
        {
            Rlgl.ClearColor(ToByte(bg.r), ToByte(bg.g), ToByte(bg.b), 255);
            Rlgl.ClearScreenBuffers();
        }
        Rlgl.DisableScissorTest();
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    void SetSceneUniforms(EngineContext ctx, Camera camera)
    {
        Vector3 camPos = camera.transform.position;
        Raylib.SetShaderValue(shader, locViewPos, new SN.Vector3(camPos.x, camPos.y, camPos.z), ShaderUniformDataType.Vec3);
        Light? sun = null;
        foreach (var l in ctx.Service<RenderRegistry>().lights)
            if (l.isActiveAndEnabled && l.type == LightType.Directional) { sun = l; break; }
        Vector3 dir = sun != null ? sun.transform.forward : new Vector3(0.3f, -0.6f, 0.7f).normalized;
        Jingluo.Engine.Color lc = sun != null ? sun.color * sun.intensity : new Jingluo.Engine.Color(0, 0, 0, 1);
        Raylib.SetShaderValue(shader, locLightDir, new SN.Vector3(dir.x, dir.y, dir.z), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locLightColor, new SN.Vector4(lc.r, lc.g, lc.b, 1), ShaderUniformDataType.Vec4);
        Jingluo.Engine.Color amb = RenderSettings.ambientLight * RenderSettings.ambientIntensity;
        Raylib.SetShaderValue(shader, locAmbient, new SN.Vector4(amb.r, amb.g, amb.b, 1), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, locShadowMode, 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValueMatrix(shader, locLightVP, SN.Matrix4x4.Identity);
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
        int mode = m.kind switch { ShaderKind.Unlit => 1, ShaderKind.TransparentXRay => 2, _ => 0 };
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
        Raylib.UnloadShader(shader);
    }
}

/// Depth-only clears, which rlgl does not offer: straight to the GL library the window already loaded.
internal static class GlDepth
{
    const uint GL_DEPTH_BUFFER_BIT = 0x00000100;
    delegate void GlClear(uint mask);
    static GlClear? clear;
    static bool looked;

    public static void ClearDepth()
    {
        if (!looked)
        {
            looked = true;
            string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
                : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
                : new[] { "libGL.so.1", "libGL.so" };
            foreach (var n in names)
                if (System.Runtime.InteropServices.NativeLibrary.TryLoad(n, out var lib)
                    && System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "glClear", out var fn))
                {
                    clear = System.Runtime.InteropServices.Marshal.GetDelegateForFunctionPointer<GlClear>(fn);
                    break;
                }
        }
        clear?.Invoke(GL_DEPTH_BUFFER_BIT);
    }
}

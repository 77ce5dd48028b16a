// One presented frame of the app's working scene (the full model) in a real 1440×900 window, against one
// frame of a minimal raylib program that draws the same meshes (as made: never the coarser ones ours draws for
// small items) with the same matrices through raylib's own default shader. The ratio of the two is the figure: frames per second ours / bare = bare time / our time.
// Runs in the benchmark process (the window lives there) and needs an X display (DISPLAY, e.g. Xvfb).
using BenchmarkDotNet.Attributes;
using Jingluo.App.Scene;
using Jingluo.Engine.RaylibBackend;
using Raylib_cs;
using SN = System.Numerics;

namespace Jingluo.Bench;

[InProcess, MemoryDiagnoser]
public unsafe class WindowFrameBenchmark
{
    EngineContext ctx = null!;
    RaylibHost host = null!;
    Raylib_cs.Material plain;
    readonly List<(Raylib_cs.Mesh chunk, SN.Matrix4x4 model, Raylib_cs.Color colour)> bare = new();
    SN.Matrix4x4 projection, view;
    Raylib_cs.Color background;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchWindow.Open("window benchmark", 1440, 900, out ctx, out _);
        // A few frames so start-up work (layout, font atlases, uploads, the first flight) is behind us.
        for (int i = 0; i < 30; i++) host.RunFrame();

        var camera = Camera.main ?? throw new InvalidOperationException("the working scene has no main camera");
        projection = GpuCache.ToRaylib(camera.projectionMatrix);
        view = GpuCache.ToRaylib(camera.worldToCameraMatrix);
        var bg = camera.backgroundColor;
        background = new Raylib_cs.Color((byte)(bg.r * 255), (byte)(bg.g * 255), (byte)(bg.b * 255), (byte)255);
        plain = Raylib.LoadMaterialDefault();
        bare.Clear();
        foreach (var item in RenderQueue.Collect(ctx, camera))
        {
            if (!item.drawsColour) continue;
            var c = item.material.color;
            var colour = new Raylib_cs.Color((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), (byte)255);
            // The renderer's own mesh, not the coarser one ours may draw for its size on screen: the bare program
            // draws the scene as made, with no level of detail.
            var mesh = item.renderer.GetComponent<MeshFilter>()?.sharedMesh ?? item.mesh;
            foreach (var chunk in host.Gpu!.MeshChunks(mesh)) bare.Add((chunk, GpuCache.ToRaylib(item.localToWorld), colour));
        }
    }

    /// <summary>The pointer's step <paramref name="i"/> of a drag across the model (the first step presses).</summary>
    public void Drag(int i)
    {
        var input = ctx.Service<InputState>();
        if (!dragging) { input.MoveMouse(700, 450); input.PressMouse(0); dragging = true; return; }
        // Back and forth, 6 px a frame: the camera turns every frame.
        int phase = ((i % 100) + 100) % 100;
        input.MoveMouse(phase < 50 ? 550 + 6 * phase : 850 - 6 * (phase - 50), 450);
    }

    public void EndDrag()
    {
        if (!dragging) return;
        ctx.Service<InputState>().ReleaseMouse(0);
        dragging = false;
        for (int i = 0; i < 5; i++) host.RunFrame();
    }

    bool dragging;

    /// <summary>The bare frame draws from the app's camera as it is now.</summary>
    public void FollowCamera()
    {
        var camera = Camera.main;
        if (camera == null) return;
        projection = GpuCache.ToRaylib(camera.projectionMatrix);
        view = GpuCache.ToRaylib(camera.worldToCameraMatrix);
    }

    [Benchmark(Description = "ours: one app frame")]
    public bool AppFrame()
    {
        EngineContext.Current = ctx;
        return host.RunFrame();
    }

    [Benchmark(Baseline = true, Description = "bare raylib: same meshes, default shader")]
    public void BareFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(background);
        Rlgl.DrawRenderBatchActive();
        SN.Matrix4x4 savedProj = Rlgl.GetMatrixProjection(), savedView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        foreach (var (chunk, model, colour) in bare)
        {
            plain.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
            Raylib.DrawMesh(chunk, plain, model);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
        Raylib.EndDrawing();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineContext.Current = ctx;
        BenchWindow.Close(host);
    }
}

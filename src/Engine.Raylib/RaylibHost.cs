// The windowed host: opens the "Jingluo" window, feeds raylib's input into the engine's input state once
// a frame, steps the engine (which draws through this backend), and presents. Escape is not raylib's exit
// key here: it is the app's back key. The window's close button asks the engine to quit cleanly.
using Raylib_cs;
using Jingluo.Engine.UI;

namespace Jingluo.Engine.RaylibBackend;

public sealed class RaylibHostOptions
{
    public int Width = 1440;
    public int Height = 900;
    public string Title = "Jingluo";
    /// <summary>Draw as fast as possible (benchmarks) instead of at the display's refresh.</summary>
    public bool Uncapped;
    /// <summary>Stop after this many frames (smoke tests, benchmarks); 0 = run until quit.</summary>
    public int MaxFrames;
    /// <summary>Called once on the first presented frame (start-up timing).</summary>
    public Action? OnFirstFrame;
    /// <summary>Called after each presented frame with the frame number (scripted sessions).</summary>
    public Action<int>? AfterFrame;
    /// <summary>Called after the window's input was polled and before the frame runs, with the number of the
    /// frame about to run: scripted sessions inject their input here, over the real input.</summary>
    public Action<int, InputState>? BeforeFrame;
    public bool Hidden;
    /// <summary>Advance the engine's clock by this much every frame, however long drawing took: scripted sessions
    /// then play the same on a fast and a slow (software-rendered) machine.</summary>
    public double? FixedDeltaTime;
    /// <summary>The characters of the first screen: the font atlases start with printable ASCII and these (and any measured
    /// since) until <see cref="RaylibHost.RequireCharacters"/> brings the full list. Null: the common
    /// characters from the start.</summary>
    public string? FirstCharacters;
}

/// <summary>The window could not be opened (no display, no OpenGL); nothing was drawn.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);

public sealed class RaylibHost : IRenderBackend, ICameraRenderer, IPixelReader, IDisposable
{
    const int WindowAttempts = 3;

    readonly EngineContext ctx;
    readonly EngineLoop loop;
    readonly RaylibHostOptions options;
    GpuCache? gpu;
    SceneRenderer? scene;
    FontCache? fonts;
    InterfaceRenderer? ui;
    AntiAliasingPass? antiAliasing;
    readonly FrameSignature signature = new();

    /// <summary>Frames whose window cameras were drawn (not kept from the frame before): window checks count them.</summary>
    public int FramesDrawn { get; private set; }
    PointerSprite? pointer;
    MovieView? movies;
    int frame;
    double lastTime;
    readonly bool[] mouseDown = new bool[3];
    readonly HashSet<KeyCode> keysDown = new();
    bool windowOpen, nativeOpen;
    int retries;
    Task<(string? regular, string? bold, string? cjk)>? fontFiles;
    System.Numerics.Vector2 lastRawMouse = new(float.NaN, float.NaN);

    /// <summary>Extra drawing after the cameras and the interface (debug overlays).</summary>
    public Action<EngineContext>? DrawOverlay;

    /// <summary>Puts these characters into the font atlases up front (all texts known at start), so the
    /// first layout already measures them with real metrics.</summary>
    public void RequireCharacters(string text) => fonts?.Require(text);

    /// <summary>True when no system font was found and raylib's own font is used.</summary>
    public bool UsesFallbackFont => fonts?.UsesFallback ?? false;

    public RaylibHost(EngineContext context, RaylibHostOptions? options = null)
    {
        ctx = context;
        loop = new EngineLoop(context);
        this.options = options ?? new RaylibHostOptions();
    }

    public EngineContext Context => ctx;

    /// <summary>The GPU copies of meshes and textures (benchmarks draw the same meshes without this backend).</summary>
    internal GpuCache? Gpu => gpu;
    /// <summary>The side of the shadow map the last frame drew with (0 when there is none).</summary>
    internal int ShadowSide => scene?.ShadowSide ?? 0;

    /// <summary>What draws the cameras (null until the window is attached).</summary>
    internal SceneRenderer? Scene => scene;

    /// <summary>Opens the window and attaches it to the engine. Split from Run so the app can build its scene with a
    /// live GL context (fonts, metrics).</summary>
    public void Open()
    {
        OpenWindow();
        Attach();
    }

    /// <summary>Starts the system font lookup now, from any thread (once; <see cref="OpenWindow"/> starts it when no
    /// one has). It asks fontconfig in other processes and runs while the window opens, on a thread of its own; a
    /// start calls this from its set-up thread, so that the window's thread does not spend the thread's start
    /// before it calls the window library.</summary>
    public void LocateFonts()
    {
        lock (fontLookup) fontFiles ??= LocateFontsMeanwhile();
    }

    /// <summary>The same, without waiting while another thread is starting it.</summary>
    void LocateFontsUnlessStarting()
    {
        if (!Monitor.TryEnter(fontLookup)) return;
        try { fontFiles ??= LocateFontsMeanwhile(); }
        finally { Monitor.Exit(fontLookup); }
    }

    readonly object fontLookup = new();

    /// <summary>The thread pool's first start would cost the calling thread a few milliseconds, hence a thread of
    /// its own. A method of its own, so the lambda's captures are made when the lookup starts, not at every call of
    /// OpenWindow (each frame's Open calls it).</summary>
    static Task<(string? regular, string? bold, string? cjk)> LocateFontsMeanwhile()
    {
        var located = new TaskCompletionSource<(string? regular, string? bold, string? cjk)>(TaskCreationOptions.RunContinuationsAsynchronously);
        new Thread(() => located.SetResult(FontLocator.Locate())) { IsBackground = true, Name = "font lookup" }.Start();
        return located.Task;
    }

    /// <summary>Opens the native window and its GL context and touches nothing of the engine, so the engine may be
    /// used on another thread meanwhile (a start builds its scene there while the window opens). <see cref="Attach"/>
    /// then makes it the engine's renderer, on this thread, once that is done.</summary>
    public void OpenWindow()
    {
        if (windowOpen || nativeOpen) return;
        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (!options.Uncapped) flags |= ConfigFlags.VSyncHint;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        LocateFontsUnlessStarting();
        // A busy X server can refuse a connection now and take the next one: a few tries before giving up.
        for (int attempt = 0; attempt < WindowAttempts; attempt++)
        {
            if (attempt > 0) { retries++; Thread.Sleep(250 * attempt); }
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(options.Width, options.Height, options.Title);
            if (Raylib.IsWindowReady()) break;
            if (Environment.GetEnvironmentVariable("DISPLAY") is null or "" && Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is null or "") break;
        }
        // Every later window call would dereference the missing window.
        if (!Raylib.IsWindowReady())
            throw new WindowUnavailableException(OperatingSystem.IsLinux()
                ? $"the window could not be opened on display \"{Environment.GetEnvironmentVariable("DISPLAY")}\" (is the X server running and reachable?)"
                : "the window could not be opened (no usable graphics device)");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(360, 480);
        if (options.Uncapped) Raylib.SetTargetFPS(0);
        gpu = new GpuCache();
        nativeOpen = true;
    }

    /// <summary>Copies the mesh to the GPU now, on this (the window's) thread, once the window is open: a start
    /// uploads its big meshes while it waits for its scene, instead of in the first frame. A mesh changed
    /// afterwards is uploaded again when drawn.</summary>
    public void Preload(Jingluo.Engine.Mesh mesh)
    {
        if (gpu == null || mesh == null || mesh.IsDestroyed) return;
        gpu.MeshChunks(mesh);
    }

    /// <summary>Makes the open window the engine's renderer, font metrics, clipboard and pixel reader (opening it
    /// first when <see cref="OpenWindow"/> was not called).</summary>
    public void Attach()
    {
        if (windowOpen) return;
        OpenWindow();
        for (int i = 0; i < retries; i++) Debug.LogWarning("the window did not open; trying again");
        windowOpen = true;
        scene = new SceneRenderer(gpu!);
        LocateFonts();
        fonts = new FontCache(fontFiles!.GetAwaiter().GetResult(), options.FirstCharacters);
        ui = new InterfaceRenderer(gpu!, fonts);
        antiAliasing = new AntiAliasingPass();
        pointer = new PointerSprite(gpu!);
        movies = new MovieView();
        ctx.Service<MovieScreen>().soundOutput = true;
        var uiServices = ctx.Service<UIServices>();
        uiServices.fontMetrics = fonts;
        uiServices.clipboard = new RaylibClipboard();
        OsServices.UseDesktop();
        ctx.Renderer = this;
        ctx.Service<FrameReadback>().Reader = this;
        UpdateScreenFacts();
    }

    /// <summary>Runs until the engine quits (or MaxFrames); returns the exit code the app asked for.</summary>
    public int Run()
    {
        Open();
        var previous = EngineContext.CurrentOrNull;
        EngineContext.Current = ctx;
        try
        {
            while (RunFrame()) { }
        }
        finally
        {
            EngineContext.Current = previous!;
        }
        return ctx.ExitCode;
    }

    /// <summary>One presented frame: poll, step the engine (which draws), draw the pointer, present. False once
    /// the engine has quit or MaxFrames were drawn. Run calls it in a loop; benchmarks call it one by one
    /// (with this host's context current).</summary>
    public bool RunFrame()
    {
        Open();
        if (frame == 0) lastTime = Raylib.GetTime();
        if (Raylib.WindowShouldClose()) ctx.RequestQuit(0);
        double now = Raylib.GetTime();
        double dt = options.FixedDeltaTime is double fixedStep ? fixedStep : Math.Clamp(now - lastTime, 0.0, 0.25);
        lastTime = now;
        UpdateScreenFacts();
        PollInput();
        options.BeforeFrame?.Invoke(frame + 1, ctx.Service<InputState>());
        Raylib.BeginDrawing();
        bool running = loop.Step(dt, now);
        // After the end-of-frame read-backs, so screenshots never show the pointer.
        pointer?.Draw(ctx);
        Raylib.EndDrawing();
        frame++;
        if (frame == 1) options.OnFirstFrame?.Invoke();
        options.AfterFrame?.Invoke(frame);
        if (!running) return false;
        if (options.MaxFrames > 0 && frame >= options.MaxFrames) { ctx.RequestQuit(0); loop.Step(0, now); return false; }
        return true;
    }

    /// <summary>Draws the engine's cursor image into the back buffer now (the frame loop does this itself).</summary>
    internal void DrawPointer() => pointer?.Draw(ctx);

    void UpdateScreenFacts()
    {
        var s = ctx.Service<ScreenState>();
        s.width = Math.Max(1, Raylib.GetRenderWidth());
        s.height = Math.Max(1, Raylib.GetRenderHeight());
        int monitor = Raylib.GetCurrentMonitor();
        int mmW = Raylib.GetMonitorPhysicalWidth(monitor);
        int pxW = Raylib.GetMonitorWidth(monitor);
        var scale = Raylib.GetWindowScaleDPI();
        s.dpi = mmW > 0 && pxW > 0 ? pxW * Math.Max(1f, scale.X) / (mmW / 25.4f) : 0f;
        s.refreshRate = Math.Max(1, Raylib.GetMonitorRefreshRate(monitor));
        s.fullScreen = Raylib.IsWindowFullscreen();
        s.currentResolutionOverride = new Resolution((int)(pxW * Math.Max(1f, scale.X)), (int)(Raylib.GetMonitorHeight(monitor) * Math.Max(1f, scale.Y)), s.refreshRate);
    }

    void PollInput()
    {
        var input = ctx.Service<InputState>();
        var s = ctx.Service<ScreenState>();
        float sx = Raylib.GetScreenWidth() > 0 ? (float)s.width / Raylib.GetScreenWidth() : 1f;
        float sy = Raylib.GetScreenHeight() > 0 ? (float)s.height / Raylib.GetScreenHeight() : 1f;
        var mp = Raylib.GetMousePosition();
        if (mp != lastRawMouse) input.MoveMouse(mp.X * sx, s.height - mp.Y * sy);
        lastRawMouse = mp;
        for (int b = 0; b < 3; b++)
        {
            bool down = Raylib.IsMouseButtonDown((MouseButton)b);
            if (down && !mouseDown[b]) input.PressMouse(b);
            else if (!down && mouseDown[b]) input.ReleaseMouse(b);
            mouseDown[b] = down;
        }
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel.Y != 0) input.Wheel(wheel.Y);
        if (wheel.X != 0) input.WheelHorizontal(wheel.X);
        foreach (var (rk, ek) in KeyMap.Keys)
        {
            bool down = Raylib.IsKeyDown(rk);
            bool was = keysDown.Contains(ek);
            if (down && !was) { input.PressKey(ek); keysDown.Add(ek); }
            else if (!down && was) { input.ReleaseKey(ek); keysDown.Remove(ek); }
            else if (down && Raylib.IsKeyPressedRepeat(rk) && IsEditingKey(ek)) { input.ReleaseKey(ek); input.PressKey(ek); }
        }
        int ch;
        typed.Clear();
        while ((ch = Raylib.GetCharPressed()) != 0) AppendTyped(typed, ch);
        if (typed.Length > 0) input.Type(typed.ToString());
    }

    /// <summary>Adds one character code the window library reports as typed. A code that is no character (a
    /// surrogate half alone, a negative code or one beyond U+10FFFF) is left out rather than thrown on.</summary>
    internal static void AppendTyped(System.Text.StringBuilder typed, int code)
    {
        if (!System.Text.Rune.IsValid(code)) return;
        if (code > 0xFFFF) typed.Append(char.ConvertFromUtf32(code)); else typed.Append((char)code);
    }

    readonly System.Text.StringBuilder typed = new();

    // Held editing keys repeat as new presses, as text fields expect.
    static bool IsEditingKey(KeyCode k) => k is KeyCode.Backspace or KeyCode.Delete or KeyCode.LeftArrow or KeyCode.RightArrow
        or KeyCode.UpArrow or KeyCode.DownArrow;

    // ---- IRenderBackend ------------------------------------------------------------------------------

    public void Render(EngineContext context)
    {
        if (scene == null || gpu == null || antiAliasing == null) return;
        scene.DropReleasedTargets();
        var s = context.Service<ScreenState>();
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();
        var cameras = RenderQueue.CollectFrame(context);
        // A movie covers the window: only the cameras that draw into textures (captures) still draw.
        bool covered = context.TryService<MovieScreen>()?.covers == true;
        int samples = context.Service<QualityState>().antiAliasing;
        bool smooth = !covered && AntiAliasingPass.Wanted(samples) && AnyWindowCamera(cameras);
        // The off-screen target keeps the cameras' last image: when nothing it was drawn from changed (a still
        // view), it is filtered onto the window again without drawing the scene. With one window camera only,
        // whose shadow map is the one the image read.
        bool keep = false;
        Camera? only = smooth ? AntiAliasingPass.OnlyCamera(cameras) : null;
        if (only != null)
        {
            long shadowState = scene.PrepareShadows(context, only);
            keep = signature.Update(context, cameras, s.width, s.height, shadowState) && antiAliasing.Holds(s.width, s.height);
        }
        else signature.Invalidate();
        RenderTexture2D offscreen = smooth && !keep ? antiAliasing.Begin(s.width, s.height, cameras) : default;
        foreach (var (camera, items) in cameras)
        {
            if (camera.targetTexture != null) scene.DrawToTexture(context, camera, camera.targetTexture, items);
            else if (covered || keep) continue;
            else if (smooth) scene.Draw(context, camera, offscreen, antiAliasing.Width, antiAliasing.Height, 1f, items);
            else scene.Draw(context, camera, null, s.width, s.height, 1f, items);
        }
        FramesDrawn += keep || covered ? 0 : 1;
        if (smooth) antiAliasing.Resolve(samples, cameras);
        if (!covered) ui?.Draw(context);
        movies?.Draw(context);
        DrawOverlay?.Invoke(context);
        gpu.Sweep();
    }

    static bool AnyWindowCamera(List<(Camera camera, List<DrawItem> items)> cameras)
    {
        foreach (var (camera, _) in cameras) if (camera.targetTexture == null) return true;
        return false;
    }

    public void RenderCamera(EngineContext context, Camera camera)
    {
        if (scene == null) return;
        var s = context.Service<ScreenState>();
        if (camera.targetTexture != null) scene.DrawToTexture(context, camera, camera.targetTexture);
        else scene.Draw(context, camera, null, s.width, s.height, 1f);
    }

    // ---- IPixelReader --------------------------------------------------------------------------------

    public unsafe bool ReadPixels(Jingluo.Engine.RenderTexture? target, int x, int y, int width, int height, Color32[] into)
    {
        if (!windowOpen) return false;
        Rlgl.DrawRenderBatchActive();
        if (target == null)
        {
            var s = ctx.Service<ScreenState>();
            // rlReadScreenPixels reads the whole back buffer, top row first.
            byte* px = Rlgl.ReadScreenPixels(s.width, s.height);
            if (px == null) return false;
            try { CopyBlock(px, s.width, s.height, topFirst: true, x, y, width, height, into); }
            finally { Raylib.MemFree(px); }
            return true;
        }
        if (scene == null || !scene.TryGetTarget(target, out var rt)) return false;
        Raylib_cs.Image img = Raylib.LoadImageFromTexture(rt.Texture);
        try
        {
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            // Texture read-back comes bottom row first (OpenGL's order).
            CopyBlock((byte*)img.Data, img.Width, img.Height, topFirst: false, x, y, width, height, into);
        }
        finally { Raylib.UnloadImage(img); }
        return true;
    }

    static unsafe void CopyBlock(byte* px, int w, int h, bool topFirst, int x, int y, int width, int height, Color32[] into)
    {
        for (int row = 0; row < height; row++)
        {
            int sy = y + row;
            for (int col = 0; col < width; col++)
            {
                int sx = x + col;
                Color32 c = new(0, 0, 0, 255);
                if (sx >= 0 && sy >= 0 && sx < w && sy < h)
                {
                    int srcRow = topFirst ? h - 1 - sy : sy;
                    byte* p = px + (srcRow * w + sx) * 4;
                    c = new Color32(p[0], p[1], p[2], 255);
                }
                into[row * width + col] = c;
            }
        }
    }

    public void Dispose()
    {
        if (!nativeOpen) return;
        ctx.TryService<MovieScreen>()?.Stop();
        movies?.Dispose();
        scene?.Dispose();
        antiAliasing?.Dispose();
        fonts?.Dispose();
        gpu?.Dispose();
        if (ctx.Renderer == this) ctx.Renderer = null;
        Raylib.CloseWindow();
        windowOpen = nativeOpen = false;
    }
}

/// The system clipboard through the window.
internal sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib.GetClipboardText_() ?? "";
    public void SetText(string text) => Raylib.SetClipboardText(text ?? "");
}

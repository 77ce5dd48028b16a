/*
 * Checks the three ways ScreenTools takes a picture: a list of cameras drawn into one texture, the
 * finished screen frame, and an immediate grab from one camera. The first two are coroutines, so a
 * test starts them on the capturer, sees no result yet, and steps the host once to receive it. The
 * grab returns its texture without a step. Camera tests install PaintingRenderer in the host's
 * context before capturing, so that colours in the result tell which camera drew where and in
 * which order.
 */
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Tests.Foundation.Services;

/// <summary>Captures through a stand-in renderer that paints each camera's viewport in its background colour.</summary>
public sealed class ScreenshotTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly Capturer capturer;

    /// <summary>
    /// Has no behaviour of its own; it only gives the coroutines a component to run on.
    /// </summary>
    sealed class Capturer : Behaviour { }

    sealed class PaintingRenderer : IRenderBackend, ICameraRenderer
    {
        public readonly List<(string camera, RenderTexture? target)> drawn = new();

        public void Render(EngineContext ctx) { }

        public void RenderCamera(EngineContext ctx, Camera camera)
        {
            var target = camera.targetTexture;
            // Noted before the target is examined, so a camera drawn without a usable target still
            // appears in the list.
            drawn.Add((camera.name, target));
            if (target?.pixels == null) return;
            var r = camera.rect;
            // Edges are fractions of the target. For the "labels" viewport on a 40 × 20 target, x
            // runs from 20 to 39 and y from 0 to 19, and pixels are stored row by row.
            for (int y = (int)(r.yMin * target.height); y < (int)(r.yMax * target.height); y++)
                for (int x = (int)(r.xMin * target.width); x < (int)(r.xMax * target.width); x++)
                    target.pixels[y * target.width + x] = camera.backgroundColor;
        }
    }

    public ScreenshotTests()
    {
        capturer = new GameObject("capturer").AddComponent<Capturer>();
    }

    public void Dispose() => host.Dispose();

    static Camera MakeCamera(string name, Color background, Rect viewport)
    {
        var cam = new GameObject(name).AddComponent<Camera>();
        cam.backgroundColor = background;
        cam.rect = viewport;
        return cam;
    }

    [Fact]
    public void Two_cameras_give_one_texture_with_the_second_over_the_first_and_get_their_targets_back()
    {
        var renderer = new PaintingRenderer();
        host.Context.Renderer = renderer;
        var body = MakeCamera("body", Color.red, new Rect(0, 0, 1, 1));
        var labels = MakeCamera("labels", Color.blue, new Rect(0.5f, 0, 0.5f, 1));
        // One camera starts with a target and the other with none, so the test can tell restoring
        // the old value from merely clearing it.
        var ownTarget = new RenderTexture(16, 16, 0);
        labels.targetTexture = ownTarget;
        var shots = new List<Texture2D>();

        capturer.StartCoroutine(ScreenTools.GetScreenshot(new List<Camera> { body, labels }, new Vector2Int(40, 20), 4, shots.Add));
        Assert.Empty(shots);
        host.Step();

        var shot = Assert.Single(shots);
        Assert.Equal((40, 20), (shot.width, shot.height));
        // Column 5 lies left of the second viewport, which starts at column 20, so it stays red.
        // Column 30 was painted by both cameras and keeps the later blue.
        Assert.Equal(Color.red, shot.GetPixel(5, 10));
        Assert.Equal(Color.blue, shot.GetPixel(30, 10));
        Assert.Equal(new[] { "body", "labels" }, renderer.drawn.Select(d => d.camera));
        var captureTarget = renderer.drawn[0].target!;
        Assert.Same(captureTarget, renderer.drawn[1].target);
        Assert.Equal((24, 4), (captureTarget.depth, captureTarget.antiAliasing));
        // The temporary target has to be released as well as detached from the cameras.
        Assert.False(captureTarget.IsCreated());
        Assert.Null(body.targetTexture);
        Assert.Same(ownTarget, labels.targetTexture);
        Assert.Null(RenderTexture.active);
        // Further frames must not deliver a second picture.
        host.Step(3);
        Assert.Single(shots);
    }

    [Fact]
    public void The_screen_capture_reads_the_finished_frame_at_the_screen_size()
    {
        Screen.SetResolution(4, 3, false);
        // Red rises from 0 to 220 in steps of 20, so the twelve pixels all differ and a flipped or
        // shifted copy would fail.
        var frame = Enumerable.Range(0, 12).Select(i => new Color32((byte)(i * 20), 0, 0, 255)).ToArray();
        host.Service<FrameReadback>().SetTestFrame(4, 3, frame);
        Texture2D? shot = null;
        capturer.StartCoroutine(ScreenTools.GetScreenshot(t => shot = t));
        Assert.Null(shot);
        host.Step();
        Assert.Equal((4, 3), (shot!.width, shot.height));
        Assert.Equal(frame, shot.GetPixels32());
    }

    [Fact]
    public void An_immediate_grab_renders_the_camera_at_once_at_the_screen_size()
    {
        Screen.SetResolution(32, 24, false);
        host.Context.Renderer = new PaintingRenderer();
        var cam = MakeCamera("thumbnail", Color.yellow, new Rect(0, 0, 1, 1));
        var grab = cam.grabCamScreen();
        Assert.Equal((32, 24), (grab.width, grab.height));
        // The far corner of a 32 × 24 picture shows that the drawing reached the last column and
        // row.
        Assert.Equal(Color.yellow, grab.GetPixel(31, 23));
        Assert.Null(cam.targetTexture);
    }
}

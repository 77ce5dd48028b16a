// The screenshot buttons in a small working scene: a stand-in renderer paints each camera's background into
// the capture, and the OS services only record what was saved or shared.
using System.Text.RegularExpressions;
using Jingluo.Atlas.Content;

namespace Jingluo.Atlas.Tests.Content;

/// <summary>
/// Follows a capture from the button press to the saver or the share sheet. The press shows the
/// overlay, the next frame takes the picture and hands it on, and the overlay goes; a save ends
/// with a popup, a successful share does not.
/// </summary>
public sealed class ScreenshotTests : IDisposable
{
    readonly ContentScene scene = new();
    readonly ScreenshotRig rig;
    readonly RecordingImageSaver saver;
    readonly RecordingImageSharer sharer;
    readonly Color modelColour = new(1f, 0f, 0f, 1f);
    /// <summary>
    /// Counts how often the save reported success, to show both when and whether it does.
    /// </summary>
    int confirmed;

    /// <summary>
    /// Fills a camera's target with its background colour, so the colour of the finished picture
    /// tells which camera drew it, and the list of names shows which cameras were asked to draw at
    /// all.
    /// </summary>
    sealed class PaintingRenderer : IRenderBackend, ICameraRenderer
    {
        public readonly List<string> drawn = new();

        public void Render(EngineContext ctx) { }

        public void RenderCamera(EngineContext ctx, Camera camera)
        {
            drawn.Add(camera.name);
            var target = camera.targetTexture;
            if (target?.pixels != null) Array.Fill(target.pixels, (Color32)camera.backgroundColor);
        }
    }

    readonly PaintingRenderer renderer = new();

    public ScreenshotTests()
    {
        scene.host.Context.Renderer = renderer;
        scene.rig.camera.backgroundColor = modelColour;
        // A camera that would draw the panels; it is not listed, so it must not reach the picture.
        var panels = new GameObject("Panels camera").AddComponent<Camera>();
        panels.backgroundColor = Color.blue;
        rig = ScreenshotBuilder.Build(scene.rig.camera);
        rig.save.OnSuccesfullySaved.AddListener(() => confirmed++);
        var os = scene.host.Service<OsServices>();
        // The casts give access to the recorded calls and to the switch that makes them fail; they
        // throw at once if the host supplies other services.
        saver = (RecordingImageSaver)os.imageSaver;
        sharer = (RecordingImageSharer)os.imageSharer;
    }

    public void Dispose() => scene.Dispose();

    void SetScreen(int width, int height)
    {
        var screen = scene.host.Service<ScreenState>();
        screen.width = width;
        screen.height = height;
    }

    bool Overlay => scene.popups.loadingScreen.activeSelf;

    /// <summary>
    /// Calls the tool's action directly; Single fails the test if the name is missing or used
    /// twice.
    /// </summary>
    void Press(string tool) => rig.tools.Single(t => t.name == tool).action();

    static Texture2D Decode(byte[] png)
    {
        var t = new Texture2D(1, 1);
        Assert.True(t.LoadImage(png));
        return t;
    }

    /// <summary>
    /// The longer side is limited to 1024 and the other follows, rounded down: 1080 × 1024 / 2400 =
    /// 460.8 gives 460. A screen of 800 by 600 is under the limit and keeps its size.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, 1024, 460)]
    [InlineData(1080, 2400, 460, 1024)]
    [InlineData(800, 600, 800, 600)]
    public void A_save_stores_the_listed_cameras_at_the_screen_aspect_and_confirms_with_a_popup(int sw, int sh, int w, int h)
    {
        SetScreen(sw, sh);
        Press("Screenshot");
        Assert.True(Overlay);
        // Nothing is stored in the frame of the press; the capture needs the next one.
        Assert.Empty(saver.saved);
        scene.host.Step();

        var (name, png) = Assert.Single(saver.saved);
        Assert.Matches(new Regex(@"^Jingluo_screenshot_\d{1,5}\.png$"), name);
        var picture = Decode(png);
        Assert.Equal((w, h), (picture.width, picture.height));
        Assert.All(picture.GetPixels32(), p => Assert.Equal((Color32)modelColour, p));
        Assert.DoesNotContain("Panels camera", renderer.drawn);

        Assert.Equal("~generalSuccesTitle|saveImageSuccesGallery", scene.Popup);
        Assert.False(Overlay);
        var manager = scene.popups.popupManager;
        // The confirm button is the language's own "Ok", like every other popup's.
        Assert.Equal("~Ok", manager.button1Text!.text);
        // The popup alone does not count as confirmation; success is reported after its button is
        // pressed.
        Assert.Equal(0, confirmed);
        Assert.True(scene.host.RunUntil(() => !scene.popups.tween.IsTweening, 120));
        manager.button1!.onClick.Invoke();
        Assert.True(scene.host.RunUntil(() => !scene.popups.popupObject.activeSelf, 120));
        Assert.Equal(1, confirmed);
    }

    /// <summary>
    /// The name ends in a number that differs between calls, so 50 names are checked. The product
    /// name is static and must be put back for the other tests.
    /// </summary>
    [Fact]
    public void The_gallery_name_drops_every_blank_of_the_product_name()
    {
        Application.productName = "Jing luo\tAtlas ";
        try
        {
            for (int i = 0; i < 50; i++)
                Assert.Matches(new Regex(@"^JingluoAtlas_screenshot_\d{1,5}$"), Screenshot_Save.GalleryFileName());
        }
        finally { Application.productName = "Jingluo"; }
    }

    /// <summary>
    /// Covers both ways a save can fail, a refusal by the gallery and a null texture. Each shows
    /// the same error, and the success event stays silent even after the popup is closed.
    /// </summary>
    [Fact]
    public void A_refused_save_or_a_missing_texture_shows_the_error_and_never_confirms()
    {
        saver.succeed = false;
        Press("Screenshot");
        scene.host.Step();
        Assert.Equal("~defaultErrorTitle|saveImageError", scene.Popup);
        Assert.False(Overlay);
        scene.popups.popupManager.button1!.onClick.Invoke();
        Assert.True(scene.host.RunUntil(() => !scene.popups.popupObject.activeSelf, 120));

        rig.save.Save(null);
        Assert.Equal("~defaultErrorTitle|saveImageError", scene.Popup);
        Assert.True(scene.Logged("image trying to save is null, cancelled"));
        Assert.Equal(0, confirmed);
    }

    /// <summary>
    /// Save and Share take ownership of the texture and destroy it, so a caller must not use it
    /// afterwards.
    /// </summary>
    [Fact]
    public void The_texture_is_released_once_handed_to_the_gallery_or_the_share_sheet()
    {
        var saved = new Texture2D(4, 4);
        rig.save.Save(saved);
        Assert.True(saved.IsDestroyed);
        var shared = new Texture2D(4, 4);
        rig.share.Share(shared);
        Assert.True(shared.IsDestroyed);
        Assert.Single(saver.saved);
        Assert.Single(sharer.shared);
    }

    [Fact]
    public void A_share_hands_the_picture_to_the_share_sheet_under_the_product_name_without_a_popup()
    {
        SetScreen(2400, 1080);
        Press("Share");
        Assert.True(Overlay);
        scene.host.Step();

        var (png, title, description) = Assert.Single(sharer.shared);
        Assert.Equal(("Jingluo", "screenshot (from app: Jingluo)"), (title, description));
        Assert.Equal((1024, 460), (Decode(png).width, Decode(png).height));
        Assert.Null(scene.Popup);
        Assert.False(Overlay);
        Assert.Empty(saver.saved);
    }

    /// <summary>
    /// The picture does reach the sharer once; the error comes from its refusal, not from a failed
    /// capture.
    /// </summary>
    [Fact]
    public void A_share_with_nothing_to_hand_it_to_shows_the_error_popup()
    {
        sharer.succeed = false;
        Press("Share");
        scene.host.Step();
        Assert.Single(sharer.shared);
        Assert.Equal("~defaultErrorTitle|shareImageError", scene.Popup);
        Assert.False(Overlay);
    }

    [Theory]
    [InlineData("Screenshot")]
    [InlineData("Share")]
    public void Switching_the_buttons_off_during_a_capture_takes_the_overlay_down(string tool)
    {
        Press(tool);
        Assert.True(Overlay);
        // Switching the object off stops the capture before it can finish, so the overlay has to
        // be taken down by other means and nothing may be handed on.
        rig.save.gameObject.SetActive(false);
        scene.host.Step(3);
        Assert.False(Overlay);
        Assert.Empty(saver.saved);
        Assert.Empty(sharer.shared);

        // Pressed while off, nothing starts and the overlay never shows.
        Press(tool);
        Assert.False(Overlay);
        scene.host.Step(3);
        Assert.Empty(saver.saved);
        Assert.Empty(sharer.shared);
    }

    /// <summary>
    /// A capture widens the camera to the full screen and then restores its view. The second press
    /// finds the camera already widened; if it took that for the camera's own view, the 0.7 width
    /// would be lost. Both captures must still complete.
    /// </summary>
    [Theory]
    [InlineData("Screenshot", "Screenshot")]
    [InlineData("Screenshot", "Share")]
    public void Two_presses_before_the_first_capture_ends_give_the_camera_its_own_view_back(string first, string second)
    {
        var narrowed = new Rect(0, 0, 0.7f, 1);
        scene.rig.camera.rect = narrowed;
        Press(first);
        Press(second);
        Assert.Equal(new Rect(0, 0, 1, 1), scene.rig.camera.rect);
        scene.host.Step(3);
        Assert.Equal(2, saver.saved.Count + sharer.shared.Count);
        Assert.Equal(narrowed, scene.rig.camera.rect);
        Assert.False(Overlay);
    }
}

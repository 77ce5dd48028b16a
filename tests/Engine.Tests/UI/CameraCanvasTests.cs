/*
 * Checks canvases that are seen through a camera instead of lying flat on the screen. The first
 * test follows a camera-space canvas from its placement in the world through raycasts to its draw
 * list. The second gives a world-space canvas a camera with a partial viewport and compares the
 * clip rectangles of its draw items. Both step the fixture before reading CanvasUpdate.Current,
 * which holds the resulting draw lists.
 */
namespace Jingluo.Engine.Tests.UI;

public class CameraCanvasTests
{
    [Fact]
    public void A_camera_space_canvas_fills_the_view_at_its_plane_and_takes_hits_through_the_camera()
    {
        using var ui = new UiFixture();
        var cam = new GameObject("Camera").AddComponent<Camera>();
        var canvas = UIBuild.CreateCanvas("World UI", sortingOrder: 5);
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = cam;
        canvas.planeDistance = 50;
        var box = canvas.AddPanel("Box");
        // On the 800 x 600 view the box covers x 100 to 300 and y 100 to 200, so the raycast at
        // (150, 150) below hits it and the one at (350, 150) misses.
        box.rectTransform.Place(Vector2.zero, new Vector2(100, 100), new Vector2(200, 100), Vector2.zero);
        ui.Step();

        // Corners run from bottom left over top left to top right, so 0 and 2 span the rectangle.
        // Projected back to the screen they must land on (0, 0) and (800, 600).
        var corners = new Vector3[4];
        canvas.rectTransform.GetWorldCorners(corners);
        var bottomLeft = cam.WorldToScreenPoint(corners[0]);
        var topRight = cam.WorldToScreenPoint(corners[2]);
        Assert.Equal(0f, bottomLeft.x, 1); Assert.Equal(0f, bottomLeft.y, 1);
        Assert.Equal(800f, topRight.x, 1); Assert.Equal(600f, topRight.y, 1);
        Assert.Equal(50f, corners[0].z, 2);

        var hit = Assert.Single(ui.events.RaycastAll(new Vector2(150, 150)));
        Assert.Equal("Box", hit.gameObject.name);
        Assert.Equal(50f, hit.worldPosition.z, 2);          // on the canvas plane
        var ray = cam.ScreenPointToRay(new Vector3(150, 150, 0));
        // Distance counts from the ray's own origin, not from the camera's position.
        Assert.Equal((hit.worldPosition - ray.origin).magnitude, hit.distance, 2);
        Assert.Empty(ui.events.RaycastAll(new Vector2(350, 150)));

        var list = CanvasUpdate.Current.drawLists.Single(l => l.canvas == canvas);
        Assert.Equal(RenderMode.ScreenSpaceCamera, list.renderMode);
        Assert.Same(cam, list.camera);
    }

    [Fact]
    public void A_world_space_canvas_is_clipped_to_its_cameras_viewport_and_a_mask_inside_narrows_it_further()
    {
        using var ui = new UiFixture();
        var cam = new GameObject("Camera").AddComponent<Camera>();
        // The view takes the window's right half below a 100 px bar.
        cam.rect = new Rect(0.5f, 0, 0.5f, 500f / 600f);
        var canvas = UIBuild.CreateCanvas("Label");
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.worldCamera = cam;
        canvas.rectTransform.sizeDelta = new Vector2(4, 1);
        canvas.transform.position = new Vector3(0, 0, 10);
        var card = canvas.AddPanel("Card");
        card.rectTransform.Stretch();
        var masked = canvas.AddRect("Masked").Stretch();
        masked.gameObject.AddComponent<RectMask2D>();
        var inner = masked.AddPanel("Inner");
        ui.Step();

        var items = CanvasUpdate.Current.drawLists.Single(l => l.canvas == canvas).Items;
        var cardItem = items.Single(i => i.graphic == card);
        Assert.True(cardItem.clipped);
        Assert.Equal(cam.pixelRect, cardItem.screenClipRect);
        // The canvas-unit clip stays open, so hits on the canvas are not refused by it.
        Assert.True(cardItem.clipRect.Contains(new Vector2(1e6f, -1e6f)));

        var innerItem = items.Single(i => i.graphic == inner);
        var maskCorners = new Vector3[4];
        masked.GetWorldCorners(maskCorners);
        var maskOnScreen = cam.WorldToScreenPoint(maskCorners[0]);
        // The mask's clip must stay within the viewport, and its left edge must be the projected
        // left edge of the masked rectangle, so the two limits are intersected.
        Assert.True(innerItem.screenClipRect.xMin >= cam.pixelRect.xMin && innerItem.screenClipRect.yMax <= cam.pixelRect.yMax);
        Assert.Equal(maskOnScreen.x, innerItem.screenClipRect.xMin, 1);
    }
}

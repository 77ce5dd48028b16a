/*
 * Checks the drop-down's pop-up list and the geometry that graphics leave in a canvas draw list.
 * The drop-down tests click at screen positions and then look up the list or its rows in the
 * scene, since these appear only while it is open. The draw-list tests step once and read
 * CanvasUpdate.Current, where an item refers by start and count into vertex or glyph arrays shared
 * by the whole list.
 */
namespace Jingluo.Engine.Tests.UI;

public class DropdownAndDrawListTests
{
    /// <summary>
    /// Averages two opposite corners, bottom left and top right. The result serves directly as a
    /// pointer position because the fixture's canvas has world units equal to screen pixels.
    /// </summary>
    static Vector2 Centre(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return new Vector2((c[0].x + c[2].x) / 2, (c[0].y + c[2].y) / 2);
    }

    [Fact]
    public void Dropdown_opens_a_list_over_the_interface_and_takes_the_picked_option()
    {
        using var ui = new UiFixture();
        var chosen = new List<int>();
        var dd = ui.canvas.AddDropdown("Language", new[] { "english", "dutch", "spanish" }, 0, chosen.Add);
        dd.GetComponent<RectTransform>()!.Place(Vector2.zero, new Vector2(100, 400), new Vector2(200, 30), Vector2.zero);
        var cover = ui.Box("Later panel", 0, 0, 800, 380);   // drawn after the drop-down: the list must still be on top
        ui.Step();
        Assert.Equal("english", dd.captionText!.text);

        // The drop-down covers x 100 to 300 and y 400 to 430, so this point lies on it, and its
        // list opens downwards over the later panel.
        ui.host.Click(new Vector2(150, 415));
        Assert.True(dd.IsExpanded);
        var rows = Object.FindObjectsOfType<Toggle>().Where(t => t.name.StartsWith("Item ")).ToList();
        Assert.Equal(3, rows.Count);
        var spanish = rows.Single(r => r.name.EndsWith("spanish"));
        // The topmost hit is a graphic that is a child of the row, hence the step up to its parent
        // before comparing.
        Assert.Equal(spanish.gameObject, ui.events.RaycastAll(Centre(spanish.GetComponent<RectTransform>()!))[0].gameObject.transform.parent!.gameObject);

        ui.host.Click(Centre(spanish.GetComponent<RectTransform>()!));
        Assert.False(dd.IsExpanded);
        Assert.Equal(2, dd.value);
        Assert.Equal(new[] { 2 }, chosen);
        Assert.Equal("spanish", dd.captionText.text);

        ui.host.Click(new Vector2(150, 415));
        ui.host.Click(new Vector2(700, 550));   // the blocker: closes without a change
        Assert.False(dd.IsExpanded);
        // The callback list still holds the single entry from the pick, so closing through the
        // blocker reported nothing.
        Assert.Equal(new[] { 2 }, chosen);
        _ = cover;
    }

    [Fact]
    public void A_list_without_room_below_opens_above_the_drop_down()
    {
        using var ui = new UiFixture();
        var dd = ui.canvas.AddDropdown("Low", new[] { "a", "b", "c" });
        // The drop-down spans y 20 to 50, which leaves only 20 pixels beneath it for the list.
        dd.GetComponent<RectTransform>()!.Place(Vector2.zero, new Vector2(100, 20), new Vector2(200, 30), Vector2.zero);
        ui.Step();
        ui.host.Click(new Vector2(150, 35));
        var list = GameObject.Find("Dropdown List")!.GetComponent<RectTransform>()!;
        var c = new Vector3[4];
        list.GetWorldCorners(c);
        Assert.Equal(50f, c[0].y, 2);               // its bottom on the drop-down's top
        // Corner 1 is the top left, so the list is 144 pixels high and ends at y 194.
        Assert.Equal(50f + 24 * 6, c[1].y, 2);
    }

    /// <summary>
    /// The box is 200 x 100 at the origin, so the expected bounds are plain pixels. A 32 x 64
    /// sprite kept in aspect is 50 wide at height 100, which centred gives x 75 to 125; a fill of
    /// 0.25 reaches x 50. A quad takes 6 indices, so nine quads take 54.
    /// </summary>
    [Theory]
    [InlineData(Image.Type.Simple, false, 1f, 6, 0f, 0f, 200f, 100f)]
    [InlineData(Image.Type.Simple, true, 1f, 6, 75f, 0f, 125f, 100f)]        // a 1:2 sprite kept in aspect, centred
    [InlineData(Image.Type.Filled, false, 0.25f, 6, 0f, 0f, 50f, 100f)]      // horizontal fill from the left
    [InlineData(Image.Type.Sliced, false, 1f, 54, 0f, 0f, 200f, 100f)]       // nine quads
    public void Image_geometry_by_type(Image.Type type, bool preserveAspect, float fill, int indices, float x0, float y0, float x1, float y1)
    {
        using var ui = new UiFixture();
        var texture = new Texture2D(32, 64);
        var img = ui.Box("Image", 0, 0, 200, 100);
        img.sprite = Sprite.Create(texture, new Rect(0, 0, 32, 64), new Vector2(0.5f, 0.5f), 100, new Vector4(4, 4, 4, 4));
        img.type = type;
        img.preserveAspect = preserveAspect;
        img.fillMethod = Image.FillMethod.Horizontal;
        img.fillAmount = fill;
        ui.Step();
        var list = CanvasUpdate.Current.drawLists[0];
        var item = list.Items.Single(i => i.graphic == img);
        Assert.Equal(indices, item.indexCount);
        // Takes just this item's slice of the shared vertices; reading the whole array would mix
        // in the geometry of other items.
        var verts = Enumerable.Range(item.vertexStart, item.vertexCount).Select(i => list.Vertices[i].position).ToArray();
        Assert.Equal(x0, verts.Min(v => v.x), 3);
        Assert.Equal(y0, verts.Min(v => v.y), 3);
        Assert.Equal(x1, verts.Max(v => v.x), 3);
        Assert.Equal(y1, verts.Max(v => v.y), 3);
        Assert.Same(texture, item.texture);
    }

    [Fact]
    public void Draw_list_gives_each_graphic_in_order_with_group_alpha_clip_and_glyphs()
    {
        using var ui = new UiFixture();
        var back = ui.Box("Back", 0, 0, 300, 300);
        back.color = new Color(1, 0, 0, 1);
        var faded = ui.Box("Faded", 10, 10, 100, 100, back);
        faded.color = new Color(0, 1, 0, 0.8f);
        // The group sits on Back and also reaches its child: Back gets 1 x 0.5 = 0.5 and Faded 0.8
        // x 0.5 = 0.4.
        back.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var scroll = ui.canvas.AddScrollView("Scroll");
        scroll.GetComponent<RectTransform>()!.Place(Vector2.zero, new Vector2(400, 100), new Vector2(100, 50), Vector2.zero);
        var label = scroll.content!.AddLabel("Label", "<b>Hi</b> there", 20, TextAnchor.UpperLeft, new Color(1, 1, 1, 1));
        label.rectTransform.Place(new Vector2(0, 1), Vector2.zero, new Vector2(200, 30), new Vector2(0, 1));
        ui.Step();

        var list = Assert.Single(CanvasUpdate.Current.drawLists);
        var names = list.Items.Select(i => i.graphic.name).ToArray();
        // Items come in drawing order, parents before children. The indices used below (0 and 1
        // for the boxes, 3 for the label) rest on this order.
        Assert.Equal(new[] { "Back", "Faded", "Scroll", "Label" }, names);
        Assert.Equal(0.5f, list.Items[0].color.a, 4);
        Assert.Equal(0.4f, list.Items[1].color.a, 4);
        Assert.Equal(new Vector3(10, 10, 0), list.Items[1].corner0);
        Assert.Equal(6, list.Items[1].indexCount);

        var text = list.Items[3];
        Assert.True(text.clipped);
        // The label is 200 wide but the scroll view only 100, so the clip is the view's rectangle
        // and not the label's.
        Assert.Equal(new Rect(400, 100, 100, 50), text.screenClipRect);
        Assert.Equal(DrawItemKind.Text, text.kind);
        var glyphs = Enumerable.Range(text.glyphStart, text.glyphCount).Select(i => list.Glyphs[i]).ToArray();
        // Markup tags and the space leave no glyph, so index 2 is the "t" of "there", the first
        // letter after the bold run.
        Assert.Equal("Hithere", new string(glyphs.Select(g => g.character).ToArray()));
        Assert.Equal(FontStyle.Bold, glyphs[0].style);
        Assert.Equal(FontStyle.Normal, glyphs[2].style);
        Assert.Equal(new Vector3(400, 150, 0), glyphs[0].topLeft);   // the label's top-left corner on screen
        Assert.Equal(400 + 11 + 11 + 10, glyphs[2].topLeft.x, 3);    // after two bold letters and a space

        // Clipping also limits hits: the label's part outside the view is not hit.
        label.raycastTarget = true;
        Assert.DoesNotContain(ui.events.RaycastAll(new Vector2(550, 140)), h => h.gameObject == label.gameObject);
        Assert.Contains(ui.events.RaycastAll(new Vector2(450, 140)), h => h.gameObject == label.gameObject);
    }
}

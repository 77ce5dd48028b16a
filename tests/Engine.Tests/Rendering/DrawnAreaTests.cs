namespace Jingluo.Engine.Tests.Rendering;

// The drawn area bounds where a camera's items can reach on screen: it must hold every projected vertex (an
// edge outside it would not be smoothed), hug a box that is all in view, and give up (the whole rect) when an
// item reaches behind the camera.
public class DrawnAreaTests
{
    static MeshRenderer Box(Vector3 at, Vector3 size, Quaternion turn, ShadowCastingMode shadows = ShadowCastingMode.On)
    {
        var go = new GameObject("box");
        go.transform.position = at;
        go.transform.rotation = turn;
        go.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Box(size);
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material(ShaderKind.Lit);
        r.shadowCastingMode = shadows;
        return r;
    }

    static Camera MakeCamera(Rect viewport)
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 1, -10);
        cam.transform.rotation = Quaternion.Euler(5, 10, 0);
        cam.rect = viewport;
        return cam;
    }

    static Rect Area(Camera cam) => DrawnArea.Of(cam, RenderQueue.Collect(EngineContext.Current, cam), pad: 0f);

    public static TheoryData<string, Rect> Views() => new()
    {
        { "whole window", new Rect(0, 0, 1, 1) },
        { "right part of the window", new Rect(0.4f, 0.1f, 0.6f, 0.8f) },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void The_area_holds_every_projected_vertex_and_hugs_the_boxes(string view, Rect viewport)
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(viewport);
        var boxes = new[]
        {
            Box(new Vector3(-1, 0, 0), new Vector3(1, 2, 1), Quaternion.Euler(10, 30, 0)),
            Box(new Vector3(2, 1.5f, 3), new Vector3(0.5f, 0.5f, 0.5f), Quaternion.identity),
        };
        Rect area = Area(cam);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var b in boxes)
            foreach (var v in b.GetComponent<MeshFilter>()!.sharedMesh!.vertices)
            {
                Vector3 p = cam.WorldToScreenPoint(b.transform.TransformPoint(v));
                x0 = MathF.Min(x0, p.x); x1 = MathF.Max(x1, p.x); y0 = MathF.Min(y0, p.y); y1 = MathF.Max(y1, p.y);
            }
        // The meshes are boxes, so their vertices are the corners the area is made from.
        const float eps = 0.01f;
        Assert.True(Math.Abs(area.xMin - x0) < eps && Math.Abs(area.xMax - x1) < eps && Math.Abs(area.yMin - y0) < eps && Math.Abs(area.yMax - y1) < eps,
            $"{view}: area {area} against the vertices' box ({x0}, {y0})-({x1}, {y1})");
        Assert.True(cam.pixelRect.Contains(area.min) && area.xMax <= cam.pixelRect.xMax && area.yMax <= cam.pixelRect.yMax, $"{view}: {area} leaves {cam.pixelRect}");
    }

    [Fact]
    public void The_area_is_padded_clipped_to_the_view_empty_without_items_and_whole_behind_the_camera()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(new Rect(0, 0, 1, 1));
        Rect view = cam.pixelRect;
        Assert.Equal(Rect.zero, Area(cam));

        var shadowOnly = Box(Vector3.zero, Vector3.one, Quaternion.identity, ShadowCastingMode.ShadowsOnly);
        Assert.Equal(Rect.zero, Area(cam));
        shadowOnly.gameObject.SetActive(false);

        var box = Box(Vector3.zero, Vector3.one, Quaternion.identity);
        Rect tight = Area(cam), padded = DrawnArea.Of(cam, RenderQueue.Collect(EngineContext.Current, cam), pad: 3f);
        Assert.Equal(tight.xMin - 3f, padded.xMin, 3);
        Assert.Equal(tight.yMax + 3f, padded.yMax, 3);

        // Half out of view on the left: clipped to the view's edge.
        box.transform.position = cam.ScreenToWorldPoint(new Vector3(0, view.height / 2, 10));
        Rect clipped = Area(cam);
        Assert.Equal(view.xMin, clipped.xMin);
        Assert.True(clipped.xMax > view.xMin + 5 && clipped.xMax < view.width / 2, $"{clipped}");

        // A long bar from in front of the camera to behind it: it may cover anything.
        box.transform.position = cam.transform.position + cam.transform.forward * 2f;
        box.transform.rotation = cam.transform.rotation;
        box.transform.localScale = new Vector3(0.2f, 0.2f, 8f);
        Assert.Equal(view, Area(cam));
    }
}

// The part of a camera's picture that its items can cover: the screen box round the projections of their
// mesh boxes. Outside it the picture is the camera's clear alone, so a post-process that leaves flat areas
// as they are (an edge filter) needs to run inside it only.
namespace Jingluo.Engine;

public static class DrawnArea
{
    /// <summary>The pixels (the camera's pixel rect's frame, bottom-left origin) round the projected mesh boxes of
    /// the items drawn in colour, padded by <paramref name="pad"/> pixels and clipped to the camera's pixel rect.
    /// The whole rect when a box reaches behind the camera; zero when nothing is drawn.</summary>
    public static Rect Of(Camera camera, List<DrawItem> items, float pad = 2f)
    {
        Rect view = camera.pixelRect;
        Matrix4x4 viewProjection = camera.projectionMatrix * camera.worldToCameraMatrix;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var item in items)
        {
            if (!item.drawsColour) continue;
            Matrix4x4 m = viewProjection * item.localToWorld;
            Bounds b = item.mesh.bounds;
            Vector3 lo = b.min, hi = b.max;
            for (int corner = 0; corner < 8; corner++)
            {
                var p = new Vector4((corner & 1) == 0 ? lo.x : hi.x, (corner & 2) == 0 ? lo.y : hi.y, (corner & 4) == 0 ? lo.z : hi.z, 1f);
                Vector4 clip = m * p;
                // A corner at or behind the eye projects to the wrong side: the box may cover anything.
                if (!(clip.w > 1e-6f)) return view;
                float nx = clip.x / clip.w, ny = clip.y / clip.w;
                x0 = MathF.Min(x0, nx); x1 = MathF.Max(x1, nx);
                y0 = MathF.Min(y0, ny); y1 = MathF.Max(y1, ny);
            }
        }
        if (x1 < x0) return Rect.zero;
        float px0 = MathF.Max(view.xMin, view.x + (x0 * 0.5f + 0.5f) * view.width - pad);
        float px1 = MathF.Min(view.xMax, view.x + (x1 * 0.5f + 0.5f) * view.width + pad);
        float py0 = MathF.Max(view.yMin, view.y + (y0 * 0.5f + 0.5f) * view.height - pad);
        float py1 = MathF.Min(view.yMax, view.y + (y1 * 0.5f + 0.5f) * view.height + pad);
        return px1 > px0 && py1 > py0 ? Rect.MinMaxRect(px0, py0, px1, py1) : Rect.zero;
    }
}

// Level of detail: a renderer may carry coarser meshes, each drawn in place of its own while the item is at
// most so many pixels across in the camera that draws it. Small items then cost the driver fewer triangles
// (software GL sets up and bins every one), and a close look still gets the full mesh. The choice is made
// per camera each frame, when the draw list is collected; colliders, picking and shadow maps keep the mesh.
namespace Jingluo.Engine;

/// <summary>A coarser mesh drawn in place of a renderer's own while the item is at most
/// <see cref="maxPixels"/> across on screen.</summary>
public readonly struct MeshLevel
{
    public readonly Mesh mesh;
    public readonly float maxPixels;

    public MeshLevel(Mesh mesh, float maxPixels)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (!(maxPixels > 0f)) throw new ArgumentOutOfRangeException(nameof(maxPixels), maxPixels, "a level is used below a size of more than 0 pixels");
        this.mesh = mesh;
        this.maxPixels = maxPixels;
    }

    /// <summary>The mesh to draw for an item <paramref name="pixels"/> across: the level with the smallest bound
    /// that still holds it, else the full mesh. The levels may come in any order.</summary>
    public static Mesh Pick(Mesh full, MeshLevel[]? levels, float pixels)
    {
        if (levels == null) return full;
        Mesh chosen = full;
        float bound = float.PositiveInfinity;
        foreach (var level in levels)
        {
            if (level.mesh == null || level.mesh.IsDestroyed || level.mesh.vertexCount == 0) continue;
            if (pixels <= level.maxPixels && level.maxPixels < bound) { chosen = level.mesh; bound = level.maxPixels; }
        }
        return chosen;
    }

    /// <summary>How many pixels across a world box appears in a camera: its largest side at the depth of its
    /// centre, in the camera's pixels (of its target, or the window's). Infinite where the centre is not in
    /// front of the camera (nothing coarser should be chosen there).</summary>
    public static float PixelsAcross(Camera camera, Bounds worldBox)
    {
        Matrix4x4 projection = camera.projectionMatrix;
        Vector3 c = camera.worldToCameraMatrix.MultiplyPoint3x4(worldBox.center);
        return PixelsAcross(worldBox, c, projection, PixelsPerUnit(camera, projection));
    }

    internal static float PixelsPerUnit(Camera camera, Matrix4x4 projection) => MathF.Abs(projection.m11) * 0.5f * camera.pixelHeight;

    internal static float PixelsAcross(Bounds worldBox, Vector3 viewCentre, Matrix4x4 projection, float pixelsPerUnit)
    {
        // The clip-space w of the centre: its depth in perspective, 1 in an orthographic view.
        float w = projection.m30 * viewCentre.x + projection.m31 * viewCentre.y + projection.m32 * viewCentre.z + projection.m33;
        if (!(w > 1e-6f)) return float.PositiveInfinity;
        Vector3 e = worldBox.extents;
        return 2f * MathF.Max(e.x, MathF.Max(e.y, e.z)) * pixelsPerUnit / w;
    }
}

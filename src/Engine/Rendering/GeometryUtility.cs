// View-frustum planes and box tests, used to cull renderers before drawing.
namespace Jingluo.Engine;

public static class GeometryUtility
{
    /// <summary>The six planes (left, right, bottom, top, near, far) of the camera's view, normals pointing inward.</summary>
    public static Plane[] CalculateFrustumPlanes(Camera camera) => CalculateFrustumPlanes(camera.viewProjectionMatrix);

    /// <summary>The planes of a world-to-clip matrix in the OpenGL convention (−w ≤ x, y, z ≤ w).</summary>
    public static Plane[] CalculateFrustumPlanes(Matrix4x4 worldToClip)
    {
        var planes = new Plane[6];
        CalculateFrustumPlanes(worldToClip, planes);
        return planes;
    }

    public static void CalculateFrustumPlanes(Matrix4x4 m, Plane[] planes)
    {
        Vector4 r0 = m.GetRow(0), r1 = m.GetRow(1), r2 = m.GetRow(2), r3 = m.GetRow(3);
        planes[0] = FromRow(r3 + r0);
        planes[1] = FromRow(r3 - r0);
        planes[2] = FromRow(r3 + r1);
        planes[3] = FromRow(r3 - r1);
        planes[4] = FromRow(r3 + r2);
        planes[5] = FromRow(r3 - r2);
    }

    static Plane FromRow(Vector4 row)
    {
        var n = new Vector3(row.x, row.y, row.z);
        float len = n.magnitude;
        if (len < 1e-20f) return new Plane { normal = Vector3.zero, distance = row.w };
        return new Plane { normal = n / len, distance = row.w / len };
    }

    /// <summary>False only when the box lies wholly outside one of the planes.</summary>
    public static bool TestPlanesAABB(Plane[] planes, Bounds bounds)
    {
        Vector3 c = bounds.center, e = bounds.extents;
        foreach (var p in planes)
        {
            Vector3 n = p.normal;
            float reach = MathF.Abs(n.x) * e.x + MathF.Abs(n.y) * e.y + MathF.Abs(n.z) * e.z;
            if (Vector3.Dot(n, c) + p.distance + reach < 0f) return false;
        }
        return true;
    }
}

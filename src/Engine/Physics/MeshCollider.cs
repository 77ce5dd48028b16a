namespace Jingluo.Engine;

public class MeshCollider : Collider
{
    Mesh? sharedMeshField;
    bool meshAssigned;

    /// <summary>The mesh to hit; when never assigned, the object's MeshFilter mesh.</summary>
    public Mesh? sharedMesh
    {
        get
        {
            if (meshAssigned) return sharedMeshField;
            return GetComponent<MeshFilter>()?.sharedMesh;
        }
        set
        {
            sharedMeshField = value;
            meshAssigned = true;
            ShapeChanged();
            if (value != null && isActiveAndEnabled) TriangleTree.Prepare(value);
        }
    }

    /// <summary>Starts the ray tree of a mesh that a collider will hit, ahead of the collider's waking (a small
    /// mesh's on this thread, a large one's on a worker); the mesh keeps it while unchanged. Any thread.</summary>
    public static void PrepareTree(Mesh mesh) => TriangleTree.Prepare(mesh);

    protected override void OnEnable()
    {
        base.OnEnable();
        // The tree of a large mesh takes a while: start it now rather than at the first ray.
        if (sharedMesh is Mesh m && !m.IsDestroyed) TriangleTree.Prepare(m);
    }

    public override Bounds bounds
    {
        get
        {
            Mesh? mesh = sharedMesh;
            return mesh == null ? new Bounds(transform.position, Vector3.zero) : Renderer.TransformBounds(mesh.bounds, transform.localToWorldMatrix);
        }
    }

    // The tree lives in mesh space: the ray goes there, and since the map is affine the hit's parameter
    // is the world distance. Back faces are not hit, so a ray from inside a closed mesh passes out of it.
    internal override bool Intersect(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        Mesh? mesh = sharedMesh;
        if (mesh == null || mesh.IsDestroyed) return false;
        var tree = TriangleTree.Ready(mesh);
        Matrix4x4 toLocal = transform.worldToLocalMatrix;
        Vector3 o = toLocal.MultiplyPoint3x4(ray.origin), d = toLocal.MultiplyVector(ray.direction);
        float t, u, v;
        int tri = tree != null ? tree.Raycast(o, d, maxDistance, out t, out u, out v)
            : TriangleTree.RaycastEvery(mesh.VertexSpan, mesh.TriangleSpan, o, d, maxDistance, out t, out u, out v);
        if (tri < 0) return false;

        var verts = mesh.VertexSpan;
        var tris = mesh.TriangleSpan;
        int ia = tris[3 * tri], ib = tris[3 * tri + 1], ic = tris[3 * tri + 2];
        Vector3 face = Vector3.Cross(verts[ib] - verts[ia], verts[ic] - verts[ia]);
        hit.distance = t;
        hit.point = ray.GetPoint(t);
        hit.normal = BoxCollider.Transpose3(toLocal, face).normalized;
        hit.triangleIndex = tri;
        hit.barycentricCoordinate = new Vector3(1f - u - v, u, v);
        var uv = mesh.UvSpan;
        if (uv.Length == verts.Length)
            hit.textureCoord = uv[ia] * (1f - u - v) + uv[ib] * u + uv[ic] * v;
        return true;
    }
}

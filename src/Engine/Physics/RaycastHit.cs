// The result of a ray cast: where, which way the surface faces, how far, and what was hit.
namespace Jingluo.Engine;

public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    /// <summary>Index of the triangle hit on a mesh collider; −1 for other shapes.</summary>
    public int triangleIndex;
    /// <summary>Weights of the hit triangle's three corners (mesh colliders).</summary>
    public Vector3 barycentricCoordinate;
    /// <summary>Interpolated texture coordinate at the hit (mesh colliders with UVs).</summary>
    public Vector2 textureCoord;

    internal Collider? colliderField;

    public readonly Collider collider => colliderField!;
    public readonly Transform transform => colliderField!.transform;
    public readonly GameObject gameObject => colliderField!.gameObject;
}

public enum QueryTriggerInteraction { UseGlobal, Ignore, Collide }

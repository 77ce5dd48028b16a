// Holds the mesh a MeshRenderer draws (and a MeshCollider may reuse).
namespace Jingluo.Engine;

public class MeshFilter : Component
{
    Mesh? sharedMeshField;
    bool ownCopy;

    public Mesh? sharedMesh
    {
        get => sharedMeshField;
        set { sharedMeshField = value; ownCopy = false; }
    }

    /// <summary>This filter's own copy of the mesh, made on first access; setting it assigns the mesh as that copy.</summary>
    public Mesh? mesh
    {
        get
        {
            if (sharedMeshField == null) return null;
            if (!ownCopy)
            {
                var copy = (Mesh)sharedMeshField.CloneAsset();
                copy.name = sharedMeshField.name + " Instance";
                sharedMeshField = copy;
                ownCopy = true;
            }
            return sharedMeshField;
        }
        set { sharedMeshField = value; ownCopy = value != null; }
    }
}

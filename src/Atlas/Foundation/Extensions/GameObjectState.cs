// Small records around scene objects: the snapshot that isolation, show/hide-on-selection and the quiz
// take before changing the model, and the object-material pairs the visibility menu remembers.
namespace Jingluo.Atlas.Foundation;

/// <summary>One captured scene object: its own active flag and its renderer's shared material.</summary>
[Serializable]
public class GameObjectState
{
    public GameObject go;
    public bool activated;
    public Material? mat;
}

[Serializable]
public class GoMat
{
    public GameObject go;
    public Material? mat;

    public GoMat() { }

    public GoMat(GameObject go, Material? mat)
    {
        this.go = go;
        this.mat = mat;
    }
}

[Serializable]
public struct GoMaterial
{
    public GameObject gameObject;
    public Material material;
}

/// <summary>An object whose subtree is taken, filtered to one tag. <see cref="exceptTagged"/> travels with
/// the record but the query does not apply it.</summary>
[Serializable]
public class GameObjectTag
{
    public GameObject go;
    public string onlyTagged;
    public string exceptTagged;
}

public enum Filters
{
    gameobjectname = 0,
}

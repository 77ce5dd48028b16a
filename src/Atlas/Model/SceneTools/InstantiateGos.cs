// Authoring: a copy of a template on each object of a query (a marker on every point), placed at the object's
// drawn centre and turned like it, carrying its camera goal. Each run replaces the previous run's copies.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Model;

public class InstantiateGos : Behaviour
{
    public GameObject? instantiateThis;
    public GetChildrenOptions instantiateOn = new();
    public Transform? parentTo;
    public RenameOptions? renameOptions;
    public bool copyPosition = true;
    public bool copyRotation = true;
    public bool copyAutolocationSettings = true;
    public List<GameObject> instances = new();

    public void Instantiate()
    {
        DestroyInstances();
        if (instantiateThis == null || instantiateThis.IsDestroyed) return;
        foreach (var on in instantiateOn.GetChildren())
        {
            if (on == null || on.IsDestroyed) continue;
            var copy = Object.Instantiate(instantiateThis, parentTo != null ? parentTo : on.transform);
            var renderer = on.GetComponent<Renderer>();
            if (copyPosition) copy.transform.position = renderer != null ? renderer.bounds.center : on.transform.position;
            if (copyRotation) copy.transform.rotation = on.transform.rotation;
            if (copyAutolocationSettings && on.GetComponent<AutoLocate>() is { } goal)
            {
                var target = copy.GetComponent<AutoLocate>() ?? copy.AddComponent<AutoLocate>();
                target.Position = goal.Position;
                target.Rotation = goal.Rotation;
                target.Frustum = goal.Frustum;
            }
            copy.name = on.name.Rename(renameOptions);
            instances.Add(copy);
        }
    }

    public void DestroyInstances()
    {
        foreach (var copy in instances)
            if (copy != null && !copy.IsDestroyed) Object.DestroyImmediate(copy);
        instances.Clear();
    }
}

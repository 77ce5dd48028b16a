// The map from part identity to scene object over the active scene, built when the scene starts, and the
// authoring operations that give parts their identities. It also answers the selection manager's question
// for a part's identity or name.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Model;

public class ObjectID_Manager : Behaviour
{
    public const int InitialCapacity = 1000;

    public bool loadObjectIDDictionaryAtStart = true;
    [NonSerialized] public Dictionary<string, GameObject> objectIDSceneList = new();
    static ObjectID_Manager? objectID_manager;

    /// <summary>Whether the map has been built at least once.</summary>
    [NonSerialized] bool built;

    public static ObjectID_Manager? Instance() => SceneSingleton.Instance(ref objectID_manager, "ObjectID_Manager");

    protected override void Awake() => ModelHooks.Current.objectId = IdentityOf;

    protected override void OnDestroy()
    {
        var hooks = ModelHooks.Current;
        if (hooks.objectId == (ObjectIdLookup)IdentityOf) hooks.objectId = null;
    }

    protected override void Start()
    {
        if (loadObjectIDDictionaryAtStart && !built) GetSceneDictionary();
    }

    /// <summary>The identity of a part, or the name of the object carrying it; null for an object without one.</summary>
    public static string? IdentityOf(GameObject part, ObjectIDType type)
    {
        if (part == null || part.IsDestroyed) return null;
        var identity = part.GetComponent<ObjectID>();
        if (identity == null) return null;
        return type == ObjectIDType.ID ? identity.id : part.name;
    }

    public void GetSceneDictionary()
    {
        objectIDSceneList = new Dictionary<string, GameObject>(InitialCapacity);
        built = true;
        foreach (var root in SceneManager.GetActiveScene().GetRootGameObjects())
        {
            foreach (var go in root.GetChildren(true))
            {
                var identity = go.GetComponent<ObjectID>();
                if (identity == null) continue;
                // An empty identity cannot be told apart from any other empty one, so it names nothing.
                if (string.IsNullOrEmpty(identity.id))
                {
                    Debug.LogWarning("object without identity text, not added: " + go.name);
                    continue;
                }
                if (!objectIDSceneList.TryAdd(identity.id, go))
                    Debug.LogWarning("trying(cancelled this add) to add double key for: " + go.name);
            }
        }
        if (Application.isDebugBuild) Debug.Log("object id dictionary entries: " + objectIDSceneList.Count);
    }

    public bool TryGetSelectionobjectBasedOnID(string ID, out SelectionObject? selObj)
    {
        selObj = null;
        if (!GetGameobjectBasedOnID(ID, out var go)) return false;
        selObj = go!.GetComponent<SelectionObject>();
        return true;
    }

    public bool GetGameobjectBasedOnID(string ID, out GameObject? go)
    {
        EnsureBuilt();
        go = null;
        if (string.IsNullOrEmpty(ID) || !objectIDSceneList.TryGetValue(ID, out var found) || found.IsDestroyed) return false;
        go = found;
        return true;
    }

    // A caller that starts before this component (the favourites read their file when they start) would
    // otherwise resolve nothing and, at its next save, write the user's favourites away.
    void EnsureBuilt()
    {
        if (!built && loadObjectIDDictionaryAtStart) GetSceneDictionary();
    }

    // ---- authoring ------------------------------------------------------------------------------

    public void AddObjectsIdsCurrentSelection(Transform trans) => AddIds(trans, onlySelectionObjects: false);

    public void AddObjectsIdsCurrentSelectionOnlySelobjs(Transform trans) => AddIds(trans, onlySelectionObjects: true);

    static void AddIds(Transform? trans, bool onlySelectionObjects)
    {
        if (trans == null || trans.IsDestroyed) return;
        foreach (var go in trans.gameObject.GetChildren(true))
        {
            if (go.GetComponent<ObjectID>() != null) continue;
            if (onlySelectionObjects && go.GetComponent<SelectionObject>() == null) continue;
            go.AddComponent<ObjectID>().GenerateID();
        }
        Debug.Log("ALL OBJECT ID COMPONENTS ADDED FOR CHILDREN OF CURRENT SELECTION: " + trans.name);
    }

    public void RemoveAllObjectsIdsCurrentSelection(Transform trans)
    {
        if (trans == null || trans.IsDestroyed) return;
        foreach (var go in trans.gameObject.GetChildren(true))
            foreach (var identity in go.GetComponents<ObjectID>()) Object.DestroyImmediate(identity);
        Debug.Log("ALL OBJECT ID COMPONENTS REMOVE FOR CHILDREN OF CURRENT SELECTION: " + trans.name);
    }

    public void ResetAllIdsForCurrentScene()
    {
        foreach (var identity in Object.FindObjectsOfType<ObjectID>(true)) identity.GenerateID();
        Debug.Log("ALL OBJECT IDs RESET FOR CURRENT SCENE, ARE YOU SURE YOU WANT THIS (possible mismatch load saved)");
    }
}

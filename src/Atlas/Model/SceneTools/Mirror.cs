// Authoring: a left/right mirrored copy of a model part (the right arm made from the left). The copy is
// scaled -1 in x, each of its objects renamed, its camera goals mirrored, its show lists re-pointed to the
// objects of the copy's own side, and its labels flipped back to readable.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Model;

public class Mirror : Behaviour
{
    public GameObject? goToMirror;
    public Transform? parentTo;
    public RenameOptions? renameOptions_forGoCopy;
    public bool mirrorAutolocation = true;
    /// <summary>Gives every part identity of the copy a fresh id: a copy that kept the original's ids would be
    /// the same part for favourites and saved states.</summary>
    public bool reintializeObjectId = true;
    /// <summary>Roots under which the copy's show lists find their new objects; none = leave them.</summary>
    public List<GameObject> selectionObj_ShowHide_reFindReferencesFrom = new();
    public GameObject? mirroredGo;

    public void DoMirror()
    {
        Debug.Log("MIRROR NOW!");
        DestroyCopy();
        if (goToMirror == null || goToMirror.IsDestroyed) return;
        var copy = (GameObject)Object.Instantiate(goToMirror, parentTo);
        mirroredGo = copy;
        var scale = goToMirror.transform.localScale;
        copy.transform.localScale = new Vector3(-scale.x, scale.y, scale.z);
        copy.name = "mirror_copy (" + goToMirror.name + ")";

        var references = selectionObj_ShowHide_reFindReferencesFrom.Count == 0 ? null
            : selectionObj_ShowHide_reFindReferencesFrom.Where(r => r != null && !r.IsDestroyed)
                .SelectMany(r => r.GetChildren(true)).ToList();
        // The copy first, then every descendant, inactive ones included.
        foreach (var go in copy.GetChildren(true))
        {
            go.name = go.name.Rename(renameOptions_forGoCopy);
            if (mirrorAutolocation) go.GetComponent<AutoLocate>()?.Mirror();
            if (reintializeObjectId) go.GetComponent<ObjectID>()?.GenerateID();
            if (references != null && go.GetComponent<SelectionObject>() is { } part) Repoint(part, references);
            if (go.GetComponent<Text>() is { } text)
            {
                MirrorLabel(text.rectTransform);
                text.alignment = Mirrored(text.alignment);
            }
        }
    }

    /// <summary>Each show entry's parents become the reference objects with the same name under a parent of the
    /// same name, in the order of the old members; the hide lists stay.</summary>
    static void Repoint(SelectionObject part, List<GameObject> references)
    {
        foreach (var record in part.selectionBasedData)
            for (int i = 0; i < record.show.Count; i++)
            {
                var entry = record.show[i];
                if (entry.parents == null || entry.parents.Count == 0) continue;
                entry.parents = entry.parents
                    .SelectMany(old => references.Where(r => Matches(r, old)))
                    .ToList();
                record.show[i] = entry;
            }
    }

    static bool Matches(GameObject candidate, GameObject? old) =>
        old != null && candidate.name == old.name
        && candidate.transform.parent != null && old.transform.parent != null
        && candidate.transform.parent.name == old.transform.parent.name;

    public static TextAnchor Mirrored(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => TextAnchor.UpperRight,
        TextAnchor.UpperRight => TextAnchor.UpperLeft,
        TextAnchor.MiddleLeft => TextAnchor.MiddleRight,
        TextAnchor.MiddleRight => TextAnchor.MiddleLeft,
        TextAnchor.LowerLeft => TextAnchor.LowerRight,
        TextAnchor.LowerRight => TextAnchor.LowerLeft,
        _ => a,
    };

    public void DestroyCopy()
    {
        if (mirroredGo != null && !mirroredGo.IsDestroyed) Object.DestroyImmediate(mirroredGo);
        mirroredGo = null;
    }

    /// <summary>Flips one label back to readable inside the mirrored copy: it is turned about its own centre by a
    /// pivot scaled -1 in x.</summary>
    public void MirrorLabel(RectTransform labelToMirror)
    {
        var parent = labelToMirror.parent;
        var corners = new Vector3[4];
        labelToMirror.GetWorldCorners(corners);
        var pivot = new GameObject("mirror pivot").transform;
        pivot.SetParent(parent, false);
        pivot.position = (corners[0] + corners[2]) / 2f;
        pivot.rotation = labelToMirror.rotation;
        labelToMirror.SetParent(pivot, true);
        var s = pivot.localScale;
        pivot.localScale = new Vector3(-s.x, s.y, s.z);
        labelToMirror.SetParent(parent, true);
        Object.DestroyImmediate(pivot.gameObject);
    }
}

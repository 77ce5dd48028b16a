// Scene-object queries, bulk changes and state snapshots. The query GetChildren(GetChildrenOptions) is
// how every component names its set of parts; the walks below are what it is built from. Nothing here
// removes duplicates unless its name says so, logs or shows anything; a destroyed object counts as absent.
namespace Jingluo.Atlas.Foundation;

/// <summary>
/// Turns descriptions of scene objects into flat lists and then reads, changes or restores the
/// objects in them. An options record is resolved from its parents by recursive subtree walks,
/// sibling scans and ancestor climbs, each narrowed by tag, and the resulting list can be handed to
/// the visibility, material, destroy or snapshot methods. List overloads run the single-object
/// version per entry and join the results in list order. The class holds no state between calls;
/// what persists lives in the scene or in the caller's lists. A snapshot must be taken before the
/// change it is meant to undo, since restoring only writes back what was captured.
/// </summary>
public static class gameObjectExtensions
{
    static bool Present(GameObject? go) => go != null && !go.IsDestroyed;

    /// <summary>
    /// Same test as Present for any engine object; the material setters use it so that a destroyed
    /// material is not assigned to a renderer.
    /// </summary>
    static bool Live(Object? o) => o != null && !o.IsDestroyed;

    // ---- the query ---------------------------------------------------------------------------

    /// <summary>Parents, then children, then ancestors, filtered by removeWithTag; duplicates kept. Absent entries
    /// are removed from the record's own parents list, in place.</summary>
    public static List<GameObject> GetChildren(this GetChildrenOptions getChildrenOptions)
    {
        // The record arrives as a copy, but its list reference is shared, so the clean-up below
        // reaches the caller's list. Calling this while enumerating that same list throws as soon
        // as an entry is removed.
        var parents = getChildrenOptions.parents;
        parents?.RemoveAll(go => !Present(go));
        if (parents.isNullOrEmpty()) return new List<GameObject>();

        // The parents are copied because the steps below append to the result; using the record's
        // own list would make it grow with each query. The flag decides only whether the parents
        // seed the result.
        var result = getChildrenOptions.excludeParents ? new List<GameObject>() : new List<GameObject>(parents!);
        var tags = getChildrenOptions.onlyWithTag;
        // An absent and an empty tag list both mean no filter. The filter reaches only what the
        // child walks return; the seeded parents and the ancestors are kept whatever their tag.
        bool tagFilter = !tags.isNullOrEmpty();
        if (getChildrenOptions.includeChildren)
        {
            foreach (var parent in parents!)
            {
                // Direct children leave the parent out, while the subtree walk starts with the
                // parent itself. Parent P with one child C therefore gives P, C in the first case
                // and P, P, C in the second when parents are seeded.
                if (getChildrenOptions.onlyDirectChildren)
                    result.AddRange(tagFilter
                        ? GetDirectChildren(parent, getChildrenOptions.includeInactive, tags!)
                        : GetDirectChildren(parent, getChildrenOptions.includeInactive));
                else
                    result.AddRange(tagFilter
                        ? GetChildren(parent, getChildrenOptions.includeInactive, tags!)
                        : GetChildren(parent, getChildrenOptions.includeInactive));
            }
        }
        // Parents that share ancestors add them repeatedly: two siblings directly under one root
        // bring that root in twice.
        if (getChildrenOptions.includeParentsChain) result.AddRange(getParents(parents!));
        // Runs last so that the exclusion covers seeded parents, children and ancestors alike;
        // moved earlier, it would miss whatever is appended after it.
        if (!getChildrenOptions.removeWithTag.isNullOrEmpty())
            return RemoveTagged(result, getChildrenOptions.removeWithTag!);
        return result;
    }

    /// <summary>
    /// Joins the results in list order, so records that overlap yield repeated objects. A default
    /// record adds nothing because it has no parents, and each record's parents list is cleaned as
    /// a side effect.
    /// </summary>
    public static List<GameObject> GetChildren(this List<GetChildrenOptions>? getChildrenOptionsList)
    {
        var result = new List<GameObject>();
        if (getChildrenOptionsList == null) return result;
        foreach (var options in getChildrenOptionsList) result.AddRange(options.GetChildren());
        return result;
    }

    /// <summary>Each entry's object with its whole subtree (inactive included), filtered to its tag when set.</summary>
    public static List<GameObject> GetChildren(this List<GameObjectTag>? list)
    {
        var result = new List<GameObject>();
        if (list == null) return result;
        foreach (var entry in list)
        {
            if (entry == null) continue;
            // The tag test includes the entry's own object, so an entry whose object has another
            // tag contributes only its matching descendants. An absent object yields an empty walk
            // and needs no check here.
            result.AddRange(GetChildren(entry.go, true, entry.onlyTagged));
        }
        return result;
    }

    // ---- hierarchy walks -----------------------------------------------------------------------

    /// <summary>The object and all its descendants, depth-first, parent before children; without
    /// <paramref name="includeInactive"/> only objects active in the hierarchy.</summary>
    public static List<GameObject> GetChildren(this GameObject? go, bool includeInactive)
    {
        var result = new List<GameObject>();
        AddSubtree(go, includeInactive, result);
        return result;
    }

    /// <summary>
    /// Appends into the one list passed down the recursion, so no lists are built and merged per
    /// level. Recursion goes as deep as the hierarchy.
    /// </summary>
    static void AddSubtree(GameObject? go, bool includeInactive, List<GameObject> result)
    {
        if (!Present(go)) return;
        // An inactive object makes its whole subtree inactive in the hierarchy.
        if (!includeInactive && !go!.activeInHierarchy) return;
        // Adding before descending is what puts a parent ahead of its children; getChildWithName
        // relies on it to test the object itself first.
        result.Add(go!);
        var t = go!.transform;
        for (int i = 0; i < t.childCount; i++) AddSubtree(t.GetChild(i).gameObject, includeInactive, result);
    }

    /// <summary>
    /// Filters after the complete walk, so a tagged object below an untagged one is still found. An
    /// empty tag means no filter.
    /// </summary>
    public static List<GameObject> GetChildren(this GameObject? go, bool includeInactive, string? onlyWithTag)
    {
        var all = GetChildren(go, includeInactive);
        return string.IsNullOrEmpty(onlyWithTag) ? all : getTagged(all, onlyWithTag);
    }

    public static List<GameObject> GetChildren(this GameObject? go, bool includeInactive, List<string>? onlyWithTag) =>
        FilterByTags(GetChildren(go, includeInactive), onlyWithTag);

    /// <summary>
    /// Entries nested in one another repeat: for P and its only child C, the list P, C gives P, C,
    /// C.
    /// </summary>
    public static List<GameObject> GetChildren(this List<GameObject>? gos, bool includeInactive) =>
        ForEach(gos, go => GetChildren(go, includeInactive));

    public static List<GameObject> GetChildren(this List<GameObject>? gos, bool includeInactive, string? onlyWithTag) =>
        ForEach(gos, go => GetChildren(go, includeInactive, onlyWithTag));

    public static List<GameObject> GetChildren(this List<GameObject>? gos, bool includeInactive, List<string>? onlyWithTag) =>
        ForEach(gos, go => GetChildren(go, includeInactive, onlyWithTag));

    /// <summary>The transform's children in sibling order; without <paramref name="includeInactive"/> only those
    /// active in the hierarchy.</summary>
    public static List<GameObject> GetDirectChildren(this GameObject? go, bool includeInactive)
    {
        var result = new List<GameObject>();
        if (!Present(go)) return result;
        var t = go!.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            // Activity is judged in the hierarchy, so an inactive parent yields no children here
            // even when their own flags are set.
            if (includeInactive || child.activeInHierarchy) result.Add(child);
        }
        return result;
    }

    public static List<GameObject> GetDirectChildren(this GameObject? go, bool includeInactive, string? onlyWithTag)
    {
        var all = GetDirectChildren(go, includeInactive);
        return string.IsNullOrEmpty(onlyWithTag) ? all : getTagged(all, onlyWithTag);
    }

    public static List<GameObject> GetDirectChildren(this GameObject? go, bool includeInactive, List<string>? onlyWithTag) =>
        FilterByTags(GetDirectChildren(go, includeInactive), onlyWithTag);

    public static List<GameObject> GetDirectChildren(this List<GameObject>? gos, bool includeInactive) =>
        ForEach(gos, go => GetDirectChildren(go, includeInactive));

    public static List<GameObject> GetDirectChildren(this List<GameObject>? gos, bool includeInactive, string? onlyWithTag) =>
        ForEach(gos, go => GetDirectChildren(go, includeInactive, onlyWithTag));

    public static List<GameObject> GetDirectChildren(this List<GameObject>? gos, bool includeInactive, List<string>? onlyWithTag) =>
        ForEach(gos, go => GetDirectChildren(go, includeInactive, onlyWithTag));

    /// <summary>Each object once for every non-empty tag entry equal to its tag; all of them for an empty list.</summary>
    static List<GameObject> FilterByTags(List<GameObject> gos, List<string>? tags)
    {
        // Only a list without entries disables the filter. A list holding just "" passes this test
        // and then matches nothing, so the result is empty.
        if (tags.isNullOrEmpty()) return gos;
        var result = new List<GameObject>();
        // Repeated tags repeat objects: with tags "a", "a", an object tagged "a" is added twice.
        // Objects are not checked for presence because the walks feeding this method add only
        // present ones.
        foreach (var go in gos)
            foreach (var tag in tags!)
                if (!string.IsNullOrEmpty(tag) && go.tag == tag) result.Add(go);
        return result;
    }

    /// <summary>
    /// Carries the list overloads: absent entries are skipped and the walks' results are appended
    /// in order. The walk must return a list, not null, and must not change gos while it is being
    /// enumerated.
    /// </summary>
    static List<GameObject> ForEach(List<GameObject>? gos, Func<GameObject, List<GameObject>> walk)
    {
        var result = new List<GameObject>();
        if (gos == null) return result;
        foreach (var go in gos)
            if (Present(go)) result.AddRange(walk(go));
        return result;
    }

    // ---- ancestors, tags, names ------------------------------------------------------------------

    /// <summary>The ancestors, nearest first.</summary>
    public static List<GameObject> getParents(this GameObject? go)
    {
        var result = new List<GameObject>();
        if (!Present(go)) return result;
        // Climbs until a transform has no parent, so the last entry is the root, and an object
        // that is itself a root gives an empty list.
        for (var p = go!.transform.parent; p != null; p = p.parent) result.Add(p.gameObject);
        return result;
    }

    public static List<GameObject> getParents(this GameObject? go, bool includeStartGo)
    {
        var result = getParents(go);
        // The start object goes to the end, after the root, not in front of its nearest parent:
        // for C under B under A the result is B, A, C.
        if (includeStartGo && Present(go)) result.Add(go!);
        return result;
    }

    public static List<GameObject> getParents(this List<GameObject>? gos)
    {
        var result = new List<GameObject>();
        if (gos == null) return result;
        foreach (var go in gos) result.AddRange(getParents(go));
        return result;
    }

    /// <summary>An empty tag list returns <paramref name="gos"/> itself.</summary>
    public static List<GameObject> RemoveTagged(this List<GameObject> gos, List<string>? tags)
    {
        if (tags.isNullOrEmpty()) return gos;
        // With tags given, the result is a new list that also lacks absent entries, whereas the
        // early return above leaves those in place.
        return (gos ?? new List<GameObject>()).Where(go => Present(go) && !tags!.Contains(go.tag)).ToList();
    }

    /// <summary>
    /// Unlike the list form, there is no shortcut for an empty tag: the comparison runs regardless
    /// and the result is a new list without absent entries.
    /// </summary>
    public static List<GameObject> RemoveTagged(this List<GameObject> gos, string? tag) =>
        (gos ?? new List<GameObject>()).Where(go => Present(go) && go.tag != tag).ToList();

    public static List<GameObject> getTagged(this List<GameObject> gos, string? tag) =>
        (gos ?? new List<GameObject>()).Where(go => Present(go) && go.tag == tag).ToList();

    /// <summary>The first object of the subtree (inactive included, the object itself first) with exactly this name.</summary>
    public static GameObject? getChildWithName(this GameObject? gameobject, string name) =>
        GetChildren(gameobject, true).FirstOrDefault(go => string.Equals(go.name, name, StringComparison.Ordinal));

    /// <summary>One object per name, in order of first occurrence; with <paramref name="favorVisibleGo"/> the first
    /// namesake active in the hierarchy, else the first.</summary>
    public static List<GameObject> RemoveWithDoubleName(this List<GameObject>? filterList, bool favorVisibleGo)
    {
        var result = new List<GameObject>();
        if (filterList == null) return result;
        // Maps each name to its index in the result, not to the object, so a visible namesake can
        // replace a hidden one without losing the place of first occurrence.
        var groups = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var go in filterList)
        {
            if (!Present(go)) continue;
            if (!groups.TryGetValue(go.name, out int at))
            {
                groups[go.name] = result.Count;
                result.Add(go);
            }
            else if (favorVisibleGo && !result[at].activeInHierarchy && go.activeInHierarchy)
            {
                // Happens at most once per name, since the entry is then active and later
                // namesakes fail the test. Hidden A, B, visible A becomes visible A, B.
                result[at] = go;
            }
        }
        return result;
    }

    /// <summary>One object per name: of the first two namesakes the later one, unless only the earlier is active in
    /// the hierarchy. Later namesakes are never considered.</summary>
    public static List<GameObject> RemoveDoubles(this List<GameObject>? goList)
    {
        var result = new List<GameObject>();
        if (goList == null) return result;
        for (int a = 0; a < goList.Count; a++)
        {
            var entry = goList[a];
            if (!Present(entry)) continue;
            // A name already in the result is settled, so only its first present occurrence
            // reaches the search below and any namesake found there stands later in the list.
            if (result.Any(go => go.name == entry.name)) continue;
            int b = -1;
            for (int i = 0; i < goList.Count; i++)
            {
                // The reference test keeps an object listed twice from counting as its own
                // namesake; such an object is added once.
                if (i == a || !Present(goList[i]) || ReferenceEquals(goList[i], entry)) continue;
                if (goList[i].name == entry.name) { b = i; break; }
            }
            // The later namesake wins when both are active or both inactive. For A1 hidden, A2
            // hidden, A3 visible the result is A2, because the search stopped at the first
            // namesake.
            if (b < 0) result.Add(entry);
            else if (entry.activeInHierarchy && !goList[b].activeInHierarchy) result.Add(entry);
            else result.Add(goList[b]);
        }
        return result;
    }

    // ---- visibility ------------------------------------------------------------------------------

    public static List<GameObject> GetVisible(this List<GameObject>? goList) =>
        goList == null ? new List<GameObject>() : goList.Where(go => Present(go) && go.activeSelf).ToList();

    /// <summary>
    /// Reads the object's own flag, so a part whose flag is set under a hidden parent is not listed
    /// here, though getHiddenChildren would include it.
    /// </summary>
    public static List<GameObject> GetHidden(this List<GameObject>? goList) =>
        goList == null ? new List<GameObject>() : goList.Where(go => Present(go) && !go.activeSelf).ToList();

    /// <summary>The first present object whose own flag is set, else the first present object.</summary>
    public static GameObject? GetVisibleOrRandom(this List<GameObject>? goList)
    {
        if (goList == null) return null;
        return goList.FirstOrDefault(go => Present(go) && go.activeSelf) ?? goList.FirstOrDefault(Present);
    }

    /// <summary>The objects and their descendants (inactive included) that are not active in the hierarchy.</summary>
    public static List<GameObject> getHiddenChildren(this List<GameObject>? gos) =>
        GetChildren(gos, true).Where(go => !go.activeInHierarchy).ToList();

    // ---- bulk changes and small facts ------------------------------------------------------------

    public static void setActive(this List<GameObject>? gos, bool activeState)
    {
        if (gos == null) return;
        // Indexing reads Count anew on each pass, so if code run by the activation changes the
        // list, the loop does not throw as an enumeration would.
        for (int i = 0; i < gos.Count; i++)
            if (Present(gos[i])) gos[i].SetActive(activeState);
    }

    public static void setActive(this List<GameObject>? gos, bool activeState, string? onlyWithTag)
    {
        if (gos == null) return;
        // An empty tag switches every present object, the same as the overload without a tag.
        bool all = string.IsNullOrEmpty(onlyWithTag);
        for (int i = 0; i < gos.Count; i++)
            if (Present(gos[i]) && (all || gos[i].tag == onlyWithTag)) gos[i].SetActive(activeState);
    }

    /// <summary>Destroys every present object at the end of the frame; the list keeps its entries.</summary>
    public static void DestroyGos(this List<GameObject>? gos)
    {
        if (gos == null) return;
        foreach (var go in gos)
            if (Present(go)) Object.Destroy(go);
    }

    public static void DestroyAndClearList(this List<GameObject>? gos)
    {
        if (gos == null) return;
        // Must come before the clearing, because the entries are read from this same list.
        DestroyGos(gos);
        gos.Clear();
    }

    public static void SetCollider(this GameObject? go, bool activeState)
    {
        if (!Present(go)) return;
        // Looks only at the object itself and the one collider GetComponent returns; children keep
        // theirs unchanged.
        var collider = go!.GetComponent<Collider>();
        if (collider != null) collider.enabled = activeState;
    }

    public static void SetShadows(this GameObject? go, ShadowCastingMode mode)
    {
        if (!Present(go)) return;
        var renderer = go!.GetComponent<Renderer>();
        if (renderer != null) renderer.shadowCastingMode = mode;
    }

    /// <summary>The centre of the renderer's world bounds, else the transform's position.</summary>
    public static Vector3 GetPosition(this Transform transform)
    {
        // The bounds centre follows the visible shape, which can lie far from the pivot that the
        // position reports. The transform must be present, as it is used without a check.
        var renderer = transform.GetComponent<Renderer>();
        return renderer != null ? renderer.bounds.center : transform.position;
    }

    public static List<T> ReturnItemsOfType<T>(this List<GameObject>? gos) where T : class
    {
        var result = new List<T>();
        if (gos == null) return result;
        foreach (var go in gos)
        {
            if (!Present(go)) continue;
            // Takes at most one component per object and skips objects without one, so the result
            // can be shorter than the input and its indexes need not match.
            var component = go.GetComponent<T>();
            if (component != null) result.Add(component);
        }
        return result;
    }

    // ---- materials (always the shared slot) ----------------------------------------------------

    public static Material? GetMaterial(this GameObject? go)
    {
        if (!Present(go)) return null;
        // Reads the shared material because the renderer's plain material property would create a
        // copy for this object. Null means an absent object, no renderer or no material.
        return go!.GetComponent<Renderer>()?.sharedMaterial;
    }

    /// <summary>
    /// Keeps one entry per object, null included, so indexes stay aligned and the result can be
    /// paired with the same objects again in setMaterials.
    /// </summary>
    public static List<Material?> GetMaterial(this List<GameObject>? gos) =>
        gos == null ? new List<Material?>() : gos.Select(go => GetMaterial(go)).ToList();

    /// <summary>
    /// Absent objects stay in the list with a null material; setMaterial skips such pairs when the
    /// list is applied later.
    /// </summary>
    public static List<GoMat> GetGoMatList(this List<GameObject>? gos) =>
        gos == null ? new List<GoMat>() : gos.Select(go => new GoMat(go, GetMaterial(go))).ToList();

    public static void setMaterial(this GameObject? go, Material? material)
    {
        // An absent material is ignored, so this method cannot clear a renderer's material; the
        // list and pair overloads inherit that rule.
        if (!Present(go) || !Live(material)) return;
        var renderer = go!.GetComponent<Renderer>();
        if (renderer != null) renderer.sharedMaterial = material;
    }

    public static void setMaterial(this GoMat? gomat)
    {
        if (gomat != null) setMaterial(gomat.go, gomat.mat);
    }

    public static void setMaterial(this List<GoMat>? gomats)
    {
        if (gomats == null) return;
        foreach (var gomat in gomats) setMaterial(gomat);
    }

    public static void setMaterial(this List<GameObject>? gos, Material? material)
    {
        if (gos == null) return;
        foreach (var go in gos) setMaterial(go, material);
    }

    /// <summary>Pairwise, only when both lists have the same non-zero length.</summary>
    public static void setMaterials(this List<GameObject>? gos, List<Material>? material)
    {
        if (gos == null || material == null || gos.Count == 0 || gos.Count != material.Count) return;
        // An absent object or material skips only its own pair; the others keep their matching
        // index.
        for (int i = 0; i < gos.Count; i++) setMaterial(gos[i], material[i]);
    }

    public static void setRandomMaterial(this GameObject? go, List<Material>? materials)
    {
        if (!Present(go) || materials.isNullOrEmpty()) return;
        var renderer = go!.GetComponent<Renderer>();
        if (renderer == null) return;
        // The upper bound is exclusive for integers, so three materials give index 0, 1 or 2.
        var drawn = materials![Random.Range(0, materials.Count)];
        // If the drawn entry is absent, the object keeps its current material; there is no second
        // draw.
        if (Live(drawn)) renderer.sharedMaterial = drawn;
    }

    public static void setRandomMaterial(this List<GameObject>? gos, List<Material>? materials)
    {
        if (gos == null || materials == null) return;
        // Each object draws separately, so neighbours may get the same material.
        foreach (var go in gos) setRandomMaterial(go, materials);
    }

    // ---- snapshots -------------------------------------------------------------------------------

    public static List<GameObjectState> GetGameobjectStateList(this List<GameObject>? golist)
    {
        var result = new List<GameObjectState>();
        if (golist == null) return result;
        // Stores the object's own flag, not its activity in the hierarchy. A part hidden only
        // through its parent would otherwise be recorded as inactive and stay hidden after the
        // parent is shown again.
        foreach (var go in golist)
            if (Present(go)) result.Add(new GameObjectState { go = go, activated = go.activeSelf, mat = GetMaterial(go) });
        return result;
    }

    /// <summary>Restores each snapshot in order, skipping those whose object is gone; the list can be restored again.</summary>
    public static void SetGameobjectStateList(this List<GameObjectState>? goStateList)
    {
        if (goStateList == null) return;
        foreach (var state in goStateList)
        {
            if (state == null || !Present(state.go)) continue;
            state.go.SetActive(state.activated);
            // An object captured without a material keeps whatever it has now; only its active
            // flag is restored.
            if (state.mat != null) setMaterial(state.go, state.mat);
        }
    }
}

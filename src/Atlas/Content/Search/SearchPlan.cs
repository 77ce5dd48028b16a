// What a search goes over, kept from one search to the next: the searched parts (one per name), each one's
// name prepared for matching and its meridian code, per part and pointer id what the pointer leads to, and
// all those blocks' lines in one string (SearchCorpus). It holds while nothing it was made from changed:
// the set's options and starting objects, every object under them (its place, its activity, its tag, its
// components), the pointer ids, every candidate's name, every part's pointer list and every pointer's paths,
// and what the text cache holds. A search checks all of that by reference, which reads no file and makes no
// scene query, no look-up and no string; the rest of the scene may change as it likes (the search panel's own
// rows do, at every search). A set taking the starting objects' ancestors is gathered afresh at every search.
using System.Runtime.CompilerServices;
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Model;

namespace Jingluo.Atlas.Content;

public sealed class SearchPlan
{
    /// <summary>One pointer of a part, by the id it was asked for: what it leads to, and where its lines stand
    /// in the corpus (-1 for none).</summary>
    public readonly struct Text(string id, SaveLoadTextPointers pointer, SearchTextCache.PointerPaths paths,
        SearchTextCache.Found found, SearchBlock block, string failure, int inCorpus)
    {
        public readonly string id = id;
        public readonly SaveLoadTextPointers pointer = pointer;
        public readonly SearchTextCache.PointerPaths paths = paths;
        public readonly SearchTextCache.Found found = found;
        public readonly SearchBlock block = block;
        public readonly string failure = failure;
        public readonly int inCorpus = inCorpus;
    }

    /// <summary>What a plan is made for: the set and how its texts are read.</summary>
    public readonly record struct Asked(GetChildrenOptions parts, List<string>? ids, bool useTexts, bool userCopies, bool useBlocks);

    public readonly List<GameObject> parts;
    public readonly SearchLine[] names;
    public readonly HashSet<string> meridians;
    /// <summary>Part p's texts are texts[firstText[p] .. firstText[p + 1]), in the order of the ids.</summary>
    public readonly int[] firstText;
    public readonly Text[] texts;
    public readonly SearchCorpus corpus;

    // What it was made from.
    readonly Asked asked;
    readonly bool keepable;
    readonly EngineContext context;
    // Every object under the starting objects, depth first, inactive ones included, as it was: whether it was
    // there and active in the hierarchy, its tag, how many children it had, and its components (componentAt[i] ..
    // componentAt[i + 1]) with whether each was destroyed.
    readonly GameObject[] walked;
    readonly byte[] walkedState;
    readonly string[] walkedTags;
    readonly int[] walkedChildren;
    readonly int[] componentAt;
    readonly Component[] components;
    readonly bool[] componentGone;
    readonly SearchTextCache cache;
    readonly int cacheVersion;
    readonly GameObject[] startingObjects;
    readonly string[] onlyTags, removeTags;
    readonly string[] ids;
    readonly GameObject[] candidates;
    readonly string[] candidateNames;
    // Per part: its pointer component and that component's list as it was, entries and their ids (pointerAt[p] ..
    // pointerAt[p + 1]).
    readonly LocalTextFile_Pointer?[] pointerComponents;
    readonly List<SaveLoadTextPointers>?[] pointerLists;
    readonly int[] pointerAt;
    readonly SaveLoadTextPointers[] pointerEntries;
    readonly string[] pointerIds;

    SearchPlan(Asked asked, SearchTextCache cache, SearchCorpus? previous)
    {
        this.asked = asked;
        this.cache = cache;
        context = EngineContext.Current;
        cache.TakeInWarmed();
        int versionBefore = cache.Version;
        keepable = !asked.parts.includeParentsChain;

        parts = PartsOf(asked.parts, out candidates);
        candidateNames = candidates.Select(c => c.name).ToArray();
        startingObjects = asked.parts.parents?.ToArray() ?? [];
        onlyTags = asked.parts.onlyWithTag?.ToArray() ?? [];
        removeTags = asked.parts.removeWithTag?.ToArray() ?? [];
        var walk = new Walk();
        foreach (var start in startingObjects) walk.Add(start);
        walked = walk.objects.ToArray();
        walkedState = walk.states.ToArray();
        walkedTags = walk.tags.ToArray();
        walkedChildren = walk.children.ToArray();
        walk.componentAt.Add(walk.components.Count);
        componentAt = walk.componentAt.ToArray();
        components = walk.components.ToArray();
        componentGone = walk.gone.ToArray();
        ids = asked.ids?.ToArray() ?? [];

        names = new SearchLine[parts.Count];
        meridians = new HashSet<string>(StringComparer.Ordinal);
        firstText = new int[parts.Count + 1];
        pointerComponents = new LocalTextFile_Pointer?[parts.Count];
        pointerLists = new List<SaveLoadTextPointers>?[parts.Count];
        pointerAt = new int[parts.Count + 1];
        var entries = new List<SaveLoadTextPointers>();
        var entryIds = new List<string>();
        var textList = new List<Text>();
        var blocks = new List<SearchBlock>();
        for (int p = 0; p < parts.Count; p++)
        {
            var part = parts[p];
            names[p] = cache.Name(part.name);
            if (cache.MeridianOf(part.name) is { } code) meridians.Add(code);
            firstText[p] = textList.Count;
            pointerAt[p] = entries.Count;
            if (!asked.useTexts || asked.ids == null) continue;
            var pointers = part.GetComponent<LocalTextFile_Pointer>();
            if (pointers == null) continue;
            foreach (string id in asked.ids)
            {
                var pointer = pointers.GetSaveLoadPointerForID(id);
                if (pointer == null) continue;
                var what = cache.Lines(pointer, asked.userCopies, asked.useBlocks, out var block, out string failure);
                int inCorpus = -1;
                if (what == SearchTextCache.Found.Lines && block.lines.Length > 0)
                {
                    inCorpus = blocks.Count;
                    blocks.Add(block);
                }
                textList.Add(new Text(id, pointer, SearchTextCache.PointerPaths.Of(pointer, asked.useBlocks), what, block, failure, inCorpus));
            }
            // Taken after the look-ups, which tidy the list's paths once.
            pointerComponents[p] = pointers;
            pointerLists[p] = pointers.localTextFilePointers;
            foreach (var entry in pointers.localTextFilePointers)
            {
                entries.Add(entry);
                entryIds.Add(entry?.ID!);
            }
        }
        firstText[parts.Count] = textList.Count;
        pointerAt[parts.Count] = entries.Count;
        texts = textList.ToArray();
        pointerEntries = entries.ToArray();
        pointerIds = entryIds.ToArray();
        corpus = previous != null && previous.IsOf(blocks) ? previous : blocks.Count == 0 ? SearchCorpus.Empty : new SearchCorpus(blocks.ToArray());
        // A look-up that took in a read-ahead changed what the cache holds while this was made: made again next time.
        cacheVersion = cache.Version == versionBefore ? versionBefore : int.MinValue;
    }

    /// <summary>The searched parts of the set: its selectable objects, one per name, the first namesake active in
    /// the hierarchy when there is one; with every selectable object of the set before that choice.</summary>
    public static List<GameObject> PartsOf(GetChildrenOptions set, out GameObject[] candidates)
    {
        var found = set.GetChildren();
        var selectable = new List<GameObject>(found.Count);
        foreach (var go in found)
            if (go.GetComponent<SelectionObject>() != null) selectable.Add(go);
        candidates = selectable.ToArray();
        return selectable.RemoveWithDoubleName(favorVisibleGo: true);
    }

    /// <summary>The plan for this set: the kept one while it holds, else one made now (which keeps the kept
    /// corpus when it is of the same blocks).</summary>
    public static SearchPlan For(SearchPlan? kept, in Asked asked, SearchTextCache cache)
    {
        if (kept != null && kept.Holds(asked, cache)) return kept;
        return new SearchPlan(asked, cache, kept?.corpus);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    bool Holds(in Asked now, SearchTextCache cache)
    {
        if (!keepable || !ReferenceEquals(cache, this.cache) || !ReferenceEquals(EngineContext.Current, context)) return false;
        cache.TakeInWarmed();
        if (cache.Version != cacheVersion) return false;
        if (now.useTexts != asked.useTexts || now.userCopies != asked.userCopies || now.useBlocks != asked.useBlocks) return false;
        if (!now.parts.Equals(asked.parts) || !Same(now.parts.parents, startingObjects) || !Same(now.parts.onlyWithTag, onlyTags)
            || !Same(now.parts.removeWithTag, removeTags) || !ReferenceEquals(now.ids, asked.ids) || !Same(now.ids, ids))
            return false;
        int at = 0;
        foreach (var start in startingObjects)
            if (!SameBelow(start, ref at)) return false;
        if (at != walked.Length) return false;
        for (int i = 0; i < candidates.Length; i++)
            if (!ReferenceEquals(candidates[i].name, candidateNames[i])) return false;
        for (int p = 0; p < pointerComponents.Length; p++)
        {
            var pointers = pointerComponents[p];
            if (pointers == null) continue;
            var list = pointers.localTextFilePointers;
            int first = pointerAt[p];
            if (!pointers.pointersCleaned || !ReferenceEquals(list, pointerLists[p]) || list.Count != pointerAt[p + 1] - first) return false;
            for (int i = 0; i < list.Count; i++)
            {
                var entry = list[i];
                if (!ReferenceEquals(entry, pointerEntries[first + i]) || !ReferenceEquals(entry?.ID, pointerIds[first + i])) return false;
            }
        }
        foreach (ref readonly var t in texts.AsSpan())
            if (!t.paths.Same(t.pointer, asked.useBlocks)) return false;
        return true;
    }

    static byte StateOf(GameObject? go) => go == null ? (byte)0 : go.IsDestroyed ? (byte)1 : go.activeInHierarchy ? (byte)3 : (byte)2;

    /// <summary>Whether the object and everything under it are as the walk from <paramref name="at"/> found them;
    /// moves <paramref name="at"/> past them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    bool SameBelow(GameObject? go, ref int at)
    {
        if (at >= walked.Length || !ReferenceEquals(go, walked[at]) || StateOf(go) != walkedState[at]) return false;
        int i = at++;
        if (go == null || go.IsDestroyed) return true;
        if (!ReferenceEquals(go.tag, walkedTags[i])) return false;
        var t = go.transform;
        int count = t.childCount, first = componentAt[i], n = go.GetComponentCount();
        if (count != walkedChildren[i] || n != componentAt[i + 1] - first) return false;
        for (int c = 0; c < n; c++)
        {
            var component = go.GetComponentAtIndex(c);
            if (!ReferenceEquals(component, components[first + c]) || component.IsDestroyed != componentGone[first + c]) return false;
        }
        for (int c = 0; c < count; c++)
            if (!SameBelow(t.GetChild(c).gameObject, ref at)) return false;
        return true;
    }

    /// <summary>What <see cref="SameBelow"/> compares with, gathered in the same order.</summary>
    sealed class Walk
    {
        public readonly List<GameObject> objects = new();
        public readonly List<byte> states = new();
        public readonly List<string> tags = new();
        public readonly List<int> children = new(), componentAt = new();
        public readonly List<Component> components = new();
        public readonly List<bool> gone = new();

        public void Add(GameObject? go)
        {
            objects.Add(go!);
            states.Add(StateOf(go));
            componentAt.Add(components.Count);
            if (go == null || go.IsDestroyed)
            {
                tags.Add(null!);
                children.Add(0);
                return;
            }
            tags.Add(go.tag);
            var t = go.transform;
            children.Add(t.childCount);
            for (int c = 0; c < go.GetComponentCount(); c++)
            {
                var component = go.GetComponentAtIndex(c);
                components.Add(component);
                gone.Add(component.IsDestroyed);
            }
            for (int c = 0; c < t.childCount; c++) Add(t.GetChild(c).gameObject);
        }
    }

    static bool Same(IReadOnlyList<object>? now, object[] was)
    {
        if ((now?.Count ?? 0) != was.Length) return false;
        for (int i = 0; i < was.Length; i++)
            if (!ReferenceEquals(now![i], was[i])) return false;
        return true;
    }
}

// The texts a search reads, kept per engine: whether a file exists (a user's copy only when usable) and, per file and header path, its
// prepared lines (or the reason they could not be had). Shipped texts never change; a user's copy changes
// only through the information-text writer, which drops that file's entries when it saves.
// Look-ups build no strings: a pointer's root and relative path find the file's key once, and a block is
// found by that key and its header path compared item by item. The search's first run need not read the
// files either: Warm reads them on a worker after start, and the results join the cache on the main thread.
// A search asks by pointer (Lines): what a pointer led to is kept with the paths it was found by, so a later
// search finds it with one look-up by reference until the pointer's paths or anything in the cache change.
using System.Runtime.CompilerServices;
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Content;

public sealed class SearchTextCache
{
    /// <summary>A block: the file's key and the header path (a copy of its own, so later edits of the pointer's
    /// list cannot change a stored key).</summary>
    readonly struct BlockKey(string file, List<string>? headers)
    {
        public readonly string file = file;
        public readonly List<string>? headers = headers;
    }

    sealed class BlockKeyComparer : IEqualityComparer<BlockKey>
    {
        public static readonly BlockKeyComparer Instance = new();

        public bool Equals(BlockKey a, BlockKey b)
        {
            if (!string.Equals(a.file, b.file, StringComparison.Ordinal)) return false;
            int na = a.headers?.Count ?? 0, nb = b.headers?.Count ?? 0;
            if (na != nb) return false;
            for (int i = 0; i < na; i++)
                if (!string.Equals(a.headers![i], b.headers![i], StringComparison.Ordinal)) return false;
            return true;
        }

        public int GetHashCode(BlockKey k)
        {
            int h = StringComparer.Ordinal.GetHashCode(k.file);
            if (k.headers != null)
                foreach (string s in k.headers) h = h * 31 + (s == null ? 0 : StringComparer.Ordinal.GetHashCode(s));
            return h;
        }
    }

    readonly Dictionary<(BasePath, string), string> fileKeys = new();
    readonly Dictionary<string, bool> exists = new(StringComparer.Ordinal);
    readonly Dictionary<BlockKey, (SearchLine[]? lines, string? failure)> blocks = new(BlockKeyComparer.Instance);
    readonly Dictionary<string, SearchLine> names = new(StringComparer.Ordinal);
    readonly Dictionary<string, string?> meridians = new(StringComparer.Ordinal);

    /// <summary>One text a search reads: the user's copy, the shipped text and the block's header path; with the
    /// pointer they came from, what it leads to is kept for the search's look-up (see <see cref="Lines"/>).</summary>
    public readonly record struct Wanted(LocalFilePathPointer save, LocalFilePathPointer load, List<string>? headers,
        SaveLoadTextPointers? pointer = null);

    sealed class Warmed
    {
        public readonly List<(string key, bool found)> exists = new();
        public readonly List<(BlockKey key, (SearchLine[]?, string?) entry)> blocks = new();
        public readonly List<(string name, SearchLine line, string? meridian)> names = new();
        public readonly List<((BasePath, string) id, string key)> fileKeys = new();
        public readonly List<(SaveLoadTextPointers pointer, Resolved resolved)> resolved = new();
        public string? failure;
    }

    /// <summary>A pointer's paths as they were: the user's copy, the shipped text and, where blocks are read, the
    /// header path (the list and each of its items), compared by reference with the pointer's current ones, so a
    /// check builds and hashes nothing.</summary>
    public readonly struct PointerPaths
    {
        public readonly LocalFilePathPointer save, load;
        public readonly List<string>? headers;
        public readonly string[] headerItems;

        public PointerPaths(LocalFilePathPointer save, LocalFilePathPointer load, List<string>? headers)
        {
            this.save = save;
            this.load = load;
            this.headers = headers;
            headerItems = headers?.ToArray() ?? [];
        }

        /// <summary>The pointer's paths now; the header path only with <paramref name="useBlock"/>.</summary>
        public static PointerPaths Of(SaveLoadTextPointers p, bool useBlock) =>
            new(p.savePathPointer, p.loadPathPointer, useBlock ? p.textBlockPointer : null);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool Same(SaveLoadTextPointers p, bool useBlock)
        {
            if (p.savePathPointer.basePath != save.basePath || !ReferenceEquals(p.savePathPointer.relativePath, save.relativePath)) return false;
            if (p.loadPathPointer.basePath != load.basePath || !ReferenceEquals(p.loadPathPointer.relativePath, load.relativePath)) return false;
            if (!useBlock) return true;
            var h = p.textBlockPointer;
            if (!ReferenceEquals(h, headers) || (h?.Count ?? 0) != headerItems.Length) return false;
            for (int i = 0; i < headerItems.Length; i++)
                if (!ReferenceEquals(h![i], headerItems[i])) return false;
            return true;
        }
    }

    /// <summary>What a pointer led to, with everything it was found by.</summary>
    sealed class Resolved
    {
        public int version;
        public bool userCopies, useBlock;
        public PointerPaths paths;
        public Found found;
        public SearchBlock block = SearchBlock.Empty;
        public string failure = "";

        public void Set(bool userCopies, bool useBlock, SaveLoadTextPointers pointer)
        {
            this.userCopies = userCopies;
            this.useBlock = useBlock;
            paths = PointerPaths.Of(pointer, useBlock);
        }

        public void SetFound((SearchLine[]? lines, string? failure)? entry)
        {
            found = entry == null ? Found.NoFile : entry.Value.lines != null ? Found.Lines : Found.Failure;
            block = entry?.lines is { Length: > 0 } lines ? new SearchBlock(lines) : SearchBlock.Empty;
            failure = entry?.failure ?? "";
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool Matches(SaveLoadTextPointers p, bool userCopies, bool useBlock, int version) =>
            this.version == version && this.userCopies == userCopies && this.useBlock == useBlock && paths.Same(p, useBlock);
    }

    /// <summary>What a search finds for a pointer: no file, the block's lines, or a failure to read them.</summary>
    public enum Found { NoFile, Lines, Failure }

    readonly Dictionary<SaveLoadTextPointers, Resolved> resolved = new(ReferenceEqualityComparer.Instance);
    // Bumped by a clear and a take-in, which change what any look-up finds: a kept resolution of an older version is
    // made again. An invalidation forgets only the resolutions that read the file.
    int version;
    // Bumped by everything that may change what a look-up finds, an invalidation included.
    int changes;

    Task<Warmed>? warming;
    // Bumped by every invalidation: a warm-up that began before one is dropped, since it may hold the old text.
    int generation;
    int warmingGeneration;

    public static SearchTextCache Current => EngineContext.Current.Service<SearchTextCache>();

    public int CachedBlockCount { get { Join(); return blocks.Count; } }

    /// <summary>Changes whenever what a look-up finds may have changed (an invalidation, a clear, a read-ahead taken
    /// in): what was gathered through <see cref="Lines"/> holds while it stays the same and the pointers' paths do.</summary>
    public int Version => changes;

    /// <summary>True while texts are being read on the worker.</summary>
    public bool Warming => warming != null && !warming.IsCompleted;

    public bool FileExists(LocalFilePathPointer path)
    {
        Join();
        string key = FileKey(path);
        if (!exists.TryGetValue(key, out bool found)) exists[key] = found = LocalDataTools.UsableFileExists(path);
        return found;
    }

    /// <summary>The prepared lines of the file, or of the block the header path addresses (its header line
    /// included); false with the failure's message when the file cannot be read or the block is not in it.</summary>
    public bool TryGetBlock(LocalFilePathPointer path, List<string>? headerPath, out SearchLine[] lines, out string failure)
    {
        Join();
        var key = new BlockKey(FileKey(path), headerPath);
        if (!blocks.TryGetValue(key, out var entry))
        {
            entry = Load(path, headerPath);
            blocks[new BlockKey(key.file, headerPath == null ? null : new List<string>(headerPath))] = entry;
        }
        lines = entry.lines ?? Array.Empty<SearchLine>();
        failure = entry.failure ?? "";
        return entry.lines != null;
    }

    /// <summary>The lines a search reads for the pointer, laid out for scanning: of the user's copy where
    /// <paramref name="userCopies"/> and it is usable, else of the shipped text; the whole file, or with
    /// <paramref name="useBlock"/> the block the pointer's header path addresses. What <see cref="FileExists"/> and
    /// <see cref="TryGetBlock"/> give for those files, found again by one look-up while the pointer's paths and
    /// the cache stay as they were.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Found Lines(SaveLoadTextPointers pointer, bool userCopies, bool useBlock, out SearchBlock lines, out string failure)
    {
        Join();
        if (!resolved.TryGetValue(pointer, out var r) || !r.Matches(pointer, userCopies, useBlock, version))
        {
            r ??= resolved[pointer] = new Resolved();
            r.version = version;
            r.Set(userCopies, useBlock, pointer);
            var file = userCopies && FileExists(pointer.savePathPointer) ? pointer.savePathPointer : pointer.loadPathPointer;
            if (!FileExists(file)) r.SetFound(null);
            else r.SetFound(TryGetBlock(file, r.paths.headers, out var read, out string why) ? (read, null) : (null, why));
        }
        lines = r.block;
        failure = r.failure;
        return r.found;
    }

    /// <summary>A part's name prepared for matching, made once per name.</summary>
    public SearchLine Name(string name)
    {
        if (!names.TryGetValue(name, out var line)) names[name] = line = new SearchLine(name);
        return line;
    }

    /// <summary>The meridian code a part's name starts with (see <see cref="PointCodeQuery.MeridianOf"/>), found once per name.</summary>
    public string? MeridianOf(string name)
    {
        if (!meridians.TryGetValue(name, out var code)) meridians[name] = code = PointCodeQuery.MeridianOf(name);
        return code;
    }

    /// <summary>Reads these texts on a worker (the user's copy where usable and <paramref name="userCopies"/>,
    /// else the shipped one), as a search would; they join the cache at the first look-up after they are read.
    /// What the cache already holds is kept.</summary>
    /// <param name="alsoOnWorker">run on the worker after the reading (it must touch nothing the main thread uses)</param>
    public void Warm(IReadOnlyList<Wanted> wanted, bool userCopies, IReadOnlyList<string>? partNames = null, bool useBlocks = true,
        Action? alsoOnWorker = null)
    {
        if (Warming || wanted.Count == 0) return;
        var ctx = EngineContext.Current;
        // The worker reads only what the main thread has set up: the first text is read here, which makes every
        // engine service the reading touches (the folders, the resources) before the worker starts.
        var first = wanted[0];
        var firstFile = userCopies && FileExists(first.save) ? first.save : first.load;
        if (FileExists(firstFile)) TryGetBlock(firstFile, first.headers, out _, out _);
        var nameCopies = partNames?.ToArray();
        // Each pointer's paths as they are now: what the worker finds for them is kept only while they stay so.
        var snapshots = wanted.Select(w =>
        {
            if (w.pointer == null) return null;
            var r = new Resolved();
            r.Set(userCopies, useBlocks, w.pointer);
            return r;
        }).ToArray();
        var copies = wanted.Select(w => w with { headers = w.headers == null ? null : new List<string>(w.headers) }).ToArray();
        warmingGeneration = generation;
        warming = Task.Run(() =>
        {
            // Its own copy of the context reference: the worker uses the main thread's folders and resources,
            // and writes nothing of the cache itself (the keys are made afresh, not taken from the main thread's map).
            EngineContext.Current = ctx;
            var found = new Warmed();
            var seen = new Dictionary<string, bool>(StringComparer.Ordinal);
            var keys = new Dictionary<(BasePath, string), string>();
            string Key(LocalFilePathPointer p)
            {
                var id = (p.basePath, p.relativePath ?? "");
                if (!keys.TryGetValue(id, out string? key))
                {
                    keys[id] = key = MakeFileKey(p);
                    found.fileKeys.Add((id, key));
                }
                return key;
            }
            bool Exists(LocalFilePathPointer p)
            {
                string key = Key(p);
                if (!seen.TryGetValue(key, out bool e))
                {
                    seen[key] = e = LocalDataTools.UsableFileExists(p);
                    found.exists.Add((key, e));
                }
                return e;
            }
            for (int i = 0; i < copies.Length; i++)
            {
                var w = copies[i];
                var file = userCopies && Exists(w.save) ? w.save : w.load;
                (SearchLine[]?, string?)? entry = null;
                if (Exists(file))
                {
                    entry = Load(file, w.headers);
                    found.blocks.Add((new BlockKey(Key(file), w.headers), entry.Value));
                }
                if (snapshots[i] is { } r && SameFiles(r, w, useBlocks))
                {
                    r.SetFound(entry);
                    found.resolved.Add((w.pointer!, r));
                }
            }
            foreach (string name in nameCopies ?? [])
                if (name != null) {
                    var line = new SearchLine(name);
                    _ = line.folded;
                    found.names.Add((name, line, PointCodeQuery.MeridianOf(name)));
                }
            try { alsoOnWorker?.Invoke(); }
            catch (Exception e) { found.failure = e.Message; }
            return found;
        });
    }

    /// <summary>Forgets everything known about the file, so the next search reads it again.</summary>
    public void Invalidate(LocalFilePathPointer path)
    {
        generation++;
        changes++;
        string key = FileKey(path);
        exists.Remove(key);
        foreach (var k in blocks.Keys.Where(k => string.Equals(k.file, key, StringComparison.Ordinal)).ToList()) blocks.Remove(k);
        // A pointer led to the user's copy or to the shipped text: which one, and what it read, may change with either.
        foreach (var (pointer, r) in resolved.Where(e => FileKey(e.Value.paths.save) == key || FileKey(e.Value.paths.load) == key).ToList())
            resolved.Remove(pointer);
    }

    public void Clear()
    {
        generation++;
        version++;
        changes++;
        resolved.Clear();
        exists.Clear();
        blocks.Clear();
        names.Clear();
        meridians.Clear();
        fileKeys.Clear();
    }

    /// <summary>Takes in what the worker read, once it is done (a look-up does it too; a caller that waits for
    /// the worker does it at a time of its choosing, so the first search is not the one that pays for it).</summary>
    public void TakeInWarmed() => Join();

    void Join()
    {
        if (warming == null || !warming.IsCompleted) return;
        var task = warming;
        warming = null;
        if (!task.IsCompletedSuccessfully)
        {
            Debug.LogWarning("the search's texts could not be read ahead: " + task.Exception?.GetBaseException().Message);
            return;
        }
        if (task.Result.failure != null) Debug.LogWarning("the search's code could not be prepared ahead: " + task.Result.failure);
        if (warmingGeneration != generation) return;
        version++;
        changes++;
        foreach (var (key, found) in task.Result.exists) exists.TryAdd(key, found);
        foreach (var (key, entry) in task.Result.blocks) blocks.TryAdd(key, entry);
        foreach (var (id, key) in task.Result.fileKeys) fileKeys.TryAdd(id, key);
        foreach (var (name, line, meridian) in task.Result.names) { names.TryAdd(name, line); meridians.TryAdd(name, meridian); }
        foreach (var (pointer, r) in task.Result.resolved)
        {
            r.version = version;
            resolved.TryAdd(pointer, r);
        }
    }

    // The wanted paths are the pointer's own (the caller may have asked for others).
    static bool SameFiles(Resolved r, Wanted w, bool useBlocks) =>
        r.paths.save.Equals(w.save) && r.paths.load.Equals(w.load)
        && (useBlocks ? r.paths.headerItems.SequenceEqual(w.headers ?? []) : w.headers == null);

    static (SearchLine[]?, string?) Load(LocalFilePathPointer path, List<string>? headerPath)
    {
        try
        {
            var text = LocalDataTools.ReadTextFile(path);
            if (!headerPath.isNullOrEmpty()) text = LocalDataTools.GetTextBlockTreeDepth(text, headerPath, true);
            var lines = new SearchLine[text.Count];
            for (int i = 0; i < lines.Length; i++) lines[i] = new SearchLine(text[i]);
            return (lines, null);
        }
        catch (HeaderNotFoundException)
        {
            return (null, "text block header not found: " + string.Join(" > ", headerPath!) + " in " + path);
        }
        catch (Exception e)
        {
            return (null, e.Message);
        }
    }

    // Either separator reaches the same file, so both spell the same key; made once per root and path.
    string FileKey(LocalFilePathPointer path)
    {
        var id = (path.basePath, path.relativePath ?? "");
        if (!fileKeys.TryGetValue(id, out string? key)) fileKeys[id] = key = MakeFileKey(path);
        return key;
    }

    static string MakeFileKey(LocalFilePathPointer path) =>
        (int)path.basePath + "|" + LocalDataTools.GetFullPath(path).Replace('\\', '/');
}

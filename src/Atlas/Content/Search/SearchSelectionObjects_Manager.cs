// The part and text search: a debounced search over the names of a set of parts and over the texts
// their pointers lead to, with the results in a recycling list. Typed text is split at commas and spaces;
// spaces ask for all words in one line, commas for any of them. The texts come from a per-file cache, so
// a keystroke does not read every file again, and what a search goes over is kept for the next while the
// scene and the texts stay as they were (SearchPlan): a search then looks for each keyword once in all
// the texts and visits only the parts and lines it found.
using System.Runtime.CompilerServices;
using System.Collections;
using System.Diagnostics;
using System.Reflection;
using System.Text;
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Model;

namespace Jingluo.Atlas.Content;

public class SearchSelectionObjects_Manager : Behaviour, IRecyclingListDataSource
{
    public const string TooShortMessage = "need at least {0} characters to search...";
    public const string NoMatchesMessage = "no matches found...";
    public const string FoundInFormat = "Found in: {0}";
    /// <summary>Block names ("NAMING") are looked up under this prefix ("section NAMING").</summary>
    public const string SectionKeyPrefix = "section ";
    public const float SizeWatchSeconds = 1f;
    /// <summary>Frames after start before the texts are read ahead.</summary>
    public const int WarmAfterFrames = 8;

    public GetChildrenOptions gosToUse = new();
    public bool useGoNameAsSearchHit = true;
    public bool useTextFileLinesAsSearchHit = true;
    public List<string> pointerIdsToUse = new();
    public bool onlyUseLoadFromPath = true;
    public bool useTextBlockPointers;
    public bool setDisplaySettingsEachRectChange;
    public bool autoSearchAfterInputValueChanged;
    public float waitSecsBeforeSearch = 1f;
    public bool highlightFoundStrings;
    public bool onlyIncludeFoundSentences;
    public int minCharsNeededToSearch = 2;
    public bool removeDoubleResults = true;
    /// <summary>A point code as typed ("st36", "LI-4") is matched as that code instead of as literal text.</summary>
    public bool recogniseCodeQueries;
    /// <summary>All of a part's hits in one row (its name hit, then each block's lines) instead of a row each.</summary>
    public bool oneResultPerPart;
    public bool addCategoryHeaderOnTopOfFoundResults = true;
    public bool autoUseSplittedKeywordsType = true;
    public bool allSplittedKeywordsNeedToBeFoundInText;
    public bool allSplittedKeywordsNeedToBeFoundInSameSentence;
    public GameObject? showAtSearchStartOnly;
    public GameObject? showDuringLoading;
    public GameObject? hideDuringLoading;
    public Text? feedbackLabel;
    public InputField? inputfield;
    public bool resizeCellToFitData;
    public float AddToSize = 10;
    public SearchSelectionObjects_Element? elementPrefabToInstantiate;
    public RecyclingList? scroller;
    public Vector2 currScrollerSize;
    public RectTransform? scrollerRect;
    public List<SearchText_Data> foundSearchData = new();
    public string keyword = "headache";
    public string startString = "";
    public List<string> keywordSplitted = new();

    enum Mode { Any, AllInText, AllInOneLine }

    bool sizeWatcherRunning;
    Coroutine? searching, watching;

    /// <summary>Told after every search the typing starts (not the calls of <see cref="FindResults"/> made
    /// directly): what was searched, how long it took in milliseconds, what it allocated in bytes and how many rows
    /// it found. For timing checks; nothing listens in the app.</summary>
    public static event Action<string, double, long, int>? Searched;

    // ---- lifecycle -----------------------------------------------------------------------------

    protected override void Start()
    {
        if (inputfield != null)
        {
            inputfield.onValueChanged.AddListener(OnInputValueChanged);
            startString = inputfield.text;
        }
        if (scroller != null)
        {
            scrollerRect = scroller.transform as RectTransform;
            if (scrollerRect != null) currScrollerSize = scrollerRect.rect.size;
        }
        SetShown(showAtSearchStartOnly, true);
        StartCoroutine(WarmAfterStart());
    }

    // The first search reads no file and gathers nothing from the scene: the texts are read on a worker from a few
    // frames after start (past the first draws of the scene, when the process's memory peaks), and once they are
    // in, what the search goes over is gathered in a frame of its own. Typing does not stop this.
    IEnumerator WarmAfterStart()
    {
        for (int i = 0; i < WarmAfterFrames; i++) yield return null;
        WarmTextCache();
        var cache = SearchTextCache.Current;
        while (cache.Warming) yield return null;
        cache.TakeInWarmed();
        foreach (var step in PrepareAfterReadAhead()) yield return step;
    }

    /// <summary>What follows the read-ahead, a step per frame: what the search goes over is gathered, then the first
    /// part's name is searched once with all its words in a line, once with any of them, and its code, with
    /// nothing kept or shown. What a found row calls (its marks, its headings, joining a part's rows, the code's
    /// pattern) is set up at its first use, and that cost the first search as much again as the search itself.</summary>
    public IEnumerable<object?> PrepareAfterReadAhead()
    {
        yield return null;
        var plan = CurrentPlan();
        if (plan.parts.Count == 0) yield break;
        string name = plan.parts[0].name;
        foreach (string query in new[] { name, name.Replace(' ', ','), CodeOf(name) })
        {
            yield return null;
            if (query.Length >= minCharsNeededToSearch) SearchAside(query);
        }
    }

    static string CodeOf(string name) =>
        PointCodeQuery.MeridianOf(name) is { } code && name.Split(' ') is { Length: > 1 } words ? code + " " + words[1] : "";

    /// <summary>Searches without changing what the component shows or says (no rows, no fields, no warnings).</summary>
    void SearchAside(string query)
    {
        var kept = (keywordSplitted, allSplittedKeywordsNeedToBeFoundInText, allSplittedKeywordsNeedToBeFoundInSameSentence);
        quiet = true;
        try { FindResults(query); }
        finally
        {
            quiet = false;
            (keywordSplitted, allSplittedKeywordsNeedToBeFoundInText, allSplittedKeywordsNeedToBeFoundInSameSentence) = kept;
        }
    }

    /// <summary>Has the texts the search reads read ahead on a worker (see <see cref="SearchTextCache.Warm"/>).</summary>
    public void WarmTextCache()
    {
        if (!useTextFileLinesAsSearchHit || pointerIdsToUse == null) return;
        var wanted = new List<SearchTextCache.Wanted>();
        var parts = SearchPlan.PartsOf(gosToUse, out _);
        foreach (var part in parts)
        {
            var pointers = part.GetComponent<LocalTextFile_Pointer>();
            if (pointers == null) continue;
            foreach (string id in pointerIdsToUse)
                if (pointers.GetSaveLoadPointerForID(id) is { } pointer)
                    wanted.Add(new(pointer.savePathPointer, pointer.loadPathPointer, useTextBlockPointers ? pointer.textBlockPointer : null, pointer));
        }
        SearchTextCache.Current.Warm(wanted, userCopies: !onlyUseLoadFromPath, parts.Select(p => p.name).ToArray(), useTextBlockPointers,
            alsoOnWorker: PrepareCode);
    }

    /// <summary>Compiles the search's own code on the calling thread, and runs once the pieces of it that touch no
    /// scene and no cache, which compiles the library code they use (sorting marks, the code patterns): the first
    /// search after start then runs compiled code instead of compiling it.</summary>
    public static void PrepareCode()
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var owner in new[] { typeof(SearchSelectionObjects_Manager), typeof(SearchKeywords), typeof(SearchLine), typeof(SearchBlock),
                     typeof(SearchCorpus), typeof(SearchPlan), typeof(SearchTextCache), typeof(PointCodeQuery) })
            foreach (var type in owner.GetNestedTypes(all).Prepend(owner))
                foreach (var method in type.GetMethods(all).Concat<MethodBase>(type.GetConstructors(all)))
                    if (!method.IsAbstract && !method.ContainsGenericParameters) RuntimeHelpers.PrepareMethod(method.MethodHandle);
        // What the search calls outside its own classes.
        foreach (var method in new MethodBase[] { ((Func<string, string>)Localization.Localize).Method, ((Func<string?, string?>)Localization.LocalizeKey).Method,
                     ((Func<string?, string>)LocalDataTools.CleanTextForSaving).Method, typeof(Application).GetProperty(nameof(Application.isDebugBuild))!.GetMethod!,
                     typeof(GetChildrenOptions).GetMethod(nameof(GetChildrenOptions.Equals), [typeof(GetChildrenOptions)])! })
            RuntimeHelpers.PrepareMethod(method.MethodHandle);

        var line = new SearchLine("<b>Found:</b> ST 36 in a line");
        var marked = new StringBuilder();
        var keywords = SearchKeywords.Split("found, line").Select(SearchLine.Fold).ToList();
        var found = new List<int>();
        var block = new SearchBlock([new SearchLine("[NAMING]"), line]);
        new SearchCorpus([block, block]).FindEntries(keywords[0], found);
        block.AddRanges(1, keywords[0], new List<(int start, int end)>());
        SearchKeywords.AppendHighlighted(marked, line, keywords, new List<(int start, int end)>());
        if (PointCodeQuery.TryParse("st36", new HashSet<string>(StringComparer.Ordinal) { "ST" }) is { } code && code.IsIn(line.plain))
            marked.Append(SearchKeywords.Highlight(line, code.Find(line.plain))).Append(code.Names(line.plain));
    }

    protected override void OnEnable() => ShowHideDuringLoading(false);

    protected override void OnDisable() => sizeWatcherRunning = false;

    void OnInputValueChanged(string text)
    {
        if (autoSearchAfterInputValueChanged) Search(text);
    }

    // ---- triggers ------------------------------------------------------------------------------

    public void Search()
    {
        if (inputfield == null)
        {
            Debug.LogWarning("could not search without inputfield");
            return;
        }
        Search(inputfield.text);
    }

    /// <summary>Every trigger restarts the wait, so only the last text typed is searched.</summary>
    public void Search(string keyword)
    {
        StopSearching();
        this.keyword = keyword ?? "";
        if (isActiveAndEnabled) searching = StartCoroutine(SearchNow());
    }

    public void ReSearchBasedOnInput()
    {
        if (inputfield != null && !string.IsNullOrEmpty(inputfield.text)) Search(inputfield.text);
    }

    public void ResetSearch()
    {
        if (inputfield != null)
        {
            inputfield.onValueChanged.RemoveAllListeners();
            inputfield.text = startString;
            inputfield.onValueChanged.AddListener(OnInputValueChanged);
        }
        SetShown(scroller?.gameObject, false);
        ShowHideDuringLoading(false);
        foundSearchData.Clear();
        SetShown(feedbackLabel?.gameObject, false);
        SetShown(showAtSearchStartOnly, true);
        StopSearching();
    }

    /// <summary>Stops the search waiting to run and the list's size watch; the read-ahead after start goes on.</summary>
    void StopSearching()
    {
        StopCoroutine(searching);
        StopCoroutine(watching);
        searching = watching = null;
        sizeWatcherRunning = false;
    }

    // ---- the search ----------------------------------------------------------------------------

    IEnumerator SearchNow()
    {
        ShowHideDuringLoading(true);
        SetShown(scroller?.gameObject, false);
        SetShown(feedbackLabel?.gameObject, false);
        SetShown(showAtSearchStartOnly, false);
        if (string.IsNullOrEmpty(keyword) || keyword.Length < minCharsNeededToSearch)
        {
            DisplayFeedback(string.Format(Localization.Localize(TooShortMessage), minCharsNeededToSearch));
            ShowHideDuringLoading(false);
            yield break;
        }
        if (waitSecsBeforeSearch > 0) yield return new WaitForSeconds(waitSecsBeforeSearch);
        else yield return null;

        if (inputfield != null && !inputfield.gameObject.activeInHierarchy) yield break;
        if (scroller != null) scroller.Delegate = this;
        foundSearchData.Clear();
        long started = Stopwatch.GetTimestamp(), allocated = GC.GetAllocatedBytesForCurrentThread();
        foundSearchData.AddRange(FindResults(keyword));
        Searched?.Invoke(keyword, Stopwatch.GetElapsedTime(started).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - allocated,
            foundSearchData.Count);
        ShowHideDuringLoading(false);
        DisplayResults();
    }

    /// <summary>The results for a search text, without the wait and without touching the list.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public List<SearchText_Data> FindResults(string searchText)
    {
        var results = new List<SearchText_Data>();
        keywordSplitted = SearchKeywords.Split(searchText);
        // A text of nothing but blanks and separators asks for nothing, so it finds nothing.
        if (keywordSplitted.Count == 0) return results;
        foldedKeywords.Clear();
        foreach (string k in keywordSplitted) foldedKeywords.Add(SearchLine.Fold(k));
        headingsMade.Clear();

        if (autoUseSplittedKeywordsType)
        {
            allSplittedKeywordsNeedToBeFoundInText = false;
            allSplittedKeywordsNeedToBeFoundInSameSentence = !searchText.Contains(',');
        }
        var mode = allSplittedKeywordsNeedToBeFoundInSameSentence ? Mode.AllInOneLine
            : allSplittedKeywordsNeedToBeFoundInText ? Mode.AllInText
            : Mode.Any;

        var plan = CurrentPlan();
        var parts = plan.parts;
        var code = recogniseCodeQueries ? PointCodeQuery.TryParse(searchText, plan.meridians) : null;
        // Every keyword (or the code's number) is looked for once in all the texts; each block then takes its hits.
        int looked = code != null ? 1 : foldedKeywords.Count;
        while (hits.Count < looked) hits.Add(new List<int>());
        for (int k = 0; k < looked; k++)
        {
            hits[k].Clear();
            if (useTextFileLinesAsSearchHit) plan.corpus.FindEntries(code != null ? code.numberText : foldedKeywords[k], hits[k]);
        }
        if (nextHit.Length < looked) nextHit = new int[Math.Max(looked, nextHit.Length * 2)];
        else Array.Clear(nextHit, 0, looked);
        if (code != null)
        {
            // The code's own point first, then the lines that name the code.
            if (useGoNameAsSearchHit)
                foreach (var part in parts)
                    if (code.Names(part.name)) results.Add(new SearchText_Data(part, MarkCode(new SearchLine(part.name), code) + "\n"));
            for (int p = 0; p < parts.Count; p++) SearchTexts(plan, p, code, mode, results);
        }
        else
        {
            for (int p = 0; p < parts.Count; p++)
            {
                if (useGoNameAsSearchHit) SearchGoForKeyword(parts[p], plan.names[p], mode, results);
                SearchTexts(plan, p, null, mode, results);
            }
        }
        if (removeDoubleResults)
        {
            seenTexts.Clear();
            results.RemoveAll(r => !seenTexts.Add(r.textContentString));
            seenTexts.Clear();
        }
        if (oneResultPerPart) MergeByPart(results);
        return results;
    }

    /// <summary>What the search goes over now: the kept plan while it holds, else one gathered afresh.</summary>
    SearchPlan CurrentPlan() => plan = SearchPlan.For(plan,
        new SearchPlan.Asked(gosToUse, pointerIdsToUse, useTextFileLinesAsSearchHit, userCopies: !onlyUseLoadFromPath, useTextBlockPointers),
        SearchTextCache.Current);

    /// <summary>Tests each searched block of the part's texts for the code, or else for the keywords.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void SearchTexts(SearchPlan plan, int p, PointCodeQuery? code, Mode mode, List<SearchText_Data> results)
    {
        if (!useTextFileLinesAsSearchHit || pointerIdsToUse == null) return;
        var part = plan.parts[p];
        for (int t = plan.firstText[p]; t < plan.firstText[p + 1]; t++)
        {
            ref readonly var text = ref plan.texts[t];
            switch (text.found)
            {
                case SearchTextCache.Found.NoFile: continue;
                case SearchTextCache.Found.Failure:
                    if (!quiet) Debug.LogWarning(text.failure);
                    continue;
            }
            if (text.inCorpus < 0) continue;
            if (code != null) SearchTextForCode(text.block, plan.corpus, text.inCorpus, part, text.id, code, results);
            else SearchTextForKeyword(text.block, plan.corpus, text.inCorpus, part, text.id, mode, results);
        }
    }

    /// <summary>Whether any of the first <paramref name="count"/> keywords was found in the corpus's block.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    bool AnyHit(int count, SearchCorpus corpus, int block)
    {
        int first = corpus.FirstEntry(block), end = corpus.FirstEntry(block + 1);
        for (int k = 0; k < count; k++)
        {
            var found = hits[k];
            int at = nextHit[k];
            while (at < found.Count && found[at] < first) at++;
            nextHit[k] = at;
            if (at < found.Count && found[at] < end) return true;
        }
        return false;
    }

    /// <summary>Adds the lines of the corpus's block that the k-th keyword's hits fall in, in order; blocks are
    /// asked in the corpus's order, so each keyword's hits are walked once per search.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void LinesHit(int k, SearchCorpus corpus, int block, List<int> into)
    {
        var found = hits[k];
        int at = nextHit[k], first = corpus.FirstEntry(block), end = corpus.FirstEntry(block + 1);
        while (at < found.Count && found[at] < first) at++;
        for (; at < found.Count && found[at] < end; at++) into.Add(corpus.LineOf(found[at]));
        nextHit[k] = at;
    }

    string MarkCode(SearchLine line, PointCodeQuery code) =>
        highlightFoundStrings ? SearchKeywords.Highlight(line, code.Find(line.plain)) : line.shown;

    /// <summary>The lines of one block that name the code, under their category headers.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void SearchTextForCode(SearchBlock block, SearchCorpus corpus, int inCorpus, GameObject part, string pointerName, PointCodeQuery code,
        List<SearchText_Data> results)
    {
        // Only a line with the code's number can name the code.
        foundLines.Clear();
        LinesHit(0, corpus, inCorpus, foundLines);
        if (foundLines.Count == 0) return;
        var headings = new Headings(block, pointerName, addCategoryHeaderOnTopOfFoundResults, headingsMade);
        var result = blockText.Clear();
        foreach (int l in foundLines)
        {
            var line = block.lines[l];
            if (!code.IsIn(line.plain)) continue;
            headings.Before(l, result);
            result.Append(MarkCode(line, code)).Append('\n');
        }
        if (result.Length > 0)
            results.Add(new SearchText_Data(part, onlyIncludeFoundSentences ? result.ToString() : string.Join("\n", block.lines.Select(l => l.raw))));
    }

    /// <summary>One row per part: a part's later results join its first one, in order (each joined text starts
    /// on a line of its own, after the row's trailing line breaks).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void MergeByPart(List<SearchText_Data> results)
    {
        firstRow.Clear();
        joined.Clear();
        foreach (var r in results)
        {
            if (r.associatedGo == null) continue;
            if (!firstRow.TryGetValue(r.associatedGo, out var row)) firstRow[r.associatedGo] = r;
            else
            {
                if (!joined.TryGetValue(row, out var texts)) joined[row] = texts = new List<string> { row.textContentString };
                texts.Add(r.textContentString);
                r.textContentString = null!;
            }
        }
        if (joined.Count == 0)
        {
            firstRow.Clear();
            return;
        }
        var sb = blockText;
        foreach (var (row, texts) in joined)
        {
            sb.Clear().Append(texts[0]);
            for (int i = 1; i < texts.Count; i++)
            {
                int end = sb.Length;
                while (end > 0 && sb[end - 1] == '\n') end--;
                sb.Length = end;
                sb.Append('\n').Append(texts[i]);
            }
            row.textContentString = sb.ToString();
        }
        // Joined results were marked by a cleared text; a result of no part keeps its own.
        results.RemoveAll(static r => r.textContentString == null);
        firstRow.Clear();
        joined.Clear();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void SearchGoForKeyword(GameObject part, SearchLine name, Mode mode, List<SearchText_Data> results)
    {
        int held = 0;
        foreach (string k in foldedKeywords) if (name.folded.Contains(k, StringComparison.Ordinal)) held++;
        bool matches = mode == Mode.Any ? held > 0 : held == foldedKeywords.Count;
        if (!matches) return;
        string shown = part.name;
        if (highlightFoundStrings)
        {
            SearchKeywords.AppendHighlighted(blockText.Clear(), name, foldedKeywords, ranges);
            shown = blockText.ToString();
        }
        results.Add(new SearchText_Data(part, shown + "\n"));
    }

    // Reused by every search: a block that finds nothing allocates nothing.
    SearchPlan? plan;
    bool quiet;
    // Per keyword (or the code's number): the corpus entries it was found in, and the next one a block takes.
    readonly List<List<int>> hits = new();
    int[] nextHit = new int[4];
    readonly StringBuilder blockText = new();
    readonly List<string> foldedKeywords = new(), foundInLine = new();
    readonly List<bool> remaining = new();
    readonly List<int> foundLines = new(), keywordLines = new();
    // Which keyword each line of a block holds: [keyword * lines + line].
    bool[] holds = new bool[64];
    readonly List<(int start, int end)> ranges = new();
    readonly HashSet<string> seenTexts = new(StringComparer.Ordinal);
    readonly Dictionary<GameObject, SearchText_Data> firstRow = new();
    readonly Dictionary<SearchText_Data, List<string>> joined = new();
    // The headings this search made, by what they were made from; made afresh by each search, which sees a change
    // of language or tables.
    readonly Dictionary<string, string> headingsMade = new(StringComparer.Ordinal);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void SearchTextForKeyword(SearchBlock block, SearchCorpus corpus, int inCorpus, GameObject part, string pointerName, Mode mode,
        List<SearchText_Data> results)
    {
        // Only the lines that hold a keyword can change what the block finds: they are found first, in order.
        int count = foldedKeywords.Count, n = block.lines.Length;
        if (!AnyHit(count, corpus, inCorpus)) return;
        if (holds.Length < count * n) holds = new bool[Math.Max(count * n, holds.Length * 2)];
        else Array.Clear(holds, 0, count * n);
        foundLines.Clear();
        for (int k = 0; k < count; k++)
        {
            keywordLines.Clear();
            LinesHit(k, corpus, inCorpus, keywordLines);
            foreach (int l in keywordLines)
            {
                holds[k * n + l] = true;
                foundLines.Add(l);
            }
        }
        if (foundLines.Count == 0) return;
        if (count > 1) foundLines.Sort();

        var headings = new Headings(block, pointerName, addCategoryHeaderOnTopOfFoundResults, headingsMade);
        var result = blockText.Clear();
        int left = count, previous = -1;
        remaining.Clear();
        for (int i = 0; i < count; i++) remaining.Add(true);
        bool found = false;
        foreach (int l in foundLines)
        {
            if (l == previous) continue;
            previous = l;
            foundInLine.Clear();
            for (int k = 0; k < count; k++)
                if (holds[k * n + l])
                {
                    foundInLine.Add(foldedKeywords[k]);
                    if (remaining[k])
                    {
                        remaining[k] = false;
                        left--;
                    }
                }
            bool byAll = foundInLine.Count == count;
            bool append = mode != Mode.AllInOneLine || byAll;
            if (!append) continue;
            var line = block.lines[l];
            if (onlyIncludeFoundSentences)
            {
                headings.Before(l, result);
                if (highlightFoundStrings)
                {
                    ranges.Clear();
                    foreach (string k in foundInLine) block.AddRanges(l, k, ranges);
                    SearchKeywords.AppendMarked(result, line, ranges);
                }
                else result.Append(line.shown);
                result.Append('\n');
            }
            else headings.Before(l, null);
            if (mode != Mode.AllInText || left == 0) found = true;
        }
        if (!found) return;
        string text = onlyIncludeFoundSentences ? result.ToString() : string.Join("\n", block.lines.Select(l => l.raw));
        results.Add(new SearchText_Data(part, text));
    }

    /// <summary>The headings above a block's found lines: the block's name (the pointer's) above the lines before
    /// any header line, and with <c>byHeaderLine</c> the nearest header line's own text above the lines under it,
    /// each shown once, above the first line found under it.</summary>
    struct Headings(SearchBlock block, string pointerName, bool byHeaderLine, Dictionary<string, string> made)
    {
        // The header line whose heading was shown (-1: the block's name); none yet.
        int shown = -2;

        /// <summary>Appends the heading due above the line unless it was shown; into null only counts it as shown.</summary>
        public void Before(int line, StringBuilder? into)
        {
            int header = byHeaderLine ? block.HeaderAbove(line) : -1;
            if (header == shown) return;
            shown = header;
            if (into == null) return;
            // By the block's name or the header line as written: either makes the same heading wherever it stands.
            string by = header < 0 ? pointerName : block.lines[header].raw;
            if (!made.TryGetValue(by, out var heading))
                made[by] = heading = CategoryHeader(header < 0 ? pointerName : LocalDataTools.CleanTextForSaving(by));
            into.Append(heading);
        }
    }

    /// <summary>The heading above the lines found under a block: the block's name in the reader's language
    /// ("Found in: Combinations"), or the name itself for a block the tables do not know.</summary>
    static string CategoryHeader(string name)
    {
        string key = SectionKeyPrefix + name, section = Localization.Localize(key);
        return "<b>" + string.Format(Localization.Localize(FoundInFormat), section == key ? name : section) + "</b>\n";
    }

    // ---- showing -------------------------------------------------------------------------------

    void DisplayResults()
    {
        if (foundSearchData.Count == 0)
        {
            DisplayFeedback(Localization.Localize(NoMatchesMessage));
            return;
        }
        if (setDisplaySettingsEachRectChange && !sizeWatcherRunning) watching = StartCoroutine(CheckScrollerSizeChange());
        if (scroller == null) return;
        SetShown(scroller.gameObject, true);
        scroller.Delegate = this;
        // This list counts its scroll from the top, so the first results show at factor 0.
        scroller.ReloadData(0);
    }

    IEnumerator CheckScrollerSizeChange()
    {
        sizeWatcherRunning = true;
        while (true)
        {
            yield return new WaitForSeconds(SizeWatchSeconds);
            if (scroller == null || scrollerRect == null || !scroller.gameObject.activeInHierarchy) continue;
            var size = scrollerRect.rect.size;
            if ((size - currScrollerSize).sqrMagnitude < 1e-10f) continue;
            if (foundSearchData.Count > 0) scroller.ReloadData(0);
            currScrollerSize = size;
        }
    }

    void DisplayFeedback(string message)
    {
        if (feedbackLabel != null && !feedbackLabel.IsDestroyed)
        {
            feedbackLabel.gameObject.SetActive(true);
            feedbackLabel.text = message;
        }
        else Debug.Log(message);
        SetShown(showAtSearchStartOnly, false);
    }

    void ShowHideDuringLoading(bool loading)
    {
        SetShown(showDuringLoading, loading);
        SetShown(hideDuringLoading, !loading);
    }

    static void SetShown(GameObject? go, bool shown)
    {
        if (go != null && !go.IsDestroyed) go.SetActive(shown);
    }

    // ---- the list's data source ----------------------------------------------------------------

    public int GetNumberOfCells(RecyclingList list) => foundSearchData.Count;

    public float GetCellViewSize(RecyclingList list, int dataIndex)
    {
        var template = elementPrefabToInstantiate;
        if (template == null) return 1;
        var rect = template.transform as RectTransform;
        if (!resizeCellToFitData || template.searchFoundContent == null || dataIndex < 0 || dataIndex >= foundSearchData.Count)
            return rect == null ? 1 : rect.rect.height;
        return GUITools.GetHeightForFitText(template.searchFoundContent, foundSearchData[dataIndex].textContentString) + AddToSize;
    }

    public RecyclingListCell GetCellView(RecyclingList list, int dataIndex, int cellIndex)
    {
        var cell = (SearchSelectionObjects_Element)list.GetCellView(elementPrefabToInstantiate!);
        cell.name = "Cell " + dataIndex;
        cell.SetData(dataIndex >= 0 && dataIndex < foundSearchData.Count ? foundSearchData[dataIndex] : null);
        return cell;
    }
}

// The part and text search: a debounced search over the names of a set of parts and over the texts
// their pointers lead to, with the results in a recycling list. Typed text is split at commas and spaces;
// spaces ask for all words in one line, commas for any of them. The texts come from a per-file cache, so
// a keystroke does not read every file again.
using System.Collections;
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

    // The first search reads no file: the texts are read on a worker from the frame after start.
    IEnumerator WarmAfterStart()
    {
        yield return null;
        WarmTextCache();
        var cache = SearchTextCache.Current;
        while (cache.Warming) yield return null;
        cache.TakeInWarmed();
    }

    /// <summary>Has the texts the search reads read ahead on a worker (see <see cref="SearchTextCache.Warm"/>).</summary>
    public void WarmTextCache()
    {
        if (!useTextFileLinesAsSearchHit || pointerIdsToUse == null) return;
        var wanted = new List<SearchTextCache.Wanted>();
        var parts = Parts();
        foreach (var part in parts)
        {
            var pointers = part.GetComponent<LocalTextFile_Pointer>();
            if (pointers == null) continue;
            foreach (string id in pointerIdsToUse)
                if (pointers.GetSaveLoadPointerForID(id) is { } pointer)
                    wanted.Add(new(pointer.savePathPointer, pointer.loadPathPointer, useTextBlockPointers ? pointer.textBlockPointer : null));
        }
        SearchTextCache.Current.Warm(wanted, userCopies: !onlyUseLoadFromPath, parts.Select(p => p.name).ToArray());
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
        StopAllCoroutines();
        sizeWatcherRunning = false;
        this.keyword = keyword ?? "";
        if (isActiveAndEnabled) StartCoroutine(SearchNow());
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
        StopAllCoroutines();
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
        foundSearchData.AddRange(FindResults(keyword));
        ShowHideDuringLoading(false);
        DisplayResults();
    }

    /// <summary>The results for a search text, without the wait and without touching the list.</summary>
    public List<SearchText_Data> FindResults(string searchText)
    {
        var results = new List<SearchText_Data>();
        keywordSplitted = SearchKeywords.Split(searchText);
        // A text of nothing but blanks and separators asks for nothing, so it finds nothing.
        if (keywordSplitted.Count == 0) return results;

        if (autoUseSplittedKeywordsType)
        {
            allSplittedKeywordsNeedToBeFoundInText = false;
            allSplittedKeywordsNeedToBeFoundInSameSentence = !searchText.Contains(',');
        }
        var mode = allSplittedKeywordsNeedToBeFoundInSameSentence ? Mode.AllInOneLine
            : allSplittedKeywordsNeedToBeFoundInText ? Mode.AllInText
            : Mode.Any;

        var parts = Parts();
        var code = recogniseCodeQueries ? PointCodeQuery.TryParse(searchText, KnownMeridians(parts)) : null;
        if (code != null)
        {
            // The code's own point first, then the lines that name the code.
            if (useGoNameAsSearchHit)
                foreach (var part in parts)
                    if (code.Names(part.name)) results.Add(new SearchText_Data(part, MarkCode(new SearchLine(part.name), code) + "\n"));
            Action<SearchLine[], GameObject, string> test = (lines, part, id) => SearchTextForCode(lines, part, id, code, results);
            foreach (var part in parts) SearchTexts(part, test);
        }
        else
        {
            Action<SearchLine[], GameObject, string> test = (lines, p, id) => SearchTextForKeyword(lines, p, id, mode, results);
            foreach (var part in parts)
            {
                if (useGoNameAsSearchHit) SearchGoForKeyword(part, mode, results);
                SearchTexts(part, test);
            }
        }
        if (removeDoubleResults)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            results.RemoveAll(r => !seen.Add(r.textContentString));
        }
        if (oneResultPerPart) MergeByPart(results);
        return results;
    }

    /// <summary>Runs the text test on each searched block of the part's texts.</summary>
    void SearchTexts(GameObject part, Action<SearchLine[], GameObject, string> test)
    {
        if (!useTextFileLinesAsSearchHit || pointerIdsToUse == null) return;
        var cache = SearchTextCache.Current;
        var pointers = part.GetComponent<LocalTextFile_Pointer>();
        if (pointers == null) return;
        foreach (string id in pointerIdsToUse)
        {
            var pointer = pointers.GetSaveLoadPointerForID(id);
            if (pointer == null) continue;
            var file = !onlyUseLoadFromPath && cache.FileExists(pointer.savePathPointer) ? pointer.savePathPointer : pointer.loadPathPointer;
            if (!cache.FileExists(file)) continue;
            if (!cache.TryGetBlock(file, useTextBlockPointers ? pointer.textBlockPointer : null, out var lines, out string failure))
            {
                Debug.LogWarning(failure);
                continue;
            }
            if (lines.Length == 0) continue;
            test(lines, part, id);
        }
    }

    /// <summary>The meridian codes the searched parts' names start with ("ST" of "ST 36 Zusanli").</summary>
    static HashSet<string> KnownMeridians(List<GameObject> parts)
    {
        var codes = new HashSet<string>(StringComparer.Ordinal);
        var cache = SearchTextCache.Current;
        foreach (var part in parts)
            if (cache.MeridianOf(part.name) is { } code) codes.Add(code);
        return codes;
    }

    string MarkCode(SearchLine line, PointCodeQuery code) =>
        highlightFoundStrings ? SearchKeywords.Highlight(line, code.Find(line.plain)) : line.shown;

    /// <summary>The lines of one block that name the code, under their category headers.</summary>
    void SearchTextForCode(SearchLine[] lines, GameObject part, string pointerName, PointCodeQuery code, List<SearchText_Data> results)
    {
        // The heading is made only above a found line: most blocks have none.
        var category = new PendingCategory(pointerName);
        var result = blockText.Clear();
        foreach (var line in lines)
        {
            if (line.isHeader)
            {
                if (addCategoryHeaderOnTopOfFoundResults) category = new PendingCategory(line);
                continue;
            }
            if (!code.IsIn(line.plain)) continue;
            category.AppendOnce(result);
            result.Append(MarkCode(line, code)).Append('\n');
        }
        if (result.Length > 0)
            results.Add(new SearchText_Data(part, onlyIncludeFoundSentences ? result.ToString() : string.Join("\n", lines.Select(l => l.raw))));
    }

    /// <summary>One row per part: a part's later results join its first one, in order.</summary>
    static void MergeByPart(List<SearchText_Data> results)
    {
        var first = new Dictionary<GameObject, SearchText_Data>();
        results.RemoveAll(r =>
        {
            if (r.associatedGo == null) return false;
            if (!first.TryGetValue(r.associatedGo, out var row))
            {
                first[r.associatedGo] = r;
                return false;
            }
            row.textContentString = row.textContentString.TrimEnd('\n') + "\n" + r.textContentString;
            return true;
        });
    }

    /// <summary>The searched parts: one per object name, the first active namesake when there is one.</summary>
    List<GameObject> Parts()
    {
        var candidates = gosToUse.GetChildren().Where(go => go.GetComponent<SelectionObject>() != null).ToList();
        return candidates.RemoveWithDoubleName(favorVisibleGo: true);
    }

    void SearchGoForKeyword(GameObject part, Mode mode, List<SearchText_Data> results)
    {
        var name = SearchTextCache.Current.Name(part.name);
        int hits = 0;
        foreach (string k in keywordSplitted) if (SearchKeywords.Occurs(name.plain, k)) hits++;
        bool matches = mode == Mode.Any ? hits > 0 : hits == keywordSplitted.Count;
        if (!matches) return;
        string shown = highlightFoundStrings ? SearchKeywords.Highlight(name, keywordSplitted) : part.name;
        results.Add(new SearchText_Data(part, shown + "\n"));
    }

    // Reused by every block of a search: a block that finds nothing allocates nothing.
    readonly StringBuilder blockText = new();
    readonly List<string> remaining = new(), foundInLine = new();

    void SearchTextForKeyword(SearchLine[] lines, GameObject part, string pointerName, Mode mode, List<SearchText_Data> results)
    {
        var category = new PendingCategory(pointerName);
        var result = blockText.Clear();
        remaining.Clear();
        remaining.AddRange(keywordSplitted);
        bool found = false;
        foreach (var line in lines)
        {
            if (line.isHeader)
            {
                if (addCategoryHeaderOnTopOfFoundResults) category = new PendingCategory(line);
                continue;
            }
            foundInLine.Clear();
            foreach (string k in keywordSplitted)
                if (SearchKeywords.Occurs(line.plain, k))
                {
                    foundInLine.Add(k);
                    remaining.Remove(k);
                }
            bool byAny = foundInLine.Count > 0;
            bool byAll = foundInLine.Count == keywordSplitted.Count;
            bool append = mode == Mode.AllInOneLine ? byAll : byAny;
            if (!append) continue;
            if (onlyIncludeFoundSentences)
            {
                string shown = highlightFoundStrings ? SearchKeywords.Highlight(line, foundInLine) : line.shown;
                category.AppendOnce(result);
                result.Append(shown).Append('\n');
            }
            else category.Drop();
            if (mode != Mode.AllInText || remaining.Count == 0) found = true;
        }
        if (!found) return;
        string text = onlyIncludeFoundSentences ? result.ToString() : string.Join("\n", lines.Select(l => l.raw));
        results.Add(new SearchText_Data(part, text));
    }

    /// <summary>The heading due above the next found line: a block's name (the pointer's, or the text's own
    /// header line), turned into its heading only when a line is found under it, and shown once.</summary>
    struct PendingCategory
    {
        string? name;
        SearchLine? header;

        public PendingCategory(string name) { this.name = name; header = null; }
        public PendingCategory(SearchLine header) { name = null; this.header = header; }

        public void AppendOnce(StringBuilder into)
        {
            if (header != null) name = LocalDataTools.CleanTextForSaving(header.raw);
            if (name != null) into.Append(CategoryHeader(name));
            Drop();
        }

        public void Drop() { name = null; header = null; }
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
        if (setDisplaySettingsEachRectChange && !sizeWatcherRunning) StartCoroutine(CheckScrollerSizeChange());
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

// The older search: one source at a time (the lines of a text resource, the lines of a text file, or the
// names of a set of objects). In a text every header line opens a block named after a part, and the hits
// of each block make one row (the block's name and the found lines, the typed text in bold); object hits
// make name-search rows. Rows are scene objects made from templates. The typed text is matched at word
// starts, literally and without regard to case.
using System.Collections;
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;

namespace Jingluo.Atlas.Content;

/// <summary>
/// Runs a search as a coroutine and turns its hits into rows. Search stops the running coroutine
/// and picks a source by searchType; both search coroutines first wait for SearchStart, which
/// clears the old rows, checks the length and pauses. Then the hits are collected, the loading
/// display is ended, rows or a message are shown and OnSearchEnd is raised. elementInstances holds
/// the rows of either kind until the next start or reset destroys them.
/// </summary>
public class SearchManager : Behaviour
{
    public const string TooShortKey = "need at least {0} characters to search...";
    public const string NoMatchesKey = "no matches found";
    public const string NoHeaders = "NoHeaders";
    public const float WaitSeconds = 0.5f;

    public SearchType searchType;
    public InputField? inputfield;
    public bool searchOnValueChange;
    public GetChildrenOptions gosToSearchThrough = new();
    public SearchGameObjects_ResultElement? goElementToInstantiate;
    public Transform? parentTo_gos;
    public LocalFilePathPointer filePath = new(BasePath.Resources, "");
    public TextAsset? fileToSearch;
    /// <summary>
    /// Not searched here: a tapped text row looks in this set for the object named by its block.
    /// </summary>
    public GetChildrenOptions findAssociatedGoIn = new();
    public Search_TextResultElement? textElementToInstantiate;
    public Transform? parentTo_text;
    /// <summary>
    /// Zero or less still refuses an empty text, because SearchStart tests for that separately.
    /// </summary>
    public int minCharsNeeded = 2;
    public Text? messages;
    public GameObject? showDuringLoading;
    public GameObject? hideDuringLoading;
    public EventList OnSearchEnd = new();
    public List<GameObject> searchCompGoList = new();
    public List<GameObject> elementInstances = new();
    /// <summary>
    /// Taken once in Start and written back by resetSearch, which uses an empty text if it is still
    /// null.
    /// </summary>
    public string? startInputFieldText;
    public string? searchKeyword;
    public List<SearchTextItem> textMatchesFound = new();
    public List<SearchGoItem> goMatchesFound = new();
    /// <summary>
    /// The answer of SearchStart to the coroutine waiting for it, since an iterator cannot return a
    /// result.
    /// </summary>
    public bool notAllowedToRun;
    /// <summary>
    /// Raised while resetSearch writes the input, so that the change listener does not start a
    /// search.
    /// </summary>
    public bool resetting;
    public static SearchManager? searchManager;

    public static SearchManager? Instance() => SceneSingleton.Instance(ref searchManager, "SearchManager");

    protected override void Start()
    {
        if (inputfield == null) return;
        startInputFieldText = inputfield.text;
        inputfield.onValueChanged.AddListener(text =>
        {
            if (searchOnValueChange && !resetting) Search(text);
        });
    }

    /// <summary>
    /// Null counts as empty text, which SearchStart refuses with the too-short message.
    /// </summary>
    public void Search(string keyword)
    {
        // Together with the pause in SearchStart this merges fast typing: "h", "he" and "hea"
        // within half a second leave only the search for "hea".
        StopAllCoroutines();
        if (!isActiveAndEnabled) return;
        keyword ??= "";
        switch (searchType)
        {
            case SearchType.textAsset:
                if (fileToSearch != null) StartCoroutine(SearchThroughText(keyword, (fileToSearch.text ?? "").SplitLines()));
                else if (Application.isDebugBuild) Debug.LogWarning("no textasset gotten");
                break;
            case SearchType.textFromPath:
                ReadTextFromFileThenSearch(keyword, filePath);
                break;
            case SearchType.gameObjects:
                if (!gosToSearchThrough.parents.isNullOrEmpty()) StartCoroutine(SearchGameObjects(keyword, gosToSearchThrough));
                else if (Application.isDebugBuild) Debug.LogWarning("no gameobjects to search through gotten");
                break;
        }
    }

    public void resetSearch()
    {
        resetting = true;
        DeleteUIMatchInstances();
        if (inputfield != null) inputfield.text = startInputFieldText ?? "";
        SetShown(messages?.gameObject, false);
        resetting = false;
    }

    /// <summary>
    /// The file is read before the coroutine starts, so a failed read or a file of only empty lines
    /// returns without touching the rows or raising OnSearchEnd.
    /// </summary>
    void ReadTextFromFileThenSearch(string keyword, LocalFilePathPointer path)
    {
        if (Application.isDebugBuild) Debug.Log("try to read file at: " + LocalDataTools.GetFullPath(path));
        List<string> lines;
        try { lines = LocalDataTools.ReadTextFile(path); }
        catch (FileNotFoundException e)
        {
            Debug.LogWarning(e.Message);
            ContentNotices.Error("noFileFoundAtPath");
            return;
        }
        catch (Exception e)
        {
            Debug.LogWarning(e.Message);
            Debug.LogWarning(e.StackTrace ?? "");
            ContentNotices.Error("generalUnknownError");
            return;
        }
        if (lines.isNullOrEmpty() || lines.All(string.IsNullOrEmpty))
        {
            Debug.LogWarning("file found and all, but contains no text, how can search through?");
            return;
        }
        StartCoroutine(SearchThroughText(keyword, lines));
    }

    IEnumerator SearchStart(string keyword)
    {
        SetSearchStartUI();
        DeleteUIMatchInstances();
        notAllowedToRun = false;
        // With a minimum of 2, "h" is refused (1 < 2) and "he" goes on.
        if (keyword.Length == 0 || keyword.Length < minCharsNeeded)
        {
            // Must come before displayMessage, because it hides the message object.
            SetSearchEndUI();
            displayMessage(string.Format(ContentNotices.Localize(TooShortKey), minCharsNeeded));
            notAllowedToRun = true;
            yield break;
        }
        yield return new WaitForSeconds(WaitSeconds);
        if (Application.isDebugBuild) Debug.Log("search");
    }

    IEnumerator SearchThroughText(string keyword, List<string> lines)
    {
        if (lines.Count == 0)
        {
            Debug.LogWarning("no file text gotten to search...");
            yield break;
        }
        yield return SearchStart(keyword);
        // A refused text ends here without OnSearchEnd; a search without hits does raise it.
        if (notAllowedToRun) yield break;
        textMatchesFound = FindBlocks(lines, keyword);
        SetSearchEndUI();
        if (textMatchesFound.Count == 0) displayMessage(ContentNotices.Localize(NoMatchesKey));
        else ShowTextMatches();
        OnSearchEnd.Invoke();
    }

    /// <summary>The blocks of the lines that hold the text at a word start, each with its found lines marked;
    /// lines before the first header make a block "NoHeaders".</summary>
    public static List<SearchTextItem> FindBlocks(List<string> lines, string keyword)
    {
        var blocks = new List<SearchTextItem>();
        // Example: with "[A]" and "[B]" as header lines, searching "pain" in "pain scale", "[A]",
        // "back pain", "[B]", "rest" gives two blocks, NoHeaders and A; B has no hit and is
        // dropped.
        var current = new SearchTextItem { header = NoHeaders };
        foreach (string line in lines)
        {
            if (LocalDataTools.IsHeaderLine(line))
            {
                if (current.foundLines.Count > 0) blocks.Add(current);
                // Brackets go wherever they stand in the line, then the outer spaces: "[ A 1 ]"
                // becomes "A 1". The same name serves as the row's title and as the object name a
                // tap looks for, so it must match that object's name. The NoHeaders block keeps an
                // empty reference.
                string name = line.Replace("[", "").Replace("]", "").Trim();
                current = new SearchTextItem { header = name, objectReferenceID = name };
                continue;
            }
            string? marked = SearchKeywords.MarkWordStarts(line ?? "", keyword);
            if (marked != null) current.foundLines.Add(marked);
        }
        // No header follows the last block, so it is added here.
        if (current.foundLines.Count > 0) blocks.Add(current);
        return blocks;
    }

    IEnumerator SearchGameObjects(string keyword, GetChildrenOptions set)
    {
        yield return SearchStart(keyword);
        if (notAllowedToRun) yield break;
        goMatchesFound = new List<SearchGoItem>();
        foreach (var go in set.GetChildren().RemoveWithDoubleName(favorVisibleGo: true))
        {
            // Objects without a Renderer are skipped even when their name would match.
            if (go == null || go.IsDestroyed || go.GetComponent<Renderer>() == null) continue;
            string? marked = SearchKeywords.MarkWordStarts(go.name, keyword);
            if (marked != null) goMatchesFound.Add(new SearchGoItem { elementName = marked, associatedGo = go });
        }
        SetSearchEndUI();
        if (goMatchesFound.Count == 0) displayMessage(ContentNotices.Localize(NoMatchesKey));
        else ShowGameObjectMatches();
        OnSearchEnd.Invoke();
    }

    void ShowTextMatches()
    {
        if (textElementToInstantiate != null)
            foreach (var block in textMatchesFound)
                MakeRow(textElementToInstantiate.gameObject, parentTo_text)?.GetComponent<Search_TextResultElement>()
                    ?.setup(block.header, block.foundLines, block.objectReferenceID);
        // Only the outer list is emptied, so the line lists handed to the rows stay intact.
        // Listeners of OnSearchEnd find no hits here any more.
        textMatchesFound.Clear();
    }

    /// <summary>
    /// Without a template no rows are made, but the hits are still cleared.
    /// </summary>
    void ShowGameObjectMatches()
    {
        if (goElementToInstantiate != null)
            foreach (var hit in goMatchesFound)
                MakeRow(goElementToInstantiate.gameObject, parentTo_gos)?.GetComponent<SearchGameObjects_ResultElement>()
                    ?.SetData(new GoSearchData { title = hit.elementName, associatedGo = hit.associatedGo });
        goMatchesFound.Clear();
    }

    /// <summary>
    /// The row takes the parent's space, gets scale one and is switched on, so an inactive template
    /// works too. Only rows added to elementInstances are removed later.
    /// </summary>
    GameObject? MakeRow(GameObject template, Transform? parent)
    {
        var row = Instantiate(template, parent, false);
        row.transform.localScale = Vector3.one;
        row.SetActive(true);
        elementInstances.Add(row);
        return row;
    }

    void DeleteUIMatchInstances()
    {
        // Rows already destroyed elsewhere are skipped.
        foreach (var row in elementInstances) if (row != null && !row.IsDestroyed) Destroy(row);
        elementInstances.Clear();
    }

    void SetSearchStartUI()
    {
        SetShown(showDuringLoading, true);
        SetShown(hideDuringLoading, false);
        SetShown(messages?.gameObject, false);
    }

    /// <summary>
    /// Hides the message as well, so callers run it before they show one.
    /// </summary>
    void SetSearchEndUI()
    {
        SetShown(showDuringLoading, false);
        SetShown(hideDuringLoading, true);
        SetShown(messages?.gameObject, false);
    }

    /// <summary>
    /// Without a usable message label the text goes to the log.
    /// </summary>
    public void displayMessage(string message)
    {
        if (messages == null || messages.IsDestroyed)
        {
            Debug.Log(message);
            return;
        }
        messages.gameObject.SetActive(true);
        messages.text = message;
    }

    static void SetShown(GameObject? go, bool shown)
    {
        if (go != null && !go.IsDestroyed) go.SetActive(shown);
    }
}

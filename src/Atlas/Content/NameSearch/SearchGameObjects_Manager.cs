// The name search: looks for the typed text at the start of a word in the names of a set of scene objects
// that have a renderer (one object per name, a shown one first) and lists the hits, the typed text in bold,
// in a recycling list. The text is matched literally and without regard to case; a keystroke restarts the
// one-second wait, so only the last text is searched.
using System.Collections;
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Content;

/// <summary>
/// Typing calls Search, which starts SearchNow; that stores the hits of FindHits in searchData and
/// reloads the scroller, which then asks this class for its rows. Count and rows are both read from
/// searchData, so a change to it needs a ReloadData before the list shows it.
/// </summary>
public class SearchGameObjects_Manager : Behaviour, IRecyclingListDataSource
{
    public const string TooShortKey = "need at least {0} characters to search...";
    public const string NoMatchesKey = "no matches found...";
    public const float WaitSeconds = 1f;

    public InputField? inputfield;
    public RecyclingList? scroller;
    public GetChildrenOptions gosToSearchThrough = new();
    /// <summary>
    /// With 2, "l" only brings up the notice while "lu" is searched. An empty text is turned down
    /// even when this is 0.
    /// </summary>
    public int minCharsNeeded = 2;
    public SearchGameObjects_ResultElement? elementPrefabToInstantiate;
    public Text? feedback;
    public GameObject? showDuringLoading;
    public GameObject? hideDuringLoading;
    public List<GoSearchData> searchData = new();
    public string startString = "";

    protected override void Start()
    {
        if (inputfield == null) return;
        inputfield.onValueChanged.AddListener(Search);
        // Keeps the field's text as it was at start, for ResetSearch to put back.
        startString = inputfield.text;
    }

    /// <summary>
    /// A wait cut short by switching the object off never reaches its own closing call, so the
    /// loading look is taken down here.
    /// </summary>
    protected override void OnEnable() => ShowHideDuringLoading(false);

    public void Search(string keyword)
    {
        if (scroller != null) scroller.Delegate = this;
        // Ends the wait of the previous keystroke; without it each typed letter would bring its
        // own search and reload.
        StopAllCoroutines();
        if (isActiveAndEnabled) StartCoroutine(SearchNow(keyword ?? ""));
    }

    public void ResetSearch()
    {
        if (inputfield != null)
        {
            // The listener is off while the text is put back, so the reset does not itself start a
            // search. This drops listeners added by other code too, and only Search is hooked up
            // again.
            inputfield.onValueChanged.RemoveAllListeners();
            inputfield.text = startString;
            inputfield.onValueChanged.AddListener(Search);
        }
        SetShown(scroller?.gameObject, false);
        SetShown(feedback?.gameObject, false);
    }

    IEnumerator SearchNow(string keyword)
    {
        // Old hits go before the wait, so the list has no rows to report until the new ones are
        // found.
        searchData = new List<GoSearchData>();
        SetShown(scroller?.gameObject, false);
        SetShown(feedback?.gameObject, false);
        ShowHideDuringLoading(true);
        if (keyword.Length == 0 || keyword.Length < minCharsNeeded)
        {
            DisplayFeedback(string.Format(Text(TooShortKey), minCharsNeeded));
            ShowHideDuringLoading(false);
            yield break;
        }
        yield return new WaitForSeconds(WaitSeconds);
        if (Application.isDebugBuild) Debug.Log("search for: " + keyword);
        searchData = FindHits(keyword);
        if (searchData.Count == 0) DisplayFeedback(Text(NoMatchesKey));
        else if (scroller != null)
        {
            // The scroller was hidden at the start of the search, so it is shown again before it
            // loads its rows.
            SetShown(scroller.gameObject, true);
            scroller.Delegate = this;
            scroller.ReloadData(0);
        }
        ShowHideDuringLoading(false);
    }

    /// <summary>The hits for a text, without the wait and without touching the list.</summary>
    public List<GoSearchData> FindHits(string keyword)
    {
        var hits = new List<GoSearchData>();
        foreach (var go in gosToSearchThrough.GetChildren().RemoveWithDoubleName(favorVisibleGo: true))
        {
            if (go == null || go.IsDestroyed || go.GetComponent<Renderer>() == null) continue;
            // Null means that no word of the name starts with the text: "lu" finds "Left Lung",
            // "ung" does not.
            string? title = SearchKeywords.MarkWordStarts(go.name, keyword);
            if (title != null) hits.Add(new GoSearchData { title = title, associatedGo = go });
        }
        return hits;
    }

    /// <summary>
    /// Without a translation the key itself is shown, which is why the keys are readable sentences.
    /// A translation of TooShortKey must keep {0} for the number to appear.
    /// </summary>
    static string Text(string key) => Localization.LocalizeKey(key) ?? key;

    void DisplayFeedback(string message)
    {
        if (feedback == null || feedback.IsDestroyed)
        {
            Debug.Log(message);
            return;
        }
        feedback.gameObject.SetActive(true);
        feedback.text = message;
    }

    void ShowHideDuringLoading(bool loading)
    {
        SetShown(showDuringLoading, loading);
        SetShown(hideDuringLoading, !loading);
    }

    static void SetShown(GameObject? go, bool shown)
    {
        if (go != null && !go.IsDestroyed && go.activeSelf != shown) go.SetActive(shown);
    }

    // ---- the list's data source ----------------------------------------------------------------

    public int GetNumberOfCells(RecyclingList list) => searchData.Count;

    /// <summary>
    /// Rows all get the template's own height, or 1 when there is no template or it has no
    /// RectTransform.
    /// </summary>
    public float GetCellViewSize(RecyclingList list, int dataIndex) =>
        elementPrefabToInstantiate?.transform is RectTransform rect ? rect.rect.height : 1;

    public RecyclingListCell GetCellView(RecyclingList list, int dataIndex, int cellIndex)
    {
        // Needs the template to be set; the cell handed back may have shown another row before.
        var cell = (SearchGameObjects_ResultElement)list.GetCellView(elementPrefabToInstantiate!);
        cell.gameObject.name = "Cell " + dataIndex;
        // An index outside the hits passes null, so SetData has to accept it.
        cell.SetData(dataIndex >= 0 && dataIndex < searchData.Count ? searchData[dataIndex] : null);
        return cell;
    }
}

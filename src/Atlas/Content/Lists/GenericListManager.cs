// The level list: shows the entries of one level in a recycling list, opens the level an entry leads to
// (keeping the levels above on a return stack), and searches the leaves of the whole tree as the user
// types, with each hit in bold. A leaf is a final pick: its cell writes its title and id into a form.
namespace Jingluo.Atlas.Content;

public class GenericListManager : Behaviour, IRecyclingListDataSource
{
    public const string HitOpen = "<b>", HitClose = "</b>";

    public RecyclingList? scroller;
    public GenericListElement? element;
    public GenericListDisplayData? dataToDisplay;
    public InputField? searchInputField;
    public GameObject? noSearchResultsFound;
    public GameObject? showHideScroller;
    public Button? returnButton;
    public List<GenericListData> genericDataList = new();
    public List<GenericListDisplayData> previousLevelsDataToDisplay = new();
    public GenericListDisplayData? currentLevelDataToDisplay;
    public EventList OnNoReturnPossible = new();
    public EventList OnReturnPossible = new();
    /// <summary>Says why a level shows no entries (its file is missing, empty, ...).</summary>
    public Text? feedbackLabel;

    protected override void OnEnable() => SetReturnButtonVisibility();

    protected override void OnDisable() => returnButton?.onClick.RemoveAllListeners();

    /// <summary>Opens the list at its top level, hooked to its search field and return button.</summary>
    public void ShowList()
    {
        if (searchInputField != null)
        {
            searchInputField.gameObject.SetActive(true);
            searchInputField.onValueChanged.RemoveAllListeners();
            searchInputField.onValueChanged.AddListener(Search);
        }
        if (returnButton != null)
        {
            returnButton.gameObject.SetActive(false);
            returnButton.onClick.RemoveAllListeners();
            returnButton.onClick.AddListener(Return);
        }
        SetShown(showHideScroller, true);
        previousLevelsDataToDisplay.Clear();
        currentLevelDataToDisplay = null;
        if (dataToDisplay == null || dataToDisplay.IsDestroyed) return;
        if (dataToDisplay.genericDataList.Count > 0) ShowList(dataToDisplay);
        else ShowEmpty(dataToDisplay);
    }

    public void ShowList(GenericListDisplayData? data)
    {
        if (data == null || data.IsDestroyed) return;
        if (currentLevelDataToDisplay != null) previousLevelsDataToDisplay.Add(currentLevelDataToDisplay);
        currentLevelDataToDisplay = data;
        SetReturnButtonVisibility();
        ShowList(data.genericDataList);
        if (data.genericDataList.Count == 0) ShowEmpty(data);
    }

    public void ShowList(List<GenericListData>? dataList)
    {
        bool any = dataList != null && dataList.Count > 0;
        SetShown(scroller?.gameObject, any);
        ListMessages.Hide(feedbackLabel);
        if (!any) return;
        genericDataList = new List<GenericListData>(dataList!);
        if (scroller == null) return;
        scroller.Delegate = this;
        scroller.ReloadData(0);
    }

    void ShowEmpty(GenericListDisplayData data)
    {
        SetShown(scroller?.gameObject, false);
        ListMessages.Show(feedbackLabel, ListMessages.Text(data.fillProblem ?? ListMessages.NoEntriesKey));
    }

    public void SetReturnButtonVisibility()
    {
        bool canReturn = previousLevelsDataToDisplay.Count > 0;
        SetShown(returnButton?.gameObject, canReturn);
        if (canReturn) OnReturnPossible.Invoke();
        else OnNoReturnPossible.Invoke();
    }

    public void Return()
    {
        if (previousLevelsDataToDisplay.Count > 0)
        {
            var level = previousLevelsDataToDisplay[^1];
            previousLevelsDataToDisplay.RemoveAt(previousLevelsDataToDisplay.Count - 1);
            if (level != null && !level.IsDestroyed)
            {
                // Opening it pushes the level being left, which is not a way back.
                ShowList(level);
                previousLevelsDataToDisplay.RemoveAt(previousLevelsDataToDisplay.Count - 1);
            }
        }
        SetReturnButtonVisibility();
    }

    /// <summary>After a final pick: the list goes and lets go of its search field.</summary>
    public void ClickedLastItem()
    {
        SetShown(showHideScroller, false);
        if (searchInputField == null) return;
        searchInputField.onValueChanged.RemoveAllListeners();
        searchInputField.text = "";
    }

    /// <summary>The leaves of the whole tree whose title holds the keyword (literally, any case), each hit in
    /// bold; the results are no level, so the return stack stays as it is.</summary>
    public void Search(string keyword)
    {
        if (Application.isDebugBuild) Debug.Log("search generic list for: " + keyword);
        if (string.IsNullOrEmpty(keyword))
        {
            ShowList();
            SetShown(noSearchResultsFound, false);
            return;
        }
        var results = FindLeaves(keyword);
        SetShown(noSearchResultsFound, results.Count == 0);
        ShowList(results);
    }

    public List<GenericListData> FindLeaves(string keyword)
    {
        var results = new List<GenericListData>();
        if (dataToDisplay == null || dataToDisplay.IsDestroyed || string.IsNullOrEmpty(keyword)) return results;
        var keywords = new[] { keyword };
        foreach (var level in dataToDisplay.GetComponentsInChildren<GenericListDisplayData>(true))
            foreach (var entry in level.genericDataList)
            {
                if (!entry.IsLeaf) continue;
                var title = new SearchLine(entry.title);
                if (!SearchKeywords.Occurs(title.plain, keyword)) continue;
                results.Add(new GenericListData { title = SearchKeywords.Highlight(title, keywords, HitOpen, HitClose), id = entry.id });
            }
        return results;
    }

    static void SetShown(GameObject? go, bool shown)
    {
        if (go != null && !go.IsDestroyed && go.activeSelf != shown) go.SetActive(shown);
    }

    // ---- the list's data source ----------------------------------------------------------------

    public int GetNumberOfCells(RecyclingList list) => genericDataList.Count;

    public float GetCellViewSize(RecyclingList list, int dataIndex) =>
        element != null && element.transform is RectTransform rect ? rect.rect.height : 1;

    public RecyclingListCell GetCellView(RecyclingList list, int dataIndex, int cellIndex)
    {
        var cell = (GenericListElement)list.GetCellView(element!);
        if (dataIndex >= 0 && dataIndex < genericDataList.Count) cell.Setup(genericDataList[dataIndex], this);
        cell.gameObject.name = "cell_" + dataIndex;
        return cell;
    }
}

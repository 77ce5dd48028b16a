// The CSV drill-down list: a ";"-separated table shown one column at a time. It starts with the values
// of a start column; tapping a value lists the next column's values on the lines that match every value
// tapped so far, down to the last column (or a stop column), where a tap is the final pick. A return
// button climbs one level back to where the list was scrolled; a search field searches one column and
// marks the hits. A cell with several "|"-separated values gives one entry per value.
using System.Collections;
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Content;

public class CSVDisplayList : Behaviour, IRecyclingListDataSource
{
    /// <summary>One tapped level: the column whose value was tapped and that value.</summary>
    [Serializable]
    public class PrevRowValue
    {
        public int columnIndex;
        public string rowValue = "";
    }

    public const float SearchWaitSeconds = 1f;
    public const float CellPadding = 15f;

    public bool ShowBaseListOnStart = true;
    public TextAsset? CSVList;
    public bool removeDoubles;
    public RecyclingList? scroller;
    public CSVDisplayListElement? element;
    public Button? returnButton;
    public string startAtColumn = "";
    public List<string> translateColumns = new();
    public string stopAtColumn_optional = "";
    public List<string> columnList = new();
    public GetChildrenOptions findSelObjMatchIn = new();
    public bool resizeCellToFitData = true;
    public int minElementHeight;
    public bool sortAlphabeticallyResults;
    public bool refreshListOnScreenSizeChanges;
    public string searchColumnName = "firstLineColumnName";
    public InputField? searchInputField;
    public bool autoSearchOnValueChange;
    public int minCharsNeededToSearch;
    public List<string> columnHeadersAvailable = new();
    public List<PrevRowValue> previousRowValues = new();
    public int currentColumnHeaderIndexUsed = -1;
    public GameObject? showDuringLoading;
    public GameObject? hideDuringLoading;
    public Text? breadcrumbTrail;
    public Text? feedbackLabel;
    public Text? currentCategoryDisplay;
    public bool breadcrumOnlyShowPrevious;
    public List<GameObject> showOnStartColumnElseHide = new();
    public List<GameObject> ShowIfCanReturnElseHide = new();
    public List<string> breadcrumpTrailNames = new();
    public List<GameObject> findSelObjMatchInGos = new();
    public EventList OnStartColumn = new();
    public EventList OnCanReturn = new();
    public List<string> prevColumnList = new();
    public bool translateCurrentColumn;
    public List<float> prevScrollPoss = new();
    public Vector2 screenSizeLastShownListFor;

    // The table split into cells once per text, so a level or a search scans arrays, not the text.
    [NonSerialized] string? parsedText;
    [NonSerialized] List<string[]> rows = new();
    [NonSerialized] bool building;

    /// <summary>A level is being built: taps on its rows and on the return button wait for it.</summary>
    public bool IsBuilding => building;

    // ---- lifecycle -----------------------------------------------------------------------------

    protected override void Awake()
    {
        if (scroller != null) scroller.Delegate = this;
    }

    protected override void Start()
    {
        if (ShowBaseListOnStart) ShowListAtStartColumn();
    }

    protected override void OnEnable()
    {
        if (refreshListOnScreenSizeChanges && columnList.Count > 0 && ScreenSize() != screenSizeLastShownListFor) RefreshList();
    }

    protected override void OnDisable() => building = false;

    static Vector2 ScreenSize() => new(Screen.width, Screen.height);

    // ---- navigation ----------------------------------------------------------------------------

    public void ShowListAtStartColumn()
    {
        Debug.Log("show list at start column");
        breadcrumpTrailNames.Clear();
        DIsplayNavigationUI();
        ListMessages.Hide(feedbackLabel);
        if (breadcrumbTrail != null) breadcrumbTrail.text = "";
        if (searchInputField != null)
        {
            searchInputField.onValueChanged.RemoveAllListeners();
            searchInputField.text = "";
            searchInputField.onValueChanged.AddListener(SearchValueChanged);
        }
        if (returnButton != null)
        {
            returnButton.onClick.RemoveAllListeners();
            returnButton.onClick.AddListener(TryGetPreviousColumn);
        }
        previousRowValues.Clear();
        prevScrollPoss.Clear();
        Run(GetListForColumn(startAtColumn, "", null, null));
    }

    void SearchValueChanged(string text)
    {
        if (autoSearchOnValueChange) Search(text);
        else if (string.IsNullOrEmpty(text)) Search("");
    }

    /// <summary>Lists the next column's values on the lines matching the value tapped (and those before).</summary>
    public void GetNextColumn(string columnRowNameClicked)
    {
        ReadHeaders();
        int next = currentColumnHeaderIndexUsed + 1;
        if (next <= 0 || next >= columnHeadersAvailable.Count) return;
        float position = scroller != null ? scroller.ScrollPosition : 0;
        prevScrollPoss.Add(position);
        if (Application.isDebugBuild) Debug.Log("list left at " + Position(position));
        breadcrumpTrailNames.Add(columnRowNameClicked);
        Run(GetListForColumn(columnHeadersAvailable[next], columnRowNameClicked, null, null));
        DIsplayNavigationUI();
    }

    /// <summary>Climbs one level back (also the return button's action), to where the list was scrolled.</summary>
    public void TryGetPreviousColumn()
    {
        if (building || breadcrumpTrailNames.Count == 0) return;
        breadcrumpTrailNames.RemoveAt(breadcrumpTrailNames.Count - 1);
        if (previousRowValues.Count > 0) previousRowValues.RemoveAt(previousRowValues.Count - 1);
        ReadHeaders();
        if (previousRowValues.Count > 0 && currentColumnHeaderIndexUsed > 0)
            Run(GetListForColumn(columnHeadersAvailable[currentColumnHeaderIndexUsed - 1], "", null, SetPreviousScollerPosition));
        else if (searchInputField != null && !string.IsNullOrEmpty(searchInputField.text))
        {
            // Back to the search results without searching again: they are the level before the last build.
            columnList = new List<string>(prevColumnList);
            currentColumnHeaderIndexUsed--;
            translateCurrentColumn = NamesColumn(translateColumns, searchColumnName);
            ShowList();
            SetPreviousScollerPosition();
        }
        else Run(GetListForColumn(startAtColumn, "", null, SetPreviousScollerPosition));
        DIsplayNavigationUI();
    }

    public bool IsFinalItem()
    {
        if (columnList.Count == 0) return true;
        if (columnHeadersAvailable.Count > 0 && currentColumnHeaderIndexUsed >= columnHeadersAvailable.Count - 1) return true;
        return !string.IsNullOrWhiteSpace(stopAtColumn_optional) && currentColumnHeaderIndexUsed >= 0
            && currentColumnHeaderIndexUsed < columnHeadersAvailable.Count
            && columnHeadersAvailable[currentColumnHeaderIndexUsed] == ColumnKey(stopAtColumn_optional);
    }

    /// <summary>For the scene to call after a pick: the list lets go of its search field and return button.</summary>
    public void FinalItemClick()
    {
        if (searchInputField != null)
        {
            searchInputField.onValueChanged.RemoveAllListeners();
            searchInputField.text = "";
        }
        returnButton?.onClick.RemoveAllListeners();
        ListMessages.Hide(feedbackLabel);
    }

    public void DIsplayNavigationUI()
    {
        bool atStart = breadcrumpTrailNames.Count == 0;
        showOnStartColumnElseHide.setActive(atStart);
        ShowIfCanReturnElseHide.setActive(!atStart);
        if (atStart) OnStartColumn.Invoke();
        else OnCanReturn.Invoke();
        if (!atStart && currentCategoryDisplay != null) currentCategoryDisplay.text = breadcrumpTrailNames[^1];
        if (breadcrumOnlyShowPrevious && breadcrumbTrail != null)
            breadcrumbTrail.text = "(" + (breadcrumpTrailNames.Count > 1 ? breadcrumpTrailNames[^2] : startAtColumn) + ")";
    }

    void SetPreviousScollerPosition()
    {
        if (prevScrollPoss.Count == 0) return;
        float position = prevScrollPoss[^1];
        prevScrollPoss.RemoveAt(prevScrollPoss.Count - 1);
        if (scroller != null) scroller.ScrollPosition = position;
        if (Application.isDebugBuild) Debug.Log("list scrolled back to " + Position(position));
    }

    static string Position(float position) => position.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture);

    // ---- search --------------------------------------------------------------------------------

    public void Search()
    {
        if (searchInputField != null && !string.IsNullOrEmpty(searchInputField.text)) Search(searchInputField.text);
    }

    /// <summary>Every call stops what the list was doing (a pending search included); an empty text goes
    /// back to the start column.</summary>
    public void Search(string keyword)
    {
        StopAllCoroutines();
        building = false;
        if (string.IsNullOrEmpty(keyword)) ShowListAtStartColumn();
        else Run(SearchNow(keyword));
    }

    IEnumerator SearchNow(string keyword)
    {
        ShowHideDuringLoading(true);
        ListMessages.Hide(feedbackLabel);
        if (keyword.Length < minCharsNeededToSearch)
        {
            DisplayFeedback(string.Format(ListMessages.Text(ListMessages.NeedCharsKey), minCharsNeededToSearch));
            ShowHideDuringLoading(false);
            SetShown(scroller?.gameObject, false);
            yield break;
        }
        yield return new WaitForSeconds(SearchWaitSeconds);
        if (searchInputField != null && !searchInputField.gameObject.activeInHierarchy)
        {
            ShowHideDuringLoading(false);
            yield break;
        }
        var keywords = SearchKeywords.Split(keyword);
        yield return GetListForColumn(searchColumnName, "", keywords.Count > 0 ? keywords : null, null);
    }

    // ---- building a level ----------------------------------------------------------------------

    IEnumerator GetListForColumn(string columnHeaderName, string wherePrevRowValueIs, List<string>? keywords, Action? callback)
    {
        building = true;
        ShowHideDuringLoading(true);
        yield return null;
        Debug.Log("get list for column: " + columnHeaderName + " previouscolumnrowmatch: " + wherePrevRowValueIs);
        string? problem = FillColumn(columnHeaderName, wherePrevRowValueIs, keywords);
        if (problem == null) yield return null;
        building = false;
        ShowHideDuringLoading(false);
        ShowList();
        if (problem != null) DisplayFeedback(ListMessages.Text(problem));
        callback?.Invoke();
    }

    /// <summary>Fills <see cref="columnList"/> with the column's entries on the lines that pass the filter
    /// (and hold every keyword, marked); the localisation key of what went wrong, or none.</summary>
    public string? FillColumn(string columnHeaderName, string wherePrevRowValueIs, List<string>? keywords)
    {
        string column = ColumnKey(columnHeaderName);
        if (translateColumns.Count > 0) translateCurrentColumn = NamesColumn(translateColumns, column);
        prevColumnList = new List<string>(columnList);
        columnList.Clear();

        string? problem = null;
        if (CSVList == null) problem = ListMessages.FileMissingKey;
        else if (!ReadHeaders()) problem = ListMessages.FileEmptyKey;
        int index = problem == null ? columnHeadersAvailable.IndexOf(column) : -1;
        if (problem == null && index < 0) problem = ListMessages.ColumnMissingKey;
        if (problem != null)
        {
            Debug.LogWarning(problem switch
            {
                ListMessages.FileMissingKey => "csv file not supplied..",
                ListMessages.FileEmptyKey => "csv file empty..",
                _ => "column header not found..",
            });
            return problem;
        }

        currentColumnHeaderIndexUsed = index;
        if (index != 0 && !string.IsNullOrWhiteSpace(wherePrevRowValueIs) && !previousRowValues.Any(p => p.columnIndex == index - 1))
            previousRowValues.Add(new PrevRowValue { columnIndex = index - 1, rowValue = wherePrevRowValueIs });

        var listed = removeDoubles ? new HashSet<string>(StringComparer.Ordinal) : null;
        for (int r = 1; r < rows.Count; r++)
        {
            var cells = rows[r];
            if (index >= cells.Length || string.IsNullOrWhiteSpace(cells[index]) || !PassesFilter(cells)) continue;
            foreach (string value in Values(cells[index]))
            {
                string entry = value;
                if (keywords != null)
                {
                    var line = new SearchLine(value);
                    if (!keywords.All(k => SearchKeywords.Occurs(line.plain, k))) continue;
                    entry = SearchKeywords.Highlight(line, keywords);
                }
                if (listed != null && !listed.Add(entry)) continue;
                columnList.Add(entry);
            }
        }
        return null;
    }

    bool PassesFilter(string[] cells)
    {
        foreach (var record in previousRowValues)
        {
            if (record.columnIndex < 0 || record.columnIndex >= cells.Length) return false;
            string wanted = record.rowValue.Trim();
            if (!Values(cells[record.columnIndex]).Any(v => string.Equals(v, wanted, StringComparison.OrdinalIgnoreCase))) return false;
        }
        return true;
    }

    /// <summary>The trimmed, non-blank values of a cell: one, or one per "|"-separated piece.</summary>
    static IEnumerable<string> Values(string cell)
    {
        if (cell.IndexOf('|') < 0)
        {
            string one = cell.Trim();
            if (one.Length > 0) yield return one;
            yield break;
        }
        foreach (string piece in cell.Split('|'))
        {
            string value = piece.Trim();
            if (value.Length > 0) yield return value;
        }
    }

    /// <summary>Splits the table into cells when its text is new; false when it has no line at all.</summary>
    bool ReadHeaders()
    {
        if (CSVList == null) return false;
        string text = CSVList.text ?? "";
        if (!ReferenceEquals(text, parsedText))
        {
            parsedText = text;
            rows = new List<string[]>();
            // Lines end at a line feed; a carriage return stays in the last cell, which is trimmed where compared.
            foreach (string line in text.Split('\n'))
                if (line.Length > 0) rows.Add(line.Split(';'));
            // The column names are read once and kept.
            if (columnHeadersAvailable.Count == 0 && rows.Count > 0)
                columnHeadersAvailable = rows[0].Select(ColumnKey).ToList();
        }
        return rows.Count > 0;
    }

    static string ColumnKey(string? name) => (name ?? "").Trim().ToUpperInvariant();

    static bool NamesColumn(List<string> names, string column) => names.Any(n => ColumnKey(n) == ColumnKey(column));

    // ---- showing -------------------------------------------------------------------------------

    public void ShowList()
    {
        if (Application.isDebugBuild) Debug.Log("show list");
        SetShown(scroller?.gameObject, columnList.Count > 0);
        if (columnList.Count == 0)
        {
            DisplayFeedback(ListMessages.Text(ListMessages.NoResultsKey));
            return;
        }
        if (sortAlphabeticallyResults) columnList.Sort(StringComparer.Ordinal);
        RefreshList();
    }

    public void RefreshList()
    {
        if (columnList.Count == 0 || scroller == null || !scroller.gameObject.activeInHierarchy) return;
        if (Application.isDebugBuild) Debug.Log("refresh list");
        scroller.Delegate = this;
        scroller.ReloadData(0);
        screenSizeLastShownListFor = ScreenSize();
    }

    public void DisplayFeedback(string message) => ListMessages.Show(feedbackLabel, message);

    public void ShowHideDuringLoading(bool loading)
    {
        SetShown(showDuringLoading, loading);
        SetShown(hideDuringLoading, !loading);
    }

    void Run(IEnumerator routine)
    {
        if (isActiveAndEnabled) StartCoroutine(routine);
    }

    static void SetShown(GameObject? go, bool shown)
    {
        if (go != null && !go.IsDestroyed && go.activeSelf != shown) go.SetActive(shown);
    }

    // ---- the list's data source ----------------------------------------------------------------

    public int GetNumberOfCells(RecyclingList list) => columnList.Count;

    public float GetCellViewSize(RecyclingList list, int dataIndex)
    {
        var rect = element?.transform as RectTransform;
        if (!resizeCellToFitData || element?.displayText == null || dataIndex < 0 || dataIndex >= columnList.Count)
            return rect == null ? 1 : rect.rect.height;
        // Measured on the text the row shows: in a translated column that is the translation.
        string entry = columnList[dataIndex].Trim();
        string shown = translateCurrentColumn ? ListMessages.Text(entry) : entry;
        float height = GUITools.GetHeightForFitText(element.displayText, shown) + CellPadding;
        return minElementHeight != 0 && height < minElementHeight ? minElementHeight : height;
    }

    public RecyclingListCell GetCellView(RecyclingList list, int dataIndex, int cellIndex)
    {
        var cell = (CSVDisplayListElement)list.GetCellView(element!);
        if (dataIndex >= 0 && dataIndex < columnList.Count) cell.Setup(columnList[dataIndex].Trim(), translateCurrentColumn, false, this);
        cell.gameObject.name = "cell_" + dataIndex;
        return cell;
    }
}

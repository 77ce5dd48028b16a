// One level of a level list: its entries, authored or filled from a count or from a list file of
// "title;id" lines in the app's resources.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Content;

public class GenericListDisplayData : Behaviour
{
    public string fillFromFile = "editordata/test";
    public int countFrom;
    public int countTo;
    public List<GenericListData> genericDataList = new();
    /// <summary>Why the last fill left the level empty (a localisation key), or none.</summary>
    [NonSerialized] public string? fillProblem;

    public void FillDataFromCount()
    {
        genericDataList = new List<GenericListData>();
        fillProblem = null;
        for (int i = countFrom; i < countTo; i++)
        {
            string number = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            genericDataList.Add(new GenericListData { title = number, id = number });
        }
    }

    /// <summary>One leaf per non-empty line: the first cell is the title, the second the id (none without a
    /// ";"). A missing or empty file leaves the level empty with the reason in <see cref="fillProblem"/>, so a
    /// button that fills a level never throws.</summary>
    public void FillDataFromFile()
    {
        if (!ReadFile(out var lines)) return;
        genericDataList = ParseLines(lines);
        if (genericDataList.Count == 0) fillProblem = ListMessages.FileEmptyKey;
    }

    /// <summary>Two levels from a table file: its first line names the columns and is skipped; every other
    /// line "group;leaf" puts the leaf under its group. The groups, in the order first met, become this level's
    /// entries, each opening a level of its own (a child object named after the group) with its leaves. With
    /// <paramref name="translate"/> the titles are the texts of the localisation table; the ids stay the cells.</summary>
    public void FillLevelsFromTable(bool translate)
    {
        foreach (var old in GetComponentsInChildren<GenericListDisplayData>(true))
            if (old != this) DestroyImmediate(old.gameObject);
        if (!ReadFile(out var lines)) return;
        var levels = new Dictionary<string, GenericListDisplayData>(StringComparer.Ordinal);
        foreach (string line in lines.Skip(1))
        {
            var cells = line.Split(';');
            if (cells.Length < 2) continue;
            string group = cells[0].Trim(), leaf = cells[1].Trim();
            if (group.Length == 0 || leaf.Length == 0) continue;
            if (!levels.TryGetValue(group, out var level))
            {
                var go = new GameObject(group);
                go.transform.SetParent(transform, false);
                levels[group] = level = go.AddComponent<GenericListDisplayData>();
                genericDataList.Add(new GenericListData { title = Title(group, translate), id = group, nextData = level });
            }
            level.genericDataList.Add(new GenericListData { title = Title(leaf, translate), id = leaf });
        }
        if (genericDataList.Count == 0) fillProblem = ListMessages.FileEmptyKey;
    }

    /// <summary>Empties the level and reads the file's lines; false (the reason kept) when it is missing.</summary>
    bool ReadFile(out List<string> lines)
    {
        genericDataList = new List<GenericListData>();
        fillProblem = null;
        try
        {
            lines = LocalDataTools.ReadTextFile_Resources(fillFromFile);
            return true;
        }
        catch (FileNotFoundException e)
        {
            Debug.LogError(e.Message);
            fillProblem = ListMessages.FileMissingKey;
            lines = new List<string>();
            return false;
        }
    }

    static string Title(string key, bool translate) => translate ? ListMessages.Text(key) : key;

    public static List<GenericListData> ParseLines(IEnumerable<string> lines)
    {
        var entries = new List<GenericListData>();
        foreach (string line in lines)
        {
            if (string.IsNullOrWhiteSpace(line)) continue;
            var cells = line.Split(';');
            entries.Add(new GenericListData { title = cells[0].Trim(), id = cells.Length > 1 ? cells[1].Trim() : null });
        }
        return entries;
    }
}

// Turns localisation keys into the configured language's text. Two semicolon tables (a general one and
// this app's) are loaded into one map when the component wakes: the first line names the columns
// ("KEY" and one per upper-cased language), every later line is one entry. Rows that cannot be read are
// skipped and a repeated key keeps its first text, so one bad row never costs the rest of a table.
namespace Jingluo.Atlas.Foundation;

public class Localization : Behaviour
{
    public Languages useLanguage = Languages.english;
    public TextAsset? defaultCsv;
    public TextAsset? AppSpecificCsv;
    public bool translateSceneObjectsAtStart;
    // Keys are stored upper-case; looking up without case lets a caller's "resetView" find "RESETVIEW"
    // without a new upper-case string every call (labels look their keys up every frame).
    public Dictionary<string, string> defaultDictionary = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The one instance every look-up uses; set when it wakes.</summary>
    public static Localization? script;

    protected override void Awake()
    {
        script = this;
        AddCsvToDictionary(defaultCsv);
        AddCsvToDictionary(AppSpecificCsv);
    }

    protected override void Start()
    {
        if (translateSceneObjectsAtStart) TranslateSceneObjects();
    }

    /// <summary>Renames every object of the active scene that carries a TranslateSceneObject, inactive ones too.</summary>
    public void TranslateSceneObjects()
    {
        foreach (var root in SceneManager.GetActiveScene().GetRootGameObjects())
            foreach (var go in root.GetChildren(true))
                go.GetComponent<TranslateSceneObject>()?.Translate();
    }

    /// <summary>The configured language's text for the key (upper-cased and trimmed for the look-up), or the
    /// key itself when there is nothing to translate with.</summary>
    public static string? LocalizeKey(string? key)
    {
        var loc = script;
        if (loc == null || loc.IsDestroyed || loc.defaultDictionary.Count == 0)
        {
            if (Application.isDebugBuild) Debug.LogError("dictionary empty");
            return key;
        }
        if (string.IsNullOrEmpty(key))
        {
            if (Application.isDebugBuild) Debug.LogWarning("empty key gotten " + key);
            return key;
        }
        if (loc.defaultDictionary.TryGetValue(key.Trim(), out var text) || loc.defaultDictionary.TryGetValue(NormalizeKey(key), out text)) return text;
        if (Application.isDebugBuild) Debug.LogError("could not find value for key: " + key);
        return key;
    }

    /// <summary>The translation of a key that is always there (never null): the key itself when none is found.
    /// Interface texts pass their english text as the key, so a table without it still shows that text.</summary>
    public static string Localize(string key) => LocalizeKey(key) ?? key;

    /// <summary>Numbers as the configured language writes them: a decimal point in English, a decimal comma in
    /// Dutch and Spanish. Built here because the app runs without the platform's culture data.</summary>
    public static System.Globalization.NumberFormatInfo NumberFormat()
    {
        var format = (System.Globalization.NumberFormatInfo)System.Globalization.CultureInfo.InvariantCulture.NumberFormat.Clone();
        var loc = script;
        if (loc != null && !loc.IsDestroyed && loc.useLanguage != Languages.english)
        {
            format.NumberDecimalSeparator = ",";
            format.NumberGroupSeparator = ".";
        }
        return format;
    }

    static string NormalizeKey(string key) => key.ToUpperInvariant().Trim();

    /// <summary>Loads one table into the map; a missing table, or one without the key or language column, adds nothing.</summary>
    public void AddCsvToDictionary(TextAsset? csv)
    {
        if (csv == null) return;
        var lines = new List<string>();
        foreach (var raw in csv.text.Split('\n'))
        {
            // A table saved with CR LF must not leave a CR at the end of every value.
            string line = raw.EndsWith('\r') ? raw[..^1] : raw;
            if (line.Length > 0) lines.Add(line);
        }
        if (lines.Count == 0) return;

        var header = lines[0].Split(';').Select(cell => cell.ToUpperInvariant().Trim()).ToList();
        int keyColumn = header.IndexOf("KEY");
        int valueColumn = header.IndexOf(useLanguage.ToString().ToUpperInvariant());
        if (keyColumn < 0 || valueColumn < 0)
        {
            if (Application.isDebugBuild)
            {
                if (keyColumn < 0) Debug.LogError("could not find matching KEY header in csv file, csv keyvalue pairs not loaded!");
                if (valueColumn < 0) Debug.LogError("could not find matching LANGUAGE header in csv file, csv keyvalue pairs not loaded!");
            }
            return;
        }

        int needed = Math.Max(keyColumn, valueColumn) + 1;
        for (int i = 1; i < lines.Count; i++)
        {
            var cells = lines[i].Split(';');
            if (cells.Length < needed)
            {
                if (Application.isDebugBuild) Debug.LogWarning("skipped a localisation row with too few cells: " + lines[i]);
                continue;
            }
            string key = NormalizeKey(cells[keyColumn]);
            if (!defaultDictionary.TryAdd(key, cells[valueColumn]) && Application.isDebugBuild)
                Debug.LogWarning("duplicate localisation key kept its first text: " + key);
        }
    }
}

// Authoring: appends treatment combinations from a CSV ("TREATMENT;SELECTIONOBJECTS", the second a "|" list of
// point keys) to the texts of the points named in it, as bullet lines under a "[COMBINATIONS]" block. It writes
// the user's copies (the persistent folder) and adds a treatment to a point only once, so a second run adds
// nothing. One CSV line is handled per frame.
using System.Collections;
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Content;

public class tempCombinationsAdd : Behaviour
{
    public const string TreatmentColumn = "TREATMENT", SelectionColumn = "SELECTIONOBJECTS";
    public const string Header = "[COMBINATIONS]", Title = "<b>COMBINATIONS</b>", Bullet = "•";

    /// <summary>The CSV text.</summary>
    public string? textToEdit;
    public static tempCombinationsAdd? script;

    /// <summary>Set once the routine has handled every line (or stopped).</summary>
    [NonSerialized] public bool done;

    protected override void Start() => script = this;

    public void AddNow()
    {
        done = false;
        StartCoroutine(addcombisTopointtext());
    }

    public IEnumerator addcombisTopointtext()
    {
        try
        {
            var lines = (textToEdit ?? "").Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0).ToList();
            if (lines.Count == 0)
            {
                Debug.LogWarning("csv file empty..");
                yield break;
            }
            var columns = lines[0].Split(';').Select(c => c.Trim().ToUpperInvariant()).ToList();
            int selection = columns.IndexOf(SelectionColumn), treatment = columns.IndexOf(TreatmentColumn);
            if (selection < 0 || treatment < 0) yield break;
            for (int i = 0; i < lines.Count; i++)
            {
                if (i > 0) yield return null;
                var cells = lines[i].Split(';');
                // The header line is known by its column names, not by a word that a treatment might contain.
                if (i == 0 || cells.Length <= Math.Max(selection, treatment)) continue;
                AddLine(cells[treatment].Trim(), cells[selection]);
            }
        }
        finally { done = true; }
    }

    /// <summary>The bullet line of one treatment, added to each of its points that does not list it yet.</summary>
    static void AddLine(string treatment, string selectionCell)
    {
        var keys = selectionCell.Split('|');
        string entry = Bullet + treatment + ": " + string.Join(", ", keys.Select(k => (Localization.LocalizeKey(k.Trim()) ?? k.Trim()).Trim()));
        Debug.Log(entry);
        var pointers = Object.FindObjectsOfType<LocalTextFile_Pointer>(true);
        foreach (var key in keys)
        {
            string name = (Localization.LocalizeKey(key.Trim()) ?? key.Trim()).Trim().ToUpperInvariant();
            var pointer = pointers.FirstOrDefault(p => p.gameObject.name.Trim().ToUpperInvariant() == name);
            var naming = pointer?.GetSaveLoadPointerForID(PartTextPointers.Naming);
            if (naming == null) continue;
            var from = LocalDataTools.UsableFileExists(naming.savePathPointer) ? naming.savePathPointer : naming.loadPathPointer;
            if (!LocalDataTools.FileExists(from)) continue;
            var text = LocalDataTools.ReadTextFile(from);
            if (Lists(text, treatment)) continue;
            // A file that ends with a line break reads with an empty last line; the entry goes after the text.
            while (text.Count > 0 && text[^1].Length == 0) text.RemoveAt(text.Count - 1);
            if (!text.Any(l => l == Header)) text.AddRange(new[] { "", Header, Title });
            text.Add(entry);
            LocalDataTools.CreateFileAndFolders_PersistantDataPath(naming.savePathPointer.relativePath);
            LocalDataTools.WriteTextToFile_PersistantDataPath(naming.savePathPointer.relativePath, text);
        }
    }

    /// <summary>The point lists the treatment when one of its lines is that treatment's bullet ("•name:"), in any
    /// letter case; the name elsewhere in the text (an indication) does not count.</summary>
    public static bool Lists(IEnumerable<string> text, string treatment)
    {
        string bullet = (Bullet + treatment.Trim() + ":").ToUpperInvariant();
        return text.Any(l => l.Trim().ToUpperInvariant().StartsWith(bullet, StringComparison.Ordinal));
    }
}

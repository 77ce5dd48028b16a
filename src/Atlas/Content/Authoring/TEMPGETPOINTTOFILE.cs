// Authoring: splits one long source text into one text file per point. A section starts with a separator
// line of 29 underscores and the line after it names the point; the point's file goes into the meridian folder
// the name's marker picks ("GB_20" → gallbladder), under a folder the author chose. From a "[NAMING]" or
// "[INTRODUCTION]" line on, the section's lines are collected until a line of 11 underscores; the last section
// is written at the end of the source.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Content;

public class TEMPGETPOINTTOFILE : Behaviour
{
    public const string Separator = "_____________________________";   // 29
    public const string StopLine = "___________";                      // 11

    /// <summary>The source text.</summary>
    public string? originalFile;
    /// <summary>Where the point folders are written; the program's own folder is refused.</summary>
    public string outputFolder = "";
    public string fileCreatedAt = "";
    public bool startAdding;
    /// <summary>The files written by the last run, in order.</summary>
    [NonSerialized] public List<string> written = new();

    /// <summary>Marker (either) → folder; tried in this order, by a plain case-sensitive substring test, so a
    /// line holding "SP_" is the spleen's although it also holds "P_".</summary>
    public static readonly (string[] markers, string folder)[] Folders =
    {
        (new[] { "LU_", "Lung_" }, "lung"), (new[] { "DU_", "Du_Mai_" }, "dumai"),
        (new[] { "GB_", "gall_bladder_" }, "gallbladder"), (new[] { "BL_", "bladder_" }, "bladder"),
        (new[] { "HE_", "heart_" }, "heart"), (new[] { "KID_", "Kidney_" }, "kidney"),
        (new[] { "LI_", "Large_Intestine_" }, "largeintestine"), (new[] { "LIV_", "Liver_" }, "liver"),
        (new[] { "REN_", "ren_mai_" }, "renmai"), (new[] { "SJ_", "sanjiao_" }, "sanjiao"),
        (new[] { "SI_", "small_intestine_" }, "smallintestine"), (new[] { "SP_", "spleen_" }, "spleen"),
        (new[] { "P_", "Pericardium_" }, "pericardium"), (new[] { "ST_", "stomach_" }, "stomach"),
    };

    public static string FolderFor(string pointLine) =>
        Folders.FirstOrDefault(f => f.markers.Any(m => pointLine.Contains(m, StringComparison.Ordinal))).folder ?? "extraordinary";

    protected override void Start() => Split();

    /// <summary>Splits <see cref="originalFile"/>; returns the files written.</summary>
    public List<string> Split()
    {
        written = new List<string>();
        fileCreatedAt = "";
        startAdding = false;
        string root;
        try { root = OutputRoot(outputFolder); }
        catch (ArgumentException e)
        {
            Debug.LogError("source not split: " + e.Message);
            return written;
        }
        var collected = new List<string>();
        var lines = (originalFile ?? "").SplitLines();
        for (int i = 0; i < lines.Count; i++)
        {
            string line = lines[i].Trim();
            bool separator = line.Contains(Separator, StringComparison.Ordinal);
            if (fileCreatedAt.Length > 0)
            {
                if (line.Contains("[NAMING]", StringComparison.Ordinal) || line.Contains("[INTRODUCTION]", StringComparison.Ordinal)) startAdding = true;
                if (line.Contains(StopLine, StringComparison.Ordinal)) startAdding = false;
                else if (startAdding) collected.Add(line);
            }
            if (!separator) continue;
            Close(collected);
            // The next line names the point.
            if (i + 1 >= lines.Count) break;
            string name = lines[++i].Trim();
            if (!SafeFileName(name))
            {
                Debug.LogWarning($"point line \"{name}\" is not a plain file name; its section is skipped");
                continue;
            }
            string folder = Path.Combine(root, FolderFor(name));
            Directory.CreateDirectory(folder);
            fileCreatedAt = Path.Combine(folder, name + ".txt");
            Debug.Log("file created at: " + fileCreatedAt);
            File.WriteAllText(fileCreatedAt, "");
        }
        Close(collected);
        return written;
    }

    void Close(List<string> collected)
    {
        if (fileCreatedAt.Length > 0)
        {
            collected.Trim();
            File.WriteAllLines(fileCreatedAt, collected);
            written.Add(fileCreatedAt);
        }
        collected.Clear();
        startAdding = false;
        fileCreatedAt = "";
    }

    /// <summary>One file name: not empty, no folder parts, no "." or "..", no character the system refuses.</summary>
    public static bool SafeFileName(string name) =>
        name.Length > 0 && name != "." && name != ".." && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0
        && !name.Contains('/') && !name.Contains('\\') && !name.Contains(':');

    /// <summary>The chosen folder as a full path; none, or the program's own folder (or one inside it), is refused.</summary>
    public static string OutputRoot(string chosen)
    {
        if (string.IsNullOrWhiteSpace(chosen)) throw new ArgumentException("no output folder was chosen");
        string full = Path.GetFullPath(chosen);
        string program = Path.GetFullPath(AppContext.BaseDirectory);
        string Sep(string p) => Path.TrimEndingDirectorySeparator(p) + Path.DirectorySeparatorChar;
        if (Sep(full).StartsWith(Sep(program), StringComparison.Ordinal))
            throw new ArgumentException($"the output folder {full} is the program's own folder");
        return full;
    }
}

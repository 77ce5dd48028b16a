// Gives a part of the model its information-text pointers: one per block of its text file, the shipped
// text under content/texts/<language>/<folder>/<code>.txt and the user's copy at the same relative place in
// the persistent folder. Left and right copies of a point share one file, so they share one copy.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Content;

public static class PartTextPointers
{
    public const string Naming = "NAMING", Introduction = "INTRODUCTION", Combinations = "COMBINATIONS";
    public static readonly string[] BlockNames = { Naming, Introduction, Combinations };

    static readonly Dictionary<string, string> Folders = new(StringComparer.Ordinal)
    {
        ["LU"] = "lung", ["LI"] = "largeintestine", ["ST"] = "stomach", ["SP"] = "spleen", ["HE"] = "heart",
        ["SI"] = "smallintestine", ["BL"] = "bladder", ["KID"] = "kidney", ["P"] = "pericardium", ["SJ"] = "sanjiao",
        ["GB"] = "gallbladder", ["LIV"] = "liver", ["DU"] = "dumai", ["REN"] = "renmai",
    };

    /// <summary>The text folder of a meridian code ("ST" → "stomach"), or null for an unknown code.</summary>
    public static string? FolderOf(string meridianCode) => Folders.TryGetValue(meridianCode, out var f) ? f : null;

    public static string TextPath(string folder, string code) =>
        "texts/" + LocalTextFile_Pointer.LanguageMarker + "/" + folder + "/" + code + ".txt";

    /// <summary>Adds (or extends) the part's pointer list with one pointer per block of its text.</summary>
    public static LocalTextFile_Pointer Add(GameObject part, string folder, string code)
    {
        var pointers = part.GetComponent<LocalTextFile_Pointer>() ?? part.AddComponent<LocalTextFile_Pointer>();
        string path = TextPath(folder, code);
        if (pointers.pointersCleaned) path = LocalTextFile_Pointer.CleanPath(path);
        foreach (string block in BlockNames)
            pointers.localTextFilePointers.Add(new SaveLoadTextPointers
            {
                ID = block,
                loadPathPointer = new LocalFilePathPointer(BasePath.Resources, path),
                savePathPointer = new LocalFilePathPointer(BasePath.PersistantDataPath, path),
                textBlockPointer = new List<string> { block },
            });
        return pointers;
    }
}

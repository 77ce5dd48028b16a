// The named text pointers of one part: where its shipped text is read, where the user's copy is kept and
// which block of the file belongs to it. "[CurrLanguage]" in a path stands for the configured language's
// folder; paths are cleaned once, on start or at the first query, whichever comes first.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Content;

public class LocalTextFile_Pointer : Behaviour
{
    public const string LanguageMarker = "[CurrLanguage]";

    public List<SaveLoadTextPointers> localTextFilePointers = new();
    public bool pointersCleaned;

    protected override void Start() => CleanAllPointers();

    // ---- paths ---------------------------------------------------------------------------------

    /// <summary>The marker becomes the configured language's name, then every "/" becomes "\".</summary>
    public static string CleanPath(string? path)
    {
        if (string.IsNullOrEmpty(path)) return path!;
        var language = Localization.script?.useLanguage ?? Languages.english;
        return path.Replace(LanguageMarker, language.ToString(), StringComparison.Ordinal).Replace('/', '\\');
    }

    public void CleanAllPointers()
    {
        if (pointersCleaned) return;
        pointersCleaned = true;
        foreach (var entry in localTextFilePointers)
        {
            if (entry == null) continue;
            entry.loadPathPointer.relativePath = CleanPath(entry.loadPathPointer.relativePath);
            entry.savePathPointer.relativePath = CleanPath(entry.savePathPointer.relativePath);
        }
    }

    // ---- look-ups ------------------------------------------------------------------------------

    /// <summary>The entry itself (not a copy) whose name equals <paramref name="ID"/> ignoring case.</summary>
    public SaveLoadTextPointers? GetSaveLoadPointerForID(string? ID)
    {
        CleanAllPointers();
        if (ID == null) return null;
        foreach (var entry in localTextFilePointers)
            // Ordinal comparison ignoring case is the comparison of both texts upper-cased, without the copies.
            if (entry != null && string.Equals(entry.ID, ID, StringComparison.OrdinalIgnoreCase))
                return entry;
        return null;
    }

    public List<SaveLoadTextPointers> GetAllSaveLoadTextPointers()
    {
        CleanAllPointers();
        return localTextFilePointers;
    }

    /// <summary>Copies of the entries of the requested names, in the requested order; names match exactly.</summary>
    public List<SaveLoadTextPointers> GetSpecificSaveLoadTextPointers(List<string>? IDs)
    {
        CleanAllPointers();
        var result = new List<SaveLoadTextPointers>();
        if (IDs == null) return result;
        foreach (string id in IDs)
        {
            var entry = localTextFilePointers.FirstOrDefault(e => e != null && string.Equals(e.ID, id, StringComparison.Ordinal));
            if (entry != null) result.Add(new SaveLoadTextPointers(entry));
        }
        return result;
    }

    public List<LocalTextPointer> GetAllTextPointers_Read(bool onlyUseLoadFromPaths) =>
        TextPointers(GetAllSaveLoadTextPointers(), onlyUseLoadFromPaths);

    public List<LocalTextPointer> GetSpecificTextPointers_Read(List<string>? IDs, bool onlyUseLoadFromPaths) =>
        TextPointers(GetSpecificSaveLoadTextPointers(IDs), onlyUseLoadFromPaths);

    public List<LocalFilePathPointer> GetAllUniqueReadFilePaths(bool onlyUseLoadFromPaths) =>
        UniqueReadFilePaths(GetAllSaveLoadTextPointers(), onlyUseLoadFromPaths);

    public List<LocalFilePathPointer> GetSpecificUniqueReadFilePaths(List<string>? IDs, bool onlyUseLoadFromPaths) =>
        UniqueReadFilePaths(GetSpecificSaveLoadTextPointers(IDs), onlyUseLoadFromPaths);

    public List<string> GetAllUniqueTextblockPointers() => UniqueHeaderNames(GetAllSaveLoadTextPointers());

    public List<string> GetSpecificUniqueTextBlockPointers(List<string>? IDs) =>
        UniqueHeaderNames(GetSpecificSaveLoadTextPointers(IDs));

    /// <summary>The file a read of the entry uses: the user's copy when it exists (unless only shipped texts are
    /// wanted), else the shipped text.</summary>
    public static LocalFilePathPointer ReadPath(SaveLoadTextPointers entry, bool onlyUseLoadFromPaths) =>
        !onlyUseLoadFromPaths && LocalDataTools.UsableFileExists(entry.savePathPointer) ? entry.savePathPointer : entry.loadPathPointer;

    static List<LocalTextPointer> TextPointers(List<SaveLoadTextPointers> entries, bool onlyUseLoadFromPaths)
    {
        var result = new List<LocalTextPointer>();
        foreach (var entry in entries)
            if (entry != null)
                result.Add(new LocalTextPointer { filePath = ReadPath(entry, onlyUseLoadFromPaths), textBlockPointer = entry.textBlockPointer! });
        return result;
    }

    static List<LocalFilePathPointer> UniqueReadFilePaths(List<SaveLoadTextPointers> entries, bool onlyUseLoadFromPaths)
    {
        var result = new List<LocalFilePathPointer>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in entries)
        {
            if (entry == null) continue;
            LocalFilePathPointer path;
            if (!onlyUseLoadFromPaths && LocalDataTools.UsableFileExists(entry.savePathPointer)) path = entry.savePathPointer;
            else if (LocalDataTools.FileExists(entry.loadPathPointer)) path = entry.loadPathPointer;
            else continue;
            if (seen.Add(LocalDataTools.GetFullPath(path))) result.Add(path);
        }
        return result;
    }

    static List<string> UniqueHeaderNames(List<SaveLoadTextPointers> entries)
    {
        var result = new List<string>();
        foreach (var entry in entries)
            if (entry?.textBlockPointer != null)
                foreach (string name in entry.textBlockPointer)
                    if (!result.Contains(name)) result.Add(name);
        return result;
    }
}

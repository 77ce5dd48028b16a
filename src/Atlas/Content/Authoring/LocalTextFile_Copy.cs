// Authoring: writes skeleton text files (header lines with an optional custom line each) for the parts of a
// query, and copies pointer paths from one named pointer to another on each part, in memory only.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Content;

public class LocalTextFile_Copy : Behaviour
{
    [Serializable]
    public class addTextToFile
    {
        public string underHeader_optional = "";
        public string customLine_optional = "";
        /// <summary>Takes no part in the skeleton.</summary>
        public string addText_FromChildFilePointer = "";
    }

    [Serializable]
    public class copyFilePathPointer
    {
        public string pointerIDToCopyFrom = "";
        public string pointerIDToCopyTo = "";
        public List<string> pointerIDHeadersToSet = new();
        public bool copyLoadPath, copySavePath, copyHeaders;
    }

    public GetChildrenOptions gosToUse = new();
    public List<addTextToFile> addTextToFileData = new();
    /// <summary>Takes no part in the skeleton.</summary>
    public string originalText_FromChildFilePointer = "";
    public string saveNewTextPath_relative = "";
    public string saveNewTextPath_childFilePointerID = "";
    public List<copyFilePathPointer> copyFilePathPointers = new();

    IEnumerable<LocalTextFile_Pointer> Pointers() =>
        gosToUse.GetChildren().Select(go => go.GetComponent<LocalTextFile_Pointer>()).OfType<LocalTextFile_Pointer>();

    /// <summary>The skeleton's lines: per entry its header line (unless already there, in which case the entry adds
    /// nothing), its custom line and an empty line.</summary>
    public List<string> Skeleton()
    {
        var lines = new List<string>();
        foreach (var entry in addTextToFileData)
        {
            if (lines.Contains("[" + entry.underHeader_optional + "]")) continue;
            if (!string.IsNullOrEmpty(entry.underHeader_optional)) lines.Add("[" + entry.underHeader_optional + "]");
            if (!string.IsNullOrEmpty(entry.customLine_optional)) lines.Add(entry.customLine_optional);
            lines.Add("");
        }
        return lines;
    }

    public void CopyText()
    {
        foreach (var pointers in Pointers())
        {
            string path = string.IsNullOrEmpty(saveNewTextPath_childFilePointerID)
                ? saveNewTextPath_relative ?? ""
                : pointers.GetSaveLoadPointerForID(saveNewTextPath_childFilePointerID)?.savePathPointer.relativePath ?? "";
            LocalDataTools.CreateFileAndFolders_PersistantDataPath(path);
            LocalDataTools.WriteTextToFile_PersistantDataPath(path, Skeleton());
            Debug.Log(Path.Combine(Application.persistentDataPath, path));
        }
    }

    public void CopyPointerIDs()
    {
        foreach (var pointers in Pointers())
            foreach (var copy in copyFilePathPointers)
            {
                var from = pointers.GetSaveLoadPointerForID(copy.pointerIDToCopyFrom);
                var to = pointers.localTextFilePointers.FirstOrDefault(p => p != null && p.ID == copy.pointerIDToCopyTo);
                if (from == null || to == null) continue;
                if (copy.copyLoadPath) to.loadPathPointer.relativePath = from.loadPathPointer.relativePath;
                if (copy.copySavePath) to.savePathPointer.relativePath = from.savePathPointer.relativePath;
                if (copy.copyHeaders) to.textBlockPointer = new List<string>(copy.pointerIDHeadersToSet);
            }
    }

    /// <summary>Kept for scenes that bind it; does nothing.</summary>
    public void CopyTextAfterTEMP() { }
}

// Saves what the user typed as their own copy of an information text: one block of it (the rest taken
// from the copy, or from the shipped text on the first save) or the whole file. The copy lives in the
// persistent folder and wins over the shipped text from then on; the shipped text is never written.
using System.IO;
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;
using Jingluo.Atlas.Model;

namespace Jingluo.Atlas.Content;

public class LocalTextFile_Write : Behaviour
{
    public GetPointerType getPointerType = GetPointerType.selectionBasedPointer;
    public string? pointerNameToUse;
    public LocalFilePathPointer loadFrom_filePath = new(BasePath.Resources, null!);
    public LocalFilePathPointer saveTo_filePath = new(BasePath.Resources, null!);
    public List<string>? textBlockPointer;
    public string AddTextblockpointerOnTop = "";
    public bool createFileIfNotExistsYet = true;
    public Text? replaceWithText;
    public InputField? replaceWithInput;
    public List<string>? replacementText;
    public const string WriteFailedKey = "informationEditWriteError";

    /// <summary>Saves the typed text; <paramref name="done"/> hears whether it was written (after the loading
    /// overlay's frame when the save runs behind it), also when a check refuses it first.</summary>
    public void Write(Action<bool>? done = null)
    {
        if (ContentNotices.ToggleIsOff(gameObject)) { done?.Invoke(false); return; }
        if (getPointerType == GetPointerType.selectionBasedPointer)
        {
            var part = SelectionObject_Manager.Instance()?.getSingleSelection();
            var pointer = part == null ? null : part.GetComponent<LocalTextFile_Pointer>()?.GetSaveLoadPointerForID(pointerNameToUse);
            if (pointer == null)
            {
                ContentNotices.Error("noFileFoundAtPath");
                done?.Invoke(false);
                return;
            }
            loadFrom_filePath = new LocalFilePathPointer(pointer.loadPathPointer);
            saveTo_filePath = new LocalFilePathPointer(pointer.savePathPointer);
            textBlockPointer = pointer.textBlockPointer == null ? null : new List<string>(pointer.textBlockPointer);
        }
        if (saveTo_filePath.basePath != BasePath.PersistantDataPath)
        {
            Debug.LogError("can only save to persistant datapath!..");
            done?.Invoke(false);
            return;
        }
        if (!TryGetReplacementText()) { done?.Invoke(false); return; }

        void Save()
        {
            bool saved = SaveNow();
            done?.Invoke(saved);
        }
        var loading = LoadingManager.script;
        if (loading != null && !loading.IsDestroyed && isActiveAndEnabled)
            StartCoroutine(loading.showHideLoadingScreen(ContentNotices.Localize("savingText"), Save));
        else Save();
    }

    /// <summary>The typed text with brackets taken out (so it can never form a header), under its own header
    /// line when one is asked for, split into lines.</summary>
    public bool TryGetReplacementText()
    {
        string? source = replaceWithText != null && !replaceWithText.IsDestroyed ? replaceWithText.text
            : replaceWithInput != null && !replaceWithInput.IsDestroyed ? replaceWithInput.text
            : null;
        if (source == null)
        {
            Debug.LogError("couold not get replacement text..");
            return false;
        }
        string text = LocalDataTools.CleanTextForSaving(source);
        if (NeedsOwnHeader()) text = "[" + AddTextblockpointerOnTop + "] \n" + text;
        replacementText = text.SplitLines();
        return true;
    }

    // The block's own header already names it; a second one would end the block right below the first.
    bool NeedsOwnHeader() =>
        !string.IsNullOrEmpty(AddTextblockpointerOnTop)
        && (textBlockPointer.isNullOrEmpty() || textBlockPointer![^1] != AddTextblockpointerOnTop);

    bool SaveNow()
    {
        try
        {
            return textBlockPointer.isNullOrEmpty() ? WriteToFile(replacementText!) : ReadTextFromFileAndReplaceTextBlock();
        }
        catch (FileNotFoundException e)
        {
            Debug.LogWarning(e.Message);
            ContentNotices.Error("noFileFoundAtPath");
        }
        catch (HeaderNotFoundException)
        {
            Debug.LogWarning("text block header not found...");
            ContentNotices.Error("informationBlockNotFound");
        }
        // The data folder or the copy cannot be written (read-only, full, a folder in the file's place).
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("the text could not be saved: " + e.Message);
            ContentNotices.Error(WriteFailedKey);
        }
        catch (Exception e)
        {
            Debug.LogWarning(e.Message);
            Debug.LogWarning(e.StackTrace ?? "");
            ContentNotices.Error("generalUnknownError");
        }
        return false;
    }

    bool ReadTextFromFileAndReplaceTextBlock()
    {
        if (Application.isDebugBuild) Debug.Log("load text from file, then try to replace textblock with new information");
        // An empty or headerless copy holds no blocks to keep: the shipped text is the base, and a non-empty
        // copy is kept aside before the whole new one replaces it.
        bool usable = LocalDataTools.UsableFileExists(saveTo_filePath);
        if (!usable) LocalDataTools.KeepDamaged_PersistantDataPath(saveTo_filePath.relativePath);
        var from = usable ? saveTo_filePath : loadFrom_filePath;
        var lines = LocalDataTools.ReadTextFile(from);
        return WriteToFile(ReplaceTextBlock(lines));
    }

    public List<string> ReplaceTextBlock(List<string> fileLines)
    {
        if (Application.isDebugBuild) Debug.Log("replace text block");
        if (NeedsOwnHeader()) fileLines = WithoutEarlierOwnHeader(fileLines);
        return LocalDataTools.ReplaceTextBlock(fileLines, replacementText, textBlockPointer);
    }

    // A block saved under its own header reads, in the file, as an empty block followed by that header and
    // the text. The next save must replace both, or every save would leave one more copy behind.
    List<string> WithoutEarlierOwnHeader(List<string> fileLines)
    {
        var path = textBlockPointer!;
        int next = 0, i = 0;
        for (; i < fileLines.Count && next < path.Count; i++)
            if (fileLines[i] != null && fileLines[i].Contains("[" + path[next] + "]", StringComparison.Ordinal)) next++;
        if (next < path.Count) return fileLines;
        while (i < fileLines.Count && string.IsNullOrWhiteSpace(fileLines[i])) i++;
        if (i >= fileLines.Count || !LocalDataTools.IsHeaderLine(fileLines[i])
            || !fileLines[i].Contains("[" + AddTextblockpointerOnTop + "]", StringComparison.Ordinal))
            return fileLines;
        int end = i + 1;
        while (end < fileLines.Count && !LocalDataTools.IsHeaderLine(fileLines[end])) end++;
        var result = new List<string>(fileLines);
        result.RemoveRange(i, end - i);
        return result;
    }

    bool WriteToFile(List<string> lines)
    {
        if (Application.isDebugBuild) Debug.Log("try to write to file now");
        string path = saveTo_filePath.relativePath;
        if (!LocalDataTools.FileExists_PersistantDataPath(path))
        {
            if (!createFileIfNotExistsYet)
            {
                ContentNotices.Error("noFileFoundAtPath");
                return false;
            }
            LocalDataTools.CreateFileAndFolders_PersistantDataPath(path);
        }
        LocalDataTools.WriteTextToFile_PersistantDataPath(path, lines);
        SearchTextCache.Current.Invalidate(saveTo_filePath);
        ContentNotices.Success("informationEditSucces");
        return true;
    }
}

// Shows the information text of the selected part (or of an authored pointer) on a text panel: the
// user's copy when it exists, else the shipped text, one block of it when a header path is given.
// "loading" shows while it works; every failure becomes a placeholder text, a popup and an event.
using System.Collections;
using System.IO;
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Model;

namespace Jingluo.Atlas.Content;

/// <summary>
/// Both Read overloads lead to the coroutine ReadNow, which takes the part from the selection
/// manager, settles the addresses, waits one frame and picks the file; ReadTextFromFile then loads
/// it and ends in DisplayText or a placeholder text. Overlapping reads share readNumber, which
/// decides who goes on after the wait. gottenFor and gottenData hold the last text displayed and
/// act as a one-entry cache when onlyReadOnceIfSameSelObj is set. An authored pointer still needs a
/// selected part, because the read stops without one.
/// </summary>
public class LocalTextFile_Read : Behaviour
{
    public bool readOnEnable;
    public bool readOnEachNewSelection;
    public bool onlyReadOnceIfSameSelObj;
    public GetPointerType getPointerType = GetPointerType.selectionBasedPointer;
    public string? pointerNameToUse;
    /// <summary>
    /// With selectionBasedPointer, each read that finds a pointer overwrites this, saveTo_filePath
    /// and textBlockPointer, so authored values last only with the other pointer types.
    /// </summary>
    public LocalFilePathPointer loadFrom_filePath = new(BasePath.Resources, null!);
    public LocalFilePathPointer saveTo_filePath = new(BasePath.Resources, null!);
    /// <summary>
    /// Null or empty asks for the whole file; otherwise it is the header path down to one block.
    /// </summary>
    public List<string>? textBlockPointer;
    public bool errorIfFileNonExistant = true;
    public string defaultResult = "noInformationFound";
    public bool translateDefaultResult;
    public Text? placeResultOnText;
    public InputField? placeResultOnInput;
    public GameObject? showDuringGetting;
    public SelectionObject? gottenFor;
    public List<string>? gottenData;
    public EventList OnReadSucces = new();
    public EventList OnReadFailed = new();
    public EventList OnAnyResult = new();

    // Only the newest read may show its result: an older one still waiting for its frame ends silently.
    int readNumber;

    bool SubscribesToSelections => getPointerType == GetPointerType.selectionBasedPointer && readOnEachNewSelection;

    protected override void OnEnable()
    {
        if (SubscribesToSelections) SelectionObject_Manager.onEverySelection += Read;
        if (readOnEnable) Read();
    }

    protected override void OnDisable()
    {
        // Removed without checking SubscribesToSelections, whose fields may have changed since
        // OnEnable; removing a handler that was not added does nothing.
        SelectionObject_Manager.onEverySelection -= Read;
    }

    // ---- requests ------------------------------------------------------------------------------

    public void Read()
    {
        if (!gameObject.activeInHierarchy) return;
        StartCoroutine(ReadNow());
    }

    /// <summary>
    /// The argument is not used: ReadNow asks the manager for the single selection itself.
    /// </summary>
    public void Read(SelectionObject selected)
    {
        if (ContentNotices.InRunningEngine(this)) Read();
    }

    /// <summary>
    /// defaultResult is a localisation key when translateDefaultResult is set, otherwise the
    /// literal text to show.
    /// </summary>
    public string GetDefaultText() => translateDefaultResult ? ContentNotices.Localize(defaultResult) : defaultResult;

    // ---- the read ------------------------------------------------------------------------------

    IEnumerator ReadNow()
    {
        if (ContentNotices.ToggleIsOff(gameObject)) yield break;
        var selection = SelectionObject_Manager.Instance();
        var part = selection?.getSingleSelection();
        if (part == null || part.IsDestroyed) yield break;
        // Counted only after the checks above, so a read that stops there does not cancel an older
        // one still waiting.
        int number = ++readNumber;

        if (onlyReadOnceIfSameSelObj && gottenFor == part && gottenData != null)
        {
            if (Application.isDebugBuild) Debug.Log("already read data for: " + part.name + ". Dont get again");
            // DisplayText strips header pointers from the list it gets and keeps that list, so it
            // is handed a copy. This path raises OnAnyResult but not OnReadSucces.
            DisplayText(new List<string>(gottenData), part);
            OnAnyResult.Invoke();
            yield break;
        }

        ClearDisplay();
        ShowOnPlaceholder(ContentNotices.Localize("loading"));

        if (getPointerType == GetPointerType.selectionBasedPointer)
        {
            // Null covers both a part without the pointer component and a component with no
            // pointer for this name.
            var pointer = part.GetComponent<LocalTextFile_Pointer>()?.GetSaveLoadPointerForID(pointerNameToUse);
            if (pointer == null)
            {
                NoFileFound();
                yield break;
            }
            loadFrom_filePath = new LocalFilePathPointer(pointer.loadPathPointer);
            saveTo_filePath = new LocalFilePathPointer(pointer.savePathPointer);
            textBlockPointer = pointer.textBlockPointer == null ? null : new List<string>(pointer.textBlockPointer);
        }
        // This read keeps its own addresses: a read started later may change the fields meanwhile.
        var load = loadFrom_filePath;
        var save = saveTo_filePath;
        var headerPath = textBlockPointer == null ? null : new List<string>(textBlockPointer);

        // Must come after the "loading" call above, because ShowOnPlaceholder switches this object
        // off.
        if (!showDuringGetting.isNullOrEmpty()) showDuringGetting!.SetActive(true);
        // The file is read in one go afterwards, so this frame lets "loading" appear first. Two
        // reads started in the same frame take, say, numbers 1 and 2; on resuming, the first sees
        // 2 and ends without an event.
        yield return null;
        if (number != readNumber) yield break;

        LocalFilePathPointer file;
        // The user's copy is tried first; one that UsableFileExists turns down falls through to
        // the shipped text.
        if (LocalDataTools.UsableFileExists(save)) file = save;
        else if (LocalDataTools.FileExists(load)) file = load;
        else
        {
            NoFileFound();
            yield break;
        }
        ReadTextFromFile(file, headerPath, part);
    }

    void ReadTextFromFile(LocalFilePathPointer file, List<string>? headerPath, SelectionObject part)
    {
        try
        {
            if (Application.isDebugBuild) Debug.Log("try to read file at: (" + name + ")" + LocalDataTools.GetFullPath(file));
            var lines = LocalDataTools.ReadTextFile(file);
            if (!lines.ContainsText())
            {
                // DisplayText is skipped here, so the cache keeps its earlier part and text, and a
                // later read of this part opens the file again.
                ShowOnPlaceholder(GetDefaultText());
                // A blank file cannot hold the block a header path asks for.
                if (headerPath.isNullOrEmpty()) succes();
                else failed();
                return;
            }
            if (headerPath.isNullOrEmpty())
            {
                DisplayText(lines, part);
                succes();
                return;
            }
            var block = GetTextBlock(lines, headerPath!);
            if (block.ContainsText()) DisplayText(block, part);
            else
            {
                ClearDisplay();
                ShowOnPlaceholder(GetDefaultText());
            }
            // A header that exists with nothing under it still counts as success, with the default
            // text shown; a missing header arrives as HeaderNotFoundException and fails.
            succes();
        }
        catch (FileNotFoundException e)
        {
            Debug.LogWarning(e.Message);
            NoFileFound();
        }
        catch (HeaderNotFoundException)
        {
            Debug.LogWarning("text block header not found...");
            Fail("informationBlockNotFound");
        }
        catch (Exception e)
        {
            Debug.LogWarning(e.Message);
            Debug.LogWarning(e.StackTrace ?? "");
            Fail("generalUnknownError");
        }
    }

    /// <summary>The block under the header path, without its header line and without blank lines at its ends.</summary>
    public static List<string> GetTextBlock(List<string> lines, List<string> headerPath)
    {
        var block = LocalDataTools.GetTextBlockTreeDepth(lines, headerPath, false);
        block.Trim();
        return block;
    }

    /// <summary>
    /// errorIfFileNonExistant only chooses between popup with error text and the quiet default
    /// text; either way the read ends as failed.
    /// </summary>
    void NoFileFound()
    {
        if (!showDuringGetting.isNullOrEmpty()) showDuringGetting!.SetActive(false);
        if (errorIfFileNonExistant)
        {
            ContentNotices.Error("noFileFoundAtPath");
            ShowOnPlaceholder(ContentNotices.Localize("noFileFoundAtPath"));
        }
        else ShowOnPlaceholder(GetDefaultText());
        failed();
    }

    /// <summary>
    /// One key serves both placeholder and popup, and errorIfFileNonExistant does not silence it.
    /// </summary>
    void Fail(string messageKey)
    {
        ShowOnPlaceholder(ContentNotices.Localize(messageKey));
        ContentNotices.Error(messageKey);
        failed();
    }

    // ---- display -------------------------------------------------------------------------------

    void DisplayText(List<string> lines, SelectionObject part)
    {
        ClearDisplay();
        if (!showDuringGetting.isNullOrEmpty()) showDuringGetting!.SetActive(false);
        gottenFor = part;
        // Works on the list itself, so gottenData ends up holding the lines as displayed.
        LocalDataTools.RemoveTextBlockPointers(lines);
        gottenData = lines;
        placeResultOnText.SetText(lines);
        placeResultOnInput.SetText(lines);
    }

    /// <summary>
    /// The input's own text has to be emptied as well, since an InputField shows its placeholder
    /// only while its text is empty.
    /// </summary>
    void ClearDisplay()
    {
        if (placeResultOnInput != null && !placeResultOnInput.IsDestroyed)
        {
            placeResultOnInput.text = "";
            if (placeResultOnInput.placeholder is Text hint) hint.text = "";
        }
        if (placeResultOnText != null && !placeResultOnText.IsDestroyed) placeResultOnText.text = "";
    }

    /// <summary>
    /// Messages reach only the input field's placeholder; with just placeResultOnText assigned,
    /// neither "loading" nor a failure text appears.
    /// </summary>
    void ShowOnPlaceholder(string text)
    {
        if (!showDuringGetting.isNullOrEmpty()) showDuringGetting!.SetActive(false);
        if (placeResultOnInput != null && !placeResultOnInput.IsDestroyed && placeResultOnInput.placeholder is Text hint)
            hint.text = text;
    }

    /// <summary>
    /// The specific event goes out before OnAnyResult, the same order as in failed.
    /// </summary>
    void succes()
    {
        OnReadSucces.Invoke();
        OnAnyResult.Invoke();
    }

    void failed()
    {
        OnReadFailed.Invoke();
        OnAnyResult.Invoke();
    }
}

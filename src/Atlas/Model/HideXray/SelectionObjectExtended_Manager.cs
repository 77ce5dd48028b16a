// What the user does to the selected parts beyond selecting them: hide them or put them in x-ray, each
// action one numbered undo group, undo a part, a group, the last group or everything, and fade the buttons
// that make no sense in the current state. The isolation of a part and show/hide-on-selection live in the
// other half of this class (Isolation folder).
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Model;

public partial class SelectionObjectExtended_Manager : Behaviour
{
    public const float FadedAlpha = 0.3f;
    public const string UndoRefusedMessage = "Cannot not undo while in isolation mode";
    public const string LeaveIsolationToUndoQuestion = "Cannot undo while in 'isolation mode', would you to exit 'isolation mode' and undo?";

    public bool showHideOnSelectionEnabled;
    public string? nameID_OnSelection;
    public Material? xrayMaterial;
    public List<UndoItem> undoItems = new();
    public int currentUndoGrpNr;
    public string? nameID_Isolation;
    public bool isolationActive;
    public bool disableSelectionsOnIsolation;
    public bool disableChangingDisplaySettingsOnIsolation;
    public bool autolocateResetOnExitIsolation = true;
    public List<GameObject> fadeDisable_OnIsolation = new();
    public List<GameObject> fadeDisable_IfNoUndos = new();
    public List<GameObjectState> beforeDisableResetGoStateList = new();
    public List<GameObjectState> isolationGoStateList = new();
    public List<GameObjectState> showHideGoStateList = new();
    [NonSerialized] public SelectionObject? isolationActiveFor;
    [NonSerialized] public CamNavigationSettings? camSettingsOnSetIsolation;

    public static event Action<bool>? OnIsolation;
    public static event Action<bool>? OnShowHideOnSelection;
    public static event Action? OnUndoLast;
    public static event Action? OnUndoAll;

    static SelectionObjectExtended_Manager? selectionOptionsManager;

    public static SelectionObjectExtended_Manager? Instance() =>
        SceneSingleton.Instance(ref selectionOptionsManager, "selection options manager");

    // ---- lifecycle -----------------------------------------------------------------------------

    protected override void OnEnable()
    {
        ButtonManagment();
        SelectionObject_Manager.onEverySelection += OnEverySelection;
        SelectionObject_Manager.onEveryDeSelection += OnEveryDeSelection;
        ModelHooks.Current.stateLoaded += ButtonManagment;
    }

    protected override void OnDisable()
    {
        SelectionObject_Manager.onEverySelection -= OnEverySelection;
        SelectionObject_Manager.onEveryDeSelection -= OnEveryDeSelection;
        ModelHooks.Current.stateLoaded -= ButtonManagment;
    }

    // ---- hide and x-ray ------------------------------------------------------------------------

    public void HideCurrentSelections() => ApplyToCurrentSelections(HiddenType.hide);

    public void XrayCurrentSelections() => ApplyToCurrentSelections(HiddenType.xray);

    void ApplyToCurrentSelections(HiddenType type)
    {
        var selection = SelectionObject_Manager.Instance();
        if (selection == null || !selection.gotAnySelection())
        {
            Debug.LogWarning("cannot DO no current selection");
            return;
        }
        if (isolationActive) RemoveIsolationNow();
        int group = ++currentUndoGrpNr;
        foreach (var part in selection.currSelections.ToList())
        {
            if (!Present(part) || part.hiddenType == type) continue;
            // A part has one undo item at most: the other look is undone before this one is put on.
            if (part.hiddenType != HiddenType.none) Undo(part);
            part.hiddenType = type;
            if (type == HiddenType.hide) part.gameObject.SetActive(false);
            else
            {
                part.gameObject.SetActive(true);
                // A part never highlighted has nothing remembered; without this its undo would keep the x-ray look.
                if (part.originalMaterial == null) part.originalMaterial = part.gameObject.GetMaterial();
                XraySelection(part.gameObject);
            }
            undoItems.Add(new UndoItem(group, part));
        }
        ButtonManagment();
    }

    public void XraySelection(GameObject? go)
    {
        if (go == null || go.IsDestroyed) return;
        go.SetCollider(false);
        go.setMaterial(xrayMaterial);
        go.SetShadows(ShadowCastingMode.Off);
    }

    // ---- undo ----------------------------------------------------------------------------------

    /// <summary>Restores one part and drops its undo items; a part that no longer exists only loses its items.</summary>
    public void Undo(SelectionObject? part)
    {
        if (part == null) return;
        if (!part.IsDestroyed)
        {
            part.SetOriginalState();
            if (part.isSelected) SelectionObject_Manager.Instance()?.highlight(part, true);
            part.hiddenType = HiddenType.none;
        }
        undoItems.RemoveAll(item => item.selObj == part);
        if (undoItems.Count == 0) ButtonManagment();
    }

    public void Undo(int undoGroup)
    {
        if (isolationActive)
        {
            ModelHooks.Notify("warning", UndoRefusedMessage, translate: true);
            return;
        }
        foreach (var item in undoItems.ToList())
            if (item.grp == undoGroup) Undo(item.selObj);
        if (undoItems.Count == 0) ButtonManagment();
    }

    /// <summary>Restores every current selection, then selects them afresh so they are highlighted and the
    /// selection events fire again.</summary>
    public void UndoCurrentSelections()
    {
        var selection = SelectionObject_Manager.Instance();
        if (selection == null) return;
        foreach (var part in selection.currSelections.ToList()) Undo(part);
        selection.DeselectCurrentSelection(false);
        selection.reselect();
    }

    public void undoCurrentSelectedItem()
    {
        if (undoItems.Count == 0) return;
        var last = undoItems[^1];
        if (Present(last.selObj) && last.selObj!.isSelected) Undo(last.grp);
    }

    public void undoLastItem()
    {
        if (undoItems.Count == 0) return;
        if (isolationActive) IsolationActiveRemoveNowPopup(LeaveIsolationToUndoQuestion, UndoLastItemNow);
        else UndoLastItemNow();
    }

    public void UndoLastItemNow()
    {
        if (undoItems.Count > 0) Undo(undoItems[^1].grp);
        OnUndoLast?.Invoke();
    }

    public void undoAllItems()
    {
        if (undoItems.Count == 0) return;
        if (isolationActive) IsolationActiveRemoveNowPopup(LeaveIsolationToUndoQuestion, UndoAllItemsNow);
        else UndoAllItemsNow();
    }

    public void UndoAllItemsNow()
    {
        foreach (var item in undoItems.ToList()) Undo(item.selObj);
        undoItems.Clear();
        OnUndoAll?.Invoke();
    }

    /// <summary>Restores the parts whose parent has been switched off, so none stays hidden where it cannot be seen.</summary>
    public void RemoveInactiveUndoGos()
    {
        foreach (var item in undoItems.ToList())
        {
            var part = item.selObj;
            if (part == null || part.IsDestroyed) continue;
            var parent = part.transform.parent;
            if (parent != null && !parent.gameObject.activeInHierarchy) Undo(part);
        }
        ButtonManagment();
    }

    public void ClearSelectionExtended()
    {
        undoAllItems();
        RemoveIsolationNow();
    }

    public List<SelectionObject> GetCurrentSelectionsThenDeselect()
    {
        var selection = SelectionObject_Manager.Instance();
        if (selection == null) return new List<SelectionObject>();
        var copy = selection.currSelections.ToList();
        selection.deselect(selection.currSelections);
        selection.prevSelections.Clear();
        return copy;
    }

    // There is no redo; these stay for scenes that bind them.
    public void Redo(UndoItem item) { }
    public void undoAllItemsKeepList() { }
    public void RedoAllItems() { }

    // ---- buttons -------------------------------------------------------------------------------

    public void ButtonManagment()
    {
        foreach (var go in fadeDisable_OnIsolation)
        {
            if (go == null || go.IsDestroyed) continue;
            go.SetInteractability(!isolationActive, true);
            go.SetAlpha(isolationActive ? FadedAlpha : 1f, false);
        }
        // The one item of a part still selected is undone by showing the selection, not by the undo buttons.
        bool nothingToUndo = undoItems.Count == 0
            || (undoItems.Count == 1 && Present(undoItems[0].selObj) && undoItems[0].selObj!.isSelected);
        foreach (var go in fadeDisable_IfNoUndos)
        {
            if (go == null || go.IsDestroyed) continue;
            go.SetInteractability(!nothingToUndo, true);
            go.SetActive(!nothingToUndo);
        }
    }

    static bool Present(SelectionObject? p) => p != null && !p.IsDestroyed;
}
